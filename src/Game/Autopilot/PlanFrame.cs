namespace Fletch.Game.Autopilot;

/// <summary>
/// What every plan of one frame shares, worked out once before <see cref="LanePlanner"/> scores
/// the plans rather than once per plan: each dart's shot (those in flight, then the gun's coming
/// releases) with the targets in its line within range, in the order it meets them, when and
/// where it would meet each; and for each obstacle the times at which the runner's box may first
/// meet it, with where the obstacle is then. A plan only adds where its own path is at those
/// times and which targets it has broken or touched before. The numbers are the ones the plans
/// worked out each for itself, step for step, so the scores come out the same.
/// </summary>
internal sealed class PlanFrame
{
    const float Step = LanePlanner.Step;
    const int Samples = LanePlanner.Samples;

    // Shots, in the order the plans fire them. A release's x is the plan's path at its time plus the gun's offset.
    public int shotCount;
    public bool[] shotReleased = new bool[64];
    public float[] shotX = new float[64];
    public int[] shotK = new int[64];
    public float[] shotA = new float[64];
    /// <summary>Each shot's targets are candidates [shotFirst, shotEnd).</summary>
    public int[] shotFirst = new int[64], shotEnd = new int[64];

    // Targets a shot may hit: the obstacle, when it would (never before now), where it is then and the reach across.
    public int candidateCount;
    public int[] candidate = new int[256];
    public float[] candidateTime = new float[256];
    public float[] candidateX = new float[256];
    public float[] candidateReach = new float[256];

    // Per obstacle, the steps [windowFirst, windowEnd) of its contact window and of the strict one (a chest box's sure contact).
    public int[] windowFirst = new int[64], windowEnd = new int[64];
    public int[] strictFirst = new int[64], strictEnd = new int[64];
    /// <summary>How close the runner's x must come to the obstacle's, and the strict window's.</summary>
    public float[] reach = new float[64], strictReach = new float[64];

    // Steps of the contact windows: the time, the obstacle's x then, the path there and (for a step that sweeps) a step later.
    public const byte Sweeps = 0, Strict = 1, CoinStep = 2;
    public int stepCount;
    public byte[] stepRule = new byte[512];
    public float[] stepTime = new float[512];
    public float[] stepX = new float[512];
    public int[] stepK = new int[512], stepNextK = new int[512];
    public float[] stepA = new float[512], stepNextA = new float[512];

    TrackView view;

    /// <summary>
    /// Where on the sampled path time t falls: sample k and the share a of the way to the next;
    /// k is −1 at or before the start and the last sample at or past the end, as the path is read.
    /// </summary>
    public static void PathIndex(float t, out int k, out float a)
    {
        float f = t / Step;
        a = 0f;
        if (f <= 0f) { k = -1; return; }
        k = (int)f;
        if (k >= Samples - 1) { k = Samples - 1; return; }
        a = f - k;
    }

    /// <summary>Works out the frame's shots and contact windows for plans that play the chest rows by <paramref name="strategy"/>.</summary>
    public void Build(TrackView v, float margin, EndStrategy strategy)
    {
        view = v;
        int n = v.obstacleCount;
        Grow(ref windowFirst, n); Grow(ref windowEnd, n); Grow(ref strictFirst, n); Grow(ref strictEnd, n);
        Grow(ref reach, n); Grow(ref strictReach, n);
        stepCount = 0;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            Window(o, LanePlanner.Wanted(o, strategy), strict: false, margin, out windowFirst[j], out windowEnd[j], out reach[j]);
            if (o.chest && strategy == EndStrategy.BreakRows) Window(o, true, strict: true, margin, out strictFirst[j], out strictEnd[j], out strictReach[j]);
            else strictFirst[j] = strictEnd[j] = stepCount;
        }

        shotCount = 0;
        candidateCount = 0;
        for (int i = 0; i < v.dartCount; i++)
        {
            var d = v.darts[i];
            Shot(false, d.x, 0f, d.z, d.at, d.rangeLeft);
        }
        if (v.releaseInterval > 0f && !float.IsInfinity(v.releaseInterval))
        {
            float interval = MathF.Max(v.releaseInterval, LanePlanner.MinInterval);
            for (float t = v.nextRelease; t < LanePlanner.Horizon; t += interval)
                Shot(true, 0f, t, v.z + v.speed * t + v.dartOffset.Z, t, v.range);
        }
    }

    /// <summary>
    /// The steps of the window in which the runner's box may first meet the obstacle's (none when
    /// it never can within the horizon); see <see cref="LanePlanner"/>'s contact rule. A coin is
    /// one step, met within <see cref="TrackView.CoinReach"/>.
    /// </summary>
    void Window(in Obstacle o, bool wanted, bool strict, float margin, out int first, out int end, out float within)
    {
        var v = view;
        first = end = stepCount;
        within = 0f;
        float speed = MathF.Max(v.speed, 0.01f);
        if (o.kind == ObstacleKind.Coin)
        {
            float t = (o.minZ + o.maxZ) * 0.5f - v.z;
            t /= speed;
            if (t < 0f || t > LanePlanner.Horizon) return;
            within = TrackView.CoinReach;
            AddStep(t, o.x, CoinStep);
            end = stepCount;
            return;
        }
        if (o.maxY < v.minY || o.minY > v.maxY) return;
        // The physics sweeps the runner's box over each frame's move: a step sideways while still
        // alongside a target touches it, so the window runs a frame longer at both ends.
        float sweep = strict ? 0f : speed * Step;
        float enter = (o.minZ - v.frontZ - sweep) / speed;
        float exit = (o.maxZ + sweep - v.backZ) / speed;
        if (exit < 0f || enter > LanePlanner.Horizon) return;
        within = o.halfWidth + v.halfWidth + (wanted ? -margin : margin);
        float from = MathF.Max(enter, 0f), to = MathF.Min(exit, LanePlanner.Horizon);
        for (float t = from; ; t += Step)
        {
            if (t > to) t = to;
            AddStep(t, v.XAt(o, t), strict ? Strict : Sweeps);
            if (t >= to) break;
        }
        end = stepCount;
    }

    void AddStep(float t, float x, byte rule)
    {
        int i = stepCount++;
        Grow(ref stepTime, stepCount); Grow(ref stepX, stepCount); Grow(ref stepRule, stepCount); Grow(ref stepK, stepCount);
        Grow(ref stepA, stepCount); Grow(ref stepNextK, stepCount); Grow(ref stepNextA, stepCount);
        stepTime[i] = t;
        stepX[i] = x;
        stepRule[i] = rule;
        PathIndex(t, out stepK[i], out stepA[i]);
        if (rule == Sweeps) PathIndex(t + Step, out stepNextK[i], out stepNextA[i]);
        else { stepNextK[i] = 0; stepNextA[i] = 0f; }
    }

    /// <summary>One dart from z at time t0 (before now for a dart whose last move is still to be tested) and the targets in its line it may meet, nearest first.</summary>
    void Shot(bool released, float x, float t, float z, float t0, float rangeLeft)
    {
        var v = view;
        int s = shotCount++;
        Grow(ref shotReleased, shotCount); Grow(ref shotX, shotCount); Grow(ref shotK, shotCount);
        Grow(ref shotA, shotCount); Grow(ref shotFirst, shotCount); Grow(ref shotEnd, shotCount);
        shotReleased[s] = released;
        shotX[s] = x;
        if (released) PathIndex(t, out shotK[s], out shotA[s]);
        else { shotK[s] = 0; shotA[s] = 0f; }
        shotFirst[s] = candidateCount;

        float front = z + v.dartHalfLength, back = z - v.dartHalfLength;
        float dartY = v.y + v.dartOffset.Y;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.kind is ObstacleKind.YearGate or ObstacleKind.Coin) continue;
            if (o.maxZ < back) continue;
            float dist = o.minZ - front;
            // Sorted by the near face: everything further is out of range too.
            if (dist > rangeLeft) break;
            if (dist < 0f) dist = 0f;
            if (dartY + v.dartHalfWidth < o.minY || dartY - v.dartHalfWidth > o.maxY) continue;
            // A hit on a move already made comes with the coming step, at once; the target is
            // met where it was when the dart passed.
            float tAt = t0 + dist / MathF.Max(v.dartSpeed, 0.01f);
            int c = candidateCount++;
            Grow(ref candidate, candidateCount); Grow(ref candidateTime, candidateCount);
            Grow(ref candidateX, candidateCount); Grow(ref candidateReach, candidateCount);
            candidate[c] = j;
            candidateTime[c] = MathF.Max(0f, tAt);
            candidateX[c] = v.XAt(o, tAt);
            candidateReach[c] = o.halfWidth + v.dartHalfWidth;
        }
        shotEnd[s] = candidateCount;
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}

using System.Runtime.CompilerServices;

namespace Fletch.Game.Autopilot;

/// <summary>
/// What every plan of one frame shares, worked out once before <see cref="LanePlanner"/> scores
/// the plans rather than once per plan: each dart's shot (those in flight, then the gun's coming
/// releases) with the targets in its line within range, in the order it meets them, when and
/// where it would meet each; and for each obstacle the times at which the runner's box may first
/// meet it, with where the obstacle is then. A plan only adds where its own path is at those
/// times and which targets it has broken or touched before. The numbers are the ones each plan
/// worked out for itself before, step for step, so the scores come out the same.
/// </summary>
internal sealed class PlanFrame
{
    const float Step = LanePlanner.Step;
    const int Samples = LanePlanner.Samples;

    // Sized for the chest rows at the end, where most targets stand in range at once, so a run
    // does not grow them as it gets there.

    /// <summary>The shots that have a target in their line, in the order the plans fire them.</summary>
    public PlannedShot[] shots = new PlannedShot[256];
    public int shotCount;
    public ShotTarget[] targets = new ShotTarget[2048];
    public int targetCount;

    /// <summary>Per obstacle, its contact window, and the strict one of a chest box (where the runner is sure to touch it).</summary>
    public ContactWindow[] windows = new ContactWindow[64];
    public ContactWindow[] strictWindows = new ContactWindow[64];
    public ContactStep[] steps = new ContactStep[2048];
    public int stepCount;

    /// <summary>The obstacles a dart can hit, by their place in the view, in its order.</summary>
    int[] shootable = new int[64];
    int shootableCount;
    /// <summary>While the shots are releases in turn: the first of <see cref="shootable"/> not yet behind the darts.</summary>
    bool behindFirst;
    int behind;
    /// <summary>The darts' speed, kept off 0.</summary>
    float dartSpeed;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(TrackView v, float margin, EndStrategy strategy)
    {
        view = v;
        int n = v.obstacleCount;
        // As long as the view's obstacles, which have room for all the scene can bring.
        Grow(ref windows, v.obstacles.Length);
        Grow(ref strictWindows, v.obstacles.Length);
        stepCount = 0;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            windows[j] = Window(o, LanePlanner.Wanted(o, strategy), strict: false, margin);
            strictWindows[j] = o.chest && strategy == EndStrategy.BreakRows
                ? Window(o, true, strict: true, margin)
                : new ContactWindow { first = stepCount, end = stepCount };
        }

        shotCount = 0;
        targetCount = 0;
        // What a dart can hit at all, nearest first: targets and gates at the height of its line.
        Grow(ref shootable, n);
        shootableCount = 0;
        float dartY = v.y + v.dartOffset.Y;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.kind is ObstacleKind.YearGate or ObstacleKind.Coin) continue;
            if (dartY + v.dartHalfWidth < o.minY || dartY - v.dartHalfWidth > o.maxY) continue;
            shootable[shootableCount++] = j;
        }
        behindFirst = false;
        dartSpeed = MathF.Max(v.dartSpeed, 0.01f);
        for (int i = 0; i < v.dartCount; i++)
        {
            var d = v.darts[i];
            Shot(false, d.x, 0f, d.z, d.at, d.rangeLeft);
        }
        if (v.releaseInterval > 0f && !float.IsInfinity(v.releaseInterval))
        {
            // Each release is further along than the last while the runner runs forward: what lies
            // behind one dart lies behind every later one, and is passed over once.
            behindFirst = v.speed >= 0f;
            behind = 0;
            float interval = MathF.Max(v.releaseInterval, LanePlanner.MinInterval);
            for (float t = v.nextRelease; t < LanePlanner.Horizon; t += interval)
                Shot(true, 0f, t, v.z + v.speed * t + v.dartOffset.Z, t, v.range);
        }
    }

    /// <summary>
    /// The steps of the window in which the runner's box may first meet the obstacle's (none when
    /// it never can within the horizon), by <see cref="LanePlanner"/>'s contact rule. A coin is one
    /// step, picked up within <see cref="TrackView.CoinReach"/>.
    /// </summary>
    ContactWindow Window(in Obstacle o, bool wanted, bool strict, float margin)
    {
        var v = view;
        var w = new ContactWindow { first = stepCount, end = stepCount };
        float speed = MathF.Max(v.speed, 0.01f);
        if (o.kind == ObstacleKind.Coin)
        {
            float t = (o.minZ + o.maxZ) * 0.5f - v.z;
            t /= speed;
            if (t < 0f || t > LanePlanner.Horizon) return w;
            w.reach = TrackView.CoinReach;
            AddStep(t, o.x, ContactStep.Coin);
            w.end = stepCount;
            return w;
        }
        if (o.maxY < v.minY || o.minY > v.maxY) return w;
        // The physics sweeps the runner's box over each frame's move: a step sideways while still
        // alongside a target touches it, so the window runs a frame longer at both ends.
        float sweep = strict ? 0f : speed * Step;
        float enter = (o.minZ - v.frontZ - sweep) / speed;
        float exit = (o.maxZ + sweep - v.backZ) / speed;
        if (exit < 0f || enter > LanePlanner.Horizon) return w;
        w.reach = o.halfWidth + v.halfWidth + (wanted ? -margin : margin);
        float from = MathF.Max(enter, 0f), to = MathF.Min(exit, LanePlanner.Horizon);
        for (float t = from; ; t += Step)
        {
            if (t > to) t = to;
            AddStep(t, v.XAt(o, t), strict ? ContactStep.Strict : ContactStep.Sweeps);
            if (t >= to) break;
        }
        w.end = stepCount;
        return w;
    }

    void AddStep(float t, float x, byte rule)
    {
        Grow(ref steps, stepCount + 1);
        ref var s = ref steps[stepCount++];
        s.time = t;
        s.x = x;
        s.rule = rule;
        PathIndex(t, out s.k, out s.a);
        if (rule == ContactStep.Sweeps) PathIndex(t + Step, out s.nextK, out s.nextA);
        else { s.nextK = 0; s.nextA = 0f; }
    }

    /// <summary>
    /// One dart from z at time t0 (before now for a dart whose last move is still to be tested)
    /// and the targets in its line it may meet, nearest first; a shot with none is left out, as it
    /// would change nothing.
    /// </summary>
    void Shot(bool released, float x, float t, float z, float t0, float rangeLeft)
    {
        var v = view;
        int first = targetCount;
        float front = z + v.dartHalfLength, back = z - v.dartHalfLength;
        if (behindFirst)
            while (behind < shootableCount && v.obstacles[shootable[behind]].maxZ < back) behind++;
        // Sorted by the near face: past the first out of range everything is out of range too.
        for (int c = behindFirst ? behind : 0; c < shootableCount; c++)
        {
            int j = shootable[c];
            ref var o = ref v.obstacles[j];
            if (o.maxZ < back) continue;
            float dist = o.minZ - front;
            if (dist > rangeLeft) break;
            if (dist < 0f) dist = 0f;
            // A hit on a move already made comes with the coming step, at once; the target is
            // met where it was when the dart passed.
            float tAt = t0 + dist / dartSpeed;
            float targetX = o.moving ? v.XAt(o, tAt) : o.x, reach = o.halfWidth + v.dartHalfWidth;
            // A dart in flight passes at the same x in every plan: one off its line is never hit.
            if (!released && MathF.Abs(x - targetX) > reach) continue;
            Grow(ref targets, targetCount + 1);
            targets[targetCount++] = new ShotTarget { obstacle = j, time = MathF.Max(0f, tAt), x = targetX, reach = reach };
        }
        if (targetCount == first) return;
        Grow(ref shots, shotCount + 1);
        ref var s = ref shots[shotCount++];
        s.released = released;
        s.x = x;
        s.first = first;
        s.end = targetCount;
        if (released) PathIndex(t, out s.k, out s.a);
        else { s.k = 0; s.a = 0f; }
    }

    /// <summary>Room for the contact windows of <paramref name="obstacles"/> obstacles.</summary>
    internal void MakeRoom(int obstacles)
    {
        Grow(ref windows, obstacles);
        Grow(ref strictWindows, obstacles);
        Grow(ref shootable, obstacles);
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}

namespace Fletch.Game.Autopilot;

/// <summary>
/// Picks where the runner should go. Each candidate plan is a path of x over the next few seconds:
/// hold one of a row of lanes across the track, or follow one target (aiming the darts at its
/// centre, or walking through a gate or over a coin). For each plan it plays the coming seconds
/// forward: the gun's releases at its real timing, every dart (those in flight too) to the first
/// target in its line within range, the hit points and balloons that takes off, the gates it pumps,
/// then the runner's contacts in time order. A contact with a target still standing is a
/// knock-back, which costs far more than a board pays — except a chest box, where it ends the level.
/// How the chest rows are played is its <see cref="endStrategy"/>: at once at the first box, or
/// (breaking the rows) keeping clear of the boxes while the darts open one line after another,
/// each line worth more than a board, until the runner nears the last box standing and must be
/// on its way into one its darts leave alone.
/// The best plan wins, the previous one by a small margin, so the runner does not dither.
/// </summary>
internal sealed class LanePlanner
{
    /// <summary>Seconds each plan looks ahead.</summary>
    public const float Horizon = 4f;
    /// <summary>Time step of the runner's planned path.</summary>
    internal const float Step = 1f / 30f;
    internal const int Samples = (int)(Horizon / Step) + 2;
    /// <summary>Lanes across the track; an odd count keeps one in the middle.</summary>
    const int Lanes = 21;

    // What things are worth, in boards broken.
    const float BoardReward = 1f;
    const float BalloonReward = 0.35f;
    /// <summary>A coin walked over is the cash itself, worth more than the board that dropped it: it is lost if the runner steers away.</summary>
    const float CoinReward = 2f;
    const float KnockbackPenalty = 8f;
    /// <summary>
    /// Ending at the first box: running into a chest box is worth more than any chest the darts
    /// could break meanwhile, or a strong gun would clear every row and run on past the end.
    /// </summary>
    const float ChestContactReward = 30f;
    const float ChestReward = 0.3f;
    /// <summary>
    /// Breaking the rows: a line opened is worth more than a board on the track; running into a
    /// box is worth nothing (it ends the level, and nothing counts after it), but running on past
    /// the last box standing would never end the level.
    /// </summary>
    const float ChestBreakReward = 2f;
    const float ChestBalloonReward = 0.1f;
    const float RunPastPenalty = 40f;
    /// <summary>Seconds before the last line by which the runner must be on its way into a box.</summary>
    const float EndingTime = 0.6f;
    /// <summary>Darts more than planned a box must be able to take for the runner to count on running into it.</summary>
    const float SpareDarts = 2f;
    /// <summary>Per unit of gate rate; range is worth a little less than fire rate at the same rate.</summary>
    const float GateWeight = 2f;
    const float RangeFactor = 0.98f;
    /// <summary>Per dart band a year gate's years add.</summary>
    const float YearGateWeight = 4f;
    /// <summary>Rewards further ahead are less sure; per second of the horizon.</summary>
    const float Discount = 0.08f;
    /// <summary>A knock-back far ahead can still be dodged later; it weighs this much less at the horizon.</summary>
    const float FarKnockbackRelief = 0.4f;
    const float MoveCost = 0.02f;
    const float CentreCost = 0.04f;
    /// <summary>
    /// How much wider the runner counts when it keeps away from a target, and narrower when it
    /// means to touch one (a gate, a chest box): room for the yaw that widens its box and for the
    /// steering's last small step.
    /// </summary>
    const float ContactMargin = 0.1f;
    /// <summary>Room beyond half the stick's smallest step, for the yaw, in long frames.</summary>
    const float StepSlack = 0.05f;
    /// <summary>Extra score of the plan chosen last frame.</summary>
    const float KeepBonus = 0.1f;
    /// <summary>Goals at least this far apart are in different lanes: the runner would pass a target on its other side.</summary>
    const float LaneApart = 1.2f;

    // How a gate's rate turns into fire-rate levels and range, as the gates apply it.
    const float SpeedPerRate = 0.5f;
    const float RangePerRate = 4f;
    /// <summary>What a dart hit adds to a gate's rate.</summary>
    const float DartRateGain = 0.2f;
    /// <summary>Releases closer together than this are planned at this spacing (a runaway fire rate stays cheap to plan).</summary>
    internal const float MinInterval = 1f / 60f;

    readonly float[] xs = new float[Samples];
    readonly PlanFrame shared = new();
    float[] hp = new float[64];
    float[] breakTime = new float[64];
    float[] contactTime = new float[64];
    /// <summary>Breaking the rows: when the runner is sure to touch a chest box (its box well inside the chest's); infinity for anything else.</summary>
    float[] sureTime = new float[64];
    int[] gateHits = new int[64];
    float[] rewardTime = new float[128];
    float[] rewardValue = new float[128];
    int rewardCount;
    // Each plan's score and next-frame goal this frame, lanes first.
    float[] planScore = new float[Lanes + 64];
    float[] planGoal = new float[Lanes + 64];

    TrackView view;
    /// <summary>The frame time the runner moves at: it holds each frame's stick for the whole frame.</summary>
    float frameTime;
    // The plan being built: a lane (source null) or an obstacle to follow.
    float planLane;
    int planObstacle;
    float planOffset;

    // The plan chosen last frame.
    object keptSource;
    int keptLane = -1;

    /// <summary>The chosen plan's score, for traces and tests.</summary>
    public float bestScore { get; private set; }

    /// <summary>Where the chosen plan wants the runner <paramref name="dt"/> seconds from now.</summary>
    public float goalX { get; private set; }

    /// <summary>Where the best plan in another lane (<see cref="LaneApart"/> or more from <see cref="goalX"/>) wants the runner; NaN when there is none.</summary>
    public float otherGoalX { get; private set; } = float.NaN;

    /// <summary>How the chest rows at the end are played.</summary>
    public EndStrategy endStrategy = EndStrategy.BreakRows;

    public void Reset()
    {
        keptSource = null;
        keptLane = -1;
    }

    /// <summary>Scores every plan on the view and keeps the best; returns the x to steer to over the next frame.</summary>
    public float Choose(TrackView v, float dt)
    {
        view = v;
        frameTime = dt;
        Grow(v.obstacleCount);
        shared.Build(v, Margin(), endStrategy);
        float best = float.NegativeInfinity;
        int bestLane = -1, bestObstacle = -1;
        float bestOffset = 0f;
        object bestSource = null;

        for (int lane = 0; lane < Lanes; lane++)
        {
            SetLane(lane);
            float score = Evaluate();
            if (keptSource == null && lane == keptLane) score += KeepBonus;
            Note(lane, score, dt);
            if (score > best) { best = score; bestLane = lane; bestObstacle = -1; bestSource = null; }
        }
        for (int j = 0; j < v.obstacleCount; j++)
        {
            ref var o = ref v.obstacles[j];
            // Shoot at targets and gates with the darts' line on their centre; walk over coins and through year gates.
            float offset = o.kind is ObstacleKind.YearGate or ObstacleKind.Coin ? 0f : -v.dartOffset.X;
            SetFollow(j, offset);
            float score = Evaluate();
            if (o.source != null && o.source == keptSource) score += KeepBonus;
            Note(Lanes + j, score, dt);
            if (score > best) { best = score; bestLane = -1; bestObstacle = j; bestOffset = offset; bestSource = o.source; }
        }

        keptLane = bestLane;
        keptSource = bestSource;
        bestScore = best;
        if (bestObstacle >= 0) SetFollow(bestObstacle, bestOffset); else SetLane(bestLane);
        goalX = Target(MathF.Max(dt, 0f));
        otherGoalX = float.NaN;
        float other = float.NegativeInfinity;
        for (int i = 0; i < Lanes + v.obstacleCount; i++)
            if (MathF.Abs(planGoal[i] - goalX) >= LaneApart && planScore[i] > other) { other = planScore[i]; otherGoalX = planGoal[i]; }
        return goalX;
    }

    /// <summary>Keeps a plan's score and where it steers next, for <see cref="otherGoalX"/>.</summary>
    void Note(int plan, float score, float dt)
    {
        planScore[plan] = score;
        planGoal[plan] = Target(MathF.Max(dt, 0f));
    }

    void SetLane(int lane)
    {
        planObstacle = -1;
        planLane = -view.boundaryX + 2f * view.boundaryX * lane / (Lanes - 1);
    }

    void SetFollow(int obstacle, float offset)
    {
        planObstacle = obstacle;
        planOffset = offset;
    }

    /// <summary>Where the plan wants the runner at time t, within the track.</summary>
    float Target(float t)
    {
        float x = planObstacle < 0 ? planLane : view.XAt(view.obstacles[planObstacle], t) + planOffset;
        return Math.Clamp(x, -view.boundaryX, view.boundaryX);
    }

    void Grow(int n)
    {
        if (hp.Length >= n) return;
        int size = Math.Max(n, hp.Length * 2);
        Array.Resize(ref hp, size);
        Array.Resize(ref breakTime, size);
        Array.Resize(ref contactTime, size);
        Array.Resize(ref sureTime, size);
        Array.Resize(ref gateHits, size);
        Array.Resize(ref planScore, Lanes + size);
        Array.Resize(ref planGoal, Lanes + size);
    }

    /// <summary>
    /// The runner's planned path: toward the plan's target at full sideways speed. In frames
    /// longer than the path's step the runner holds one stick through each frame, so the path
    /// runs straight over each frame to where the plan wants it at the frame's end.
    /// </summary>
    void BuildPath()
    {
        float cur = view.x;
        xs[0] = cur;
        float dt = frameTime;
        if (!(dt > Step * 1.5f))
        {
            float stepMax = view.horSpeed * Step;
            if (planObstacle < 0 || !view.obstacles[planObstacle].moving)
            {
                // A goal that stands still: once a step no longer moves the runner, no later step does.
                float goal = Target(Step);
                for (int k = 1; k < Samples; k++)
                {
                    float next = cur + Math.Clamp(goal - cur, -stepMax, stepMax);
                    xs[k] = next;
                    if (next == cur)
                    {
                        Array.Fill(xs, cur, k + 1, Samples - k - 1);
                        return;
                    }
                    cur = next;
                }
                return;
            }
            for (int k = 1; k < Samples; k++)
            {
                float goal = Target(k * Step);
                cur += Math.Clamp(goal - cur, -stepMax, stepMax);
                xs[k] = cur;
            }
            return;
        }
        float frameMax = view.horSpeed * dt;
        float from = cur, to = cur, end = 0f;
        int frame = 0;
        for (int k = 1; k < Samples; k++)
        {
            float t = k * Step;
            while (t > end)
            {
                frame++;
                end = frame * dt;
                from = to;
                to = from + Math.Clamp(Target(end) - from, -frameMax, frameMax);
            }
            xs[k] = from + (to - from) * ((t - (end - dt)) / dt);
        }
    }

    /// <summary>The path at a time split as <see cref="PlanFrame.PathIndex"/> splits it; the same number <see cref="PathX"/> gives.</summary>
    float PathAt(int k, float a)
    {
        if (k < 0) return xs[0];
        if (k >= Samples - 1) return xs[Samples - 1];
        return xs[k] + (xs[k + 1] - xs[k]) * a;
    }

    float PathX(float t)
    {
        float f = t / Step;
        if (f <= 0f) return xs[0];
        int k = (int)f;
        if (k >= Samples - 1) return xs[Samples - 1];
        float a = f - k;
        return xs[k] + (xs[k + 1] - xs[k]) * a;
    }

    float Evaluate()
    {
        var v = view;
        BuildPath();
        int n = v.obstacleCount;
        rewardCount = 0;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            hp[j] = o.strength;
            breakTime[j] = float.PositiveInfinity;
            gateHits[j] = 0;
            contactTime[j] = ContactTime(shared.windows[j]);
            sureTime[j] = ContactTime(shared.strictWindows[j]);
        }

        var shots = shared.shots;
        for (int i = 0; i < shared.shotCount; i++)
        {
            ref var s = ref shots[i];
            Shoot(s.released ? PathAt(s.k, s.a) + v.dartOffset.X : s.x, s.first, s.end);
        }

        if (endStrategy == EndStrategy.BreakRows) LinesBroken();

        // The first contact with a target still standing: nothing the plan gains after it counts.
        float knock = float.PositiveInfinity;
        bool chest = false;
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            if (o.kind is not (ObstacleKind.Board or ObstacleKind.Balloons)) continue;
            float c = contactTime[j];
            if (c < breakTime[j] && c < knock) { knock = c; chest = o.chest; }
        }

        float score = 0f;
        for (int i = 0; i < rewardCount; i++)
            if (rewardTime[i] < knock) score += rewardValue[i] * Fade(rewardTime[i]);
        for (int j = 0; j < n; j++)
        {
            ref var o = ref v.obstacles[j];
            float c = contactTime[j];
            if (!(c < knock)) continue;
            switch (o.kind)
            {
                case ObstacleKind.Gate:
                    score += GateValue(o, o.strength + DartRateGain * gateHits[j]) * Fade(c);
                    break;
                case ObstacleKind.YearGate:
                    if (FirstOfRow(j)) score += YearGateWeight * o.strength / v.yearDis * Fade(c);
                    break;
                case ObstacleKind.Coin:
                    score += CoinReward * Fade(c);
                    break;
            }
        }
        if (!float.IsPositiveInfinity(knock))
        {
            // Breaking the rows, ending is no gain of its own: it only has to happen before the last box (EndsAtABox).
            if (chest) { if (endStrategy == EndStrategy.FirstBox) score += ChestContactReward * Fade(knock); }
            else score -= KnockbackPenalty * (1f - FarKnockbackRelief * MathF.Min(knock / Horizon, 1f));
        }
        if (endStrategy == EndStrategy.BreakRows && NearLastLine() && !EndsAtABox()) score -= RunPastPenalty;
        float end = xs[Samples - 1];
        score -= MoveCost * MathF.Abs(end - v.x) + CentreCost * MathF.Abs(end) / MathF.Max(v.boundaryX, 0.1f) * 2f;
        return score;
    }

    float Fade(float t) => 1f - Discount * MathF.Min(t, Horizon);

    /// <summary>
    /// Breaking the rows: what the chest boxes the darts break are worth. The first box broken in
    /// a line opens it, which is what counts; another box of a line already open pays only its coin.
    /// </summary>
    void LinesBroken()
    {
        var v = view;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            ref var o = ref v.obstacles[j];
            float t = breakTime[j];
            if (!o.chest || float.IsPositiveInfinity(t)) continue;
            bool opens = !o.lineBroken;
            for (int k = 0; k < v.obstacleCount && opens; k++)
            {
                if (k == j || !v.obstacles[k].chest || v.obstacles[k].line != o.line) continue;
                if (breakTime[k] < t || (breakTime[k] == t && k < j)) opens = false;
            }
            Reward(t, opens ? ChestBreakReward : ChestReward);
        }
    }

    /// <summary>
    /// Whether the planned path surely runs into a chest box that stands when it gets there: its
    /// box well inside the chest's, and the chest untouched by the darts or with hit points left
    /// for a few more (it might break a little sooner than planned and let the runner through).
    /// </summary>
    bool EndsAtABox()
    {
        var v = view;
        for (int j = 0; j < v.obstacleCount; j++)
        {
            if (!(sureTime[j] < breakTime[j])) continue;
            float left = hp[j];
            if (left == v.obstacles[j].strength || left > SpareDarts * (v.obstacles[j].kind == ObstacleKind.Board ? v.power : 1f)) return true;
        }
        return false;
    }

    /// <summary>Whether the runner reaches the last line of chest boxes within <see cref="EndingTime"/>: then it must be on its way into a box.</summary>
    bool NearLastLine()
    {
        var v = view;
        return v.lastChestZ - v.frontZ < EndingTime * MathF.Max(v.speed, 0.01f);
    }

    /// <summary>
    /// Whether the runner means to touch it: a gate worth walking through, a year gate, and a
    /// chest box when the level is to end at the first one. Breaking the rows, the runner keeps
    /// clear of chest boxes until it means to end, so a box counts as touched as soon as it may be.
    /// </summary>
    internal static bool Wanted(in Obstacle o, EndStrategy endStrategy) =>
        o.kind == ObstacleKind.YearGate || (o.kind == ObstacleKind.Gate && o.strength >= 0f)
        || (o.chest && endStrategy == EndStrategy.FirstBox);

    /// <summary>True when no gate of the same row is reached earlier: the runner takes one gate per row.</summary>
    bool FirstOfRow(int j)
    {
        var v = view;
        var row = v.obstacles[j].row;
        if (row == null) return true;
        for (int k = 0; k < v.obstacleCount; k++)
        {
            if (k == j || v.obstacles[k].kind != ObstacleKind.YearGate || v.obstacles[k].row != row) continue;
            if (contactTime[k] < contactTime[j] || (contactTime[k] == contactTime[j] && k < j)) return false;
        }
        return true;
    }

    /// <summary>What walking through a gate at this rate is worth: the gain it can still give, in rate units.</summary>
    float GateValue(in Obstacle o, float rate)
    {
        var v = view;
        float capped = MathF.Min(rate, o.maxRate);
        if (o.rateKind)
        {
            float level = Math.Clamp(v.curSpeed + capped * SpeedPerRate, v.minSpeed, v.maxSpeed) - v.curSpeed;
            return GateWeight * level / SpeedPerRate;
        }
        if (o.rangeKind)
        {
            float gain = Math.Clamp(v.range + capped * RangePerRate, v.minRange, v.maxRange) - v.range;
            return GateWeight * RangeFactor * gain / RangePerRate;
        }
        return 0f;
    }

    /// <summary>
    /// The contact margin, widened in long frames: there the stick's smallest step, which the
    /// steering may be off by half of, outgrows it.
    /// </summary>
    float Margin() => MathF.Max(ContactMargin, 0.5f * Engine.Input.InputState.StickDeadZone * view.horSpeed * frameTime + StepSlack);

    /// <summary>
    /// When the runner's box first meets the obstacle's on the planned path; infinity if it never
    /// does within the horizon. A contact the runner wants counts only once its box is well inside
    /// the obstacle's; one it does not want, as soon as its box is near. A strict contact is one
    /// the runner can count on: alongside the obstacle, leaving out the frame's sweep at either end.
    /// The window's steps (<see cref="PlanFrame"/>) say when, where the obstacle is then, and how
    /// near counts; a step that sweeps looks at the path a step later too.
    /// </summary>
    float ContactTime(in ContactWindow w)
    {
        var steps = shared.steps;
        float reach = w.reach;
        for (int i = w.first; i < w.end; i++)
        {
            ref var s = ref steps[i];
            float d = MathF.Abs(PathAt(s.k, s.a) - s.x);
            switch (s.rule)
            {
                case ContactStep.Coin:
                    if (d <= reach) return s.time;
                    break;
                case ContactStep.Strict:
                    if (d < reach) return s.time;
                    break;
                default:
                    if (d < reach || MathF.Abs(PathAt(s.nextK, s.nextA) - s.x) < reach) return s.time;
                    break;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>One dart at x: it hits the first of the shot's targets (<see cref="PlanFrame"/>) in its line that still stands when it gets there.</summary>
    void Shoot(float x, int first, int end)
    {
        var v = view;
        var targets = shared.targets;
        for (int c = first; c < end; c++)
        {
            ref var target = ref targets[c];
            int j = target.obstacle;
            float th = target.time;
            // A broken target is gone; one the runner has touched has its collider off (a taken gate, a board that knocked back).
            if (th >= breakTime[j] || th >= contactTime[j]) continue;
            if (MathF.Abs(x - target.x) > target.reach) continue;
            ref var o = ref v.obstacles[j];
            switch (o.kind)
            {
                case ObstacleKind.Board:
                    hp[j] -= v.power;
                    if (hp[j] <= 0f)
                    {
                        breakTime[j] = th;
                        // Breaking the rows, the chest boxes are paid once all are shot (LinesBroken).
                        if (!o.chest) Reward(th, BoardReward);
                        else if (endStrategy == EndStrategy.FirstBox) Reward(th, ChestReward);
                    }
                    break;
                case ObstacleKind.Balloons:
                    hp[j] -= 1f;
                    bool breaking = endStrategy == EndStrategy.BreakRows;
                    Reward(th, !o.chest ? BalloonReward : breaking ? ChestBalloonReward : ChestReward / 4f);
                    if (hp[j] <= 0f) breakTime[j] = th;
                    break;
                case ObstacleKind.Gate:
                    gateHits[j]++;
                    break;
            }
            return;
        }
    }

    void Reward(float t, float value)
    {
        if (rewardCount == rewardTime.Length)
        {
            Array.Resize(ref rewardTime, rewardTime.Length * 2);
            Array.Resize(ref rewardValue, rewardValue.Length * 2);
        }
        rewardTime[rewardCount] = t;
        rewardValue[rewardCount] = value;
        rewardCount++;
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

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
/// Plans are scored side by side in batches, as many at once as a vector of floats holds: 16 where
/// the machine runs vectors of 16 floats, otherwise as many as <see cref="System.Numerics.Vector{T}"/>
/// holds (<see cref="PlanBatch{T}"/>); what they share is worked out once per frame
/// (<see cref="PlanFrame"/>).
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
    internal const float BoardReward = 1f;
    internal const float BalloonReward = 0.35f;
    /// <summary>A coin walked over is the cash itself, worth more than the board that dropped it: it is lost if the runner steers away.</summary>
    internal const float CoinReward = 2f;
    internal const float KnockbackPenalty = 8f;
    /// <summary>
    /// Ending at the first box: running into a chest box is worth more than any chest the darts
    /// could break meanwhile, or a strong gun would clear every row and run on past the end.
    /// </summary>
    internal const float ChestContactReward = 30f;
    internal const float ChestReward = 0.3f;
    /// <summary>
    /// Breaking the rows: a line opened is worth more than a board on the track; running into a
    /// box is worth nothing (it ends the level, and nothing counts after it), but running on past
    /// the last box standing would never end the level.
    /// </summary>
    internal const float ChestBreakReward = 2f;
    internal const float ChestBalloonReward = 0.1f;
    internal const float RunPastPenalty = 40f;
    /// <summary>Seconds before the last line by which the runner must be on its way into a box.</summary>
    internal const float EndingTime = 0.6f;
    /// <summary>Darts more than planned a box must be able to take for the runner to count on running into it.</summary>
    internal const float SpareDarts = 2f;
    /// <summary>Per unit of gate rate; range is worth a little less than fire rate at the same rate.</summary>
    internal const float GateWeight = 2f;
    internal const float RangeFactor = 0.98f;
    /// <summary>Per dart band a year gate's years add.</summary>
    internal const float YearGateWeight = 4f;
    /// <summary>Rewards further ahead are less sure; per second of the horizon.</summary>
    internal const float Discount = 0.08f;
    /// <summary>A knock-back far ahead can still be dodged later; it weighs this much less at the horizon.</summary>
    internal const float FarKnockbackRelief = 0.4f;
    internal const float MoveCost = 0.02f;
    internal const float CentreCost = 0.04f;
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
    internal const float SpeedPerRate = 0.5f;
    internal const float RangePerRate = 4f;
    /// <summary>What a dart hit adds to a gate's rate.</summary>
    internal const float DartRateGain = 0.2f;
    /// <summary>Releases closer together than this are planned at this spacing (a runaway fire rate stays cheap to plan).</summary>
    internal const float MinInterval = 1f / 60f;

    /// <summary>The plans' paths and scores, a batch at a time.</summary>
    readonly IPlanBatch batch;

    /// <summary>Plans scored at once: one slot of a vector each.</summary>
    readonly int width;

    /// <summary>Batches of lanes: the lanes' paths, which depend only on where the runner is and how fast it steers, are kept from one plan to the next.</summary>
    readonly int laneBatches;
    // What the kept lane paths were made for; NaN: none kept.
    float lanesX = float.NaN, lanesHorSpeed, lanesBoundary;
    /// <summary>Per batch of lanes: whether it holds lanes alone (the last one may hold obstacles to follow too).</summary>
    readonly bool[] lanesKept;
    /// <summary>The plans in the order they are scored: the obstacles to follow that stand still before those that slide, so a batch of still ones stops its paths early.</summary>
    int[] order = new int[64];

    readonly PlanFrame shared = new();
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

    /// <summary>Every plan's score at the last choice (lanes first, then the obstacles to follow in the view's order), for tests.</summary>
    internal ReadOnlySpan<float> planScores => planScore.AsSpan(0, scoredPlans);
    int scoredPlans;

    /// <summary>The chosen plan's score, for traces and tests.</summary>
    public float bestScore { get; private set; }

    /// <summary>Where the chosen plan wants the runner <paramref name="dt"/> seconds from now.</summary>
    public float goalX { get; private set; }

    /// <summary>Where the best plan in another lane (<see cref="LaneApart"/> or more from <see cref="goalX"/>) wants the runner; NaN when there is none.</summary>
    public float otherGoalX { get; private set; } = float.NaN;

    /// <summary>How the chest rows at the end are played.</summary>
    public EndStrategy endStrategy = EndStrategy.BreakRows;

    /// <summary>A planner scoring 16 plans at once where the machine runs vectors of 16 floats (AVX-512), otherwise as many as <see cref="System.Numerics.Vector{T}"/> holds.</summary>
    public LanePlanner() : this(Vector512.IsHardwareAccelerated) { }

    /// <summary>
    /// A planner scoring 16 plans at once (<paramref name="wide"/>; on a machine without vectors of
    /// 16 floats the runtime works them out in halves, slowly), or as many as
    /// <see cref="System.Numerics.Vector{T}"/> holds. Every plan scores the same either way.
    /// </summary>
    internal LanePlanner(bool wide)
    {
        width = wide ? Slots512.Count : SlotsOfVector.Count;
        laneBatches = (Lanes + width - 1) / width;
        lanesKept = new bool[laneBatches];
        batch = wide ? new PlanBatch<Slots512>(shared, laneBatches) : new PlanBatch<SlotsOfVector>(shared, laneBatches);
    }

    public void Reset()
    {
        keptSource = null;
        keptLane = -1;
    }

    /// <summary>Scores every plan on the view and keeps the best; returns the x to steer to over the next frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Choose(TrackView v, float dt)
    {
        view = v;
        frameTime = dt;
        int n = v.obstacleCount;
        // As long as the view's obstacles, which have room for all the scene can bring.
        Grow(v.obstacles.Length);
        shared.Build(v, Margin(), endStrategy);
        batch.Look(v, endStrategy);

        // Lanes first, then the obstacles to follow, packed into batches side by side; a batch
        // short of plans repeats its last one.
        int plans = Lanes + n;
        for (int i = 0; i < Lanes; i++) order[i] = i;
        int next = Lanes;
        for (int j = 0; j < n; j++) if (!v.obstacles[j].moving) order[next++] = Lanes + j;
        for (int j = 0; j < n; j++) if (v.obstacles[j].moving) order[next++] = Lanes + j;
        bool keepLanes = !(dt > Step * 1.5f) && v.x == lanesX && v.horSpeed == lanesHorSpeed && v.boundaryX == lanesBoundary;
        for (int first = 0, b = 0; first < plans; first += width, b++)
        {
            int count = Math.Min(width, plans - first);
            bool lanesOnly = first + count <= Lanes;
            batch.Use(b);
            if (keepLanes && lanesOnly && lanesKept[b]) LaneGoals(first, count);
            else BuildPaths(first, count);
            if (b < laneBatches) lanesKept[b] = lanesOnly;
            Score(first, count);
        }
        lanesX = dt > Step * 1.5f ? float.NaN : v.x;
        lanesHorSpeed = v.horSpeed;
        lanesBoundary = v.boundaryX;

        float best = float.NegativeInfinity;
        int bestPlan = -1;
        for (int plan = 0; plan < plans; plan++)
        {
            bool kept = plan < Lanes ? keptSource == null && plan == keptLane : v.obstacles[plan - Lanes].source is { } src && src == keptSource;
            if (kept) planScore[plan] += KeepBonus;
            if (planScore[plan] > best) { best = planScore[plan]; bestPlan = plan; }
        }

        SetPlan(bestPlan);
        keptLane = planObstacle < 0 ? bestPlan : -1;
        keptSource = planObstacle < 0 ? null : v.obstacles[planObstacle].source;
        bestScore = best;
        scoredPlans = plans;
        goalX = Target(MathF.Max(dt, 0f));
        otherGoalX = float.NaN;
        float other = float.NegativeInfinity;
        for (int i = 0; i < plans; i++)
            if (MathF.Abs(planGoal[i] - goalX) >= LaneApart && planScore[i] > other) { other = planScore[i]; otherGoalX = planGoal[i]; }
        return goalX;
    }

    /// <summary>
    /// Goes on with the plan chosen last, on the view as it is now, without scoring any plan: the
    /// lane, or the target it follows where that is now. False when there is none, or its target
    /// is no longer in the view.
    /// </summary>
    public bool Hold(TrackView v, float dt)
    {
        view = v;
        frameTime = dt;
        if (keptSource == null)
        {
            if (keptLane < 0) return false;
            SetLane(keptLane);
        }
        else
        {
            int j = v.obstacleCount - 1;
            while (j >= 0 && v.obstacles[j].source != keptSource) j--;
            if (j < 0) return false;
            SetFollow(j, FollowOffset(v.obstacles[j]));
        }
        goalX = Target(MathF.Max(dt, 0f));
        return true;
    }

    /// <summary>The source of the target the chosen plan follows; null for a lane.</summary>
    public object keptTarget => keptSource;

    /// <summary>Shoot at targets and gates with the darts' line on their centre; walk over coins and through year gates.</summary>
    float FollowOffset(in Obstacle o) => o.kind is ObstacleKind.YearGate or ObstacleKind.Coin ? 0f : -view.dartOffset.X;

    /// <summary>Plan <paramref name="plan"/> of the frame: a lane, or (after the lanes) an obstacle to follow.</summary>
    void SetPlan(int plan)
    {
        if (plan < Lanes) SetLane(plan);
        else SetFollow(plan - Lanes, FollowOffset(view.obstacles[plan - Lanes]));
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

    /// <summary>Room for plans over as many obstacles as the view can hold, made before play.</summary>
    internal void MakeRoom(TrackView v)
    {
        Grow(v.obstacles.Length);
        shared.MakeRoom(v.obstacles.Length);
    }

    void Grow(int n)
    {
        batch.MakeRoom(n);
        if (order.Length < Lanes + n) Array.Resize(ref order, Lanes + Math.Max(n, order.Length));
        if (planScore.Length < Lanes + n)
        {
            Array.Resize(ref planScore, Lanes + Math.Max(n, planScore.Length));
            Array.Resize(ref planGoal, planScore.Length);
        }
    }

    /// <summary>Scores the plans whose paths are in the batch: <see cref="order"/> [first, first + count).</summary>
    void Score(int first, int count)
    {
        Span<float> scores = stackalloc float[width];
        batch.Score(scores);
        for (int slot = 0; slot < count; slot++) planScore[order[first + slot]] = scores[slot];
    }

    /// <summary>The goals over the coming frame of lanes whose paths are kept.</summary>
    void LaneGoals(int first, int count)
    {
        for (int i = 0; i < count; i++)
        {
            SetLane(first + i);
            planGoal[first + i] = Target(MathF.Max(frameTime, 0f));
        }
    }

    /// <summary>
    /// The paths of the plans <see cref="order"/> [first, first + count) into the slots of the
    /// batch's paths (the slots past count repeat the last plan), and each plan's goal over the
    /// coming frame. In frames of about the path's step, the batch steps them all at once
    /// (<see cref="IPlanBatch.StepPaths"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void BuildPaths(int first, int count)
    {
        var v = view;
        int w = width;
        Span<float> goals = stackalloc float[w];
        Span<int> follows = stackalloc int[w];
        Span<float> offsets = stackalloc float[w];
        bool moving = false;
        bool longFrame = frameTime > Step * 1.5f;
        for (int slot = 0; slot < w; slot++)
        {
            int plan = order[first + Math.Min(slot, count - 1)];
            SetPlan(plan);
            float frameGoal = slot < count ? planGoal[plan] = Target(MathF.Max(frameTime, 0f)) : 0f;
            if (longFrame) { BuildPath(slot); continue; }
            // The slots past count repeat the last plan: its numbers, not worked out again.
            if (slot >= count)
            {
                goals[slot] = goals[count - 1];
                follows[slot] = follows[count - 1];
                offsets[slot] = offsets[count - 1];
                continue;
            }
            follows[slot] = planObstacle >= 0 && v.obstacles[planObstacle].moving ? planObstacle : -1;
            // Where a plan wants the runner a step on is where it wants it a frame on, when a frame is a step or its target stands still.
            goals[slot] = follows[slot] < 0 || MathF.Max(frameTime, 0f) == Step ? frameGoal : Target(Step);
            offsets[slot] = planOffset;
            moving |= follows[slot] >= 0;
        }
        if (longFrame) return;
        batch.StepPaths(goals, follows, offsets, moving);
    }

    /// <summary>
    /// One plan's path in a frame longer than the path's step, into its slot of the batch's paths:
    /// the runner holds one stick through each frame, so the path runs straight over each frame
    /// to where the plan wants it at the frame's end, at full sideways speed.
    /// </summary>
    void BuildPath(int slot)
    {
        var xs = batch.paths;
        int w = width;
        float dt = frameTime;
        float frameMax = view.horSpeed * dt;
        float from = view.x, to = view.x, end = 0f;
        xs[slot] = view.x;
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
            xs[k * w + slot] = from + (to - from) * ((t - (end - dt)) / dt);
        }
    }

    /// <summary>
    /// Whether the runner means to touch it: a gate worth walking through, a year gate, and a
    /// chest box when the level is to end at the first one. Breaking the rows, the runner keeps
    /// clear of chest boxes until it means to end, so a box counts as touched as soon as it may be.
    /// </summary>
    internal static bool Wanted(in Obstacle o, EndStrategy endStrategy) =>
        o.kind == ObstacleKind.YearGate || (o.kind == ObstacleKind.Gate && o.strength >= 0f)
        || (o.chest && endStrategy == EndStrategy.FirstBox);

    /// <summary>
    /// The contact margin, widened in long frames: there the stick's smallest step, which the
    /// steering may be off by half of, outgrows it.
    /// </summary>
    float Margin() => MathF.Max(ContactMargin, 0.5f * Engine.Input.InputState.StickDeadZone * view.horSpeed * frameTime + StepSlack);
}

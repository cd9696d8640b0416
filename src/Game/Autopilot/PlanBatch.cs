using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static Fletch.Game.Autopilot.LanePlanner;

namespace Fletch.Game.Autopilot;

/// <summary>
/// Plans of <see cref="LanePlanner"/> scored side by side, one slot of a <typeparamref name="T"/>
/// each: their planned paths, sample by sample, and their scores (PlanBatch.Scoring.cs). The
/// planner packs its plans into batches as wide as the vector; the slots past a batch's last plan
/// repeat it. The batches of lanes keep their paths from one plan to the next.
/// </summary>
internal sealed partial class PlanBatch<T> : IPlanBatch where T : struct, IPlanSlots<T>
{
    static int Width => T.Count;

    /// <summary>
    /// The planned paths of the plans scored together, sample by sample: row k holds sample k of
    /// every slot. One of <see cref="lanePaths"/>, or <see cref="followPaths"/>.
    /// </summary>
    T[] batchPaths;
    readonly T[][] lanePaths;
    readonly T[] followPaths = new T[Samples];

    readonly PlanFrame shared;
    TrackView view;
    EndStrategy endStrategy;

    /// <summary>A batch over what the planner's plans share each frame, with <paramref name="laneBatches"/> batches of lanes.</summary>
    public PlanBatch(PlanFrame shared, int laneBatches)
    {
        this.shared = shared;
        lanePaths = new T[laneBatches][];
        for (int b = 0; b < lanePaths.Length; b++) lanePaths[b] = new T[Samples];
        batchPaths = followPaths;
    }

    int IPlanBatch.Width => Width;

    public void Look(TrackView v, EndStrategy strategy)
    {
        view = v;
        endStrategy = strategy;
    }

    public void Use(int batch) => batchPaths = batch < lanePaths.Length ? lanePaths[batch] : followPaths;

    public Span<float> paths => MemoryMarshal.Cast<T, float>(batchPaths.AsSpan());

    public void MakeRoom(int obstacles)
    {
        if (tally.Length < obstacles) Array.Resize(ref tally, Math.Max(obstacles, tally.Length * 2));
    }

    /// <summary>The most a step of the path moves the runner sideways, either way: its sideways speed over one step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    (T lo, T hi) StepLimits()
    {
        float stepMax = view.horSpeed * Step;
        return (T.Of(-stepMax), T.Of(stepMax));
    }

    /// <summary>A goal kept between the track's edges.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T OnTrack(T g, T left, T right) => T.Select(T.LessThan(g, left), left, T.Select(T.GreaterThan(g, right), right, g));

    /// <summary>One step of the runner along its path toward a goal: at most a step of its sideways speed either way.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static T StepToward(T cur, T goal, T lo, T hi) => cur + T.Max(lo, T.Min(goal - cur, hi));

    /// <summary>
    /// In frames of about the path's step, all slots at once: toward each plan's target at full
    /// sideways speed; a target that stands still is the same at every step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StepPaths(ReadOnlySpan<float> goals, ReadOnlySpan<int> follows, ReadOnlySpan<float> offsets, bool moving)
    {
        if (moving)
        {
            SlidingPaths(goals, follows, offsets);
            return;
        }
        var v = view;
        var xs = batchPaths;
        var (lo, hi) = StepLimits();
        var cur = T.Of(v.x);
        xs[0] = cur;
        var goal = T.Load(goals);
        for (int k = 1; k < Samples; k++)
        {
            var next = StepToward(cur, goal, lo, hi);
            xs[k] = next;
            // Once no step moves a runner, no later step does.
            if (T.Every(T.Equal(next, cur)))
            {
                for (k++; k < Samples; k++) xs[k] = cur;
                return;
            }
            cur = next;
        }
    }

    /// <summary>
    /// The paths of a batch where some plans follow an obstacle that slides: at each step toward
    /// where it is then (by <see cref="TrackView.XAt"/>'s rule, all slots at once), plus the plan's
    /// offset, within the track; the others toward their goal. The slots past count repeat the
    /// last plan.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SlidingPaths(ReadOnlySpan<float> goals, ReadOnlySpan<int> follows, ReadOnlySpan<float> offsets)
    {
        var v = view;
        int w = Width;
        // Per slot: the slide of the obstacle it follows; one that stands still slides nowhere, in range.
        Span<float> start = stackalloc float[w], velocity = stackalloc float[w], bound = stackalloc float[w], boxOffset = stackalloc float[w];
        Span<int> slides = stackalloc int[w];
        for (int slot = 0; slot < w; slot++)
        {
            int j = follows[slot];
            if (j < 0) { bound[slot] = 1f; continue; }
            ref var o = ref v.obstacles[j];
            start[slot] = o.x - o.boxOffset;
            velocity[slot] = o.dir * o.slideSpeed;
            bound[slot] = o.slideBound;
            boxOffset[slot] = o.boxOffset;
            slides[slot] = -1;
        }
        var u0 = T.Load(start);
        var speed = T.Load(velocity);
        var b = T.Load(bound);
        var shift = T.Load(boxOffset);
        var offset = T.Load(offsets);
        var still = T.Load(goals);
        var sliding = T.Load(MemoryMarshal.Cast<int, float>(slides));
        var period = 4f * b;
        var twoPeriods = 2f * period;
        var left = T.Of(-v.boundaryX);
        var right = T.Of(v.boundaryX);

        var xs = batchPaths;
        var (lo, hi) = StepLimits();
        var cur = T.Of(v.x);
        xs[0] = cur;
        // Each slide runs one way over the horizon, so its fold's stretch at the first and last
        // steps bounds every step's: where all stay plain, the steps need no masks of it.
        var atFirst = u0 + speed * (1 * Step) + b;
        var atLast = u0 + speed * ((Samples - 1) * Step) + b;
        var low = T.Min(atFirst, atLast);
        var high = T.Max(atFirst, atLast);
        if (T.Every(T.GreaterThan(low, -period) & T.LessThan(high, twoPeriods)))
        {
            PlainSlidingPaths(u0, speed, b, period, shift, offset, still, sliding, left, right,
                !T.None(T.GreaterThanOrEqual(high, period)), !T.None(T.LessThan(low, T.Zero)));
            return;
        }
        for (int k = 1; k < Samples; k++)
        {
            float t = k * Step;
            var plain = TrackView.SlideX(u0 + speed * t, b, period, twoPeriods, shift, out var x) | ~sliding;
            var g = x + offset;
            g = OnTrack(g, left, right);
            var goal = T.Select(sliding, g, still);
            if (!T.Every(plain)) goal = PastThePlainFold(goal, plain, t, follows, offsets);
            var next = StepToward(cur, goal, lo, hi);
            xs[k] = next;
            cur = next;
        }
    }

    /// <summary>
    /// <see cref="SlidingPaths"/>'s steps where every slide stays on the plain stretch of its fold
    /// (<see cref="TrackView.SlidePlainX"/>): a loop of vectors alone, its own method so that the
    /// runner's x stays in a register from step to step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PlainSlidingPaths(T u0, T speed, T b, T period, T shift, T offset, T still, T sliding, T left, T right, bool mayPass, bool mayGoBelow)
    {
        var v = view;
        var xs = batchPaths;
        var (lo, hi) = StepLimits();
        var cur = T.Of(v.x);
        for (int k = 1; k < Samples; k++)
        {
            float t = k * Step;
            var g = TrackView.SlidePlainX(u0 + speed * t, b, period, shift, mayPass, mayGoBelow) + offset;
            g = OnTrack(g, left, right);
            var goal = T.Select(sliding, g, still);
            var next = StepToward(cur, goal, lo, hi);
            xs[k] = next;
            cur = next;
        }
    }

    /// <summary>
    /// The goals of a step where some slide runs past its plain stretch: those slots worked out
    /// one by one as one plan each would; a slot folded the plain way has <see cref="TrackView.XAt"/>'s
    /// number already, and one that does not slide is never past it.
    /// </summary>
    T PastThePlainFold(T goal, T plain, float t, ReadOnlySpan<int> follows, ReadOnlySpan<float> offsets)
    {
        var v = view;
        int w = Width;
        Span<float> goals = stackalloc float[w], plains = stackalloc float[w];
        T.Store(goal, goals);
        T.Store(plain, plains);
        for (int slot = 0; slot < w; slot++)
            if (BitConverter.SingleToInt32Bits(plains[slot]) == 0)
                goals[slot] = Math.Clamp(v.XAt(v.obstacles[follows[slot]], t) + offsets[slot], -v.boundaryX, v.boundaryX);
        return T.Load(goals);
    }
}

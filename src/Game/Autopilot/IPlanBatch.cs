namespace Fletch.Game.Autopilot;

/// <summary>
/// What <see cref="LanePlanner"/> asks of its batches of plans scored side by side
/// (<see cref="PlanBatch{T}"/>), whatever vector holds them: the batch's planned paths, built
/// by the planner or stepped toward the plans' goals here, and their scores.
/// </summary>
internal interface IPlanBatch
{
    /// <summary>Plans scored at once: the slots of the batch's vector.</summary>
    int Width { get; }

    /// <summary>Takes up the frame's view, with how the chest rows are played.</summary>
    void Look(TrackView v, EndStrategy strategy);

    /// <summary>
    /// The paths batch <paramref name="batch"/> of the frame is built into and scored from: the
    /// kept paths of a batch of lanes, or those of the plans that follow an obstacle.
    /// </summary>
    void Use(int batch);

    /// <summary>The paths in use, sample by sample: sample k of slot s at k × <see cref="Width"/> + s.</summary>
    Span<float> paths { get; }

    /// <summary>
    /// The paths in use from the runner's x toward each slot's goal at full sideways speed, a step
    /// at a time; a slot that follows an obstacle which slides (follows ≥ 0) heads for where it
    /// is at each step, plus the slot's offset.
    /// </summary>
    void StepPaths(ReadOnlySpan<float> goals, ReadOnlySpan<int> follows, ReadOnlySpan<float> offsets, bool moving);

    /// <summary>The scores of the plans whose paths are in use into the first <see cref="Width"/> floats of <paramref name="scores"/>.</summary>
    void Score(Span<float> scores);

    /// <summary>Room for what the plans do to <paramref name="obstacles"/> obstacles.</summary>
    void MakeRoom(int obstacles);
}

namespace Fletch.Engine.Physics;

/// <summary>
/// The move of a collider's box in this step, which the sweep reads only for a pair whose boxes
/// overlap and of which this one moved, kept by slot so the sort never carries it: from last
/// step's box to this step's, <c>stepFrom</c> the share of the step's time at which it began.
/// This step's box is where its move into the next step starts, unless its body set another start
/// since (<see cref="Rigidbody.SweepFromHere"/>).
/// </summary>
internal struct SweepBox
{
    internal Aabb from, to;
    internal float stepFrom;
}

namespace Fletch.Engine.Physics;

/// <summary>
/// The move of a collider's box in this step, which the sweep reads only for a pair whose boxes
/// overlap and of which this one moved, kept by slot so the sort never carries it: from last
/// step's box to this step's, <c>stepFrom</c> the share of the step's time at which it began.
/// This step's box is where its move into the next step starts, unless its body set another start
/// since (<see cref="Rigidbody.SweepFromHere"/>); <c>hasLast</c> says whether there is a start (a
/// collider that just joined has none: its first move starts where it is), <c>moveFrom</c> the
/// share of the frame's time at which that move began.
/// </summary>
internal struct SweepBox
{
    internal Aabb from, to;
    internal float stepFrom;
    internal float moveFrom;
    internal bool hasLast;
}

namespace Fletch.Engine.Physics;

/// <summary>
/// What the sweep reads of a collider only for a pair it tests, kept by slot so the sort never
/// moves it: the move its box covers (from last step's box to this step's, <c>stepFrom</c> the
/// share of the step's time at which the move began), its id, whether the move is a move at all,
/// and whether it is a sphere without a body (tested by its true shape).
/// </summary>
internal struct SweepBox
{
    internal Aabb from, to;
    internal float stepFrom;
    internal int id;
    internal bool moved;
    internal bool exact;

    /// <summary>The box around the whole move, which the sweep tests.</summary>
    internal readonly Aabb box => Aabb.Union(to, from);
}

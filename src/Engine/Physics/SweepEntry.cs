namespace Fletch.Engine.Physics;

/// <summary>
/// A collider in a sweep along z, packed with what the sweep needs so that it never reaches the
/// collider itself for a pair it passes over, and a long track is walked in order in memory: the
/// far z of the box it tests (the near z sits in an array of its own beside the order, for the
/// sort and the sweep to scan), the move that box covers (from last step's box to this step's,
/// <c>stepFrom</c> the share of the step's time at which the move began), its slot in the world's
/// table, its id and the id of the body it moves with (0: none), its switches, whether the move is
/// a move at all, and whether it is a sphere without a body (tested by its true shape).
/// </summary>
internal struct SweepEntry
{
    internal float maxZ;
    internal Aabb from, to;
    internal float stepFrom;
    internal int slot;
    internal int id;
    internal int body;
    internal bool enabled;
    internal bool trigger;
    internal bool moved;
    internal bool exact;

    /// <summary>The box around the whole move, which the sweep tests.</summary>
    internal readonly Aabb box => Aabb.Union(to, from);
}

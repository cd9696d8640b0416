namespace Fletch.Engine.Physics;

/// <summary>
/// A collider in the sweep along z, in the order of the last sort: what the sort and the sweep
/// read for every collider they pass over, packed so a long track is walked in small steps of
/// memory — the box it tests (around its move; the near z sits in an array of its own beside the
/// order, for the sort to scan), its slot in the world's table, its id, the id of the body it
/// moves with (0: none), its switches, whether its box moved at all in the step, and whether it is
/// a sphere without a body (tested by its true shape). The move itself sits by slot
/// (<see cref="SweepBox"/>).
/// </summary>
internal struct SweepEntry
{
    internal float minX, minY, maxX, maxY, maxZ;
    internal int slot;
    internal int id;
    internal int body;
    internal bool enabled;
    internal bool trigger;
    internal bool moved;
    internal bool exact;
}

namespace Fletch.Engine.Physics;

/// <summary>
/// A collider as the sweep along z reads it, kept by slot: what the sweep reads of every collider
/// it passes over, packed so a long track is walked in small steps of memory — the box it tests
/// (around its move; the near z sits beside the order of the last sort, for the sort to scan),
/// its slot, its id, the id of the body it moves with (0: none), its switches, whether its box
/// moved at all in the step, whether it is a sphere without a body (tested by its true shape),
/// and the collider itself, for a pair that touches. The move itself sits apart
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
    internal Collider collider; // null once it left
}

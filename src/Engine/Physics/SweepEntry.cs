namespace Fletch.Engine.Physics;

/// <summary>
/// A collider in the sweep along z, in the order of the last sort: just what the sort and the
/// sweep read for every collider they pass over, so a long track is walked in small steps of
/// memory — the far z of the box it tests (the near z sits in an array of its own beside the
/// order, for the sort to scan), its slot in the world's table, the id of the body it moves with
/// (0: none) and its switches. What a pair tested needs besides sits by slot (<see cref="SweepBox"/>).
/// </summary>
internal struct SweepEntry
{
    internal float maxZ;
    internal int slot;
    internal int body;
    internal bool enabled;
    internal bool trigger;
}

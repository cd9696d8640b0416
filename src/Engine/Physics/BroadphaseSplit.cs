namespace Fletch.Engine.Physics;

/// <summary>
/// Where a step's broadphase time went, in stopwatch ticks, for benches: reading the colliders
/// that changed before the moves, the bodies' search for statics in reach, taking the boxes of the
/// moved ones after the moves, the sort by near z, the sweep, telling new contacts from staying
/// ones, and putting the contacts in the order they happened. They add up to
/// <see cref="PhysicsWorld.BroadphaseTicks"/>.
/// </summary>
public readonly record struct BroadphaseSplit(long ReadBefore, long Search, long ReadAfter, long Sort, long Sweep, long Mark, long Order)
{
    /// <summary>The parts' names, in the order of <see cref="Ticks"/>.</summary>
    public static readonly string[] Names = ["read before", "search", "read after", "sort", "sweep", "new or stay", "time order"];

    /// <summary>The part <paramref name="i"/> of <see cref="Names"/>.</summary>
    public long Ticks(int i) => i switch
    {
        0 => ReadBefore, 1 => Search, 2 => ReadAfter, 3 => Sort, 4 => Sweep, 5 => Mark, 6 => Order,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };
}

namespace Fletch.Engine.Physics;

/// <summary>
/// What the physics world keeps for one slot of its collider table, beside the collider and where
/// the slot's entry stands in the sweep order: whether the collider is to be read again before
/// the next step (and its switches too, or only its box), and what the current step already did
/// with it — the step a dynamic body's solid collider was given its reach in (the box itself
/// sits apart, so these stay small for the passes over the queued slots), a box taken right after
/// its body moved (read again if something moved it after that), whether its move has settled.
/// </summary>
internal struct ColliderSlot
{
    internal bool queued;
    internal bool switches;
    internal bool isBody;      // it moves with a body (as last read)
    internal bool settled;
    internal bool movedSince;
    internal bool firstBox;    // that box was its first: its move starts where it ends
    internal bool reachListed; // on the bodies' search's list of reaches (kept when the slot is taken again)
    internal int boxStep;
    internal int reachStep;
    internal int body;         // the place in the registry of the dynamic body the reach is for
}

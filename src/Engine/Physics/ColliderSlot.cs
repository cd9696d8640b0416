namespace Fletch.Engine.Physics;

/// <summary>
/// What the physics world keeps for one slot of its collider table, beside the collider and where
/// the slot's entry stands in the sweep order: whether the collider is to be read again before
/// the next step (and its switches too, or only its box), and what the current step already did
/// with it — the step a dynamic body's solid collider was given its reach in (the box itself
/// sits apart, so these stay small for the passes over the queued slots), a box taken right after
/// its body moved (read again if something moved it after that), whether its move has settled;
/// and whether its move into the next step has a start (its box in the last step, or where its
/// body set it to start since), and at what share of the frame's time it began.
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
    internal bool hasLast;     // its box in the slot's move table ends its last move, where the next one starts
    internal float moveFrom;   // share of the frame's time at which its move into the next step began (0: at its start)
    internal int boxStep;
    internal int reachStep;
    internal int body;         // the place in the registry of the dynamic body the reach is for
}

using Fletch.Engine.Physics;

namespace Fletch.Game.Targets;

/// <summary>
/// How a board or a cluster stood when it was first laid: whether the level placed it, its slide
/// flags and direction, and whether its collider was on. Every later placement of a copy laid
/// again from a pool starts from it, so a reused copy draws its slide afresh as a new one does.
/// </summary>
internal struct LaidPlacement
{
    bool taken, posSet, moveable, moveZ, colliderOn;
    int dir;

    /// <summary>Whether the first placement has been recorded: a copy activated before its start has nothing to go back to.</summary>
    public readonly bool recorded => taken;

    /// <summary>
    /// The first time, records the values as they stand and returns true; every later time gives
    /// them back (and the collider's switch) and returns false.
    /// </summary>
    public bool Keep(ref bool posSet, ref bool isMoveable, ref bool isMoveZ, ref int dir, Collider own)
    {
        if (!taken)
        {
            taken = true;
            (this.posSet, moveable, moveZ, this.dir) = (posSet, isMoveable, isMoveZ, dir);
            colliderOn = own != null && own.enabled;
            return true;
        }
        (posSet, isMoveable, isMoveZ, dir) = (this.posSet, moveable, moveZ, this.dir);
        if (own != null) own.enabled = colliderOn;
        return false;
    }
}

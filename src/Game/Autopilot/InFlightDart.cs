namespace Fletch.Game.Autopilot;

/// <summary>
/// A dart already on its way: where the physics last tested it (its last move is tested in the
/// coming step), when it was there (seconds from now, 0 or less) and how much farther it may fly.
/// </summary>
internal struct InFlightDart
{
    public float x, z, at, rangeLeft;
}

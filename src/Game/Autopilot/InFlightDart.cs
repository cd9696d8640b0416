namespace Fletch.Game.Autopilot;

/// <summary>A dart already on its way: where it is and how much farther it may fly.</summary>
internal struct InFlightDart
{
    public float x, z, rangeLeft;
}

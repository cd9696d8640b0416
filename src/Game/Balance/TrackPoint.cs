namespace Fletch.Game.Balance;

/// <summary>A place on the track seen from above: across (x) and along (z).</summary>
public struct TrackPoint
{
    public float x;
    public float z;

    public TrackPoint(float x, float z)
    {
        this.x = x;
        this.z = z;
    }
}

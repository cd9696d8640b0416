namespace Fletch.Game.Runner;

/// <summary>
/// The shot tuning record. The runner owns the one instance in play and every dart holds a
/// reference to it, so a change applies at once to darts already in flight.
/// </summary>
public sealed class BulletData
{
    public float moveSpeed;
    public float curSpeed;
    public float minSpeed;
    public float maxSpeed;
    public float range;
    public float minRange;
    public float maxRange;
    public float bulletPower;
}

using Fletch.Engine;

namespace Fletch.Game.Runner;

/// <summary>
/// The shot tuning record. The runner owns the one instance in play and every dart holds a
/// reference to it, so a change applies at once to darts already in flight.
/// </summary>
public sealed class BulletData
{
    [Range(0, Limits.Speed)] public float moveSpeed;
    [Range(0, Limits.Factor)] public float curSpeed;
    [Range(0, Limits.Factor)] public float minSpeed;
    [Range(0, Limits.Factor)] public float maxSpeed;
    [Range(0, 10000)] public float range;
    [Range(0, 10000)] public float minRange;
    [Range(0, 10000)] public float maxRange;
    [Range(0, Limits.Figure)] public float bulletPower;
}

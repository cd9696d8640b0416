namespace Fletch.Game.Autopilot;

/// <summary>
/// One time at which the runner's box may first meet an obstacle's: the time, where the
/// obstacle is then, the path's sample there (k, a) and, for a step that sweeps, a step later
/// (nextK, nextA); and the rule that says how near counts.
/// </summary>
internal struct ContactStep
{
    /// <summary>How near counts: closer than the reach, at the step or (sweeping) a step later; a coin within its reach.</summary>
    public const byte Sweeps = 0, Strict = 1, Coin = 2;

    public float time, x;
    public int k, nextK;
    public float a, nextA;
    public byte rule;
}

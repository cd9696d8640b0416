namespace Fletch.Engine;

/// <summary>
/// The usual ends of the ranges level data declares (<see cref="RangeAttribute"/>): wide enough
/// for any level worth playing, narrow enough that no value can stall a frame, fill memory or
/// push a number past what a float holds over a run.
/// </summary>
public static class Limits
{
    /// <summary>Units from the origin, or apart: positions, offsets, sizes, reaches.</summary>
    public const double Distance = 100_000;
    /// <summary>Units a second.</summary>
    public const double Speed = 1_000;
    /// <summary>Degrees of a rotation written in a level (ten turns).</summary>
    public const double Angle = 3_600;
    /// <summary>Degrees a second.</summary>
    public const double Turn = 100_000;
    /// <summary>Things made at once or held at once: particles, bursts.</summary>
    public const double Count = 10_000;
    /// <summary>Seconds of a clip, a cycle, a life.</summary>
    public const double Seconds = 3_600;
    /// <summary>Multipliers of a speed, a rate or a playback.</summary>
    public const double Factor = 100;
    /// <summary>Years, strengths, powers: game figures shown as whole numbers.</summary>
    public const double Figure = 1_000_000;
}

namespace Fletch.Game.Audio;

/// <summary>
/// The player's sound settings: the master, effect and music volumes (0 silent … 1 full), whether
/// the background music plays, and whether the game is muted. The defaults stand until the
/// player's saved settings give others.
/// </summary>
public sealed record AudioSettings
{
    public float master { get; init; } = 1f;
    public float effects { get; init; } = 1f;
    public float music { get; init; } = 1f;
    public bool musicOn { get; init; } = true;
    /// <summary>Muted, the game starts no sound at all, and what was playing stops.</summary>
    public bool muted { get; init; }
}

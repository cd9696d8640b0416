namespace Fletch.Game.Shell;

/// <summary>
/// The player's settings with the defaults a first launch gets: full volumes, sound on, steering
/// as the level tunes it, camera shake on, the level's 30 frames a second, automatic
/// anti-aliasing and no frame-rate counter. Stored as <c>settings.json</c> by <see cref="SettingsStore"/>.
/// </summary>
public sealed record Settings
{
    public float masterVolume { get; init; } = 1f;
    public float effectsVolume { get; init; } = 1f;
    public float musicVolume { get; init; } = 1f;
    public bool muted { get; init; }
    /// <summary>Multiplies a drag's steering; 1 is the level's own.</summary>
    public float steeringSensitivity { get; init; } = 1f;
    public bool cameraShake { get; init; } = true;
    /// <summary>30 (as the level sets it) or 60.</summary>
    public int frameRate { get; init; } = 30;
    public AntiAliasing antiAliasing { get; init; } = AntiAliasing.automatic;
    public bool showFrameRate { get; init; }

    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;
}

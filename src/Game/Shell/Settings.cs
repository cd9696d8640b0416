namespace Fletch.Game.Shell;

/// <summary>
/// The player's settings with the defaults a first launch gets: full volumes, sound on, steering
/// as the level tunes it, camera shake on, the level's 30 frames a second, automatic
/// anti-aliasing and no frame-rate counter; for a level designer, the level file watched and
/// played again at each save (<see cref="watchLevel"/>, off, and not on the settings screen). Stored as <c>settings.json</c> by <see cref="SettingsStore"/>.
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
    /// <summary>The window reloads the level whenever its file is saved (what `--watch` asks for one run).</summary>
    public bool watchLevel { get; init; }

    public const float MinSensitivity = 0.25f, MaxSensitivity = 4f;

    /// <summary>
    /// These (stored) settings with what the player changed from <paramref name="before"/> to
    /// <paramref name="after"/>: a setting the change left alone keeps its stored value, so a
    /// command-line option that overrides it for the run is never written to the file.
    /// </summary>
    public Settings WithChanges(Settings before, Settings after) => this with
    {
        masterVolume = after.masterVolume != before.masterVolume ? after.masterVolume : masterVolume,
        effectsVolume = after.effectsVolume != before.effectsVolume ? after.effectsVolume : effectsVolume,
        musicVolume = after.musicVolume != before.musicVolume ? after.musicVolume : musicVolume,
        muted = after.muted != before.muted ? after.muted : muted,
        steeringSensitivity = after.steeringSensitivity != before.steeringSensitivity ? after.steeringSensitivity : steeringSensitivity,
        cameraShake = after.cameraShake != before.cameraShake ? after.cameraShake : cameraShake,
        frameRate = after.frameRate != before.frameRate ? after.frameRate : frameRate,
        antiAliasing = after.antiAliasing != before.antiAliasing ? after.antiAliasing : antiAliasing,
        showFrameRate = after.showFrameRate != before.showFrameRate ? after.showFrameRate : showFrameRate,
        watchLevel = after.watchLevel != before.watchLevel ? after.watchLevel : watchLevel,
    };
}

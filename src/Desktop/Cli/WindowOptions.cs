using Fletch.Game.Shell;

namespace Fletch.Desktop.Cli;

/// <summary>What the window command was asked for.</summary>
public sealed class WindowOptions
{
    public string levelPath;
    /// <summary>The seed of every scene; null: a new seed from the clock at the launch and at each "Next".</summary>
    public int? seed;
    /// <summary>Frames to run before closing by itself; 0 runs until the window is closed.</summary>
    public int frames;
    /// <summary>PNG file the last frame is saved to before closing; null for none.</summary>
    public string screenshotPath;
    public int width = 540;
    public int height = 960;
    /// <summary>The bot steers; the player's keys and clicks still reach the game.</summary>
    public bool autoplay;
    /// <summary>How well the bot plays, by name (see <see cref="Fletch.Game.Autopilot.BotSkill"/>); null: the expert.</summary>
    public string skill;
    /// <summary>File the input of every frame is recorded to, in the input-script format; null for none.</summary>
    public string recordPath;
    /// <summary>File the per-frame trace is written to, as `simulate --trace` writes it; null for none.</summary>
    public string tracePath;
    /// <summary>Folder the C key saves screenshots to; null for the folder the game was started in.</summary>
    public string capturesFolder;
    /// <summary>Starts with the sound muted; M or the speaker icon turns it on.</summary>
    public bool mute;
    /// <summary>Plays at once, without the start screen.</summary>
    public bool noStart;
    /// <summary>For this run in place of the player's settings; null keeps the setting.</summary>
    public int? frameRate;
    public AntiAliasing? antiAliasing;
    public float? sensitivity;
    public bool showFrameRate;
    /// <summary>Reloads the level at each save of its file, for this run (the settings' <c>watchLevel</c> for every run).</summary>
    public bool watch;

    /// <summary>The player's settings with this run's options over them (none of which is saved).</summary>
    public Settings Over(Settings s) => s with
    {
        muted = mute || s.muted,
        frameRate = frameRate ?? s.frameRate,
        antiAliasing = antiAliasing ?? s.antiAliasing,
        steeringSensitivity = sensitivity ?? s.steeringSensitivity,
        showFrameRate = showFrameRate || s.showFrameRate,
        watchLevel = watch || s.watchLevel,
    };
    /// <summary>Information lines (the seed in use …) reach the console too; warnings and errors always do.</summary>
    public bool verbose;

    /// <summary>Smallest window side accepted, in pixels.</summary>
    public const int MinSize = 16;

    /// <summary>
    /// Largest window side accepted, in pixels: the largest frame GL drivers draw into (Mesa's
    /// software renderer among them); past it the driver fails inside the window's set-up.
    /// </summary>
    public const int MaxSize = 16384;

    /// <summary>What is wrong with the options, as one line naming the option; null when they are usable.</summary>
    public string Problem()
    {
        if (frames < 0) return "--frames: must be 0 or more";
        if (Fletch.Game.Autopilot.BotSkill.Problem(skill, autoplay) is { } badSkill) return badSkill;
        if (frameRate is int fps && fps != 30 && fps != 60) return "--frame-rate: must be 30 or 60";
        if (sensitivity is float k && !(k >= Settings.MinSensitivity && k <= Settings.MaxSensitivity))
            return FormattableString.Invariant($"--sensitivity: must be between {Settings.MinSensitivity} and {Settings.MaxSensitivity}");
        if (width < MinSize || width > MaxSize) return $"--width: must be between {MinSize} and {MaxSize} pixels";
        if (height < MinSize || height > MaxSize) return $"--height: must be between {MinSize} and {MaxSize} pixels";
        if (screenshotPath != null && !screenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            return $"--screenshot: '{screenshotPath}' must name a .png file";
        if (recordPath != null && recordPath.Trim().Length == 0) return "--record: needs a file name";
        if (tracePath != null && tracePath.Trim().Length == 0) return "--trace: needs a file name";
        // Whether the folder is there is told when a screenshot is taken, so the game starts anyway.
        if (capturesFolder != null && capturesFolder.Trim().Length == 0) return "--captures: needs a folder name";
        // No output may overwrite the level or another output, whatever path names it.
        return new Fletch.Game.Session.RunFiles()
            .Input("--level", levelPath)
            .Output("--screenshot", screenshotPath).Output("--record", recordPath).Output("--trace", tracePath)
            .Problem();
    }
}

using System.Text.Json.Nodes;
using Fletch.Engine.Core;

namespace Fletch.Game.Shell;

/// <summary>
/// The player's <see cref="Settings"/> in <c>settings.json</c> of the config folder (see
/// <see cref="ConfigFile"/> for what a missing, bad or unwritable file does). Only a change the
/// player makes is to be saved, so a file that could not be read stays as it is until then.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    public readonly ConfigFile file;

    public SettingsStore(string folder, Log log) => file = new ConfigFile(Path.Combine(folder, FileName), "settings", log);

    public Settings Load()
    {
        var obj = file.Load();
        var d = new Settings();
        if (obj == null) return d;
        var f = new ConfigFields(obj);
        var s = new Settings
        {
            masterVolume = f.Number(nameof(Settings.masterVolume), d.masterVolume, 0f, 1f),
            effectsVolume = f.Number(nameof(Settings.effectsVolume), d.effectsVolume, 0f, 1f),
            musicVolume = f.Number(nameof(Settings.musicVolume), d.musicVolume, 0f, 1f),
            muted = f.Flag(nameof(Settings.muted), d.muted),
            steeringSensitivity = f.Number(nameof(Settings.steeringSensitivity), d.steeringSensitivity, Settings.MinSensitivity, Settings.MaxSensitivity),
            cameraShake = f.Flag(nameof(Settings.cameraShake), d.cameraShake),
            frameRate = f.Choice(nameof(Settings.frameRate), d.frameRate, 30, 60),
            antiAliasing = f.Name(nameof(Settings.antiAliasing), d.antiAliasing),
            showFrameRate = f.Flag(nameof(Settings.showFrameRate), d.showFrameRate),
            watchLevel = f.Flag(nameof(Settings.watchLevel), d.watchLevel),
        };
        file.WarnAbout(f.problems);
        return s;
    }

    /// <summary>Saves the settings, keeping keys of the file the game does not know; false (after one warning) when it cannot.</summary>
    public bool Save(Settings s) => file.Save(new JsonObject
    {
        [nameof(Settings.masterVolume)] = s.masterVolume,
        [nameof(Settings.effectsVolume)] = s.effectsVolume,
        [nameof(Settings.musicVolume)] = s.musicVolume,
        [nameof(Settings.muted)] = s.muted,
        [nameof(Settings.steeringSensitivity)] = s.steeringSensitivity,
        [nameof(Settings.cameraShake)] = s.cameraShake,
        [nameof(Settings.frameRate)] = s.frameRate,
        [nameof(Settings.antiAliasing)] = s.antiAliasing.ToString(),
        [nameof(Settings.showFrameRate)] = s.showFrameRate,
        [nameof(Settings.watchLevel)] = s.watchLevel,
    });

    /// <summary>Every setting as one "key: value" line, in the file's order.</summary>
    public static IEnumerable<string> Lines(Settings s)
    {
        yield return FormattableString.Invariant($"{nameof(Settings.masterVolume)}: {s.masterVolume}");
        yield return FormattableString.Invariant($"{nameof(Settings.effectsVolume)}: {s.effectsVolume}");
        yield return FormattableString.Invariant($"{nameof(Settings.musicVolume)}: {s.musicVolume}");
        yield return FormattableString.Invariant($"{nameof(Settings.muted)}: {Bool(s.muted)}");
        yield return FormattableString.Invariant($"{nameof(Settings.steeringSensitivity)}: {s.steeringSensitivity}");
        yield return FormattableString.Invariant($"{nameof(Settings.cameraShake)}: {Bool(s.cameraShake)}");
        yield return FormattableString.Invariant($"{nameof(Settings.frameRate)}: {s.frameRate}");
        yield return FormattableString.Invariant($"{nameof(Settings.antiAliasing)}: {s.antiAliasing}");
        yield return FormattableString.Invariant($"{nameof(Settings.showFrameRate)}: {Bool(s.showFrameRate)}");
        yield return FormattableString.Invariant($"{nameof(Settings.watchLevel)}: {Bool(s.watchLevel)}");
    }

    static string Bool(bool b) => b ? "true" : "false";
}

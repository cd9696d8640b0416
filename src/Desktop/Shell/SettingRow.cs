using Fletch.Game.Shell;

namespace Fletch.Desktop.Shell;

/// <summary>
/// One line of the settings screen: its label, the value as shown, and the value one step to the
/// left (−1) or right (+1). <see cref="atNextStart"/> marks a setting the window takes only when it opens.
/// </summary>
public sealed record SettingRow(string label, Func<Settings, string> value, Func<Settings, int, Settings> step, bool atNextStart = false)
{
    /// <summary>The settings screen's lines, top to bottom.</summary>
    public static readonly IReadOnlyList<SettingRow> All =
    [
        new("Master volume", s => Percent(s.masterVolume), (s, d) => s with { masterVolume = Volume(s.masterVolume, d) }),
        new("Effects volume", s => Percent(s.effectsVolume), (s, d) => s with { effectsVolume = Volume(s.effectsVolume, d) }),
        new("Music volume", s => Percent(s.musicVolume), (s, d) => s with { musicVolume = Volume(s.musicVolume, d) }),
        new("Sound", s => s.muted ? "Muted" : "On", (s, _) => s with { muted = !s.muted }),
        new("Steering", s => FormattableString.Invariant($"{s.steeringSensitivity:0.##}×"), (s, d) => s with { steeringSensitivity = Sensitivity(s.steeringSensitivity, d) }),
        new("Camera shake", s => OnOff(s.cameraShake), (s, _) => s with { cameraShake = !s.cameraShake }),
        new("Frame rate", s => s.frameRate == 60 ? "60 fps" : "30 fps", (s, _) => s with { frameRate = s.frameRate == 60 ? 30 : 60 }),
        new("Anti-aliasing", s => s.antiAliasing switch { AntiAliasing.on => "On", AntiAliasing.off => "Off", _ => "Automatic" },
            (s, d) => s with { antiAliasing = Cycle(s.antiAliasing, d) }, atNextStart: true),
        new("Show frame rate", s => OnOff(s.showFrameRate), (s, _) => s with { showFrameRate = !s.showFrameRate }),
    ];

    /// <summary>The steering sensitivities a step goes through, within the settings' range.</summary>
    public static readonly float[] Sensitivities = [0.25f, 0.5f, 0.75f, 1f, 1.25f, 1.5f, 2f, 2.5f, 3f, 4f];

    static string Percent(float v) => FormattableString.Invariant($"{MathF.Round(v * 100f):0} %");

    static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>A volume a tenth up or down, on the tenths, within 0 … 1.</summary>
    static float Volume(float v, int d) => Math.Clamp(MathF.Round(v * 10f + d) / 10f, 0f, 1f);

    /// <summary>The next sensitivity of <see cref="Sensitivities"/> that way from <paramref name="v"/> (a value between steps goes to the nearer one that way).</summary>
    static float Sensitivity(float v, int d)
    {
        if (d > 0)
        {
            foreach (var s in Sensitivities) if (s > v + 1e-4f) return s;
            return Sensitivities[^1];
        }
        for (int i = Sensitivities.Length - 1; i >= 0; i--) if (Sensitivities[i] < v - 1e-4f) return Sensitivities[i];
        return Sensitivities[0];
    }

    static AntiAliasing Cycle(AntiAliasing a, int d)
    {
        // Shown in the order Automatic, On, Off, and round again.
        AntiAliasing[] order = [AntiAliasing.automatic, AntiAliasing.on, AntiAliasing.off];
        int i = Array.IndexOf(order, a);
        return order[((i + (d < 0 ? -1 : 1)) % order.Length + order.Length) % order.Length];
    }
}

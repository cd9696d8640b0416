using System.Runtime.InteropServices;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The environment of a child process whose sound output is the same on every machine, from a
/// home folder of its own. With a device: an .asoundrc that makes ALSA's default output the null
/// plugin, a real output that opens without a sound card and takes every sample (as fast as it is
/// given: it keeps no clock). Without: an empty ALSA configuration, which names no output at all,
/// so nothing opens even where there is a card. Either way PulseAudio, which raylib's sound
/// library tries before ALSA, is pointed at a server that is not there.
/// </summary>
public static class AlsaHome
{
    public static Dictionary<string, string> Environment(bool device, string folder)
    {
        var home = Directory.CreateDirectory(Path.Combine(folder, device ? "home-null-device" : "home-no-device")).FullName;
        var environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["XDG_CONFIG_HOME"] = home,
            ["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-pulse-server"),
            ["ALSA_CONFIG_PATH"] = null,
        };
        if (device)
        {
            File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        }
        else
        {
            var empty = Path.Combine(home, "empty-alsa.conf");
            File.WriteAllText(empty, "");
            environment["ALSA_CONFIG_PATH"] = empty;
        }
        return environment;
    }

    /// <summary>Whether libasound is on this machine (.ci/run installs it); without it no output ever opens.</summary>
    public static bool HasAlsa
    {
        get
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var handle)) return false;
            NativeLibrary.Free(handle);
            return true;
        }
    }
}

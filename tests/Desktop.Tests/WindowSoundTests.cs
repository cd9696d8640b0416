using System.Text.Json;
using Fletch.Desktop.Audio;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's sound output in the built executable, under ALSA set-ups of the tests' own (see
/// <see cref="AlsaHome"/>): a real output through ALSA's null plugin opens and plays, no output
/// at all is one warning and a silent game, and neither lets a line of ALSA's or of
/// raylib's reach the console. The window runs need an X display (xvfb-run); all need libasound.
/// </summary>
public sealed class WindowSoundTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-sound-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    const string NoOutput = "warning: " + WindowAudio.NoOutputLine;

    public static TheoryData<bool, bool> Outputs => new()
    {
        { true, false },
        { true, true },
        { false, false },
        { false, true },
    };

    [SkippableTheory]
    [MemberData(nameof(Outputs))]
    public void The_window_plays_on_the_output_there_is_or_runs_silent_after_one_line_and_its_trace_says_which(bool device, bool mute)
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        Skip.IfNot(AlsaHome.HasAlsa, "needs libasound (.ci/run installs it)");
        var trace = Path.Combine(folder, "trace.jsonl");
        string[] args = ["--autoplay", "--frames", "45", "--trace", trace, .. mute ? (string[])["--mute"] : []];

        var run = FletchProcess.RunWith(AlsaHome.Environment(device, folder), args);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        // The game's own warning when there is no output, and nothing else: none of ALSA's, none of raylib's.
        Assert.Equal(device ? [] : [NoOutput], run.ErrorLines);
        var lines = File.ReadAllLines(trace);
        var header = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal(device ? "raylib" : "none", header.GetProperty("audio").GetString());
        Assert.Equal("audio", header.EnumerateObject().Last().Name);
        Assert.Equal(45, lines.Length - 1);
        // Muted from the first frame to the last, or never.
        Assert.All(lines[1..], l => Assert.Equal(mute, l.Contains("\"muted\":true")));
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sound_loads_plays_to_its_end_and_closes_without_a_line_on_an_output_and_loads_nothing_without_one(bool device)
    {
        Skip.IfNot(AlsaHome.HasAlsa, "needs libasound (.ci/run installs it)");
        var probe = FletchProcess.Built("AudioProbe.dll", "tests", "AudioProbe");

        var run = FletchProcess.RunProgramWith(probe, AlsaHome.Environment(device, folder));

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        Assert.Equal(device ? Array.Empty<string>() : new[] { NoOutput }, run.ErrorLines);
        var seen = JsonDocument.Parse(run.stdout).RootElement;
        Assert.Equal(device ? "raylib" : "none", seen.GetProperty("audio").GetString());
        Assert.Equal(device, seen.GetProperty("open").GetBoolean());
        Assert.Equal(device, seen.GetProperty("loaded").GetBoolean());
        if (!device) return;
        Assert.True(seen.GetProperty("ended").GetBoolean(), "the click was still playing after a second");
        // More plays than voices: each takes over the oldest voice, none is refused.
        Assert.Equal(10, seen.GetProperty("runVoiced").GetInt32());
    }
}

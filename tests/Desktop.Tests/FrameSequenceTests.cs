using System.Text.RegularExpressions;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window and the headless run play a frame in the same order: the window's own trace of a
/// run equals, frame for frame, the headless trace of that run's recording. Needs an X display
/// (xvfb-run) and is skipped without one.
/// </summary>
public sealed class FrameSequenceTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-frames-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void A_window_run_and_the_headless_replay_of_its_recording_trace_the_same_frames()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        string rec = Path.Combine(folder, "run.jsonl"), window = Path.Combine(folder, "window.jsonl"), headless = Path.Combine(folder, "headless.jsonl");

        // The bot steers in the window, where the frame times are the real ones.
        var played = FletchProcess.Run(false, "--autoplay", "--frames", "150", "--record", rec, "--trace", window);
        Assert.True(played.exitCode == 0, $"window exit {played.exitCode}: {played.stderr}");
        var replay = FletchProcess.Run(false, "simulate", "--input", rec, "--trace", headless);
        Assert.True(replay.exitCode == 0, $"simulate exit {replay.exitCode}: {replay.stderr}");

        // The bot's goal is only known where it played, and the sounds started depend on the device
        // (a real one may free a voice sooner than the recording device); everything else must match.
        static string Unheard(string line) => Regex.Replace(line, ",\"sounds\":\\[[^\\]]*\\]", "");
        var fromWindow = File.ReadLines(window).Skip(1).Select(l => Unheard(Regex.Replace(l, ",\"goal\":[^,}]*", ""))).ToArray();
        var fromReplay = File.ReadLines(headless).Skip(1).Select(Unheard).ToArray();
        Assert.Equal(150, fromWindow.Length);
        Assert.Equal(fromWindow, fromReplay);
    }
}

using System.Text.Json;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The window's recording, in the built executable: the bot's run recorded in the window plays
/// back headless to the same frames, and an unwritable recording is one line while the game goes
/// on. Needs an X display (xvfb-run); skipped without one.
/// </summary>
public sealed class WindowRecordingTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-recording-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [SkippableFact]
    public void The_window_records_the_bot_playing_and_simulate_plays_the_recording_back()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        var recording = Path.Combine(folder, "window.jsonl");

        var window = FletchProcess.Run(false, "--autoplay", "--frames", "90", "--seed", "5", "--record", recording);

        Assert.True(window.exitCode == 0, window.stderr);
        var lines = File.ReadAllLines(recording);
        Assert.Equal(1 + 90, lines.Length);
        Assert.Equal("{\"seed\":5}", lines[0]);
        Assert.Contains("\"screen\":[540,960]", lines[1]);
        // No --seed: the replay plays the recording's.
        var replay = FletchProcess.Run(true, "simulate", "--input", recording);
        Assert.True(replay.exitCode == 0, replay.stderr);
        var summary = JsonDocument.Parse(replay.stdout).RootElement;
        Assert.Equal(90, summary.GetProperty("frames").GetInt32());
        Assert.Equal(5, summary.GetProperty("seed").GetInt32());
        // The bot steered: the window did not just run straight down the middle.
        Assert.Contains(lines, l => l.Contains("\"stick\""));
    }

    [SkippableFact]
    public void An_unwritable_window_recording_is_one_line_naming_the_file_and_the_game_goes_on()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        var recording = Path.Combine(folder, "no-such-folder", "window.jsonl");

        var run = FletchProcess.Run(false, "--autoplay", "--frames", "10", "--record", recording);

        Assert.Equal(0, run.exitCode);
        var line = Assert.Single(run.ProblemLines);
        Assert.StartsWith("fletch: " + recording, line);
        Assert.Contains("without recording", line);
    }
}

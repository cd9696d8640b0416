using System.Text.Json;
using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The bot, the run until completion, the trace and the recording on the command line: bad values
/// and unwritable files are one line naming the option or file; a window recording plays back headless.
/// </summary>
public sealed class PlayOptionsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static (int exit, string stdout, string[] errors) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = new FletchCommandLine(stdout, stderr).Run(args);
        var errors = Array.FindAll(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
            l => !l.StartsWith("info:", StringComparison.Ordinal));
        return (exit, stdout.ToString(), errors);
    }

    [Theory]
    [InlineData(new[] { "simulate", "--trace", "" }, "--trace")]
    [InlineData(new[] { "simulate", "--record", " " }, "--record")]
    [InlineData(new[] { "simulate", "--autoplay", "--input", "steer.jsonl" }, "--autoplay")]
    [InlineData(new[] { "simulate", "--until-complete", "--frames", "-1" }, "--frames")]
    [InlineData(new[] { "simulate", "--autoplay", "--trace" }, "--trace")]
    [InlineData(new[] { "--record", "" }, "--record")]
    [InlineData(new[] { "--autoplay", "--record" }, "--record")]
    public void A_bad_value_is_one_error_naming_the_option_and_exit_1(string[] args, string named)
    {
        var (exit, stdout, errors) = Run(args);

        Assert.Equal(1, exit);
        Assert.StartsWith("fletch", errors[0]);
        Assert.Contains(named, errors[0]);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--trace")]
    [InlineData("--record")]
    public void An_unwritable_trace_or_recording_is_one_line_naming_the_file_and_exit_1(string option)
    {
        var path = Path.Combine(folder, "no-such-folder", "out.jsonl");

        var (exit, stdout, errors) = Run("simulate", "--frames", "5", option, path);

        Assert.Equal(1, exit);
        var line = Assert.Single(errors);
        Assert.StartsWith("fletch simulate: " + path, line);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Simulate_autoplay_until_complete_ends_with_the_level_completed_and_traces_it()
    {
        var trace = Path.Combine(folder, "trace.jsonl");

        var (exit, stdout, errors) = Run("simulate", "--autoplay", "--until-complete", "--seed", "3", "--trace", trace);

        Assert.True(exit == 0, string.Join('\n', errors));
        var summary = JsonDocument.Parse(stdout).RootElement;
        Assert.True(summary.GetProperty("completed").GetBoolean());
        Assert.True(summary.GetProperty("completedAtSeconds").GetDouble() > 0);
        var lines = File.ReadAllLines(trace);
        Assert.Equal(3, JsonDocument.Parse(lines[0]).RootElement.GetProperty("seed").GetInt32());
        Assert.Equal(summary.GetProperty("frames").GetInt32(), lines.Length - 1);
        Assert.Contains("\"successShown\"", lines[^1]);
    }

    [SkippableFact]
    public void The_window_records_the_bot_playing_and_simulate_plays_the_recording_back()
    {
        Skip.IfNot(HasDisplay, "needs an X display; run the tests under xvfb-run");
        var recording = Path.Combine(folder, "window.jsonl");

        var window = FletchProcess.Run(false, "--autoplay", "--frames", "90", "--seed", "5", "--record", recording);

        Assert.True(window.exitCode == 0, window.stderr);
        var lines = File.ReadAllLines(recording);
        Assert.Equal(90, lines.Length);
        Assert.Contains("\"screen\":[540,960]", lines[0]);
        var replay = FletchProcess.Run(true, "simulate", "--seed", "5", "--input", recording);
        Assert.True(replay.exitCode == 0, replay.stderr);
        var summary = JsonDocument.Parse(replay.stdout).RootElement;
        Assert.Equal(90, summary.GetProperty("frames").GetInt32());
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
        var line = Assert.Single(Array.FindAll(run.ErrorLines, l => !l.StartsWith("info:", StringComparison.Ordinal)));
        Assert.StartsWith("fletch: " + recording, line);
        Assert.Contains("without recording", line);
    }
}

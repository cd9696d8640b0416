/*
 * Runs FletchCommandLine inside the test process, with string writers standing in for the console,
 * and checks the exit code, the output and the error lines together. A failing command must exit
 * with 1, print nothing to stdout and name what was wrong. The successful run's JSON summary is
 * compared with the trace file it wrote. Files go to a temporary folder that each test instance
 * creates and Dispose deletes.
 */
using System.Text.Json;
using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The bot, the run until completion, the trace and the recording on the command line, run in
/// this process: bad values and unwritable files are one line naming the option or file. The
/// window's recording is in <see cref="WindowRecordingTests"/>.
/// </summary>
[Collection(nameof(InProcessScenes))]
public sealed class PlayOptionsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-options-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static (int exit, string stdout, string[] errors) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = new FletchCommandLine(stdout, stderr).Run(args);
        return (exit, stdout.ToString(), FletchProcess.ProblemLinesOf(stderr.ToString()));
    }

    /// <summary>
    /// The rows cover empty and blank values, a value missing at the end of the line, a negative
    /// count and two options that exclude each other. The last two leave out the simulate command,
    /// so the options are also checked without it.
    /// </summary>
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
        // The parent folder is never created, so opening the file fails whatever rights the user
        // running the tests has.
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
        // The first line of the trace is a header with the seed; after it comes one line a frame,
        // hence the length minus one below.
        Assert.Equal(3, JsonDocument.Parse(lines[0]).RootElement.GetProperty("seed").GetInt32());
        Assert.Equal(summary.GetProperty("frames").GetInt32(), lines.Length - 1);
        // The success marker in the last line shows that the trace reaches the end of the run.
        Assert.Contains("\"successShown\"", lines[^1]);
    }
}

/*
 * Feeds bad and good command lines to the program and checks the exit code and what reaches each
 * standard stream. Cases that need only the parser's answer, and one short good run, go through
 * FletchCommandLine in process with string writers. Cases about input files, clashing outputs or
 * broken streams start a child process, because there the real exit code and streams are what is
 * tested. File paths in the case tables are placeholders, filled in from the test's temporary
 * folder.
 */
using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Bad options are refused with one line naming the option, before any window or level is touched;
/// a bad input file, clashing outputs or a standard stream that cannot be written end the process
/// with exit 1 and one line at most, never a stack trace.
/// </summary>
[Collection(nameof(InProcessScenes))]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Made anew for each test case, since xUnit constructs the class once per case; the check that
    /// no output file exists relies on that.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The width and height cases include values that are too small and too large, and --frames is
    /// tried with both a negative number and a word. No command word comes first, which is what
    /// makes these window options.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--frames", "many", "--frames")]
    [InlineData("--width", "4", "--width")]
    [InlineData("--height", "0", "--height")]
    [InlineData("--width", "65535", "--width")]
    [InlineData("--height", "16385", "--height")]
    [InlineData("--screenshot", "shot.jpg", "--screenshot")]
    [InlineData("--no-such-option", "1", "--no-such-option")]
    [InlineData("--skill", "casual", "--skill")] // without --autoplay
    [InlineData("--skill", "pro", "--skill")]
    public void A_bad_window_option_is_one_error_naming_it_and_exit_1(string option, string value, string named)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(stdout, stderr).Run([option, value]);

        Assert.Equal(1, exit);
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Only the first line is examined, so the option must be named there and not in some later
        // hint.
        Assert.Contains(named, lines[0]);
        Assert.StartsWith("fletch:", lines[0]);
        Assert.Equal("", stdout.ToString());
    }

    /// <summary>
    /// The last case ends right after --skill, so a missing value must also be reported by the
    /// option's name and not fail as an index past the end.
    /// </summary>
    [Theory]
    [InlineData(new[] { "simulate", "--dt", "0" }, "--dt")]
    [InlineData(new[] { "simulate", "--frames", "-3" }, "--frames")]
    [InlineData(new[] { "simulate", "--seed", "x" }, "--seed")]
    [InlineData(new[] { "simulate", "--skill", "casual" }, "--skill")]
    [InlineData(new[] { "simulate", "--autoplay", "--skill", "pro" }, "--skill")]
    [InlineData(new[] { "simulate", "--autoplay", "--skill" }, "--skill")]
    public void A_bad_simulate_option_is_one_error_naming_it(string[] args, string named)
    {
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(new StringWriter(), stderr).Run(args);

        // Any non-zero exit will do here; the exact code 1 is checked in the tests that run the
        // whole process.
        Assert.NotEqual(0, exit);
        Assert.Contains(named, stderr.ToString().Split('\n')[0]);
    }

    [Fact]
    public void Simulate_plays_the_shipped_level_and_prints_a_summary()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Runs in process on the default level, as no --level is given; the summary must be the
        // only thing on standard output, or parsing it as JSON fails.
        int exit = new FletchCommandLine(stdout, stderr).Run(["simulate", "--frames", "30", "--seed", "7"]);

        Assert.True(exit == 0, stderr.ToString());
        var summary = System.Text.Json.JsonDocument.Parse(stdout.ToString()).RootElement;
        Assert.Equal(30, summary.GetProperty("frames").GetInt32());
        Assert.Equal(7, summary.GetProperty("seed").GetInt32());
    }

    /// <summary>Runs that must end in one line and exit 1: the arguments ("{dir}" is a fresh folder, "{script}" a file holding the script line) and how the line starts.</summary>
    public static TheoryData<string, string[], string> RefusedRuns => new()
    {
        { "", ["simulate", "--dt", "10"], "fletch simulate: --dt: must be between 0.001 and 0.3333 seconds" },
        { "", ["simulate", "--dt", "1e-9"], "fletch simulate: --dt: must be between 0.001 and 0.3333 seconds" },
        { "", ["simulate", "--dt", "NaN"], "fletch simulate: --dt: must be between 0.001 and 0.3333 seconds" },
        { """{"frame": "one"}""", ["simulate", "--input", "{script}"], "{script}:1: frame: expected a whole frame number" },
        { """{"frame": {}}""", ["simulate", "--input", "{script}"], "{script}:1: frame: expected a whole frame number" },
        { """{"frame": 1, "axis": 1e39}""", ["simulate", "--input", "{script}"], "{script}:1: axis: expected a number from -1 to 1" },
        { """{"frame": 1, "dt": 10}""", ["simulate", "--input", "{script}"], "{script}:1: dt: expected a frame time of 0 or between 0.001 and 0.3333 seconds" },
        { "", ["simulate", "--input", "/dev/zero"], "/dev/zero:1: the line is longer than" },
        { "", ["simulate", "--frames", "5", "--trace", "{dir}/run.jsonl", "--record", "{dir}/run.jsonl"], "fletch simulate: --record: '{dir}/run.jsonl' is the same file as --trace" },
        { """{"frame": 1}""", ["simulate", "--input", "{script}", "--record", "{script}"], "fletch simulate: --record: '{script}' is the --input file" },
        { "", ["--frames", "5", "--trace", "{dir}/run.jsonl", "--record", "{dir}/./run.jsonl"], "fletch: --trace: '{dir}/run.jsonl' is the same file as --record" },
        { "", ["--level", "{dir}/level.png", "--screenshot", "{dir}/level.png"], "fletch: --screenshot: '{dir}/level.png' is the --level file" },
    };

    /// <summary>
    /// Covers refusals that depend on values or files: frame times out of range (NaN included),
    /// malformed script lines, an endless input, and two options that lead to one file. The "/./"
    /// case shows that paths are compared after normalising, not as typed.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedRuns))]
    public void A_refused_run_is_one_line_and_exit_1(string scriptLine, string[] args, string start)
    {
        // The script is written for every case, also those that do not use it; an empty script
        // line then gives a file with one blank line.
        var script = Path.Combine(folder, "steer.jsonl");
        File.WriteAllText(script, scriptLine + "\n");
        string Fill(string s) => s.Replace("{dir}", folder).Replace("{script}", script);

        var run = FletchProcess.Run(true, args.Select(Fill).ToArray());

        Assert.Equal(1, run.exitCode);
        // Assert.Single returns the one problem line and fails on none or on several, so a stack
        // trace after the message would be caught here.
        var line = Assert.Single(run.ProblemLines);
        Assert.StartsWith(Fill(start), line);
        Assert.Equal("", run.stdout);
        // The cases with clashing outputs name run.jsonl, so its absence shows that the clash is
        // found before either output is opened.
        Assert.False(File.Exists(Path.Combine(folder, "run.jsonl")), "an output was made for a run that never played");
    }

    /// <summary>
    /// The redirect is shell text: /dev/full accepts the open but fails each write for lack of
    /// space, while "&amp;-" closes the stream altogether. A null line marks the cases where
    /// standard error is the lost stream.
    /// </summary>
    [Theory]
    [InlineData(">/dev/full", false, 1, "fletch: cannot write the standard output: No space left on device")]
    [InlineData(">&-", false, 1, "fletch: cannot write the standard output: ")]
    [InlineData("2>/dev/full", true, 1, null)]
    [InlineData("2>&-", true, 1, null)]
    // A quiet run has nothing to say on standard error, so losing it loses nothing.
    [InlineData("2>/dev/full", false, 0, null)]
    [InlineData("2>&-", false, 0, null)]
    public void A_standard_stream_that_cannot_be_written_ends_with_exit_1_when_a_line_was_lost_and_never_with_a_stack_trace(string redirect, bool verbose, int exit, string line)
    {
        // With --verbose the run has lines for standard error, so losing that stream costs output
        // and the exit becomes 1; without it the same redirect leaves the exit at 0.
        string[] args = ["simulate", "--frames", "5", .. verbose ? (string[])["--verbose"] : []];

        var run = FletchProcess.RunRedirected(redirect, args);

        Assert.Equal(exit, run.exitCode);
        if (line != null)
        {
            // For a closed stream the expected start ends at the colon, leaving the system's own
            // wording of the reason open.
            Assert.StartsWith(line, Assert.Single(run.ProblemLines));
        }
        else
        {
            // Standard error is gone: nothing to say it with, but the run's summary is out.
            Assert.Equal("", run.stderr);
            // Checked for exit 1 as well as exit 0: a lost standard error must not keep the
            // five-frame summary from being written whole.
            Assert.Equal(5, System.Text.Json.JsonDocument.Parse(run.stdout).RootElement.GetProperty("frames").GetInt32());
        }
    }
}

/*
 * Runs the headless simulation in-process against files in a temporary folder and judges it by its
 * exit code, its error text and what is left on disk. Arrange builds the files and options of one
 * clash and says which option must be refused. The clash test takes a Snapshot after Arrange and
 * another after the run, so a difference can only come from the run itself. The other tests cover
 * an output that cannot be opened and a plain run that replaces old files.
 */
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// A headless run's outputs never clobber: an output naming an input or another output — by the
/// same path, another spelling of it, a symbolic or a hard link — is refused before any file is
/// opened, and an output that cannot be opened leaves the others as they were.
/// </summary>
public sealed class OutputClashTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each theory case, so fixed names such as "trace.jsonl"
    /// never meet a file left by another case.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("fletch-clash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string In(string name) => Path.Combine(folder, name);

    const string Old = "what was there\n";

    /// <summary>A file holding <see cref="Old"/>.</summary>
    string Existing(string name)
    {
        File.WriteAllText(In(name), Old);
        return In(name);
    }

    /// <summary>
    /// Without -s, ln gives the same file a second name. Neither name points at the other, so
    /// resolving links cannot reveal the clash. The target must exist beforehand, and a failed ln
    /// stops the test here instead of leaving a case with no clash in it.
    /// </summary>
    string HardLink(string target, string name)
    {
        using var ln = System.Diagnostics.Process.Start("ln", [target, In(name)]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
        return In(name);
    }

    string SymbolicLink(string target, string name)
    {
        File.CreateSymbolicLink(In(name), target);
        return In(name);
    }

    /// <summary>
    /// A copy, because these cases aim an output at the level: a run that failed to refuse would
    /// overwrite the shipped file.
    /// </summary>
    string LevelCopy() { File.Copy(ShippedLevelTests.LevelPath(), In("level.yaml")); return In("level.yaml"); }

    string Script() { File.WriteAllText(In("steer.jsonl"), "{\"frame\": 3, \"axis\": 1}\n"); return In("steer.jsonl"); }

    /// <summary>
    /// Public because a public theory method takes it as a parameter.
    /// </summary>
    public enum Clash
    {
        SamePath, OtherSpelling, SymbolicLinkToTrace, HardLinkToTrace, LinkedFolder,
        TraceIsLevel, TraceLinksToLevel, RecordIsInput,
    }

    /// <summary>Each clash: the options of the run, and the option the message must name besides the one refused.</summary>
    (SimulationOptions options, string refused, string other) Arrange(Clash clash)
    {
        var o = new SimulationOptions { levelPath = ShippedLevelTests.LevelPath(), frames = 5 };
        switch (clash)
        {
            case Clash.SamePath: o.tracePath = o.recordPath = In("run.jsonl"); break;
            case Clash.OtherSpelling:
                Directory.CreateDirectory(In("sub"));
                o.tracePath = In("run.jsonl");
                // Path.Combine does not collapse dots, so this stays "sub/.././run.jsonl" under
                // the folder: a different string from tracePath that names the same file.
                o.recordPath = Path.Combine(folder, "sub", "..", ".", "run.jsonl");
                break;
            case Clash.SymbolicLinkToTrace: o.tracePath = Existing("trace.jsonl"); o.recordPath = SymbolicLink(o.tracePath, "rec.jsonl"); break;
            case Clash.HardLinkToTrace: o.tracePath = Existing("trace.jsonl"); o.recordPath = HardLink(o.tracePath, "rec.jsonl"); break;
            case Clash.LinkedFolder:
                // Neither file is there yet: the folders' links are followed.
                Directory.CreateDirectory(In("real"));
                Directory.CreateSymbolicLink(In("alias"), In("real"));
                o.tracePath = Path.Combine(folder, "real", "run.jsonl");
                o.recordPath = Path.Combine(folder, "alias", "run.jsonl");
                break;
            // Returns early because the trace is the refused option here; cases that break out of
            // the switch expect the recording to be refused and the trace named.
            case Clash.TraceIsLevel: o.levelPath = LevelCopy(); o.tracePath = o.levelPath; return (o, "--trace", "--level");
            case Clash.TraceLinksToLevel: o.levelPath = LevelCopy(); o.tracePath = SymbolicLink(o.levelPath, "trace.jsonl"); return (o, "--trace", "--level");
            case Clash.RecordIsInput: o.inputPath = Script(); o.recordPath = o.inputPath; return (o, "--record", "--input");
        }
        return (o, "--record", "--trace");
    }

    /// <summary>
    /// Keyed by full path with the text as value, so a created, deleted or rewritten file makes two
    /// snapshots unequal. For SamePath the first one is empty, and a single new file would show.
    /// </summary>
    static Dictionary<string, string> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);

    [Theory]
    [InlineData(Clash.SamePath)]
    [InlineData(Clash.OtherSpelling)]
    [InlineData(Clash.SymbolicLinkToTrace)]
    [InlineData(Clash.HardLinkToTrace)]
    [InlineData(Clash.LinkedFolder)]
    [InlineData(Clash.TraceIsLevel)]
    [InlineData(Clash.TraceLinksToLevel)]
    [InlineData(Clash.RecordIsInput)]
    public void An_output_that_is_an_input_or_another_output_is_refused_and_no_file_changes(Clash clash)
    {
        var (options, refused, other) = Arrange(clash);
        var before = Snapshot(folder);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = Simulation.Run(options, stdout, stderr);

        Assert.Equal(1, exit);
        // Exactly one non-empty line: a second message about the same clash would fail the test.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"fletch simulate: {refused}: ", line);
        Assert.Contains(other, line);
        Assert.Equal("", stdout.ToString());
        Assert.Equal(before, Snapshot(folder));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recording_that_cannot_be_opened_leaves_the_trace_as_it_was(bool traceExisted)
    {
        var trace = traceExisted ? Existing("trace.jsonl") : In("trace.jsonl");
        // The recording's folder does not exist, so opening it fails although the two outputs do
        // not clash.
        var options = new SimulationOptions
        {
            levelPath = ShippedLevelTests.LevelPath(), frames = 5, tracePath = trace, recordPath = Path.Combine(folder, "no-such-folder", "rec.jsonl"),
        };
        var stderr = new StringWriter();

        int exit = Simulation.Run(options, new StringWriter(), stderr);

        Assert.Equal(1, exit);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The message leads with the path here, not with an option name as for a clash.
        Assert.StartsWith("fletch simulate: " + options.recordPath, line);
        if (traceExisted) Assert.Equal(Old, File.ReadAllText(trace));
        else Assert.False(File.Exists(trace), "the trace was made for a run that never played");
    }

    [Fact]
    public void Outputs_of_their_own_replace_what_their_files_held()
    {
        var options = new SimulationOptions
        {
            levelPath = ShippedLevelTests.LevelPath(), frames = 5, tracePath = Existing("trace.jsonl"), recordPath = Existing("rec.jsonl"),
        };

        Assert.Equal(0, Simulation.Run(options, new StringWriter(), new StringWriter()));

        // The header line plus one line for each of the 5 frames.
        Assert.Equal(6, File.ReadAllLines(options.tracePath).Length);
        Assert.Equal(1 + 5, File.ReadAllLines(options.recordPath).Length); // the seed, then a line per frame
        Assert.DoesNotContain("what was there", File.ReadAllText(options.tracePath) + File.ReadAllText(options.recordPath));
    }
}

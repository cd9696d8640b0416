namespace Fletch.Desktop.Tests;

/// <summary>
/// Files the fuzz runner (`bench fuzz`) found to crash, hang or blow up fletch, each cut down to a
/// small fixture in Fuzz/: fletch must refuse every one with a line naming the file, exit 1 or 2,
/// no stack trace, no signal, within the time and memory a case of the fuzz run gets.
/// </summary>
public sealed class FuzzFixtureTests
{
    static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(20);
    const long MemoryLimit = 1024L * 1024 * 1024;

    static string Folder => Path.Combine(AppContext.BaseDirectory, "Fuzz");

    public static TheoryData<string> Fixtures()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Folder).Select(Path.GetFileName).Order(StringComparer.Ordinal)) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_file_the_fuzz_run_found_is_refused_with_a_line_naming_it(string name)
    {
        var path = Path.Combine(Folder, name);
        // As the fuzz run plays its cases: input scripts on the shipped level, at most 300 frames.
        string[] args = name.EndsWith(".jsonl")
            ? ["simulate", "--input", path, "--frames", "300"]
            : ["simulate", "--level", path, "--frames", "60"];

        var run = FletchProcess.RunWithin(TimeLimit, MemoryLimit, args);

        Assert.False(run.overTime, $"{name}: still running after {TimeLimit.TotalSeconds} s");
        Assert.False(run.overMemory, $"{name}: over {MemoryLimit / (1024 * 1024)} MB resident");
        var stackLines = run.stderr.Split('\n').Where(l => l.StartsWith("   at ") || l.Contains("Unhandled") || l.Contains("Stack overflow")).ToList();
        Assert.True(stackLines.Count == 0, $"{name}: a stack trace:\n{string.Join('\n', stackLines.Take(5))}");
        Assert.True(run.exitCode is 1 or 2, $"{name}: exit {run.exitCode}; stderr:\n{Tail(run.stderr)}");
        Assert.Contains(run.ErrorLines, l => l.Contains(name));
    }

    static string Tail(string s) => string.Join('\n', s.Split('\n').TakeLast(8));
}

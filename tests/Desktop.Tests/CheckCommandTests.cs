using System.Text.Json;
using Fletch.Desktop.Cli;
using Fletch.Engine.Level;

namespace Fletch.Desktop.Tests;

/// <summary>
/// `fletch check` reports every error of each level file it is given, with its line, and a
/// summary line per file; the window and `simulate` print the same list for a broken level.
/// The broken levels are copies of the shipped one, edited in a temporary folder.
/// </summary>
[Collection(nameof(InProcessScenes))]
public sealed class CheckCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-check-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Edits of the shipped level, each an error in an object of its own and in another stage of
    /// the loading: (text of the shipped level, its broken form, the text that marks the error's
    /// line, the error after "file:line: "). Each edit is made where its text first is.
    /// </summary>
    static readonly (string original, string broken, string at, string error)[] Breaks =
    {
        ("        horSpeed: 7", "        horSpeed: 70000", "horSpeed: 70000", "Runner: PlayerMovement.horSpeed: must be 1000 or less, got 70000"),
        ("call: Next }", "call: Nextx }", "call: Nextx }", "UI/Success/Next: UIButton.call: UIManager on 'UI' has no operation 'Nextx' (did you mean 'Next'?)"),
        ("        yearDis: 25\n", "        yearDis: 25\n        yearDiss: 3\n", "yearDiss: 3", "GameManager: YearHandler.yearDiss: unknown field 'yearDiss' (did you mean 'yearDis'?)"),
        // A key written twice once stopped the whole file at the parser.
        ("coinObj: \"@Coin\" }", "coinObj: \"@Coin\", coinObj: \"@Coin\" }", "coinObj: \"@Coin\", coinObj", "Coins: CoinPool.coinObj: duplicate key 'coinObj' (first on line {line})"),
    };

    static string ShippedText() => File.ReadAllText(new LevelPaths().DefaultLevel());

    string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>The shipped level with every break of <see cref="Breaks"/>, and the error lines it must give, in file order.</summary>
    (string path, string[] errors) BrokenLevel()
    {
        var text = ShippedText();
        foreach (var b in Breaks)
        {
            int at = text.IndexOf(b.original, StringComparison.Ordinal); // the first, such as the success screen's "Next"
            Assert.True(at >= 0, $"'{b.original}' is not in the shipped level");
            text = text[..at] + b.broken + text[(at + b.original.Length)..];
        }
        var path = Write("broken.yaml", text);
        var lines = text.Split('\n');
        var errors = Breaks
            .Select(b => (line: Array.FindIndex(lines, l => l.Contains(b.at)) + 1, b.error))
            .OrderBy(e => e.line)
            .Select(e => $"{path}:{e.line}: {e.error.Replace("{line}", e.line.ToString())}")
            .ToArray();
        return (path, errors);
    }

    static (int exit, string[] stdout, string[] stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = new FletchCommandLine(stdout, stderr).Run(args);
        return (exit, Lines(stdout.ToString()), Lines(stderr.ToString()));
    }

    static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The commands that load a level, and whether they print its errors on standard output (check) or standard error.</summary>
    public static TheoryData<string, string[], bool> Loaders => new()
    {
        { "check", ["check", "{level}"], true },
        { "simulate", ["simulate", "--level", "{level}", "--frames", "1"], false },
        { "window", ["--level", "{level}", "--frames", "1"], false },
    };

    [Theory]
    [MemberData(nameof(Loaders))]
    public void Independent_errors_in_different_objects_are_all_reported_with_their_lines(string command, string[] args, bool onStdout)
    {
        var (path, errors) = BrokenLevel();

        var (exit, stdout, stderr) = Run(args.Select(a => a.Replace("{level}", path)).ToArray());

        Assert.Equal(2, exit);
        var printed = onStdout ? stdout : stderr.Where(l => !l.StartsWith("info:", StringComparison.Ordinal)).ToArray();
        var expected = onStdout ? errors.Append($"{path}: {errors.Length} errors").ToArray() : errors;
        Assert.True(expected.SequenceEqual(printed), $"{command} printed:\n{string.Join("\n", printed)}");
    }

    /// <summary>check on several files: their names ({clean}, {missing}, {folder}, {default}) and the whole standard output.</summary>
    public static TheoryData<string, string[], int, string[]> Files => new()
    {
        { "the shipped level by default", [], 0, ["{default}: ok"] },
        { "a clean copy", ["{clean}"], 0, ["{clean}: ok"] },
        { "a file that is not there", ["{missing}"], 2, ["{missing}: file not found", "{missing}: 1 error"] },
        {
            "a clean one among ones that cannot be read",
            ["{missing}", "{clean}", "{folder}"], 2,
            ["{missing}: file not found", "{missing}: 1 error", "{clean}: ok", "{folder}: is a folder, not a level file", "{folder}: 1 error"]
        },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_file_ends_with_its_summary_line_and_the_exit_says_whether_all_are_clean(string what, string[] files, int exit, string[] expected)
    {
        var names = new Dictionary<string, string>
        {
            ["{clean}"] = Write("clean.yaml", ShippedText()),
            ["{missing}"] = Path.Combine(folder, "no-such-level.yaml"),
            ["{folder}"] = Directory.CreateDirectory(Path.Combine(folder, "levels")).FullName,
            ["{default}"] = new LevelPaths().DefaultLevel(),
        };
        string Named(string s) => names.Aggregate(s, (text, n) => text.Replace(n.Key, n.Value));

        var run = Run(files.Select(Named).Prepend("check").ToArray());

        Assert.True(exit == run.exit, $"{what}: exit {run.exit}");
        Assert.Equal(expected.Select(Named), run.stdout);
        Assert.Empty(run.stderr);
    }

    [Fact]
    public void A_file_past_the_error_budget_shows_the_first_thousand_and_counts_them_all()
    {
        var path = Write("many.yaml", "scene:\n" + string.Concat(Enumerable.Range(0, 1500).Select(i => $"  - {{ name: o{i}, colour: red }}\n")));

        var (exit, stdout, _) = Run("check", path);

        Assert.Equal(2, exit);
        Assert.Equal(LevelLimits.MaxErrors + 2, stdout.Length);
        Assert.Equal($"{path}: 500 more errors after these are left out (a level file reports its first 1,000)", stdout[^2]);
        Assert.Equal($"{path}: 1,500 errors", stdout[^1]);
    }

    [Fact]
    public void Json_lists_the_errors_of_every_file_with_their_parts_and_nothing_else()
    {
        var (broken, errors) = BrokenLevel();
        var missing = Path.Combine(folder, "no-such-level.yaml");
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        int exit = new FletchCommandLine(stdout, stderr).Run(["check", "--json", broken, missing]);

        Assert.Equal(2, exit);
        Assert.Equal("", stderr.ToString());
        using var json = JsonDocument.Parse(stdout.ToString()); // anything beside the list fails here
        var listed = json.RootElement.EnumerateArray().Select(e =>
        {
            Assert.Equal(["file", "line", "object", "component", "field", "message"], e.EnumerateObject().Select(p => p.Name));
            return new LevelError(e.GetProperty("file").GetString(), e.GetProperty("line").GetInt32(), e.GetProperty("object").GetString(),
                e.GetProperty("component").GetString(), e.GetProperty("field").GetString(), e.GetProperty("message").GetString());
        }).ToList();
        Assert.Equal(errors.Append($"{missing}: file not found"), listed.Select(e => e.ToString()));
        var button = Assert.Single(listed, e => e.component == "UIButton");
        Assert.Equal(("UI/Success/Next", "call", "UIManager on 'UI' has no operation 'Nextx' (did you mean 'Next'?)"), (button.objectPath, button.field, button.message));
        Assert.Equal((0, "", "file not found"), (listed[^1].line, listed[^1].objectPath, listed[^1].message));

        var clean = Run("check", "--json", Write("clean.yaml", ShippedText()));
        Assert.Equal(0, clean.exit);
        Assert.Equal(["[]"], clean.stdout);
    }
}

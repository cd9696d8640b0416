namespace Fletch.Desktop.Tests;

/// <summary>
/// What the built executable prints on standard error as it plays: a player's console shows
/// warnings and errors only, and `--verbose` adds the information lines (the seed in use, the
/// publisher set-up). The window runs need an X display (xvfb-run).
/// </summary>
public sealed class ConsoleLinesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-console-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    const string Publisher = "info: publisher SDK: not part of this build, set-up skipped";

    public static TheoryData<bool, bool, string[]> Runs => new()
    {
        // window?, --verbose, the information lines expected with it (the start of each)
        { true, false, [] },
        { true, true, [Publisher, "info: seed 3", "info: renderer: "] },
        { false, false, [] },
        { false, true, [Publisher] },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public void Information_lines_show_only_with_verbose_and_warnings_always(bool window, bool verbose, string[] information)
    {
        Skip.If(window && !HasDisplay, "needs an X display; run the tests under xvfb-run");
        // A broken settings file is a warning in the window; a headless run reads no settings.
        var config = Path.Combine(folder, "config");
        Directory.CreateDirectory(Path.Combine(config, "fletch"));
        File.WriteAllText(Path.Combine(config, "fletch", "settings.json"), "{ \"masterVolume\": ");
        string[] args = window ? ["--seed", "3", "--frames", "20"] : ["simulate", "--seed", "3", "--frames", "20"];
        if (verbose) args = [.. args, "--verbose"];

        var run = FletchProcess.RunWith(new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config }, args);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var shown = Array.FindAll(run.ErrorLines, l => l.StartsWith("info:", StringComparison.Ordinal));
        Assert.True(information.Length == shown.Length && information.Zip(shown).All(p => p.Second.StartsWith(p.First, StringComparison.Ordinal)),
            $"expected lines starting {string.Join(" | ", information)}, got:\n{string.Join('\n', shown)}");
        var warnings = Array.FindAll(run.ErrorLines, l => l.StartsWith("warning:", StringComparison.Ordinal) && l != FletchProcess.NoSoundWarning);
        if (window) Assert.StartsWith("warning: settings file " + Path.Combine(config, "fletch", "settings.json") + " could not be read", Assert.Single(warnings));
        else Assert.Empty(warnings);
        // Nothing else: every line is a warning or, with --verbose, an information line.
        Assert.All(run.ErrorLines, l => Assert.True(l.StartsWith("warning: ", StringComparison.Ordinal) || l.StartsWith("info: ", StringComparison.Ordinal), l));
        if (!window) Assert.Equal(20, System.Text.Json.JsonDocument.Parse(run.stdout).RootElement.GetProperty("frames").GetInt32());
    }
}

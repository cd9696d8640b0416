/*
 * Runs the built executable on a settings file in a temporary folder, then checks its output and
 * what it left on disk. One theory runs the `settings` command with a missing, a readable and a
 * cut-off file; the other opens the window for 20 frames and reads the mute state from the trace.
 * xUnit creates the class anew for each case, so every case has its own folder, deleted in
 * Dispose. Both theories compare the file's text afterwards, because neither run may rewrite it.
 */
using Fletch.Game.Shell;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The player's settings file through the built executable, with XDG_CONFIG_HOME pointed at the
/// test's folder: `fletch settings` prints where the file is, whether it could be used, and the
/// values; the window takes its mute from it, and `--mute` mutes the one run.
/// </summary>
public sealed class SettingsCommandTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string SettingsPath => Path.Combine(folder, "fletch", SettingsStore.FileName);

    /// <summary>
    /// Hides System.Environment inside this class, so reading a real environment variable needs the
    /// full name.
    /// </summary>
    Dictionary<string, string> Environment => new() { ["XDG_CONFIG_HOME"] = folder };

    /// <summary>
    /// Each row holds the file's text (null for no file), the state line and some of the value
    /// lines. The second row also shows that the unknown "someday" is tolerated and that the
    /// omitted showFrameRate falls back to false.
    /// </summary>
    public static TheoryData<string, string, string[]> Files => new()
    {
        { null, "state: missing (the defaults)", ["masterVolume: 1", "muted: false", "frameRate: 30", "antiAliasing: automatic", "watchLevel: false"] },
        {
            "{ \"masterVolume\": 0.5, \"muted\": true, \"frameRate\": 60, \"antiAliasing\": \"off\", \"watchLevel\": true, \"someday\": 1 }", "state: loaded",
            ["masterVolume: 0.5", "muted: true", "frameRate: 60", "antiAliasing: off", "showFrameRate: false", "watchLevel: true"]
        },
        { "{ \"masterVolume\": ", "state: unreadable (the defaults; the file is left as it is)", ["masterVolume: 1", "muted: false"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Fletch_settings_prints_the_file_its_state_and_the_values(string content, string state, string[] values)
    {
        if (content != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
            File.WriteAllText(SettingsPath, content);
        }

        var run = FletchProcess.RunWith(Environment, "settings");

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var lines = run.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("file: " + SettingsPath, lines[0]);
        Assert.Equal(state, lines[1]);
        // The file and state lines plus ten more; a setting that adds a printed line changes this
        // count.
        Assert.Equal(12, lines.Length);
        foreach (var v in values) Assert.Contains(v, lines);
        // Without a file the command must not even create its folder.
        if (content == null) Assert.False(Directory.Exists(Path.GetDirectoryName(SettingsPath)));
        else Assert.Equal(content, File.ReadAllText(SettingsPath));
        // An unreadable file is only a warning: the exit code checked above is still 0.
        if (state.StartsWith("state: unreadable", StringComparison.Ordinal))
        {
            var warning = Assert.Single(run.ErrorLines);
            Assert.StartsWith("warning: settings file " + SettingsPath, warning);
        }
        else Assert.Empty(run.ErrorLines);
    }

    /// <summary>
    /// The file alone mutes, the option wins over a file that says false, and with neither the
    /// sound stays on.
    /// </summary>
    public static TheoryData<bool, bool> Mutes => new()
    {
        { true, false },
        { false, true },
        { false, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Mutes))]
    public void The_window_starts_muted_as_the_file_says_or_as_mute_asks_for_the_run_only(bool fileMuted, bool muteOption)
    {
        Skip.IfNot(!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        Skip.IfNot(AlsaHome.HasAlsa, "needs libasound (.ci/run installs it)");
        Directory.CreateDirectory(Path.GetDirectoryName(SettingsPath)!);
        // Doubled braces print as single ones, and the bool is spelled out because C# would write
        // "True", which is not JSON.
        string content = $"{{ \"muted\": {(fileMuted ? "true" : "false")}, \"effectsVolume\": 0.5 }}";
        File.WriteAllText(SettingsPath, content);
        var trace = Path.Combine(folder, "trace.jsonl");
        var environment = new Dictionary<string, string>(AlsaHome.Environment(device: false, folder)) { ["XDG_CONFIG_HOME"] = folder };
        string[] args = ["--autoplay", "--frames", "20", "--trace", trace, .. muteOption ? (string[])["--mute"] : []];

        var run = FletchProcess.RunWith(environment, args);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        bool muted = fileMuted || muteOption;
        // Skips the trace's first line, then expects the same mute state on every later one, so it
        // must hold from the start.
        Assert.All(File.ReadAllLines(trace)[1..], l => Assert.Equal(muted, l.Contains("\"muted\":true")));
        // --mute is for this run: the file is not rewritten.
        Assert.Equal(content, File.ReadAllText(SettingsPath));
    }
}

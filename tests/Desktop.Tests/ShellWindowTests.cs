using System.Diagnostics;
using System.Globalization;
using Fletch.Desktop.Shell;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The shell in the built executable's window. Without input the start screen holds the level
/// (every frame after the first is traced as paused), unless the bot plays or --no-start is given.
/// Escape and a lost focus pause a player's run; a setting changed on the settings screen is in
/// the settings file when the game has closed. Keys and focus go through xdotool.
/// </summary>
// Key presses and the focus go to the focused window, so these run alone, with the screenshot key's tests.
[Collection(nameof(ScreenshotKeyTests))]
public sealed class ShellWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-shell-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string[], int> Starts => new()
    {
        { "a player's window waits on its start screen", [], 29 },
        { "--no-start plays at once", ["--no-start"], 0 },
        { "the bot plays at once", ["--autoplay"], 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Starts))]
    public void The_start_screen_holds_every_frame_after_the_first_until_the_player_starts(string what, string[] options, int paused)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        var trace = Path.Combine(folder, "trace.jsonl");
        var run = FletchProcess.Run(false, ["--frames", "30", "--trace", trace, .. options]);
        Assert.True(run.exitCode == 0, run.stderr);
        var frames = File.ReadAllLines(trace).Skip(1).ToList();
        Assert.Equal(30, frames.Count);
        Assert.True(paused == frames.Count(l => l.Contains("\"paused\":true")), what);
        Assert.DoesNotContain("\"paused\"", frames[0]);
    }

    public static TheoryData<string, string> Pausers => new()
    {
        { "Escape", "key Escape" },
        { "the focus going to another window", "windowfocus {root}" },
    };

    [SkippableTheory]
    [MemberData(nameof(Pausers))]
    public void A_players_run_pauses_and_stays_paused_until_resumed(string what, string pause)
    {
        ScreenshotKeyTests.SkipWithoutDisplay();
        var trace = Path.Combine(folder, "trace.jsonl");
        var (exit, errors, _) = Play(["--no-start", "--trace", trace], window =>
            $"sleep 0.5 {pause.Replace("{root}", RootWindow())} sleep 1");
        Assert.True(exit == 0, errors);
        var frames = File.ReadAllLines(trace).Skip(1).ToList();
        int first = frames.FindIndex(l => l.Contains("\"paused\":true"));
        Assert.True(first > 0, $"{what} did not pause the run");
        // Once paused, every later frame is paused: a focus coming back does not resume by itself.
        Assert.All(frames.Skip(first), l => Assert.Contains("\"paused\":true", l));
        Assert.True(frames.Count - first >= 10, $"only {frames.Count - first} paused frames");
    }

    [SkippableFact]
    public void A_setting_changed_on_the_settings_screen_is_saved_for_the_next_start()
    {
        ScreenshotKeyTests.SkipWithoutDisplay();
        var settingsButton = new ShellLayout(540, 960).PauseButton(2);
        string x = ((int)(settingsButton.X + settingsButton.Width / 2)).ToString(CultureInfo.InvariantCulture);
        string y = ((int)(settingsButton.Y + settingsButton.Height / 2)).ToString(CultureInfo.InvariantCulture);
        // Pause, the Settings button, then master volume one step down and the steering one step up.
        var (exit, errors, config) = Play(["--no-start"], window =>
            $"sleep 0.5 key Escape sleep 0.5 mousemove --window {window} {x} {y} click 1 sleep 0.5 key Left sleep 0.3 " +
            "key Down sleep 0.3 key Down sleep 0.3 key Down sleep 0.3 key Down sleep 0.3 key Right sleep 0.5");
        Assert.True(exit == 0, errors);

        var settings = FletchProcess.RunWith(new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = Path.GetDirectoryName(config) }, "settings");
        Assert.True(settings.exitCode == 0, settings.stderr);
        Assert.Contains("masterVolume: 0.9", settings.stdout);
        Assert.Contains("steeringSensitivity: 1.25", settings.stdout);
    }

    /// <summary>The root window's id, where the focus goes when no window has it.</summary>
    static string RootWindow() => ScreenshotKeyTests.XDoTool("search", "--maxdepth", "0", "--name", "").Trim().Split('\n')[0];

    /// <summary>
    /// Opens the game with its own config folder, runs one xdotool command line on its window
    /// (the window's id given), then closes the window. The exit code, the error lines, and the config folder.
    /// </summary>
    (int exit, string errors, string config) Play(string[] options, Func<string, string> xdotool)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        info.ArgumentList.Add(FletchProcess.ExecutablePath);
        foreach (var a in options) info.ArgumentList.Add(a);
        var config = FletchProcess.OwnConfig(info, folder);
        var errors = new List<string>();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        var outTask = process.StandardOutput.ReadToEndAsync();
        try
        {
            var window = ScreenshotKeyTests.FindVisibleWindow(process);
            Assert.True(window != null, "the window did not open: " + string.Join('\n', errors));
            ScreenshotKeyTests.XDoTool(xdotool(window).Split(' ', StringSplitOptions.RemoveEmptyEntries));
            WindowCloseRequest.Send(window);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "closing the window did not end the game");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        outTask.Wait();
        lock (errors) return (process.ExitCode, string.Join('\n', errors), config);
    }
}

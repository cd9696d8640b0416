using System.Diagnostics;
using System.Globalization;
using Fletch.Desktop.Rendering;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The mute controls in the built executable's window: M, and a click on the speaker icon,
/// pressed through xdotool, each twice; the trace shows the frames played muted, and the
/// recording shows whether the click reached the game; each toggle is the player's change, saved
/// in the settings file. Needs an X display and xdotool.
/// </summary>
// Key presses go to the focused window, so these run alone, with the screenshot key's tests.
[Collection(nameof(ScreenshotKeyTests))]
public sealed class SoundControlTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-mute-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string[]> Toggles => new()
    {
        { "M", ["key", "m"] },
        // The pointer is on the icon before either press.
        { "a click on the speaker icon", ["click", "1"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Toggles))]
    public void Pressed_twice_the_control_mutes_then_unmutes_and_the_trace_shows_the_muted_frames(string what, string[] toggle)
    {
        ScreenshotKeyTests.SkipWithoutDisplay();
        var captures = Directory.CreateDirectory(Path.Combine(folder, "captures")).FullName;
        var trace = Path.Combine(folder, "trace.jsonl");
        var recording = Path.Combine(folder, "input.jsonl");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in (string[])[FletchProcess.ExecutablePath, "--no-start", "--captures", captures, "--trace", trace, "--record", recording])
            info.ArgumentList.Add(a);
        foreach (var (name, value) in AlsaHome.Environment(device: false, folder))
        {
            if (value == null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        var settings = Path.Combine(FletchProcess.OwnConfig(info, folder), "settings.json");
        var icon = SpeakerIcon.Area(540, 960);
        var x = ((int)(icon.X + icon.Width / 2)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)(icon.Y + icon.Height / 2)).ToString(CultureInfo.InvariantCulture);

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
            // Each press is followed by two C's, each waited for: the press has been taken by the second one's picture.
            ScreenshotKeyTests.XDoTool(["mousemove", "--window", window, x, y, .. toggle, "key", "c"]);
            Assert.True(ScreenshotKeyTests.WaitForPictures(process, captures, 1), $"no picture after the first {what}");
            ScreenshotKeyTests.XDoTool("key", "c");
            Assert.True(ScreenshotKeyTests.WaitForPictures(process, captures, 2), "no second picture");
            // A click reaches the game a poll after the window's own events, so it may come a frame
            // after the first C: by the second C's picture it has surely been taken and saved.
            Assert.Contains("\"muted\": true", File.ReadAllText(settings));
            ScreenshotKeyTests.XDoTool([.. toggle, "key", "c"]);
            Assert.True(ScreenshotKeyTests.WaitForPictures(process, captures, 3), $"no picture after the second {what}");
            ScreenshotKeyTests.XDoTool("key", "c");
            Assert.True(ScreenshotKeyTests.WaitForPictures(process, captures, 4), "no fourth picture");

            WindowCloseRequest.Send(window);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "closing the window did not end the game");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        outTask.Wait();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {string.Join('\n', errors)}");

        // Frame by frame: sound on, then muted, then on again.
        var muted = File.ReadLines(trace).Skip(1).Select(l => l.Contains("\"muted\":true")).ToList();
        var runs = muted.Where((m, i) => i == 0 || m != muted[i - 1]).ToList();
        Assert.Equal([false, true, false], runs);
        Assert.Contains("\"muted\": false", File.ReadAllText(settings));
        // The clicks went to the icon, none to the game.
        Assert.DoesNotContain(File.ReadLines(recording), l => l.Contains("\"click\""));
    }
}

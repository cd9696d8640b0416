using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Keys and clicks in the built executable's window: a small level with the screenshot key, the
/// C key (and Space, and a click, before it) pressed through xdotool, the picture looked for in
/// the captures folder. Needs an X display (xvfb-run) and xdotool; skipped without them.
/// </summary>
// Key presses go to the focused window, so these run alone, with no other game window open.
[CollectionDefinition(nameof(ScreenshotKeyTests), DisableParallelization = true)]
[Collection(nameof(ScreenshotKeyTests))]
public sealed class ScreenshotKeyTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-capture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    // An orange wall filling the view, so a picture of the drawn frame is orange throughout.
    const string Level = """
        environment:
          background: "#202020"
        assets:
          meshes:
            wall:
              parts:
                - { shape: box, size: [40, 40, 0.2], color: "#ff8000" }
          materials:
            plain: { shader: unlit, color: "#ffffff" }
        scene:
          - name: Cam
            position: [0, 0, -8]
            components:
              - { type: Camera, fieldOfView: 60 }
          - name: Wall
            components:
              - { type: MeshFilter, mesh: wall }
              - { type: MeshRenderer, sharedMaterials: [plain] }
          - name: ScreenshotKey
            components:
              - { type: CapScreenShot }
        """;

    static readonly Regex CaptureName = new(@"^540X960 \d+\.png$");

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pressing_C_saves_the_drawn_frame_named_by_size_and_time(bool withOption)
    {
        SkipWithoutDisplay();
        var captures = Directory.CreateDirectory(Path.Combine(folder, "captures")).FullName;
        // Without --captures the pictures go to the folder the game was started in.
        var workDir = withOption ? folder : captures;
        string[] extra = withOption ? ["--captures", captures] : [];

        var run = RunPressingC(workDir, extra, () => Directory.GetFiles(captures, "*.png").Length > 0);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var shots = Directory.GetFiles(captures, "*.png");
        Assert.NotEmpty(shots);
        foreach (var shot in shots)
        {
            Assert.Matches(CaptureName, Path.GetFileName(shot));
            var image = PngImage.Read(shot);
            Assert.Equal((540, 960), (image.width, image.height));
            Assert.True(IsOrange(image[image.width / 2, image.height / 2]), $"{Path.GetFileName(shot)} does not show the frame");
        }
        Assert.Empty(Directory.GetFiles(folder, "*.png")); // nothing beside the chosen folder
    }

    [SkippableFact]
    public void A_missing_captures_folder_is_one_error_line_at_the_press_and_the_game_goes_on()
    {
        SkipWithoutDisplay();
        var missing = Path.Combine(folder, "no-such-folder");

        var run = RunPressingC(folder, ["--captures", missing], () => false, stopAtFirstError: true);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var error = Assert.Single(run.ErrorLines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.Matches(new Regex(@"'.*540X960 \d+\.png'"), error);
        Assert.Contains($"'{missing}'", error);
        Assert.DoesNotContain("Exception", run.stderr);
        Assert.False(Directory.Exists(missing));
    }

    /// <summary>
    /// Input sent to the window ahead of a C: once the C's picture is saved, the game has taken
    /// the keys sent before it and was still running. The recording tells what reached the game.
    /// </summary>
    public static TheoryData<string, string[], string> InputBeforeC => new()
    {
        // Neither Escape (which pauses) nor any other key ends the game; only closing the window does.
        { "Space", ["key", "space"], @"""keys"":\[[^\]]*""Space""" },
        // xdotool presses and releases within microseconds, so both fall between two frames.
        { "a quick click", ["click", "1"], @"""click"":\[100,760\]" },
    };

    [SkippableTheory]
    [MemberData(nameof(InputBeforeC))]
    public void Input_between_two_frames_reaches_the_game_and_only_closing_the_window_ends_it(string what, string[] input, string recorded)
    {
        SkipWithoutDisplay();
        var level = Path.Combine(folder, "screenshot-key.yaml");
        File.WriteAllText(level, Level);
        var captures = Directory.CreateDirectory(Path.Combine(folder, "captures")).FullName;
        var recording = Path.Combine(folder, "input.jsonl");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in (string[])[FletchProcess.ExecutablePath, "--level", level, "--no-start", "--captures", captures, "--record", recording])
            info.ArgumentList.Add(a);
        FletchProcess.OwnConfig(info, folder);

        var errors = new List<string>();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        var outTask = process.StandardOutput.ReadToEndAsync();
        try
        {
            var window = FindVisibleWindow(process);
            Assert.True(window != null, "the window did not open: " + string.Join('\n', errors));
            // One xdotool run keeps the order: the pointer onto the window, the input, then C.
            XDoTool(["mousemove", "--window", window, "100", "200", .. input, "key", "c"]);
            Assert.True(WaitForPictures(process, captures, 1), process.HasExited ? $"the game ended before the C sent after {what}" : $"no picture of the C sent after {what}");
            // Button events reach the game a poll after the window's own events, a frame after
            // the C at the latest; a second C, sent once the first one's picture is there, comes
            // in a later frame than that.
            XDoTool("key", "c");
            Assert.True(WaitForPictures(process, captures, 2), "no picture of the second C");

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
        var lines = File.ReadAllLines(recording);
        Assert.True(lines.Any(l => Regex.IsMatch(l, recorded)), $"{what} is not in the recording:\n{string.Join('\n', lines.Where(l => l.Contains("keys") || l.Contains("click")))}");
    }

    internal static bool WaitForPictures(Process process, string captures, int count)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!process.HasExited && Directory.GetFiles(captures, "*.png").Length < count && DateTime.UtcNow < until) Thread.Sleep(50);
        return Directory.GetFiles(captures, "*.png").Length >= count;
    }

    internal static void SkipWithoutDisplay()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        Skip.IfNot(File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool"), "needs xdotool to press keys in the window");
    }

    static bool IsOrange((byte r, byte g, byte b) p) => p.r > 200 && p.g > 90 && p.g < 170 && p.b < 60;

    /// <summary>
    /// Runs the small level in the window for a few seconds and presses C in it, again every second
    /// until <paramref name="done"/> holds (or, with <paramref name="stopAtFirstError"/>, until an
    /// error line is printed); then waits for the window to close by itself.
    /// </summary>
    FletchProcess RunPressingC(string workDir, string[] extra, Func<bool> done, bool stopAtFirstError = false)
    {
        var level = Path.Combine(folder, "screenshot-key.yaml");
        File.WriteAllText(level, Level);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        info.ArgumentList.Add(FletchProcess.ExecutablePath);
        foreach (var a in (string[])["--level", level, "--no-start", "--frames", "240", .. extra]) info.ArgumentList.Add(a);
        FletchProcess.OwnConfig(info, folder);

        var errors = new List<string>();
        using var process = new Process { StartInfo = info };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginErrorReadLine();
        var outTask = process.StandardOutput.ReadToEndAsync();
        try
        {
            var window = FindWindow(process);
            var until = DateTime.UtcNow.AddSeconds(30);
            while (window != null && !process.HasExited && DateTime.UtcNow < until)
            {
                if (done()) break;
                lock (errors) if (stopAtFirstError && errors.Exists(l => l.StartsWith("error:", StringComparison.Ordinal))) break;
                XDoTool("key", "--window", window, "c");
                for (int i = 0; i < 10 && !process.HasExited && !done(); i++) Thread.Sleep(100);
            }
            if (!process.WaitForExit(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window did not close by itself");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        lock (errors) return new FletchProcess { exitCode = process.ExitCode, stdout = outTask.Result, stderr = string.Join('\n', errors) };
    }

    /// <summary>The id of the process's game window, once it is open; null if it closed first.</summary>
    static string FindWindow(Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!process.HasExited && DateTime.UtcNow < until)
        {
            var id = XDoTool("search", "--pid", process.Id.ToString(), "--name", "^Fletch$").Trim();
            if (id.Length > 0)
            {
                Thread.Sleep(500); // let the window take its first frames
                return id.Split('\n')[0];
            }
            Thread.Sleep(200);
        }
        return null;
    }

    /// <summary>The id of the process's game window once it is shown, so that input sent to it arrives; null if it closed first.</summary>
    internal static string FindVisibleWindow(Process process)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!process.HasExited && DateTime.UtcNow < until)
        {
            var id = XDoTool("search", "--onlyvisible", "--pid", process.Id.ToString(), "--name", "^Fletch$").Trim();
            if (id.Length > 0) return id.Split('\n')[0];
            Thread.Sleep(100);
        }
        return null;
    }

    internal static string XDoTool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return output;
    }
}

using System.Diagnostics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Hot reload in the built executable's window (`--watch`), on a copy of the shipped level: a
/// save that changes the runner's forward speed plays the level again at the new speed; a save
/// that does not load leaves the run going under a banner, with its first error on one console
/// line; the next good save takes the banner down and plays again. The saves come each in another
/// editor's way: renamed over the file, written in place, deleted and created. The trace shows the
/// speeds, the recording its restarts, a screenshot key's picture the banner.
/// </summary>
// The screenshot key goes to the focused window, so these run alone, with the other key tests.
[Collection(nameof(ScreenshotKeyTests))]
public sealed class WatchWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-watch-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The banner's red, at the window's top left corner.</summary>
    static bool IsBanner((byte r, byte g, byte b) p) => p.r is > 130 and < 170 && p.g < 40 && p.b < 50;

    [SkippableFact]
    public void A_save_plays_the_level_again_a_broken_one_keeps_the_run_under_a_banner_until_the_next_good_one()
    {
        ScreenshotKeyTests.SkipWithoutDisplay();
        var shipped = File.ReadAllText(new LevelPaths().DefaultLevel());
        Assert.Contains("verSpeed: 8\n", shipped);
        string Speed(string v) => shipped.Replace("verSpeed: 8\n", $"verSpeed: {v}\n");
        var level = Path.Combine(folder, "level1.yaml");
        File.WriteAllText(level, shipped);
        var trace = Path.Combine(folder, "trace.jsonl");
        var recording = Path.Combine(folder, "input.jsonl");
        var captures = Directory.CreateDirectory(Path.Combine(folder, "captures")).FullName;
        var end = Path.Combine(folder, "end.png");

        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var a in (string[])[FletchProcess.ExecutablePath, "--level", level, "--watch", "--no-start", "--seed", "3",
                     "--trace", trace, "--record", recording, "--captures", captures, "--screenshot", end])
            info.ArgumentList.Add(a);
        FletchProcess.OwnConfig(info, folder);
        var output = new List<string>();
        var errors = new List<string>();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errors) errors.Add(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool Printed(List<string> lines, string start, int count = 1)
        {
            var until = DateTime.UtcNow.AddSeconds(30);
            while (!process.HasExited && DateTime.UtcNow < until)
            {
                lock (lines) if (lines.Count(l => l.StartsWith(start, StringComparison.Ordinal)) >= count) return true;
                Thread.Sleep(20);
            }
            return false;
        }
        try
        {
            var window = ScreenshotKeyTests.FindVisibleWindow(process);
            Assert.True(window != null, "the window did not open: " + string.Join('\n', errors));
            Assert.True(Printed(output, "watching "), "the watch did not begin: " + string.Join('\n', errors));
            Thread.Sleep(1000);

            // Faster, written to a temporary file and renamed over the level.
            File.WriteAllText(level + ".tmp", Speed("24"));
            File.Move(level + ".tmp", level, overwrite: true);
            Assert.True(Printed(output, "reloaded "), "the first save was not reloaded");
            Thread.Sleep(1000);

            // Out of range, written in place: the run goes on, the banner shows the error.
            File.WriteAllText(level, Speed("20000"));
            Assert.True(Printed(errors, level + ":"), "no line for the save that does not load");
            Thread.Sleep(700);
            ScreenshotKeyTests.XDoTool("key", "--window", window, "c");
            Assert.True(ScreenshotKeyTests.WaitForPictures(process, captures, 1), "no picture of the banner");

            // Slower, deleted and created again.
            File.Delete(level);
            File.WriteAllText(level, Speed("16"));
            Assert.True(Printed(output, "reloaded ", 2), "the good save after the broken one was not reloaded");
            Thread.Sleep(1000);

            WindowCloseRequest.Send(window);
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)), "closing the window did not end the game");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {string.Join('\n', errors)}");

        // The console: the watch's lines, the broken save's first error, the recording's one warning.
        Assert.Equal(3, output.Count);
        Assert.All(output.Skip(1), l => Assert.Matches(new Regex("^reloaded " + Regex.Escape(level) + @" in \d+ ms$"), l));
        var problems = FletchProcess.ProblemLinesOf(string.Join('\n', errors));
        var error = Assert.Single(problems, l => l.StartsWith(level + ":", StringComparison.Ordinal));
        Assert.Contains(": Runner: PlayerMovement.verSpeed: must be 1000 or less, got 20000", error);
        Assert.Single(problems, l => l.StartsWith("warning: --record:", StringComparison.Ordinal));
        Assert.Equal(2, problems.Length);

        // The trace: three runs from the start at the three speeds, the broken save none of them;
        // the second one played on through it.
        var runs = Runs(trace);
        Assert.Equal(3, runs.Count);
        Assert.Equal([8f, 24f, 16f], runs.Select(r => MathF.Round(ForwardSpeed(r))));
        Assert.True(runs[1][^1].t > 1.6f, $"the run before the broken save stopped at {runs[1][^1].t} s");
        Assert.Equal(2, File.ReadLines(recording).Count(l => l.Contains("\"restart\":true")));

        // The banner while the file was broken, none after the good save.
        var shot = PngImage.Read(Assert.Single(Directory.GetFiles(captures, "*.png")));
        Assert.True(IsBanner(shot[4, 4]), $"no banner in the picture taken while the file was broken: {shot[4, 4]}");
        var after = PngImage.Read(end);
        Assert.False(IsBanner(after[4, 4]), "the banner stayed up after the good save");
    }

    /// <summary>The trace's frames split where the game clock starts again: one list of (t, z) per run from the level's start.</summary>
    static List<List<(float t, float z)>> Runs(string trace)
    {
        var runs = new List<List<(float t, float z)>>();
        float last = float.MaxValue;
        foreach (var line in File.ReadLines(trace).Skip(1))
        {
            using var doc = JsonDocument.Parse(line);
            var frame = doc.RootElement;
            float t = frame.GetProperty("t").GetSingle();
            if (t < last) runs.Add(new());
            last = t;
            runs[^1].Add((t, frame.GetProperty("z").GetSingle()));
        }
        return runs;
    }

    /// <summary>The runner's forward speed over the first third of a second of a run, before anything on the track can knock it back.</summary>
    static float ForwardSpeed(List<(float t, float z)> run)
    {
        var start = run.FindIndex(f => f.t > 0f);
        var stop = run.FindLastIndex(f => f.t <= 0.34f);
        Assert.True(stop > start, "the run is too short to tell its speed");
        return (run[stop].z - run[start].z) / (run[stop].t - run[start].t);
    }
}

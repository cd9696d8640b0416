using System.Text.Json;
using Fletch.Game.Feedback;
using Fletch.Game.Shell;

namespace Fletch.Desktop.Tests;

/// <summary>
/// The player's records through the built executable, on the shipped level with a short track (so
/// the bot reaches the success screen in well under a minute): the window writes records.json
/// with the run's figures and draws the progress bar and the run's summary; a headless run writes
/// nothing. XDG_CONFIG_HOME points at the test's own folder.
/// </summary>
public sealed class RecordsWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("fletch-records-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Config => Path.Combine(folder, "config");

    string RecordsPath => Path.Combine(Config, "fletch", RecordsStore.FileName);

    Dictionary<string, string> Environment =>
        new(AlsaHome.Environment(device: false, folder)) { ["XDG_CONFIG_HOME"] = Config };

    /// <summary>The shipped level with its platforms laid to z 120 and its obstacles to z 60: the end comes after about 20 seconds.</summary>
    string ShortLevel()
    {
        var shipped = Path.Combine(Path.GetDirectoryName(FletchProcess.ExecutablePath)!, "levels", "level1.yaml");
        var text = File.ReadAllText(shipped);
        const string platforms = "maxSpawnDis: 560\n            updateIntervalDis: 120", obstacles = "maxSpawnDis: 560\n            updateIntervalDis: 90";
        Assert.Contains(platforms, text);
        Assert.Contains(obstacles, text);
        var path = Path.Combine(folder, "short.yaml");
        File.WriteAllText(path, text.Replace(platforms, "maxSpawnDis: 120\n            updateIntervalDis: 120").Replace(obstacles, "maxSpawnDis: 60\n            updateIntervalDis: 90"));
        return path;
    }

    [SkippableFact]
    public void An_autoplay_run_to_the_success_screen_writes_the_runs_figures_and_shows_them()
    {
        Skip.IfNot(!string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "needs an X display; run the tests under xvfb-run");
        var trace = Path.Combine(folder, "trace.jsonl");
        var shot = Path.Combine(folder, "shot.png");

        // 30 frames a second at most: the success screen comes to rest by frame 1000 at the latest,
        // and its figures and bests are all in some two seconds later.
        var run = FletchProcess.RunWith(Environment, "--level", ShortLevel(), "--seed", "2", "--autoplay", "--frames", "1100",
            "--trace", trace, "--screenshot", shot);

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        var frames = File.ReadAllLines(trace)[1..].Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var completed = frames.Single(f => Events(f).Contains("levelCompleted"));
        var rested = frames.Single(f => Events(f).Contains("successShown"));
        double shownFor = frames[^1].GetProperty("t").GetDouble() - rested.GetProperty("t").GetDouble();
        Assert.True(shownFor > SuccessSequence.Seconds, $"the screenshot came {shownFor:0.00} s after the success screen rested, before its figures were all in");

        using var records = JsonDocument.Parse(File.ReadAllText(RecordsPath));
        var r = records.RootElement;
        Assert.Equal((long)Math.Round(completed.GetProperty("cash").GetDouble()), r.GetProperty("bestCash").GetInt64());
        Assert.Equal(completed.GetProperty("band").GetInt32(), r.GetProperty("bestDartBand").GetInt32());
        Assert.InRange(r.GetProperty("bestChestRows").GetInt32(), 0, 10); // the level lays ten rows
        bool anyNewBest = r.GetProperty("bestCash").GetInt64() > 0 || r.GetProperty("bestChestRows").GetInt32() > 0 || r.GetProperty("bestDartBand").GetInt32() > 0;

        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.width, image.height));
        // The progress bar, full, is a gold strip across the top, above the counter.
        Assert.True(Count(image, 0, image.width, 0, 24, IsGold) > 2000, "no full progress bar at the top");
        // Under the "Next" button (its bottom at y 580) the summary's figures are white over the
        // darkened screen, and a new best is in gold.
        Assert.True(Count(image, 40, 500, 600, 820, IsWhite) > 150, "no summary figures under the Next button");
        if (anyNewBest) Assert.True(Count(image, 40, 500, 600, 820, IsGold) > 150, "no \"New best!\" under the Next button");
        Assert.True(Count(image, 170, 370, 505, 575, IsButtonGreen) > 5000, "the Next button is covered");
    }

    [Fact]
    public void A_headless_run_to_the_end_writes_no_records()
    {
        var run = FletchProcess.RunWith(Environment, "simulate", "--level", ShortLevel(), "--seed", "1", "--autoplay", "--until-complete");

        Assert.True(run.exitCode == 0, $"exit {run.exitCode}: {run.stderr}");
        Assert.Contains("\"completed\": true", run.stdout);
        Assert.False(File.Exists(RecordsPath));
    }

    static List<string> Events(JsonElement frame) =>
        frame.GetProperty("events").EnumerateArray().Select(e => e.GetString()).ToList();

    static bool IsGold((byte r, byte g, byte b) p) => p.r > 230 && p.g > 180 && p.g < 235 && p.b < 110;

    static bool IsWhite((byte r, byte g, byte b) p) => p.r > 235 && p.g > 235 && p.b > 235;

    static bool IsButtonGreen((byte r, byte g, byte b) p) => p.g > 190 && p.r < 110 && p.b > 100 && p.b < 160;

    static int Count(PngImage image, int x0, int x1, int y0, int y1, Func<(byte, byte, byte), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(image[x, y])) n++;
        return n;
    }
}

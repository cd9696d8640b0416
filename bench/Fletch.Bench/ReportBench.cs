using Fletch.Game.Shell;

namespace Fletch.Bench;

/// <summary>
/// The performance figures the game is held to, from one run: each bench below runs as it does on
/// its own (its lines printed as they come), then a table gathers its key figures beside their
/// goals.
/// <list type="number">
/// <item>bot cost: warm frames per second with the bot and without it;</item>
/// <item>allocation: bytes per frame and frames that allocated, seeds 1 to 20, with the bot and without;</item>
/// <item>render: the busiest frames in a window (needs a display), against the raw replay of their
/// raylib calls and against figures measured of an older build (`--before-median`, `--before-p99`);</item>
/// <item>broadphase: its time for ten times the statics;</item>
/// <item>start-up: whole-process time of one headless level against a kept older build (`--baseline`).</item>
/// </list>
/// A part that cannot run (no display, no baseline) says so in the table; the exit code is 3 when a
/// figure misses its goal, 2 when a part failed.
/// </summary>
public sealed class ReportBench
{
    /// <summary>
    /// The busiest frames (380-500, seed 1, 540 × 960, llvmpipe) of the build before this work
    /// (c10de26), measured on this machine over 7 interleaved runs: its render bench could not
    /// replay the frames of today's game, so its figures are kept here.
    /// </summary>
    public const double BeforeMedian = 10.69, BeforeP99 = 15.29;

    // The goals.
    const double StartupRatioGoal = 0.35;
    const double BotFramesPerSecondGoal = 100_000;
    const double GameOverRawGoal = 0.95;
    const double BeforeOverNowGoal = 1.8;
    const double P99OverMedianGoal = 2.0;
    const double BroadphaseRatioGoal = 11.0;

    readonly TextWriter stdout, stderr;
    readonly List<(string figure, string value, string goal, bool? met)> rows = new();
    bool failed;

    public ReportBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string baseline, int startupRuns, double beforeMedian, double beforeP99, bool skipRender)
    {
        // The in-process parts first: the start-up part builds and publishes the game, and the
        // compilers it starts linger a while, which the frames-per-second figures would feel.
        BotCost();
        Allocation();
        if (skipRender) rows.Add(("render", "skipped (--no-render)", "", null));
        else Render(beforeMedian, beforeP99);
        Broadphase();
        Startup(baseline, startupRuns);

        stdout.WriteLine();
        stdout.WriteLine("report:");
        int width = rows.Max(r => r.figure.Length);
        int valueWidth = rows.Max(r => r.value.Length);
        foreach (var (figure, value, goal, met) in rows)
        {
            string mark = met switch { true => "met", false => "MISSED", null => "" };
            stdout.WriteLine($"  {figure.PadRight(width)}  {value.PadRight(valueWidth)}  {goal,-14} {mark}");
        }
        if (failed) return 2;
        return rows.Any(r => r.met == false) ? 3 : 0;
    }

    void Part(string name)
    {
        stdout.WriteLine();
        stdout.WriteLine($"== {name}");
    }

    void Startup(string baseline, int runs)
    {
        Part("start-up");
        if (baseline == null)
        {
            rows.Add(("whole-process time / the baseline's", "no --baseline given", $"≤ {StartupRatioGoal:0.00}", null));
            return;
        }
        var bench = new StartupBench(stdout, stderr);
        if (bench.Run(baseline, null, runs, StartupBench.DefaultArguments) != 0) { Failed("whole-process time / the baseline's"); return; }
        foreach (var (name, median, ratio) in bench.results.Skip(1))
            rows.Add(($"whole-process time / the baseline's ({name})", $"{ratio:0.00} ({median:0.000} s)", $"≤ {StartupRatioGoal:0.00}", ratio <= StartupRatioGoal));
    }

    void BotCost()
    {
        Part("bot cost");
        var bench = new BotCostBench(stdout, stderr);
        if (bench.Run(null, 1, 3, 7, "expert") != 0) { Failed("warm frames/s"); return; }
        rows.Add(("warm frames/s with the bot", $"{bench.framesPerSecondWithBot:N0}", $"≥ {BotFramesPerSecondGoal:N0}", bench.framesPerSecondWithBot >= BotFramesPerSecondGoal));
        rows.Add(("warm frames/s without the bot", $"{bench.framesPerSecondWithoutBot:N0}", "", null));
        rows.Add(("the bot's share of a frame", $"{bench.botShare * 100:0.0} %", "≤ 25 %", bench.botShare <= 0.25));
    }

    void Allocation()
    {
        Part("allocation");
        var bench = new AllocationBench(stdout, stderr);
        int code = bench.Run(null, 1, 20, 6, withBot: true, withoutBot: true);
        if (code == 1 || code == 2) { Failed("allocatedBytesPerFrame"); return; }
        rows.Add(("allocatedBytesPerFrame, seeds 1-20 (most)", $"{bench.mostBytesPerFrame:0.00}", "0", bench.mostBytesPerFrame == 0));
        string again = bench.framesThatAllocated == 0 ? "" : $" ({bench.framesThatAllocatedAgain} again when played again)";
        rows.Add(("framesThatAllocated, seeds 1-20", $"{bench.framesThatAllocated}{again}", "0", bench.framesThatAllocated == 0));
    }

    void Render(double beforeMedian, double beforeP99)
    {
        Part("render");
        var bench = new RenderBench(stdout, stderr);
        int code;
        try { code = bench.Run(null, 380, 500, AntiAliasing.automatic, 540, 960, 1); }
        catch (Exception ex) when (ex is DllNotFoundException or InvalidOperationException)
        {
            stderr.WriteLine($"bench: render: {ex.Message}");
            code = 2;
        }
        if (double.IsNaN(bench.gameMedian)) { Failed("render, busiest frames"); return; }
        rows.Add(("render median, busiest frames", $"{bench.gameMedian:0.00} ms", "", null));
        rows.Add(("render: the older build's median / now", $"{beforeMedian / bench.gameMedian:0.00}× ({beforeMedian:0.00} ms)", $"≥ {BeforeOverNowGoal:0.0}×", beforeMedian / bench.gameMedian >= BeforeOverNowGoal));
        rows.Add(("render p99 / median", $"{bench.gameP99 / bench.gameMedian:0.00} ({bench.gameP99:0.00} ms; before {beforeP99:0.00})", $"≤ {P99OverMedianGoal:0.0}", bench.gameP99 <= P99OverMedianGoal * bench.gameMedian));
        rows.Add(("render game / raw replay", $"{bench.gameOverRaw:0.000}", $"≥ {GameOverRawGoal:0.00}", bench.gameOverRaw >= GameOverRawGoal));
        rows.Add(("render first frame", $"{bench.firstFrameMs:0.0} ms", "< 20 ms", bench.firstFrameMs < 20));
        rows.Add(("render replay pixel-identical", bench.pixelIdentical ? "yes" : "no", "yes", bench.pixelIdentical));
        if (code == 3) failed = true;
    }

    void Broadphase()
    {
        Part("broadphase");
        var bench = new PhysicsBench(stdout, stderr);
        if (bench.Run(200, 4, 7, 250, 2000) != 0 || bench.ratios.Count == 0) { Failed("broadphase"); return; }
        foreach (var (from, to, _, broadphase) in bench.ratios)
        {
            bool held = from >= 2000 ? broadphase <= BroadphaseRatioGoal : true;
            rows.Add(($"broadphase time, {from:N0} → {to:N0} statics", $"×{broadphase:0.00}", from >= 2000 ? $"≤ ×{BroadphaseRatioGoal:0}" : "", from >= 2000 ? held : null));
        }
    }

    void Failed(string figure)
    {
        failed = true;
        rows.Add((figure, "the bench failed (see above)", "", false));
    }
}

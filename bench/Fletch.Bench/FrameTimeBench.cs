using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// Whether a long frame plays the same game as a short one: the bot plays the level to its end
/// for each seed, headless, once at the base frame time and once at the long one, and the boards
/// broken, balloons burst and knock-backs of the two runs are set side by side. A figure counts
/// as the same when the long run's is within 10 % of the base run's, or within 1. Both runs of a
/// seed start alike but part ways at the first event that lands in another frame, so single seeds
/// scatter; the averages over the seeds are the measure.
/// </summary>
public sealed class FrameTimeBench
{
    /// <summary>Share of the base figure the long run may differ by.</summary>
    const double Tolerance = 0.1;
    /// <summary>A difference this small counts as the same whatever the share.</summary>
    const double Slack = 1;

    readonly TextWriter stdout, stderr;

    public FrameTimeBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, int firstSeed, int lastSeed, float baseDt, float longDt)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        if (!(baseDt > 0f) || !(longDt > 0f)) { stderr.WriteLine("bench: --base-dt and --dt: must be more than 0"); return 1; }
        stdout.WriteLine($"frametime: {levelPath}, seeds {firstSeed}-{lastSeed}, the bot plays to the end at {baseDt:0.######} s and at {longDt:0.######} s a frame");
        stdout.WriteLine("  seed   boards (base/long)   balloons (base/long)   knock-backs (base/long)");

        int runs = lastSeed - firstSeed + 1;
        var sums = new double[6];
        var differences = new List<double>[] { new(), new(), new() };
        int seedsAlike = 0;
        var clock = Stopwatch.StartNew();
        for (int seed = firstSeed; seed <= lastSeed; seed++)
        {
            var a = Play(levelPath, seed, baseDt);
            var b = Play(levelPath, seed, longDt);
            if (a == null || b == null) return 2;
            int[] figures = [a.boardsBroken, b.boardsBroken, a.balloonsBurst, b.balloonsBurst, a.knockbacks, b.knockbacks];
            for (int i = 0; i < 6; i++) sums[i] += figures[i];
            for (int i = 0; i < 3; i++) differences[i].Add(figures[2 * i + 1] - figures[2 * i]);
            bool alike = Alike(a.boardsBroken, b.boardsBroken) && Alike(a.balloonsBurst, b.balloonsBurst) && Alike(a.knockbacks, b.knockbacks);
            if (alike) seedsAlike++;
            stdout.WriteLine($"  {seed,4}   {Pair(a.boardsBroken, b.boardsBroken),18}   {Pair(a.balloonsBurst, b.balloonsBurst),20}   {Pair(a.knockbacks, b.knockbacks),23}{(alike ? "" : "   *")}");
        }
        clock.Stop();

        var avg = Array.ConvertAll(sums, v => v / runs);
        bool same = Alike(avg[0], avg[1]) && Alike(avg[2], avg[3]) && Alike(avg[4], avg[5]);
        stdout.WriteLine($"  mean   {Pair(avg[0], avg[1]),18}   {Pair(avg[2], avg[3]),20}   {Pair(avg[4], avg[5]),23}{(same ? "" : "   *")}");
        stdout.WriteLine($"  change {Change(avg[0], avg[1]),18}   {Change(avg[2], avg[3]),20}   {Change(avg[4], avg[5]),23}");
        // The mean difference and its standard error: how far it would move with other seeds, so a
        // difference within about twice that is the seeds' scatter.
        stdout.WriteLine($"  diff   {Difference(differences[0]),18}   {Difference(differences[1]),20}   {Difference(differences[2]),23}");
        stdout.WriteLine($"  means {(same ? "within" : "NOT within")} 10 % (or 1); single seeds within: {seedsAlike} of {runs} (* marks the others); {2 * runs} runs in {clock.Elapsed.TotalSeconds:0.0} s wall");
        return same ? 0 : 3;
    }

    RunSummary Play(string levelPath, int seed, float dt)
    {
        var sink = new SilentLogSink();
        GameSession session;
        try { session = new GameSession(levelPath, seed, new Log(sink)); }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return null;
        }
        var options = new SimulationOptions { levelPath = levelPath, seed = seed, dt = dt, autoplay = true, untilComplete = true };
        var summary = new HeadlessRun(session, options, null).Play();
        if (!summary.completed) stderr.WriteLine($"bench: seed {seed} at {dt:0.######} s: the level was not completed");
        if (sink.errors > 0) stderr.WriteLine($"bench: seed {seed} at {dt:0.######} s: {sink.errors} errors logged");
        return summary;
    }

    /// <summary>The mean of the per-seed differences (long − base) ± its standard error.</summary>
    static string Difference(List<double> d)
    {
        double mean = d.Average();
        if (d.Count < 2) return $"{mean:+0.00;-0.00}";
        double variance = d.Sum(x => (x - mean) * (x - mean)) / (d.Count - 1);
        return $"{mean:+0.00;-0.00;0.00} ± {Math.Sqrt(variance / d.Count):0.00}";
    }

    static bool Alike(double baseValue, double longValue) =>
        Math.Abs(longValue - baseValue) <= Math.Max(Slack, Tolerance * Math.Abs(baseValue));

    static string Pair(int a, int b) => $"{a} / {b}";

    static string Pair(double a, double b) => $"{a:0.00} / {b:0.00}";

    static string Change(double a, double b) => a == 0 ? (b == 0 ? "0 %" : "-") : $"{(b - a) / a * 100:+0.0;-0.0} %";
}

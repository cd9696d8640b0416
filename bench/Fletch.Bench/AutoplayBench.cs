/*
 * Runs one fresh headless session per seed in turn, prints a row for each, and folds the
 * completions and frame counts into a closing line. The exit code carries the verdict: 0 when
 * every seed completed, 3 when at least one did not, 1 for a reversed seed range, 2 when the level
 * fails to load.
 */
using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>
/// The bot plays the level to its end for each seed, headless, as `fletch simulate --autoplay
/// --until-complete` does: whether it completed, when (game clock), in how many frames, and the
/// wall time the run took.
/// </summary>
public sealed class AutoplayBench
{
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public AutoplayBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(string levelPath, int firstSeed, int lastSeed)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        if (lastSeed < firstSeed) { stderr.WriteLine("bench: --last-seed: must not be below --first-seed"); return 1; }
        stdout.WriteLine($"autoplay: {levelPath}, seeds {firstSeed}-{lastSeed}, {Dt:0.####} s per frame, until the success screen has faded in (at most {SimulationOptions.UntilCompleteCapSeconds / 60f:0} min of game time)");
        stdout.WriteLine("  seed  completed  at (s)  frames  knock-backs  boards  coins  gates  year gates  wall (ms)");
        int completed = 0, frames = 0;
        var total = Stopwatch.StartNew();
        for (int seed = firstSeed; seed <= lastSeed; seed++)
        {
            // A new sink for each seed keeps its error count from carrying over into the next
            // seed's.
            var sink = new SilentLogSink();
            GameSession session;
            // A load failure ends the whole bench, so rows already printed stay but no totals line
            // follows.
            try { session = new GameSession(levelPath, seed, new Log(sink)); }
            catch (LevelLoadException ex)
            {
                foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
                return 2;
            }
            var options = new SimulationOptions { levelPath = levelPath, seed = seed, dt = Dt, autoplay = true, untilComplete = true };
            // Started after the session is built, so the row's wall time leaves out level loading,
            // while the total clock includes it.
            var clock = Stopwatch.StartNew();
            var s = new HeadlessRun(session, options, null).Play();
            clock.Stop();
            if (s.completed) completed++;
            frames += s.frames;
            string at = s.completedAtSeconds is float t ? t.ToString("0.0") : "-";
            stdout.WriteLine($"  {seed,4}  {(s.completed ? "yes" : "NO"),9}  {at,6}  {s.frames,6}  {s.knockbacks,11}  {s.boardsBroken,6}  {s.coinsCollected,5}  {s.gatesTaken,5}  {s.yearGatesTaken,10}  {clock.Elapsed.TotalMilliseconds,9:0}");
            // Logged errors are only reported: the seed still counts as completed and the exit
            // code stays the same.
            if (sink.errors > 0) stderr.WriteLine($"bench: seed {seed}: {sink.errors} errors logged");
        }
        total.Stop();
        // Both ends are played, so seeds 3 to 5 make 3 runs.
        int runs = lastSeed - firstSeed + 1;
        stdout.WriteLine($"  completed {completed} of {runs}; {frames} frames in {total.Elapsed.TotalSeconds:0.00} s wall ({frames / total.Elapsed.TotalSeconds:0} frames/s)");
        return completed == runs ? 0 : 3;
    }
}

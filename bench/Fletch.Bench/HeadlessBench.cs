/*
 * Measures the cost of game ticks with no drawing, in two passes over the same level. Run checks
 * its arguments, loads a session, ticks it through the warm-up, then times the remaining frames in
 * one block and prints averages. It then calls QuietFrames, which starts a fresh session and
 * measures frame by frame, so that allocations in uneventful frames show up apart from those
 * caused by game events.
 */
using System.Diagnostics;
using Fletch.Desktop.Cli;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Bench;

/// <summary>Ticks the level at 1/30 s per frame without drawing, and measures the steady part after a warm-up.</summary>
public sealed class HeadlessBench
{
    const int WarmUp = 300;
    const float Dt = 1f / 30f;

    readonly TextWriter stdout, stderr;

    public HeadlessBench(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>
    /// Returns 0 after a full report, 1 when the frame count is too small and 2 when the level
    /// fails to load, with the reasons on stderr. A null path selects the default level.
    /// </summary>
    public int Run(string levelPath, int frames)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
        // At least one frame must remain after the warm-up, since the averages divide by that
        // number: 300 is refused, 301 measures one frame.
        if (frames <= WarmUp) { stderr.WriteLine($"bench: --frames: must be more than the {WarmUp} warm-up frames"); return 1; }
        var sink = new SilentLogSink();
        GameSession session;
        try { session = new GameSession(levelPath, 1, new Log(sink)); }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }
        session.SetScreen(1080, 1920);

        for (int f = 0; f < WarmUp; f++) session.Tick(Dt);

        int gen0 = GC.CollectionCount(0);
        // Counts this thread's allocations only; work a tick hands to other threads is not
        // included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        int measured = frames - WarmUp;
        for (int f = 0; f < measured; f++) session.Tick(Dt);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        stdout.WriteLine($"headless: {levelPath}, {frames} frames of {Dt:0.####} s, first {WarmUp} left out");
        stdout.WriteLine($"  frames per second:          {measured / clock.Elapsed.TotalSeconds:0}");
        stdout.WriteLine($"  mean frame time:            {clock.Elapsed.TotalMilliseconds * 1000.0 / measured:0.0} µs");
        stdout.WriteLine($"  bytes allocated per frame:  {allocated / (double)measured:0.0}");
        stdout.WriteLine($"  gen-0 collections:          {GC.CollectionCount(0) - gen0}");
        stdout.WriteLine($"  renderers at the end:       {session.scene.renderers.LiveCount}");
        stdout.WriteLine($"  log lines (errors):         {sink.lines} ({sink.errors})");
        QuietFrames(levelPath);
        return 0;
    }

    /// <summary>Frames of the whole track in which nothing was hit, paid or started, and what they allocated.</summary>
    void QuietFrames(string levelPath)
    {
        var sink = new SilentLogSink();
        var session = new GameSession(levelPath, 1, new Log(sink));
        session.SetScreen(1080, 1920);
        const int track = 2700; // about the run of the track at the runner's speed
        for (int f = 0; f < WarmUp; f++) session.Tick(Dt);
        int quiet = 0, quietAllocating = 0, busy = 0;
        long quietBytes = 0;
        for (int f = WarmUp; f < track; f++)
        {
            // Held across the tick so that the counts before and after come from the same scene
            // object.
            var scene = session.scene;
            int events = EventCount(scene) + sink.lines;
            int started = scene.tasks.StartedCount;
            // Read after the event counts, so only the tick itself falls between the two byte
            // readings.
            long before = GC.GetAllocatedBytesForCurrentThread();
            session.Tick(Dt);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Any change in events, log lines or started tasks makes the frame busy, and its bytes
            // are dropped. Quiet and busy together make 2700 - 300 = 2400 frames.
            if (EventCount(scene) + sink.lines != events || scene.tasks.StartedCount != started) { busy++; continue; }
            quiet++;
            if (bytes > 0) { quietAllocating++; quietBytes += bytes; }
        }
        stdout.WriteLine($"  track frames {WarmUp}-{track}: {quiet} quiet (nothing hit, paid or started), {busy} busy");
        stdout.WriteLine($"  quiet frames that allocated: {quietAllocating} ({quietBytes} bytes in all)");
    }

    static int EventCount(Fletch.Engine.Scene scene)
    {
        int n = 0;
        // Darts leave the gun and ramps run nearly every frame: those alone leave a frame quiet.
        for (int kind = 0; kind < Fletch.Game.Flow.RunEvents.KindCount; kind++)
            if (kind != (int)Fletch.Game.Flow.RunEvent.DartFired && kind != (int)Fletch.Game.Flow.RunEvent.RampFrame) n += scene.events.Count(kind);
        return n;
    }
}

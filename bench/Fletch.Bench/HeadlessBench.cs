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

    public int Run(string levelPath, int frames)
    {
        levelPath ??= new LevelPaths().DefaultLevel();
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
        return 0;
    }
}

using Fletch.Engine.Core;
using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// The headless run behind <c>fletch simulate</c>: plays the level for a number of fixed-length
/// frames with scripted or no input and prints a JSON summary on standard output.
/// </summary>
public static class Simulation
{
    /// <summary>Frames left out of the allocation figure while pools fill and caches warm up.</summary>
    public const int WarmUpFrames = 120;

    public static int Run(SimulationOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.frames < 0) { stderr.WriteLine("fletch simulate: --frames: must be 0 or more"); return 1; }
        if (!(options.dt > 0f)) { stderr.WriteLine("fletch simulate: --dt: must be more than 0"); return 1; }
        InputScript script = null;
        try
        {
            if (options.inputPath != null) script = InputScript.Load(options.inputPath);
        }
        catch (InputScriptException ex)
        {
            stderr.WriteLine(ex.Message);
            return 1;
        }

        var log = new Log(new TextLogSink(stderr));
        GameSession session;
        try
        {
            session = new GameSession(options.levelPath, options.seed, log);
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        var summary = Play(session, options, script);
        stdout.WriteLine(summary.ToJson());
        return 0;
    }

    /// <summary>Plays the frames and measures the bytes allocated per frame after the warm-up.</summary>
    public static RunSummary Play(GameSession session, SimulationOptions options, InputScript script)
    {
        session.SetScreen(1080, 1920);
        int warm = Math.Min(WarmUpFrames, options.frames / 2);
        long before = 0;
        for (int f = 1; f <= options.frames; f++)
        {
            if (f == warm + 1) before = GC.GetAllocatedBytesForCurrentThread();
            if (script != null) session.scene.input.Feed(script.For(f));
            session.Tick(options.dt);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        int measured = options.frames - warm;
        double perFrame = measured > 0 ? (after - before) / (double)measured : 0;
        return RunSummary.From(session.scene, options.seed, options.dt, perFrame);
    }
}

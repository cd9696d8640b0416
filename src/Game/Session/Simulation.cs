using Fletch.Engine.Core;
using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// The headless run behind <c>fletch simulate</c>: checks the options, opens the files, plays the
/// level (<see cref="HeadlessRun"/>) and prints a JSON summary on standard output. Exit codes:
/// 0 played, 1 a bad option or a file that cannot be read or written, 2 a broken level.
/// </summary>
public static class Simulation
{
    /// <summary>Frames left out of the allocation figure while pools fill and caches warm up.</summary>
    public const int WarmUpFrames = 120;

    public static int Run(SimulationOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (options.frames < 0) { stderr.WriteLine("fletch simulate: --frames: must be 0 or more"); return 1; }
        if (!(options.dt >= GameSession.MinFrameTime && options.dt <= GameSession.MaxFrameTime))
        {
            stderr.WriteLine($"fletch simulate: --dt: must be {GameSession.FrameTimeRange}");
            return 1;
        }
        if (options.autoplay && options.inputPath != null)
        {
            stderr.WriteLine("fletch simulate: --autoplay: the bot and --input both steer; give one of them");
            return 1;
        }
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
            // Headless runs hear nothing; the recording device lists what the game played, frame by frame.
            session = new GameSession(options.levelPath, options.seed, log, new SessionServices { audio = new Engine.Audio.RecordingAudioDevice() });
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        TraceWriter trace = null;
        InputRecorder recorder = null;
        try
        {
            if (options.tracePath != null) trace = new TraceWriter(options.tracePath);
            if (options.recordPath != null) recorder = new InputRecorder(options.recordPath);
            var run = new HeadlessRun(session, options, script) { trace = trace, recorder = recorder };
            var summary = run.Play();
            trace?.Flush();
            recorder?.Flush();
            stdout.WriteLine(summary.ToJson());
            return 0;
        }
        catch (OutputFileException ex)
        {
            stderr.WriteLine("fletch simulate: " + ex.Message);
            return 1;
        }
        finally
        {
            trace?.Dispose();
            recorder?.Dispose();
        }
    }

    /// <summary>Plays the frames on a session (scripted input or none) and measures the bytes allocated per frame after the warm-up.</summary>
    public static RunSummary Play(GameSession session, SimulationOptions options, InputScript script) =>
        new HeadlessRun(session, options, script).Play();
}

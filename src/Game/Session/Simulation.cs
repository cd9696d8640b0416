using Fletch.Engine.Core;
using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// The headless run behind <c>fletch simulate</c>: checks the options, opens the files, plays the
/// level (<see cref="HeadlessRun"/>) and prints a JSON summary on standard output. Exit codes:
/// 0 played, 1 a bad option or a file that cannot be read or written, 2 a broken level. An output
/// that names an input or another output is refused before any file is opened, and the outputs
/// are emptied only once all of them are open.
/// </summary>
public static class Simulation
{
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
        var skillProblem = Autopilot.BotSkill.Problem(options.skill, options.autoplay);
        if (skillProblem != null) { stderr.WriteLine("fletch simulate: " + skillProblem); return 1; }
        var clash = new RunFiles()
            .Input("--level", options.levelPath).Input("--input", options.inputPath)
            .Output("--trace", options.tracePath).Output("--record", options.recordPath)
            .Problem();
        if (clash != null) { stderr.WriteLine("fletch simulate: " + clash); return 1; }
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

        // The sounds render on another core while the level loads: the same samples, and the
        // level's load no longer waits for them (some 25 ms of a headless run's start).
        var sounds = Audio.RenderedSounds.RenderInBackground();
        var log = new Log(new TextLogSink(stderr, options.verbose));
        GameSession session;
        try
        {
            session = new GameSession(options.levelPath, options.SeedFor(script), log);
        }
        catch (LevelLoadException ex)
        {
            foreach (var e in ex.errors) stderr.WriteLine(e.ToString());
            return 2;
        }

        // Headless runs hear nothing; the recording device takes the sounds as a real one would, so
        // the trace and the summary say what the game played. Its list has room for the plays of a
        // whole level (about a thousand), so it does not grow while allocations are measured.
        session.UseSound(new Engine.Audio.RecordingAudioDevice(playCapacity: 4096), sounds: sounds.GetAwaiter().GetResult());

        TraceWriter trace = null;
        InputRecorder recorder = null;
        try
        {
            (trace, recorder) = OpenOutputs(options);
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

    /// <summary>The trace and the recording asked for, each opened before either is emptied; when one fails, neither file is touched.</summary>
    static (TraceWriter, InputRecorder) OpenOutputs(SimulationOptions options)
    {
        var outputs = new OutputFiles();
        try
        {
            var traceStream = options.tracePath != null ? outputs.Open(options.tracePath, "trace") : null;
            var recordStream = options.recordPath != null ? outputs.Open(options.recordPath, "recording") : null;
            outputs.Empty();
            return (traceStream != null ? new TraceWriter(traceStream, options.tracePath) : null,
                recordStream != null ? new InputRecorder(recordStream, options.recordPath) : null);
        }
        catch (OutputFileException)
        {
            outputs.Abandon();
            throw;
        }
    }

    /// <summary>Plays the frames on a session (scripted input or none) and measures the bytes allocated per frame after the first.</summary>
    public static RunSummary Play(GameSession session, SimulationOptions options, InputScript script) =>
        new HeadlessRun(session, options, script).Play();
}

using Fletch.Game.Audio;

namespace Fletch.Game.Session;

/// <summary>
/// One headless run of a session: each frame takes its input from the script (or none; the bot
/// steers when the options say so) and plays it through the session's frame sequence, which
/// records, ticks, watches and traces. With <see cref="SimulationOptions.untilComplete"/> it stops
/// once the success screen has faded in. Measures the bytes each frame allocates, bot and trace
/// included, and how many of them the bot's steering took: the summary gives the mean over the
/// frames after the first (the first starts what the load left pending) and how many of those
/// allocated at all.
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>The screen a headless run lays its UI out for, unless the input file gives one.</summary>
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    readonly GameSession session;
    readonly SimulationOptions options;
    readonly InputScript script;

    public TraceWriter trace;
    public InputRecorder recorder;

    /// <summary>Called after each frame played, with the session; a tool that watches the run (`fletch balance`) reads the scene here and changes nothing.</summary>
    public Action<GameSession> frameDone;
    /// <summary>
    /// Called after each frame, outside its measurement, with the frame's number in this run, the
    /// bytes it allocated and the part of them the bot's steering allocated; for benches that look
    /// for what still allocates.
    /// </summary>
    public Action<int, long, long> frameMeasured;

    public HeadlessRun(GameSession session, SimulationOptions options, InputScript script)
    {
        this.session = session;
        this.options = options;
        this.script = script;
        if (options.autoplay) session.bot ??= new Autopilot.BotPlayer(options.BotSkill(), session.seed);
        // A replay without --seed loads "Next" with the seeds the recording names.
        if (script != null && options.seed == null) session.seedForReload = () => script.TakeReloadSeed() ?? session.seed;
    }

    /// <summary>The frames this run plays at most, as the options and the input file give them.</summary>
    public int FrameCap()
    {
        if (options.frames is int n) return n;
        if (script != null && script.LastFrame > 0) return script.LastFrame;
        if (options.untilComplete) return (int)Math.Min(Math.Ceiling(SimulationOptions.UntilCompleteCapSeconds / (double)options.dt), int.MaxValue);
        return SimulationOptions.DefaultFrames;
    }

    public RunSummary Play()
    {
        int cap = FrameCap();
        int width = ScreenWidth, height = ScreenHeight;
        session.trace = trace;
        session.recorder = recorder;
        session.SetScreen(width, height);
        // The header and the summary name the frame time the first frame is played at: the
        // options' unless the script gives its own.
        float firstDt = GameSession.PlayedFrameTime(script?.FrameTimeAt(1) ?? options.dt);
        int seed = session.seed;
        trace?.Header(session.scene, options.levelPath, seed, firstDt, session.bot?.skill.name, session.audioName);
        recorder?.Header(seed);
        long total = 0, botTotal = 0;
        int allocating = 0;
        int played = 0;
        for (int f = 1; f <= cap; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            float dt = options.dt;
            Engine.Input.InputFrame? input = null;
            if (script != null)
            {
                input = script.For(f);
                if (script.frameTime is float given) dt = given;
                if (script.screenWidth > 0) { width = script.screenWidth; height = script.screenHeight; }
                if (script.restart) session.Restart();
                if (script.paused) session.Pause();
                else session.Resume();
            }
            session.Frame(dt, width, height, input);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long botBytes = session.botAllocatedBytes;
            played = f;
            if (f > 1)
            {
                total += bytes;
                botTotal += botBytes;
                if (bytes > 0) allocating++;
            }
            frameMeasured?.Invoke(f, bytes, botBytes);
            frameDone?.Invoke(session);
            if (options.untilComplete && session.watch.successShown) break;
        }
        int measured = played - 1;
        double perFrame = measured > 0 ? total / (double)measured : 0;
        var scenes = new List<RunSummary>(session.endedScenes) { session.CurrentScene() };
        var summary = RunSummary.OfRun(scenes, seed, firstDt, perFrame, session.log.ErrorCount);
        summary.skill = session.bot?.skill.name;
        summary.framesThatAllocated = allocating;
        if (session.bot != null) summary.botAllocatedBytesPerFrame = measured > 0 ? botTotal / (double)measured : 0;
        if (session.sound is { } sound)
        {
            summary.sounds = new int[SoundRecipes.all.Count];
            for (int i = 0; i < summary.sounds.Length; i++) summary.sounds[i] = sound.PlayCount((GameSound)i);
        }
        return summary;
    }
}

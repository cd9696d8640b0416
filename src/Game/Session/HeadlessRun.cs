using Fletch.Engine.Input;

namespace Fletch.Game.Session;

/// <summary>
/// One headless run of a session: each frame takes its input from the script or the bot, records
/// it, ticks, watches what happened and traces it; with <see cref="SimulationOptions.untilComplete"/>
/// it stops once the success screen has faded in. Counts the bytes allocated per frame after a
/// warm-up, bot and trace included.
/// </summary>
public sealed class HeadlessRun
{
    /// <summary>The screen a headless run lays its UI out for, unless the input file gives one.</summary>
    public const int ScreenWidth = 1080, ScreenHeight = 1920;

    readonly GameSession session;
    readonly SimulationOptions options;
    readonly InputScript script;
    readonly Autopilot.BotPlayer bot;
    readonly RunWatch watch = new();

    public TraceWriter trace;
    public InputRecorder recorder;

    public HeadlessRun(GameSession session, SimulationOptions options, InputScript script)
    {
        this.session = session;
        this.options = options;
        this.script = script;
        if (options.autoplay) bot = new Autopilot.BotPlayer();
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
        session.SetScreen(width, height);
        trace?.Header(session.scene, options.levelPath, options.seed, options.dt, bot != null);
        int warm = Math.Min(Simulation.WarmUpFrames, cap / 2);
        long before = 0;
        int played = 0;
        for (int f = 1; f <= cap; f++)
        {
            if (f == warm + 1) before = GC.GetAllocatedBytesForCurrentThread();
            float dt = options.dt;
            var input = default(InputFrame);
            if (script != null)
            {
                input = script.For(f);
                if (script.frameTime is float given) dt = given;
                if (script.screenWidth > 0 && (script.screenWidth != width || script.screenHeight != height))
                {
                    width = script.screenWidth;
                    height = script.screenHeight;
                    session.SetScreen(width, height);
                }
            }
            if (bot != null) input = bot.Decide(session.scene);
            if (script != null || bot != null) session.scene.input.Feed(input);
            recorder?.Write(f, dt, session.scene.input.current, width, height);
            session.Tick(dt);
            played = f;
            watch.After(session);
            trace?.Frame(f, session.scene, watch, bot?.goalX ?? float.NaN);
            if (options.untilComplete && watch.successShown) break;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        int measured = played - warm;
        double perFrame = measured > 0 ? (after - before) / (double)measured : 0;
        var summary = RunSummary.From(session.scene, options.seed, options.dt, perFrame);
        if (watch.completed) summary.completedAtSeconds = watch.completedAt;
        return summary;
    }
}

using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Level;
using Fletch.Game.Autopilot;
using Fletch.Game.Flow;

namespace Fletch.Game.Session;

/// <summary>
/// A playing level: loads the level file into a scene, begins it, and plays it frame by frame in
/// one order that the window and the headless run share (<see cref="Frame"/>): screen size, input
/// or the bot's steering, recording, tick, what the frame raised, trace. When the game asks to load
/// the level again ("Next") it builds a fresh scene from the same file and hands it the host's
/// services and listeners.
/// </summary>
public sealed class GameSession
{
    static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

    public string levelPath { get; }
    public int seed { get; }
    public Log log { get; }
    public Scene scene { get; private set; }

    /// <summary>What the host lends every scene of the session.</summary>
    public SessionServices services { get; }

    /// <summary>What each frame raised, and whether the level has completed; always listening.</summary>
    public readonly RunWatch watch = new();

    /// <summary>When set, the bot steers; keys and clicks of the frame's input still go through (screenshots, "Next").</summary>
    public BotPlayer bot;

    /// <summary>When set, every frame's input is recorded before its tick.</summary>
    public InputRecorder recorder;

    /// <summary>
    /// Called once when the recording or the trace cannot be written, after which the session plays
    /// on without that file; when null the failure is thrown to the caller of <see cref="Frame"/>.
    /// </summary>
    public Action<OutputFileException> outputFailed;

    /// <summary>When set, every frame is traced after its tick.</summary>
    public TraceWriter trace;

    /// <summary>Frames played through <see cref="Frame"/>, across reloads: 1 during the first.</summary>
    public int frame { get; private set; }

    /// <summary>How many times the level was loaded again during this session.</summary>
    public int reloads { get; private set; }

    /// <summary>Raised after a reload with the new scene, so a host can drop what it cached for the old one.</summary>
    public event Action<Scene> SceneReplaced;

    /// <summary>Loads and begins the level; throws <see cref="LevelLoadException"/> with every error of a broken file.</summary>
    public GameSession(string levelPath, int seed, Log log, SessionServices services = null)
    {
        this.levelPath = levelPath;
        this.seed = seed;
        this.log = log;
        this.services = services ?? new SessionServices();
        scene = Build();
    }

    Scene Build()
    {
        var s = new Scene(seed, log);
        if (services.screenCapture != null) s.screenCapture = services.screenCapture;
        s.events.Listen(watch);
        foreach (var l in services.listeners) s.events.Listen(l);
        LevelLoader.Load(levelPath, s, types);
        s.Begin();
        return s;
    }

    /// <summary>Adds a listener to the run's events, for this scene and every later one.</summary>
    public void Listen(Engine.Events.ISceneEventListener listener)
    {
        if (services.listeners.Contains(listener)) return;
        services.listeners.Add(listener);
        scene.events.Listen(listener);
    }

    /// <summary>Saves this scene's screenshots, and every later scene's, through the host's capture.</summary>
    public void UseScreenCapture(Engine.Rendering.IScreenCapture capture)
    {
        services.screenCapture = capture;
        scene.screenCapture = capture;
    }

    /// <summary>Sets the screen size the next frames are laid out for.</summary>
    public void SetScreen(int width, int height)
    {
        scene.screen.width = width;
        scene.screen.height = height;
    }

    /// <summary>
    /// Plays one frame of <paramref name="dt"/> seconds on a screen of the given size. The input is
    /// what the host read or the script gives; null leaves the scene's input as it was (a headless
    /// run without a script). The bot's steering, when it plays, takes the place of everything but
    /// the input's keys and click. Drawing happens inside the tick, through <paramref name="drawer"/>.
    /// </summary>
    public void Frame(float dt, int width, int height, InputFrame? input, IFrameDrawer drawer = null)
    {
        frame++;
        (services.audio as Engine.Audio.RecordingAudioDevice)?.BeginFrame(frame);
        SetScreen(width, height);
        var s = scene;
        if (bot != null)
        {
            var steer = bot.Decide(s);
            if (input is { } given) { steer.keys = given.keys; steer.click = given.click; }
            input = steer;
        }
        if (input is { } fed) s.input.Feed(fed);
        if (recorder != null) Record(dt, width, height);
        watch.BeginFrame();
        Tick(dt, drawer);
        if (trace != null) Trace();
    }

    void Record(float dt, int width, int height)
    {
        try
        {
            recorder.Write(frame, dt, scene.input.current, width, height);
        }
        catch (OutputFileException ex) when (outputFailed != null)
        {
            recorder.Dispose();
            recorder = null;
            outputFailed(ex);
        }
    }

    void Trace()
    {
        try
        {
            trace.Frame(frame, scene, watch, bot?.goalX ?? float.NaN);
        }
        catch (OutputFileException ex) when (outputFailed != null)
        {
            trace.Dispose();
            trace = null;
            outputFailed(ex);
        }
    }

    /// <summary>Ticks the scene once, and builds it afresh when the frame asked for the level again.</summary>
    public void Tick(float dt, IFrameDrawer drawer = null)
    {
        scene.Tick(dt, drawer);
        if (!scene.reloadRequested) return;
        int w = scene.screen.width, h = scene.screen.height;
        Scene next;
        try
        {
            next = Build();
        }
        catch (LevelLoadException ex)
        {
            // The file changed under a running game: keep playing what there is and say why.
            foreach (var e in ex.errors) log.Error(e.ToString());
            scene.CancelReload();
            return;
        }
        scene = next;
        SetScreen(w, h);
        reloads++;
        scene.Raise(RunEvent.LevelReloaded);
        SceneReplaced?.Invoke(scene);
    }
}

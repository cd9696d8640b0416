using Fletch.Engine;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Level;
using Fletch.Game.Audio;
using Fletch.Game.Autopilot;
using Fletch.Game.Feedback;
using Fletch.Game.Flow;

namespace Fletch.Game.Session;

/// <summary>
/// A playing level: loads the level file into a scene, begins it, and plays it frame by frame in
/// one order that the window and the headless run share (<see cref="Frame"/>): screen size, input
/// or the bot's steering, recording, sound, tick, what the frame raised, trace. When the game asks to load
/// the level again ("Next") it builds a fresh scene from the same file, with the same seed or the
/// one <see cref="seedForReload"/> gives, and hands it the host's services and listeners.
/// </summary>
public sealed class GameSession
{
    /// <summary>The component types a level may name: the engine's and the game's.</summary>
    internal static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

    /// <summary>
    /// The shortest and the longest frame a session plays, in seconds. Below a millisecond the
    /// float clock barely moves; above a third of a second the engine clamps the frame anyway.
    /// A frame of exactly 0 (a window's first, before any frame was timed) plays as it is.
    /// </summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 1f / 3f;

    /// <summary>The range of frame times as a message says it.</summary>
    public const string FrameTimeRange = "between 0.001 and 0.3333 seconds";

    public string levelPath { get; }
    /// <summary>The seed of the scene playing now.</summary>
    public int seed { get; private set; }

    /// <summary>
    /// Where a reload ("Next") takes the next scene's seed from; null keeps the seed. A window
    /// without --seed gives its clock's seeds, a replay the recording's.
    /// </summary>
    public Func<int> seedForReload;

    /// <summary>The seed of every scene played so far, in order: the first, then one per reload.</summary>
    public IReadOnlyList<int> seedsPlayed => seeds;
    readonly List<int> seeds = new();

    // Game seconds the scenes a reload replaced played, so the screenshot names count from the game's start.
    float clockBefore;
    public Log log { get; }
    public Scene scene { get; private set; }

    /// <summary>What the host lends every scene of the session.</summary>
    public SessionServices services { get; }

    /// <summary>What each frame raised, and whether the level has completed; always listening.</summary>
    public readonly RunWatch watch = new();

    /// <summary>When set, the bot steers; keys and clicks of the frame's input still go through (screenshots, "Next").</summary>
    public BotPlayer bot;

    /// <summary>Bytes the bot allocated deciding the last frame's steering (0 without a bot), so a measurement can tell its share from the game's.</summary>
    public long botAllocatedBytes { get; private set; }

    /// <summary>When set, every frame's input is recorded before its tick.</summary>
    public InputRecorder recorder;

    /// <summary>
    /// Called once when the recording or the trace cannot be written, after which the session plays
    /// on without that file; when null the failure is thrown to the caller of <see cref="Frame"/>.
    /// </summary>
    public Action<OutputFileException> outputFailed;

    /// <summary>
    /// When set, every frame is traced after its tick, with the log's lines written since the last
    /// frame (the trace joins the log's sinks while it is set).
    /// </summary>
    public TraceWriter trace
    {
        get => traceWriter;
        set
        {
            if (traceWriter != null) log.RemoveSink(traceWriter);
            traceWriter = value;
            if (value != null) log.AddSink(value);
        }
    }
    TraceWriter traceWriter;

    /// <summary>The run's sound, once <see cref="UseSound"/> set it up; null while the session plays none.</summary>
    public SoundDirector sound { get; private set; }

    /// <summary>The sound output as the trace names it: "none", "recording", "raylib" … (<see cref="SoundBank.NameOf"/>).</summary>
    public string audioName => SoundBank.NameOf(services.audio);

    /// <summary>Frames played through <see cref="Frame"/>, across reloads: 1 during the first.</summary>
    public int frame { get; private set; }

    /// <summary>How many times the level was loaded again during this session.</summary>
    public int reloads { get; private set; }

    /// <summary>
    /// Why the last load of the file (a restart, a "Next") failed, with every error found, while
    /// the scene before it plays on; null once a load succeeds.
    /// </summary>
    public LevelLoadException loadFailure { get; private set; }

    /// <summary>Raised after a reload with the new scene, so a host can drop what it cached for the old one.</summary>
    public event Action<Scene> SceneReplaced;

    /// <summary>The figures of each scene a reload replaced, in the order they were played.</summary>
    public IReadOnlyList<RunSummary> endedScenes => ended;
    readonly List<RunSummary> ended = new();

    // The log's error count when the current scene began, so each scene's figures count its own errors.
    int errorsBefore;

    // The scene's time scale before the pause, given back when it ends.
    float scaleBeforePause = 1f;

    // A restart happened since the last recorded frame: the recording's next line says so.
    bool restartToRecord;

    /// <summary>
    /// Whether the game is paused (<see cref="Pause"/>): frames are drawn but the scene is not
    /// ticked, its time scale is 0 and the sound is paused, so nothing of the run moves — not the
    /// runner, nor a task, nor the input's easing — and <see cref="Resume"/> carries on exactly
    /// where the pause began. Recorded and traced frames say they were paused.
    /// </summary>
    public bool paused { get; private set; }

    /// <summary>Loads and begins the level; throws <see cref="LevelLoadException"/> with every error of a broken file.</summary>
    public GameSession(string levelPath, int seed, Log log, SessionServices services = null)
    {
        this.levelPath = levelPath;
        this.seed = seed;
        this.log = log ?? new Log(new ConsoleLogSink());
        this.services = services ?? new SessionServices();
        scene = Build(seed);
        seeds.Add(seed);
    }

    /// <summary>A session whose first scene and every reload take a new seed from <paramref name="seeds"/>.</summary>
    public GameSession(string levelPath, Func<int> seeds, Log log, SessionServices services = null)
        : this(levelPath, seeds(), log, services)
    {
        seedForReload = seeds;
    }

    Scene Build(int sceneSeed)
    {
        var s = new Scene(sceneSeed, log) { clockBefore = clockBefore };
        if (services.screenCapture != null) s.screenCapture = services.screenCapture;
        s.events.Listen(watch);
        foreach (var l in services.listeners) s.events.Listen(l);
        LevelLoader.Load(levelPath, s, types);
        FeedbackSetup.AddTo(s, services.feedback);
        s.Begin();
        // Copies and task objects the level's play can need, made now so that no frame of play makes one.
        PoolPlan.Of(s).MakeIn(s);
        return s;
    }

    /// <summary>Adds a listener to the run's events, for this scene and every later one.</summary>
    public void Listen(Engine.Events.ISceneEventListener listener)
    {
        if (services.listeners.Contains(listener)) return;
        services.listeners.Add(listener);
        scene.events.Listen(listener);
    }

    /// <summary>
    /// Gives the session its sound: <paramref name="device"/> becomes the sound output of this
    /// scene and every later one, every sound is rendered and loaded into it (nothing when it did
    /// not open), and a <see cref="SoundDirector"/> listens to the run's events with the given
    /// settings (the defaults when null), its variations seeded from the session's seed. Each
    /// <see cref="Frame"/> then tells it the frame's time first. Once per session. Sounds rendered
    /// before (<paramref name="sounds"/>) are loaded as they are.
    /// </summary>
    public SoundDirector UseSound(IAudioDevice device, AudioSettings settings = null, RenderedSounds sounds = null)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (sound != null) throw new InvalidOperationException("the session has its sound already");
        services.audio = device;
        sound = new SoundDirector(sounds != null ? new SoundBank(device, sounds) : new SoundBank(device), settings, seed);
        Listen(sound);
        return sound;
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
        dt = PlayedFrameTime(dt);
        frame++;
        botAllocatedBytes = 0;
        (services.audio as RecordingAudioDevice)?.BeginFrame(frame);
        sound?.BeginFrame(dt);
        SetScreen(width, height);
        if (paused)
        {
            PausedFrame(dt, width, height, drawer);
            return;
        }
        var s = scene;
        if (bot != null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var steer = bot.Decide(s);
            botAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (input is { } given) { steer.keys = given.keys; steer.click = given.click; }
            input = steer;
        }
        if (input is { } fed) s.input.Feed(fed);
        // The line is written after the tick, so it can say the seed a reload during this frame took.
        var recorded = recorder != null ? s.input.current : default;
        int reloadsBefore = reloads, seedBefore = seed;
        watch.BeginFrame();
        Tick(dt, drawer);
        bot?.Meet(scene);
        if (recorder != null) Record(dt, recorded, width, height, reloads != reloadsBefore && seed != seedBefore ? seed : null);
        if (trace != null) Trace();
    }

    /// <summary>A paused frame: the scene is laid out and drawn as it stands; nothing ticks.</summary>
    void PausedFrame(float dt, int width, int height, IFrameDrawer drawer)
    {
        watch.BeginFrame();
        scene.Draw(drawer);
        if (recorder != null)
        {
            try { recorder.WritePaused(frame, dt, width, height); }
            catch (OutputFileException ex) when (outputFailed != null)
            {
                recorder.Dispose();
                recorder = null;
                outputFailed(ex);
            }
        }
        if (trace != null) Trace();
    }

    /// <summary>Pauses the game (see <see cref="paused"/>): time scale 0 and the sound paused until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (paused) return;
        paused = true;
        scaleBeforePause = scene.time.timeScale;
        scene.time.timeScale = 0f;
        sound?.Pause();
    }

    /// <summary>Ends the pause: the scene's time scale and the sound carry on as they were.</summary>
    public void Resume()
    {
        if (!paused) return;
        paused = false;
        scene.time.timeScale = scaleBeforePause;
        sound?.Resume();
    }

    /// <summary>
    /// Plays the level again from its start, now, with the same seed (the same track): a fresh
    /// scene as "Next" builds one, the pause ended. The recording's next line says so, so a replay
    /// restarts at the same frame. False, with the scene kept, when the file no longer loads: its
    /// errors are in <see cref="loadFailure"/>, and logged one a line unless <paramref name="logErrors"/>
    /// is false (a host that shows them its own way).
    /// </summary>
    public bool Restart(bool logErrors = true)
    {
        Resume();
        if (!Reload(seed, logErrors)) return false;
        restartToRecord = true;
        return true;
    }

    /// <summary>
    /// The frame time a frame is played (and recorded) at: the host's, brought into
    /// <see cref="MinFrameTime"/> … <see cref="MaxFrameTime"/>, or 0 when it is 0, negative or not a number.
    /// </summary>
    public static float PlayedFrameTime(float dt)
    {
        if (!(dt > 0f)) return 0f;
        return Math.Clamp(dt, MinFrameTime, MaxFrameTime);
    }

    /// <summary>Whether a frame time given by a user or a file is one the session plays as it is.</summary>
    public static bool IsPlayableFrameTime(float dt) => dt == 0f || (dt >= MinFrameTime && dt <= MaxFrameTime);

    /// <summary>The figures of the scene playing now, as far as it has come.</summary>
    public RunSummary CurrentScene() => RunSummary.OfScene(scene, watch, log.ErrorCount - errorsBefore);

    void Record(float dt, in InputFrame input, int width, int height, int? newSeed)
    {
        try
        {
            recorder.Write(frame, dt, input, width, height, newSeed, restartToRecord);
            restartToRecord = false;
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
            trace.Frame(frame, scene, watch, bot?.goalX ?? float.NaN, sound, paused);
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
        if (!Reload(seedForReload?.Invoke() ?? seed)) scene.CancelReload();
    }

    /// <summary>
    /// Builds the level afresh with <paramref name="nextSeed"/> in place of the current scene,
    /// which is kept (and false returned) when the file no longer loads.
    /// </summary>
    bool Reload(int nextSeed, bool logErrors = true)
    {
        int w = scene.screen.width, h = scene.screen.height;
        // Read before the new scene is built: the watch still holds this scene's completion.
        var figures = CurrentScene();
        int errorsAtBuild = log.ErrorCount;
        float clockWas = clockBefore;
        clockBefore += scene.time.time;
        Scene next;
        try
        {
            next = Build(nextSeed);
        }
        catch (LevelLoadException ex)
        {
            // The file changed under a running game: keep playing what there is and say why.
            if (logErrors) foreach (var e in ex.errors) log.Error(e.ToString());
            loadFailure = ex;
            clockBefore = clockWas;
            return false;
        }
        loadFailure = null;
        ended.Add(figures);
        errorsBefore = errorsAtBuild;
        scene = next;
        if (nextSeed != seed) log.Info($"seed {nextSeed}");
        seed = nextSeed;
        seeds.Add(seed);
        SetScreen(w, h);
        reloads++;
        scene.Raise(RunEvent.LevelReloaded);
        SceneReplaced?.Invoke(scene);
        return true;
    }
}

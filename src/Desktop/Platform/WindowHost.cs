using Fletch.Desktop.Audio;
using Fletch.Desktop.Input;
using Fletch.Desktop.Rendering;
using Fletch.Engine;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Game.Session;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The raylib window and what lives in it: the renderer, the input source and the sound. One call
/// of <see cref="Frame"/> runs one frame of the session: screen size, input (the bot's steering
/// when it plays) less the mute controls, the focus for the sound, recording, tick and drawing.
/// </summary>
public sealed class WindowHost
{
    readonly SceneRenderer renderer = new();
    readonly DesktopInput input = new();
    GameSession session;
    WindowAudio audio;
    bool open;
    int appliedFrameRate = -1;

    public SceneRenderer Renderer => renderer;

    /// <summary>The sound output once <see cref="OpenAudio"/> has opened it; null before.</summary>
    public WindowAudio Audio => audio;

    /// <summary>When false the window is not paced to the scene's target frame rate (for measuring).</summary>
    public bool paced = true;

    /// <summary>Frames per second the window is paced to in place of the level's own; 0 keeps the level's.</summary>
    public int frameRate;

    /// <summary>Multiplies a drag's movement before the game (and the recording) sees it: the player's steering sensitivity.</summary>
    public float steering = 1f;

    /// <summary>The start screen, the pause menu and the settings; null plays the level bare (as before the shell).</summary>
    public Shell.PlayerShell shell { get; private set; }

    /// <summary>True once the window was asked to close, or the player chose Quit.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose() || (shell?.quitRequested ?? false);

    /// <summary>Called with the new mute when the player toggles it (M, the speaker icon), to save it.</summary>
    public Action<bool> MuteToggled;

    /// <summary>The one-line message of a recording or trace that failed, once; the caller prints and clears it.</summary>
    public string recordFailure;

    /// <summary>Where the screenshot key saves its pictures; every scene of the session uses it.</summary>
    public readonly WindowScreenCapture captures = new(Directory.GetCurrentDirectory());

    /// <summary>The renderer the window draws with, as the driver names it; "" before the window opens.</summary>
    public string glRenderer { get; private set; } = "";

    /// <summary>Whether the window draws with 4× multisampling, as <see cref="Open"/> chose it.</summary>
    public bool multisampled { get; private set; }

    /// <summary>
    /// Opens the window and loads the renderer; an error line, or null. Check the display first.
    /// Anti-aliasing on asks for 4× multisampling; automatic asks for it only when the renderer is
    /// not a software one (<see cref="GlRenderer.IsSoftware"/>): the window opens without it, and
    /// on a hardware renderer opens once more with it, before anything is loaded.
    /// </summary>
    public string Open(int width, int height, string fontPath, AntiAliasing antiAliasing = AntiAliasing.on)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Before the window shows, so that no click on it comes before the button events are asked for.
        input.OpenButtonEvents();
        if (!OpenWindow(width, height, antiAliasing == AntiAliasing.on)) return "fletch: the window could not be opened";
        glRenderer = GlRenderer.Name();
        if (antiAliasing == AntiAliasing.automatic && !GlRenderer.IsSoftware(glRenderer))
        {
            Raylib.CloseWindow();
            open = false;
            if (!OpenWindow(width, height, true)) return "fletch: the window could not be opened";
        }
        var error = renderer.Load(fontPath);
        return error == null ? null : "fletch: " + error;
    }

    bool OpenWindow(int width, int height, bool msaa)
    {
        // Portrait, resizable, not tied to vsync; no HighDPI (render at the window's pixel size).
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "Fletch");
        if (!Raylib.IsWindowReady()) return false;
        open = true;
        multisampled = msaa;
        // Escape is a key like any other; only closing the window ends the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(90, 160);
        return true;
    }

    /// <summary>
    /// Opens the sound output (see <see cref="WindowAudio.Open"/>; without one the log gets one
    /// line and the game runs silent) and shows the speaker icon. The session is to play on the
    /// device returned, which <see cref="Close"/> closes.
    /// </summary>
    public WindowAudio OpenAudio(Log log, bool muted)
    {
        audio = WindowAudio.Open(log, muted);
        renderer.speaker.shown = true;
        renderer.speaker.muted = audio.Muted;
        return audio;
    }

    /// <summary>
    /// Starts drawing this session: its screenshots go to <see cref="captures"/>, a recording that
    /// or trace that fails is reported once and dropped, its replaced scenes drop their GPU resources,
    /// and the progress bar reads its scene from where the runner starts. With the window open, the
    /// scene is made ready to draw (<see cref="SceneRenderer.Prepare"/>) before its first frame.
    /// </summary>
    public void Attach(GameSession s)
    {
        if (session != null) session.SceneReplaced -= renderer.OnSceneReplaced;
        session = s;
        session.SceneReplaced += renderer.OnSceneReplaced;
        renderer.progress.Watch(s.scene);
        if (open) renderer.Prepare(s.scene);
        session.UseScreenCapture(captures);
        session.outputFailed = ex => recordFailure = $"fletch: {ex.Message}; playing on without it";
    }

    /// <summary>
    /// One frame: pacing, then the session's frame (screen size, input, the bot's steering,
    /// recording, the tick with drawing). With a capture path the frame is saved before it is
    /// shown; the capture's error line, or null.
    /// </summary>
    public string Frame(float dt, string capturePath = null)
    {
        int wanted = !paced ? 0 : frameRate > 0 ? frameRate : session.scene.time.targetFrameRate;
        if (wanted != appliedFrameRate) { Raylib.SetTargetFPS(wanted); appliedFrameRate = wanted; }

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var raw = input.Poll(h);
        if (audio != null) TakeSoundControls(ref raw, w, h);
        if (shell != null) raw = shell.Take(raw, w, h, dt, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
        raw.touchDx *= steering;
        raw.touchDy *= steering;
        audio?.SetPaused(session.paused);
        Raylib.BeginDrawing();
        session.Frame(dt, w, h, raw, renderer);
        string error = capturePath != null ? new ScreenCapture().Save(capturePath) : null;
        Raylib.EndDrawing();
        input.AfterPoll();
        return error;
    }

    /// <summary>Puts the shell over the session (see <see cref="Attach"/>) and has the renderer draw its screens.</summary>
    public void UseShell(Shell.PlayerShell s)
    {
        shell = s;
        renderer.shell.shell = s;
        renderer.shell.frameRate = Raylib.GetFPS;
    }

    /// <summary>The sound's part of a frame: the mute controls out of the input, the focus, and the mute shown and traced.</summary>
    void TakeSoundControls(ref InputFrame raw, int w, int h)
    {
        bool before = audio.Muted;
        audio.TakeControls(ref raw, w, h);
        if (audio.Muted != before) MuteToggled?.Invoke(audio.Muted);
        audio.SetFocused(Raylib.IsWindowFocused());
        renderer.speaker.muted = audio.Muted;
        if (session.trace != null) session.trace.muted = audio.Muted;
    }

    /// <summary>Draws the current scene once more without ticking and saves it (a capture when the window is closed by hand).</summary>
    public string Capture(string path)
    {
        Raylib.BeginDrawing();
        renderer.Draw(session.scene);
        var error = new ScreenCapture().Save(path);
        Raylib.EndDrawing();
        return error;
    }

    /// <summary>Frees the renderer's resources, closes the window, then unloads the sounds and closes the sound output.</summary>
    public void Close()
    {
        if (session != null) { session.SceneReplaced -= renderer.OnSceneReplaced; session = null; }
        renderer.Unload();
        input.Dispose();
        if (open) Raylib.CloseWindow();
        open = false;
        audio?.Dispose();
        audio = null;
    }
}

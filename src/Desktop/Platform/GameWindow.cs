using Fletch.Desktop.Cli;
using Fletch.Desktop.Shell;
using Fletch.Desktop.Watch;
using Fletch.Game.Audio;
using Fletch.Game.Session;
using Fletch.Game.Shell;
using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The window command: loads the level (a broken one is reported and never shown), makes sure a
/// display is there, then runs the game until the window closes or the frame count is reached.
/// Exit codes: 0 done, 1 the screenshot could not be written or the run failed, 2 the level or
/// the display is unusable. The sound output opens before the window; without one the game runs
/// silent after one line. A recording or trace file that cannot be written is reported in one
/// line and the game goes on without it; both are opened before either is emptied. A display
/// lost under the window saves both and ends with one line and exit code 1. The player's settings
/// (see <see cref="SettingsStore"/>) give the sound, the steering, the frame rate, the camera shake, the
/// anti-aliasing and the frame-rate counter; the run's options (`--mute`, `--frame-rate` …)
/// override them for this run only. A change on the settings screen, M or the speaker icon is the
/// player's, used at once and saved. The shell (<see cref="PlayerShell"/>) opens on its start
/// screen unless the bot plays or `--no-start` is given. With `--watch` (or the settings'
/// <c>watchLevel</c>) each save of the level file plays the level again (see <see cref="LevelWatch"/>).
/// The player's records (records.json beside the settings) are kept by the window only: headless runs write none.
/// </summary>
public sealed class GameWindow
{
    readonly TextWriter stdout, stderr;
    readonly LevelPaths paths = new();

    /// <summary>The window's lines go to <paramref name="stderr"/>; only the watch's (<see cref="LevelWatch"/>) go to <paramref name="stdout"/>.</summary>
    public GameWindow(TextWriter stdout, TextWriter stderr)
    {
        this.stdout = stdout;
        this.stderr = stderr;
    }

    public int Run(WindowOptions options)
    {
        // The sounds render on another core while the level loads and the window opens.
        var sounds = Fletch.Game.Audio.RenderedSounds.RenderInBackground();
        var session = new SessionLoader(stderr, options.verbose).Load(options.levelPath ?? paths.DefaultLevel(), options.seed);
        if (session == null) return 2;

        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null) { stderr.WriteLine(problem); return 2; }

        var host = new WindowHost();
        LevelWatch watch = null;
        if (options.capturesFolder != null) host.captures.folder = options.capturesFolder;
        if (options.autoplay) session.bot = new Fletch.Game.Autopilot.BotPlayer(Fletch.Game.Autopilot.BotSkill.Find(options.skill), session.seed);
        try
        {
            var folder = ConfigFolder.FromEnvironment();
            var store = new SettingsStore(folder, session.log);
            var stored = store.Load();
            var settings = options.Over(stored);
            KeepRecords(host, session, folder);
            var audio = host.OpenAudio(session.log, settings.muted);
            // The window's output keeps the mute (M, the speaker icon, --mute) and the focus pause itself.
            session.UseSound(audio, new AudioSettings { master = settings.masterVolume, effects = settings.effectsVolume, music = settings.musicVolume },
                sounds.GetAwaiter().GetResult());
            var shell = new PlayerShell(session, settings, start: !options.noStart && !options.autoplay)
            {
                best = new RecordsStore(folder, session.log).Load(),
                pauseOnFocusLoss = !options.autoplay && options.frames == 0,
            };
            // A change on the settings screen is used at once and saved; what the player left alone keeps its stored value.
            shell.changed = changed =>
            {
                stored = stored.WithChanges(settings, changed);
                settings = changed;
                Apply(host, session, settings);
                store.Save(stored);
            };
            host.MuteToggled = muted =>
            {
                stored = stored with { muted = muted };
                settings = settings with { muted = muted };
                shell.Replace(settings);
                store.Save(stored);
            };
            host.UseShell(shell);
            Apply(host, session, settings);
            var error = host.Open(options.width, options.height, paths.Font(), settings.antiAliasing);
            if (error == null)
                session.log.Info($"renderer: {(host.glRenderer.Length > 0 ? host.glRenderer : "unnamed")}, anti-aliasing {(host.multisampled ? "4x" : "off")}");
            display.Dispose();
            if (error != null) { stderr.WriteLine(error); return 2; }
            // Once the window is open, so that its set-up lines are not the trace's.
            OpenOutputs(options, session, audio.Name);
            host.Attach(session);
            DisplayLoss.Install(what => SaveOnDisplayLoss(session, options, what));
            if (settings.watchLevel) watch = new LevelWatch(session, host.Renderer.banner, stdout, stderr);
            return Loop(host, options, watch);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"fletch: the game stopped: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            watch?.Dispose();
            host.Close();
            CloseOutputs(session);
        }
    }

    /// <summary>Puts the settings to use: the sound's volumes and mute, the steering, the frame rate, the camera shake (the screens read the rest).</summary>
    static void Apply(WindowHost host, GameSession session, Settings s)
    {
        if (host.Audio is { } audio)
        {
            audio.MasterVolume = s.masterVolume;
            audio.Muted = s.muted;
            host.Renderer.speaker.muted = s.muted;
        }
        if (session.sound is { } sound)
            sound.settings = sound.settings with { master = s.masterVolume, effects = s.effectsVolume, music = s.musicVolume };
        host.steering = s.steeringSensitivity;
        host.frameRate = s.frameRate;
        session.services.feedback.cameraShake = s.cameraShake;
    }

    /// <summary>The window keeps the player's records: each completed level updates records.json, and the success screen shows the run against them.</summary>
    static void KeepRecords(WindowHost host, GameSession session, string folder)
    {
        var keeper = new RecordKeeper(new RecordsStore(folder, session.log));
        session.Listen(keeper);
        host.Renderer.summary.keeper = keeper;
    }

    /// <summary>Opens the recording and the trace without emptying them, then empties those that opened.</summary>
    void OpenOutputs(WindowOptions options, GameSession session, string audio)
    {
        var outputs = new OutputFiles();
        var recordStream = TryOpen(outputs, options.recordPath, "recording", "playing without recording");
        var traceStream = TryOpen(outputs, options.tracePath, "trace", "playing without a trace");
        try { outputs.Empty(); }
        catch (OutputFileException ex)
        {
            stderr.WriteLine($"fletch: {ex.Message}; playing without recording or trace");
            outputs.Abandon();
            return;
        }
        if (recordStream != null)
        {
            var recorder = new InputRecorder(recordStream, options.recordPath);
            try
            {
                recorder.Header(session.seed);
                session.recorder = recorder;
            }
            catch (OutputFileException ex)
            {
                stderr.WriteLine($"fletch: {ex.Message}; playing without recording");
                recorder.Dispose();
            }
        }
        if (traceStream == null) return;
        var trace = new TraceWriter(traceStream, options.tracePath);
        try
        {
            // The window's frames take the time they take; the header names the frame time it paces to.
            trace.Header(session.scene, options.levelPath, session.seed, 1f / session.scene.time.targetFrameRate, session.bot?.skill.name, audio);
            session.trace = trace;
        }
        catch (OutputFileException ex)
        {
            stderr.WriteLine($"fletch: {ex.Message}; playing without a trace");
            trace.Dispose();
        }
    }

    Stream TryOpen(OutputFiles outputs, string path, string what, string without)
    {
        if (path == null) return null;
        try
        {
            return outputs.Open(path, what);
        }
        catch (OutputFileException ex)
        {
            stderr.WriteLine($"fletch: {ex.Message}; {without}");
            return null;
        }
    }

    /// <summary>Writes out the recording and the trace as far as they came; the line to print, after <paramref name="what"/> was lost.</summary>
    static string SaveOnDisplayLoss(GameSession session, WindowOptions options, string what)
    {
        var saved = new List<string>();
        if (session.recorder is { } recorder)
        {
            try { recorder.Flush(); saved.Add($"recording saved to {options.recordPath}"); }
            catch (OutputFileException ex) { saved.Add(ex.Message); }
        }
        if (session.trace is { } trace)
        {
            try { trace.Flush(); saved.Add($"trace saved to {options.tracePath}"); }
            catch (OutputFileException ex) { saved.Add(ex.Message); }
        }
        return saved.Count == 0 ? what : what + "; " + string.Join("; ", saved);
    }

    /// <summary>Writes out and closes the recording and the trace; a failure to write is one line.</summary>
    void CloseOutputs(GameSession session)
    {
        Close(session.recorder, session.recorder is { } r ? r.Flush : null);
        Close(session.trace, session.trace is { } t ? t.Flush : null);
        session.recorder = null;
        session.trace = null;
    }

    void Close(IDisposable file, Action flush)
    {
        if (file == null) return;
        try { flush(); }
        catch (OutputFileException ex) { stderr.WriteLine($"fletch: {ex.Message}"); }
        file.Dispose();
    }

    int Loop(WindowHost host, WindowOptions options, LevelWatch watch)
    {
        for (int frame = 1; ; frame++)
        {
            if (host.CloseRequested)
            {
                if (options.screenshotPath == null) return 0;
                return Report(host.Capture(options.screenshotPath));
            }
            watch?.Poll();
            bool last = options.frames > 0 && frame >= options.frames;
            var error = host.Frame(Raylib.GetFrameTime(), last ? options.screenshotPath : null);
            if (host.recordFailure != null) { stderr.WriteLine(host.recordFailure); host.recordFailure = null; }
            if (last) return Report(error);
        }
    }

    int Report(string error)
    {
        if (error == null) return 0;
        stderr.WriteLine(error);
        return 1;
    }
}

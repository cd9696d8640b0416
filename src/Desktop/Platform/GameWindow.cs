using Fletch.Desktop.Cli;
using Fletch.Game.Session;
using Raylib_cs;

namespace Fletch.Desktop.Platform;

/// <summary>
/// The window command: loads the level (a broken one is reported and never shown), makes sure a
/// display is there, then runs the game until the window closes or the frame count is reached.
/// Exit codes: 0 done, 1 the screenshot could not be written or the run failed, 2 the level or
/// the display is unusable. A recording file that cannot be written is reported in one line and
/// the game goes on without recording.
/// </summary>
public sealed class GameWindow
{
    readonly TextWriter stderr;
    readonly LevelPaths paths = new();

    public GameWindow(TextWriter stderr) => this.stderr = stderr;

    public int Run(WindowOptions options)
    {
        var session = new SessionLoader(stderr).Load(options.levelPath ?? paths.DefaultLevel(), options.seed);
        if (session == null) return 2;

        var problem = new DisplayCheck().Problem();
        if (problem != null) { stderr.WriteLine(problem); return 2; }

        var host = new WindowHost();
        if (options.capturesFolder != null) host.captures.folder = options.capturesFolder;
        if (options.autoplay) session.bot = new Fletch.Game.Autopilot.BotPlayer();
        session.recorder = OpenRecording(options.recordPath);
        session.trace = OpenTrace(options, session);
        try
        {
            var error = host.Open(options.width, options.height, paths.Font());
            if (error != null) { stderr.WriteLine(error); return 2; }
            host.Attach(session);
            return Loop(host, options);
        }
        catch (Exception ex)
        {
            stderr.WriteLine($"fletch: the game stopped: {ex.GetType().Name}: {ex.Message}");
            return 1;
        }
        finally
        {
            host.Close();
            CloseRecording(session);
            CloseTrace(session);
        }
    }

    InputRecorder OpenRecording(string path)
    {
        if (path == null) return null;
        try
        {
            return new InputRecorder(path);
        }
        catch (OutputFileException ex)
        {
            stderr.WriteLine($"fletch: {ex.Message}; playing without recording");
            return null;
        }
    }

    TraceWriter OpenTrace(WindowOptions options, GameSession session)
    {
        if (options.tracePath == null) return null;
        try
        {
            var trace = new TraceWriter(options.tracePath);
            // The window's frames take the time they take; the header names the frame time it paces to.
            trace.Header(session.scene, options.levelPath, options.seed, 1f / session.scene.time.targetFrameRate, session.bot != null);
            return trace;
        }
        catch (OutputFileException ex)
        {
            stderr.WriteLine($"fletch: {ex.Message}; playing without a trace");
            return null;
        }
    }

    void CloseTrace(GameSession session)
    {
        if (session.trace == null) return;
        try { session.trace.Flush(); }
        catch (OutputFileException ex) { stderr.WriteLine($"fletch: {ex.Message}"); }
        session.trace.Dispose();
        session.trace = null;
    }

    void CloseRecording(GameSession session)
    {
        if (session.recorder == null) return;
        try { session.recorder.Flush(); }
        catch (OutputFileException ex) { stderr.WriteLine($"fletch: {ex.Message}"); }
        session.recorder.Dispose();
        session.recorder = null;
    }

    int Loop(WindowHost host, WindowOptions options)
    {
        for (int frame = 1; ; frame++)
        {
            if (host.CloseRequested)
            {
                if (options.screenshotPath == null) return 0;
                return Report(host.Capture(options.screenshotPath));
            }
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

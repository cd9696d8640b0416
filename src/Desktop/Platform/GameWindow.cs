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

        using var display = new DisplayCheck();
        var problem = display.Problem();
        if (problem != null) { stderr.WriteLine(problem); return 2; }

        var host = new WindowHost();
        if (options.capturesFolder != null) host.captures.folder = options.capturesFolder;
        if (options.autoplay) host.autopilot = new Fletch.Game.Autopilot.BotPlayer();
        host.recorder = OpenRecording(options.recordPath);
        try
        {
            var error = host.Open(options.width, options.height, paths.Font());
            display.Dispose();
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
            CloseRecording(host);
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

    void CloseRecording(WindowHost host)
    {
        if (host.recorder == null) return;
        try { host.recorder.Flush(); }
        catch (OutputFileException ex) { stderr.WriteLine($"fletch: {ex.Message}"); }
        host.recorder.Dispose();
        host.recorder = null;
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

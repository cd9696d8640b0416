using System.Diagnostics;
using Fletch.Desktop.Rendering;
using Fletch.Game.Session;

namespace Fletch.Desktop.Watch;

/// <summary>
/// The window's hot reload for the level designer (`--watch`): at each save of the level file the
/// level plays again from its start with the same seed (<see cref="GameSession.Restart"/>), in the
/// same window, with the same settings, sound and shell; a run that was paused stays paused (the
/// shell holds the new scene after the first frame that lays it out, see <see cref="Shell.PlayerShell"/>).
/// Standard output gets one line when the watch begins and one per reload with the time it took,
/// whatever `--verbose` says: they are what the watch was asked for. A file that does not load
/// leaves the running scene as it is and puts its first error on the banner and on one line of
/// standard error, until a save that loads. The first reload of a recorded run warns, once, that
/// a replay cannot follow a level that changed under it.
/// </summary>
public sealed class LevelWatch : IDisposable
{
    readonly LevelFileWatcher file;
    readonly GameSession session;
    readonly ReloadBanner banner;
    readonly TextWriter stdout, stderr;
    bool warnedRecording;

    /// <summary>Starts watching the session's level file; <paramref name="banner"/> shows a save that does not load.</summary>
    public LevelWatch(GameSession session, ReloadBanner banner, TextWriter stdout, TextWriter stderr)
    {
        this.session = session;
        this.banner = banner;
        this.stdout = stdout;
        this.stderr = stderr;
        file = new LevelFileWatcher(session.levelPath);
        if (file.problem != null)
            session.log.Warning(FormattableString.Invariant($"--watch: the folder of {session.levelPath} cannot be watched ({file.problem}); looking at the file every {LevelFileWatcher.StampInterval.TotalSeconds:0.#} s instead"));
        stdout.WriteLine($"watching {session.levelPath}: each save plays the level again");
    }

    /// <summary>Once a frame, before it plays: reloads the level when its file was saved.</summary>
    public void Poll()
    {
        if (file.Poll()) Reload();
    }

    /// <summary>Loads the level again now; true when it loaded (the banner is then down).</summary>
    public bool Reload()
    {
        var clock = Stopwatch.StartNew();
        // The restart ends a pause; the shell pauses the new scene again after its first frame.
        bool loaded = session.Restart(logErrors: false);
        long ms = clock.ElapsedMilliseconds;
        if (!loaded)
        {
            var failure = session.loadFailure;
            string first = failure.errors.Count > 0 ? failure.errors[0].ToString() : $"{session.levelPath}: the level cannot be loaded";
            banner.Show(first, failure.ErrorCount);
            long more = failure.ErrorCount - 1;
            stderr.WriteLine(more > 0 ? $"{first} (and {more} more; the last good level plays on)" : $"{first} (the last good level plays on)");
            return false;
        }
        banner.Clear();
        stdout.WriteLine($"reloaded {session.levelPath} in {ms} ms");
        if (session.recorder != null && !warnedRecording)
        {
            warnedRecording = true;
            session.log.Warning("--record: the level file changed during the recording; a replay loads the file once, as it is then, so it cannot follow this run");
        }
        return true;
    }

    public void Dispose() => file.Dispose();
}

using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Game.Session;

namespace Fletch.Desktop.Platform;

/// <summary>Loads the level into a game session, or prints every problem of the file, one per line.</summary>
public sealed class SessionLoader
{
    readonly TextWriter stderr;
    readonly bool verbose;

    /// <summary>The session's log writes to <paramref name="stderr"/>, information lines only when <paramref name="verbose"/>.</summary>
    public SessionLoader(TextWriter stderr, bool verbose = false)
    {
        this.stderr = stderr;
        this.verbose = verbose;
    }

    /// <summary>
    /// The running session; null when the level cannot be played (its errors are printed). Without
    /// a seed, the launch and each "Next" take a new one from <paramref name="seeds"/> (the wall clock's when null).
    /// </summary>
    public GameSession Load(string levelPath, int? seed, Func<int> seeds = null)
    {
        try
        {
            var log = new Log(new TextLogSink(stderr, verbose));
            var session = seed is int given ? new GameSession(levelPath, given, log)
                : new GameSession(levelPath, seeds ?? ClockSeeds.FromWallClock().Next, log);
            log.Info($"seed {session.seed}");
            return session;
        }
        catch (LevelLoadException ex)
        {
            foreach (var error in ex.errors) stderr.WriteLine(error.ToString());
            if (ex.errors.Count == 0) stderr.WriteLine($"{levelPath}: the level cannot be loaded");
            return null;
        }
    }
}

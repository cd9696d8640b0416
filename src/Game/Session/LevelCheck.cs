using Fletch.Engine;
using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// Checks a level file the way a game session loads it: every check of the loader, with the
/// game's components, into a scene that is thrown away and never begins, so nothing is played.
/// </summary>
public static class LevelCheck
{
    public static LevelCheckResult Check(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            LevelLoader.Load(path, new Scene(), GameSession.types);
            return new LevelCheckResult(path, Array.Empty<LevelError>(), 0);
        }
        catch (LevelLoadException ex)
        {
            if (ex.errors.Count == 0) return new LevelCheckResult(path, new[] { new LevelError(path, 0, "", "", "", "the level cannot be loaded") }, 1);
            return new LevelCheckResult(path, ex.errors, ex.ErrorCount);
        }
    }
}

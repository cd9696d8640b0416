using Fletch.Engine.Level;

namespace Fletch.Game.Session;

/// <summary>
/// What checking one level file found: its errors in file order (at most the loader's budget, and
/// then one line saying how many were left out) and how many there are in all; none when the
/// file can be played.
/// </summary>
public sealed record LevelCheckResult(string file, IReadOnlyList<LevelError> errors, long errorCount)
{
    public bool ok => errorCount == 0;
}

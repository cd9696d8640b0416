namespace Fletch.Engine.Core;

/// <summary>
/// Named tallies of what happened in a scene (boards broken, coins paid …), read by run
/// summaries and tests. Counting a known name allocates nothing.
/// </summary>
public sealed class SceneCounters
{
    readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

    public void Add(string name, int by = 1)
    {
        counts.TryGetValue(name, out int n);
        counts[name] = n + by;
    }

    public int Get(string name) => counts.TryGetValue(name, out int n) ? n : 0;

    public IReadOnlyDictionary<string, int> All => counts;
}

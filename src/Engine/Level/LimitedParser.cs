using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Fletch.Engine.Level;

/// <summary>
/// Passes a level file's parsing events through and stops the file with a
/// <see cref="LevelLimitException"/> at the first event that takes it past a limit, before any node
/// is built of it: lists and maps nested deeper than <see cref="LevelLimits.MaxDepth"/>, more than
/// <see cref="LevelLimits.MaxValues"/> values with each alias counted as all it repeats, an alias
/// inside the node it names, or an alias before its anchor. The event parser keeps its own stack,
/// but YamlDotNet's node builder and the loader's walk of the nodes recurse once per level and walk
/// an alias as often as it is used; held to these limits neither can reach the end of the stack or
/// of the memory.
/// </summary>
internal sealed class LimitedParser : IParser
{
    /// <summary>A list or map begun and not yet ended: its anchor, the values in it so far, and the levels below it.</summary>
    sealed class Open
    {
        public string anchor;
        public Mark start;
        public long values = 1;
        public int height = 1;
    }

    readonly IParser inner;
    readonly List<Open> open = new();
    // Every anchored node that has ended, by name (a later anchor of the same name replaces it): its values and levels.
    readonly Dictionary<string, (long values, int height)> anchors = new(StringComparer.Ordinal);
    // Anchors of the lists and maps still open, with how many of each name are open.
    readonly Dictionary<string, int> openAnchors = new(StringComparer.Ordinal);
    long values;

    public LimitedParser(IParser inner) => this.inner = inner;

    public ParsingEvent Current => inner.Current;

    public bool MoveNext()
    {
        if (!inner.MoveNext()) return false;
        switch (inner.Current)
        {
            case SequenceStart or MappingStart:
                Begin((NodeEvent)inner.Current);
                break;
            case SequenceEnd or MappingEnd:
                End();
                break;
            case Scalar s:
                Count(s.Start, 1);
                Ended(1, 0, AnchorOf(s));
                break;
            case AnchorAlias alias:
                Alias(alias);
                break;
        }
        return true;
    }

    void Begin(NodeEvent e)
    {
        if (open.Count + 1 > LevelLimits.MaxDepth)
            throw new LevelLimitException(e.Start, $"lists and maps nest more than {LevelLimits.MaxDepth} deep here, the most a level file may nest them");
        Count(e.Start, 1);
        var anchor = AnchorOf(e);
        open.Add(new Open { anchor = anchor, start = e.Start });
        if (anchor != null) openAnchors[anchor] = openAnchors.GetValueOrDefault(anchor) + 1;
    }

    void End()
    {
        if (open.Count == 0) return; // the parser reports a stray end itself
        var o = open[^1];
        open.RemoveAt(open.Count - 1);
        if (o.anchor != null && --openAnchors[o.anchor] == 0) openAnchors.Remove(o.anchor);
        Ended(o.values, o.height, o.anchor);
    }

    void Alias(AnchorAlias alias)
    {
        var name = alias.Value.Value;
        if (openAnchors.ContainsKey(name))
        {
            var holder = open.FindLast(o => o.anchor == name);
            throw new LevelLimitException(alias.Start,
                $"the alias '*{name}' is inside the node '&{name}' it names (line {holder.start.Line}); a value cannot hold itself");
        }
        // YamlDotNet would also take an anchor further on, which could close a loop through two nodes; YAML names the node before.
        if (!anchors.TryGetValue(name, out var known))
            throw new LevelLimitException(alias.Start, $"the alias '*{name}' names no anchor before it (write '&{name}' on a value above)");
        var (size, height) = known;
        if (open.Count + height > LevelLimits.MaxDepth)
            throw new LevelLimitException(alias.Start, $"the alias '*{name}' nests lists and maps more than {LevelLimits.MaxDepth} deep here, the most a level file may nest them");
        Count(alias.Start, size);
        Ended(size, height, null);
    }

    /// <summary>Adds the values of a node to the file's count, refusing the file once they pass the limit.</summary>
    void Count(Mark at, long size)
    {
        values += size;
        if (values > LevelLimits.MaxValues)
            throw new LevelLimitException(at, string.Create(CultureInfo.InvariantCulture,
                $"the file holds more than {LevelLimits.MaxValues:N0} values by here (an alias counts every value it repeats), the most a level file may hold"));
    }

    /// <summary>
    /// A node is complete (its values already counted as they came): it is remembered under its
    /// anchor, and adds its values and levels to the list or map around it.
    /// </summary>
    void Ended(long size, int height, string anchor)
    {
        if (anchor != null) anchors[anchor] = (size, height);
        if (open.Count == 0) return;
        var parent = open[^1];
        parent.values += size;
        parent.height = Math.Max(parent.height, height + 1);
    }

    static string AnchorOf(NodeEvent e) => e.Anchor.IsEmpty ? null : e.Anchor.Value;
}

using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Fletch.Engine.Level;

/// <summary>
/// Passes a level file's parsing events through, leaving out each entry of a map whose key the
/// map has had already, and notes it, so a key written twice is one error on its line and the
/// rest of the file is still read and checked (YamlDotNet's node builder would stop the whole
/// file at it). The first entry is the one kept. An entry left out whose value holds an anchor
/// is passed through instead, since an alias later on may name it: the builder then stops at
/// the duplicate as before.
/// </summary>
internal sealed class DuplicateKeyParser : IParser
{
    /// <summary>A key written again in one map: the key, the line of the one left out, the line of the first.</summary>
    public readonly record struct Duplicate(string key, int line, int firstLine);

    /// <summary>A list or map begun and not yet ended; a map knows whether its next node is a key, and the keys it has had.</summary>
    sealed class Open
    {
        public Dictionary<string, int> keys = new(StringComparer.Ordinal);
        public bool mapping;
        public long start;
        public bool atKey;
    }

    readonly IParser inner;
    // The open lists and maps are the first `depth` entries; the ones after them are kept to be used again, so a file of many maps makes few.
    readonly List<Open> open = new();
    int depth;
    readonly Queue<ParsingEvent> replay = new();
    readonly List<ParsingEvent> entry = new();
    ParsingEvent current;

    /// <summary>The entries left out, by the start of the map they were in (its <see cref="Mark.Index"/>).</summary>
    public readonly Dictionary<long, List<Duplicate>> found = new();

    public DuplicateKeyParser(IParser inner) => this.inner = inner;

    public ParsingEvent Current => current;

    public bool MoveNext()
    {
        while (true)
        {
            ParsingEvent e;
            if (replay.Count > 0) e = replay.Dequeue();
            else
            {
                if (!inner.MoveNext())
                {
                    current = inner.Current;
                    return false;
                }
                e = inner.Current;
                if (e is Scalar key && depth > 0 && open[depth - 1] is { mapping: true, atKey: true } map)
                {
                    if (map.keys.TryGetValue(key.Value, out int first))
                    {
                        LeaveOut(key, map, first);
                        continue;
                    }
                    map.keys[key.Value] = (int)key.Start.Line;
                }
            }
            Step(e);
            current = e;
            return true;
        }
    }

    /// <summary>Reads the value after a repeated key and drops the entry, or queues it to pass through when it holds an anchor.</summary>
    void LeaveOut(Scalar key, Open map, int firstLine)
    {
        entry.Clear();
        entry.Add(key);
        bool anchored = !key.Anchor.IsEmpty;
        int nested = 0;
        while (inner.MoveNext())
        {
            var e = inner.Current;
            entry.Add(e);
            if (e is NodeEvent { Anchor.IsEmpty: false }) anchored = true;
            if (e is SequenceStart or MappingStart) nested++;
            else if (e is SequenceEnd or MappingEnd) nested--;
            else if (e is not (Scalar or AnchorAlias)) continue; // a comment
            if (nested == 0) break;
        }
        if (anchored)
        {
            foreach (var e in entry) replay.Enqueue(e);
            return;
        }
        if (!found.TryGetValue(map.start, out var list)) found[map.start] = list = new List<Duplicate>();
        list.Add(new Duplicate(key.Value, (int)key.Start.Line, firstLine));
    }

    void Step(ParsingEvent e)
    {
        switch (e)
        {
            case MappingStart or SequenceStart:
                if (depth == open.Count) open.Add(new Open());
                var o = open[depth++];
                o.mapping = e is MappingStart;
                o.atKey = true;
                o.start = e.Start.Index;
                // Clearing costs the room a map made; a large one is let go instead, so many small maps after it stay cheap.
                if (o.keys.Count > 64) o.keys = new Dictionary<string, int>(StringComparer.Ordinal);
                else o.keys.Clear();
                break;
            case MappingEnd or SequenceEnd:
                if (depth == 0) break; // the parser reports a stray end itself
                depth--;
                NodeEnded();
                break;
            case Scalar or AnchorAlias:
                NodeEnded();
                break;
        }
    }

    /// <summary>A whole node has passed: in a map, a key is followed by its value and a value by the next key.</summary>
    void NodeEnded()
    {
        if (depth > 0 && open[depth - 1] is { mapping: true } map) map.atKey = !map.atKey;
    }
}

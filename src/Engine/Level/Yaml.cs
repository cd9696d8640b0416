using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace Fletch.Engine.Level;

/// <summary>Small helpers over YamlDotNet's representation model, and name suggestions for messages.</summary>
internal static class Yaml
{
    public static int Line(YamlNode node) => node == null ? 0 : (int)node.Start.Line;

    /// <summary>An empty value or a plain ~ / null.</summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain } s && s.Value is null or "" or "~" or "null" or "Null" or "NULL";

    /// <summary>How a value reads in a message: 'text', nothing, a list, a map.</summary>
    public static string Describe(YamlNode node) => node switch
    {
        null => "nothing",
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"'{Shorten(s.Value)}'",
        YamlSequenceNode q => q.Children.Count == 0 ? "an empty list" : $"a list of {q.Children.Count}",
        YamlMappingNode => "a map",
        _ => "something else",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    public static YamlNode Get(YamlMappingNode map, string key)
    {
        if (map == null) return null;
        foreach (var kv in map.Children)
            if (kv.Key is YamlScalarNode k && k.Value == key) return kv.Value;
        return null;
    }

    /// <summary>" (did you mean 'x'?)" for the closest of <paramref name="options"/>, or "".</summary>
    public static string DidYouMean(string given, IEnumerable<string> options)
    {
        if (string.IsNullOrEmpty(given) || options == null) return "";
        string best = null;
        int bestDistance = int.MaxValue;
        var g = given.ToLowerInvariant();
        foreach (var o in options)
        {
            if (string.IsNullOrEmpty(o) || o == given) continue;
            int d = Distance(g, o.ToLowerInvariant());
            if (d < bestDistance) { bestDistance = d; best = o; }
        }
        int limit = Math.Max(1, Math.Min(3, given.Length / 3));
        return best != null && bestDistance <= limit ? $" (did you mean '{best}'?)" : "";
    }

    static int Distance(string a, string b)
    {
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int cost = a[i - 1] == b[j - 1] ? 0 : 1;
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + cost);
            }
            (prev, cur) = (cur, prev);
        }
        return prev[b.Length];
    }

    /// <summary>Passes events through and remembers where the last one ended, to place errors the parser reports without a position.</summary>
    public sealed class TrackingParser : IParser
    {
        readonly IParser inner;
        public Mark last = Mark.Empty;

        public TrackingParser(IParser inner) => this.inner = inner;

        public ParsingEvent Current => inner.Current;

        public bool MoveNext()
        {
            bool more = inner.MoveNext();
            if (more && inner.Current != null) last = inner.Current.End;
            return more;
        }
    }
}

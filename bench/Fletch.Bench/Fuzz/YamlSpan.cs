using YamlDotNet.Core;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// One node of a level's text as the YAML parser read it: where it starts and ends in the text,
/// so a mutation can replace, delete or copy exactly its characters and leave the rest of the
/// file as it was.
/// </summary>
public sealed class YamlSpan
{
    public YamlSpanKind kind;
    /// <summary>Character offsets in the text; <see cref="end"/> is one past the last character.</summary>
    public int start, end;
    /// <summary>1-based line and 0-based column of <see cref="start"/>.</summary>
    public int line, column;
    public bool flow;
    /// <summary>A scalar's value (unquoted) or an alias's anchor name.</summary>
    public string value;
    public ScalarStyle style;
    public string anchor;
    public YamlSpan parent;
    /// <summary>For a value in a mapping, its key.</summary>
    public YamlSpan key;
    public bool isKey;
    /// <summary>A mapping's keys and values in turn (key, value, key, value …); a sequence's items.</summary>
    public readonly List<YamlSpan> children = new();
    public int depth;

    public bool IsPlainScalar => kind == YamlSpanKind.Scalar && style == ScalarStyle.Plain;

    /// <summary>A plain scalar that reads as a number (the level's own numbers).</summary>
    public bool IsNumber =>
        IsPlainScalar && value.Length > 0 && (char.IsDigit(value[0]) || value[0] is '-' or '+' or '.')
        && double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>The value a mapping holds for <paramref name="name"/>, or null.</summary>
    public YamlSpan Get(string name)
    {
        if (kind != YamlSpanKind.Mapping) return null;
        for (int i = 0; i + 1 < children.Count; i += 2)
            if (children[i].kind == YamlSpanKind.Scalar && children[i].value == name) return children[i + 1];
        return null;
    }

    /// <summary>Where the node sits, for a mutation's description: <c>scene/Track/Platforms.components[SpawnController].initialCounts</c>.</summary>
    public string Path()
    {
        var parts = new List<string>();
        for (var n = this; n.parent != null; n = n.parent)
        {
            var p = n.parent;
            if (p.kind == YamlSpanKind.Mapping)
                parts.Add(n.isKey ? $"(key {Short(n.value)})" : "." + Short(n.key?.value ?? "?"));
            else
            {
                var label = n.Get("name")?.value ?? n.Get("type")?.value;
                parts.Add(label != null ? $"[{Short(label)}]" : $"[{p.children.IndexOf(n)}]");
            }
        }
        parts.Reverse();
        var path = string.Concat(parts).TrimStart('.');
        return path.Length == 0 ? "(the whole file)" : path;
    }

    static string Short(string s) => s == null ? "" : s.Length <= 24 ? s : s[..21] + "...";
}

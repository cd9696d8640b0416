using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Fletch.Bench.Fuzz;

/// <summary>
/// The nodes of a YAML text with their character ranges, read from the parser's events (no
/// aliases are followed, so a hostile file cannot make the reading itself blow up). Null when the
/// text is not YAML the parser accepts.
/// </summary>
public sealed class YamlOutline
{
    public readonly string text;
    public YamlSpan root;
    /// <summary>Every node in the order it appears in the text.</summary>
    public readonly List<YamlSpan> nodes = new();

    YamlOutline(string text) => this.text = text;

    public static YamlOutline Read(string text)
    {
        var outline = new YamlOutline(text);
        try
        {
            var parser = new Parser(new StringReader(text));
            var open = new Stack<YamlSpan>();
            while (parser.MoveNext())
            {
                var e = parser.Current;
                switch (e)
                {
                    case Scalar s:
                        outline.Add(open, new YamlSpan { kind = YamlSpanKind.Scalar, value = s.Value, style = s.Style, anchor = Anchor(s) }, e);
                        break;
                    case AnchorAlias a:
                        outline.Add(open, new YamlSpan { kind = YamlSpanKind.Alias, value = a.Value.ToString() }, e);
                        break;
                    case MappingStart m:
                        open.Push(outline.Add(open, new YamlSpan { kind = YamlSpanKind.Mapping, flow = m.Style == MappingStyle.Flow, anchor = Anchor(m) }, e));
                        break;
                    case SequenceStart q:
                        open.Push(outline.Add(open, new YamlSpan { kind = YamlSpanKind.Sequence, flow = q.Style == SequenceStyle.Flow, anchor = Anchor(q) }, e));
                        break;
                    case MappingEnd or SequenceEnd:
                        var done = open.Pop();
                        // A flow collection's end event stands on its closing bracket.
                        done.end = done.flow ? (int)e.Start.Index + 1 : outline.BlockEnd(done);
                        break;
                }
            }
        }
        // The parser throws more than YamlException on some broken texts; any of them means unreadable here.
        catch (Exception ex) when (ex is YamlException or InvalidOperationException or ArgumentException or FormatException or OverflowException) { return null; }
        return outline.root == null ? null : outline;
    }

    static string Anchor(NodeEvent e) => e.Anchor.IsEmpty ? null : e.Anchor.ToString();

    YamlSpan Add(Stack<YamlSpan> open, YamlSpan node, ParsingEvent e)
    {
        node.start = (int)e.Start.Index;
        node.end = (int)e.End.Index;
        node.line = (int)e.Start.Line;
        node.column = (int)e.Start.Column - 1;
        nodes.Add(node);
        if (open.Count == 0)
        {
            root ??= node;
            return node;
        }
        var parent = open.Peek();
        node.parent = parent;
        node.depth = open.Count;
        if (parent.kind == YamlSpanKind.Mapping)
        {
            if (parent.children.Count % 2 == 0) node.isKey = true;
            else node.key = parent.children[^1];
        }
        parent.children.Add(node);
        return node;
    }

    /// <summary>A block collection ends where its last child ends, less any blank space the parser's end mark runs over.</summary>
    int BlockEnd(YamlSpan node)
    {
        int end = node.children.Count > 0 ? node.children[^1].end : node.start;
        end = Math.Clamp(end, node.start, text.Length);
        while (end > node.start && char.IsWhiteSpace(text[end - 1])) end--;
        return end;
    }

    /// <summary>The text of the line a node starts on, trimmed, for descriptions.</summary>
    public string LineOf(YamlSpan node)
    {
        int from = node.start;
        while (from > 0 && text[from - 1] != '\n') from--;
        int to = text.IndexOf('\n', node.start);
        if (to < 0) to = text.Length;
        var line = text[from..to].Trim();
        return line.Length <= 90 ? line : line[..87] + "...";
    }
}

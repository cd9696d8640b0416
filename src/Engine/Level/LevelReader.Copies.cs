using System.Collections;
using Fletch.Engine.Assets;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    /// <summary>An object a field marked [Instantiates] copies at run time, and where the field names it.</summary>
    readonly record struct CopyReference(SceneObject holder, SceneObject target, YamlNode node, Site site);

    readonly List<CopyReference> copyReferences = new();

    /// <summary>Notes the objects a copying field names: directly, in its lists, or in the plain records it holds.</summary>
    void NoteCopies(YamlNode node, object value, Site site, SceneObject holder)
    {
        switch (value)
        {
            case null or string or Asset or Node or Component: return;
            case SceneObject o:
                copyReferences.Add(new CopyReference(holder, o, node, site));
                return;
            case IList list:
                if (node is not YamlSequenceNode seq) return;
                for (int i = 0; i < list.Count && i < seq.Children.Count; i++) NoteCopies(seq.Children[i], list[i], site.Index(i), holder);
                return;
        }
        var type = value.GetType();
        if (!IsRecord(type) || node is not YamlMappingNode map) return;
        foreach (var m in FieldSchema.For(type).members)
        {
            if (Get(map, m.name) is not { } memberNode) continue;
            object v;
            try { v = m.get(value); } catch { continue; }
            NoteCopies(memberNode, v, site.Field(m.name), holder);
        }
    }

    /// <summary>
    /// Copying an object copies its tree, and a copying field inside that tree goes on to copy
    /// what it names (its own tree's objects become the copy's). So copying X leads to copying
    /// T for every such field below X naming T. A loop in that graph (a template whose spawner
    /// names the template, or a chain coming back) would copy without end: each field that
    /// closes a loop is reported, with the loop. Walked with an explicit stack.
    /// </summary>
    void CheckCopies()
    {
        if (copyReferences.Count == 0) return;
        var copied = new HashSet<SceneObject>();
        var order = new List<SceneObject>();
        foreach (var r in copyReferences)
            if (copied.Add(r.target)) order.Add(r.target);

        var leadsTo = new Dictionary<SceneObject, List<int>>();
        for (int i = 0; i < copyReferences.Count; i++)
        {
            for (var above = copyReferences[i].holder; above != null; above = above.parent)
            {
                if (!copied.Contains(above)) continue;
                if (!leadsTo.TryGetValue(above, out var list)) leadsTo[above] = list = new List<int>();
                list.Add(i);
            }
        }

        var visit = new Dictionary<SceneObject, bool>(); // false: on the current path; true: done
        var reported = new HashSet<int>();
        var path = new List<(SceneObject obj, int next)>();
        foreach (var start in order)
        {
            if (visit.ContainsKey(start)) continue;
            visit[start] = false;
            path.Add((start, 0));
            while (path.Count > 0)
            {
                var (obj, next) = path[^1];
                if (!leadsTo.TryGetValue(obj, out var refs) || next >= refs.Count)
                {
                    visit[obj] = true;
                    path.RemoveAt(path.Count - 1);
                    continue;
                }
                path[^1] = (obj, next + 1);
                int r = refs[next];
                var target = copyReferences[r].target;
                if (!visit.TryGetValue(target, out bool done))
                {
                    visit[target] = false;
                    path.Add((target, 0));
                }
                else if (!done && reported.Add(r)) ReportCopyLoop(copyReferences[r], path, target);
            }
        }
    }

    void ReportCopyLoop(CopyReference closing, List<(SceneObject obj, int next)> path, SceneObject target)
    {
        // The loop runs from the target along the path to the object holding the field; told from that object.
        var loop = path.Skip(path.FindIndex(p => p.obj == target)).Select(p => DisplayPath(p.obj)).ToList();
        var names = loop.Prepend(loop[^1]);
        Error(closing.node, closing.site, "each copy would copy again without end: " + string.Join(" copies ", names));
    }
}

using System.Text;
using YamlDotNet.RepresentationModel;
using static Fletch.Engine.Level.Yaml;

namespace Fletch.Engine.Level;

internal sealed partial class LevelReader
{
    // Children by name of each object a path has walked through, and the roots by name, with the count each was made at.
    readonly Dictionary<SceneObject, (int count, Dictionary<string, SceneObject> names)> childNames = new(ReferenceEqualityComparer.Instance);
    (int count, Dictionary<string, SceneObject> names) rootNames = (-1, null);

    /// <summary>
    /// A SceneObject, Node or component field written as a path: "A/B" from the scene root;
    /// ".", "./X", "..", "../Y" from the object holding the component; "@Template" or
    /// "@Template/Child" for templates; "path#Type" picks a component by its type name.
    /// </summary>
    bool ReadReference(YamlNode node, Type type, Site site, SceneObject holder, out object value)
    {
        value = null;
        if (IsNull(node)) return true;
        var what = type == typeof(SceneObject) || type == typeof(Node) ? "a path to an object" : $"a path to an object with a {type.Name}";
        if (node is not YamlScalarNode s)
        {
            Error(node, site, $"expected {what}, got {Describe(node)}");
            return false;
        }
        if (holder == null)
        {
            Error(node, site, "object paths cannot be used here");
            return false;
        }

        var text = s.Value.Trim();
        string path = text, typeName = null;
        int hash = text.LastIndexOf('#');
        if (hash >= 0)
        {
            path = text[..hash];
            typeName = text[(hash + 1)..];
            if (path.Length == 0) { Error(node, site, $"expected a path before '#{typeName}' ('.#{typeName}' is this object)"); return false; }
            if (typeName.Length == 0) { Error(node, site, $"expected a component type after '#' in '{text}'"); return false; }
        }

        if (!ResolveObject(path, holder, out var target, out var problem))
        {
            Error(node, site, problem);
            return false;
        }

        if (type == typeof(SceneObject) || type == typeof(Node))
        {
            if (typeName != null)
            {
                Error(node, site, $"'#{typeName}' picks a component, but this field takes an object; write '{path}'");
                return false;
            }
            value = type == typeof(Node) ? target.node : target;
            return true;
        }

        // A component field.
        if (typeName != null)
        {
            var named = types.Find(typeName);
            if (named == null)
            {
                var candidates = types.Candidates(typeName);
                Error(node, site, candidates.Count > 1
                    ? $"component name '{typeName}' is ambiguous ({string.Join(", ", candidates.Select(t => t.FullName))}); write the full name"
                    : $"unknown component '{typeName}'" + DidYouMean(typeName, types.Names));
                return false;
            }
            if (!type.IsAssignableFrom(named))
            {
                Error(node, site, $"{named.Name} is not a {type.Name}");
                return false;
            }
            var c = target.GetComponent(named);
            if (c == null)
            {
                if (brokenComponents.Contains(target)) return false; // its component failed and was reported
                Error(node, site, $"no {named.Name} on '{path}'");
                return false;
            }
            value = c;
            return true;
        }

        var fits = target.Components.Where(type.IsInstanceOfType).ToList();
        if (fits.Count == 0)
        {
            if (brokenComponents.Contains(target)) return false; // its component failed and was reported
            Error(node, site, $"no {type.Name} on '{path}'");
            return false;
        }
        var distinct = fits.Select(c => c.GetType()).Distinct().ToList();
        if (distinct.Count > 1)
        {
            Error(node, site, $"'{path}' has several components that fit ({string.Join(", ", distinct.Select(t => t.Name))}); pick one with '{path}#{distinct[0].Name}'");
            return false;
        }
        value = fits[0];
        return true;
    }

    /// <summary>Finds the object a path names; otherwise says what is missing.</summary>
    bool ResolveObject(string path, SceneObject holder, out SceneObject found, out string problem)
    {
        found = null;
        problem = null;
        var parts = path.Split('/');
        SceneObject current = null; // null: above the scene's roots
        int start = 0;
        bool relative = false;
        if (path.StartsWith('@'))
        {
            var templateName = parts[0][1..];
            current = scene.GetTemplate(templateName);
            if (current == null)
            {
                problem = $"no template '@{templateName}'" + DidYouMean("@" + templateName, scene.Templates.Select(t => "@" + t.name));
                return false;
            }
            start = 1;
        }
        else if (parts[0] is "." or "..")
        {
            current = holder;
            relative = true;
        }

        for (int i = start; i < parts.Length; i++)
        {
            var part = parts[i];
            if (part.Length == 0 || part == ".")
            {
                if (part == "." && !relative && current == null) { problem = $"no object at path '{path}'"; return false; }
                continue;
            }
            if (part == "..")
            {
                if (current?.parent == null)
                {
                    problem = $"no object at path '{path}' (nothing above '{DisplayPath(current)}')";
                    return false;
                }
                current = current.parent;
                continue;
            }
            var next = ChildNamed(current, part);
            if (next == null)
            {
                var children = current == null ? scene.Roots : ChildObjects(current);
                problem = $"no object at path '{path}'" + DidYouMean(part, children.Select(c => c.name));
                if (current == null && !relative && holder.Find(path) != null)
                    problem += $" (for an object below this one write './{path}')";
                return false;
            }
            current = next;
        }
        if (current == null)
        {
            problem = $"no object at path '{path}'";
            return false;
        }
        found = current;
        return true;
    }

    /// <summary>
    /// The first child of that name (<paramref name="parent"/> null: the first root), through an
    /// index of the parent's children made when a path first walks through it, so resolving the
    /// paths of a level grows with their number, not with their number times the objects. The
    /// index is made again if the parent has gained or lost children since.
    /// </summary>
    SceneObject ChildNamed(SceneObject parent, string name)
    {
        int count = parent == null ? scene.Roots.Count : parent.node.childCount;
        var index = parent == null ? rootNames : childNames.GetValueOrDefault(parent, (-1, null));
        if (index.count != count)
        {
            var names = new Dictionary<string, SceneObject>(count, StringComparer.Ordinal);
            if (parent == null) foreach (var r in scene.Roots) names.TryAdd(r.name, r);
            else foreach (var n in parent.node.Children) names.TryAdd(n.sceneObject.name, n.sceneObject);
            index = (count, names);
            if (parent == null) rootNames = index;
            else childNames[parent] = index;
        }
        return index.names.TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>The path of an object as a level file writes it: "A/B", or "@Template/B" inside a template.</summary>
    static string DisplayPath(SceneObject o)
    {
        if (o == null) return "";
        var names = new List<string>();
        var top = o;
        for (var x = o; x != null; x = x.parent) { names.Add(x.name); top = x; }
        names.Reverse();
        var sb = new StringBuilder();
        if (top.isTemplate) sb.Append('@');
        sb.Append(string.Join("/", names));
        return sb.ToString();
    }

    static List<SceneObject> ChildObjects(SceneObject o)
    {
        var list = new List<SceneObject>(o.node.childCount);
        foreach (var n in o.node.Children) list.Add(n.sceneObject);
        return list;
    }
}

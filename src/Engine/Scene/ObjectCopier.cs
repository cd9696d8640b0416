using System.Collections;
using Fletch.Engine.Assets;

namespace Fletch.Engine;

/// <summary>
/// Deep copies of object trees, one copier per scene with its map of originals to copies kept
/// between copies (emptied after each). First the objects and components of the copy are made,
/// then every level-data member is copied: references to objects, nodes or components inside the
/// copied tree point to their counterparts in the copy; references outside it, and assets, are
/// shared; lists and arrays are new with their elements copied by the same rule; plain records
/// are copied member by member. Private working fields start fresh.
/// A copy can also be made into a tree held ready (<see cref="CopyInto"/>): a tree of the same
/// shape that has never run, whose objects, lists, arrays and records are reused — the result
/// reads the same as a new copy, and costs no allocation when the shapes and lengths match.
/// </summary>
internal sealed class ObjectCopier
{
    readonly Scene scene;
    readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> reused = new(ReferenceEqualityComparer.Instance);
    readonly List<(Component from, Component to)> pairs = new();

    internal ObjectCopier(Scene scene) => this.scene = scene;

    /// <summary>A new copy of <paramref name="original"/>'s tree, in no parent and not yet live.</summary>
    public SceneObject Copy(SceneObject original)
    {
        try
        {
            var root = CopyTree(original, null);
            foreach (var (from, to) in pairs)
            {
                foreach (var m in FieldSchema.For(from.GetType()).members)
                    m.set(to, CopyValue(m.get(from)));
                to.enabled = from.enabled;
            }
            root.template = original.isTemplate ? original : original.template;
            return root;
        }
        finally { Forget(); }
    }

    /// <summary>
    /// Copies <paramref name="original"/> into <paramref name="held"/>, a tree that has never run,
    /// as <see cref="Copy"/> would into a new one. False, with <paramref name="held"/> untouched,
    /// when the two trees differ in shape (objects, children, component types).
    /// </summary>
    public bool CopyInto(SceneObject original, SceneObject held)
    {
        if (!SameShape(original, held)) return false;
        try
        {
            MapTree(original, held);
            for (int p = 0; p < pairs.Count; p++)
            {
                var (from, to) = pairs[p];
                var members = FieldSchema.For(from.GetType()).memberArray;
                for (int i = 0; i < members.Length; i++) CopyMemberInto(members[i], from, to);
                to.enabled = from.enabled;
            }
            held.template = original.isTemplate ? original : original.template;
            return true;
        }
        finally { Forget(); }
    }

    /// <summary>
    /// Readies every member a copy into a held tree touches — of the tree's components and of the
    /// records they hold — so that the first such copy in play compiles nothing.
    /// </summary>
    public void Ready(SceneObject tree)
    {
        try { ReadyTree(tree); }
        finally { Forget(); }
    }

    void ReadyTree(SceneObject tree)
    {
        foreach (var c in tree.components) ReadyMembers(c);
        foreach (var child in tree.node.Children) ReadyTree(child.sceneObject);
    }

    void ReadyMembers(object instance)
    {
        var members = FieldSchema.For(instance.GetType()).members;
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            m.Ready();
            if (m.type.IsValueType) continue;
            ReadyValue(m.ReadReference(instance));
        }
    }

    void ReadyValue(object value)
    {
        switch (value)
        {
            case null or string or Asset or SceneObject or Node or Component or Delegate: return;
            case Array array:
                if (!array.GetType().GetElementType()!.IsValueType) foreach (var item in array) ReadyValue(item);
                return;
            case IList list:
                foreach (var item in list) ReadyValue(item);
                return;
            case IDictionary: return;
        }
        if (!value.GetType().IsValueType && reused.Add(value)) ReadyMembers(value);
    }

    void Forget()
    {
        map.Clear();
        reused.Clear();
        pairs.Clear();
    }

    SceneObject CopyTree(SceneObject o, SceneObject parent)
    {
        var c = new SceneObject(o.name, scene, isTemplate: false)
        {
            tag = o.tag, layer = o.layer, activeSelf = o.activeSelf,
        };
        c.CopyNameOf(o);
        map[o] = c;
        map[o.node] = c.node;
        if (parent != null) c.node.SetParent(parent.node, keepWorld: false);
        c.node.LocalPosition = o.node.LocalPosition;
        c.node.LocalRotation = o.node.LocalRotation;
        c.node.LocalScale = o.node.LocalScale;
        foreach (var comp in o.components)
        {
            var copy = (Component)Activator.CreateInstance(comp.GetType(), nonPublic: true);
            copy.Bind(c);
            c.components.Add(copy);
            map[comp] = copy;
            pairs.Add((comp, copy));
        }
        foreach (var child in o.node.Children) CopyTree(child.sceneObject, c);
        return c;
    }

    static bool SameShape(SceneObject a, SceneObject b)
    {
        if (a.components.Count != b.components.Count || a.node.childCount != b.node.childCount) return false;
        for (int i = 0; i < a.components.Count; i++)
            if (a.components[i].GetType() != b.components[i].GetType()) return false;
        for (int i = 0; i < a.node.childCount; i++)
            if (!SameShape(a.node.GetChild(i).sceneObject, b.node.GetChild(i).sceneObject)) return false;
        return true;
    }

    void MapTree(SceneObject o, SceneObject c)
    {
        c.CopyNameOf(o);
        c.tag = o.tag;
        c.layer = o.layer;
        c.activeSelf = o.activeSelf;
        map[o] = c;
        map[o.node] = c.node;
        c.node.LocalPosition = o.node.LocalPosition;
        c.node.LocalRotation = o.node.LocalRotation;
        c.node.LocalScale = o.node.LocalScale;
        for (int i = 0; i < o.components.Count; i++)
        {
            map[o.components[i]] = c.components[i];
            pairs.Add((o.components[i], c.components[i]));
        }
        for (int i = 0; i < o.node.childCount; i++) MapTree(o.node.GetChild(i).sceneObject, c.node.GetChild(i).sceneObject);
    }

    object CopyValue(object value)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Asset: return value;
            case SceneObject or Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = Array.CreateInstance(type.GetElementType()!, src.Length);
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i)), i);
            return dst;
        }
        if (value is IList list && type.IsGenericType)
        {
            var dst = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) dst.Add(CopyValue(item));
            return dst;
        }
        if (value is IDictionary dict)
        {
            var dst = (IDictionary)Activator.CreateInstance(type)!;
            foreach (DictionaryEntry e in dict) dst[e.Key] = e.Value;
            return dst;
        }
        if (map.TryGetValue(value, out var already)) return already;
        // A plain record: a fresh instance with its level-data members copied.
        var record = Activator.CreateInstance(type, nonPublic: true)!;
        map[value] = record;
        foreach (var m in FieldSchema.For(type).members) m.set(record, CopyValue(m.get(value)));
        return record;
    }

    void CopyMemberInto(FieldSchema.Member m, object from, object to)
    {
        if (m.isValueType) { m.CopyValue(from, to); return; }
        var value = m.ReadReference(from);
        var now = m.ReadReference(to);
        var copied = CopyValueInto(value, now);
        if (!ReferenceEquals(copied, now)) m.WriteReference(to, copied);
    }

    /// <summary>The copy of <paramref name="value"/> as <see cref="CopyValue"/> makes it, reusing <paramref name="existing"/> (the held tree's own) where it fits.</summary>
    object CopyValueInto(object value, object existing)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case Asset: return value;
            case SceneObject or Node or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (existing == null || existing.GetType() != type || !reused.Add(existing)) return CopyValue(value);
        if (type.IsArray)
        {
            var src = (Array)value;
            var dst = (Array)existing;
            if (dst.Length != src.Length) return CopyValue(value);
            if (type.GetElementType()!.IsValueType) Array.Copy(src, dst, src.Length);
            else
            {
                var from = (object[])src;
                var into = (object[])dst;
                for (int i = 0; i < from.Length; i++) into[i] = CopyValueInto(from[i], into[i]);
            }
            return dst;
        }
        if (value is IList list && type.IsGenericType)
        {
            var dst = (IList)existing;
            if (dst.Count == list.Count)
            {
                for (int i = 0; i < list.Count; i++) dst[i] = CopyValueInto(list[i], dst[i]);
            }
            else
            {
                dst.Clear();
                for (int i = 0; i < list.Count; i++) dst.Add(CopyValue(list[i]));
            }
            return dst;
        }
        if (value is IDictionary) return CopyValue(value);
        if (map.TryGetValue(value, out var already)) return already;
        // A plain record: the held one takes the original's level-data members.
        map[value] = existing;
        var members = FieldSchema.For(type).memberArray;
        for (int i = 0; i < members.Length; i++) CopyMemberInto(members[i], value, existing);
        return existing;
    }
}

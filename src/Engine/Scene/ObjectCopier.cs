using System.Collections;
using Fletch.Engine.Assets;

namespace Fletch.Engine;

/// <summary>
/// Deep copies of object trees. First the objects and components of the copy are made, then
/// every level-data member is copied: references to objects, nodes or components inside the
/// copied tree point to their counterparts in the copy; references outside it, and assets, are
/// shared; lists and arrays are new with their elements copied by the same rule; plain records
/// are copied member by member. Private working fields start fresh.
/// </summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(SceneObject original, Scene scene)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CopyTree(original, null, scene, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var m in FieldSchema.For(from.GetType()).members)
                m.set(to, CopyValue(m.get(from), m.type, map));
            to.enabled = from.enabled;
        }
        return root;
    }

    static SceneObject CopyTree(SceneObject o, SceneObject parent, Scene scene, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var c = new SceneObject(o.name, scene, isTemplate: false)
        {
            tag = o.tag, layer = o.layer, activeSelf = o.activeSelf,
        };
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
        foreach (var child in o.node.Children) CopyTree(child.sceneObject, c, scene, map, pairs);
        return c;
    }

    static object CopyValue(object value, Type declared, Dictionary<object, object> map)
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
            for (int i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), type.GetElementType(), map), i);
            return dst;
        }
        if (value is IList list && type.IsGenericType)
        {
            var dst = (IList)Activator.CreateInstance(type)!;
            var elem = type.GetGenericArguments()[0];
            foreach (var item in list) dst.Add(CopyValue(item, elem, map));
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
        foreach (var m in FieldSchema.For(type).members) m.set(record, CopyValue(m.get(value), m.type, map));
        return record;
    }
}

using System.Collections;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Assets;
using Fletch.Engine.Core;
using Fletch.Engine.Level;
using Fletch.Engine.Rendering;
using Fletch.Game.Session;

namespace Fletch.Game.Tests.Session;

/// <summary>
/// Every number a level can set, on the game's and the engine's components and on the plain
/// records they hold (and the environment), declares its range, and its own default lies in it.
/// A new tuned number without a range would let a level hang or blow up a run again.
/// </summary>
public class LevelDataRangeTests
{
    static readonly ComponentTypes types = new(typeof(GameSession).Assembly);

    static readonly Type[] Numbers =
    {
        typeof(float), typeof(double), typeof(decimal), typeof(int), typeof(long), typeof(short), typeof(byte),
        typeof(uint), typeof(ulong), typeof(ushort), typeof(sbyte), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion),
    };

    /// <summary>The number type a member holds (itself, or the element of its list, array or map), or null.</summary>
    static Type NumberIn(Type t)
    {
        t = Nullable.GetUnderlyingType(t) ?? t;
        if (Numbers.Contains(t)) return t;
        if (t.IsArray) return NumberIn(t.GetElementType());
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t)) return NumberIn(t.GetGenericArguments()[^1]);
        return null;
    }

    /// <summary>A plain record type the member holds (itself or its elements), or null.</summary>
    static Type RecordIn(Type t)
    {
        if (t.IsArray) return RecordIn(t.GetElementType());
        if (t.IsGenericType && typeof(IEnumerable).IsAssignableFrom(t)) return RecordIn(t.GetGenericArguments()[^1]);
        if (t.Namespace?.StartsWith("Fletch", StringComparison.Ordinal) != true || t.IsEnum || t.IsPrimitive || t == typeof(Color)) return null;
        if (typeof(Component).IsAssignableFrom(t) || typeof(Asset).IsAssignableFrom(t) || t == typeof(SceneObject) || t == typeof(Node)) return null;
        return t;
    }

    static IEnumerable<Type> LevelDataTypes()
    {
        var seen = new HashSet<Type>();
        var queue = new Queue<Type>(types.All.Append(typeof(RenderSettings)));
        while (queue.Count > 0)
        {
            var t = queue.Dequeue();
            if (!seen.Add(t)) continue;
            yield return t;
            foreach (var m in FieldSchema.For(t).members)
                if (RecordIn(m.type) is { } record) queue.Enqueue(record);
        }
    }

    [Fact]
    public void Every_number_a_level_sets_declares_its_range()
    {
        var missing = LevelDataTypes()
            .SelectMany(t => FieldSchema.For(t).members.Where(m => NumberIn(m.type) != null && m.range == null).Select(m => $"{t.Name}.{m.name}"))
            .ToList();
        Assert.True(missing.Count == 0, "no [Range] on: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_default_lies_in_its_declared_range()
    {
        var outside = new List<string>();
        foreach (var t in LevelDataTypes())
        {
            var instance = Activator.CreateInstance(t, nonPublic: true);
            foreach (var m in FieldSchema.For(t).members)
            {
                if (m.range == null) continue;
                foreach (var v in Parts(m.get(instance)))
                    if (!m.range.Contains(v)) outside.Add($"{t.Name}.{m.name} = {v} (range {m.range.min} … {m.range.max})");
            }
        }
        Assert.True(outside.Count == 0, string.Join("\n", outside));
    }

    static IEnumerable<double> Parts(object value)
    {
        switch (value)
        {
            case null: yield break;
            case Vector2 v: yield return v.X; yield return v.Y; break;
            case Vector3 v: yield return v.X; yield return v.Y; yield return v.Z; break;
            case Vector4 v: yield return v.X; yield return v.Y; yield return v.Z; yield return v.W; break;
            case Quaternion: yield break; // written as Euler degrees; the identity is 0, 0, 0
            case IDictionary map: foreach (var x in map.Values) foreach (var p in Parts(x)) yield return p; break;
            case IEnumerable list: foreach (var x in list) foreach (var p in Parts(x)) yield return p; break;
            default: yield return Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture); break;
        }
    }
}

using System.Reflection;

namespace Fletch.Engine.Level;

/// <summary>
/// The component types a level file may name: every public, non-abstract, non-generic
/// <see cref="Component"/> subclass of the given assemblies and of the engine. Types are found
/// by their short class name ("MeshRenderer"), or by their full name when two share a short name.
/// </summary>
public sealed class ComponentTypes
{
    readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);
    readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    readonly List<Type> all = new();

    public ComponentTypes(params Assembly[] assemblies)
    {
        var seen = new HashSet<Assembly>();
        AddAssembly(typeof(Component).Assembly, seen);
        if (assemblies != null)
            foreach (var a in assemblies)
                if (a != null) AddAssembly(a, seen);
    }

    void AddAssembly(Assembly assembly, HashSet<Assembly> seen)
    {
        if (!seen.Add(assembly)) return;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray(); }
        foreach (var t in types)
        {
            if (!t.IsVisible || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
            all.Add(t);
            if (!byShortName.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new List<Type>(1);
            list.Add(t);
            if (t.FullName != null) byFullName[t.FullName.Replace('+', '.')] = t;
        }
    }

    /// <summary>The type of that short (or full) class name; null when unknown, or when the short name is shared by several types.</summary>
    public Type Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (byShortName.TryGetValue(name, out var list)) return list.Count == 1 ? list[0] : null;
        return byFullName.TryGetValue(name, out var t) ? t : null;
    }

    /// <summary>All types with this short class name (more than one means the name is ambiguous).</summary>
    public IReadOnlyList<Type> Candidates(string name) =>
        name != null && byShortName.TryGetValue(name, out var list) ? list : Array.Empty<Type>();

    /// <summary>The short names known, for suggestions.</summary>
    public IEnumerable<string> Names => byShortName.Keys;

    public IReadOnlyList<Type> All => all;
}

using System.Reflection;
using System.Runtime.CompilerServices;

namespace Fletch.Engine;

/// <summary>
/// The named operations a level calls on components (a UI button's call, a clip event's call):
/// instance methods without arguments, public or not, found by name on the component's type.
/// Buttons, animators and the level loader's checks all look them up here, so a name that loads
/// is a name that runs.
/// </summary>
public static class Operation
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The method without arguments called <paramref name="name"/> on the type, or null.</summary>
    public static MethodInfo Find(Type type, string name)
    {
        if (type == null || string.IsNullOrEmpty(name)) return null;
        var m = type.GetMethod(name, Flags, Type.EmptyTypes);
        return m == null || m.ContainsGenericParameters ? null : m;
    }

    /// <summary>True when the type has a method of that name that takes arguments (the name is right, the call cannot be).</summary>
    public static bool TakesArguments(Type type, string name) =>
        type != null && type.GetMethods(Flags).Any(m => m.Name == name && m.GetParameters().Length > 0);

    /// <summary>The operations a level may name on the type, its own and its base types' below <see cref="Component"/>; for suggestions.</summary>
    public static IEnumerable<string> NamesOn(Type type, bool returningNothing)
    {
        if (type == null) return Array.Empty<string>();
        return type.GetMethods(Flags)
            .Where(m => m.DeclaringType != typeof(object) && m.DeclaringType != typeof(Component)
                && m.GetParameters().Length == 0 && !m.IsSpecialName && !m.ContainsGenericParameters
                && !m.IsDefined(typeof(CompilerGeneratedAttribute))
                && (!returningNothing || m.ReturnType == typeof(void)))
            .Select(m => m.Name)
            .Distinct();
    }
}

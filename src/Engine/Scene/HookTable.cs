/*
 * Walks a component type's base classes by reflection to find which hooks it overrides, and keeps
 * the answers as flags so later lookups of that type skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>Which hooks a component type overrides, worked out once per type.</summary>
internal sealed class HookTable
{
    public bool prepare, create, activate, start, update, lateUpdate, triggerEnter, triggerStay, deactivate;

    static readonly ConcurrentDictionary<Type, HookTable> cache = new();

    /// <summary>
    /// Threads racing on a new type may each run Build, but all get the one table that was stored.
    /// </summary>
    public static HookTable For(Type type) => cache.GetOrAdd(type, Build);

    static HookTable Build(Type type) => new()
    {
        prepare = Overrides(type, nameof(Component.OnPrepare)),
        create = Overrides(type, nameof(Component.OnCreate)),
        activate = Overrides(type, nameof(Component.OnActivate)),
        start = Overrides(type, nameof(Component.OnStart)),
        update = Overrides(type, nameof(Component.OnUpdate)),
        lateUpdate = Overrides(type, nameof(Component.OnLateUpdate)),
        triggerEnter = Overrides(type, nameof(Component.OnTriggerEnter)),
        triggerStay = Overrides(type, nameof(Component.OnTriggerStay)),
        deactivate = Overrides(type, nameof(Component.OnDeactivate)),
    };

    static bool Overrides(Type type, string name)
    {
        // Stops short of Component, whose own hooks would otherwise match for every type. With B :
        // A : Component, a hook overridden in A alone counts for B on the second step.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // DeclaredOnly keeps each step to the methods t itself declares; without it the first
            // lookup would also find hooks inherited from Component.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m != null) return true;
        }
        return false;
    }
}

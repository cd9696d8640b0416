using System.Collections.Concurrent;
using System.Reflection;

namespace Fletch.Engine;

/// <summary>
/// The level-data members of a type, worked out once: its public instance fields and the
/// fields and properties marked <see cref="TunedAttribute"/>, base class members first, in
/// declared order. The level loader sets them by name and copies take them over.
/// </summary>
public sealed class FieldSchema
{
    public sealed record Member(string name, Type type, Func<object, object> get, Action<object, object> set)
    {
        /// <summary>The field or property behind this member (null for a member made by hand).</summary>
        public MemberInfo info { get; init; }

        /// <summary>True when the member is marked <see cref="RequiredAttribute"/>.</summary>
        public bool required { get; init; }

        /// <summary>The member's <see cref="RangeAttribute"/>, or null.</summary>
        public RangeAttribute range { get; init; }

        /// <summary>True when the member is marked <see cref="InstantiatesAttribute"/>.</summary>
        public bool instantiates { get; init; }

        /// <summary>An attribute on the field or property, or null.</summary>
        public T GetAttribute<T>() where T : Attribute => info?.GetCustomAttribute<T>(inherit: true);
    }

    public IReadOnlyList<Member> members { get; }
    readonly Dictionary<string, Member> byName;

    static readonly ConcurrentDictionary<Type, FieldSchema> cache = new();

    FieldSchema(List<Member> list)
    {
        members = list;
        byName = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var m in list) byName[m.name] = m;
    }

    public Member Find(string name) => byName.TryGetValue(name, out var m) ? m : null;

    public static FieldSchema For(Type type) => cache.GetOrAdd(type, Build);

    static FieldSchema Build(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType) chain.Insert(0, t);
        var list = new List<Member>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(TunedAttribute))) continue;
                list.Add(new Member(f.Name, f.FieldType, f.GetValue, f.SetValue)
                {
                    info = f, required = f.IsDefined(typeof(RequiredAttribute), inherit: true),
                    range = f.GetCustomAttribute<RangeAttribute>(inherit: true), instantiates = f.IsDefined(typeof(InstantiatesAttribute), inherit: true),
                });
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (!p.IsDefined(typeof(TunedAttribute)) || !p.CanRead || !p.CanWrite) continue;
                list.Add(new Member(p.Name, p.PropertyType, p.GetValue, p.SetValue)
                {
                    info = p, required = p.IsDefined(typeof(RequiredAttribute), inherit: true),
                    range = p.GetCustomAttribute<RangeAttribute>(inherit: true), instantiates = p.IsDefined(typeof(InstantiatesAttribute), inherit: true),
                });
            }
        }
        // Keep the declared order: reflection returns fields in metadata order, which is declaration order.
        return new FieldSchema(list);
    }
}

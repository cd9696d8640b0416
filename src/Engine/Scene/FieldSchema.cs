using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Fletch.Engine;

/// <summary>
/// The level-data members of a type, worked out once: its public instance fields (but those
/// marked <see cref="WorkingAttribute"/>) and the fields and properties marked
/// <see cref="TunedAttribute"/>, base class members first, in declared order. The level loader sets them by name and copies take them over.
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

        /// <summary>The member holds a value type: copied in place, never followed.</summary>
        internal bool isValueType { get; } = type.IsValueType;

        /// <summary>An attribute on the field or property, or null.</summary>
        public T GetAttribute<T>() where T : Attribute => info?.GetCustomAttribute<T>(inherit: true);

        Action<object, object> copyValue;
        Func<object, object> readReference;
        Action<object, object> writeReference;

        /// <summary>
        /// Copies a value-type member from one instance to another directly, without boxing, for
        /// copies made into objects that already exist. Compiled on first use.
        /// </summary>
        internal void CopyValue(object from, object to) => (copyValue ??= ValueCopier(info, type))(from, to);

        /// <summary>Reads a reference-type member without boxing or reflection's per-call cost. Compiled on first use.</summary>
        internal object ReadReference(object o) => (readReference ??= Reader(info, type))(o);

        internal void WriteReference(object o, object value) => (writeReference ??= Writer(info, type))(o, value);

        /// <summary>Compiles the direct copy (value types) or the read and the write (reference types) now, ahead of their first use.</summary>
        internal void Ready()
        {
            if (type.IsValueType) copyValue ??= ValueCopier(info, type);
            else
            {
                readReference ??= Reader(info, type);
                writeReference ??= Writer(info, type);
            }
        }
    }

    public IReadOnlyList<Member> members { get; }

    /// <summary>The same members as an array, for the copies' inner loops.</summary>
    internal readonly Member[] memberArray;
    readonly Dictionary<string, Member> byName;

    static readonly ConcurrentDictionary<Type, FieldSchema> cache = new();

    FieldSchema(List<Member> list)
    {
        members = list;
        memberArray = list.ToArray();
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
                if (f.IsDefined(typeof(WorkingAttribute))) continue;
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

    // The accessors are small methods emitted straight from IL: a method of a few instructions,
    // where an expression tree would first start the expression compiler, which costs a cold
    // process more than all the accessors of a level together.

    // (from, to) => ((T)to).member = ((T)from).member, for a member of a value type.
    static Action<object, object> ValueCopier(MemberInfo member, Type type)
    {
        var owner = member.DeclaringType!;
        if (owner.IsValueType) return (from, to) => throw new InvalidOperationException($"{owner.Name}.{member.Name}: members of value types are copied with their owner");
        var il = Emit($"copy {owner.Name}.{member.Name}", null, member, out var method);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        Read(il, member);
        Write(il, member);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    static Func<object, object> Reader(MemberInfo member, Type type)
    {
        var owner = member.DeclaringType!;
        var il = Emit($"read {owner.Name}.{member.Name}", typeof(object), member, out var method, arguments: 1);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? OpCodes.Unbox : OpCodes.Castclass, owner);
        Read(il, member);
        if (type.IsValueType) il.Emit(OpCodes.Box, type);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<object, object>>();
    }

    static Action<object, object> Writer(MemberInfo member, Type type)
    {
        var owner = member.DeclaringType!;
        if (owner.IsValueType) return (o, v) => throw new InvalidOperationException($"{owner.Name}.{member.Name}: members of value types are written with their owner");
        var il = Emit($"write {owner.Name}.{member.Name}", null, member, out var method);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, owner);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(type.IsValueType ? OpCodes.Unbox_Any : OpCodes.Castclass, type);
        Write(il, member);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }

    static ILGenerator Emit(string name, Type returns, MemberInfo member, out DynamicMethod method, int arguments = 2)
    {
        var parameters = arguments == 1 ? new[] { typeof(object) } : new[] { typeof(object), typeof(object) };
        method = new DynamicMethod(name, returns, parameters, member.Module, skipVisibility: true);
        return method.GetILGenerator();
    }

    static void Read(ILGenerator il, MemberInfo member)
    {
        if (member is FieldInfo f) il.Emit(OpCodes.Ldfld, f);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)member).GetGetMethod(nonPublic: true)!);
    }

    static void Write(ILGenerator il, MemberInfo member)
    {
        if (member is FieldInfo f) il.Emit(OpCodes.Stfld, f);
        else il.Emit(OpCodes.Callvirt, ((PropertyInfo)member).GetSetMethod(nonPublic: true)!);
    }
}

/*
 * Reflects over types once and keeps the answers in two separate static caches, each guarded by
 * its own lock. One records which update and start methods a component type overrides; the other
 * lists a type's serialized members. Callers fetch that list with Of, then pass its entries to
 * TypeOf, Get and Set, which hide whether an entry is a field or a property.
 */
using System.Reflection;

namespace Pawtrail.Engine.Scene;

/// <summary>What the loop needs to know about a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> s_cache = [];
    private static readonly Lock s_lock = new();

    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasStart { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, nameof(Component.OnUpdate));
        HasFixedUpdate = Overrides(type, nameof(Component.OnFixedUpdate));
        HasStart = Overrides(type, nameof(Component.OnStart));
    }

    public static ComponentTypeInfo Get(Type type)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(type, out var info))
            {
                info = new ComponentTypeInfo(type);
                s_cache[type] = info;
            }
            return info;
        }
    }

    /// <summary>
    /// Reflection finds the most derived parameterless match, so an override in an intermediate
    /// base class counts too; Component's own empty body gives false.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }
}

/// <summary>
/// The authored members of a type: public instance fields, fields and properties marked
/// <see cref="SerializeFieldAttribute"/>, minus those marked <see cref="RuntimeOnlyAttribute"/> or
/// <see cref="NonSerializedAttribute"/>. Content files set them and cloning copies them.
/// </summary>
public static class SerializedMembers
{
    private static readonly Dictionary<Type, IReadOnlyList<MemberInfo>> s_cache = [];
    private static readonly Lock s_lock = new();

    public static IReadOnlyList<MemberInfo> Of(Type type)
    {
        lock (s_lock)
        {
            if (s_cache.TryGetValue(type, out var list)) return list;
            var result = new List<MemberInfo>();
            var chain = new List<Type>();
            // DeclaredOnly below sees one level at a time, so the base chain is walked by hand;
            // this also reaches private marked fields of base classes. Once reversed, base members
            // come first: BrokenTemplate yields Enabled, then its own two fields.
            for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
            chain.Reverse();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsInitOnly || f.IsDefined(typeof(RuntimeOnlyAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-made backing fields
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) result.Add(f);
                }
                foreach (var p in t.GetProperties(flags))
                {
                    if (!p.IsDefined(typeof(SerializeFieldAttribute)) || p.IsDefined(typeof(RuntimeOnlyAttribute))) continue;
                    // Accessors of any visibility qualify, but both must exist; an indexer would
                    // need arguments that Get and Set don't pass.
                    if (p.GetMethod is null || p.SetMethod is null || p.GetIndexParameters().Length > 0) continue;
                    result.Add(p);
                }
            }
            s_cache[type] = result;
            return result;
        }
    }

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static object? Get(MemberInfo m, object target) => m is FieldInfo f ? f.GetValue(target) : ((PropertyInfo)m).GetValue(target);

    /// <summary>
    /// A property is written through its setter, side effects included: changing Enabled on a
    /// created component of a live, active object hands it to the lifecycle at once.
    /// </summary>
    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else ((PropertyInfo)m).SetValue(target, value);
    }
}

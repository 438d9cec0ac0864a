using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Pawtrail.Engine.Scene;

/// <summary>Plain data shared by reference rather than copied when an object is cloned (data assets).</summary>
public interface ISharedData;

/// <summary>
/// Lets a template patch its clone after the copy, for references that are resolved only when the
/// template is placed (a chapter template naming the scene's boy and dog).
/// </summary>
public interface ICloneFixup
{
    void Apply(CloneMap map, Loop.World world);
}

/// <summary>Original-to-clone mapping of one clone operation.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);

    public T? CloneOf<T>(T original) where T : EngineObject
        => Map.TryGetValue(original, out var c) ? (T)c : null;

    public IEnumerable<KeyValuePair<EngineObject, EngineObject>> Pairs => Map;
}

/// <summary>
/// Deep copy of a hierarchy with its components' authored members. References to objects and
/// components inside the copied tree point to their clones; references outside it stay.
/// </summary>
internal static class Cloner
{
    private static readonly ConditionalWeakTable<GameObject, List<ICloneFixup>> s_fixups = new();

    public static void AddFixup(GameObject templateRoot, ICloneFixup fixup)
        => s_fixups.GetOrCreateValue(templateRoot).Add(fixup);

    public static IReadOnlyList<ICloneFixup>? FixupsOf(GameObject templateRoot)
        => s_fixups.TryGetValue(templateRoot, out var list) ? list : null;

    public static GameObject CloneDetached(GameObject original, Loop.World world, out CloneMap map)
    {
        var root = CloneWithoutFixups(original, out map);
        if (FixupsOf(original) is { } fixups)
        {
            foreach (var f in fixups) f.Apply(map, world);
        }
        return root;
    }

    /// <summary>The copy alone; content loading uses it to place templates while building other prototypes.</summary>
    public static GameObject CloneWithoutFixups(GameObject original, out CloneMap map)
    {
        map = new CloneMap();
        var pairs = new List<(Component From, Component To)>();
        var root = CloneObject(original, map, pairs);
        foreach (var (from, to) in pairs)
        {
            foreach (var m in SerializedMembers.Of(from.GetType()))
            {
                var value = SerializedMembers.Get(m, from);
                SerializedMembers.Set(m, to, CopyValue(value, SerializedMembers.TypeOf(m), map));
            }
        }
        return root;
    }

    private static GameObject CloneObject(GameObject original, CloneMap map, List<(Component, Component)> pairs)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        copy.SetActiveSelfSilently(original.ActiveSelf);
        copy.Transform.CopyLocalFrom(original.Transform);
        map.Map[original] = copy;
        foreach (var c in original.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Owner = copy;
            copy.ComponentList.Add(cc);
            map.Map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (var child in original.Transform.Children)
        {
            if (child.GameObject.IsDestroyed) continue;
            var cc = CloneObject(child.GameObject, map, pairs);
            cc.Transform.SetParent(copy.Transform, false);
        }
        copy.SetActiveInHierarchyRecursive(copy.ActiveSelf);
        return copy;
    }

    /// <summary>Copies one authored value: references remapped, collections and plain data copied deeply.</summary>
    public static object? CopyValue(object? value, Type declared, CloneMap map)
    {
        switch (value)
        {
            case null:
                return null;
            case string or Delegate or ISharedData or Type:
                return value;
            case EngineObject eo:
                return map.Map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Transform t:
                return map.Map.TryGetValue(t.GameObject, out var mo) ? ((GameObject)mo).Transform : t;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsArray)
        {
            var src = (Array)value;
            var elem = type.GetElementType()!;
            var dst = Array.CreateInstance(elem, src.Length);
            for (var i = 0; i < src.Length; i++) dst.SetValue(CopyValue(src.GetValue(i), elem, map), i);
            return dst;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var dst = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) dst.Add(CopyValue(item, elem, map));
            return dst;
        }
        if (type.IsValueType && !HasReferenceFields(type)) return value;
        // Plain data (a curve, an info record, an event binding): copy every instance field. Fields marked
        // [NonSerialized] (a table's key comparer, a cache) are not authored data and are shared as they are.
        var copy = type.IsValueType ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in AllFields(type))
        {
            var v = f.GetValue(value);
            f.SetValue(copy, f.IsDefined(typeof(NonSerializedAttribute)) ? v : CopyValue(v, f.FieldType, map));
        }
        _ = declared;
        return copy;
    }

    private static readonly Dictionary<Type, FieldInfo[]> s_fields = [];
    private static readonly Lock s_fieldsLock = new();

    private static FieldInfo[] AllFields(Type type)
    {
        lock (s_fieldsLock)
        {
            if (s_fields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fields = [.. list];
            s_fields[type] = fields;
            return fields;
        }
    }

    private static bool HasReferenceFields(Type type)
    {
        foreach (var f in AllFields(type))
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && (!f.FieldType.IsValueType || HasReferenceFields(f.FieldType)))
                return true;
        return false;
    }
}

using System.Reflection;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Content;

/// <summary>
/// The component and data asset types content files may name, by short class name. Built by scanning
/// the engine assembly and the assemblies given (the game's, a test's): public, non-abstract, non-generic
/// <see cref="Component"/> and <see cref="DataAsset"/> subclasses with a public parameterless constructor.
/// Nothing else is reachable from a content file.
/// </summary>
public sealed class ComponentTypes
{
    private readonly Dictionary<string, Type> _components = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _assets = new(StringComparer.Ordinal);

    /// <exception cref="InvalidOperationException">Two types of one kind share a short name.</exception>
    public ComponentTypes(params Assembly[] assemblies)
    {
        var all = new List<Assembly> { typeof(Component).Assembly };
        foreach (var a in assemblies)
            if (!all.Contains(a)) all.Add(a);
        var clashes = new List<string>();
        foreach (var assembly in all)
        {
            foreach (var t in VisibleTypes(assembly))
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || t.GetConstructor(Type.EmptyTypes) is null) continue;
                if (typeof(Component).IsAssignableFrom(t)) Add(_components, t, "component", clashes);
                else if (typeof(DataAsset).IsAssignableFrom(t)) Add(_assets, t, "data asset", clashes);
            }
        }
        if (clashes.Count > 0) throw new InvalidOperationException(string.Join('\n', clashes));
    }

    private static IEnumerable<Type> VisibleTypes(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var t in types)
            if (t is { IsVisible: true }) yield return t;
    }

    private static void Add(Dictionary<string, Type> into, Type t, string kind, List<string> clashes)
    {
        if (into.TryGetValue(t.Name, out var other))
            clashes.Add($"Two {kind} types are named '{t.Name}': {other.FullName} ({other.Assembly.GetName().Name}) and {t.FullName} ({t.Assembly.GetName().Name}).");
        else
            into[t.Name] = t;
    }

    public Type? FindComponent(string name) => _components.GetValueOrDefault(name);

    public Type? FindDataAsset(string name) => _assets.GetValueOrDefault(name);

    public IEnumerable<Type> ComponentTypeList => _components.Values;

    public IEnumerable<Type> DataAssetTypeList => _assets.Values;

    public bool IsKnownComponent(Type t) => _components.TryGetValue(t.Name, out var known) && known == t;
}

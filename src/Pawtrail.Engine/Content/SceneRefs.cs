using System.Collections;
using System.Reflection;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Content;

/// <summary>One step from a component down to an authored value: a member, or an element of an array or list.</summary>
internal abstract class Step
{
    public abstract object? Get(object container);
    public abstract void Set(object container, object? value);

    public static Step Member(MemberInfo m) => new MemberStep(m);
    public static Step Index(int i) => new IndexStep(i);

    private sealed class MemberStep(MemberInfo member) : Step
    {
        public override object? Get(object container) => SerializedMembers.Get(member, container);
        public override void Set(object container, object? value) => SerializedMembers.Set(member, container, value);
    }

    private sealed class IndexStep(int index) : Step
    {
        public override object? Get(object container)
            => container is IList list && index < list.Count ? list[index] : null;

        public override void Set(object container, object? value)
        {
            if (container is IList list && index < list.Count) list[index] = value;
        }
    }
}

/// <summary>Where a value being bound will live: its component and the steps from it (built as binding descends).</summary>
internal sealed class Where
{
    private readonly Where? _parent;
    private readonly Step? _step;

    private Where(EngineObject owner, Where? parent, Step? step)
    {
        Owner = owner;
        _parent = parent;
        _step = step;
    }

    public EngineObject Owner { get; }

    public static Where Root(EngineObject owner) => new(owner, null, null);

    public Where Then(Step step) => new(Owner, this, step);

    public Step[] Steps()
    {
        var list = new List<Step>();
        for (var w = this; w is not null; w = w._parent)
            if (w._step is not null) list.Add(w._step);
        list.Reverse();
        return [.. list];
    }

    /// <summary>Writes a value at the end of the steps, writing copied structs back on the way up.</summary>
    public static void SetAt(object root, Step[] steps, object? value)
    {
        if (steps.Length == 0) return;
        SetAt(root, steps, 0, value);
    }

    private static void SetAt(object container, Step[] steps, int i, object? value)
    {
        if (i == steps.Length - 1)
        {
            steps[i].Set(container, value);
            return;
        }
        var child = steps[i].Get(container);
        if (child is null) return;
        SetAt(child, steps, i + 1, value);
        if (child.GetType().IsValueType) steps[i].Set(container, child);
    }
}

/// <summary>A <c>{scene: "A/B"}</c> reference of a template, filled in on each clone.</summary>
internal sealed record SceneRefEntry(
    EngineObject Owner, Step[] Steps, string ScenePath, Type FieldType,
    string File, int Line, int Column, string FieldPath)
{
    public SceneRefEntry? Translate(CloneMap map)
        => map.CloneOf(Owner) is { } clone ? this with { Owner = clone } : null;

    /// <summary>Resolves on a clone; a missing object is a logged error and the field stays null.</summary>
    public void Apply(CloneMap map, IReadOnlyList<IReadOnlyList<GameObject>> rootSets, DebugLog? log)
    {
        var owner = map.CloneOf(Owner);
        if (owner is null) return;
        var found = Find(ScenePath, rootSets);
        object? value = null;
        if (found is null)
        {
            log?.Error($"{Location()}: no scene object at '{ScenePath}' for this template's clone; the field stays null.");
            return;
        }
        if (FieldType == typeof(GameObject)) value = found;
        else if (FieldType == typeof(Transform)) value = found.Transform;
        else
        {
            value = found.GetComponent(FieldType);
            if (value is null)
            {
                log?.Error($"{Location()}: scene object '{ScenePath}' has no {FieldType.Name}; the field stays null.");
                return;
            }
        }
        Content.Where.SetAt(owner, Steps, value);
    }

    private string Location() => $"{File}:{Line}:{Column}: {FieldPath}";

    public static GameObject? Find(string path, IReadOnlyList<IReadOnlyList<GameObject>> rootSets)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var roots in rootSets)
        {
            foreach (var r in roots)
            {
                if (r.IsDestroyed || r.Name != first) continue;
                if (rest is null) return r;
                if (r.Transform.Find(rest) is { } t) return t.GameObject;
            }
        }
        return FindMoved(path[(path.LastIndexOf('/') + 1)..], rootSets);
    }

    /// <summary>
    /// An object that has left the place the path names since the scene was written (an actor that rode a
    /// platform and stepped off it is a root of the scene now): the one live object of that name, if only
    /// one carries it.
    /// </summary>
    private static GameObject? FindMoved(string name, IReadOnlyList<IReadOnlyList<GameObject>> rootSets)
    {
        GameObject? found = null;
        foreach (var roots in rootSets)
            foreach (var r in roots)
                if (!r.IsDestroyed && !Visit(r.Transform, name, ref found)) return null;
        return found;
    }

    // False once a second object of the name turns up: then the path alone may pick, and it found nothing.
    private static bool Visit(Transform t, string name, ref GameObject? found)
    {
        if (t.GameObject.Name == name && !t.GameObject.IsDestroyed)
        {
            if (found is not null) return false;
            found = t.GameObject;
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (!Visit(t.GetChild(i), name, ref found)) return false;
        return true;
    }
}

/// <summary>Fills a template's scene references when the engine clones it (World.Instantiate).</summary>
internal sealed class SceneRefFixup(IReadOnlyList<SceneRefEntry> entries) : ICloneFixup
{
    public IReadOnlyList<SceneRefEntry> Entries => entries;

    public void Apply(CloneMap map, World world)
    {
        IReadOnlyList<IReadOnlyList<GameObject>> roots = [world.Scenes.Active.Roots, world.Scenes.Survivors.Roots];
        foreach (var e in entries) e.Apply(map, roots, world.Log);
    }
}

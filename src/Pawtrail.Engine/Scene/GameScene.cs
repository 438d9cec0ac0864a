using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Scene;

/// <summary>A loaded scene: a name and its root objects, in sibling order.</summary>
public sealed class GameScene
{
    private readonly List<GameObject> _roots = [];

    internal GameScene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public string Name { get; }
    public World World { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Adds a detached object as a root of this scene; it comes alive at once.</summary>
    public void Add(GameObject root)
    {
        if (root.Scene is not null || root.Transform.Parent is not null)
            throw new InvalidOperationException($"'{root.Name}' already belongs to a scene or a parent.");
        var target = root.ActiveSelf;
        root.SetActiveInHierarchyRecursive(false);
        root.SetSceneRecursive(this);
        _roots.Add(root);
        if (target && IsLoaded) World.Lifecycle.Activate(root);
        else if (target) root.SetActiveInHierarchyRecursive(true);
    }

    internal void AddRootEntry(GameObject go) => _roots.Add(go);
    internal void RemoveRootEntry(GameObject go) => _roots.Remove(go);
    internal int RootIndexOf(GameObject go) => _roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!_roots.Remove(go)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    /// <summary>Every object of the scene, depth-first in sibling order.</summary>
    public void CollectObjects(List<GameObject> into)
    {
        foreach (var r in _roots) Collect(r, into);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) Collect(c.GameObject, into);
    }

    public override string ToString() => $"Scene({Name})";
}

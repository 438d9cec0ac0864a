using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Scene;

/// <summary>
/// A scene object: name, tag, layer, active flag, a transform and components. An object is live while
/// it belongs to a loaded scene of a <see cref="World"/>; a detached object (a template, or one being
/// built) has no lifecycle until it is attached.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> ComponentList = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    internal GameScene? SceneRef;

    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>The scene this object belongs to, or null while it is detached.</summary>
    public GameScene? Scene => SceneRef;

    /// <summary>True while the object is part of a loaded scene.</summary>
    public bool IsLive => SceneRef is { IsLoaded: true } && !IsDestroyed;

    public World World => SceneRef?.World ?? throw new InvalidOperationException($"'{Name}' is not in a world.");

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Path of names from the root, "Root/Child".</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.GameObject.Path + "/" + Name;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Re-evaluates active-in-hierarchy for this subtree and runs enable or disable steps.</summary>
    internal void RefreshActive()
    {
        var now = _activeSelf && (Transform.Parent?.GameObject._activeInHierarchy ?? true);
        if (now == _activeInHierarchy) return;
        if (IsLive)
        {
            if (now) SceneRef!.World.Lifecycle.Activate(this);
            else SceneRef!.World.Lifecycle.Deactivate(this);
        }
        else
        {
            SetActiveInHierarchyRecursive(now);
        }
    }

    internal void SetActiveInHierarchyRecursive(bool value)
    {
        _activeInHierarchy = value;
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            go.SetActiveInHierarchyRecursive(value && go._activeSelf);
        }
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    internal void SetSceneRecursive(GameScene? scene)
    {
        SceneRef = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    internal Component Attach(Component c)
    {
        c.Owner = this;
        ComponentList.Add(c);
        if (IsLive && _activeInHierarchy) SceneRef!.World.Lifecycle.BringUp(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>This object's component, else the first one found depth-first among its children.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- hierarchy plumbing used by Transform ----

    internal void BeforeReparent()
    {
        if (Transform.Parent is null) SceneRef?.RemoveRootEntry(this);
    }

    internal void AfterReparent(Transform? oldParent)
    {
        _ = oldParent;
        var newParent = Transform.Parent;
        if (newParent is null)
        {
            SceneRef?.AddRootEntry(this);
        }
        else if (newParent.GameObject.SceneRef != SceneRef)
        {
            var wasLive = IsLive;
            SetSceneRecursive(newParent.GameObject.SceneRef);
            if (!wasLive && IsLive)
            {
                // A detached tree joining a loaded scene comes alive here.
                var target = _activeSelf && newParent.GameObject._activeInHierarchy;
                SetActiveInHierarchyRecursive(false);
                if (target) SceneRef!.World.Lifecycle.Activate(this);
                return;
            }
        }
        RefreshActive();
    }

    internal void SetActiveSelfSilently(bool value) => _activeSelf = value;

    public override string ToString() => $"GameObject({Path})";
}

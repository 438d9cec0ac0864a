using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Scene;

/// <summary>Where a scene's objects come from: fresh detached roots each time the scene is loaded.</summary>
public interface ISceneSource
{
    IReadOnlyList<GameObject> CreateRoots(World world);
}

/// <summary>Scenes by name, the active scene, the scene of survivors, and loading.</summary>
public sealed class SceneManager
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly World _world;
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(World world)
    {
        _world = world;
        Active = new GameScene(world, "Untitled") { IsLoaded = true };
        Survivors = new GameScene(world, SurvivorSceneName) { IsLoaded = true };
    }

    public GameScene Active { get; private set; }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public GameScene Survivors { get; }

    public string ActiveName => Active.Name;

    /// <summary>Scenes loaded since the start: a window bakes what a scene can draw when this moves.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Heard after each load, once the new scene's objects are alive and before its first frame.</summary>
    public event Action<GameScene>? SceneLoaded;

    /// <summary>Also tried when a name is not registered: content files, for example.</summary>
    public Func<string, ISceneSource?>? Resolver { get; set; }

    public IEnumerable<GameScene> Loaded
    {
        get
        {
            yield return Active;
            yield return Survivors;
        }
    }

    public void Register(string name, ISceneSource source) => _sources[name] = source;

    public void Register(string name, Func<World, IReadOnlyList<GameObject>> build) => _sources[name] = new DelegateSource(build);

    public bool Exists(string name) => FindSource(name) is not null;

    /// <summary>Asks for a scene load; it completes at the end of this frame, before the next one.</summary>
    public void Load(string name) => _pending = name;

    public string? PendingLoad => _pending;

    internal void RunPendingLoad()
    {
        if (_pending is null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    /// <summary>
    /// Replaces the active scene at once. The new scene is fully built before the old one goes, so a scene
    /// that fails to build leaves the current one running (the error is logged and returned as false).
    /// The world is current while it loads: the host loads its first scene before any frame, and the
    /// scene's objects come alive (and start their routines) right here.
    /// </summary>
    public bool LoadNow(string name)
    {
        using var current = _world.Enter();
        return Replace(name);
    }

    private bool Replace(string name)
    {
        var source = FindSource(name);
        if (source is null)
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded: no scene has that name.");
            return false;
        }
        IReadOnlyList<GameObject> roots;
        try
        {
            roots = source.CreateRoots(_world);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _world.Log.Error($"Scene '{name}' couldn't be loaded: {ex.Message}");
            return false;
        }

        var old = Active;
        foreach (var r in old.Roots.ToArray()) _world.Lifecycle.DestroyObjectNow(r);
        old.IsLoaded = false;
        _world.Lifecycle.FlushDestroys();
        _world.Services.DropScene(old);

        var scene = new GameScene(_world, name);
        foreach (var r in roots)
        {
            r.SetSceneRecursive(scene);
            scene.AddRootEntry(r);
        }
        scene.IsLoaded = true;
        Active = scene;
        LoadCount++;
        foreach (var r in roots) r.SetActiveInHierarchyRecursive(false);
        _world.Lifecycle.ActivateMany(roots);
        _world.Lifecycle.Broadcast(Survivors, static c => c.OnSceneLoaded());
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>Moves a root object into the survivors' scene; a child's root is moved with it.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        if (root.Scene == Survivors || root.Scene is null) return;
        root.Scene.RemoveRootEntry(root);
        root.SetSceneRecursive(Survivors);
        Survivors.AddRootEntry(root);
    }

    private ISceneSource? FindSource(string name)
        => _sources.TryGetValue(name, out var s) ? s : Resolver?.Invoke(name);

    private sealed class DelegateSource(Func<World, IReadOnlyList<GameObject>> build) : ISceneSource
    {
        public IReadOnlyList<GameObject> CreateRoots(World world) => build(world);
    }
}

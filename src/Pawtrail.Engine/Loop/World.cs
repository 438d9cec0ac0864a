using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Loop;

/// <summary>A system stepped at the fixed rate, between the components' physics steps and the routines that wait for it.</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}

/// <summary>A system stepped once a frame, right after the components' per-frame steps (audio).</summary>
public interface IFrameSystem
{
    void Step(GameTime time);
}

/// <summary>A system run once a frame before the physics steps and the per-frame steps, so that they see this frame's input (UI pointer events).</summary>
public interface IInputSystem
{
    void ProcessInput();
}

/// <summary>
/// All engine state of one running game: scenes, time, routines, log and services. A test makes one,
/// steps it and throws it away; the program makes one for the process.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? t_current;
    private readonly Dictionary<Type, object> _singletons = [];
    private readonly List<IFixedStepSystem> _fixedSystems = [];
    private readonly List<IFrameSystem> _frameSystems = [];
    private readonly List<IInputSystem> _inputSystems = [];
    private readonly List<GameObject> _findScratch = new(256);
    private double _accumulator;

    public World(int seed = 0)
    {
        Time = new GameTime();
        Log = new DebugLog();
        Log.BindFrameCounter(() => Time.FrameCount);
        Random = new GameRandom(seed);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Physics = new Physics2D(this);
        AddFixedStepSystem(Physics);
        t_current = this;
    }

    /// <summary>
    /// The world running on this thread. Only the game's own process-wide lookups use it (registries
    /// reached through a static Instance); everything else gets its world from its component.
    /// </summary>
    public static World Current => t_current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => t_current;

    /// <summary>Makes this the world that <see cref="Current"/> answers on this thread.</summary>
    public void MakeCurrent() => t_current = this;

    public GameTime Time { get; }
    public DebugLog Log { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public Physics2D Physics { get; }
    internal Lifecycle Lifecycle { get; }
    public InputState Input { get; } = new();
    public ScreenService Screen { get; } = new();

    /// <summary>Set by the host; tests may leave it empty and get an in-memory store.</summary>
    public PreferenceStore Prefs { get; set; } = PreferenceStore.InMemory();

    public bool IsPaused { get; private set; }

    public void AddFixedStepSystem(IFixedStepSystem system) => _fixedSystems.Add(system);

    public void AddFrameSystem(IFrameSystem system) => _frameSystems.Add(system);
    public void AddInputSystem(IInputSystem system) => _inputSystems.Add(system);

    /// <summary>A per-world instance of <typeparamref name="T"/>, made on first use and kept for the world's life.</summary>
    public T Singleton<T>() where T : class, new()
    {
        if (_singletons.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = new T();
        _singletons[typeof(T)] = made;
        return made;
    }

    public void SetSingleton<T>(T? value) where T : class
    {
        if (value is null) _singletons.Remove(typeof(T));
        else _singletons[typeof(T)] = value;
    }

    public T? FindSingleton<T>() where T : class => _singletons.TryGetValue(typeof(T), out var o) ? (T)o : null;

    /// <summary>
    /// One frame: input systems (UI pointer events), physics steps at the fixed rate (each: components' physics
    /// steps, the simulation and its contacts, then routines waiting for it), per-frame steps, frame systems
    /// (animation, audio), due delayed calls and routines,
    /// end-of-frame destruction, then a requested scene load.
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        t_current = this;
        Time.BeginFrame(unscaledDeltaSeconds);
        Lifecycle.RunStarts();
        // By index: a handler may bring up the first canvas, which adds the UI system.
        for (var i = 0; i < _inputSystems.Count; i++) _inputSystems[i].ProcessInput();

        var fixedDt = Time.FixedDeltaTime;
        if (fixedDt > 0 && Time.TimeScale > 0)
        {
            _accumulator += Time.FrameDeltaTime;
            var stepStart = Time.TimeAsDouble - _accumulator;
            // A tiny tolerance keeps 0.02 + 0.02 + ... from dropping a step to rounding.
            while (_accumulator >= fixedDt - 1e-7)
            {
                _accumulator -= fixedDt;
                stepStart += fixedDt;
                Time.FixedTime = stepStart;
                Time.InPhysicsStep = true;
                try
                {
                    Lifecycle.RunFixedUpdates();
                    foreach (var s in _fixedSystems) s.Step(fixedDt);
                    Routines.RunAfterPhysicsStep();
                }
                finally
                {
                    Time.InPhysicsStep = false;
                }
            }
            if (_accumulator < 0) _accumulator = 0;
        }

        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        for (var i = 0; i < _frameSystems.Count; i++) _frameSystems[i].Step(Time); // by index: a step may add a system
        DelayedCalls.RunDue();
        Routines.RunFramePass();
        Lifecycle.FlushDestroys();
        Scenes.RunPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void StepFrames(int frames, float dt)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    public void SetApplicationPaused(bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var scene in Scenes.Loaded) Lifecycle.Broadcast(scene, paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false));
    }

    // ---- objects ----

    /// <summary>A new empty object in the active scene, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name = "GameObject", Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is null) Scenes.Active.Add(go);
        else go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Clones a template (a whole hierarchy with its components' authored values) into the active scene or
    /// under <paramref name="parent"/>, keeping the template's local placement.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent = null)
    {
        var clone = Cloner.CloneDetached(template, this, out _);
        if (parent is null) Scenes.Active.Add(clone);
        else clone.Transform.SetParent(parent, false);
        return clone;
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame.</summary>
    public void Destroy(EngineObject? thing)
    {
        if (thing is null || thing.IsDestroyed) return;
        Lifecycle.QueueDestroy(thing);
    }

    /// <summary>Marks an object (its root, in fact) to survive scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go) => Scenes.KeepAcrossLoads(go);

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (var scene in Scenes.Loaded)
        {
            var found = FindIn(scene, tag);
            if (found is not null) return found;
        }
        return null;
    }

    private GameObject? FindIn(GameScene scene, string tag)
    {
        _findScratch.Clear();
        scene.CollectObjects(_findScratch);
        foreach (var go in _findScratch)
            if (go.ActiveInHierarchy && go.Tag == tag) { _findScratch.Clear(); return go; }
        _findScratch.Clear();
        return null;
    }

    public List<GameObject> FindAllWithTag(string tag)
    {
        var all = AllObjects();
        all.RemoveAll(go => !go.ActiveInHierarchy || go.Tag != tag);
        return all;
    }

    /// <summary>The first component of the type on an active object (or any object), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || c is not Component comp || comp.Enabled)) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            foreach (var c in go.ComponentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) result.Add(t);
        }
        return result;
    }

    /// <summary>Every object of every loaded scene, depth-first; a new list.</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>();
        foreach (var scene in Scenes.Loaded) scene.CollectObjects(list);
        return list;
    }

    public void Dispose()
    {
        Log.Dispose();
        if (t_current == this) t_current = null;
    }
}

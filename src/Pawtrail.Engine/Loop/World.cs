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
/// Where each engine system steps in a frame, in order. A system registered for a slot steps at that
/// place whenever it was first used; the slots of one phase step in the order written here.
/// </summary>
public enum SystemSlot
{
    // Input phase (IInputSystem), before the physics steps and the per-frame steps.
    UiPointer,

    // Fixed-step phase (IFixedStepSystem), at the fixed rate.
    Physics,

    // Frame phase (IFrameSystem), after the components' per-frame steps.
    Animation,
    Audio,
}

/// <summary>
/// All engine state of one running game: scenes, time, routines, log and services. A test makes one,
/// steps it and throws it away; the program makes one for the process.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? t_current;
    private readonly SystemList<IFixedStepSystem> _fixedSystems = new();
    private readonly SystemList<IFrameSystem> _frameSystems = new();
    private readonly SystemList<IInputSystem> _inputSystems = new();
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
        AddFixedStepSystem(SystemSlot.Physics, Physics);
    }

    /// <summary>
    /// The world running on this thread: the one stepping (<see cref="Step"/>) or loading a scene
    /// (<see cref="SceneManager.LoadNow"/>), or one made current by
    /// <see cref="MakeCurrent"/> or <see cref="Enter"/>. Making a world does not make it current. Only the
    /// game's own lookups through a static Instance use it; everything else gets its world from its component.
    /// </summary>
    public static World Current => t_current ?? throw new InvalidOperationException(
        "No world is current on this thread: this runs while a world steps, or after world.MakeCurrent() or inside using (world.Enter()).");

    public static World? CurrentOrNull => t_current;

    /// <summary>Makes this the world that <see cref="Current"/> answers on this thread, until another is made current or this one is disposed.</summary>
    public void MakeCurrent()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        t_current = this;
    }

    /// <summary>Makes this world current until the returned scope is disposed, which brings back the one before.</summary>
    public CurrentWorldScope Enter()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        var previous = t_current;
        t_current = this;
        return new CurrentWorldScope(this, previous);
    }

    /// <summary>What <see cref="Enter"/> returns: disposing it makes the previous world current again.</summary>
    public readonly struct CurrentWorldScope : IDisposable
    {
        private readonly World? _world;
        private readonly World? _previous;

        internal CurrentWorldScope(World world, World? previous)
        {
            _world = world;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_world is null) return;
            // Left alone when another world was made current inside the scope; a world disposed
            // inside it has already stopped being current. A disposed world never comes back.
            if (ReferenceEquals(t_current, _world) || (t_current is null && _world.IsDisposed))
                t_current = _previous is { IsDisposed: false } ? _previous : null;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The world's services, one per type: for the world's life (engine systems and libraries, the game's
    /// application-wide singletons) or for a scene's (dropped when it unloads).
    /// </summary>
    public WorldServices Services { get; } = new();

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

    public void AddFixedStepSystem(SystemSlot slot, IFixedStepSystem system) => _fixedSystems.Add(slot, system, SystemSlot.Physics, SystemSlot.Physics);

    public void AddFrameSystem(SystemSlot slot, IFrameSystem system) => _frameSystems.Add(slot, system, SystemSlot.Animation, SystemSlot.Audio);

    public void AddInputSystem(SystemSlot slot, IInputSystem system) => _inputSystems.Add(slot, system, SystemSlot.UiPointer, SystemSlot.UiPointer);

    /// <summary>
    /// One frame, with this world current on the thread until it returns (the previous one is current again
    /// after). Systems step at their <see cref="SystemSlot"/>, whenever they were first used:
    /// <list type="number">
    /// <item>first-frame steps of what came alive since the last frame;</item>
    /// <item>input systems (<see cref="SystemSlot.UiPointer"/>: pointer events reach the UI handlers);</item>
    /// <item>physics steps at the fixed rate, each: components' physics steps, the fixed-step systems
    /// (<see cref="SystemSlot.Physics"/>: the simulation and its contacts), then routines waiting for it;</item>
    /// <item>first-frame steps, then per-frame steps;</item>
    /// <item>frame systems (<see cref="SystemSlot.Animation"/>, then <see cref="SystemSlot.Audio"/>);</item>
    /// <item>due delayed calls, then routines;</item>
    /// <item>end-of-frame destruction, then a requested scene load (which drops the old scene's services).</item>
    /// </list>
    /// </summary>
    public void Step(float unscaledDeltaSeconds)
    {
        var previous = t_current;
        t_current = this;
        try
        {
            StepFrame(unscaledDeltaSeconds);
        }
        finally
        {
            t_current = previous is { IsDisposed: false } ? previous : null;
        }
    }

    private void StepFrame(float unscaledDeltaSeconds)
    {
        Time.BeginFrame(unscaledDeltaSeconds);
        Lifecycle.RunStarts();
        for (_inputSystems.Cursor = 0; _inputSystems.Cursor < _inputSystems.Count; _inputSystems.Cursor++)
            _inputSystems[_inputSystems.Cursor].ProcessInput();
        _inputSystems.Cursor = -1;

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
                    for (_fixedSystems.Cursor = 0; _fixedSystems.Cursor < _fixedSystems.Count; _fixedSystems.Cursor++)
                        _fixedSystems[_fixedSystems.Cursor].Step(fixedDt);
                    _fixedSystems.Cursor = -1;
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
        for (_frameSystems.Cursor = 0; _frameSystems.Cursor < _frameSystems.Count; _frameSystems.Cursor++)
            _frameSystems[_frameSystems.Cursor].Step(Time);
        _frameSystems.Cursor = -1;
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
        if (IsDisposed) return;
        IsDisposed = true;
        Services.Clear();
        Log.Dispose();
        if (t_current == this) t_current = null;
    }

    /// <summary>
    /// Systems of one phase kept in slot order. A system may be added while the phase is being walked (a
    /// handler brings up the first canvas, which adds the UI system): the walk's cursor moves with an
    /// insertion before it, so nothing steps twice and nothing is skipped.
    /// </summary>
    private sealed class SystemList<T> where T : class
    {
        private readonly List<(SystemSlot Slot, T System)> _items = [];

        public int Cursor = -1;

        public int Count => _items.Count;

        public T this[int index] => _items[index].System;

        public void Add(SystemSlot slot, T system, SystemSlot first, SystemSlot last)
        {
            ArgumentNullException.ThrowIfNull(system);
            if (slot < first || slot > last)
                throw new ArgumentOutOfRangeException(nameof(slot), slot, $"a {typeof(T).Name} steps in slots {first} to {last}");
            var at = _items.Count;
            while (at > 0 && _items[at - 1].Slot > slot) at--;
            _items.Insert(at, (slot, system));
            if (Cursor >= at) Cursor++;
        }
    }
}

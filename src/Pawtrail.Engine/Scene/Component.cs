using System.Collections;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Scene;

/// <summary>
/// Base of every behaviour attached to a scene object.
///
/// Lifecycle, in the order the engine calls it:
/// <list type="number">
/// <item><see cref="OnCreated"/>: once, when the object is first active in a loaded scene (also for a
///   disabled component), before any other step. When a tree comes alive (scene load, clone, activation)
///   every component of the tree is created first, then every enabled one is enabled.</item>
/// <item><see cref="OnEnabled"/>: each time the component becomes active and enabled.</item>
/// <item><see cref="OnStart"/>: once, in the first frame the component is active and enabled, before its
///   first <see cref="OnFixedUpdate"/> or <see cref="OnUpdate"/>.</item>
/// <item>Each frame: physics steps at a fixed rate (<see cref="OnFixedUpdate"/>, the simulation, then contact
///   begins and ends), then <see cref="OnUpdate"/> of every active component, then every running routine
///   and due delayed call, then destruction of what was destroyed during the frame, then a requested scene load.</item>
/// <item>Contact begins/ends (<see cref="OnTriggerEnter"/>, <see cref="OnTriggerExit"/>, <see cref="OnCollisionEnter"/>,
///   <see cref="OnCollisionExit"/>): at the end of each physics step, for the colliders of the object and, on the
///   object carrying their body, of its children; disabled components of an active object hear them too.</item>
/// <item><see cref="OnDisabled"/>: each time it stops being active and enabled; its routines end here.</item>
/// <item><see cref="OnDestroyed"/>: once, at the end of the frame in which it or its object was destroyed
///   (only for components that were created).</item>
/// <item><see cref="OnSceneLoaded"/>: after each scene load, on components of objects that survived it.</item>
/// <item><see cref="OnApplicationPause"/>: when the application goes to the background (true) or comes back (false).</item>
/// </list>
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal GameObject? Owner;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal int UpdateSlot = -1;
    internal int FixedSlot = -1;
    internal int StartStamp;

    public GameObject GameObject => Owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>The component's own enabled flag.</summary>
    [SerializeField]
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Created && Owner is { IsLive: true, ActiveInHierarchy: true } && !IsDestroyed)
            {
                if (value) World.Lifecycle.GoLive(this);
                else World.Lifecycle.GoDormant(this);
            }
        }
    }

    /// <summary>Enabled and its object active in a loaded scene.</summary>
    public bool IsActiveAndEnabled => Live;

    // ---- lifecycle, overridden by behaviours ----

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider2D other) { }
    protected internal virtual void OnTriggerExit(Collider2D other) { }
    protected internal virtual void OnCollisionEnter(Collision2D collision) { }
    protected internal virtual void OnCollisionExit(Collision2D collision) { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnSceneLoaded() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- conveniences ----

    protected GameTime Time => World.Time;
    protected DebugLog Log => World.Log;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Starts a routine owned by this component; its first step runs now, inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls one of this component's own parameterless methods by name after a delay in scaled seconds.</summary>
    public void Invoke(string methodName, float delay) => World.DelayedCalls.Schedule(this, methodName, delay);

    public void CancelInvoke() => World.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => World.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => World.DelayedCalls.IsPending(this, methodName);

    /// <summary>Destroys an object or a component at the end of this frame.</summary>
    public void Destroy(EngineObject? thing) => World.Destroy(thing);

    public GameObject Instantiate(GameObject template, Transform? parent = null) => World.Instantiate(template, parent);

    public override string ToString() => Owner is null ? GetType().Name : $"{GetType().Name}({Owner.Path})";
}

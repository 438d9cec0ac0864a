/*
 * Moves components between dormant, live and destroyed, and runs their hooks in a fixed order.
 * Bringing objects up creates their components, then GoLive enrols each in the pass lists its type
 * needs and queues its start; GoDormant undoes the enrolment. Each component stores its own index
 * in those lists, so leaving one needs no search. Queued destruction waits for FlushDestroys,
 * which takes components dormant before retiring them. An exception from a hook is logged and the
 * walk goes on.
 */
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Loop;

/// <summary>
/// Creation, enabling, first-frame, per-frame and physics-step dispatch, and destruction of the
/// components of one world. Lists are never changed while they are walked: removals leave a hole that
/// is swept before the next pass, additions join the next pass.
/// </summary>
internal sealed class Lifecycle
{
    private readonly World _world;
    /// <summary>
    /// A component's UpdateSlot is its index here, or negative when it is not enrolled; null marks
    /// a hole. The physics list pairs with FixedSlot in the same way.
    /// </summary>
    private readonly List<Component?> _update = [];
    private readonly List<Component?> _fixed = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<EngineObject> _destroyQueue = [];
    /// <summary>
    /// A stack of lists rather than one shared list, because a hook may activate or destroy other
    /// objects while an outer walk still uses its own.
    /// </summary>
    private readonly Stack<List<GameObject>> _scratch = new();
    private bool _updateHoles;
    private bool _fixedHoles;

    public Lifecycle(World world) => _world = world;

    public int LiveUpdateCount => _update.Count;

    // ---- activation ----

    public void Activate(GameObject root)
    {
        // The root's own ActiveSelf is not checked here, so the caller must have settled that;
        // children are checked while collecting.
        var list = Rent();
        CollectBecomingActive(root, list);
        BringUpAll(list);
        Return(list);
    }

    /// <summary>Brings several detached-then-attached roots up together: every creation before any enable.</summary>
    public void ActivateMany(IReadOnlyList<GameObject> roots)
    {
        var list = Rent();
        foreach (var r in roots)
            if (r.ActiveSelf) CollectBecomingActive(r, list);
        BringUpAll(list);
        Return(list);
    }

    /// <summary>
    /// Flags the whole subtree, parents first, before any hook runs. An inactive child stops the
    /// descent, so everything below it stays inactive.
    /// </summary>
    private static void CollectBecomingActive(GameObject go, List<GameObject> into)
    {
        go.SetActiveInHierarchyFlag(true);
        into.Add(go);
        foreach (var child in go.Transform.Children)
        {
            var c = child.GameObject;
            if (c.ActiveSelf && !c.IsDestroyed) CollectBecomingActive(c, into);
        }
    }

    private void BringUpAll(List<GameObject> objects)
    {
        // Two passes, so that OnEnabled of one component can rely on OnCreated having run on the
        // others. Conditions are tested again for each component because an earlier hook may have
        // deactivated or destroyed something, and the index loop tolerates components added
        // meanwhile.
        foreach (var go in objects)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Created || c.IsDestroyed || !go.ActiveInHierarchy) continue;
                // Set before the call, so a nested activation cannot create the component twice.
                c.Created = true;
                Call(c, static c => c.OnCreated());
            }
        }
        foreach (var go in objects)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Created && c.Enabled && !c.Live && !c.IsDestroyed && go.ActiveInHierarchy && go.IsLive) GoLive(c);
            }
        }
    }

    /// <summary>A component added at run time to an active live object.</summary>
    public void BringUp(Component c)
    {
        c.Created = true;
        Call(c, static c => c.OnCreated());
        if (c.Enabled && !c.Live && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.GameObject.IsLive) GoLive(c);
    }

    public void Deactivate(GameObject root)
    {
        var list = Rent();
        CollectActive(root, list);
        // All flags drop before the first OnDisabled, so every hook sees the whole subtree as
        // inactive.
        foreach (var go in list) go.SetActiveInHierarchyFlag(false);
        foreach (var go in list)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].Live) GoDormant(comps[i]);
        }
        Return(list);
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        foreach (var child in go.Transform.Children) CollectActive(child.GameObject, into);
    }

    public void GoLive(Component c)
    {
        // Live and the slots are set before OnEnabled, so that hook can start routines, which need
        // a live owner, or disable its component again and have GoDormant find the slots.
        c.Live = true;
        var info = ComponentTypeInfo.Get(c.GetType());
        if (info.HasUpdate) { c.UpdateSlot = _update.Count; _update.Add(c); }
        if (info.HasFixedUpdate) { c.FixedSlot = _fixed.Count; _fixed.Add(c); }
        if (!c.Started)
        {
            // Disabling and enabling before the first start queues a component twice; RunStarts
            // skips the second entry because Started is set by then.
            if (info.HasStart) _startQueue.Add(c);
            else c.Started = true;
        }
        Call(c, static c => c.OnEnabled());
    }

    public void GoDormant(Component c)
    {
        // Cleared first, so a routine that OnDisabled tries to start is refused.
        c.Live = false;
        if (c.UpdateSlot >= 0) { _update[c.UpdateSlot] = null; c.UpdateSlot = -1; _updateHoles = true; }
        if (c.FixedSlot >= 0) { _fixed[c.FixedSlot] = null; c.FixedSlot = -1; _fixedHoles = true; }
        _world.Routines.StopAll(c);
        Call(c, static c => c.OnDisabled());
    }

    // ---- passes ----

    public void RunStarts()
    {
        // The count is read afresh each turn, so components enabled by an OnStart are started in
        // this same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Live && !c.Started && !c.IsDestroyed) StartNow(c);
        }
        _startQueue.Clear();
    }

    private void StartNow(Component c)
    {
        c.Started = true;
        Call(c, static c => c.OnStart());
    }

    public void RunFixedUpdates()
    {
        // The flag is cleared before the walk, so holes made during it are swept next time.
        if (_fixedHoles) { Sweep(_fixed, fixedList: true); _fixedHoles = false; }
        var count = _fixed.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _fixed[i];
            if (c is null) continue;
            // Covers a component that went live after the last RunStarts; its OnStart may disable
            // it, and then the step is skipped.
            if (!c.Started) { StartNow(c); if (!c.Live) continue; }
            // Called straight rather than through Call: this and the per-frame pass are the hot ones.
            try
            {
                c.OnFixedUpdate();
            }
            catch (Exception ex)
            {
                Failed(c, ex);
            }
        }
    }

    public void RunUpdates()
    {
        if (_updateHoles) { Sweep(_update, fixedList: false); _updateHoles = false; }
        var count = _update.Count;
        for (var i = 0; i < count; i++)
        {
            var c = _update[i];
            if (c is null) continue;
            if (!c.Started) { StartNow(c); if (!c.Live) continue; }
            try
            {
                c.OnUpdate();
            }
            catch (Exception ex)
            {
                Failed(c, ex);
            }
        }
    }

    private static void Sweep(List<Component?> list, bool fixedList)
    {
        // Compacts in place, keeping order and rewriting slots: [A, null, B, null, C] becomes [A,
        // B, C], B moves from slot 2 to 1, C from 4 to 2, and the last two places are cut.
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            if (fixedList) c.FixedSlot = w; else c.UpdateSlot = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- destruction ----

    public void QueueDestroy(EngineObject thing)
    {
        if (thing.IsDestroyed || thing.IsDestroyPending) return;
        thing.IsDestroyPending = true;
        _destroyQueue.Add(thing);
    }

    public bool HasPendingDestroys => _destroyQueue.Count > 0;

    public void FlushDestroys()
    {
        // Destruction steps may destroy more; keep going until nothing is left.
        var i = 0;
        while (i < _destroyQueue.Count)
        {
            var thing = _destroyQueue[i++];
            // A queued child may already have gone with its queued parent.
            if (thing.IsDestroyed) continue;
            if (thing is GameObject go) DestroyObjectNow(go);
            else if (thing is Component c) DestroyComponentNow(c);
        }
        _destroyQueue.Clear();
    }

    public void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        // Deactivating the whole subtree first lets every OnDisabled run before any OnDestroyed.
        if (go.IsLive && go.ActiveInHierarchy) Deactivate(go);
        var list = Rent();
        CollectAll(go, list);
        foreach (var o in list)
        {
            var comps = o.ComponentList;
            for (var i = 0; i < comps.Count; i++) Retire(comps[i]);
        }
        // Only the top object is unlinked; its descendants go with it. Objects are marked
        // destroyed after that, so OnDestroyed hooks still find them in place.
        if (go.Transform.Parent is not null) go.Transform.DetachFromParentSilently();
        else go.Scene?.RemoveRootEntry(go);
        foreach (var o in list)
        {
            o.IsDestroyed = true;
            o.SceneRef = null;
        }
        Return(list);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) GoDormant(c);
        Retire(c);
        // Removed last, so the final hooks run while the component is still in its owner's list.
        c.Owner?.ComponentList.Remove(c);
    }

    private void Retire(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) GoDormant(c);
        _world.Routines.StopAll(c);
        // Comes after OnDisabled, so calls scheduled there are dropped too.
        _world.DelayedCalls.Forget(c);
        // A component whose object was never active was not created, and so gets no OnDestroyed.
        if (c.Created) Call(c, static c => c.OnDestroyed());
        c.IsDestroyed = true;
    }

    private static void CollectAll(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children) CollectAll(child.GameObject, into);
    }

    // ---- broadcast ----

    public void Broadcast(GameScene scene, Action<Component> step)
    {
        // Walks a snapshot of the objects, but tests Live at each component's turn, so one
        // disabled by an earlier step is skipped.
        var list = Rent();
        scene.CollectObjects(list);
        foreach (var go in list)
        {
            var comps = go.ComponentList;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i].Live) Call(comps[i], step);
        }
        Return(list);
    }

    // ---- helpers ----

    private void Call(Component c, Action<Component> step)
    {
        try
        {
            step(c);
        }
        catch (Exception ex)
        {
            Failed(c, ex);
        }
    }

    private void Failed(Component c, Exception ex) => _world.Log.Error($"{c}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    private List<GameObject> Rent() => _scratch.Count > 0 ? _scratch.Pop() : new List<GameObject>(64);

    private void Return(List<GameObject> list)
    {
        // Cleared so that the pool does not keep destroyed objects alive; the caller must not use
        // the list afterwards.
        list.Clear();
        _scratch.Push(list);
    }
}

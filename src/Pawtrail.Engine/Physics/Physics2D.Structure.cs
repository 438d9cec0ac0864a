/*
 * Turns requests about rigidbodies, colliders and joints into Aether bodies, fixtures and welds.
 * The Queue methods only record; ApplyStructuralChanges later drains the three queues, and the
 * Process methods compare what a component wants with what exists and create, keep or remove
 * accordingly. A BodyLink ties a simulated body to its transform and colliders, and a collider
 * without a rigidbody gets a static body of its own. Changes to bodies or joints set
 * _anchoringDirty, and RecomputeAnchoring then decides, after the queues are empty, which dynamic
 * bodies are held in place.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Pawtrail.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Physics;

// Bodies, fixtures and joints come and go here, and only here: between steps, never inside one.
public sealed partial class Physics2D
{
    /// <summary>
    /// A collider's Slot is its index here. Removal moves the last entry into the gap, so the order
    /// is not stable.
    /// </summary>
    private readonly List<Collider2D> _colliders = [];
    /// <summary>
    /// Also holds live joints whose weld cannot be made yet, so that QueueJointsOf can find them
    /// when a body arrives.
    /// </summary>
    private readonly List<FixedJoint2D> _joints = [];
    private readonly List<Rigidbody2D> _bodyQueue = [];
    private readonly List<Collider2D> _colliderQueue = [];
    private readonly List<FixedJoint2D> _jointQueue = [];
    private readonly List<Collider2D> _colliderScratch = [];
    private readonly List<BodyLink> _bfs = [];
    private bool _anchoringDirty;
    /// <summary>
    /// Grows with each recompute, which makes the marks of earlier runs stale without clearing
    /// them.
    /// </summary>
    private int _anchorStamp;
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 means that none was given.
    /// </summary>
    private int _nextColliderId;
    private Body? _ground;

    /// <summary>Live colliders taking part in the simulation.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies in the simulation, static bodies of lone colliders included.</summary>
    public int BodyCount => _links.Count;

    /// <summary>
    /// The flag keeps a body from being listed twice. It is cleared just before processing, so a
    /// body may be queued again from then on.
    /// </summary>
    internal void QueueBody(Rigidbody2D rb)
    {
        if (rb.Queued) return;
        rb.Queued = true;
        _bodyQueue.Add(rb);
    }

    internal void QueueCollider(Collider2D c)
    {
        if (c.Queued) return;
        c.Queued = true;
        _colliderQueue.Add(c);
    }

    internal void QueueJoint(FixedJoint2D j)
    {
        if (j.Queued) return;
        j.Queued = true;
        _jointQueue.Add(j);
    }

    /// <summary>Notices layer changes, re-parented colliders and colliders moved relative to their body.</summary>
    private void ScanColliders()
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Fixture is null || c.Link is not { } link) continue;
            // Checked ahead of the version shortcut, so a layer change is noticed even when the
            // transform has not moved.
            if (c.GameObject.Layer != c.AppliedLayer) ApplyLayer(c);
            var version = c.Transform.Version;
            if (version == c.SyncedVersion) continue;
            c.SyncedVersion = version;
            if (!ReferenceEquals(c.AttachedRigidbody, link.Rigidbody))
            {
                // The fixture sits on the wrong body now and cannot be moved across, so
                // ProcessCollider must detach and attach it anew.
                c.NeedsRebuild = true;
                QueueCollider(c);
            }
            else if (!MapInto(c.Transform, link.Transform).NearlyEquals(c.AppliedMap))
            {
                // The version also changes when the whole body moves; only a different map
                // relative to the body calls for new geometry.
                c.GeometryDirty = true;
                QueueCollider(c);
            }
        }
    }

    private void ApplyStructuralChanges()
    {
        // Processing can queue more work: removing a body requeues its colliders and joints. The
        // inner loops read Count afresh and so take in entries added to their own queue, while the
        // outer loop catches those added to a queue already drained.
        while (_bodyQueue.Count > 0 || _colliderQueue.Count > 0 || _jointQueue.Count > 0)
        {
            // Bodies first: colliders and joints look for the bodies they belong to.
            for (var i = 0; i < _bodyQueue.Count; i++)
            {
                var rb = _bodyQueue[i];
                rb.Queued = false;
                ProcessBody(rb);
            }
            _bodyQueue.Clear();
            for (var i = 0; i < _colliderQueue.Count; i++)
            {
                var c = _colliderQueue[i];
                c.Queued = false;
                ProcessCollider(c);
            }
            _colliderQueue.Clear();
            for (var i = 0; i < _jointQueue.Count; i++)
            {
                var j = _jointQueue[i];
                j.Queued = false;
                ProcessJoint(j);
            }
            _jointQueue.Clear();
        }
        // Waits for the queues to drain, so that the search sees the final links and welds and
        // runs once for many changes.
        if (_anchoringDirty) RecomputeAnchoring();
    }

    // ---- bodies ----

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>
    /// Brings the simulated body in line with the component: removes it when inactive or destroyed,
    /// creates it when missing, otherwise updates type, settings and mass in place.
    /// </summary>
    private void ProcessBody(Rigidbody2D rb)
    {
        var want = rb.IsActiveAndEnabled && !rb.IsDestroyed;
        var link = rb.Link;
        if (!want)
        {
            if (link is not null) RemoveLink(link);
            return;
        }
        if (link is null)
        {
            var t = rb.Transform;
            var p = t.Position;
            var angle = ZAngle(t);
            var body = _aether.CreateBody(new AVec(p.X, p.Y), angle, ToAether(rb.BodyType));
            link = new BodyLink(body, t, rb, null);
            body.Tag = link;
            rb.Link = link;
            AddLink(link);
            rb.ApplyTo(body, creating: true);
            RefreshMass(link);
            // Records the pose the body was just created with as both the synced and the written
            // one.
            link.SyncedVersion = t.Version;
            link.WrittenPosition = new Vector2(p.X, p.Y);
            link.WrittenAngle = angle;
            link.Written = true;
            // Colliders below may belong to this body now, and joints may wait for it.
            QueueCollidersBelow(rb.GameObject);
            QueueJointsOf(rb);
        }
        else
        {
            // A held body stays kinematic here although it is authored as dynamic;
            // RecomputeAnchoring releases it later if nothing holds it any more.
            var type = link.Anchored ? BodyType.Kinematic : ToAether(rb.BodyType);
            if (link.Body.BodyType != type) SwitchType(link, type);
            rb.ApplyTo(link.Body, creating: false);
            RefreshMass(link);
        }
        _anchoringDirty = true;
    }

    /// <summary>
    /// Slot must always equal the link's index in _links, because removal uses it instead of
    /// searching.
    /// </summary>
    private void AddLink(BodyLink link)
    {
        link.Slot = _links.Count;
        _links.Add(link);
    }

    /// <summary>
    /// Takes the body out of the simulation but leaves its colliders and joints queued, so they can
    /// find a new place or wait. The body goes last: its state is saved, and its fixtures and welds
    /// are taken off, while it is still in the world.
    /// </summary>
    private void RemoveLink(BodyLink link)
    {
        if (link.Rigidbody is { } rb)
        {
            rb.KeepStateOf(link.Body);
            rb.Link = null;
        }
        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            if (c.Fixture is { } f) link.Body.Remove(f);
            c.Fixture = null;
            c.Link = null;
            c.AppliedLayer = -1;
            // It may belong to a body further up now, or be static, or be gone.
            QueueCollider(c);
        }
        link.Colliders.Clear();
        foreach (var j in _joints)
        {
            if (j.MadeOwn != link && j.MadeOther != link) continue;
            // RemoveJoint does not touch the _joints list, which makes it possible to call it
            // inside this loop.
            RemoveJoint(j);
            QueueJoint(j);
        }
        _aether.Remove(link.Body);
        // The last link fills the gap: with slots 0 to 4, removing slot 1 moves link 4 there. Slot
        // becomes -1 only at the end, because the removed link may itself be the last.
        var last = _links[^1];
        _links[link.Slot] = last;
        last.Slot = link.Slot;
        _links.RemoveAt(_links.Count - 1);
        link.Slot = -1;
        _anchoringDirty = true;
    }

    /// <summary>
    /// Uses a shared scratch list, emptied before and after, so no collider references linger in
    /// it.
    /// </summary>
    private void QueueCollidersBelow(GameObject go)
    {
        _colliderScratch.Clear();
        go.GetComponentsInChildren(_colliderScratch, includeInactive: false);
        foreach (var c in _colliderScratch)
        {
            c.PhysicsSystem ??= this;
            QueueCollider(c);
        }
        _colliderScratch.Clear();
    }

    /// <summary>
    /// Covers both ends: joints that connect to this body and joints that sit on its own object.
    /// </summary>
    private void QueueJointsOf(Rigidbody2D rb)
    {
        foreach (var j in _joints)
            if (ReferenceEquals(j.ConnectedBody, rb) || ReferenceEquals(j.GameObject, rb.GameObject)) QueueJoint(j);
    }

    /// <summary>
    /// Mass as authored, whatever the shapes: the shapes give the centre and the spread (inertia), scaled
    /// to the authored mass. Triggers weigh nothing.
    /// </summary>
    private static void RefreshMass(BodyLink link)
    {
        // Both values are read before the authored mass replaces the computed one, since inertia
        // scales with their ratio. Shapes giving mass 2 and inertia 3 with an authored mass of 10
        // end up with inertia 15. Bodies that are not dynamic are left alone, so this must run
        // again after a switch to dynamic.
        var body = link.Body;
        if (link.Rigidbody is not { } rb || body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        var m0 = body.Mass;
        var i0 = body.Inertia;
        body.Mass = rb.Mass;
        if (!rb.FixedRotation && i0 > 0 && m0 > 0) body.Inertia = i0 * rb.Mass / m0;
    }

    /// <summary>Changes the simulated type; contacts broken by it that touch again at once are not reported.</summary>
    private void SwitchType(BodyLink link, BodyType type)
    {
        var body = link.Body;
        // Velocities are saved and written back around the type change, so a body that is held or
        // released keeps its motion; a static body gets none back.
        var v = body.LinearVelocity;
        var w = body.AngularVelocity;
        body.BodyType = type;
        if (type != BodyType.Static)
        {
            body.LinearVelocity = v;
            body.AngularVelocity = w;
        }
        RefreshMass(link);
        // Find the new pairs now, so that lasting contacts are seen again in this very step.
        body.SetTransform(body.Position, body.Rotation);
        body.Awake = true;
    }

    // ---- colliders ----

    private void ProcessCollider(Collider2D c)
    {
        var alive = c.IsActiveAndEnabled && !c.IsDestroyed;
        var rb = alive ? c.AttachedRigidbody : null;
        // A collider whose rigidbody has no link yet is not attached. ProcessBody queues it again
        // once that body is created.
        var want = alive && (rb is null || rb.Link is not null);
        if (c.Fixture is not null)
        {
            var link = c.Link!;
            // The fixture may stay only if it is on the right body: its own static one without a
            // rigidbody, otherwise the rigidbody's current link.
            var keep = want && !c.NeedsRebuild && (rb is null ? link.Lone == c : link == rb.Link);
            if (!keep) DetachCollider(c);
        }
        c.NeedsRebuild = false;
        if (!want)
        {
            Unregister(c);
            c.GeometryDirty = false;
            return;
        }
        Register(c);
        // Attaching builds the shape from the current map, so a pending geometry change needs no
        // extra step.
        if (c.Fixture is null) AttachCollider(c, rb?.Link);
        else if (c.GeometryDirty) UpdateGeometry(c);
        c.GeometryDirty = false;
    }

    /// <summary>
    /// The id is given once and survives Unregister, so pair keys built from it stay the same when
    /// a collider is switched off and on.
    /// </summary>
    private void Register(Collider2D c)
    {
        if (c.Id == 0) c.Id = ++_nextColliderId;
        if (c.Slot >= 0) return;
        c.Slot = _colliders.Count;
        _colliders.Add(c);
    }

    private void Unregister(Collider2D c)
    {
        if (c.Slot < 0) return;
        var last = _colliders[^1];
        _colliders[c.Slot] = last;
        last.Slot = c.Slot;
        _colliders.RemoveAt(_colliders.Count - 1);
        c.Slot = -1;
    }

    /// <summary>
    /// A null link means no rigidbody: a static body is created at the collider's own place, with
    /// the collider as its Lone owner.
    /// </summary>
    private void AttachCollider(Collider2D c, BodyLink? link)
    {
        if (link is null)
        {
            var t = c.Transform;
            var p = t.Position;
            var body = _aether.CreateBody(new AVec(p.X, p.Y), ZAngle(t), BodyType.Static);
            link = new BodyLink(body, t, null, c) { SyncedVersion = t.Version };
            body.Tag = link;
            AddLink(link);
        }
        var map = MapInto(c.Transform, link.Transform);
        // Density 0 keeps triggers out of the mass. For the others the value 1 only sets
        // proportions, since RefreshMass scales the result to the authored mass.
        var fixture = link.Body.CreateFixture(c.CreateShape(map, c.IsTrigger ? 0f : 1f));
        fixture.Tag = c;
        fixture.IsSensor = c.IsTrigger;
        fixture.Friction = c.Friction;
        fixture.Restitution = c.Bounciness;
        c.Fixture = fixture;
        c.Link = link;
        c.AppliedMap = map;
        c.SyncedVersion = c.Transform.Version;
        link.Colliders.Add(c);
        // Must follow the assignment of c.Fixture, because ApplyLayer returns early without one
        // and the collision filter would stay unset.
        ApplyLayer(c);
        RefreshMass(link);
        link.Body.Awake = true;
        if (link.Body.BodyType != BodyType.Dynamic) WakeAround(link.Body);
    }

    /// <summary>
    /// Takes the fixture off its body and leaves the collider registered; ProcessCollider decides
    /// whether it is attached again or unregistered.
    /// </summary>
    private void DetachCollider(Collider2D c)
    {
        var link = c.Link;
        if (link is not null && c.Fixture is { } f)
        {
            // Removing the fixture ends its contacts (reported after the step) and wakes what touched it.
            if (link.Body.BodyType != BodyType.Dynamic) WakeAround(link.Body);
            link.Body.Remove(f);
            link.Colliders.Remove(c);
        }
        c.Fixture = null;
        c.Link = null;
        c.AppliedLayer = -1;
        if (link is null) return;
        // A lone body exists only for this collider and goes with it. Anchoring need not be
        // recomputed, as it skips links without a rigidbody and joints are made only between
        // rigidbody links.
        if (link.Lone == c)
        {
            _aether.Remove(link.Body);
            var last = _links[^1];
            _links[link.Slot] = last;
            last.Slot = link.Slot;
            _links.RemoveAt(_links.Count - 1);
            link.Slot = -1;
        }
        else
        {
            RefreshMass(link);
            link.Body.Awake = true;
        }
    }

    private void UpdateGeometry(Collider2D c)
    {
        var link = c.Link!;
        var map = MapInto(c.Transform, link.Transform);
        // A false result means the existing shape cannot take the change, so the fixture is made
        // anew. Detaching has removed a lone collider's body by then, which is why null is passed
        // to create another; a rigidbody's link is reused.
        if (!c.UpdateShape(c.Fixture!.Shape, map))
        {
            DetachCollider(c);
            AttachCollider(c, link.Lone == c ? null : link);
            return;
        }
        c.AppliedMap = map;
        var body = link.Body;
        RefreshMass(link);
        // Same place: refreshes the broad phase, so that a grown shape meets what it now reaches.
        body.SetTransform(body.Position, body.Rotation);
        body.Awake = true;
        if (body.BodyType != BodyType.Dynamic) WakeAround(body);
    }

    /// <summary>
    /// Layer 3 becomes category bit 8 and collides with the layers in _masks[3]. The fixture uses
    /// only the low five bits, so 35 acts as 3, but AppliedLayer keeps the raw number because
    /// ScanColliders compares it with the object's layer.
    /// </summary>
    private void ApplyLayer(Collider2D c)
    {
        var layer = c.GameObject.Layer;
        c.AppliedLayer = layer;
        if (c.Fixture is not { } f) return;
        var l = layer & 31;
        f.CollisionCategories = (Category)(1 << l);
        f.CollidesWith = (Category)unchecked((int)_masks[l]);
        f.Body.Awake = true;
        if (f.Body.BodyType != BodyType.Dynamic) WakeAround(f.Body);
    }

    // ---- joints ----

    private Body Ground() => _ground ??= _aether.CreateBody(AVec.Zero, 0f, BodyType.Static);

    /// <summary>
    /// Makes, keeps or removes the weld so that it matches the component and the links that exist
    /// now. A weld is kept only while it joins the same two links and is still in a world.
    /// </summary>
    private void ProcessJoint(FixedJoint2D j)
    {
        var alive = j.IsActiveAndEnabled && !j.IsDestroyed;
        var own = alive ? j.GameObject.GetComponent<Rigidbody2D>() : null;
        var other = j.ConnectedBody;
        var ownLink = own?.Link;
        var otherLink = other is not null && !other.IsDestroyed ? other.Link : null;
        // No connected body means the world, but a connected body that is destroyed or has no link
        // means waiting, so the joint does not fall back to the world. Both ends on one link are
        // refused.
        var want = alive && ownLink is not null && (other is null || otherLink is not null) && ownLink != otherLink;
        if (j.Joint is not null)
        {
            var keep = want && !j.NeedsRemake && j.MadeOwn == ownLink && j.MadeOther == otherLink && j.Joint.World is not null;
            if (!keep) RemoveJoint(j);
        }
        j.NeedsRemake = false;
        // Registered while alive, made or not: a joint waiting for its bodies is found when they come.
        if (alive && !j.Registered)
        {
            _joints.Add(j);
            j.Registered = true;
        }
        else if (!alive && j.Registered)
        {
            _joints.Remove(j);
            j.Registered = false;
        }
        if (!want) return;
        if (j.Joint is null) MakeJoint(j, ownLink!, otherLink);
    }

    private void MakeJoint(FixedJoint2D j, BodyLink own, BodyLink? other)
    {
        // Without another body the weld goes to a shared static body, created on first use;
        // MadeOther then stays null, which RecomputeAnchoring reads as held by the world.
        var a = other?.Body ?? Ground();
        var b = own.Body;
        // Held where it is now, relative to the other body.
        var anchor = b.Position;
        var weld = new WeldJoint(a, b, anchor, anchor, useWorldCoordinates: true) { CollideConnected = j.EnableCollision };
        _aether.Add(weld);
        j.Joint = weld;
        j.MadeOwn = own;
        j.MadeOther = other;
        a.Awake = true;
        b.Awake = true;
        _anchoringDirty = true;
    }

    private void RemoveJoint(FixedJoint2D j)
    {
        // A weld that has already left its world must not be removed a second time.
        if (j.Joint is { } weld && weld.World is not null) _aether.Remove(weld);
        j.Joint = null;
        j.MadeOwn = null;
        j.MadeOther = null;
        _anchoringDirty = true;
    }

    /// <summary>
    /// Finds the dynamic bodies held, through enabled fixed joints, by a body that does not move by itself
    /// (or by the world) and simulates them as kinematic bodies driven to their held place; the others go
    /// back to their own type.
    /// </summary>
    private void RecomputeAnchoring()
    {
        _anchoringDirty = false;
        var stamp = ++_anchorStamp;
        // The joint lists are rebuilt from the welds that exist, giving the search below its
        // neighbours.
        foreach (var link in _links) link.Joints.Clear();
        foreach (var j in _joints)
        {
            if (j.Joint is null || j.MadeOwn is null) continue;
            j.MadeOwn.Joints.Add(j);
            j.MadeOther?.Joints.Add(j);
        }
        _bfs.Clear();
        foreach (var link in _links)
        {
            if (link.Rigidbody is not { } rb) continue;
            // Tests the authored type, not the simulated one: a held dynamic body is simulated as
            // kinematic and would otherwise count as its own anchor.
            if (rb.BodyType != RigidbodyType2D.Dynamic && link.Body.Enabled)
            {
                link.AnchorStamp = stamp;
                _bfs.Add(link);
            }
        }
        // Held to the world by a joint without a connected body.
        foreach (var j in _joints)
        {
            // World joints are handled before the search spreads, so a body tied to both the world
            // and a moving platform is held by the world.
            if (j.Joint is null || j.MadeOther is not null || j.MadeOwn is not { } own) continue;
            if (!IsFreeDynamic(own, stamp)) continue;
            Hold(own, null, stamp);
            _bfs.Add(own);
        }
        // Breadth-first search along the joints; the list serves as the queue and grows while it
        // is read. The root is handed on rather than the neighbour: with a static S joined to A
        // and A joined to B, both A and B get S as root. A null root stands for the world and is
        // passed on the same way.
        for (var head = 0; head < _bfs.Count; head++)
        {
            var from = _bfs[head];
            var root = from.AnchorStamp == stamp && from.NewAnchored ? from.NewRoot : from;
            foreach (var j in from.Joints)
            {
                var next = j.MadeOwn == from ? j.MadeOther : j.MadeOwn;
                if (next is null || !IsFreeDynamic(next, stamp)) continue;
                Hold(next, root, stamp);
                _bfs.Add(next);
            }
        }
        foreach (var link in _links)
        {
            if (link.Rigidbody is not { } rb) continue;
            var anchored = link.AnchorStamp == stamp && link.NewAnchored;
            // The held place is taken only when a hold begins or its root changes. Otherwise the
            // stored offset stays, so a recompute for an unrelated change does not shift the
            // body's target.
            if (anchored && (!link.Anchored || link.AnchorRoot != link.NewRoot)) CaptureHold(link, link.NewRoot);
            link.Anchored = anchored;
            link.AnchorRoot = anchored ? link.NewRoot : null;
            // Must be reset for the next run, where a set flag on a link that starts the search
            // would make it pass on an old root.
            link.NewAnchored = false;
            var type = anchored ? BodyType.Kinematic : ToAether(rb.BodyType);
            if (link.Body.BodyType != type) SwitchType(link, type);
        }
        _bfs.Clear();
    }

    /// <summary>
    /// The stamp doubles as the visited mark, so a loop of joints ends and the first hold found for
    /// a body wins.
    /// </summary>
    private static bool IsFreeDynamic(BodyLink link, int stamp)
        => link.AnchorStamp != stamp && link.Rigidbody is { BodyType: RigidbodyType2D.Dynamic } && link.Body.Enabled;

    private static void Hold(BodyLink link, BodyLink? root, int stamp)
    {
        link.AnchorStamp = stamp;
        link.NewAnchored = true;
        link.NewRoot = root;
    }

    /// <summary>
    /// Stores the place in the root's frame, so that it can follow the root, or in world
    /// coordinates when the root is null. With the root at (10, 0) turned a quarter turn left and
    /// the body at (10, 2), the difference (0, 2) is turned back to the offset (2, 0).
    /// </summary>
    private static void CaptureHold(BodyLink link, BodyLink? root)
    {
        var pos = new Vector2(link.Body.Position.X, link.Body.Position.Y);
        var angle = link.Body.Rotation;
        if (root is null)
        {
            link.AnchorOffset = pos;
            link.AnchorAngle = angle;
            return;
        }
        var rp = new Vector2(root.Body.Position.X, root.Body.Position.Y);
        var ra = root.Body.Rotation;
        link.AnchorOffset = Rotate(pos - rp, -ra);
        link.AnchorAngle = angle - ra;
    }
}

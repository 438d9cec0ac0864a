using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Pawtrail.Engine.Scene;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Physics;

internal enum PairKind : byte { None, Trigger, Collision }

/// <summary>
/// What two colliders have with each other. Solid contacts come from the simulation, trigger overlaps from
/// our own pass; both only count up and down, and begins and ends are worked out once per step from the
/// counts, so a contact broken and made again inside one step (a body changing type) reports nothing, and
/// every begin has exactly one end.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A = null!;   // the lower id
    public Collider2D B = null!;
    public long Key;
    public int EngineCount;
    public bool Manual;
    public int ManualStamp;
    public PairKind Reported;
    public Rigidbody2D? BodyA, BodyB;
    public bool Dirty;

    // At the begin of a solid contact.
    public Vector2 VelocityA, VelocityB, Normal, P0, P1;
    public int PointCount;
}

public sealed partial class Physics2D
{
    private readonly Dictionary<long, ContactPair> _pairs = [];
    private readonly Stack<ContactPair> _pairPool = new();
    private List<ContactPair> _dirtyPairs = [];
    private List<ContactPair> _delivering = [];
    private readonly List<ContactPair> _manualPairs = [];
    private readonly Collision2D _collision = new();
    private readonly QueryReportFixtureDelegate _manualQuery;
    private Collider2D? _queryCollider;
    private Fixture? _queryFixture;
    private ATransform _queryXf;
    private Manifold _scratchManifold;

    private static long KeyOf(Collider2D a, Collider2D b)
        => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private ContactPair Pair(Collider2D a, Collider2D b)
    {
        var key = KeyOf(a, b);
        if (_pairs.TryGetValue(key, out var p)) return p;
        p = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
        if (a.Id > b.Id) (a, b) = (b, a);
        p.A = a;
        p.B = b;
        p.Key = key;
        _pairs.Add(key, p);
        return p;
    }

    private void MarkDirty(ContactPair p)
    {
        if (p.Dirty) return;
        p.Dirty = true;
        _dirtyPairs.Add(p);
    }

    /// <summary>Whether two colliders touch as of the contacts delivered last.</summary>
    public bool IsTouching(Collider2D a, Collider2D b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Id != 0 && b.Id != 0 && _pairs.TryGetValue(KeyOf(a, b), out var p) && p.Reported != PairKind.None;
    }

    // ---- the simulation's contacts (called while the world is locked: record only) ----

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D ca || contact.FixtureB.Tag is not Collider2D cb) return true;
        var p = Pair(ca, cb);
        p.EngineCount++;
        {
            var aFirst = ReferenceEquals(ca, p.A);
            var fa = aFirst ? contact.FixtureA : contact.FixtureB;
            var fb = aFirst ? contact.FixtureB : contact.FixtureA;
            p.VelocityA = new Vector2(fa.Body.LinearVelocity.X, fa.Body.LinearVelocity.Y);
            p.VelocityB = new Vector2(fb.Body.LinearVelocity.X, fb.Body.LinearVelocity.Y);
            contact.GetWorldManifold(out var normal, out var points);
            // The engine's normal points from its fixture A to its fixture B.
            var n = new Vector2(normal.X, normal.Y);
            p.Normal = aFirst ? n : -n;
            p.PointCount = Math.Min(contact.Manifold.PointCount, 2);
            p.P0 = new Vector2(points[0].X, points[0].Y);
            p.P1 = new Vector2(points[1].X, points[1].Y);
        }
        MarkDirty(p);
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb) return;
        if (!_pairs.TryGetValue(KeyOf(ca, cb), out var p) || p.EngineCount == 0) return;
        p.EngineCount--;
        MarkDirty(p);
    }

    // ---- trigger overlaps: our own pass ----

    // The simulation never makes sensor contacts: its overlap test builds garbage every step, and it makes
    // contacts only when one side is dynamic, while a trigger must also notice a kinematic body (a moving
    // platform meeting a static marker, a kinematic monster's area meeting a static one).
    private static bool SolidOnly(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    private static bool IsActive(Body b) => b.BodyType != BodyType.Static && b.Awake && b.Enabled;

    /// <summary>
    /// Tests every trigger pair around every awake moving body. A pair of which neither side is awake and
    /// moving cannot have changed and keeps its state; moves by code, reshaping and layer changes wake bodies.
    /// </summary>
    private void OverlapPass()
    {
        var stamp = _stepCount;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var body = link.Body;
            if (!IsActive(body)) continue;
            body.GetTransform(out _queryXf);
            for (var k = 0; k < link.Colliders.Count; k++)
            {
                var c = link.Colliders[k];
                if (c.Fixture is not { } f) continue;
                f.Shape.ComputeAABB(out var aabb, ref _queryXf, 0);
                _queryCollider = c;
                _queryFixture = f;
                _aether.QueryAABB(_manualQuery, ref aabb);
            }
        }
        _queryCollider = null;
        _queryFixture = null;
        for (var i = _manualPairs.Count - 1; i >= 0; i--)
        {
            var p = _manualPairs[i];
            if (p.ManualStamp == stamp) continue;
            if (Unchanged(p))
            {
                p.ManualStamp = stamp;
                continue;
            }
            p.Manual = false;
            _manualPairs[i] = _manualPairs[^1];
            _manualPairs.RemoveAt(_manualPairs.Count - 1);
            MarkDirty(p);
        }
    }

    private static bool Unchanged(ContactPair p)
    {
        if (p.A.Fixture is not { } fa || p.B.Fixture is not { } fb) return false;
        var a = fa.Body;
        var b = fb.Body;
        return a.Enabled && b.Enabled && !IsActive(a) && !IsActive(b);
    }

    private bool ManualQuery(Fixture g)
    {
        var f = _queryFixture!;
        var c = _queryCollider!;
        var other = g.Body;
        if (ReferenceEquals(other, f.Body)) return true;
        if (!f.IsSensor && !g.IsSensor) return true;
        if (g.Tag is not Collider2D oc) return true;
        // Two awake moving bodies find each other twice: the lower id speaks for the pair.
        if (IsActive(other) && oc.Id < c.Id) return true;
        if (((int)f.CollidesWith & (int)g.CollisionCategories) == 0 || ((int)g.CollidesWith & (int)f.CollisionCategories) == 0) return true;
        if (JoinedWithoutCollision(f.Body, other)) return true;
        other.GetTransform(out var xfB);
        if (!Overlap(f.Shape, ref _queryXf, g.Shape, ref xfB)) return true;
        var p = Pair(c, oc);
        p.ManualStamp = _stepCount;
        if (!p.Manual)
        {
            p.Manual = true;
            _manualPairs.Add(p);
            MarkDirty(p);
        }
        return true;
    }

    private static bool JoinedWithoutCollision(Body a, Body b)
    {
        for (var je = a.JointList; je is not null; je = je.Next)
            if (ReferenceEquals(je.Other, b) && !je.Joint.CollideConnected) return true;
        return false;
    }

    /// <summary>Shape overlap through the solid-contact routines, which keep no garbage.</summary>
    private bool Overlap(Shape a, ref ATransform xfA, Shape b, ref ATransform xfB)
    {
        ref var m = ref _scratchManifold;
        m.PointCount = 0;
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref m, ca, ref xfA, cb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref m, pa, ref xfA, cb, ref xfB);
                break;
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref m, pb, ref xfB, ca, ref xfA);
                break;
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref m, pa, ref xfA, pb, ref xfB);
                break;
            default:
                return Collision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
        }
        return m.PointCount > 0;
    }

    // ---- delivery ----

    private void Deliver()
    {
        if (_dirtyPairs.Count == 0) return;
        (_delivering, _dirtyPairs) = (_dirtyPairs, _delivering);
        for (var i = 0; i < _delivering.Count; i++)
        {
            var p = _delivering[i];
            p.Dirty = false;
            var touching = p.EngineCount > 0 || p.Manual;
            var now = !touching ? PairKind.None : p.EngineCount > 0 ? PairKind.Collision : PairKind.Trigger;
            var was = p.Reported;
            if (was != now)
            {
                p.Reported = now;
                if (was != PairKind.None) DeliverPair(p, was, begin: false);
                if (now != PairKind.None)
                {
                    p.BodyA = p.A.Link?.Rigidbody;
                    p.BodyB = p.B.Link?.Rigidbody;
                    DeliverPair(p, now, begin: true);
                }
            }
            if (!p.Dirty && p.Reported == PairKind.None && p.EngineCount == 0 && !p.Manual)
            {
                _pairs.Remove(p.Key);
                p.A = null!;
                p.B = null!;
                p.BodyA = p.BodyB = null;
                _pairPool.Push(p);
            }
        }
        _delivering.Clear();
    }

    private void DeliverPair(ContactPair p, PairKind kind, bool begin)
    {
        Vector2 va, vb;
        if (begin && kind == PairKind.Collision)
        {
            va = p.VelocityA;
            vb = p.VelocityB;
        }
        else
        {
            va = VelocityOf(p.A);
            vb = VelocityOf(p.B);
        }
        var points = begin && kind == PairKind.Collision ? p.PointCount : 0;
        DeliverSide(p.A, p.B, p.BodyA, p.BodyB, kind, begin, vb - va, points, -p.Normal, p.P0, p.P1);
        DeliverSide(p.B, p.A, p.BodyB, p.BodyA, kind, begin, va - vb, points, p.Normal, p.P0, p.P1);
    }

    private static Vector2 VelocityOf(Collider2D c)
        => c.Link is { } l ? new Vector2(l.Body.LinearVelocity.X, l.Body.LinearVelocity.Y) : Vector2.Zero;

    private void DeliverSide(Collider2D own, Collider2D other, Rigidbody2D? ownBody, Rigidbody2D? otherBody,
        PairKind kind, bool begin, Vector2 relative, int points, Vector2 normal, Vector2 p0, Vector2 p1)
    {
        if (own.Owner is not { } go) return;
        if (kind == PairKind.Collision)
            _collision.Set(own, other, ownBody, otherBody, relative, points, new ContactPoint2D(p0, normal), new ContactPoint2D(p1, normal));
        DeliverTo(go, other, kind, begin);
        // The body's object hears the contacts of the colliders of its children too.
        if (ownBody?.Owner is { } bodyGo && !ReferenceEquals(bodyGo, go))
        {
            if (kind == PairKind.Collision)
                _collision.Set(own, other, ownBody, otherBody, relative, points, new ContactPoint2D(p0, normal), new ContactPoint2D(p1, normal));
            DeliverTo(bodyGo, other, kind, begin);
        }
    }

    /// <summary>
    /// Every created component of an active object hears it, disabled ones too (so that a contact can
    /// switch a component on); objects switched off or destroyed hear nothing.
    /// </summary>
    private void DeliverTo(GameObject go, Collider2D other, PairKind kind, bool begin)
    {
        if (go.IsDestroyed || !go.IsLive || !go.ActiveInHierarchy) return;
        var comps = go.ComponentList;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.Created || comp.IsDestroyed) continue;
            try
            {
                switch (kind, begin)
                {
                    case (PairKind.Trigger, true): comp.OnTriggerEnter(other); break;
                    case (PairKind.Trigger, false): comp.OnTriggerExit(other); break;
                    case (PairKind.Collision, true): comp.OnCollisionEnter(_collision); break;
                    default: comp.OnCollisionExit(_collision); break;
                }
            }
            catch (Exception ex)
            {
                _world.Log.Error($"{comp}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        }
    }
}

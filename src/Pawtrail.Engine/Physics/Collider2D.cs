using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Pawtrail.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// A 2D shape of its object. It belongs to the nearest <see cref="Rigidbody2D"/> on the object or an
/// ancestor; without one it is static, on a body of its own. A trigger reports contacts and blocks nothing.
/// The transform's scale applies to its size. It takes part while it is enabled on an active object.
/// </summary>
public abstract class Collider2D : Component
{
    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction = 0.4f;
    private float _bounciness;

    internal Physics2D? PhysicsSystem;
    internal Fixture? Fixture;
    internal BodyLink? Link;
    internal int Id;
    internal bool Queued;
    internal int Slot = -1;
    internal bool NeedsRebuild;
    internal bool GeometryDirty;
    internal int SyncedVersion = int.MinValue;
    internal int AppliedLayer = -1;
    internal Affine2 AppliedMap;

    /// <summary>A trigger reports contacts without blocking; switching it takes effect at the next physics step.</summary>
    [SerializeField]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            NeedsRebuild = true;
            PhysicsSystem?.QueueCollider(this);
        }
    }

    /// <summary>Centre of the shape in the object's own (scaled) space.</summary>
    [SerializeField]
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    [SerializeField]
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Fixture is { } f) f.Friction = _friction;
        }
    }

    /// <summary>0 stops dead, 1 bounces back at full speed.</summary>
    [SerializeField]
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            if (Fixture is { } f) f.Restitution = _bounciness;
        }
    }

    /// <summary>The nearest body on this object or an ancestor, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody2D>();
                if (rb is not null) return rb;
            }
            return null;
        }
    }

    /// <summary>True while this collider takes part in the simulation.</summary>
    public bool IsSimulated => Fixture is not null;

    /// <summary>Whether this collider and the other touch now (as of the last physics step).</summary>
    public bool IsTouching(Collider2D other) => PhysicsSystem is { } p && p.IsTouching(this, other);

    /// <summary>Whether a world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        PhysicsSystem?.SyncNow();
        if (Fixture is not { } f) return false;
        var p = new AVec(point.X, point.Y);
        return f.TestPoint(ref p);
    }

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        PhysicsSystem = World.Physics;
        PhysicsSystem.QueueCollider(this);
    }

    protected internal override void OnDisabled() => PhysicsSystem?.QueueCollider(this);

    protected internal override void OnDestroyed() => PhysicsSystem?.QueueCollider(this);

    // ---- shapes ----

    /// <summary>Call from a subclass when its size changes.</summary>
    private protected void ShapeChanged()
    {
        GeometryDirty = true;
        PhysicsSystem?.QueueCollider(this);
    }

    /// <summary>The shape in the body's frame, given the map from this object's space into it.</summary>
    internal abstract Shape CreateShape(in Affine2 map, float density);

    /// <summary>Reshapes in place; false when the shape has to be made anew.</summary>
    internal abstract bool UpdateShape(Shape shape, in Affine2 map);

    private protected static Vertices Box(in Affine2 map, Vector2 center, Vector2 size)
    {
        var hx = MathF.Abs(size.X) * 0.5f;
        var hy = MathF.Abs(size.Y) * 0.5f;
        var ax = map.X * hx;
        var ay = map.Y * hy;
        var c = map.Apply(center);
        // A flat or zero-sized box would break the mass and hull computations: keep a sliver.
        const float Min = 0.0005f;
        if (ax.Length() < Min) ax = ax.LengthSquared() > 0 ? Vector2.Normalize(ax) * Min : new Vector2(Min, 0);
        if (ay.Length() < Min) ay = ay.LengthSquared() > 0 ? Vector2.Normalize(ay) * Min : new Vector2(0, Min);
        if (MathF.Abs(ax.X * ay.Y - ax.Y * ay.X) < Min * Min) ay = new Vector2(-ax.Y, ax.X) * (Min / ax.Length());
        var v = new Vertices(4)
        {
            ToA(c - ax - ay),
            ToA(c + ax - ay),
            ToA(c + ax + ay),
            ToA(c - ax + ay),
        };
        v.ForceCounterClockWise();
        return v;
    }

    private protected static AVec ToA(Vector2 v) => new(v.X, v.Y);
}

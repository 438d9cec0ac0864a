using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Pawtrail.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// Makes its object a simulated 2D body: gravity, forces and contacts move it and the physics step writes
/// its position and z angle back to the transform. Colliders on the object and its children (down to the
/// next body) are its shapes. Every member works before the body exists; values are kept and applied when
/// it is made.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private bool _fixedRotation;
    private float _linearDamping;
    private float _angularDamping = 0.05f;
    private bool _simulated = true;

    // Kept while there is no body; read from the body while there is one.
    private Vector2 _velocity;
    private float _angularVelocity;
    private Vector2 _pendingForce;
    private bool _awake = true;

    internal BodyLink? Link;
    internal Physics2D? PhysicsSystem;
    internal bool Queued;

    [SerializeField]
    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            Changed();
        }
    }

    /// <summary>Mass in kilograms, whatever the shapes' sizes.</summary>
    [SerializeField]
    public float Mass
    {
        get => _mass;
        set
        {
            var m = float.IsFinite(value) && value > 0.0001f ? value : 0.0001f;
            if (_mass == m) return;
            _mass = m;
            Changed();
        }
    }

    /// <summary>Multiplies the world's gravity for this body: 0 floats, 2 falls twice as fast.</summary>
    [SerializeField]
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 0f;
    }

    [SerializeField]
    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            if (_fixedRotation == value) return;
            _fixedRotation = value;
            Changed();
        }
    }

    [SerializeField]
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = MathF.Max(0f, value);
            if (Link is { } l) l.Body.LinearDamping = _linearDamping;
        }
    }

    [SerializeField]
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = MathF.Max(0f, value);
            if (Link is { } l) l.Body.AngularDamping = _angularDamping;
        }
    }

    /// <summary>When false the body and its colliders take no part in the simulation or in contacts.</summary>
    [SerializeField]
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            Changed();
        }
    }

    /// <summary>Linear velocity, units per second.</summary>
    public Vector2 Velocity
    {
        get => Link is { } l ? new Vector2(l.Body.LinearVelocity.X, l.Body.LinearVelocity.Y) : _velocity;
        set
        {
            _velocity = value;
            if (Link is { } l && !l.Anchored) l.Body.LinearVelocity = new AVec(value.X, value.Y);
        }
    }

    /// <summary>Angular velocity, degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Link is { } l ? l.Body.AngularVelocity * Physics2D.RadToDeg : _angularVelocity;
        set
        {
            _angularVelocity = _fixedRotation ? 0f : value;
            if (Link is { } l && !l.Anchored) l.Body.AngularVelocity = _angularVelocity * Physics2D.DegToRad;
        }
    }

    /// <summary>World position of the body (the transform's until the body exists).</summary>
    public Vector2 Position => Link is { } l ? new Vector2(l.Body.Position.X, l.Body.Position.Y) : new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>Z angle in degrees.</summary>
    public float Rotation => Link is { } l ? l.Body.Rotation * Physics2D.RadToDeg : Transform.EulerAngles.Z;

    /// <summary>False while the body sleeps (at rest and left alone); a touch, a push or a move wakes it.</summary>
    public bool IsAwake => Link is { } l ? l.Body.Awake : _awake;

    /// <summary>True while a body takes part in the simulation.</summary>
    public bool HasBody => Link is not null;

    public void WakeUp()
    {
        _awake = true;
        if (Link is { } l) l.Body.Awake = true;
    }

    public void Sleep()
    {
        _awake = false;
        if (Link is { } l) l.Body.Awake = false;
    }

    /// <summary>
    /// Pushes the body through its centre of mass. A force acts over the next physics step; an impulse
    /// changes the velocity at once by impulse / mass. Only dynamic bodies respond.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y)) return;
        if (_bodyType != RigidbodyType2D.Dynamic) return;
        var link = Link;
        if (mode == ForceMode2D.Impulse)
        {
            if (link is null) { _velocity += force / _mass; return; }
            if (link.Anchored) return;
            link.Body.ApplyLinearImpulse(new AVec(force.X, force.Y), link.Body.WorldCenter);
        }
        else
        {
            if (link is null) { _pendingForce += force; return; }
            if (link.Anchored) return;
            link.Body.ApplyForce(new AVec(force.X, force.Y), link.Body.WorldCenter);
        }
    }

    /// <summary>The body's colliders currently taking part in the simulation.</summary>
    public int AttachedColliderCount => Link?.Colliders.Count ?? 0;

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        PhysicsSystem = World.Physics;
        PhysicsSystem.QueueBody(this);
    }

    protected internal override void OnDisabled() => PhysicsSystem?.QueueBody(this);

    protected internal override void OnDestroyed() => PhysicsSystem?.QueueBody(this);

    // ---- plumbing for the physics system ----

    private void Changed()
    {
        if (PhysicsSystem is { } s) s.QueueBody(this);
    }

    internal void ApplyTo(Body body, bool creating)
    {
        body.LinearDamping = _linearDamping;
        body.AngularDamping = _angularDamping;
        body.FixedRotation = _fixedRotation;
        body.Enabled = _simulated;
        if (!creating) return;
        body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        body.AngularVelocity = _angularVelocity * Physics2D.DegToRad;
        if (_pendingForce != Vector2.Zero && body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            body.ApplyForce(new AVec(_pendingForce.X, _pendingForce.Y), body.WorldCenter);
        _pendingForce = Vector2.Zero;
        body.Awake = _awake || _velocity != Vector2.Zero;
    }

    /// <summary>Keeps the body's motion for when it is made again (the object switched off and on).</summary>
    internal void KeepStateOf(Body body)
    {
        _velocity = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        _angularVelocity = body.AngularVelocity * Physics2D.RadToDeg;
        _awake = true;
    }
}

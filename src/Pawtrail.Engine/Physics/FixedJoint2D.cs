using nkast.Aether.Physics2D.Dynamics.Joints;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// Holds its object's <see cref="Rigidbody2D"/> in the placement it has relative to
/// <see cref="ConnectedBody"/> (or to the world, when there is none) at the moment the joint is made:
/// when it is enabled, or when the connected body changes. A disabled joint holds nothing.
/// A chain of fixed joints that ends at a body that does not move by itself (static or kinematic, or the
/// world) is held rigidly: it neither sags nor stretches.
/// </summary>
public sealed class FixedJoint2D : Component
{
    private Rigidbody2D? _connectedBody;
    private bool _enableCollision;

    internal Physics2D? PhysicsSystem;
    internal WeldJoint? Joint;
    internal BodyLink? MadeOwn;
    internal BodyLink? MadeOther;
    internal bool Queued;
    internal bool Registered;
    internal bool NeedsRemake;

    /// <summary>The body this one is held to; null holds it to the world.</summary>
    [SerializeField]
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            NeedsRemake = true;
            PhysicsSystem?.QueueJoint(this);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    [SerializeField]
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            NeedsRemake = true;
            PhysicsSystem?.QueueJoint(this);
        }
    }

    /// <summary>The body on this joint's own object.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();

    /// <summary>True while the joint takes part in the simulation.</summary>
    public bool IsMade => Joint is not null;

    protected internal override void OnEnabled()
    {
        PhysicsSystem = World.Physics;
        PhysicsSystem.QueueJoint(this);
    }

    protected internal override void OnDisabled() => PhysicsSystem?.QueueJoint(this);

    protected internal override void OnDestroyed() => PhysicsSystem?.QueueJoint(this);
}

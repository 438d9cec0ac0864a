using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> acts.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons, acting over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum: an impulse of m × v changes the velocity by v at once.</summary>
    Impulse,
}

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts.</summary>
    Dynamic,

    /// <summary>Moved only by its velocity or by code; pushes dynamic bodies, is never pushed.</summary>
    Kinematic,

    /// <summary>Does not move unless code moves it.</summary>
    Static,
}

/// <summary>One point of a collision, in world coordinates; the normal points from the other collider towards this one.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal);

/// <summary>
/// What a collision callback receives. <see cref="Collider"/> is the other side, <see cref="OtherCollider"/>
/// the receiver's own. The instance is reused between callbacks: keep the parts, not the object.
/// </summary>
public sealed class Collision2D
{
    private ContactPoint2D _p0, _p1;

    /// <summary>The other collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The body the other collider is attached to, if any.</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The body the receiver's own collider is attached to, if any.</summary>
    public Rigidbody2D? OtherRigidbody { get; private set; }

    /// <summary>The other side's velocity minus the own side's, when the contact began (or ended).</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Points of the contact when it began; 0 when it ends.</summary>
    public int ContactCount { get; private set; }

    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;

    public ContactPoint2D GetContact(int index) => index switch
    {
        0 when ContactCount > 0 => _p0,
        1 when ContactCount > 1 => _p1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"the collision has {ContactCount} contact points"),
    };

    internal void Set(Collider2D own, Collider2D other, Rigidbody2D? ownBody, Rigidbody2D? otherBody,
        Vector2 relativeVelocity, int count, ContactPoint2D p0, ContactPoint2D p1)
    {
        OtherCollider = own;
        Collider = other;
        OtherRigidbody = ownBody;
        Rigidbody = otherBody;
        RelativeVelocity = relativeVelocity;
        ContactCount = count;
        _p0 = p0;
        _p1 = p1;
    }
}

/// <summary>The first collider a ray met; converts to false when it met none.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }

    /// <summary>The surface normal at the hit point, pointing back along the ray's side.</summary>
    public Vector2 Normal { get; }

    /// <summary>From the ray's origin to the hit point.</summary>
    public float Distance { get; }

    /// <summary>Distance as a fraction of the ray's length.</summary>
    public float Fraction { get; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
    public Transform? Transform => Collider?.Transform;
    public bool Hit => Collider is not null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Hit;
}

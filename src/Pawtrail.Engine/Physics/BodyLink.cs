using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Transform = Pawtrail.Engine.Scene.Transform;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// One simulated body and what it answers to: the object carrying a <see cref="Rigidbody2D"/>, or a lone
/// collider without one (a static body of its own).
/// </summary>
internal sealed class BodyLink
{
    public BodyLink(Body body, Transform transform, Rigidbody2D? rigidbody, Collider2D? lone)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        Lone = lone;
    }

    public readonly Body Body;
    public readonly Transform Transform;
    public readonly Rigidbody2D? Rigidbody;
    public readonly Collider2D? Lone;
    public readonly List<Collider2D> Colliders = [];

    /// <summary>Transform version last pushed into or written from the body.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>Pose last written to the transform, so that an unmoved body writes nothing.</summary>
    public Vector2 WrittenPosition;
    public float WrittenAngle;
    public bool Written;
    public int WriteStamp;

    public int Slot = -1;

    // Held rigidly by fixed joints to something that does not move by itself: simulated as kinematic
    // and driven to its place each step, so that a bridge of jointed pieces neither sags nor bounces.
    public bool Anchored;
    public BodyLink? AnchorRoot;   // null: held to the world
    public Vector2 AnchorOffset;   // own position in the root's frame
    public float AnchorAngle;      // own angle minus the root's
    public int AnchorStamp;
    public bool NewAnchored;
    public BodyLink? NewRoot;
    public readonly List<FixedJoint2D> Joints = [];

    public bool IsDynamicBody => Body.BodyType == BodyType.Dynamic;
}

/// <summary>A 2D affine map: origin plus the images of the x and y axes.</summary>
internal readonly record struct Affine2(Vector2 X, Vector2 Y, Vector2 O)
{
    public Vector2 Apply(Vector2 p) => O + X * p.X + Y * p.Y;

    public bool NearlyEquals(in Affine2 other)
        => Near(X, other.X) && Near(Y, other.Y) && Near(O, other.O);

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f;
}

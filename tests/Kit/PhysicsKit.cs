/*
 * Lets physics tests hear contacts and wait for them. Log puts a ContactLog on an object and hands
 * it the test's own list; when a trigger or collision is reported, the component adds a line
 * there, and the test reads the list after stepping the world. Circle and Grower give round
 * colliders, fixed or growing, and FramesUntil does the stepping.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Tests.Kit;

/// <summary>Writes the contacts its object hears into a shared journal: "label:trigger+Other", "label:hit-Other".</summary>
internal sealed class ContactLog : Component
{
    public List<string> Lines = [];
    public string Label = "";
    public Action<Collider2D>? WhenTriggered;
    /// <summary>
    /// Own is filled from the collision's OtherCollider and Other from its Collider, so the names
    /// swap over here; Normal is zero when the collision has no contact points.
    /// </summary>
    public List<(Collider2D Own, Collider2D Other, Rigidbody2D? OtherBody, Vector2 Relative, int Points, Vector2 Normal)> Hits = [];

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Lines.Add($"{Label}:trigger+{other.Name}");
        WhenTriggered?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider2D other) => Lines.Add($"{Label}:trigger-{other.Name}");

    protected internal override void OnCollisionEnter(Collision2D collision)
    {
        Lines.Add($"{Label}:hit+{collision.GameObject.Name}");
        Hits.Add((collision.OtherCollider, collision.Collider, collision.Rigidbody, collision.RelativeVelocity,
            collision.ContactCount, collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero));
    }

    protected internal override void OnCollisionExit(Collision2D collision) => Lines.Add($"{Label}:hit-{collision.GameObject.Name}");
}

/// <summary>Grows a circle collider every frame, like a spreading wave.</summary>
internal sealed class Grower : Component
{
    /// <summary>
    /// Units per second: at 3 and a frame of 1/50 s the radius gains 0.06 a frame, but only while
    /// Growing is set.
    /// </summary>
    public float Speed = 3f;
    public bool Growing;

    protected internal override void OnUpdate()
    {
        if (!Growing) return;
        var c = GetComponent<CircleCollider2D>()!;
        c.Radius += Speed * Time.DeltaTime;
    }
}

/// <summary>The physics tests' own helpers, on <see cref="SceneKit"/>.</summary>
internal static class PhysicsKit
{
    public const float Dt = SceneKit.Dt;

    public static CircleCollider2D Circle(this GameObject go, float r, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = r;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// Objects given the same list write into one journal, which keeps the order of contacts across
    /// them.
    /// </summary>
    public static ContactLog Log(this GameObject go, List<string> lines, string? label = null)
    {
        var l = go.AddComponent<ContactLog>();
        l.Lines = lines;
        l.Label = label ?? go.Name;
        return l;
    }

    public static Vector2 Pos(this GameObject go) => new(go.Transform.Position.X, go.Transform.Position.Y);

    /// <summary>Steps until the condition holds; the number of frames it took, or -1.</summary>
    public static int FramesUntil(this World world, Func<bool> condition, int max = 500)
    {
        // The step comes before the check, so a condition that already holds still costs a frame
        // and returns 1.
        for (var i = 1; i <= max; i++)
        {
            world.Step(Dt);
            if (condition()) return i;
        }
        return -1;
    }
}

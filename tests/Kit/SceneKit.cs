using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Tests.Kit;

/// <summary>
/// Scenes built in code, shared by the engine's tests and the game's: objects, their boxes and bodies, and
/// frames of one physics step each. Each test project says in its own part whether bodies turn.
/// </summary>
internal static partial class SceneKit
{
    public const float Dt = 1f / 50; // one physics step a frame

    /// <summary>One frame whose input is what <paramref name="input"/> writes.</summary>
    public static void Frame(this World world, Action<InputState>? input = null)
    {
        world.Input.BeginFrame();
        input?.Invoke(world.Input);
        world.Step(Dt);
    }

    public static void Frames(this World world, int count, Action<InputState>? input = null)
    {
        for (var i = 0; i < count; i++) world.Frame(input);
    }

    public static GameObject Obj(this World world, string name, float x, float y, string tag = "Untagged", float rotation = 0, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Tag = tag;
        go.Transform.Position = new Vector3(x, y, 0);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, rotation);
        return go;
    }

    public static BoxCollider2D Box(this GameObject go, float w, float h, bool trigger = false)
    {
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = new Vector2(w, h);
        c.IsTrigger = trigger;
        return c;
    }

    public static Rigidbody2D Body(this GameObject go, RigidbodyType2D type = RigidbodyType2D.Dynamic, float gravityScale = 1f, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        rb.GravityScale = gravityScale;
        rb.Mass = mass;
        rb.FixedRotation = BodiesStandUpright;
        return rb;
    }
}

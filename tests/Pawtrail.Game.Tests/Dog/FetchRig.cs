using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

/// <summary>A siren that only remembers being set off.</summary>
public sealed class FakeSiren : Component, ISiren
{
    public int Started { get; private set; }

    public void StartSiren() => Started++;
}

/// <summary>
/// Flat ground at y 0, the boy standing at x 0, the dog beside him with a small kinematic body and the
/// fetch, and a ball (radius 0.15) with its call, switched off until a test drops it somewhere.
/// </summary>
internal sealed class FetchRig
{
    public const float BallRadius = 0.15f;

    public FetchRig(World world, float dogX = -1.5f)
    {
        World = world;
        var ground = world.Obj("Ground", 0, -0.5f, "Ground");
        ground.Box(200, 1);
        Boy = world.Obj("Player", 0, 0.8f, "Player");
        Dog = new DogRig(world, Boy, dogX, 0);
        Dog.Go.Body(RigidbodyType2D.Kinematic, 0);
        var mouth = Dog.Go.AddComponent<CircleCollider2D>();
        mouth.Radius = 0.3f;
        mouth.Offset = new(0, 0.3f);
        Catching = Dog.Go.AddComponent<DogCatchingCtrl>();
        Catching.followCtrl = Dog.Follow;
        Catching.aniCtrl = Dog.Ani;

        Ball = world.Obj("Ball", 0, 5, Tags.Ball);
        Ball.SetActive(false);
        BallBody = Ball.Body();
        BallBody.FixedRotation = false;
        BallBody.Mass = 0.2f;
        BallBody.LinearDamping = 0.3f;
        var shape = Ball.AddComponent<CircleCollider2D>();
        shape.Radius = BallRadius;
        shape.Friction = 0.6f;
        Call = Ball.AddComponent<CallTheDog>();
        Call.catchCtrl = Catching;
        Call.rigid2D = BallBody;
    }

    public World World { get; }
    public GameObject Boy { get; }
    public DogRig Dog { get; }
    public DogCatchingCtrl Catching { get; }
    public GameObject Ball { get; }
    public Rigidbody2D BallBody { get; }
    public CallTheDog Call { get; }

    /// <summary>Switches the ball on at (<paramref name="x"/>, <paramref name="y"/>) moving at <paramref name="vx"/>, <paramref name="vy"/>, as a throw does.</summary>
    public void Throw(float x, float y, float vx = 0, float vy = 0)
    {
        Ball.Transform.Position = new(x, y, 0);
        BallBody.Velocity = new(vx, vy);
        Ball.SetActive(true);
    }

    /// <summary>Drops the ball on the ground at <paramref name="x"/>, at rest.</summary>
    public void Lay(float x) => Throw(x, BallRadius);

    /// <summary>A box standing on the ground at <paramref name="x"/>, tagged <paramref name="tag"/>, with a dynamic body.</summary>
    public GameObject Obstacle(string tag, float x)
    {
        var go = World.Obj(tag, x, 0.3f, tag);
        go.Body();
        go.Box(0.4f, 0.6f);
        return go;
    }
}

/*
 * Checks that stepping the physics allocates no managed memory once a scene has settled. The scene
 * mixes resting crates, a kinematic platform inside a trigger, a drifting body in a sensor and a
 * jointed piece, so different contact paths stay busy while the allocation counter is read.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using static Pawtrail.Engine.Tests.Physics.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void A_running_scene_with_lasting_contacts_makes_no_garbage_per_step()
    {
        using var world = new World();
        Obj(world, "Ground", 0, -0.5f).Box(40, 1);
        for (var i = 0; i < 8; i++)
        {
            // The crates stand 2 apart and do not touch, and start up to 0.07 above their resting
            // height.
            var crate = Obj(world, $"Crate{i}", i * 2 - 8, 0.5f + i * 0.01f);
            crate.Body(gravityScale: i % 2 == 0 ? 1f : 1.5f);
            crate.Box(1, 1);
        }
        // A kinematic platform sliding inside a long static trigger: the layer's own overlap pass.
        var platform = Obj(world, "Platform", 0, 5);
        platform.Body(RigidbodyType2D.Kinematic).Velocity = new Vector2(0.5f, 0);
        platform.Box(3, 0.5f);
        Obj(world, "Zone", 0, 5).Box(40, 2, trigger: true);
        Obj(world, "Pool", 0, 0.5f).Box(40, 1.2f, trigger: true); // the crates rest inside it
        var fish = Obj(world, "Fish", 12, 0.5f);
        fish.Body(gravityScale: 0).Velocity = new Vector2(0.3f, 0); // awake inside the pool: a live sensor contact
        fish.Circle(0.2f);
        var anchor = Obj(world, "Anchor", 10, 3);
        var anchorBody = anchor.Body(RigidbodyType2D.Static);
        var piece = Obj(world, "Piece", 11, 3);
        piece.Body();
        piece.Box(0.9f, 0.3f);
        piece.AddComponent<FixedJoint2D>().ConnectedBody = anchorBody;

        world.Frames(50);
        var physics = world.Physics;
        // Steps the physics directly, leaving the rest of the frame out of the measurement. These
        // first 20 calls let one-time allocations happen before the counter is read.
        for (var i = 0; i < 20; i++) physics.Step(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++) physics.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

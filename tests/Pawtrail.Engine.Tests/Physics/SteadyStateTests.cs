/*
 * Builds one scene that keeps many kinds of physics work going at once, warms it up, then requires
 * 200 further steps to allocate nothing on the current thread. Crates rest on the ground, a
 * platform and a fish move inside triggers, and a joint holds a piece in the air.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using static Pawtrail.Tests.Kit.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void A_running_scene_with_lasting_contacts_makes_no_garbage_per_step()
    {
        using var world = new World();
        world.Obj("Ground", 0, -0.5f).Box(40, 1);
        for (var i = 0; i < 8; i++)
        {
            // Crates stand two units apart and are one wide, so they touch the ground but not each
            // other.
            var crate = world.Obj($"Crate{i}", i * 2 - 8, 0.5f + i * 0.01f);
            crate.Body(gravityScale: i % 2 == 0 ? 1f : 1.5f);
            crate.Box(1, 1);
        }
        // A kinematic platform sliding inside a long static trigger: the layer's own overlap pass.
        var platform = world.Obj("Platform", 0, 5);
        platform.Body(RigidbodyType2D.Kinematic).Velocity = new Vector2(0.5f, 0);
        platform.Box(3, 0.5f);
        world.Obj("Zone", 0, 5).Box(40, 2, trigger: true);
        world.Obj("Pool", 0, 0.5f).Box(40, 1.2f, trigger: true); // the crates rest inside it
        var fish = world.Obj("Fish", 12, 0.5f);
        fish.Body(gravityScale: 0).Velocity = new Vector2(0.3f, 0); // awake inside the pool: a live sensor contact
        fish.Circle(0.2f);
        var anchor = world.Obj("Anchor", 10, 3);
        var anchorBody = anchor.Body(RigidbodyType2D.Static);
        var piece = world.Obj("Piece", 11, 3);
        piece.Body();
        piece.Box(0.9f, 0.3f);
        piece.AddComponent<FixedJoint2D>().ConnectedBody = anchorBody;

        world.Frames(50);
        var physics = world.Physics;
        // Warm-up through the same direct call that is measured, so one-time allocations fall
        // before the first reading.
        for (var i = 0; i < 20; i++) physics.Step(Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Step is called directly, which keeps the rest of the frame loop out of the count.
        for (var i = 0; i < 200; i++) physics.Step(Dt);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

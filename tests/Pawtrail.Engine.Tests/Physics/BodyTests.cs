/*
 * Checks how Rigidbody2D and the colliders follow the scene and write back to it: gravity, forces,
 * sleep, parenting, scale, layers, and moves made by code. Each test builds a small world with the
 * helpers of PhysicsKit, steps it a number of frames, and reads positions or velocities. A frame
 * is one step of Dt, 0.02 s, so 50 frames make a second, and most expected numbers follow from
 * that.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using static Pawtrail.Tests.Kit.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void Gravity_scale_0_floats_and_2_falls_twice_as_far()
    {
        using var world = new World();
        var drops = new Dictionary<float, GameObject>();
        foreach (var scale in new[] { 0f, 1f, 2f })
        {
            // Built detached, as content does: the values wait for the body.
            var go = new GameObject($"Drop{scale}");
            // The drops stand 3 units apart, so circles of radius 0.5 cannot touch and disturb
            // each other's fall.
            go.Transform.Position = new Vector3(scale * 3, 0, 0);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.GravityScale = scale;
            // The mass is not 1, so a fall that wrongly depended on mass would leave the expected
            // range.
            rb.Mass = 5;
            go.AddComponent<CircleCollider2D>().Radius = 0.5f;
            world.Scenes.Active.Add(go);
            drops[scale] = go;
        }
        // 25 frames are 0.5 s. The range for d1 is wide because stepwise integration differs a
        // little from the formula, but that error scales with gravity and cancels out in d2 / d1,
        // which can be held tightly to 2.
        world.Frames(25);
        var d0 = -drops[0].Pos().Y;
        var d1 = -drops[1].Pos().Y;
        var d2 = -drops[2].Pos().Y;
        Assert.Equal(0f, d0, 4);
        Assert.InRange(d1, 1.1f, 1.4f); // about 9.81 × 0.5² / 2
        Assert.InRange(d2 / d1, 1.98f, 2.02f);
    }

    [Fact]
    public void Gravity_scale_can_change_while_falling_and_a_floating_body_sleeps()
    {
        using var world = new World();
        var go = world.Obj("Ball", 0, 0);
        var rb = go.Body(gravityScale: 2);
        go.Circle(0.25f);
        world.Frames(10);
        rb.GravityScale = 0;
        // Without gravity the ball would still drift on at the speed it has gained and never come
        // to rest, so the velocity has to be cleared too before it can sleep.
        rb.Velocity = Vector2.Zero;
        var y = go.Pos().Y;
        world.Frames(60);
        Assert.Equal(y, go.Pos().Y, 4);
        Assert.False(rb.IsAwake);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_impulse_of_m_v_gives_velocity_v_at_once_and_a_force_acts_over_one_step(bool bodyMadeYet)
    {
        using var world = new World();
        var go = world.Obj("Ball", 0, 0);
        var rb = go.Body(gravityScale: 0, mass: 2);
        go.Circle(0.5f);
        // The body is only made when the world steps. Skipping the frame tests the same calls
        // while the component still has to hold the values itself.
        if (bodyMadeYet) world.Frames(1);
        Assert.Equal(bodyMadeYet, rb.HasBody);

        rb.AddForce(new Vector2(6, -2), ForceMode2D.Impulse);
        // An impulse changes velocity by impulse / mass, here (6, -2) / 2 = (3, -1), and it can be
        // read back without a step.
        Assert.Equal(new Vector2(3, -1), rb.Velocity);
        rb.Velocity = Vector2.Zero;

        rb.AddForce(new Vector2(10, 0));
        // A plain force waits for the next step, so the velocity has not changed yet.
        Assert.Equal(Vector2.Zero, rb.Velocity);
        world.Frames(1);
        // One step adds force / mass × Dt = 10 / 2 × 0.02 = 0.1 units a second.
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 5);
        world.Frames(1);
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 5); // spent: it does not keep pushing
    }

    [Fact]
    public void Kinematic_and_static_bodies_ignore_forces_and_kinematic_ones_move_by_velocity()
    {
        using var world = new World();
        var k = world.Obj("K", 0, 0);
        var kb = k.Body(RigidbodyType2D.Kinematic);
        k.Box(1, 1);
        var s = world.Obj("S", 5, 0);
        var sb = s.Body(RigidbodyType2D.Static);
        s.Box(1, 1);
        kb.Velocity = new Vector2(1, 0);
        kb.AddForce(new Vector2(100, 100), ForceMode2D.Impulse);
        sb.AddForce(new Vector2(100, 100), ForceMode2D.Impulse);
        world.Frames(50);
        Assert.Equal(1f, k.Pos().X, 3);
        // The kinematic body has no gravity scale set to 0, so a steady height shows that it
        // ignores gravity as well as the impulse.
        Assert.Equal(0f, k.Pos().Y, 3);
        Assert.Equal(new Vector2(5, 0), s.Pos());
    }

    [Fact]
    public void A_body_that_is_not_simulated_neither_moves_nor_touches_until_it_is_again()
    {
        using var world = new World();
        var log = new List<string>();
        var area = world.Obj("Area", 0, 0);
        area.Box(3, 3, trigger: true);
        area.Log(log);
        var crate = world.Obj("Crate", 0, 0);
        var rb = crate.Body();
        // Switched off before the first frame, the crate sits inside the area from the start
        // without a contact being reported.
        rb.Simulated = false;
        crate.Box(1, 1);
        world.Frames(20);
        Assert.Equal(Vector2.Zero, crate.Pos());
        Assert.Empty(log);

        rb.Simulated = true;
        world.Frames(1);
        Assert.Equal(["Area:trigger+Crate"], log);
        world.Frames(5);
        Assert.True(crate.Pos().Y < 0);
        // After six frames of falling the crate is still well inside the 3 × 3 area, so the end of
        // the contact can only come from switching the body off.
        rb.Simulated = false;
        world.Frames(1);
        Assert.Equal(["Area:trigger+Crate", "Area:trigger-Crate"], log);
    }

    [Fact]
    public void A_body_added_to_an_object_takes_its_static_colliders_and_gives_them_back_when_removed()
    {
        using var world = new World();
        var crate = world.Obj("Crate", 0, 0);
        crate.Box(1, 1);
        world.Frames(10);
        Assert.Equal(Vector2.Zero, crate.Pos());
        // A collider with no body above it is static and has no attached body.
        Assert.Null(crate.GetComponent<BoxCollider2D>()!.AttachedRigidbody);

        var rb = crate.Body();
        world.Frames(10);
        Assert.True(crate.Pos().Y < -0.1f, "with a body it falls");
        Assert.Equal(1, rb.AttachedColliderCount);
        world.Destroy(rb);
        // The frame lets the removal take effect, and the height is read after it, so the exact
        // comparison below covers only frames without a body.
        world.Frames(1);
        var y = crate.Pos().Y;
        world.Frames(10);
        Assert.Equal(y, crate.Pos().Y);
        // The collider outlives the body and is found at the height where the crate stopped, not
        // where it was first placed.
        Assert.Same(crate.GetComponent<BoxCollider2D>(), world.Physics.OverlapPoint(new Vector2(0, y)));
    }

    [Fact]
    public void Rotation_is_written_back_as_the_z_angle_unless_fixed()
    {
        using var world = new World();
        // The ground's top is at y = 0, so boxes 1 unit high centred at 0.5 start out resting on
        // it.
        world.Obj("Ground", 0, -0.5f).Box(20, 1);
        var free = world.Obj("Free", 0, 0.5f);
        var freeBody = free.Body();
        free.Box(1, 1);
        var fixedOne = world.Obj("Fixed", 4, 0.5f);
        var fixedBody = fixedOne.Body();
        fixedBody.FixedRotation = true;
        fixedOne.Box(1, 1);
        world.Frames(2);
        // A push above the centre tips the free box over.
        freeBody.AngularVelocity = 360;
        fixedBody.AngularVelocity = 360;
        world.Frames(5);
        Assert.NotEqual(0f, free.Transform.EulerAngles.Z);
        Assert.Equal(0f, fixedOne.Transform.EulerAngles.Z);
        // The two angles may differ by a full turn, so the transform's angle is wrapped to half a
        // turn either way before they are compared. WrapPi works in radians, hence the conversion
        // there and back.
        Assert.Equal(freeBody.Rotation, Physics2D.WrapPi(free.Transform.EulerAngles.Z * Physics2D.DegToRad) * Physics2D.RadToDeg, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_made_a_child_of_a_platform_moved_by_code_rides_along(bool riding)
    {
        using var world = new World();
        var platform = world.Obj("Platform", 0, 0);
        platform.Body(RigidbodyType2D.Kinematic);
        platform.Box(6, 0.5f);
        // The boy settles at 0.25 + 0.5 = 0.75, the platform's half height plus his own, so he
        // starts just above it.
        var boy = world.Obj("Boy", 0, 0.76f);
        boy.Body().FixedRotation = true;
        boy.Box(1, 1);
        world.Frames(30);
        Assert.InRange(boy.Pos().Y, 0.7f, 0.8f);
        if (riding) boy.Transform.SetParent(platform.Transform);

        for (var i = 0; i < 50; i++)
        {
            // The platform is shifted through its transform and has no velocity, so friction does
            // not carry the boy: without the parent link he stays at x = 0. In 50 frames it covers
            // 50 × 2 × 0.02 = 2 units.
            platform.Transform.Translate(new Vector3(2 * Dt, 0, 0));
            world.Step(Dt);
        }
        Assert.Equal(2f, platform.Pos().X, 3);
        Assert.Equal(riding ? 2f : 0f, boy.Pos().X, 1);
        Assert.InRange(boy.Pos().Y, 0.7f, 0.8f);
    }

    [Fact]
    public void A_body_moved_by_code_keeps_its_velocity_and_its_children_colliders_follow()
    {
        using var world = new World();
        var log = new List<string>();
        var dog = world.Obj("Dog", 0, 0);
        var rb = dog.Body(gravityScale: 0);
        var nose = world.Obj("Nose", 1, 0, parent: dog.Transform);
        nose.Circle(0.2f, trigger: true);
        nose.Log(log);
        var bone = world.Obj("Bone", 11, 0);
        bone.Box(0.5f, 0.5f, trigger: true);
        rb.Velocity = new Vector2(1, 0);
        world.Frames(5);
        dog.Transform.Position = new Vector3(9, 0, 0);
        world.Frames(1);
        Assert.Equal(new Vector2(1, 0), rb.Velocity);
        // The step that follows the jump still moves the dog by its velocity, 1 × Dt, beyond the
        // place it was put.
        Assert.Equal(9f + Dt, dog.Pos().X, 3);
        Assert.Equal(dog.Pos().X + 1, nose.Pos().X, 3);
        Assert.True(world.FramesUntil(() => log.Count > 0, 100) > 0);
        Assert.Equal(["Nose:trigger+Bone"], log);
        // The bone's near side is at 11 - 0.25 = 10.75 and the nose has a radius of 0.2, so they
        // meet with the nose at about 10.55.
        Assert.InRange(nose.Pos().X, 10.4f, 10.6f);
    }

    [Fact]
    public void A_scaled_object_has_scaled_colliders()
    {
        using var world = new World();
        var big = world.Obj("Big", 0, 0);
        big.Transform.LocalScale = new Vector3(4, 2, 1);
        big.Box(1, 1);
        var ring = world.Obj("Ring", 10, 0);
        ring.Transform.LocalScale = new Vector3(3, 1, 1);
        ring.Circle(0.5f);
        // The box now reaches 2 units sideways and 1 unit up and down. No frame is run in this
        // test, so queries have to take in new colliders and changed scales by themselves.
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(1.9f, 0.9f)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(2.1f, 0)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(0, 1.1f)));
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(10, 1.4f)));  // the larger scale sets the radius
        Assert.Null(world.Physics.OverlapPoint(new Vector2(10, 1.6f)));

        big.Transform.LocalScale = Vector3.One;
        Assert.Null(world.Physics.OverlapPoint(new Vector2(1.9f, 0.9f)));
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other_and_a_layer_change_applies_at_once()
    {
        using var world = new World();
        var settings = new PhysicsSettings();
        // A name's index in the list is its layer number, so the list needs ten entries before 8
        // and 9 can be named.
        for (var i = 0; i < 10; i++) settings.layerNames.Add("");
        settings.layerNames[8] = "Ground";
        settings.layerNames[9] = "Ghost";
        settings.ignoredPairs.Add(new LayerPair("Ground", "Ghost"));
        world.Physics.Configure(settings);
        // The pair was given as Ground and Ghost and is asked for the other way round: the order
        // of the two layers does not matter.
        Assert.True(world.Physics.GetIgnoreLayerCollision(9, 8));
        Assert.False(world.Physics.GetIgnoreLayerCollision(9, 9));

        var ground = world.Obj("Ground", 0, 0);
        ground.Layer = 8;
        ground.Box(20, 1);
        var ghost = world.Obj("Ghost", 0, 2);
        ghost.Layer = 9;
        ghost.Body();
        ghost.Box(1, 1);
        var crate = world.Obj("Crate", 4, 2);
        crate.Body();
        crate.Box(1, 1);
        world.Frames(50);
        Assert.True(ghost.Pos().Y < -2, "the ghost falls through the ground");
        // The crate stays on its default layer and rests at 0.5 + 0.5 = 1, which shows that only
        // the named pair is ignored.
        Assert.InRange(crate.Pos().Y, 0.95f, 1.05f);

        // The crate is already resting on the ground, so the layer change must also end a contact
        // that exists, not just prevent new ones.
        crate.Layer = 9;
        world.Frames(30);
        Assert.True(crate.Pos().Y < 0, "the crate became a ghost");
    }
}

/*
 * Checks which objects hear of a contact, what they are told, and when it begins and ends. Objects
 * given a Log write lines into a shared list: "Area:trigger+Crate" means Area heard a trigger
 * contact with Crate begin, "-" marks its end, and "hit" stands for a solid collision. The tests
 * step the world, then compare the list, mostly sorted so that the order in which the two sides
 * are told does not matter. Later tests change the scene between steps or inside a callback.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using static Pawtrail.Tests.Kit.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class ContactTests
{
    [Fact]
    public void Trigger_contacts_reach_the_colliders_object_and_the_object_carrying_its_body()
    {
        using var world = new World();
        var log = new List<string>();
        var dog = world.Obj("Dog", 0, 4);
        var rb = dog.Body(gravityScale: 0);
        rb.Velocity = new Vector2(0, -5);
        dog.Log(log);
        // The collider sits on the child while the body is on the parent, so one contact has two
        // listeners on the dog's side.
        var sense = world.Obj("Sense", 0, 4, parent: dog.Transform);
        sense.Circle(0.5f);
        sense.Log(log);
        var area = world.Obj("Area", 0, 0);
        area.Box(2, 2, trigger: true);
        area.Log(log);

        Assert.True(world.FramesUntil(() => log.Count > 0) > 0);
        // Area is told of Sense, the object with the collider, and not of Dog, which carries the
        // body.
        Assert.Equal(["Area:trigger+Sense", "Dog:trigger+Area", "Sense:trigger+Area"], log.Order());
        // Clearing the list makes the next wait end at the first line written when the dog leaves
        // the area.
        log.Clear();
        Assert.True(world.FramesUntil(() => log.Count > 0) > 0);
        Assert.Equal(["Area:trigger-Sense", "Dog:trigger-Area", "Sense:trigger-Area"], log.Order());
    }

    [Fact]
    public void A_collision_tells_both_sides_who_hit_them_how_fast_and_where()
    {
        using var world = new World();
        var log = new List<string>();
        var ground = world.Obj("Ground", 0, 0);
        ground.Box(10, 1);
        var groundLog = ground.Log(log);
        var dog = world.Obj("Dog", 0, 3);
        var rb = dog.Body();
        var dogLog = dog.Log(log);
        var feet = world.Obj("Feet", 0, 3, parent: dog.Transform);
        var feetBox = feet.Box(1, 1);
        var feetLog = feet.Log(log);

        Assert.True(world.FramesUntil(() => log.Count > 0) > 0);
        Assert.Equal(["Dog:hit+Ground", "Feet:hit+Ground", "Ground:hit+Feet"], log.Order());

        var g = Assert.Single(groundLog.Hits);
        Assert.Same(feetBox, g.Other);
        Assert.Same(rb, g.OtherBody);
        // The relative velocity is the other side's minus the listener's own: downwards for the
        // ground here, and upwards for the feet below.
        Assert.True(g.Relative.Y < -1f, "the dog was falling onto the ground");
        Assert.True(g.Points > 0);
        Assert.True(g.Normal.Y < -0.9f, "on the ground the normal points away from the dog");

        // The feet get the same collision mirrored: velocity and normal change sign. The other
        // body is null because the ground has none.
        var f = Assert.Single(feetLog.Hits);
        Assert.Same(feetBox, f.Own);
        Assert.Null(f.OtherBody);
        Assert.True(f.Relative.Y > 1f);
        Assert.True(f.Normal.Y > 0.9f);
        Assert.Single(dogLog.Hits);
        Assert.True(feetBox.IsTouching(ground.GetComponent<BoxCollider2D>()!));
    }

    /// <summary>
    /// What moves into the marker. DynamicTrigger has a dynamic body; the two kinematic kinds
    /// differ in whether their own collider is the trigger, and KinematicSolid therefore relies on
    /// the marker being one.
    /// </summary>
    public enum Mover { DynamicTrigger, KinematicTrigger, KinematicSolid }

    // The simulation itself makes contacts only when one side is dynamic; kinematic triggers meeting
    // static or kinematic ones are found by the layer's own overlap test.
    [Theory]
    [InlineData(Mover.DynamicTrigger, false, true)]
    [InlineData(Mover.KinematicTrigger, false, true)]
    [InlineData(Mover.KinematicSolid, false, true)]
    [InlineData(Mover.KinematicTrigger, false, false)]
    [InlineData(Mover.KinematicTrigger, true, true)]
    [InlineData(Mover.KinematicSolid, true, true)]
    public void A_moving_trigger_meets_and_leaves_a_marker(Mover mover, bool markerIsKinematic, bool markerIsTrigger)
    {
        using var world = new World();
        var log = new List<string>();
        var m = world.Obj("Mover", -3, 0);
        var rb = m.Body(mover == Mover.DynamicTrigger ? RigidbodyType2D.Dynamic : RigidbodyType2D.Kinematic, gravityScale: 0);
        rb.Velocity = new Vector2(5, 0);
        m.Box(1, 1, trigger: mover != Mover.KinematicSolid);
        m.Log(log);
        var marker = world.Obj("Marker", 0, 0);
        if (markerIsKinematic) marker.Body(RigidbodyType2D.Kinematic);
        marker.Box(1, 1, trigger: markerIsTrigger);
        marker.Log(log);

        world.Frames(16); // 1.6 units: still short of the marker
        Assert.Empty(log);
        world.Frames(24);
        // After 40 frames the mover has gone 4 units and stands at x = 1, its rear edge level with
        // the marker's far side, so the contact has begun but not ended.
        Assert.Equal(["Marker:trigger+Mover", "Mover:trigger+Marker"], log.Order());
        world.Frames(40);
        // At x = 5 the mover is well clear. The full list also shows that each side heard one
        // begin and one end, with no repeats.
        Assert.Equal(["Marker:trigger+Mover", "Marker:trigger-Mover", "Mover:trigger+Marker", "Mover:trigger-Marker"], log.Order());
    }

    [Fact]
    public void A_kinematic_solid_passing_a_static_solid_reports_nothing()
    {
        using var world = new World();
        var log = new List<string>();
        var m = world.Obj("Mover", -3, 0);
        m.Body(RigidbodyType2D.Kinematic).Velocity = new Vector2(5, 0);
        m.Box(1, 1);
        m.Log(log);
        world.Obj("Wall", 0, 0).Box(1, 1);
        // 80 frames take the mover from -3 to 5, right through the wall. Neither side is dynamic
        // and neither is a trigger, so there is nothing to report.
        world.Frames(80);
        Assert.Empty(log);
        Assert.True(m.Pos().X > 3, "nothing stops a kinematic body");
    }

    [Fact]
    public void A_collider_switched_to_trigger_stops_blocking_at_once()
    {
        using var world = new World();
        var log = new List<string>();
        var ground = world.Obj("Ground", 0, 0);
        var groundBox = ground.Box(10, 1);
        var crate = world.Obj("Crate", 0, 1.2f);
        var rb = crate.Body();
        crate.Box(1, 1);
        crate.Log(log);
        world.Frames(60);
        Assert.InRange(crate.Pos().Y, 0.95f, 1.05f);
        // The crate has to be asleep here, so that the switch below is shown to wake it as well as
        // to unblock it.
        Assert.False(rb.IsAwake, "a resting crate falls asleep");

        groundBox.IsTrigger = true;
        world.Frames(30);
        Assert.True(crate.Pos().Y < 0, $"the crate falls through, y = {crate.Pos().Y}");
        // The solid contact ends before the trigger contact begins. Only the first three lines are
        // compared, since the crate may leave the ground's area later on.
        Assert.Equal(["Crate:hit+Ground", "Crate:hit-Ground", "Crate:trigger+Ground"], log.Take(3));
    }

    [Fact]
    public void A_growing_circle_trigger_meets_what_it_reaches_even_between_sleeping_bodies()
    {
        using var world = new World();
        var log = new List<string>();
        world.Obj("Ground", 0, -0.5f).Box(20, 1);
        var siren = world.Obj("Siren", 0, 0.5f);
        var sirenBody = siren.Body();
        siren.Box(1, 1);
        var wave = world.Obj("Wave", 0, 0.5f, parent: siren.Transform);
        // With radius 0 the circle reaches nothing at first, although its centre is only 0.5 above
        // the ground's top.
        var circle = wave.Circle(0f, trigger: true);
        var grower = wave.AddComponent<Grower>();
        wave.Log(log);
        var blockie = world.Obj("Blockie", 3, 0.5f);
        var blockieBody = blockie.Body(RigidbodyType2D.Kinematic);
        var hitbox = world.Obj("Hitbox", 3, 0.5f, parent: blockie.Transform);
        hitbox.Box(1, 1);

        world.Frames(60);
        // Both bodies sleep before the wave grows, so the contacts that follow come from the
        // changed radius and not from movement.
        Assert.False(sirenBody.IsAwake);
        Assert.False(blockieBody.IsAwake);
        Assert.Empty(log);

        grower.Growing = true;
        Assert.True(world.FramesUntil(() => log.Contains("Wave:trigger+Hitbox"), 100) > 0, "the wave never reached the hitbox");
        // The list is not sorted here because the order counts: the ground is 0.5 away and the
        // hitbox 2.5. Siren's own box is missing although the wave covers it, since both belong to
        // the same body.
        Assert.Equal(["Wave:trigger+Ground", "Wave:trigger+Hitbox"], log);
        Assert.InRange(circle.Radius, 2.45f, 2.65f); // the hitbox's near side is 2.5 away
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sleeping_body_moved_by_code_begins_and_ends_trigger_contacts(bool moveTheBody)
    {
        using var world = new World();
        var log = new List<string>();
        var crate = world.Obj("Crate", 0, 0);
        var rb = crate.Body(gravityScale: 0);
        crate.Box(1, 1);
        crate.Log(log);
        var area = world.Obj("Area", 5, 0);
        area.Box(2, 2, trigger: true);
        area.Log(log);
        world.Frames(60);
        Assert.False(rb.IsAwake);

        // Either the sleeping crate is put into the area, or the static area is put over the
        // crate. In both cases a single frame must report the contact.
        var moved = moveTheBody ? crate : area;
        moved.Transform.Position = moveTheBody ? new Vector3(5, 0, 0) : Vector3.Zero;
        world.Frames(1);
        Assert.Equal(["Area:trigger+Crate", "Crate:trigger+Area"], log.Order());
        world.Frames(60); // long enough to fall asleep inside
        log.Clear();
        moved.Transform.Position = moveTheBody ? Vector3.Zero : new Vector3(5, 0, 0);
        world.Frames(1);
        Assert.Equal(["Area:trigger-Crate", "Crate:trigger-Area"], log.Order());
    }

    /// <summary>
    /// The ways a side can vanish in the middle of a contact. An object that is deactivated or
    /// destroyed does not hear the end itself, only the other side does. Disabling just the
    /// collider leaves its object active, so both hear it.
    /// </summary>
    public enum Gone { DeactivateCrate, DestroyCrate, DisableCrateCollider, DeactivateArea, DestroyArea }

    [Theory]
    [InlineData(Gone.DeactivateCrate, new[] { "Area:trigger-Crate" })]
    [InlineData(Gone.DestroyCrate, new[] { "Area:trigger-Crate" })]
    [InlineData(Gone.DisableCrateCollider, new[] { "Area:trigger-Crate", "Crate:trigger-Area" })]
    [InlineData(Gone.DeactivateArea, new[] { "Crate:trigger-Area" })]
    [InlineData(Gone.DestroyArea, new[] { "Crate:trigger-Area" })]
    public void Contacts_end_when_a_side_goes_away(Gone gone, string[] expected)
    {
        using var world = new World();
        var log = new List<string>();
        var crate = world.Obj("Crate", 0, 0);
        crate.Body(gravityScale: 0);
        var crateBox = crate.Box(1, 1);
        crate.Log(log);
        var area = world.Obj("Area", 0, 0);
        area.Box(3, 3, trigger: true);
        area.Log(log);
        world.Frames(2);
        Assert.Equal(2, log.Count);
        log.Clear();

        switch (gone)
        {
            case Gone.DeactivateCrate: crate.SetActive(false); break;
            case Gone.DestroyCrate: world.Destroy(crate); break;
            case Gone.DisableCrateCollider: crateBox.Enabled = false; break;
            case Gone.DeactivateArea: area.SetActive(false); break;
            case Gone.DestroyArea: world.Destroy(area); break;
        }
        world.Frames(2);
        Assert.Equal(expected, log.Order());
        // More frames must add nothing: an ended contact is reported once.
        world.Frames(5);
        Assert.Equal(expected.Length, log.Count);

        // Only these two cases are undone. Each sets back both switches, one of which is already
        // on, and the overlap must then be reported as a new contact to both sides.
        if (gone is Gone.DeactivateCrate or Gone.DisableCrateCollider)
        {
            crate.SetActive(true);
            crateBox.Enabled = true;
            log.Clear();
            world.Frames(1);
            Assert.Equal(["Area:trigger+Crate", "Crate:trigger+Area"], log.Order());
        }
    }

    [Fact]
    public void Changing_the_scene_inside_a_contact_callback_is_safe()
    {
        using var world = new World();
        var log = new List<string>();
        var area = world.Obj("Area", 0, 0);
        var areaBox = area.Box(3, 3, trigger: true);
        var areaLog = area.Log(log);
        var bystander = world.Obj("Bystander", 10, 0);
        bystander.Box(1, 1);
        var crate = world.Obj("Crate", 0, 4);
        crate.Body();
        crate.Box(1, 1);
        areaLog.WhenTriggered = other =>
        {
            // Everything a game does in a contact: the simulation is not running, so none of it may throw.
            world.Destroy(other.GameObject);
            // Destroy does not take the crate apart at once, so its body can still be reached and
            // changed within the same callback.
            other.AttachedRigidbody!.BodyType = RigidbodyType2D.Static;
            areaBox.Size = new Vector2(4, 4);
            bystander.SetActive(false);
            world.Obj("Spawned", 20, 0).Box(1, 1);
            // The query runs inside the callback, just after the area was resized, and is limited
            // to layer 0 by its mask.
            Assert.Same(areaBox, world.Physics.OverlapPoint(new Vector2(0, 0), 1 << 0));
        };

        Assert.True(world.FramesUntil(() => crate.IsDestroyed) > 0);
        // An exception in a callback is logged and does not reach the test, and that includes a
        // failed assertion above, so the error count is what reveals it.
        Assert.Equal(0, world.Log.ErrorCount);
        world.Frames(2);
        // The area still hears the end of the contact with the crate that its own callback
        // destroyed.
        Assert.Equal(["Area:trigger+Crate", "Area:trigger-Crate"], log);
        Assert.NotNull(world.Physics.OverlapPoint(new Vector2(20, 0)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(10, 0)));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_hear_the_contact()
    {
        using var world = new World();
        var log = new List<string>();
        var area = world.Obj("Area", 0, 0);
        area.Box(3, 3, trigger: true);
        // The area's line is expected in the list as well, so it has to be written before this
        // throws.
        area.Log(log).WhenTriggered = _ => throw new InvalidOperationException("boom");
        var crate = world.Obj("Crate", 0, 0);
        crate.Body(gravityScale: 0);
        crate.Box(1, 1);
        crate.Log(log);
        world.Frames(1);
        Assert.Equal(["Area:trigger+Crate", "Crate:trigger+Area"], log.Order());
        // The exception's text ends up in the world's log as an error, while the step goes on and
        // tells the crate.
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
    }
}

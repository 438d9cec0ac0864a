/*
 * Checks the physics world's ray, point and circle queries, its settings and layer matrix, and the
 * cloning of authored physics components. The query tests share one small scene whose colliders
 * differ in layer, shape and trigger flag, so each expected name follows from the geometry and the
 * filters. The settings tests first examine a PhysicsSettings on its own, through Validate or
 * BuildMasks, then hand the same object to a world's Configure to see it refused or applied.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using static Pawtrail.Tests.Kit.PhysicsKit;

namespace Pawtrail.Engine.Tests.Physics;

public sealed class QueryAndSettingsTests
{
    /// <summary>
    /// The wall spans x 4.5 to 5.5 and y -2 to 2 on layer 3; the mist, a trigger, spans x 1.5 to
    /// 2.5. The ball's lowest point is y 4.5, and without gravity it stays there. The caller
    /// disposes the world.
    /// </summary>
    private static World Scene()
    {
        var world = new World();
        var wall = world.Obj("Wall", 5, 0);
        wall.Layer = 3;
        wall.Box(1, 4);
        world.Obj("Mist", 2, 0).Box(1, 4, trigger: true);
        var ball = world.Obj("Ball", 0, 5);
        ball.Body(gravityScale: 0);
        ball.Circle(0.5f);
        return world;
    }

    /// <summary>
    /// Along y = 0 the mist is met at 1.5 and the wall at 4.5. Mask 1 &lt;&lt; 3 leaves only the
    /// wall; mask 1 &lt;&lt; 0 without triggers leaves neither. At y = 3 the ray passes over both
    /// and under the ball.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, Physics2D.AllLayers, true, "Mist", 1.5f)]
    [InlineData(0f, 0f, Physics2D.AllLayers, false, "Wall", 4.5f)]
    [InlineData(0f, 0f, 1 << 3, true, "Wall", 4.5f)]
    [InlineData(0f, 0f, 1 << 0, false, null, 0f)]
    [InlineData(0f, 3f, Physics2D.AllLayers, true, null, 0f)]
    public void A_ray_reports_the_first_collider_it_meets(float x, float y, int mask, bool hitTriggers, string? expected, float distance)
    {
        using var world = Scene();
        world.Physics.QueriesHitTriggers = hitTriggers;
        var hit = world.Physics.Raycast(new Vector2(x, y), new Vector2(1, 0), 20, mask);
        Assert.Equal(expected, hit.Collider?.Name);
        if (expected is null) return;
        Assert.True(hit);
        Assert.Equal(distance, hit.Distance, 2);
        Assert.Equal(new Vector2(x + distance, y), hit.Point);
        // The normal points back against the ray, out of the left face that was struck.
        Assert.Equal(-1f, hit.Normal.X, 3);
    }

    [Fact]
    public void Point_and_circle_queries_find_colliders_as_they_are_now()
    {
        using var world = Scene();
        Assert.Equal("Wall", world.Physics.OverlapPoint(new Vector2(5, 1.9f))?.Name);
        Assert.Null(world.Physics.OverlapPoint(new Vector2(5, 2.1f)));
        Assert.Null(world.Physics.OverlapPoint(new Vector2(5, 0), 1 << 0));
        // The circles reach 1 and the ball 0.5, so they meet below a centre distance of 1.5: 1.3
        // hits, and 1.6 on the next line misses.
        Assert.Equal("Ball", world.Physics.OverlapCircle(new Vector2(0, 3.7f), 1f)?.Name);
        Assert.Null(world.Physics.OverlapCircle(new Vector2(0, 3.4f), 1f));

        var found = new List<Collider2D>();
        Assert.Equal(2, world.Physics.OverlapCircleAll(new Vector2(3.5f, 0), 1.2f, found));
        // The circle reaches x 2.3 to 4.7 and so touches both boxes. Sorting the names keeps the
        // check free of the order in which they are found.
        Assert.Equal(["Mist", "Wall"], found.Select(c => c.Name).Order());

        // Moved by code and not stepped yet: queries see it where it is.
        var moved = world.AllObjects().First(o => o.Name == "Wall");
        moved.Transform.Position = new Vector3(-10, 0, 0);
        Assert.Equal("Wall", world.Physics.OverlapPoint(new Vector2(-10, 0))?.Name);
    }

    [Fact]
    public void Settings_report_every_problem_and_bad_settings_are_refused()
    {
        var s = new PhysicsSettings { velocityIterations = 0 };
        s.layerNames.AddRange(["Player", "Player", "7"]);
        s.ignoredPairs.Add(new LayerPair("Player", "Nowhere"));
        s.ignoredPairs.Add(new LayerPair("40", "1"));
        var problems = new List<string>();
        s.Validate((field, message) => problems.Add($"{field}: {message}"));
        // Validate goes on past the first problem and reports each through the callback. Four of
        // the five are matched by text below; the last is covered by the count alone.
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("layerNames:", StringComparison.Ordinal) && p.Contains("twice", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("'40'", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("velocityIterations:", StringComparison.Ordinal));

        using var world = new World();
        var ex = Assert.Throws<ArgumentException>(() => world.Physics.Configure(s));
        Assert.Contains("Nowhere", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_collision_matrix_is_symmetric_whichever_way_it_is_written()
    {
        var s = new PhysicsSettings();
        // Row 0 drops layer 2 while row 2 is not listed at all, so the cleared bit in masks[2]
        // must come from mirroring row 0.
        s.collisionMasks.AddRange([uint.MaxValue & ~(1u << 2), uint.MaxValue]);
        s.ignoredPairs.Add(new LayerPair("13", "15"));
        var masks = s.BuildMasks();
        Assert.Equal(0u, masks[0] & (1u << 2));
        Assert.Equal(0u, masks[2] & 1u);
        Assert.Equal(0u, masks[13] & (1u << 15));
        Assert.Equal(0u, masks[15] & (1u << 13));
        // Rows past the end of the list collide by default; only the ignored pair is taken out.
        Assert.NotEqual(0u, masks[13] & (1u << 14));

        using var world = new World();
        world.Physics.Configure(s);
        Assert.True(world.Physics.GetIgnoreLayerCollision(15, 13));
        // Set as (15, 13) and read as (13, 15): the runtime switch must change both directions
        // too.
        world.Physics.IgnoreLayerCollision(15, 13, false);
        Assert.False(world.Physics.GetIgnoreLayerCollision(13, 15));
        Assert.Equal(new Vector2(0, -9.81f), world.Physics.Gravity);
    }

    [Fact]
    public void Authored_physics_values_survive_cloning()
    {
        using var world = new World();
        var template = new GameObject("Piece");
        var rb = template.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Mass = 3;
        rb.GravityScale = 0.5f;
        rb.FixedRotation = true;
        var box = template.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 3);
        box.Offset = new Vector2(0.5f, 0);
        box.IsTrigger = true;
        box.Friction = 0.1f;
        var joint = template.AddComponent<FixedJoint2D>();
        // The joint points at its own object's body, so the clone's joint must point at the
        // clone's body, not at the template's.
        joint.ConnectedBody = rb;

        var clone = world.Instantiate(template);
        var crb = clone.GetComponent<Rigidbody2D>()!;
        Assert.Equal((RigidbodyType2D.Kinematic, 3f, 0.5f, true), (crb.BodyType, crb.Mass, crb.GravityScale, crb.FixedRotation));
        var cbox = clone.GetComponent<BoxCollider2D>()!;
        Assert.Equal((new Vector2(2, 3), new Vector2(0.5f, 0), true, 0.1f), (cbox.Size, cbox.Offset, cbox.IsTrigger, cbox.Friction));
        Assert.Same(crb, clone.GetComponent<FixedJoint2D>()!.ConnectedBody);
        // With its size and offset the box spans x -0.5 to 1.5 and y -1.5 to 1.5. Without the
        // offset it would end at x 1 and miss this point.
        Assert.Same(cbox, world.Physics.OverlapPoint(new Vector2(1.4f, 1.4f)));
    }
}

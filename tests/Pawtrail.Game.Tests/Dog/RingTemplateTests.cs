/*
 * Checks the game's own Ring template by loading it into a small scene whose CustomWavePool clones
 * it. Each test loads its own world and steps one frame before reading the pool, which is filled
 * by then. The later tests pop a ring, send it out with WaveOut and step frames to look at it part
 * way, and one follows it until it is back in the pool.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Dog;

public sealed class RingTemplateTests
{
    /// <summary>
    /// The scene is written here while the ring comes from the content, so an edit to the template
    /// is what these tests feel. The poolLength is the count the first test expects.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Rings
            components:
              - type: CustomWavePool
                effectTemplate: {template: Ring}
                poolLength: 3
        """;

    /// <summary>
    /// The caller owns the world and must dispose it.
    /// </summary>
    private static World Load()
        => LoadScene(Library(null,
            ("templates/effects/Ring.yaml", ContentFile("templates/effects/Ring.yaml")),
            ("scenes/Main.yaml", Scene)));

    [Fact]
    public void The_pool_clones_the_ring_template_into_idle_rings()
    {
        using var world = Load();
        world.Frame();
        var pool = world.FindObjectOfType<CustomWavePool>()!;

        Assert.Equal(3, pool.pool.Count);
        Assert.All(pool.pool, ring =>
        {
            Assert.False(ring.GameObject.ActiveSelf);
            Assert.Same(pool.Transform, ring.Transform.Parent);
            Assert.NotNull(ring.lineRender);
            // Points are local to the ring, so the circle moves with its object.
            Assert.False(ring.lineRender!.UseWorldSpace);
            Assert.True(ring.vertexCount >= 24);
        });
    }

    [Fact]
    public void The_authored_curve_runs_from_nothing_to_whole_rising_all_the_way_and_fastest_at_first()
    {
        using var world = Load();
        world.Frame();
        var curve = world.FindObjectOfType<CustomWavePool>()!.pool[0].outCurve;

        Assert.Equal(0f, curve.Evaluate(0), 4);
        Assert.Equal(1f, curve.Evaluate(1), 4);
        var last = 0f;
        // The limit lies just over 1 because repeated steps of 0.05 may not add up to exactly 1,
        // and the last sample must not be missed.
        for (var t = 0.05f; t <= 1.0001f; t += 0.05f)
        {
            var k = curve.Evaluate(t);
            Assert.True(k >= last - 1e-4f, $"the ring shrinks at {t}");
            Assert.InRange(k, 0f, 1.0001f);
            last = k;
        }
        // A straight line would give 0.25 here, so more than 0.4 means a fast start.
        Assert.True(curve.Evaluate(0.25f) > 0.4f);
    }

    [Fact]
    public void A_ring_sent_out_grows_into_a_closed_circle_and_comes_back()
    {
        using var world = Load();
        world.Frame();
        var pool = world.FindObjectOfType<CustomWavePool>()!;
        var ring = pool.Pop()!;
        ring.WaveOut(1, 0.5f, 3, 0, 360, 1);

        world.Frames(40);
        Assert.True(ring.lineRender!.Loop);
        // Loop joins the last point to the first, so no extra closing point is counted.
        Assert.Equal(ring.vertexCount, ring.lineRender.PositionCount);
        Assert.InRange(ring.currentRad, 0.6f, 3f);
        world.Frames(40);
        Assert.False(ring.GameObject.ActiveSelf);
        // A ring that has finished switches off and goes to the end of the pool's list.
        Assert.Same(ring, pool.pool[^1]);
    }

    [Fact]
    public void A_ring_out_is_a_bright_core_on_a_broader_dark_edge_that_fade_together_so_it_shows_on_any_sky()
    {
        using var world = Load();
        world.Frame();
        var pool = world.FindObjectOfType<CustomWavePool>()!;
        var ring = pool.Pop()!;
        ring.WaveOut(1, 0.5f, 3, 0, 360, 1);
        world.Frames(30);

        // Weighs the channels by how bright they look, green most. Alpha is left out, so fading
        // does not change the result.
        static float Luma(Pawtrail.Engine.Rendering.Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var (edge, core) = (ring.lineRender!, ring.coreRender!);
        Assert.True(Luma(core.StartColor) > 0.85f, $"the core is {core.StartColor}");
        Assert.True(Luma(edge.StartColor) < 0.15f, $"the edge is {edge.StartColor}");
        Assert.True(edge.Width > core.Width * 1.5f && core.Width >= 0.08f, $"edge {edge.Width}, core {core.Width}");
        // The core must be drawn over the edge, or the broader dark line would cover it.
        Assert.True(core.SortingOrder > edge.SortingOrder);
        Assert.Equal(edge.PositionCount, core.PositionCount);
        // Both lines share the same points, so the wider edge shows evenly on both sides of the
        // core.
        for (var i = 0; i < edge.PositionCount; i++) Assert.Equal(edge.GetPosition(i), core.GetPosition(i));
        Assert.InRange(core.StartColor.A, 0.05f, 0.95f); // part way out, part faded
        Assert.Equal(edge.StartColor.A, core.StartColor.A, 4);
    }
}

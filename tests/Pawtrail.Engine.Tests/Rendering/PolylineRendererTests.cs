/*
 * Checks how polylines turn into draw commands, in local or world space, and how renderers are
 * split between the world list and the UI list. Line sets up a moved, turned and scaled object
 * with three points, and Collect runs the collector and returns the one command with its points.
 * ScreenBadge is a minimal screen-space renderer, used to see which list it reaches.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Rendering;

internal sealed class ScreenBadge : Renderer
{
    public override bool IsScreenSpace => true;

    public override void Emit(DrawList list) => list.AddCircle(new Vector2(100, 50), 20, Color);
}

public sealed class PolylineRendererTests
{
    /// <summary>
    /// The object is doubled, turned 90 degrees and moved to (10, 5), so local and world space give
    /// clearly different points. The points' z of 10 differs from the object's -5, which shows
    /// which of them sets the depth.
    /// </summary>
    private static PolylineRenderer Line(World world, bool worldSpace)
    {
        var go = world.CreateObject("ring");
        go.Transform.LocalPosition = new Vector3(10, 5, -5);
        go.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var line = go.AddComponent<PolylineRenderer>();
        line.UseWorldSpace = worldSpace;
        line.SetPositions([new Vector3(1, 0, 10), new Vector3(0, 1, 10), new Vector3(-1, 0, 10)]);
        return line;
    }

    /// <summary>
    /// Requires exactly one command, so it suits only scenes with a single visible renderer. The
    /// points are copied out of the list's own storage.
    /// </summary>
    private static (DrawCommand, Vector2[]) Collect(World world)
    {
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(1, list.Count);
        return (list[0], list.PointsOf(list[0]).ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Points_are_drawn_in_local_space_through_the_objects_matrix_or_as_they_are(bool worldSpace)
    {
        using var world = new World();
        var line = Line(world, worldSpace);
        line.Width = 0.1f;
        line.Loop = true;

        var (c, pts) = Collect(world);

        Assert.Equal(DrawKind.Polyline, c.Kind);
        Assert.True(c.Closed);
        Assert.Equal(-5f, c.Depth); // the object's z sorts it; the points' z does not
        // Local (1, 0) doubles to (2, 0), turns to (0, 2) and moves to (10, 7). In world space the
        // matrix is left out altogether.
        Vector2[] expected = worldSpace
            ? [new(1, 0), new(0, 1), new(-1, 0)]
            : [new(10, 7), new(8, 5), new(10, 3)]; // turned a quarter, doubled, moved
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i].X, pts[i].X, 4);
            Assert.Equal(expected[i].Y, pts[i].Y, 4);
        }
        // The width follows the object's scale of 2 in local space only.
        Assert.Equal(worldSpace ? 0.1f : 0.2f, c.LineWidth, 5);
    }

    [Fact]
    public void Start_and_end_colours_and_widths_reach_the_command_tinted_by_the_renderer_colour()
    {
        using var world = new World();
        var line = Line(world, worldSpace: true);
        line.StartColor = new Color(1, 0, 0, 1);
        line.EndColor = new Color(0, 0, 1, 0.5f);
        line.StartWidth = 0.3f;
        line.EndWidth = 0.1f;
        // The tint multiplies both ends: the start alpha becomes 1 * 0.5 = 0.5 and the end alpha
        // 0.5 * 0.5 = 0.25.
        line.Color = new Color(1, 1, 1, 0.5f);
        line.Join = LineJoin.Round;
        line.Cap = LineCap.Round;

        var (c, _) = Collect(world);

        Assert.False(c.Closed);
        Assert.Equal(new Color(1, 0, 0, 0.5f), c.Color);
        Assert.Equal(new Color(0, 0, 1, 0.25f), c.EndColor);
        Assert.Equal((0.3f, 0.1f), (c.LineWidth, c.EndLineWidth));
        Assert.Equal((LineJoin.Round, LineCap.Round), (c.Join, c.Cap));
    }

    [Fact]
    public void The_point_count_grows_with_zeros_and_shrinks_from_the_end()
    {
        using var world = new World();
        var line = world.CreateObject("l").AddComponent<PolylineRenderer>();
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1, 2, 3));
        line.PositionCount = 5;
        // Growing keeps the points already set and fills the new places with zero.
        Assert.Equal([Vector3.Zero, Vector3.Zero, new(1, 2, 3), Vector3.Zero, Vector3.Zero], line.Points);
        line.PositionCount = 1;
        Assert.Equal(Vector3.Zero, line.GetPosition(0));
        // The limit is the current count, so points cut off by shrinking can no longer be reached.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.PositionCount = -1);

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(0, list.Count); // one point is no line
    }

    [Fact]
    public void Screen_space_renderers_go_to_the_ui_list_only()
    {
        using var world = new World();
        Line(world, worldSpace: true);
        var badge = world.CreateObject("badge").AddComponent<ScreenBadge>();
        // A z of 50 that must not show: the UI command's depth is expected to stay 0.
        badge.Transform.LocalPosition = new Vector3(0, 0, 50);
        var worldList = new DrawList();
        var uiList = new DrawList();

        RenderCollector.Collect(world, worldList, uiList);
        Assert.Equal((1, 1), (worldList.Count, uiList.Count));
        Assert.Equal(DrawKind.Circle, uiList[0].Kind);
        Assert.Equal(0f, uiList[0].Depth);

        RenderCollector.Collect(world, worldList); // the world pass alone leaves the badge out
        // Still one and not two, since collecting replaces the list's earlier contents.
        Assert.Equal(1, worldList.Count);
        Assert.Equal(DrawKind.Polyline, worldList[0].Kind);
    }

    [Fact]
    public void Redrawing_a_line_allocates_nothing()
    {
        using var world = new World();
        var line = Line(world, worldSpace: false);
        // Set before the first collection, so that the line and the list have both grown to 64
        // points when measuring starts.
        line.PositionCount = 64;
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            // New points in each round, so the line really has to be transformed again.
            for (var k = 0; k < 64; k++) line.SetPosition(k, new Vector3(MathF.Cos(k + i), MathF.Sin(k), 0));
            RenderCollector.Collect(world, list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

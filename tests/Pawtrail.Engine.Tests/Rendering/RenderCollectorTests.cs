/*
 * Checks the pass that gathers a world's visible renderers into a sorted draw list. Shape creates
 * the test objects and Names translates the resulting commands back into object names, so that a
 * whole draw order can be compared at once. Other tests look at single commands to check the
 * effect of transforms, text settings and failures. Collect empties and refills the list it is
 * given and leaves it sorted, so a list can be reused from call to call.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Rendering;

/// <summary>
/// Fails on each call and counts first, so that attempts which end in the exception are counted
/// too.
/// </summary>
internal sealed class ThrowingRenderer : Renderer
{
    public int Calls;

    public override void Emit(DrawList list)
    {
        Calls++;
        throw new InvalidOperationException("no paint");
    }
}

public sealed class RenderCollectorTests
{
    /// <summary>
    /// The position is local, so under a parent the shape ends up elsewhere in the world.
    /// </summary>
    private static ShapeRenderer Shape(World world, string name, Vector3 position, Transform? parent = null)
    {
        var go = world.CreateObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.AddComponent<ShapeRenderer>();
    }

    /// <summary>
    /// Works only while each shape has a world x of its own: a duplicate makes ToDictionary throw,
    /// and an x that belongs to no shape fails the lookup.
    /// </summary>
    private static List<string> Names(World world, DrawList list)
    {
        // Shapes here are told apart by their x position, which names them.
        var byX = world.FindObjectsOfType<ShapeRenderer>().ToDictionary(s => s.Transform.Position.X, s => s.Name);
        var names = new List<string>();
        for (var i = 0; i < list.Count; i++) names.Add(byX[list[i].Position.X]);
        return names;
    }

    [Fact]
    public void Hidden_renderers_are_left_out()
    {
        using var world = new World();
        Shape(world, "shown", new(1, 0, 0));
        Shape(world, "disabled", new(2, 0, 0)).Enabled = false;
        Shape(world, "inactive", new(3, 0, 0)).GameObject.SetActive(false);
        var parent = Shape(world, "parent", new(4, 0, 0));
        // Local x 1 under the parent at 4 gives world x 5, which keeps the names distinct.
        Shape(world, "child", new(1, 0, 0), parent.Transform);
        parent.Enabled = false; // a disabled renderer does not hide its children
        var hiddenParent = world.CreateObject("hiddenParent");
        hiddenParent.SetActive(false);
        // Its own object is active; the inactive parent alone is what hides it.
        Shape(world, "underHidden", new(6, 0, 0), hiddenParent.Transform);
        var survivor = Shape(world, "survivor", new(7, 0, 0));
        // Being kept across scene loads must not take an object out of drawing.
        world.DontDestroyOnLoad(survivor.GameObject);
        // Not created through the world, so the collector must not find it.
        var template = new GameObject("template");
        template.AddComponent<ShapeRenderer>();

        var list = new DrawList();
        RenderCollector.Collect(world, list);

        // Layer, order and depth are equal for these three, so they keep the order in which they
        // were emitted.
        Assert.Equal(["shown", "child", "survivor"], Names(world, list));
    }

    [Fact]
    public void Draw_order_follows_layer_order_and_depth_not_creation()
    {
        using var world = new World();
        var front = Shape(world, "front", new(1, 0, 0));
        front.SortingLayer = SortingLayers.Foreground;
        Shape(world, "near", new(2, 0, -1));
        Shape(world, "far", new(3, 0, 2));
        var raised = Shape(world, "raised", new(4, 0, 5));
        raised.SortingOrder = 1;
        // At z -9 this is the nearest shape of all, yet it is drawn first because the layer
        // outranks depth.
        var sky = Shape(world, "sky", new(5, 0, -9));
        // A layer may also be given as its index in text form; reading the property back returns
        // the name.
        sky.SortingLayer = "0";

        var list = new DrawList();
        RenderCollector.Collect(world, list);

        // Within the default layer, order 0 comes before order 1, so "raised" follows "near"
        // although its z of 5 is the farthest. Inside order 0, z 2 precedes z -1.
        Assert.Equal(["sky", "far", "near", "raised", "front"], Names(world, list));
        Assert.Equal(SortingLayers.Background, sky.SortingLayer);
    }

    [Fact]
    public void An_unknown_sorting_layer_is_refused_with_the_known_names()
    {
        using var world = new World();
        var shape = Shape(world, "s", Vector3.Zero);
        // Assert.Throws wants the exact type, so an unknown name and an index out of range are
        // told apart by their exceptions.
        var ex = Assert.Throws<ArgumentException>(() => shape.SortingLayer = "Sky");
        Assert.Contains("'Sky'", ex.Message, StringComparison.Ordinal);
        Assert.Contains("Background, Default, Foreground, UI", ex.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.SortingLayer = "9");
        // Neither refused value has changed the layer.
        Assert.Equal(SortingLayers.Default, shape.SortingLayer);
    }

    [Fact]
    public void Shapes_are_placed_by_their_world_transform()
    {
        using var world = new World();
        var parent = world.CreateObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 5, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var box = Shape(world, "box", new(1, 0, 3), parent.Transform);
        box.Shape = ShapeKind.RoundedRectangle;
        box.Size = new Vector2(2, 1);
        box.CornerRadius = 0.25f;
        box.OutlineWidth = 0.1f;
        box.Color = Color.Red;
        var tri = Shape(world, "tri", Vector3.Zero, parent.Transform);
        tri.Shape = ShapeKind.Triangle;
        tri.Size = new Vector2(2, 2);
        var ring = Shape(world, "ring", Vector3.Zero);
        ring.Shape = ShapeKind.Circle;
        // A circle takes its diameter from the x size alone; the 99 is there to show that y is
        // ignored.
        ring.Size = new Vector2(3, 99);
        ring.Transform.LocalScale = new Vector3(1, 2, 1);

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(3, list.Count);

        // The box has z 3 and the others 0, so it is the farthest and comes first. The triangle
        // and the ring follow in the order of their creation.
        ref readonly var b = ref list[0];
        Assert.Equal(DrawKind.RoundedRectangle, b.Kind);
        // Local (1, 0) doubles to (2, 0), turns to (0, 2) and is moved by (10, 5).
        AssertNear(new Vector2(10, 7), b.Position);
        // The size is scaled but not turned; the quarter turn is carried by Rotation. The radius
        // and outline double as well.
        AssertNear(new Vector2(4, 2), b.Size);
        Assert.Equal(90f, b.Rotation, 3);
        Assert.Equal(0.5f, b.CornerRadius, 4);
        Assert.Equal(0.2f, b.OutlineWidth, 4);
        Assert.Equal(3f, b.Depth);
        Assert.Equal(Color.Red, b.Color);

        var t = list.PointsOf(list[1]);
        Assert.Equal(DrawKind.Polygon, list[1].Kind);
        AssertNear(new Vector2(12, 3), t[0]); // local (-1, -1), turned a quarter and doubled
        AssertNear(new Vector2(12, 7), t[1]);
        AssertNear(new Vector2(8, 5), t[2]);

        Assert.Equal(DrawKind.Ellipse, list[2].Kind); // a stretched circle
        // A diameter of 3 under a scale of (1, 2) gives 3 by 6.
        AssertNear(new Vector2(3, 6), list[2].Size);
    }

    [Fact]
    public void Text_renderers_emit_their_text_and_skip_empty_strings()
    {
        using var world = new World();
        var title = world.CreateObject("title").AddComponent<TextRenderer>();
        title.Text = "Hello";
        title.FontSize = 1.5f;
        title.Alignment = TextAlignment.Left;
        title.FontStyle = FontStyle.Bold;
        title.Transform.LocalScale = new Vector3(1, 2, 1);
        world.CreateObject("blank").AddComponent<TextRenderer>();

        var list = new DrawList();
        RenderCollector.Collect(world, list);

        Assert.Equal(1, list.Count);
        Assert.Equal(DrawKind.Text, list[0].Kind);
        Assert.Equal("Hello", list[0].Text);
        // The font size is multiplied by the vertical scale: 1.5 * 2 = 3.
        Assert.Equal(3f, list[0].Size.Y);
        Assert.Equal((TextAlignment.Left, FontStyle.Bold), (list[0].Alignment, list[0].FontStyle));
    }

    [Fact]
    public void A_failing_renderer_is_reported_once_and_the_rest_still_draw()
    {
        using var world = new World();
        var bad = world.CreateObject("bad").AddComponent<ThrowingRenderer>();
        Shape(world, "good", new(1, 0, 0));
        var list = new DrawList();

        RenderCollector.Collect(world, list);
        // In the second pass the failed renderer is not called again, which is why both the call
        // count and the error count stay at one.
        RenderCollector.Collect(world, list);

        Assert.Equal(1, list.Count);
        Assert.Equal(1, bad.Calls);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("drawing failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Collecting_the_same_scene_again_allocates_nothing()
    {
        using var world = new World();
        var root = world.CreateObject("root");
        for (var i = 0; i < 300; i++)
        {
            var s = Shape(world, $"s{i}", new(i % 17, i % 5, i % 3), root.Transform);
            // Cycles through five shape kinds, and the varying orders and depths below and above
            // give the sort real work to do.
            s.Shape = (ShapeKind)(i % 5);
            s.SortingOrder = i % 7;
            var text = world.CreateObject($"t{i}", s.Transform).AddComponent<TextRenderer>();
            text.Text = "label";
        }
        var list = new DrawList();
        // Two passes let the buffers reach their full size before the measured one.
        RenderCollector.Collect(world, list);
        RenderCollector.Collect(world, list);

        var before = GC.GetAllocatedBytesForCurrentThread();
        RenderCollector.Collect(world, list);
        // Read before the assertions, which may allocate on this thread themselves.
        var after = GC.GetAllocatedBytesForCurrentThread();

        // 300 shapes and 300 texts, so nothing was skipped during the measured pass.
        Assert.Equal(600, list.Count);
        Assert.Equal(0, after - before);
    }

    /// <summary>
    /// Compares to three decimals, because turning by 90 degrees in floats leaves small remainders.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}

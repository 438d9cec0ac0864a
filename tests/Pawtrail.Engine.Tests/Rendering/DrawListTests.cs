/*
 * Checks the list that collects draw commands: its sort order, its point storage, its reset and
 * its limits on corner radii. A sort key set once applies to the commands added after it, and
 * commands stay in emission order until Sort is called. Commands with points are read in two
 * steps, the command by index and then its points through PointsOf.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    [Fact]
    public void Commands_sort_by_layer_then_order_then_far_depth_first_then_emission()
    {
        // Room for two commands but nine added, so the buffer has to grow while the keys are being
        // recorded.
        var list = new DrawList(commandCapacity: 2);
        // (id, layer, order, z) in a deliberately scrambled emission order; the id rides in Position.X.
        (int Id, string Layer, int Order, float Z)[] items =
        [
            (9, SortingLayers.UI, -50, 0),
            (5, SortingLayers.Default, 3, 0),
            (1, SortingLayers.Background, 0, 0),
            (4, SortingLayers.Default, 3, 1),
            (6, SortingLayers.Default, 3, 0),
            (3, SortingLayers.Default, -2, -5),
            (8, SortingLayers.Foreground, 0, 100),
            (2, SortingLayers.Background, 7, 0),
            (7, SortingLayers.Default, 10, 50),
        ];
        foreach (var (id, layer, order, z) in items)
        {
            list.SetSortKey(SortingLayers.IndexOf(layer), order, z);
            list.AddCircle(new Vector2(id, 0), 1, Color.White);
        }

        // Adding does not sort; up to this point the indexer follows emission order.
        Assert.Equal([9, 5, 1, 4, 6, 3, 8, 2, 7], Ids(list));
        list.Sort();

        Assert.True(list.IsSorted);
        // Ids 4, 5 and 6 share layer and order, so depth decides: z 1 is farther than z 0 and id 4
        // is drawn first. Ids 5 and 6 tie in full.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9], Ids(list));
        Assert.True(list[4].Sequence < list[5].Sequence); // equal keys keep emission order
    }

    [Fact]
    public void Point_commands_keep_their_points_when_the_buffers_grow()
    {
        // The triangle's three points already overflow the room for two, and ten points are stored
        // in the end, so earlier points must survive being moved.
        var list = new DrawList(commandCapacity: 1, pointCapacity: 2);
        list.AddTriangle(new(0, 0), new(1, 0), new(0, 1), Color.Red);
        Vector2[] zigzag = [new(0, 0), new(1, 1), new(2, 0), new(3, 1), new(4, 0)];
        list.AddPolyline(zigzag, 0.1f, Color.Black, closed: true);
        list.AddLine(new(-1, -1), new(1, 1), 0.2f, Color.Blue);

        Assert.Equal(3, list.Count);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1)], list.PointsOf(list[0]).ToArray());
        // Closing a polyline only sets a flag; the first point is not repeated at the end.
        Assert.Equal(zigzag, list.PointsOf(list[1]).ToArray());
        Assert.True(list[1].Closed);
        Assert.Equal(0.1f, list[1].LineWidth);
        Assert.Equal([new(-1, -1), new(1, 1)], list.PointsOf(list[2]).ToArray());
        Assert.Equal(DrawKind.Polygon, list[0].Kind);
        Assert.Equal(DrawKind.Polyline, list[2].Kind);
    }

    [Fact]
    public void Clear_empties_the_list_and_resets_the_sort_key()
    {
        var list = new DrawList();
        list.SetSortKey(3, 9, 4);
        list.AddSprite(7, "paw", new(1, 2), new(3, 4), 45, new Rect(0, 0, 0.5f, 1), Color.White, SpriteFlip.X);
        Assert.Equal(7, list[0].SpriteId);
        Assert.Equal(SpriteFlip.X, list[0].Flip);
        Assert.Equal(new Vector2(0.5f, 0.5f), list[0].Pivot);

        list.Clear();
        Assert.Equal(0, list.Count);
        // The index is checked against the current count, so a command left from before Clear
        // cannot be read.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[0].Kind);
        list.AddText("hi", Vector2.Zero, 1, Color.Black);
        Assert.Equal((SortingLayers.DefaultIndex, 0, 0f), (list[0].Layer, list[0].Order, list[0].Depth));
        // A text has no sprite, and the 7 of the cleared sprite command must not show through.
        Assert.Equal(-1, list[0].SpriteId);
    }

    [Fact]
    public void Rounded_corners_never_exceed_half_the_shorter_side()
    {
        var list = new DrawList();
        list.AddRoundedRectangle(Vector2.Zero, new(4, 1), 0, 3, Color.White);
        list.AddRoundedRectangle(Vector2.Zero, new(4, 1), 0, -1, Color.White);
        // The shorter side is 1, so a radius of 3 is cut to 0.5, and a negative one is raised to
        // 0.
        Assert.Equal(0.5f, list[0].CornerRadius);
        Assert.Equal(0f, list[1].CornerRadius);
    }

    /// <summary>
    /// Reads the ids back from Position.X in the list's current order, so it serves both before and
    /// after sorting.
    /// </summary>
    private static int[] Ids(DrawList list)
    {
        var ids = new int[list.Count];
        for (var i = 0; i < list.Count; i++) ids[i] = (int)list[i].Position.X;
        return ids;
    }
}

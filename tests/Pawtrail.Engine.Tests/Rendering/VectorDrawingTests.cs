/*
 * Checks the geometry made from vector drawings and from stroked lines, mainly by area: a mesh's
 * triangles are summed and compared with an area worked out by hand, so that a gap makes the sum
 * too small and an overlap too large. VectorDrawingTests builds shapes, tessellates them and looks
 * at areas, bounds and vertex colours. StrokeTessellatorTests calls the tessellator directly and
 * also reads each vertex's progress along the line and its coverage, the share of the colour shown
 * at a soft edge.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class VectorDrawingTests
{
    /// <summary>
    /// Used for shapes with straight edges only, where the tolerance has no curve to act on; tests
    /// with curves pass their own.
    /// </summary>
    private const float Tol = 0.0005f;

    /// <summary>
    /// Adds the cross product of each edge's ends, which makes twice the signed area, with the
    /// modulo closing the last edge back to the first point. The absolute value lets corners run
    /// either way round. The L shape sums to 8 and so has an area of 4.
    /// </summary>
    private static float Shoelace(Vector2[] pts)
    {
        var sum = 0f;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            sum += a.X * b.Y - a.Y * b.X;
        }
        return MathF.Abs(sum) * 0.5f;
    }

    /// <summary>
    /// Alternates outer and inner points round the centre (1, 1), starting straight up. Five tips
    /// make ten points, 36 degrees apart.
    /// </summary>
    private static Vector2[] Star(int tips, float outer, float inner)
    {
        var pts = new Vector2[tips * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / tips;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(1 + MathF.Cos(a) * r, 1 + MathF.Sin(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Picked to strain the triangulation: both directions round, deep notches, narrow tips, a
    /// corner lying on a straight edge, and a shape so small that a fixed epsilon would swallow it.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "L shape", [new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "L shape clockwise", [new(0, 3), new(1, 3), new(1, 1), new(2, 1), new(2, 0), new(0, 0)] },
        { "star", Star(5, 1, 0.4f) },
        { "thin star", Star(7, 1, 0.15f) },
        { "comb", [new(0, 0), new(4, 0), new(4, 2), new(3.5f, 2), new(3.5f, 0.5f), new(2.5f, 0.5f), new(2.5f, 2), new(1.5f, 2), new(1.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2)] },
        { "with a straight run", [new(0, 0), new(1, 0), new(2, 0), new(2, 2), new(1, 1), new(0, 2)] },
        { "convex hexagon", [new(1, 0), new(2, 0.5f), new(2, 1.5f), new(1, 2), new(0, 1.5f), new(0, 0.5f)] },
        { "small", [new(0, 0), new(0.02f, 0), new(0.02f, 0.01f), new(0.01f, 0.01f), new(0.01f, 0.02f), new(0, 0.02f)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Polygons_convex_or_not_are_filled_exactly_once_over(string name, Vector2[] pts)
    {
        var d = new VectorDrawing();
        d.Polygon(pts).Fill(Color.Red);

        var mesh = d.Tessellate(Tol);

        var expected = Shoelace(pts);
        // The margin is relative to the area, so the "small" polygon of 0.0003 is held to 3e-8 and
        // not let through by a margin meant for larger shapes.
        Assert.True(MathF.Abs(mesh.Area() - expected) <= expected * 1e-4f, $"{name}: area {mesh.Area()}, expected {expected}");
        foreach (var v in mesh.Vertices) Assert.Equal(Color.Red, v.Color);
    }

    [Theory]
    [InlineData(1f, 0.01f)]
    [InlineData(0.1f, 0.0001f)]
    [InlineData(5f, 0.001f)]
    public void Round_shapes_stay_within_the_tolerance_of_their_true_area(float radius, float tolerance)
    {
        var d = new VectorDrawing();
        d.Circle(new Vector2(radius), radius);
        d.Ellipse(new Vector2(radius * 3, radius), new Vector2(radius * 2, radius), 30);
        // The circle covers pi r² and the ellipse, with radii 2r and r, twice that. The perimeters
        // together stay under 6 pi r, which bounds the shortfall allowed below: for radius 1 and
        // tolerance 0.01 it is about 0.19 out of 9.42.
        var circleAndEllipse = MathF.PI * radius * radius * 3;

        var area = d.Tessellate(tolerance).Area();

        // Inscribed polygons fall short by at most the tolerance times the perimeter.
        Assert.InRange(area, circleAndEllipse - tolerance * 2 * MathF.PI * radius * 3, circleAndEllipse + 1e-4f);
    }

    [Fact]
    public void Rectangles_rounded_rectangles_and_their_transforms_have_the_right_area()
    {
        var d = new VectorDrawing();
        d.Rect(new Vector2(1, 1), new Vector2(2, 1), 45);
        d.RoundedRect(new Vector2(5, 5), new Vector2(2, 1), 0.25f);
        // Applies to the shapes added from here until PopTransform; the two rectangles before it
        // keep their own areas.
        d.Scale(new Vector2(2, 3), Vector2.Zero);
        d.Rect(new Vector2(10, 10), new Vector2(1, 1)); // 6 after scaling
        d.PopTransform();
        // Turning the first rectangle leaves its area at 2. Rounding swaps four corner squares of
        // side 0.25 for one full circle of that radius, losing (4 - pi) * 0.0625, or about 0.054.
        var expected = 2 + (2 - (4 - MathF.PI) * 0.25f * 0.25f) + 6;
        Assert.Equal(expected, d.Tessellate(0.0001f).Area(), 2);
    }

    [Fact]
    public void Outlines_are_centred_on_the_edge_and_lines_are_as_wide_as_asked()
    {
        var d = new VectorDrawing();
        // Without NoFill the inside would be filled too, and the area would no longer be that of
        // the frame alone.
        d.Rect(new Vector2(2, 2), new Vector2(2, 2)).NoFill().Outline(Color.Black, 0.2f);
        var ring = d.Tessellate(Tol);
        // A mitred frame from 0.9 to 3.1 round a hole from 1.1 to 2.9.
        Assert.Equal(2.2f * 2.2f - 1.8f * 1.8f, ring.Area(), 3);

        var line = new VectorDrawing();
        line.Polyline(new(0, 0), new(3, 0), new(3, 4)).Stroke(Color.Blue, 0.1f).Cap(LineCap.Butt).Join(LineJoin.Miter);
        // The path is 3 + 4 = 7 long. At a mitred corner the piece gained outside equals the
        // overlap saved inside, so length times width is exact.
        Assert.Equal(7 * 0.1f, line.Tessellate(Tol).Area(), 3);
    }

    [Fact]
    public void A_gradient_fill_colours_each_corner_by_its_place_along_the_gradient()
    {
        var d = new VectorDrawing();
        d.Rect(new Vector2(1, 0.5f), new Vector2(2, 1)).Fill(new Vector2(0, 0), Color.Black, new Vector2(2, 0), Color.White);
        foreach (var v in d.Tessellate(Tol).Vertices)
        {
            // The gradient runs from x = 0 to x = 2, just the rectangle's width, so red equals x /
            // 2: 0 at the left corners and 1 at the right ones.
            Assert.Equal(v.Position.X / 2, v.Color.R, 4);
            Assert.Equal(1f, v.Color.A);
        }
    }

    [Fact]
    public void Paths_flatten_their_curves_through_their_end_points_and_close_into_fills()
    {
        var d = new VectorDrawing();
        // A leaf: two quadratic curves between its tips, control points symmetric about the middle.
        d.Path(new Vector2(0, 0)).QuadTo(new Vector2(1, 1), new Vector2(2, 0)).QuadTo(new Vector2(1, -1), new Vector2(0, 0)).Close().Fill(Color.Green);
        var area = d.Tessellate(0.0001f).Area();
        // A quadratic curve rises to half its control point's height, here 0.5 over a base of 2,
        // so each half of the leaf is 2/3 and the whole 4/3.
        Assert.Equal(2 * (2f / 3f) * 2 * 0.5f, area, 3); // each half: 2/3 of its base times its height

        var cubic = new VectorDrawing();
        cubic.Path(new Vector2(0, 0)).CubicTo(new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)).Stroke(Color.Black, 0.01f);
        var box = cubic.Bounds(1e-6f);
        // The bounds take in the stroke. The curve leaves its start straight up, so half the
        // line's width of 0.01 reaches to the left of x = 0.
        Assert.Equal(-0.005f, box.X, 3);
        Assert.Equal(0.75f + 0.005f, box.Y + box.Height, 3); // a cubic's peak: 3/4 of its control points' height
    }

    [Fact]
    public void Mirroring_and_appending_place_copies_without_changing_the_original()
    {
        var eye = new VectorDrawing();
        eye.Circle(new Vector2(0.3f, 0.5f), 0.1f).Fill(Color.Black);
        var face = new VectorDrawing();
        face.Append(eye);
        // Mirrored about x = 0.5, the eye's span of 0.2 to 0.4 becomes 0.6 to 0.8. The transform
        // is popped at once, so the next PopTransform finds nothing to undo and throws.
        face.MirrorX(0.5f).Append(eye).PopTransform();

        Assert.Equal(2, face.Shapes.Count);
        var box = face.Bounds(1e-6f);
        Assert.Equal(0.2f, box.X, 4);
        Assert.Equal(0.8f, box.X + box.Width, 4);
        // The right edge of the eye itself is still at 0.4: Append copied its shape and the
        // mirroring touched only the copy.
        Assert.Equal(0.4f, eye.Bounds(1e-6f).Width + eye.Bounds(1e-6f).X, 4);
        Assert.Throws<InvalidOperationException>(() => face.PopTransform());
    }

    [Fact]
    public void Bad_geometry_is_refused_where_it_is_written()
    {
        var d = new VectorDrawing();
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Circle(Vector2.Zero, 0));
        Assert.Throws<ArgumentException>(() => d.Polygon(Vector2.Zero, Vector2.One));
        // The circle is valid here; the exception comes from the negative outline width.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Circle(Vector2.Zero, 1).Outline(Color.Black, -1));
        // No finite number of straight pieces follows a curve with zero error, so a tolerance of 0
        // is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Tessellate(0));
    }
}

public sealed class StrokeTessellatorTests
{
    /// <summary>
    /// Each three vertices are one triangle. Areas are added without sign, so triangles wound
    /// opposite ways can't cancel and any overlap counts twice.
    /// </summary>
    private static float Area(StrokeMesh mesh)
    {
        var v = mesh.Vertices;
        var sum = 0f;
        for (var i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    /// <summary>
    /// Four corners with sides of 2 round the middle (1, 1). Stroked open it is three sides, 6
    /// long; closed it is 8 long.
    /// </summary>
    private static Vector2[] Square => [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];

    // Areas add up to the ink only when nothing overlaps, which is what keeps see-through lines even.
    [Theory]
    [InlineData(false, LineJoin.Miter, LineCap.Butt, 6 * 0.2f)]
    [InlineData(false, LineJoin.Miter, LineCap.Square, 6 * 0.2f + 2 * 0.1f * 0.2f)]
    [InlineData(false, LineJoin.Round, LineCap.Round, 6 * 0.2f - 2 * 0.01f + 2 * MathF.PI * 0.01f / 4 + MathF.PI * 0.01f)]
    [InlineData(false, LineJoin.Bevel, LineCap.Butt, 6 * 0.2f - 2 * 0.01f + 2 * 0.005f)]
    [InlineData(true, LineJoin.Miter, LineCap.Butt, 2.2f * 2.2f - 1.8f * 1.8f)]
    [InlineData(true, LineJoin.Round, LineCap.Butt, 2.2f * 2.2f - 1.8f * 1.8f - 4 * 0.01f + MathF.PI * 0.01f)]
    public void Joins_and_caps_cover_the_line_without_overlapping(bool closed, LineJoin join, LineCap cap, float expected)
    {
        // With half the width at 0.1, a mitred corner has an outer square of 0.01. A round join
        // swaps it for a quarter disc, pi * 0.01 / 4, and a bevel for half of it, 0.005; the open
        // line has two such corners and the closed one four. Square caps add 0.1 by 0.2 at each
        // end, round caps one full disc between them.
        var mesh = new StrokeMesh();
        ReadOnlySpan<Vector2> pts = closed ? Square : Square.AsSpan(0, 4);
        StrokeTessellator.Stroke(pts, closed, 0.2f, 0.2f, join, cap, 0.00001f, mesh);
        Assert.Equal(expected, Area(mesh), 3);
    }

    [Fact]
    public void Progress_runs_from_start_to_end_by_length_and_a_loop_comes_back_at_one()
    {
        var mesh = new StrokeMesh();
        StrokeTessellator.Stroke([new(0, 0), new(1, 0), new(1, 3)], false, 0.1f, 0.1f, LineJoin.Miter, LineCap.Butt, 0.001f, mesh);
        var ts = mesh.Vertices.ToArray().Select(v => v.T).Distinct().Order().ToArray();
        // The sides are 1 and 3 long, so the corner lies at 1 / 4 of the way. Three distinct
        // values mean that all vertices at the corner share its progress.
        Assert.Equal([0f, 0.25f, 1f], ts);

        // The mesh is used again, and vertices left from the first line would get into the checks
        // below.
        mesh.Clear();
        StrokeTessellator.Stroke(Square, true, 0.1f, 0.3f, LineJoin.Miter, LineCap.Butt, 0.001f, mesh);
        var ends = mesh.Vertices.ToArray().Where(v => Vector2.Distance(v.Position, Vector2.Zero) < 0.5f).Select(v => v.T).Distinct().Order().ToArray();
        Assert.Equal([0f, 1f], ends); // the first corner is met at the start and again at the end
        // The width grows along the loop: the last side is thicker than the first.
        var first = mesh.Vertices.ToArray().Where(v => v.T <= 0.25f && v.Position.Y < 0.5f).Min(v => v.Position.Y);
        // The first side is at most 0.15 wide and reaches about 0.075 below its edge; the last is
        // 0.25 to 0.3 wide and reaches at least about 0.125 to the left.
        var last = mesh.Vertices.ToArray().Where(v => v.T >= 0.75f && v.Position.X < 0.5f).Min(v => v.Position.X);
        Assert.True(last < first, $"{last} should reach further out than {first}");
    }

    private static float Ink(StrokeMesh mesh)
    {
        // Coverage runs linearly over each triangle, so its mean over the corners weights the area exactly.
        var v = mesh.Vertices;
        var sum = 0f;
        for (var i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            var area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
            // A triangle with coverages 1, 1 and 0 counts for two thirds of its area.
            sum += area * (v[i].Coverage + v[i + 1].Coverage + v[i + 2].Coverage) / 3;
        }
        return sum;
    }

    [Theory]
    [InlineData(LineJoin.Miter)]
    [InlineData(LineJoin.Round)]
    [InlineData(LineJoin.Bevel)]
    public void A_feathered_edge_fades_out_but_keeps_the_lines_weight(LineJoin join)
    {
        var sharp = new StrokeMesh();
        var soft = new StrokeMesh();
        StrokeTessellator.Stroke(Square, true, 0.2f, 0.2f, join, LineCap.Butt, 0.0001f, sharp);
        StrokeTessellator.Stroke(Square, true, 0.2f, 0.2f, join, LineCap.Butt, 0.0001f, soft, feather: 0.1f);

        // Feathering moves ink but adds none: what the fade takes off inside the edge comes back
        // as faint colour outside it.
        Assert.Equal(Area(sharp), Ink(soft), 2);
        Assert.Equal(0f, soft.Vertices.ToArray().Min(v => v.Coverage));
        // Full coverage is reached because the line, 0.2 wide, is wider than its feather of 0.1
        // and keeps a solid core.
        Assert.Equal(1f, soft.Vertices.ToArray().Max(v => v.Coverage));
        // The fringe reaches half the feather past the edge: out to 1.1 + 0.05 from the square's middle.
        Assert.Equal(1.15f, soft.Vertices.ToArray().Max(v => v.Position.X - 1), 3);
    }

    [Fact]
    public void A_line_thinner_than_its_feather_shows_only_part_of_its_colour()
    {
        var mesh = new StrokeMesh();
        StrokeTessellator.Stroke(Square, true, 0.05f, 0.05f, LineJoin.Miter, LineCap.Butt, 0.001f, mesh, feather: 0.1f);
        // The fades from both sides meet in the middle, so a section across the line is a tent
        // reaching 0.025 + 0.05 each way. For it to hold the line's width of 0.05, its peak must
        // be 0.05 / 0.075, or two thirds.
        Assert.Equal(2 * 0.025f / (0.025f + 0.05f), mesh.Vertices.ToArray().Max(v => v.Coverage), 4);
        Assert.Equal(8 * 0.05f, Ink(mesh), 3);
    }

    [Fact]
    public void Repeated_points_and_too_few_points_draw_nothing_odd()
    {
        var mesh = new StrokeMesh();
        StrokeTessellator.Stroke([new(1, 1), new(1, 1)], false, 0.1f, 0.1f, LineJoin.Round, LineCap.Butt, 0.001f, mesh);
        // Two equal points give no length and no direction, so the mesh stays empty and can be
        // used again below without clearing.
        Assert.Equal(0, mesh.Count);
        StrokeTessellator.Stroke([new(0, 0), new(0, 0), new(1, 0), new(1, 0)], false, 0.1f, 0.1f, LineJoin.Round, LineCap.Butt, 0.001f, mesh);
        // The repeated ends are dropped, leaving a plain line of length 1 and width 0.1. A round
        // join made at a doubled point would push the area over that.
        Assert.Equal(0.1f, Area(mesh), 4);
    }
}

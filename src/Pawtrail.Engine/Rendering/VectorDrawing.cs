using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Rendering;

/// <summary>A corner of a filled triangle and its colour (straight, not premultiplied, alpha).</summary>
public readonly record struct MeshVertex(Vector2 Position, Color Color);

/// <summary>Coloured triangles, every three vertices one triangle, drawn in order.</summary>
public sealed class VectorMesh
{
    private MeshVertex[] _vertices = new MeshVertex[192];

    public int Count { get; private set; }

    public ReadOnlySpan<MeshVertex> Vertices => _vertices.AsSpan(0, Count);

    public int TriangleCount => Count / 3;

    public void Clear() => Count = 0;

    /// <summary>The triangles' total area (overlaps counted twice).</summary>
    public float Area()
    {
        var sum = 0f;
        for (var i = 0; i + 2 < Count; i += 3)
        {
            var a = _vertices[i].Position;
            var b = _vertices[i + 1].Position;
            var c = _vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }

    internal void Add(Vector2 p, Color c)
    {
        if (Count == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new MeshVertex(p, c);
    }
}

/// <summary>
/// Art painted in code: an ordered list of shapes in the sprite's own units (origin at the lower-left corner,
/// y up), each with a fill and an outline. Later shapes paint over earlier ones. The shape calls return the
/// new shape for styling:
/// <code>
/// var d = new VectorDrawing();
/// d.Circle(new(0.5f, 0.5f), 0.4f).Fill(fur).Outline(ink, 0.03f);
/// d.Path(new(0.2f, 0.1f)).QuadTo(new(0.5f, 0.4f), new(0.8f, 0.1f)).Stroke(ink, 0.02f);
/// </code>
/// A transform set with <see cref="PushTransform"/> (or <see cref="Translate"/>, <see cref="Rotate"/>,
/// <see cref="Scale"/>) applies to the shapes added until the matching <see cref="PopTransform"/>.
/// </summary>
public sealed class VectorDrawing
{
    private readonly List<VectorShape> _shapes = [];
    private readonly Stack<Matrix3x2> _transforms = new();

    public IReadOnlyList<VectorShape> Shapes => _shapes;

    /// <summary>Applied to shapes as they are added.</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    // ---- shapes ----

    public VectorShape Circle(Vector2 center, float radius)
    {
        CheckPositive(radius, nameof(radius));
        return Add(new VectorShape(VectorShapeKind.Circle, Transform, closed: true) { Center = center, Radius = radius });
    }

    /// <summary>An ellipse with half-widths <paramref name="radii"/>, turned by <paramref name="rotation"/> degrees.</summary>
    public VectorShape Ellipse(Vector2 center, Vector2 radii, float rotation = 0)
    {
        CheckPositive(radii.X, nameof(radii));
        CheckPositive(radii.Y, nameof(radii));
        return Add(new VectorShape(VectorShapeKind.Ellipse, Transform, closed: true) { Center = center, Extent = radii, Rotation = rotation });
    }

    /// <summary>A rectangle of full <paramref name="size"/> centred on <paramref name="center"/>.</summary>
    public VectorShape Rect(Vector2 center, Vector2 size, float rotation = 0)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        return Add(new VectorShape(VectorShapeKind.Rect, Transform, closed: true) { Center = center, Extent = size, Rotation = rotation });
    }

    public VectorShape RoundedRect(Vector2 center, Vector2 size, float cornerRadius, float rotation = 0)
    {
        CheckPositive(size.X, nameof(size));
        CheckPositive(size.Y, nameof(size));
        return Add(new VectorShape(VectorShapeKind.RoundedRect, Transform, closed: true) { Center = center, Extent = size, Radius = MathF.Max(0, cornerRadius), Rotation = rotation });
    }

    /// <summary>A closed polygon, convex or not (it must not cross itself); either winding.</summary>
    public VectorShape Polygon(params ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        return Add(new VectorShape(VectorShapeKind.Polygon, Transform, closed: true) { Points = points.ToArray() });
    }

    /// <summary>A star of <paramref name="tips"/> points, the first pointing at <paramref name="rotation"/> degrees (90 is up).</summary>
    public VectorShape Star(Vector2 center, int tips, float outerRadius, float innerRadius, float rotation = 90)
    {
        if (tips < 2) throw new ArgumentOutOfRangeException(nameof(tips), tips, "A star needs at least two tips.");
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var a = (rotation + i * 180f / tips) * (MathF.PI / 180f);
            points[i] = center + VectorShape.Polar(a, i % 2 == 0 ? outerRadius : innerRadius);
        }
        return Polygon(points);
    }

    /// <summary>An open line through the points; stroked, not filled.</summary>
    public VectorShape Polyline(params ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 2) throw new ArgumentException("A line needs at least two points.", nameof(points));
        return Add(new VectorShape(VectorShapeKind.Polyline, Transform, closed: false) { Points = points.ToArray() });
    }

    public VectorShape Line(Vector2 from, Vector2 to) => Polyline(from, to);

    /// <summary>An open arc of a circle from <paramref name="startAngle"/> to <paramref name="endAngle"/> degrees, counter-clockwise when the end is larger.</summary>
    public VectorShape Arc(Vector2 center, float radius, float startAngle, float endAngle)
    {
        CheckPositive(radius, nameof(radius));
        return Add(new VectorShape(VectorShapeKind.Arc, Transform, closed: false) { Center = center, Radius = radius, StartAngle = startAngle, EndAngle = endAngle });
    }

    /// <summary>A path from <paramref name="start"/>; continue it with LineTo, QuadTo, CubicTo and Close.</summary>
    public VectorPath Path(Vector2 start)
    {
        var path = new VectorPath(start, Transform);
        _shapes.Add(path);
        return path;
    }

    /// <summary>Adds copies of another drawing's shapes, placed by the current transform.</summary>
    public VectorDrawing Append(VectorDrawing other)
    {
        foreach (var s in other._shapes) _shapes.Add(s.CloneWith(Transform));
        return this;
    }

    // ---- transforms ----

    /// <summary>Applies <paramref name="local"/> (inside the current transform) to the shapes added until <see cref="PopTransform"/>.</summary>
    public VectorDrawing PushTransform(Matrix3x2 local)
    {
        _transforms.Push(Transform);
        Transform = local * Transform;
        return this;
    }

    public VectorDrawing PopTransform()
    {
        if (_transforms.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        Transform = _transforms.Pop();
        return this;
    }

    public VectorDrawing Translate(Vector2 by) => PushTransform(Matrix3x2.CreateTranslation(by));

    public VectorDrawing Rotate(float degrees, Vector2 about) => PushTransform(Matrix3x2.CreateRotation(degrees * (MathF.PI / 180f), about));

    public VectorDrawing Scale(Vector2 scale, Vector2 about) => PushTransform(Matrix3x2.CreateScale(scale, about));

    /// <summary>Mirrors left to right about the vertical line x = <paramref name="x"/>.</summary>
    public VectorDrawing MirrorX(float x) => Scale(new Vector2(-1, 1), new Vector2(x, 0));

    /// <summary>Paints <paramref name="paint"/> with <paramref name="local"/> applied, then restores the transform.</summary>
    public VectorDrawing Group(Matrix3x2 local, Action<VectorDrawing> paint)
    {
        PushTransform(local);
        try
        {
            paint(this);
        }
        finally
        {
            PopTransform();
        }
        return this;
    }

    // ---- output ----

    /// <summary>
    /// The drawing as coloured triangles, curves within <paramref name="tolerance"/> (in drawing units) of
    /// their true shape. Shapes come in order, each as its fill and then its outline.
    /// </summary>
    public VectorMesh Tessellate(float tolerance)
    {
        var mesh = new VectorMesh();
        Tessellate(tolerance, mesh);
        return mesh;
    }

    public void Tessellate(float tolerance, VectorMesh into)
    {
        if (!(tolerance > 0)) throw new ArgumentOutOfRangeException(nameof(tolerance), tolerance, "The tolerance must be positive.");
        var outline = new List<Vector2>();
        var stroke = new StrokeMesh();
        foreach (var shape in _shapes)
        {
            outline.Clear();
            shape.BuildOutline(outline, tolerance);
            if (outline.Count < 2) continue;
            if (shape.HasFill && outline.Count >= 3)
            {
                var gradient = shape.Gradient?.Transformed(shape.Matrix);
                FillPolygon(outline, p => gradient?.At(p) ?? shape.FillColor, into);
            }
            if (shape.HasOutline)
            {
                stroke.Clear();
                var w = shape.OutlineWidth * shape.WidthScale();
                StrokeTessellator.Stroke(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(outline), shape.IsClosed, w, w,
                    shape.JoinStyle, shape.CapStyle, tolerance, stroke);
                foreach (var v in stroke.Vertices) into.Add(v.Position, shape.OutlineColor);
            }
        }
    }

    /// <summary>The box round everything drawn, outlines included (approximately, for round joins).</summary>
    public Pawtrail.Engine.Rendering.Rect Bounds(float tolerance = 0.001f)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var outline = new List<Vector2>();
        foreach (var shape in _shapes)
        {
            outline.Clear();
            shape.BuildOutline(outline, tolerance);
            var grow = shape.HasOutline ? shape.OutlineWidth * shape.WidthScale() * 0.5f : 0;
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p - new Vector2(grow));
                max = Vector2.Max(max, p + new Vector2(grow));
            }
        }
        return min.X > max.X ? default : Pawtrail.Engine.Rendering.Rect.FromMinMax(min, max);
    }

    private VectorShape Add(VectorShape shape)
    {
        _shapes.Add(shape);
        return shape;
    }

    private static void CheckPositive(float value, string name)
    {
        if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(name, value, "Sizes and radii must be positive.");
    }

    // ---- filling ----

    private static void FillPolygon(List<Vector2> points, Func<Vector2, Color> colorAt, VectorMesh into)
    {
        var pts = Simplify(points);
        if (pts.Count < 3) return;
        if (IsConvex(pts))
        {
            for (var i = 1; i + 1 < pts.Count; i++) Triangle(pts[0], pts[i], pts[i + 1], colorAt, into);
            return;
        }
        foreach (var (a, b, c) in Triangulate(pts)) Triangle(a, b, c, colorAt, into);
    }

    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Func<Vector2, Color> colorAt, VectorMesh into)
    {
        into.Add(a, colorAt(a));
        into.Add(b, colorAt(b));
        into.Add(c, colorAt(c));
    }

    /// <summary>Drops repeated points and points on a straight line between their neighbours, which ear clipping trips over.</summary>
    private static List<Vector2> Simplify(List<Vector2> points)
    {
        var box = BoxSize(points);
        var eps = MathF.Max(box * 1e-7f, 1e-12f);
        var list = new List<Vector2>(points.Count);
        foreach (var p in points)
            if (list.Count == 0 || Vector2.DistanceSquared(list[^1], p) > eps * eps) list.Add(p);
        while (list.Count > 1 && Vector2.DistanceSquared(list[^1], list[0]) <= eps * eps) list.RemoveAt(list.Count - 1);
        var changed = true;
        while (changed && list.Count >= 3)
        {
            changed = false;
            for (var i = 0; i < list.Count && list.Count >= 3; i++)
            {
                var a = list[(i + list.Count - 1) % list.Count];
                var b = list[i];
                var c = list[(i + 1) % list.Count];
                if (MathF.Abs(Cross(b - a, c - b)) > eps * box) continue;
                list.RemoveAt(i);
                changed = true;
                i--;
            }
        }
        return list;
    }

    private static float BoxSize(List<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    internal static float SignedArea(IReadOnlyList<Vector2> pts)
    {
        var sum = 0f;
        for (var i = 0; i < pts.Count; i++) sum += Cross(pts[i], pts[(i + 1) % pts.Count]);
        return sum * 0.5f;
    }

    private static bool IsConvex(List<Vector2> pts)
    {
        var sign = 0;
        var n = pts.Count;
        for (var i = 0; i < n; i++)
        {
            var turn = Cross(pts[(i + 1) % n] - pts[i], pts[(i + 2) % n] - pts[(i + 1) % n]);
            var s = turn > 0 ? 1 : turn < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        // All turns the same way can still wind round more than once (a pentagram drawn point to point).
        var angle = 0f;
        for (var i = 0; i < n; i++)
        {
            var d0 = pts[(i + 1) % n] - pts[i];
            var d1 = pts[(i + 2) % n] - pts[(i + 1) % n];
            angle += MathF.Atan2(Cross(d0, d1), Vector2.Dot(d0, d1));
        }
        return MathF.Abs(angle) < 2 * MathF.PI + 0.1f;
    }

    /// <summary>Concave polygons by ear clipping (the physics library's), scaled to a comfortable size for its tolerances.</summary>
    private static IEnumerable<(Vector2, Vector2, Vector2)> Triangulate(List<Vector2> pts)
    {
        var origin = pts[0];
        var size = BoxSize(pts);
        var k = size > 0 ? 100f / size : 1f;
        var verts = new Vertices(pts.Count);
        foreach (var p in pts) verts.Add(new AetherVector2((p.X - origin.X) * k, (p.Y - origin.Y) * k));
        var parts = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Earclip, discardAndFixInvalid: false, tolerance: 1e-4f);
        var wanted = MathF.Abs(SignedArea(pts)) * k * k;
        if (MathF.Abs(AreaOf(parts) - wanted) > wanted * 1e-3f)
        {
            // Ear clipping gives up on some awkward outlines; the Delaunay one usually copes.
            try
            {
                var other = nkast.Aether.Physics2D.Common.Decomposition.Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Delauny, discardAndFixInvalid: false);
                if (MathF.Abs(AreaOf(other) - wanted) < MathF.Abs(AreaOf(parts) - wanted)) parts = other;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Keep what ear clipping found.
            }
        }
        foreach (var part in parts)
        {
            for (var i = 1; i + 1 < part.Count; i++)
                yield return (Back(part[0]), Back(part[i]), Back(part[i + 1]));
        }

        Vector2 Back(AetherVector2 v) => new(v.X / k + origin.X, v.Y / k + origin.Y);
    }

    private static float AreaOf(List<Vertices> parts)
    {
        var sum = 0f;
        foreach (var part in parts)
        {
            var a = 0f;
            for (var i = 0; i < part.Count; i++)
            {
                var p = part[i];
                var q = part[(i + 1) % part.Count];
                a += p.X * q.Y - p.Y * q.X;
            }
            sum += MathF.Abs(a) * 0.5f;
        }
        return sum;
    }
}

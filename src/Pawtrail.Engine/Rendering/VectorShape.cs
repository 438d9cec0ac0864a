using System.Numerics;

namespace Pawtrail.Engine.Rendering;

/// <summary>A colour that runs in a straight line from one point to another and stays the end colours beyond them.</summary>
public readonly record struct LinearGradient(Vector2 From, Color FromColor, Vector2 To, Color ToColor)
{
    public Color At(Vector2 point)
    {
        var d = To - From;
        var l2 = d.LengthSquared();
        return Color.Lerp(FromColor, ToColor, l2 <= 0 ? 0 : Vector2.Dot(point - From, d) / l2);
    }

    internal LinearGradient Transformed(in Matrix3x2 m) => this with { From = Vector2.Transform(From, m), To = Vector2.Transform(To, m) };
}

internal enum VectorShapeKind : byte
{
    Circle,
    Ellipse,
    Rect,
    RoundedRect,
    Polygon,
    Polyline,
    Arc,
    Path,
}

/// <summary>
/// One shape of a <see cref="VectorDrawing"/> and its style. Closed shapes are filled white and have no
/// outline until told otherwise; open ones (lines, arcs, open paths) are stroked thin black and not filled.
/// The outline is centred on the shape's edge, so half of it lies outside. Every styling call returns the
/// shape, so that a shape reads as one line: <c>d.Circle(c, r).Fill(skin).Outline(ink, 0.04f)</c>.
/// </summary>
public class VectorShape
{
    internal readonly VectorShapeKind Kind;
    internal Matrix3x2 Matrix;
    internal Vector2 Center;
    internal Vector2 Extent;
    internal float Radius;
    internal float Rotation;
    internal float StartAngle;
    internal float EndAngle;
    internal Vector2[] Points = [];

    internal VectorShape(VectorShapeKind kind, in Matrix3x2 matrix, bool closed)
    {
        Kind = kind;
        Matrix = matrix;
        IsClosed = closed;
        if (closed)
        {
            FillColor = Color.White;
        }
        else
        {
            OutlineColor = Color.Black;
            OutlineWidth = DefaultStrokeWidth;
            CapStyle = LineCap.Round;
            JoinStyle = LineJoin.Round;
        }
    }

    public const float DefaultStrokeWidth = 0.04f;

    public bool IsClosed { get; private protected set; }
    public Color FillColor { get; private set; }
    public LinearGradient? Gradient { get; private set; }
    public Color OutlineColor { get; private set; }
    public float OutlineWidth { get; private set; }
    public LineJoin JoinStyle { get; private set; } = LineJoin.Miter;
    public LineCap CapStyle { get; private set; } = LineCap.Butt;

    internal bool HasFill => Gradient is not null || FillColor.A > 0;
    internal bool HasOutline => OutlineWidth > 0 && OutlineColor.A > 0;

    /// <summary>Fills the shape with one colour (an open shape is filled as if closed).</summary>
    public VectorShape Fill(Color color)
    {
        FillColor = color;
        Gradient = null;
        return this;
    }

    /// <summary>Fills with a colour running from <paramref name="from"/> to <paramref name="to"/> (in the shape's own units).</summary>
    public VectorShape Fill(Vector2 from, Color fromColor, Vector2 to, Color toColor) => Fill(new LinearGradient(from, fromColor, to, toColor));

    public VectorShape Fill(LinearGradient gradient)
    {
        Gradient = gradient;
        FillColor = gradient.FromColor;
        return this;
    }

    public VectorShape NoFill()
    {
        FillColor = Color.Clear;
        Gradient = null;
        return this;
    }

    /// <summary>A line of <paramref name="width"/> along the shape's edge, centred on it.</summary>
    public VectorShape Outline(Color color, float width)
    {
        if (!float.IsFinite(width) || width < 0) throw new ArgumentOutOfRangeException(nameof(width), width, "An outline's width must be zero or more.");
        OutlineColor = color;
        OutlineWidth = width;
        return this;
    }

    /// <summary>The same as <see cref="Outline"/>; reads better for lines.</summary>
    public VectorShape Stroke(Color color, float width) => Outline(color, width);

    public VectorShape NoOutline()
    {
        OutlineWidth = 0;
        return this;
    }

    public VectorShape Join(LineJoin join)
    {
        JoinStyle = join;
        return this;
    }

    public VectorShape Cap(LineCap cap)
    {
        CapStyle = cap;
        return this;
    }

    internal virtual VectorShape CloneWith(in Matrix3x2 outer)
    {
        var copy = (VectorShape)MemberwiseClone();
        copy.Matrix = Matrix * outer;
        return copy;
    }

    /// <summary>The largest stretch the shape's matrix applies, to turn drawing tolerances into the shape's own units.</summary>
    internal float MatrixScale()
    {
        var sx = new Vector2(Matrix.M11, Matrix.M12).Length();
        var sy = new Vector2(Matrix.M21, Matrix.M22).Length();
        return MathF.Max(1e-6f, MathF.Max(sx, sy));
    }

    /// <summary>The area-preserving scale, for line widths.</summary>
    internal float WidthScale() => MathF.Sqrt(MathF.Abs(Matrix.GetDeterminant()));

    /// <summary>The edge of the shape as points in drawing units, within <paramref name="tolerance"/> of the true curve.</summary>
    internal virtual void BuildOutline(List<Vector2> into, float tolerance)
    {
        var tol = tolerance / MatrixScale();
        switch (Kind)
        {
            case VectorShapeKind.Circle:
                Ellipse(into, Center, new Vector2(Radius), 0, tol);
                break;
            case VectorShapeKind.Ellipse:
                Ellipse(into, Center, Extent, Rotation, tol);
                break;
            case VectorShapeKind.Rect:
                RoundedRect(into, Center, Extent, 0, Rotation, tol);
                break;
            case VectorShapeKind.RoundedRect:
                RoundedRect(into, Center, Extent, Radius, Rotation, tol);
                break;
            case VectorShapeKind.Arc:
                var sweep = (EndAngle - StartAngle) * (MathF.PI / 180f);
                var steps = StrokeTessellator.ArcSteps(Radius, MathF.Abs(sweep), tol);
                var a0 = StartAngle * (MathF.PI / 180f);
                for (var k = 0; k <= steps; k++) into.Add(Center + Polar(a0 + sweep * k / steps, Radius));
                break;
            default:
                into.AddRange(Points);
                break;
        }
        for (var i = 0; i < into.Count; i++) into[i] = Vector2.Transform(into[i], Matrix);
    }

    private static void Ellipse(List<Vector2> into, Vector2 c, Vector2 r, float rotation, float tol)
    {
        var n = Math.Max(8, StrokeTessellator.ArcSteps(MathF.Max(r.X, r.Y), 2 * MathF.PI, tol));
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        for (var k = 0; k < n; k++)
        {
            var (s, k2) = MathF.SinCos(k * 2 * MathF.PI / n);
            var x = r.X * k2;
            var y = r.Y * s;
            into.Add(c + new Vector2(cos * x - sin * y, sin * x + cos * y));
        }
    }

    private static void RoundedRect(List<Vector2> into, Vector2 c, Vector2 size, float radius, float rotation, float tol)
    {
        var h = size * 0.5f;
        radius = Math.Clamp(radius, 0, MathF.Min(h.X, h.Y));
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        Vector2 Place(Vector2 p) => c + new Vector2(cos * p.X - sin * p.Y, sin * p.X + cos * p.Y);
        if (radius <= 0)
        {
            into.Add(Place(new Vector2(-h.X, -h.Y)));
            into.Add(Place(new Vector2(h.X, -h.Y)));
            into.Add(Place(new Vector2(h.X, h.Y)));
            into.Add(Place(new Vector2(-h.X, h.Y)));
            return;
        }
        var steps = StrokeTessellator.ArcSteps(radius, MathF.PI / 2, tol);
        // Corners counter-clockwise from the lower right, each a quarter turn on from the last.
        Span<Vector2> centres = [new(h.X - radius, -h.Y + radius), new(h.X - radius, h.Y - radius), new(-h.X + radius, h.Y - radius), new(-h.X + radius, -h.Y + radius)];
        for (var corner = 0; corner < 4; corner++)
        {
            var a0 = (corner - 1) * MathF.PI / 2;
            for (var k = 0; k <= steps; k++) into.Add(Place(centres[corner] + Polar(a0 + MathF.PI / 2 * k / steps, radius)));
        }
    }

    internal static Vector2 Polar(float angle, float r)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c * r, s * r);
    }
}

/// <summary>
/// A path of straight and curved pieces from a start point; <see cref="Close"/> makes it a closed shape.
/// Curves are flattened to within the drawing's tolerance when the drawing is tessellated.
/// </summary>
public sealed class VectorPath : VectorShape
{
    private enum Piece : byte { Line, Quad, Cubic }

    private List<(Piece Kind, Vector2 A, Vector2 B, Vector2 To)> _pieces = [];
    private readonly Vector2 _start;

    internal VectorPath(Vector2 start, in Matrix3x2 matrix) : base(VectorShapeKind.Path, matrix, closed: false) => _start = start;

    public VectorPath LineTo(Vector2 to)
    {
        _pieces.Add((Piece.Line, default, default, to));
        return this;
    }

    /// <summary>A quadratic Bézier curve pulled towards <paramref name="control"/>.</summary>
    public VectorPath QuadTo(Vector2 control, Vector2 to)
    {
        _pieces.Add((Piece.Quad, control, default, to));
        return this;
    }

    /// <summary>A cubic Bézier curve leaving towards <paramref name="control1"/> and arriving from <paramref name="control2"/>.</summary>
    public VectorPath CubicTo(Vector2 control1, Vector2 control2, Vector2 to)
    {
        _pieces.Add((Piece.Cubic, control1, control2, to));
        return this;
    }

    /// <summary>Joins the end back to the start: the path becomes a closed shape, filled white unless told otherwise.</summary>
    public VectorPath Close()
    {
        IsClosed = true;
        Fill(Color.White).NoOutline().Join(LineJoin.Miter).Cap(LineCap.Butt);
        return this;
    }

    internal override VectorShape CloneWith(in Matrix3x2 outer)
    {
        var copy = (VectorPath)base.CloneWith(outer);
        copy._pieces = [.. _pieces];
        return copy;
    }

    internal override void BuildOutline(List<Vector2> into, float tolerance)
    {
        var tol = tolerance / MatrixScale();
        var at = _start;
        into.Add(at);
        foreach (var (kind, a, b, to) in _pieces)
        {
            switch (kind)
            {
                case Piece.Line:
                    into.Add(to);
                    break;
                case Piece.Quad:
                {
                    // Uniform steps: the error of n steps is |p0 - 2c + p1| / (4 n²).
                    var n = Steps((at - 2 * a + to).Length() / 4, tol);
                    for (var k = 1; k <= n; k++)
                    {
                        var t = (float)k / n;
                        var u = 1 - t;
                        into.Add(u * u * at + 2 * u * t * a + t * t * to);
                    }
                    break;
                }
                case Piece.Cubic:
                {
                    var bend = MathF.Max((at - 2 * a + b).Length(), (a - 2 * b + to).Length());
                    var n = Steps(bend * 0.75f, tol);
                    for (var k = 1; k <= n; k++)
                    {
                        var t = (float)k / n;
                        var u = 1 - t;
                        into.Add(u * u * u * at + 3 * u * u * t * a + 3 * u * t * t * b + t * t * t * to);
                    }
                    break;
                }
            }
            at = to;
        }
        for (var i = 0; i < into.Count; i++) into[i] = Vector2.Transform(into[i], Matrix);
    }

    private static int Steps(float errorAtOneStep, float tol) => Math.Clamp((int)MathF.Ceiling(MathF.Sqrt(errorAtOneStep / tol)), 1, 256);
}

using System.Numerics;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// A corner of a stroke triangle: where it is, how far along the line (0 at its start, 1 at its end), and how
/// much of the line's colour it shows (below 1 only on a feathered edge).
/// </summary>
public readonly record struct StrokeVertex(Vector2 Position, float T, float Coverage = 1f);

/// <summary>
/// Triangles of a thick line, every three vertices one triangle, with the line's own scratch space. Kept
/// and refilled by its owner, so that stroking the same lines every frame allocates nothing.
/// </summary>
public sealed class StrokeMesh
{
    private StrokeVertex[] _vertices = new StrokeVertex[256];
    internal Vector2[] Points = new Vector2[64];
    internal float[] Lengths = new float[64];

    public int Count { get; private set; }

    public ReadOnlySpan<StrokeVertex> Vertices => _vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    internal void Triangle(in StrokeVertex a, in StrokeVertex b, in StrokeVertex c)
    {
        if (Count + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = a;
        _vertices[Count++] = b;
        _vertices[Count++] = c;
    }

    internal void EnsurePoints(int n)
    {
        if (Points.Length >= n) return;
        var size = Math.Max(n, Points.Length * 2);
        Points = new Vector2[size];
        Lengths = new float[size];
    }
}

/// <summary>
/// Turns a polyline into triangles of a given width, with joins and caps. Segments and their joins do not
/// overlap (except round and bevel joins at turns sharper than the segments are long), so that a
/// see-through line has no darker beads at its corners. A feather softens the line's edges over that
/// width (about a pixel), the way anti-aliasing would: the solid core narrows by half of it and a fringe
/// fading to nothing runs from there to half of it outside the edge.
/// </summary>
public static class StrokeTessellator
{
    public const float DefaultMiterLimit = 4f;

    /// <summary>
    /// Where a line's sides are at one of its points: the centre and the offsets to its left and right edges,
    /// at half-width <see cref="Hw"/>; the feather scales the offsets in and out about the centre.
    /// </summary>
    private readonly record struct Edge(Vector2 P, Vector2 L, Vector2 R, float Hw, float T);

    /// <summary>The inner and outer scale of a feathered edge and the coverage inside it.</summary>
    private readonly record struct Soft(float In, float Out, float Peak, bool On)
    {
        public static Soft Of(float hw, float feather)
        {
            if (!(feather > 0) || hw <= 0) return new Soft(1, 1, 1, false);
            // Thinner than the feather, the line shows less than its full colour, as much as keeps its weight.
            var f = feather * 0.5f;
            return new Soft(MathF.Max(0, hw - f) / hw, (hw + f) / hw, MathF.Min(1, 2 * hw / (hw + f)), true);
        }
    }

    /// <summary>
    /// Appends the triangles of the line through <paramref name="points"/> to <paramref name="into"/>.
    /// The width runs from <paramref name="startWidth"/> to <paramref name="endWidth"/> along the line's length;
    /// <paramref name="tolerance"/> is how far a round join or cap may stray from a true arc, and
    /// <paramref name="feather"/> how wide its soft edges are, both in the points' units.
    /// </summary>
    public static void Stroke(ReadOnlySpan<Vector2> points, bool closed, float startWidth, float endWidth,
        LineJoin join, LineCap cap, float tolerance, StrokeMesh into, float feather = 0, float miterLimit = DefaultMiterLimit)
    {
        if (!(startWidth > 0 || endWidth > 0)) return;
        var n = Clean(points, closed, into);
        if (n < 2) return;
        if (n < 3) closed = false;
        var p = into.Points;
        var len = into.Lengths;

        // Where each point lies along the line, as a fraction of its length.
        len[0] = 0;
        for (var i = 1; i < n; i++) len[i] = len[i - 1] + Vector2.Distance(p[i - 1], p[i]);
        var total = len[n - 1] + (closed ? Vector2.Distance(p[n - 1], p[0]) : 0);
        if (total <= 0) return;
        for (var i = 0; i < n; i++) len[i] /= total;

        tolerance = MathF.Max(tolerance, 1e-5f);
        feather = MathF.Max(0, feather);
        var segments = closed ? n : n - 1;
        Edge prevOut = default;
        for (var i = 0; i <= segments; i++)
        {
            // Vertex i; a closed line comes back to vertex 0 in its last round, at t = 1.
            var vi = i % n;
            var t = i == n ? 1f : len[vi];
            var hw = MathF.Max(0, 0.5f * (startWidth + (endWidth - startWidth) * t));
            Edge inEdge, outEdge;
            var isStart = !closed && i == 0;
            var isEnd = !closed && i == n - 1;
            if (isStart || isEnd)
            {
                var d = isStart ? Dir(p[0], p[1]) : Dir(p[n - 2], p[n - 1]);
                var outward = isStart ? -d : d;
                var at = p[vi];
                if (cap == LineCap.Square) at += outward * hw;
                var nm = Normal(d) * hw;
                inEdge = outEdge = new Edge(at, nm, -nm, hw, t);
                if (cap == LineCap.Round) RoundCap(inEdge, isStart, tolerance, feather, into);
                else if (feather > 0) SquareEndFringe(inEdge, outward, feather, into);
            }
            else
            {
                var before = p[(vi + n - 1) % n];
                var after = p[(vi + 1) % n];
                // A closed line's first corner is built twice, at the start's and at the end's width; its
                // join triangles go with the start.
                Join(p[vi], Dir(before, p[vi]), Dir(p[vi], after), Vector2.Distance(before, p[vi]), Vector2.Distance(p[vi], after),
                    hw, t, join, miterLimit, tolerance, feather, emitJoin: i < n, into, out inEdge, out outEdge);
            }
            if (i > 0) Quad(prevOut, inEdge, feather, into);
            prevOut = outEdge;
            if (isEnd) break;
        }
    }

    /// <summary>Copies the points, leaving out repeats (and a closed line's last point when it repeats the first).</summary>
    private static int Clean(ReadOnlySpan<Vector2> points, bool closed, StrokeMesh into)
    {
        into.EnsurePoints(points.Length);
        var p = into.Points;
        var n = 0;
        foreach (var q in points)
        {
            if (!float.IsFinite(q.X) || !float.IsFinite(q.Y)) continue;
            if (n > 0 && Vector2.DistanceSquared(p[n - 1], q) <= 1e-12f) continue;
            p[n++] = q;
        }
        if (closed) while (n > 1 && Vector2.DistanceSquared(p[n - 1], p[0]) <= 1e-12f) n--;
        return n;
    }

    private static Vector2 Dir(Vector2 a, Vector2 b) => Vector2.Normalize(b - a);

    /// <summary>The left-hand normal of a direction.</summary>
    private static Vector2 Normal(Vector2 d) => new(-d.Y, d.X);

    private static StrokeVertex V(Vector2 p, Vector2 offset, float scale, float t, float coverage) => new(p + offset * scale, t, coverage);

    /// <summary>A segment from one edge to the next: its solid core and, feathered, a fringe along each side.</summary>
    private static void Quad(in Edge a, in Edge b, float feather, StrokeMesh into)
    {
        var sa = Soft.Of(a.Hw, feather);
        var sb = Soft.Of(b.Hw, feather);
        var al = V(a.P, a.L, sa.In, a.T, sa.Peak);
        var ar = V(a.P, a.R, sa.In, a.T, sa.Peak);
        var bl = V(b.P, b.L, sb.In, b.T, sb.Peak);
        var br = V(b.P, b.R, sb.In, b.T, sb.Peak);
        if (sa.In > 0 || sb.In > 0)
        {
            into.Triangle(al, ar, br);
            into.Triangle(al, br, bl);
        }
        if (!sa.On && !sb.On) return;
        Band(al, V(a.P, a.L, sa.Out, a.T, 0), bl, V(b.P, b.L, sb.Out, b.T, 0), into);
        Band(ar, V(a.P, a.R, sa.Out, a.T, 0), br, V(b.P, b.R, sb.Out, b.T, 0), into);
    }

    /// <summary>A strip from one inner–outer pair of corners to the next.</summary>
    private static void Band(in StrokeVertex aIn, in StrokeVertex aOut, in StrokeVertex bIn, in StrokeVertex bOut, StrokeMesh into)
    {
        into.Triangle(aIn, aOut, bOut);
        into.Triangle(aIn, bOut, bIn);
    }

    private static void Join(Vector2 p, Vector2 d0, Vector2 d1, float l0, float l1, float hw, float t, LineJoin join, float miterLimit,
        float tolerance, float feather, bool emitJoin, StrokeMesh into, out Edge inEdge, out Edge outEdge)
    {
        var n0 = Normal(d0);
        var n1 = Normal(d1);
        var cross = d0.X * d1.Y - d0.Y * d1.X;
        var dot = Vector2.Dot(d0, d1);
        if (MathF.Abs(cross) < 1e-5f && dot > 0)
        {
            inEdge = outEdge = new Edge(p, n0 * hw, -n0 * hw, hw, t);
            return;
        }
        var sum = n0 + n1;
        if (sum.LengthSquared() < 1e-8f)
        {
            // The line turns straight back: end the one segment square and start the next.
            inEdge = new Edge(p, n0 * hw, -n0 * hw, hw, t);
            outEdge = new Edge(p, n1 * hw, -n1 * hw, hw, t);
            return;
        }
        var m = Vector2.Normalize(sum);
        var miter = hw / MathF.Max(1e-4f, Vector2.Dot(m, n0));

        // Turning left, the inside of the corner is on the left (+normal) side.
        var side = cross > 0 ? 1f : -1f;
        // The inner corner may not reach past either segment, or a short segment would fold over.
        var reach = MathF.Sqrt(hw * hw + MathF.Min(l0, l1) * MathF.Min(l0, l1));
        var inner = m * (side * MathF.Min(miter, reach));
        var outerA = -n0 * (side * hw);
        var outerB = -n1 * (side * hw);

        if (join == LineJoin.Miter && miter <= miterLimit * hw)
        {
            var outer = -m * (side * miter);
            inEdge = outEdge = side > 0 ? new Edge(p, inner, outer, hw, t) : new Edge(p, outer, inner, hw, t);
            return;
        }
        inEdge = side > 0 ? new Edge(p, inner, outerA, hw, t) : new Edge(p, outerA, inner, hw, t);
        outEdge = side > 0 ? new Edge(p, inner, outerB, hw, t) : new Edge(p, outerB, inner, hw, t);
        if (!emitJoin) return;
        var soft = Soft.Of(hw, feather);
        var innerV = V(p, inner, soft.In, t, soft.Peak);
        if (join != LineJoin.Round)
        {
            Wedge(p, innerV, outerA, outerB, t, soft, into);
            return;
        }
        // An arc round the corner point on the outside, fanned from the inner corner.
        var a0 = MathF.Atan2(outerA.Y, outerA.X);
        var a1 = MathF.Atan2(outerB.Y, outerB.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        var steps = ArcSteps(hw, MathF.Abs(sweep), tolerance);
        var prev = outerA;
        for (var k = 1; k <= steps; k++)
        {
            var next = k == steps ? outerB : Polar(a0 + sweep * k / steps, hw);
            Wedge(p, innerV, prev, next, t, soft, into);
            prev = next;
        }
    }

    /// <summary>A slice of a join or cap from <paramref name="hub"/> out to the edge between two offsets, with its fringe.</summary>
    private static void Wedge(Vector2 p, in StrokeVertex hub, Vector2 from, Vector2 to, float t, Soft soft, StrokeMesh into)
    {
        var fromIn = V(p, from, soft.In, t, soft.Peak);
        var toIn = V(p, to, soft.In, t, soft.Peak);
        into.Triangle(hub, fromIn, toIn);
        if (soft.On) Band(fromIn, V(p, from, soft.Out, t, 0), toIn, V(p, to, soft.Out, t, 0), into);
    }

    private static void RoundCap(in Edge e, bool atStart, float tolerance, float feather, StrokeMesh into)
    {
        // Half a disc beyond the end: from the left edge round the back to the right at the start, the
        // other way round at the end.
        var from = atStart ? e.L : e.R;
        var a0 = MathF.Atan2(from.Y, from.X);
        var steps = ArcSteps(e.Hw, MathF.PI, tolerance);
        var soft = Soft.Of(e.Hw, feather);
        var hub = new StrokeVertex(e.P, e.T, soft.Peak);
        var prev = from;
        for (var k = 1; k <= steps; k++)
        {
            var next = Polar(a0 + MathF.PI * k / steps, e.Hw);
            Wedge(e.P, hub, prev, next, e.T, soft, into);
            prev = next;
        }
    }

    /// <summary>A flat end's fringe: a strip beyond the end and a corner piece at each side.</summary>
    private static void SquareEndFringe(in Edge e, Vector2 outward, float feather, StrokeMesh into)
    {
        var soft = Soft.Of(e.Hw, feather);
        var push = outward * (feather * 0.5f);
        var l = V(e.P, e.L, soft.In, e.T, soft.Peak);
        var r = V(e.P, e.R, soft.In, e.T, soft.Peak);
        var lPushed = new StrokeVertex(l.Position + push, e.T, 0);
        var rPushed = new StrokeVertex(r.Position + push, e.T, 0);
        Band(l, lPushed, r, rPushed, into);
        into.Triangle(l, V(e.P, e.L, soft.Out, e.T, 0), lPushed);
        into.Triangle(r, V(e.P, e.R, soft.Out, e.T, 0), rPushed);
    }

    private static Vector2 Polar(float angle, float r)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c * r, s * r);
    }

    /// <summary>How many straight pieces an arc of this radius and sweep needs to stay within the tolerance.</summary>
    public static int ArcSteps(float radius, float sweep, float tolerance)
    {
        if (radius <= tolerance) return Math.Max(1, (int)MathF.Ceiling(sweep / (MathF.PI / 2)));
        var step = 2 * MathF.Acos(1 - tolerance / radius);
        return Math.Clamp((int)MathF.Ceiling(sweep / step), 1, 512);
    }
}

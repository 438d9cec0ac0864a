using System.Numerics;

namespace Pawtrail.Engine.Rendering;

/// <summary>A corner of a stroke triangle: where it is, and how far along the line (0 at its start, 1 at its end).</summary>
public readonly record struct StrokeVertex(Vector2 Position, float T);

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

    internal void Triangle(Vector2 a, float ta, Vector2 b, float tb, Vector2 c, float tc)
    {
        if (Count + 3 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[Count++] = new StrokeVertex(a, ta);
        _vertices[Count++] = new StrokeVertex(b, tb);
        _vertices[Count++] = new StrokeVertex(c, tc);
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
/// see-through line has no darker beads at its corners.
/// </summary>
public static class StrokeTessellator
{
    public const float DefaultMiterLimit = 4f;

    private readonly record struct Edge(Vector2 Left, Vector2 Right);

    /// <summary>
    /// Appends the triangles of the line through <paramref name="points"/> to <paramref name="into"/>.
    /// The width runs from <paramref name="startWidth"/> to <paramref name="endWidth"/> along the line's length;
    /// <paramref name="tolerance"/> is how far a round join or cap may stray from a true arc, in the points' units.
    /// </summary>
    public static void Stroke(ReadOnlySpan<Vector2> points, bool closed, float startWidth, float endWidth,
        LineJoin join, LineCap cap, float tolerance, StrokeMesh into, float miterLimit = DefaultMiterLimit)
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
        var segments = closed ? n : n - 1;
        Edge prevOut = default;
        float prevT = 0;
        for (var i = 0; i <= segments; i++)
        {
            // Vertex i; a closed line comes back to vertex 0 in its last round, at t = 1.
            var vi = i % n;
            var t = i == n ? 1f : len[vi];
            var hw = 0.5f * (startWidth + (endWidth - startWidth) * t);
            Edge inEdge, outEdge;
            var isStart = !closed && i == 0;
            var isEnd = !closed && i == n - 1;
            if (isStart || isEnd)
            {
                var d = isStart ? Dir(p[0], p[1]) : Dir(p[n - 2], p[n - 1]);
                var at = p[vi];
                if (cap == LineCap.Square) at += (isStart ? -d : d) * hw;
                var nm = Normal(d) * hw;
                inEdge = outEdge = new Edge(at + nm, at - nm);
                if (cap == LineCap.Round) RoundCap(p[vi], d, hw, isStart, t, tolerance, into);
            }
            else
            {
                var before = p[(vi + n - 1) % n];
                var after = p[(vi + 1) % n];
                // A closed line's first corner is built twice, at the start's and at the end's width; its
                // join triangles go with the start.
                Join(p[vi], Dir(before, p[vi]), Dir(p[vi], after), Vector2.Distance(before, p[vi]), Vector2.Distance(p[vi], after),
                    hw, join, miterLimit, tolerance, t, emitJoin: i < n, into, out inEdge, out outEdge);
            }
            if (i > 0) Quad(prevOut, prevT, inEdge, t, into);
            prevOut = outEdge;
            prevT = t;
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

    private static void Quad(Edge a, float ta, Edge b, float tb, StrokeMesh into)
    {
        into.Triangle(a.Left, ta, a.Right, ta, b.Right, tb);
        into.Triangle(a.Left, ta, b.Right, tb, b.Left, tb);
    }

    private static void Join(Vector2 p, Vector2 d0, Vector2 d1, float l0, float l1, float hw, LineJoin join, float miterLimit,
        float tolerance, float t, bool emitJoin, StrokeMesh into, out Edge inEdge, out Edge outEdge)
    {
        var n0 = Normal(d0);
        var n1 = Normal(d1);
        var cross = d0.X * d1.Y - d0.Y * d1.X;
        var dot = Vector2.Dot(d0, d1);
        if (MathF.Abs(cross) < 1e-5f && dot > 0)
        {
            inEdge = outEdge = new Edge(p + n0 * hw, p - n0 * hw);
            return;
        }
        var sum = n0 + n1;
        if (sum.LengthSquared() < 1e-8f)
        {
            // The line turns straight back: end the one segment square and start the next.
            inEdge = new Edge(p + n0 * hw, p - n0 * hw);
            outEdge = new Edge(p + n1 * hw, p - n1 * hw);
            return;
        }
        var m = Vector2.Normalize(sum);
        var miter = hw / MathF.Max(1e-4f, Vector2.Dot(m, n0));

        // Turning left, the inside of the corner is on the left (+normal) side.
        var side = cross > 0 ? 1f : -1f;
        // The inner corner may not reach past either segment, or a short segment would fold over.
        var reach = MathF.Sqrt(hw * hw + MathF.Min(l0, l1) * MathF.Min(l0, l1));
        var inner = p + m * (side * MathF.Min(miter, reach));
        var outerA = p - n0 * (side * hw);
        var outerB = p - n1 * (side * hw);

        if (join == LineJoin.Miter && miter <= miterLimit * hw)
        {
            var outer = p - m * (side * miter);
            inEdge = outEdge = side > 0 ? new Edge(inner, outer) : new Edge(outer, inner);
            return;
        }
        inEdge = side > 0 ? new Edge(inner, outerA) : new Edge(outerA, inner);
        outEdge = side > 0 ? new Edge(inner, outerB) : new Edge(outerB, inner);
        if (!emitJoin) return;
        if (join != LineJoin.Round)
        {
            into.Triangle(inner, t, outerA, t, outerB, t);
            return;
        }
        // An arc round the corner point on the outside, fanned from the inner corner.
        var a0 = MathF.Atan2(outerA.Y - p.Y, outerA.X - p.X);
        var a1 = MathF.Atan2(outerB.Y - p.Y, outerB.X - p.X);
        var sweep = a1 - a0;
        while (sweep > MathF.PI) sweep -= 2 * MathF.PI;
        while (sweep < -MathF.PI) sweep += 2 * MathF.PI;
        var steps = ArcSteps(hw, MathF.Abs(sweep), tolerance);
        var prev = outerA;
        for (var k = 1; k <= steps; k++)
        {
            var next = k == steps ? outerB : p + Polar(a0 + sweep * k / steps, hw);
            into.Triangle(inner, t, prev, t, next, t);
            prev = next;
        }
    }

    private static void RoundCap(Vector2 p, Vector2 d, float hw, bool atStart, float t, float tolerance, StrokeMesh into)
    {
        // Half a disc beyond the end: from the left edge round the back to the right at the start, the
        // other way round at the end.
        var nm = Normal(d);
        var from = atStart ? nm : -nm;
        var a0 = MathF.Atan2(from.Y, from.X);
        var steps = ArcSteps(hw, MathF.PI, tolerance);
        var prev = p + from * hw;
        for (var k = 1; k <= steps; k++)
        {
            var next = p + Polar(a0 + MathF.PI * k / steps, hw);
            into.Triangle(p, t, prev, t, next, t);
            prev = next;
        }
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

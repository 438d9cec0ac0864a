using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Game.Art;

/// <summary>
/// The brushes shared by the painters: the storybook palette, outlined limbs and fluffy blobs. Every
/// outline is centred on its shape's edge (half of it lies outside), in one warm ink.
/// </summary>
internal static class ArtKit
{
    public static readonly Color Ink = Hex("#4a3428");
    public static readonly Color SoftInk = Hex("#4a342899");

    public static Color Hex(string hex)
        => Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"'{hex}' is not a colour.", nameof(hex));

    /// <summary>A colour a shade darker (towards the ink), for far limbs and shadows.</summary>
    public static Color Shade(Color c, float amount = 0.18f) => Color.Lerp(c, Ink with { A = c.A }, amount);

    /// <summary>A colour a shade lighter, for highlights.</summary>
    public static Color Tint(Color c, float amount = 0.35f) => Color.Lerp(c, Color.White with { A = c.A }, amount);

    /// <summary>The unit vector of an angle in degrees measured from straight down, growing towards +x (forwards).</summary>
    public static Vector2 Down(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(s, -c);
    }

    public static Vector2 Polar(float degrees, float length)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c * length, s * length);
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>A round-ended limb through the points: a line of ink with a narrower line of colour on top.</summary>
    public static void Limb(VectorDrawing d, float width, Color fill, float ink, params ReadOnlySpan<Vector2> points)
    {
        d.Polyline(points).Stroke(Ink, width + ink).Cap(LineCap.Round).Join(LineJoin.Round);
        d.Polyline(points).Stroke(fill, width - ink).Cap(LineCap.Round).Join(LineJoin.Round);
    }

    /// <summary>
    /// A cloud-edged ellipse: <paramref name="bumps"/> scallops round it, each bulging out by
    /// <paramref name="bulge"/> (in units), turned by <paramref name="rotation"/> degrees. Fur, bushes, clouds.
    /// </summary>
    public static VectorPath Fluff(VectorDrawing d, Vector2 center, Vector2 radii, int bumps, float bulge, float rotation = 0, float phase = 0)
    {
        Vector2 At(float t)
        {
            var (s, c) = MathF.SinCos(t);
            return center + Rotate(new Vector2(radii.X * c, radii.Y * s), rotation);
        }
        var step = 2 * MathF.PI / bumps;
        var a0 = phase * (MathF.PI / 180f);
        var path = d.Path(At(a0));
        for (var i = 0; i < bumps; i++)
        {
            var t0 = a0 + i * step;
            var t1 = t0 + step;
            var p1 = At(t1);
            var mid = At((t0 + t1) * 0.5f);
            var outward = Vector2.Normalize(mid - center);
            // A quadratic's peak reaches half way to its control point.
            path.QuadTo(mid + outward * (2 * bulge), p1);
        }
        path.Close();
        return path;
    }

    /// <summary>A little shine: a soft white oval.</summary>
    public static void Shine(VectorDrawing d, Vector2 center, Vector2 radii, float alpha = 0.55f, float rotation = 0)
        => d.Ellipse(center, radii, rotation).Fill(Color.White with { A = alpha }).NoOutline();

    /// <summary>A tennis ball: yellow-green felt, a pale seam and an outline.</summary>
    public static void Ball(VectorDrawing d, Vector2 center, float radius, float ink)
    {
        d.Circle(center, radius).Fill(center + new Vector2(-radius, radius), Hex("#e9f27a"), center + new Vector2(radius, -radius), Hex("#b9d23f")).Outline(Ink, ink);
        var r = radius;
        d.Path(center + new Vector2(-0.62f * r, 0.78f * r))
            .CubicTo(center + new Vector2(-0.1f * r, 0.35f * r), center + new Vector2(-0.1f * r, -0.35f * r), center + new Vector2(-0.62f * r, -0.78f * r))
            .Stroke(Color.White with { A = 0.9f }, r * 0.16f);
        d.Path(center + new Vector2(0.62f * r, 0.78f * r))
            .CubicTo(center + new Vector2(0.1f * r, 0.35f * r), center + new Vector2(0.1f * r, -0.35f * r), center + new Vector2(0.62f * r, -0.78f * r))
            .Stroke(Color.White with { A = 0.9f }, r * 0.16f);
        Shine(d, center + new Vector2(-0.35f * r, 0.42f * r), new Vector2(0.22f * r, 0.14f * r), 0.6f, 35);
    }
}

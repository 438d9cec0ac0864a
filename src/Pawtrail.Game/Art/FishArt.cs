using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The leaping fish and the lake it leaps from, in the evening's blues. The fish is a plump coral fish
/// with a big spiky dorsal fin, a glaring eye and a toothy underbite, facing right; its two frames swing
/// its tail. The water is a surface tile (a wavy rim with a pale band under it), plain deep water for
/// below and a short glint that drifts along the surface. World units; the fish's pivot is its centre,
/// the surface tile's the middle of its top edge.
/// </summary>
public static class FishArt
{
    public const string Fish0 = "monsters/fish-0";
    public const string Fish1 = "monsters/fish-1";
    public const string WaterSurface = "lakeside/water-surface";
    public const string WaterDeep = "lakeside/water-deep";
    public const string WaterGlint = "lakeside/water-glint";

    public static readonly IReadOnlyList<string> FishFrames = [Fish0, Fish1];

    public static readonly IReadOnlyList<string> Names = [.. FishFrames, WaterSurface, WaterDeep, WaterGlint];

    public static readonly Vector2 FishSize = new(1.3f, 0.95f);

    /// <summary>One surface tile: its width is the step the water lays its tiles at.</summary>
    public static readonly Vector2 SurfaceTile = new(2, 0.7f);

    public static readonly Vector2 DeepSize = new(1, 1);

    public static readonly Vector2 GlintSize = new(0.8f, 0.14f);

    private const float Line = 0.035f;

    private static readonly Color Scale = Hex("#f08a6e");
    private static readonly Color Belly = Hex("#ffd9b0");
    private static readonly Color FinColor = Hex("#d8577a");
    private static readonly Color EyeWhite = Hex("#fffbe8");
    private static readonly Color Pupil = Hex("#2a1a22");
    private static readonly Color Tooth = Hex("#fffdf4");

    private static readonly Color WaterTop = Hex("#7f9be0");
    private static readonly Color WaterBand = Hex("#a9bdf0");
    private static readonly Color WaterMid = Hex("#4f63b0");
    private static readonly Color WaterLow = Hex("#39407f");
    private static readonly Color WaterRim = Hex("#2c2f62");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Fish0, FishSize, d => DrawFish(d, 14));
        library.Paint(Fish1, FishSize, d => DrawFish(d, -14));
        library.Paint(WaterSurface, SurfaceTile, DrawSurface, new Vector2(0.5f, 1));
        library.Paint(WaterDeep, DeepSize, d => d.Rect(DeepSize / 2, DeepSize * 1.02f)
            .Fill(new Vector2(0, DeepSize.Y), WaterMid with { A = 0.84f }, Vector2.Zero, WaterLow with { A = 0.9f }).NoOutline());
        library.Paint(WaterGlint, GlintSize, DrawGlint);
    }

    /// <summary>The fish facing right, its tail swung by <paramref name="tail"/> degrees.</summary>
    internal static void DrawFish(VectorDrawing d, float tail)
    {
        d.Translate(FishSize / 2);

        // The tail behind the body, fanned out from the body's back end.
        var root = new Vector2(-0.36f, 0);
        d.Rotate(tail, root);
        d.Path(root + new Vector2(0.06f, 0.05f))
            .QuadTo(root + new Vector2(-0.18f, 0.2f), root + new Vector2(-0.26f, 0.3f))
            .QuadTo(root + new Vector2(-0.18f, 0), root + new Vector2(-0.26f, -0.3f))
            .QuadTo(root + new Vector2(-0.18f, -0.2f), root + new Vector2(0.06f, -0.05f))
            .Close().Fill(root + new Vector2(-0.26f, 0), Tint(FinColor, 0.2f), root, FinColor).Outline(Ink, Line).Join(LineJoin.Round);
        d.PopTransform();

        // A spiky fin along the back: three points, so it reads as trouble even under the water.
        d.Path(new Vector2(-0.24f, 0.2f))
            .LineTo(new Vector2(-0.18f, 0.4f)).LineTo(new Vector2(-0.06f, 0.27f))
            .LineTo(new Vector2(0.02f, 0.44f)).LineTo(new Vector2(0.1f, 0.28f))
            .LineTo(new Vector2(0.2f, 0.38f)).LineTo(new Vector2(0.22f, 0.2f))
            .Close().Fill(new Vector2(0, 0.44f), Tint(FinColor, 0.25f), new Vector2(0, 0.2f), FinColor).Outline(Ink, Line).Join(LineJoin.Round);

        // The plump body, pale underneath.
        d.Ellipse(Vector2.Zero, new Vector2(0.42f, 0.3f)).Fill(new Vector2(0, 0.3f), Tint(Scale, 0.15f), new Vector2(0, -0.3f), Shade(Scale, 0.12f)).Outline(Ink, Line);
        d.Path(new Vector2(-0.3f, -0.12f))
            .QuadTo(new Vector2(0, -0.02f), new Vector2(0.34f, -0.1f))
            .QuadTo(new Vector2(0.1f, -0.34f), new Vector2(-0.3f, -0.12f))
            .Close().Fill(Belly).NoOutline();
        // Two scale arcs and the gill line.
        d.Arc(new Vector2(-0.1f, 0.05f), 0.08f, 300, 420).Stroke(Shade(Scale, 0.3f), Line * 0.7f).Cap(LineCap.Round);
        d.Arc(new Vector2(-0.02f, -0.07f), 0.08f, 300, 420).Stroke(Shade(Scale, 0.3f), Line * 0.7f).Cap(LineCap.Round);
        d.Path(new Vector2(0.12f, 0.16f)).QuadTo(new Vector2(0.2f, 0), new Vector2(0.12f, -0.16f)).Stroke(Ink, Line * 0.8f).Cap(LineCap.Round);
        // A little side fin.
        d.Path(new Vector2(0.02f, -0.08f)).QuadTo(new Vector2(-0.08f, -0.2f), new Vector2(-0.12f, -0.14f))
            .QuadTo(new Vector2(-0.06f, -0.08f), new Vector2(0.02f, -0.08f)).Close().Fill(FinColor).Outline(Ink, Line * 0.8f);
        Shine(d, new Vector2(-0.08f, 0.18f), new Vector2(0.12f, 0.04f), 0.5f, 8);

        // A big glaring eye under a cross brow.
        var eye = new Vector2(0.24f, 0.08f);
        d.Circle(eye, 0.09f).Fill(EyeWhite).Outline(Ink, Line * 0.8f);
        d.Circle(eye + new Vector2(0.025f, -0.01f), 0.045f).Fill(Pupil).NoOutline();
        d.Circle(eye + new Vector2(0.04f, 0.015f), 0.014f).Fill(Color.White).NoOutline();
        d.Line(eye + new Vector2(-0.09f, 0.13f), eye + new Vector2(0.1f, 0.08f)).Stroke(Ink, Line * 1.3f).Cap(LineCap.Round);

        // An underbite with two teeth poking up.
        var mouth = new Vector2(0.36f, -0.1f);
        d.Path(mouth + new Vector2(-0.12f, 0.02f)).QuadTo(mouth + new Vector2(-0.02f, -0.05f), mouth + new Vector2(0.05f, 0.03f)).Stroke(Ink, Line).Cap(LineCap.Round);
        d.Polygon(mouth + new Vector2(-0.08f, 0f), mouth + new Vector2(-0.055f, 0.06f), mouth + new Vector2(-0.035f, -0.01f)).Fill(Tooth).Outline(Ink, Line * 0.5f).Join(LineJoin.Round);
        d.Polygon(mouth + new Vector2(-0.01f, -0.01f), mouth + new Vector2(0.01f, 0.05f), mouth + new Vector2(0.03f, 0f)).Fill(Tooth).Outline(Ink, Line * 0.5f).Join(LineJoin.Round);

        d.PopTransform();
    }

    /// <summary>
    /// A surface tile: a gently wavy rim in dark ink-blue, a pale band just under it and deepening water
    /// below; see-through enough that a fish under it still shows. Its waves meet the next tile's.
    /// </summary>
    private static void DrawSurface(VectorDrawing d)
    {
        var w = SurfaceTile.X;
        var h = SurfaceTile.Y;
        var top = h - 0.06f;
        VectorPath Wave(float y, float amp)
        {
            var p = d.Path(new Vector2(-0.01f, y));
            for (var i = 0; i < 4; i++)
            {
                var x0 = w * i / 4;
                var x1 = w * (i + 1) / 4;
                p.QuadTo(new Vector2((x0 + x1) / 2, y + (i % 2 == 0 ? amp : -amp)), new Vector2(i == 3 ? w + 0.01f : x1, y));
            }
            return p;
        }
        Wave(top, 0.05f).LineTo(new Vector2(w + 0.01f, -0.01f)).LineTo(new Vector2(-0.01f, -0.01f)).Close()
            .Fill(new Vector2(0, top), WaterTop with { A = 0.8f }, new Vector2(0, 0), WaterMid with { A = 0.84f }).NoOutline();
        Wave(top - 0.12f, 0.03f).Stroke(WaterBand with { A = 0.7f }, 0.07f).Cap(LineCap.Butt);
        Wave(top, 0.05f).Stroke(WaterRim, Line * 1.3f).Cap(LineCap.Butt);
    }

    /// <summary>A glint of the evening light: a long soft dash with a brighter core.</summary>
    private static void DrawGlint(VectorDrawing d)
    {
        var c = GlintSize / 2;
        d.Ellipse(c, new Vector2(0.38f, 0.05f)).Fill(Color.White with { A = 0.35f }).NoOutline();
        d.Ellipse(c + new Vector2(-0.06f, 0), new Vector2(0.2f, 0.025f)).Fill(Color.White with { A = 0.85f }).NoOutline();
    }
}

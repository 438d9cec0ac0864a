using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The lake in the evening: a sky that deepens from a rosy lilac at the horizon to dusk blue overhead,
/// a big pale moon rising low over the hills, and the rocky spur on the shore that the path tunnels through.
/// </summary>
public static class LakesideArt
{
    public const string Sky = "lakeside/sky";
    public const string Sun = "lakeside/sun";
    public const string Tunnel = "lakeside/tunnel-rock";

    public static readonly IReadOnlyList<string> Names = [Sky, Sun, Tunnel];

    /// <summary>The spur's size; it stands on the middle of its foot, its mouths either side of that.</summary>
    public static readonly Vector2 TunnelSize = new(5.2f, 3.3f);

    /// <summary>How far either side of the spur's middle its two mouths open.</summary>
    public const float TunnelMouthOffset = 1.85f;

    private const float Line = 0.035f;
    private static readonly Color Stone = Hex("#a7a3c2");
    private static readonly Color StoneShade = Hex("#7b7699");
    private static readonly Color Moss = Hex("#7fa08c");
    private static readonly Color Dark = Hex("#2e2740");

    private static readonly Color SkyTop = Hex("#5d6aa8");
    private static readonly Color SkyMiddle = Hex("#9a8cc4");
    private static readonly Color SkyBottom = Hex("#e8c4d4");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Sky, new Vector2(4, 4), SkyShape);
        library.Paint(Sun, new Vector2(3f, 3f), MoonShape);
        library.Paint(Tunnel, TunnelSize, TunnelShape, Sprite.BottomCenterPivot);
    }

    private static void TunnelShape(VectorDrawing d)
    {
        var (w, h) = (TunnelSize.X, TunnelSize.Y);
        var mid = w / 2;
        // A lumpy spur of stone, higher to the left where it leaves the hills, stepping down to the right.
        d.Path(new Vector2(0.05f, 0))
            .QuadTo(new Vector2(-0.05f, 1.1f), new Vector2(0.45f, 1.85f))
            .QuadTo(new Vector2(0.75f, 2.45f), new Vector2(1.35f, 2.6f))
            .QuadTo(new Vector2(1.6f, 3.2f), new Vector2(2.45f, h - 0.1f))
            .QuadTo(new Vector2(3.25f, h - 0.05f), new Vector2(3.55f, 2.75f))
            .QuadTo(new Vector2(4.4f, 2.75f), new Vector2(4.7f, 1.95f))
            .QuadTo(new Vector2(w + 0.1f, 1.2f), new Vector2(w - 0.05f, 0))
            .Close().Fill(new Vector2(0, h), Stone, new Vector2(0, 0.2f), StoneShade).Outline(Ink, Line).Join(LineJoin.Round);
        // Boulders and ledges in the face, and cracks between them: stone, not a hill or a hut.
        d.Ellipse(new Vector2(1.2f, 1.85f), new Vector2(0.5f, 0.34f), -18).Fill(Tint(Stone, 0.12f)).Outline(SoftInk, 0.025f);
        d.Ellipse(new Vector2(3.35f, 2.2f), new Vector2(0.62f, 0.36f), 10).Fill(Tint(Stone, 0.08f)).Outline(SoftInk, 0.025f);
        d.Ellipse(new Vector2(mid - 0.05f, 1.15f), new Vector2(0.45f, 0.28f), 6).Fill(Shade(Stone, 0.06f)).Outline(SoftInk, 0.025f);
        d.Ellipse(new Vector2(2.3f, 2.55f), new Vector2(0.32f, 0.2f), -8).Fill(Tint(Stone, 0.18f)).Outline(SoftInk, 0.025f);
        d.Polyline(new Vector2(1.95f, 3.0f), new Vector2(2.05f, 2.75f), new Vector2(1.9f, 2.45f), new Vector2(2.0f, 2.2f)).Stroke(SoftInk, 0.025f);
        d.Polyline(new Vector2(4.3f, 1.75f), new Vector2(4.12f, 1.5f), new Vector2(4.22f, 1.2f)).Stroke(SoftInk, 0.025f);
        d.Polyline(new Vector2(0.55f, 1.5f), new Vector2(0.75f, 1.35f)).Stroke(SoftInk, 0.025f);
        // Moss on its crown and on the lower shoulder.
        Fluff(d, new Vector2(2.75f, h - 0.12f), new Vector2(0.6f, 0.13f), 5, 0.05f).Fill(Moss).Outline(Ink, Line);
        Fluff(d, new Vector2(4.15f, 2.68f), new Vector2(0.36f, 0.1f), 3, 0.04f, -12).Fill(Moss).Outline(Ink, Line);
        // The two mouths at its feet: round-topped and dark inside, a shadow deepening into the stone.
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = mid + side * TunnelMouthOffset;
            const float half = 0.55f;
            const float top = 1.75f;
            d.Path(new Vector2(x - half - 0.1f, 0))
                .LineTo(new Vector2(x - half - 0.1f, top - half))
                .QuadTo(new Vector2(x, top + half * 0.95f), new Vector2(x + half + 0.1f, top - half))
                .LineTo(new Vector2(x + half + 0.1f, 0)).Close().Fill(Shade(StoneShade, 0.15f)).Outline(Ink, Line).Join(LineJoin.Round);
            d.Path(new Vector2(x - half, 0))
                .LineTo(new Vector2(x - half, top - half))
                .QuadTo(new Vector2(x, top + half * 0.7f), new Vector2(x + half, top - half))
                .LineTo(new Vector2(x + half, 0)).Close().Fill(new Vector2(0, top), Dark, new Vector2(0, 0), Hex("#463c5c")).Outline(Ink, Line).Join(LineJoin.Round);
            // A few stones at the mouth.
            d.Ellipse(new Vector2(x - side * 0.8f, 0.06f), new Vector2(0.14f, 0.07f)).Fill(Hex("#b6b2cc")).Outline(Ink, 0.02f);
        }
    }

    private static void SkyShape(VectorDrawing d)
    {
        // Dusk blue overhead, violet in the middle, the last rose of the day at the horizon.
        d.Rect(new Vector2(2, 3), new Vector2(4, 2)).Fill(new Vector2(0, 4), SkyTop, new Vector2(0, 2), SkyMiddle);
        d.Rect(new Vector2(2, 1), new Vector2(4, 2.02f)).Fill(new Vector2(0, 2), SkyMiddle, new Vector2(0, 0.4f), SkyBottom);
    }

    private static void MoonShape(VectorDrawing d)
    {
        // A rising moon in a lilac glow; its soft grey seas keep it a moon, never a face.
        var c = new Vector2(1.5f, 1.5f);
        d.Circle(c, 1.45f).Fill(Hex("#f4ecff1f"));
        d.Circle(c, 1.1f).Fill(Hex("#ece2ff33"));
        d.Circle(c, 0.82f).Fill(Hex("#fff8ea4d"));
        d.Circle(c, 0.58f).Fill(c + new Vector2(0.3f, 0.5f), Hex("#fffbee"), c - new Vector2(0.3f, 0.5f), Hex("#e6dcf0")).Outline(Hex("#9d90bf"), 0.04f);
        d.Circle(c + new Vector2(0.2f, 0.16f), 0.13f).Fill(Hex("#d6cde6b0")).NoOutline();
        d.Circle(c + new Vector2(-0.16f, -0.2f), 0.17f).Fill(Hex("#d6cde690")).NoOutline();
        d.Circle(c + new Vector2(0.24f, -0.28f), 0.08f).Fill(Hex("#d6cde6a0")).NoOutline();
        Shine(d, c + new Vector2(-0.22f, 0.26f), new Vector2(0.15f, 0.08f), 0.5f, 30);
    }
}

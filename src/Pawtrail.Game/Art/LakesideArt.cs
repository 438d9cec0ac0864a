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

    /// <summary>The spur's size; it stands on the middle of its foot.</summary>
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
        // A humped spur of stone, lower at its ends, its foot a little wider than the ground it sits on.
        d.Path(new Vector2(0.05f, 0))
            .QuadTo(new Vector2(0.0f, 1.5f), new Vector2(0.7f, 2.2f))
            .QuadTo(new Vector2(1.3f, 3.0f), new Vector2(2.3f, h - 0.12f))
            .QuadTo(new Vector2(3.1f, h + 0.05f), new Vector2(3.8f, 2.7f))
            .QuadTo(new Vector2(w + 0.05f, 2.1f), new Vector2(w - 0.05f, 0))
            .Close().Fill(new Vector2(0, h), Stone, new Vector2(0, 0.2f), StoneShade).Outline(Ink, Line).Join(LineJoin.Round);
        // Boulders in the face: rounder lumps of a lighter stone, so it reads as rock, not a hill.
        d.Ellipse(new Vector2(1.35f, 1.95f), new Vector2(0.55f, 0.38f), -12).Fill(Tint(Stone, 0.12f)).Outline(SoftInk, 0.025f);
        d.Ellipse(new Vector2(3.2f, 2.35f), new Vector2(0.7f, 0.42f), 8).Fill(Tint(Stone, 0.08f)).Outline(SoftInk, 0.025f);
        d.Ellipse(new Vector2(mid + 0.1f, 1.2f), new Vector2(0.5f, 0.32f)).Fill(Shade(Stone, 0.05f)).Outline(SoftInk, 0.025f);
        d.Polyline(new Vector2(2.2f, 2.9f), new Vector2(2.35f, 2.55f), new Vector2(2.25f, 2.3f)).Stroke(SoftInk, 0.025f);
        d.Polyline(new Vector2(4.2f, 1.6f), new Vector2(4.0f, 1.35f), new Vector2(4.1f, 1.1f)).Stroke(SoftInk, 0.025f);
        // Moss along the top.
        Fluff(d, new Vector2(2.6f, h - 0.14f), new Vector2(0.75f, 0.16f), 6, 0.06f).Fill(Moss).Outline(Ink, Line);
        Fluff(d, new Vector2(0.9f, 2.35f), new Vector2(0.4f, 0.12f), 4, 0.05f, -35).Fill(Moss).Outline(Ink, Line);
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

using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The rope bridge: honey-brown planks lashed with rope, a plank that splits down the middle once the boy
/// has stepped on it, and the posts the bridge is tied to at either end. A bridge has no face; what makes
/// it a monster is how it gives way. World units; a plank's pivot is its middle, a post's the rope's knot.
/// </summary>
public static class BridgeArt
{
    public const string Plank = "monsters/bridge-plank";
    public const string PlankCracked = "monsters/bridge-plank-cracked";
    public const string Post = "monsters/bridge-post";

    public static readonly IReadOnlyList<string> Names = [Plank, PlankCracked, Post];

    /// <summary>A plank fills its 2-unit place in the row; the rope's ends meet the next plank's.</summary>
    public static readonly Vector2 PlankSize = new(2.04f, 0.56f);

    public static readonly Vector2 PostSize = new(0.6f, 2.6f);

    /// <summary>The post's knot, where the rope leaves it, from its foot.</summary>
    public const float PostKnot = 0.9f;

    private const float Line = 0.035f;

    private static readonly Color Wood = Hex("#c99a62");
    private static readonly Color WoodDark = Hex("#9c6f43");
    private static readonly Color Grain = Hex("#8a6240");
    private static readonly Color Rope = Hex("#e8d3a4");
    private static readonly Color RopeShade = Hex("#b89c6a");
    private static readonly Color Split = Hex("#4a3428");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Plank, PlankSize, d => DrawPlank(d, false));
        library.Paint(PlankCracked, PlankSize, d => DrawPlank(d, true));
        library.Paint(Post, PostSize, DrawPost, new Vector2(0.5f, PostKnot / PostSize.Y));
    }

    internal static void DrawPlank(VectorDrawing d, bool cracked)
    {
        var mid = PlankSize / 2;

        // The rope it hangs on runs end to end, behind the board, so the row reads as one bridge.
        RopeLine(d, new Vector2(0, mid.Y + 0.03f), new Vector2(PlankSize.X, mid.Y + 0.03f), 0.06f);

        if (!cracked)
        {
            Board(d, mid, 1.8f, 0);
        }
        else
        {
            // Two halves sagging at the split, a dark gap between them and splinters sticking out.
            Board(d, mid + new Vector2(-0.46f, -0.01f), 0.86f, -5);
            Board(d, mid + new Vector2(0.46f, -0.01f), 0.86f, 5);
            d.Polyline(mid + new Vector2(-0.02f, 0.15f), mid + new Vector2(0.04f, 0.05f), mid + new Vector2(-0.03f, -0.04f), mid + new Vector2(0.02f, -0.15f))
                .Stroke(Split, Line * 1.6f).Cap(LineCap.Round).Join(LineJoin.Round);
            d.Polygon(mid + new Vector2(-0.04f, 0.1f), mid + new Vector2(0.08f, 0.17f), mid + new Vector2(0.0f, 0.06f)).Fill(Tint(Wood, 0.2f)).Outline(Ink, Line * 0.7f).Join(LineJoin.Round);
            d.Polygon(mid + new Vector2(0.03f, -0.08f), mid + new Vector2(-0.1f, -0.18f), mid + new Vector2(-0.01f, -0.02f)).Fill(Tint(Wood, 0.2f)).Outline(Ink, Line * 0.7f).Join(LineJoin.Round);
        }

        // Rope lashings round each end of the board.
        foreach (var x in new[] { mid.X - 0.72f, mid.X + 0.72f })
        {
            var at = new Vector2(x, mid.Y + (cracked ? -0.04f : 0));
            d.RoundedRect(at, new Vector2(0.14f, 0.36f), 0.06f).Fill(new Vector2(x - 0.07f, 0), Rope, new Vector2(x + 0.07f, 0), RopeShade).Outline(Ink, Line * 0.8f);
            d.Line(at + new Vector2(-0.07f, 0.05f), at + new Vector2(0.07f, 0.09f)).Stroke(RopeShade, Line * 0.8f).Cap(LineCap.Round);
            d.Line(at + new Vector2(-0.07f, -0.08f), at + new Vector2(0.07f, -0.04f)).Stroke(RopeShade, Line * 0.8f).Cap(LineCap.Round);
        }
    }

    private static void Board(VectorDrawing d, Vector2 center, float width, float tilt)
    {
        d.Rotate(tilt, center);
        d.RoundedRect(center, new Vector2(width, 0.3f), 0.1f)
            .Fill(new Vector2(0, center.Y + 0.15f), Tint(Wood, 0.12f), new Vector2(0, center.Y - 0.15f), WoodDark).Outline(Ink, Line);
        // Grain and a knot, drawn inside the board's own width.
        var half = width / 2;
        d.Path(center + new Vector2(-half + 0.12f, 0.05f)).QuadTo(center + new Vector2(0, 0.09f), center + new Vector2(half - 0.2f, 0.03f))
            .Stroke(Grain with { A = 0.7f }, Line * 0.7f).Cap(LineCap.Round);
        d.Path(center + new Vector2(-half + 0.25f, -0.06f)).QuadTo(center + new Vector2(half * 0.3f, -0.03f), center + new Vector2(half - 0.1f, -0.07f))
            .Stroke(Grain with { A = 0.6f }, Line * 0.7f).Cap(LineCap.Round);
        if (width > 1) d.Ellipse(center + new Vector2(-0.3f, -0.01f), new Vector2(0.06f, 0.035f)).Fill(Grain).NoOutline();
        Shine(d, center + new Vector2(-half * 0.45f, 0.09f), new Vector2(half * 0.25f, 0.025f), 0.45f);
        d.PopTransform();
    }

    private static void RopeLine(VectorDrawing d, Vector2 from, Vector2 to, float thickness)
    {
        d.Line(from, to).Stroke(Ink, thickness + Line * 2).Cap(LineCap.Butt);
        d.Line(from, to).Stroke(Rope, thickness).Cap(LineCap.Butt);
        // A twist every so often, so it reads as rope and not a rod.
        for (var x = from.X + 0.1f; x < to.X - 0.05f; x += 0.16f)
            d.Line(new Vector2(x, from.Y - thickness / 2), new Vector2(x + 0.06f, from.Y + thickness / 2)).Stroke(RopeShade, Line * 0.6f);
    }

    internal static void DrawPost(VectorDrawing d)
    {
        var x = PostSize.X / 2;
        // A stout post driven into the ground, its top rounded, with the bridge rope knotted round it.
        d.RoundedRect(new Vector2(x, 1.22f), new Vector2(0.3f, 2.3f), 0.12f)
            .Fill(new Vector2(x - 0.15f, 0), Tint(Wood, 0.1f), new Vector2(x + 0.15f, 0), Shade(WoodDark, 0.1f)).Outline(Ink, Line);
        d.Ellipse(new Vector2(x, 2.34f), new Vector2(0.14f, 0.05f)).Fill(Tint(Wood, 0.35f)).Outline(Ink, Line * 0.8f);
        d.Line(new Vector2(x - 0.04f, 0.3f), new Vector2(x - 0.03f, 1.2f)).Stroke(Grain with { A = 0.6f }, Line * 0.7f).Cap(LineCap.Round);
        d.Line(new Vector2(x + 0.06f, 1.7f), new Vector2(x + 0.05f, 2.15f)).Stroke(Grain with { A = 0.6f }, Line * 0.7f).Cap(LineCap.Round);

        // The knot: a few wraps and two loose ends.
        var knot = new Vector2(x, PostKnot);
        foreach (var dy in new[] { 0.1f, 0f, -0.1f })
            d.RoundedRect(knot + new Vector2(0, dy), new Vector2(0.36f, 0.09f), 0.045f).Fill(Rope).Outline(Ink, Line * 0.8f);
        d.Path(knot + new Vector2(0.12f, -0.14f)).QuadTo(knot + new Vector2(0.2f, -0.3f), knot + new Vector2(0.14f, -0.42f))
            .Stroke(Ink, 0.06f + Line * 2).Cap(LineCap.Round);
        d.Path(knot + new Vector2(0.12f, -0.14f)).QuadTo(knot + new Vector2(0.2f, -0.3f), knot + new Vector2(0.14f, -0.42f))
            .Stroke(Rope, 0.06f).Cap(LineCap.Round);
        Shine(d, new Vector2(x - 0.07f, 1.95f), new Vector2(0.03f, 0.2f), 0.4f);
    }
}

using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The lake in the evening: a sky that deepens from a rosy lilac at the horizon to dusk blue overhead,
/// and a big pale moon rising low over the hills.
/// </summary>
public static class LakesideArt
{
    public const string Sky = "lakeside/sky";
    public const string Sun = "lakeside/sun";

    public static readonly IReadOnlyList<string> Names = [Sky, Sun];

    private static readonly Color SkyTop = Hex("#5d6aa8");
    private static readonly Color SkyMiddle = Hex("#9a8cc4");
    private static readonly Color SkyBottom = Hex("#e8c4d4");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Sky, new Vector2(4, 4), SkyShape);
        library.Paint(Sun, new Vector2(3f, 3f), MoonShape);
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

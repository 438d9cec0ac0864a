using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// What the lessons show: the arrow that points at the button to press (UI pixels), the small round "?"
/// that calls up the throw hint (UI pixels, in the skill buttons' style), the crate that stands in the
/// way until the fetching dog knocks it over, and the ring where the throw hint's lob comes down (both
/// world units; the lob itself is drawn in the aim's own dots).
/// </summary>
public static class GuidanceArt
{
    public const string TutorialArrow = "ui/tutorial-arrow";
    public const string HintButton = "ui/button-hint";
    public const string TutorialCrate = "props/tutorial-crate";
    public const string ThrowHint = "fx/throw-hint";

    public static readonly IReadOnlyList<string> Names = [TutorialArrow, HintButton, TutorialCrate, ThrowHint];

    public static readonly Vector2 ArrowSize = new(150, 110);
    public static readonly Vector2 HintButtonSize = new(110, 110);
    public static readonly Vector2 CrateSize = new(1.2f, 1.2f);
    public static readonly Vector2 ThrowHintSize = new(1.2f, 0.9f);

    private static readonly Color Sunny = Hex("#ffd45c");
    private static readonly Color HintColor = Hex("#b89be6");
    private static readonly Color Wood = Hex("#c98f55");
    private static readonly Color WoodDark = Hex("#9a6a3e");
    private const float WorldLine = 0.05f;

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(TutorialArrow, ArrowSize, ArrowShape);
        library.Paint(HintButton, HintButtonSize, HintButtonShape);
        library.Paint(TutorialCrate, CrateSize, CrateShape, Sprite.BottomCenterPivot);
        library.Paint(ThrowHint, ThrowHintSize, ThrowHintShape, Sprite.BottomCenterPivot);
    }

    // A fat rounded arrow pointing right, sunny yellow with a white rim: it pulses beside its button.
    private static void ArrowShape(VectorDrawing d)
    {
        var outline = new[]
        {
            new Vector2(10, 40), new Vector2(82, 40), new Vector2(82, 12), new Vector2(142, 55),
            new Vector2(82, 98), new Vector2(82, 70), new Vector2(10, 70),
        };
        d.Polygon(outline).Fill(new Vector2(0, 98), Tint(Sunny, 0.3f), new Vector2(0, 12), Shade(Sunny, 0.1f)).Outline(Ink, 6);
        d.Polyline(new Vector2(20, 62), new Vector2(88, 62), new Vector2(88, 82)).Stroke(Color.White with { A = 0.6f }, 6);
    }

    // A small round button with a question mark, the skill buttons' drop and rim in a soft violet.
    private static void HintButtonShape(VectorDrawing d)
    {
        var c = HintButtonSize / 2;
        d.Circle(c, 50).Fill(c + new Vector2(0, 50), Tint(HintColor, 0.25f), c - new Vector2(0, 50), Shade(HintColor, 0.12f)).Outline(Ink, 5);
        d.Circle(c, 44).NoFill().Outline(Color.White with { A = 0.85f }, 4);
        // The mark: a hook, its stem and the dot, white over a dark edge.
        foreach (var (ink, w) in new[] { (Ink, 17f), (Color.White, 9f) })
        {
            d.Path(c + new Vector2(-16, 16)).CubicTo(c + new Vector2(-14, 38), c + new Vector2(18, 38), c + new Vector2(17, 16))
                .CubicTo(c + new Vector2(16, 2), c + new Vector2(0, 2), c + new Vector2(0, -10))
                .Stroke(ink, w).Cap(LineCap.Round).Join(LineJoin.Round);
            d.Circle(c + new Vector2(0, -27), w / 2 + 1).Fill(ink).NoOutline();
        }
    }

    // A wooden crate with a paw print stamped on: it says the dog is the one to get it out of the way.
    private static void CrateShape(VectorDrawing d)
    {
        var w = CrateSize.X;
        var h = CrateSize.Y;
        var mid = new Vector2(w / 2, h / 2);
        d.RoundedRect(mid, new Vector2(w - 0.06f, h - 0.06f), 0.06f)
            .Fill(new Vector2(0, h), Wood, new Vector2(0, 0), WoodDark).Outline(Ink, WorldLine);
        d.RoundedRect(mid, new Vector2(w - 0.3f, h - 0.3f), 0.03f).NoFill().Outline(Shade(WoodDark, 0.2f), WorldLine * 0.8f);
        // The cross brace.
        d.Line(new Vector2(0.2f, 0.2f), new Vector2(w - 0.2f, h - 0.2f)).Stroke(Shade(WoodDark, 0.1f), 0.1f);
        d.Line(new Vector2(0.2f, 0.2f), new Vector2(w - 0.2f, h - 0.2f)).Stroke(Tint(Wood, 0.2f), 0.04f);
        // The paw print in the middle.
        var pad = mid + new Vector2(0, -0.08f);
        var paw = Hex("#fff3dd");
        d.Ellipse(pad, new Vector2(0.16f, 0.12f)).Fill(paw).Outline(Ink, WorldLine * 0.7f);
        foreach (var (x, y) in new[] { (-0.18f, 0.12f), (-0.06f, 0.2f), (0.06f, 0.2f), (0.18f, 0.12f) })
            d.Ellipse(pad + new Vector2(x, y), new Vector2(0.05f, 0.065f)).Fill(paw).Outline(Ink, WorldLine * 0.7f);
        Shine(d, new Vector2(0.25f, h - 0.2f), new Vector2(0.12f, 0.05f), 0.35f, 20);
    }

    // Where the hint's lob comes down: a ring on the ground and an arrow's head pointing into it.
    private static void ThrowHintShape(VectorDrawing d)
    {
        var to = new Vector2(ThrowHintSize.X / 2, 0.15f);
        d.Ellipse(to, new Vector2(0.45f, 0.13f)).Fill(Sunny with { A = 0.35f }).Outline(Shade(Sunny, 0.2f), 0.05f);
        var tip = to + new Vector2(0.05f, 0.2f);
        d.Polyline(tip + new Vector2(-0.35f, 0.18f), tip, tip + new Vector2(0.05f, 0.4f)).Stroke(Ink, 0.14f).Cap(LineCap.Round).Join(LineJoin.Round);
        d.Polyline(tip + new Vector2(-0.35f, 0.18f), tip, tip + new Vector2(0.05f, 0.4f)).Stroke(Sunny, 0.07f).Cap(LineCap.Round).Join(LineJoin.Round);
    }
}

using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// Effects over the world and the UI: the alert the dog shows while it senses a monster, a round warm-red
/// badge with a white "!" and a little tail pointing down at the dog, painted in UI pixels; and, in world
/// units, the dots of the throw's aiming preview.
/// </summary>
public static class EffectArt
{
    public const string Alert = "fx/alert";
    public const string BallPathDot = "fx/ball-path-dot";

    /// <summary>The captions' arrow to a sensed monster off screen: the alert's red, pointing right, turned to aim.</summary>
    public const string SenseArrow = "ui/sense-arrow";

    public static readonly IReadOnlyList<string> Names = [Alert, BallPathDot, SenseArrow];

    public static readonly Vector2 SenseArrowSize = new(76, 76);

    public static readonly Vector2 AlertSize = new(96, 112);

    private static readonly Color AlertColor = Hex("#e8594a");

    public static readonly Vector2 BallPathDotSize = new(0.22f, 0.22f);

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Alert, AlertSize, AlertShape);
        library.Paint(BallPathDot, BallPathDotSize, PathDotShape);
        library.Paint(SenseArrow, SenseArrowSize, SenseArrowShape);
    }

    // A badge with a point: the alert's disc drawn out to a tip on the right, a white chevron inside.
    private static void SenseArrowShape(VectorDrawing d)
    {
        var c = new Vector2(32, 38);
        d.Polygon(c + new Vector2(8, 24), new Vector2(72, 38), c + new Vector2(8, -24)).Fill(Shade(AlertColor, 0.1f)).Outline(Ink, 5);
        d.Circle(c, 27).Fill(c + new Vector2(0, 27), Tint(AlertColor, 0.3f), c - new Vector2(0, 27), Shade(AlertColor, 0.1f)).Outline(Ink, 5);
        d.Circle(c, 21).NoFill().Outline(Color.White with { A = 0.55f }, 3);
        d.Polyline(c + new Vector2(-7, 12), c + new Vector2(7, 0), c + new Vector2(-7, -12)).Stroke(Color.White, 8).Cap(LineCap.Round).Join(LineJoin.Round);
    }

    // A warm white bead with a dark rim and a soft shadow ring: the rim keeps it readable over leaves and
    // fruit as well as sky and grass.
    private static void PathDotShape(VectorDrawing d)
    {
        var c = BallPathDotSize / 2;
        d.Circle(c, 0.1f).Fill(Ink with { A = 0.28f }).NoOutline();
        d.Circle(c, 0.072f).Fill(c + new Vector2(0, 0.072f), Color.White, c - new Vector2(0, 0.072f), Hex("#f6eccb")).Outline(Ink, 0.022f);
    }

    private static void AlertShape(VectorDrawing d)
    {
        var c = new Vector2(AlertSize.X / 2, 64);
        // The tail first, so the badge's rim covers where they join.
        d.Polygon(c + new Vector2(-16, -30), c + new Vector2(16, -30), c + new Vector2(0, -60)).Fill(Shade(AlertColor, 0.1f)).Outline(Ink, 5);
        d.Circle(c, 42).Fill(c + new Vector2(0, 42), Tint(AlertColor, 0.3f), c - new Vector2(0, 42), Shade(AlertColor, 0.1f)).Outline(Ink, 5);
        d.Circle(c, 35).NoFill().Outline(Color.White with { A = 0.6f }, 4);
        d.Line(c + new Vector2(0, 24), c + new Vector2(0, -4)).Stroke(Color.White, 13).Cap(LineCap.Round);
        d.Circle(c + new Vector2(0, -20), 7.5f).Fill(Color.White).NoOutline();
    }
}

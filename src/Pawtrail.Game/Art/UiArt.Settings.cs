/*
 * Draws the settings panel's sprites as vector shapes. The public Paint calls PaintSettings, which
 * hands the library a name, a canvas size and the method that draws on that canvas. Coordinates
 * are canvas pixels with y running upwards, so a gradient from c + (0, h) to c - (0, h) goes from
 * top to bottom. Later shapes cover earlier ones, so the order of calls within a method is part of
 * the picture. The drawing methods keep no state; they share the read-only sizes and colours, and
 * borrow Button, ButtonSize and the skill colours declared beside Paint.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The settings panel: the gear button that opens it, its card, the toggle's box with its tick and its
/// cross (shown while off), the slider's groove and knob, the icons of the rows and the three links,
/// and the little house of "back to the title".
/// </summary>
public static partial class UiArt
{
    /// <summary>
    /// The names are repeated by hand in Names, so a new sprite needs a constant here, an entry
    /// there and a Paint call in PaintSettings. Being constants, they are ready whatever order the
    /// static fields are initialised in.
    /// </summary>
    public const string SettingsButton = "ui/button-settings";
    public const string SettingsCard = "ui/settings-card";
    public const string ToggleBox = "ui/toggle-box";
    public const string ToggleCheck = "ui/toggle-check";
    public const string ToggleCross = "ui/toggle-cross";
    public const string SliderTrack = "ui/slider-track";
    public const string SliderKnob = "ui/slider-knob";
    public const string MusicIcon = "ui/icon-music";
    public const string EffectsIcon = "ui/icon-effects";
    public const string JoystickIcon = "ui/icon-joystick";
    public const string SkillsIcon = "ui/icon-skills";
    public const string FacebookIcon = "ui/icon-facebook";
    public const string TwitterIcon = "ui/icon-twitter";
    public const string YoutubeIcon = "ui/icon-youtube";
    public const string HomeIcon = "ui/icon-home";

    public static readonly Vector2 SettingsCardSize = new(1000, 720);
    /// <summary>
    /// One canvas for the box, the tick and the cross, so either mark lands in place when laid over
    /// the box at the same rectangle. The marks use fixed coordinates for 80 by 80, so a new size
    /// means redrawing them.
    /// </summary>
    public static readonly Vector2 ToggleSize = new(80, 80);
    public static readonly Vector2 SliderTrackSize = new(480, 44);
    /// <summary>
    /// Taller than the 44-pixel groove: centred on it at these sizes, the knob's canvas stands 12
    /// pixels proud above and below.
    /// </summary>
    public static readonly Vector2 SliderKnobSize = new(68, 68);
    /// <summary>
    /// The row icons are mostly drawn at fixed coordinates in this 80-pixel square; changing the
    /// size alone would shift or crop them, not scale them.
    /// </summary>
    public static readonly Vector2 IconSize = new(80, 80);
    public static readonly Vector2 LinkSize = new(110, 110);

    private static readonly Color SettingsColor = Hex("#b3a6d6");
    private static readonly Color Cream = Hex("#fffaf0");
    private static readonly Color Parchment = Hex("#f3e6cf");
    private static readonly Color Tick = Hex("#6cbf64");
    private static readonly Color Cross = Hex("#e07b74");
    private static readonly Color Groove = Hex("#e4d3b8");
    private static readonly Color Knob = Hex("#f6a55e");
    private static readonly Color Brown = Hex("#8a6a52");

    private static void PaintSettings(SpriteLibrary library)
    {
        // Button moves the icon's 100-pixel box by (40, 40), so the gear's centre at (50, 50)
        // falls on (90, 90), the middle of the 180-pixel button.
        library.Paint(SettingsButton, ButtonSize, d => Button(d, SettingsColor, GearIcon));
        library.Paint(SettingsCard, SettingsCardSize, CardShape);
        library.Paint(ToggleBox, ToggleSize, BoxShape);
        library.Paint(ToggleCheck, ToggleSize, CheckShape);
        library.Paint(ToggleCross, ToggleSize, CrossShape);
        library.Paint(SliderTrack, SliderTrackSize, TrackShape);
        library.Paint(SliderKnob, SliderKnobSize, KnobShape);
        library.Paint(MusicIcon, IconSize, MusicShape);
        library.Paint(EffectsIcon, IconSize, EffectsShape);
        library.Paint(JoystickIcon, IconSize, JoystickShape);
        library.Paint(SkillsIcon, IconSize, SkillsShape);
        library.Paint(FacebookIcon, LinkSize, FacebookShape);
        library.Paint(TwitterIcon, LinkSize, TwitterShape);
        library.Paint(YoutubeIcon, LinkSize, YoutubeShape);
        library.Paint(HomeIcon, IconSize, HomeShape);
    }

    private static void GearIcon(VectorDrawing d)
    {
        // Eight square-shouldered teeth round a hub, with a hole through the middle.
        var c = new Vector2(50, 50);
        const int teeth = 8;
        // Four corners to a tooth: root, tip, tip, root.
        var points = new Vector2[teeth * 4];
        for (var i = 0; i < teeth; i++)
        {
            var a = i * 360f / teeth;
            // The angles must rise from point to point, or the outline would cross itself. The
            // tooth at 45 degrees has its corners at 28, 35, 55 and 62, and the next one starts at
            // 73, which leaves an 11-degree valley at radius 31.
            points[i * 4] = c + Polar(a - 17, 31);
            points[i * 4 + 1] = c + Polar(a - 10, 44);
            points[i * 4 + 2] = c + Polar(a + 10, 44);
            points[i * 4 + 3] = c + Polar(a + 17, 31);
        }
        d.Polygon(points).Fill(Color.White).Outline(Ink, 5).Join(LineJoin.Round);
        // The hole is not cut out: it is a disc in a slightly darker button colour laid over the
        // white gear, so it must follow SettingsColor to look like one.
        d.Circle(c, 14).Fill(Shade(SettingsColor, 0.08f)).Outline(Ink, 5);
    }

    private static void CardShape(VectorDrawing d)
    {
        var c = SettingsCardSize / 2;
        // Leaves 6 pixels free on each side, enough for the 5-pixel outline to stay on the canvas.
        var size = SettingsCardSize - new Vector2(12, 12);
        d.RoundedRect(c, size, 46).Fill(c + new Vector2(0, size.Y / 2), Cream, c - new Vector2(0, size.Y / 2), Parchment).Outline(Ink, 5);
        // A fine inner border 14 pixels inside the edge, with a smaller corner radius so that it
        // runs roughly parallel to the outer corner.
        d.RoundedRect(c, size - new Vector2(28, 28), 34).NoFill().Outline(Hex("#e8d6b8"), 4);
        // A row of paw prints trotting across the lower corners: the dog has been here.
        foreach (var (at, tilt) in new[] { (new Vector2(60, 62), 20f), (new Vector2(104, 44), 34f), (new Vector2(size.X - 88, 44), -34f), (new Vector2(size.X - 44, 62), -20f) })
            PawPrint(d, at, 0.55f, tilt, Hex("#e9d8bc"));
    }

    private static void PawPrint(VectorDrawing d, Vector2 at, float scale, float tilt, Color color)
    {
        // System.Numerics applies the leftmost matrix first: the paw is scaled and tilted about
        // its own origin, then moved. With the move first, the position would be scaled and turned
        // as well. The tilt is given in degrees, hence the conversion.
        d.Group(Matrix3x2.CreateScale(scale) * Matrix3x2.CreateRotation(tilt * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(at), g =>
        {
            g.Ellipse(new Vector2(0, -8), new Vector2(20, 16)).Fill(color).NoOutline();
            // The toes mirror each other about x = 0, the inner pair higher (24) than the outer
            // (12), which gives the arch.
            foreach (var (x, y) in new[] { (-22f, 12f), (-8f, 24f), (8f, 24f), (22f, 12f) })
                g.Ellipse(new Vector2(x, y), new Vector2(7, 9)).Fill(color).NoOutline();
        });
    }

    private static void BoxShape(VectorDrawing d)
    {
        var c = ToggleSize / 2;
        d.RoundedRect(c, new Vector2(64, 64), 16).Fill(c + new Vector2(0, 32), Color.White, c - new Vector2(0, 32), Hex("#f1ece4")).Outline(Ink, 5);
        // A darker strip just under the top edge, at y 55 to 65 in a box that ends at 72, makes
        // the box look hollow.
        d.RoundedRect(c + new Vector2(0, 20), new Vector2(44, 10), 5).Fill(Hex("#e9e1d4")).NoOutline();
    }

    private static void CheckShape(VectorDrawing d)
    {
        Vector2[] tick = [new(18, 42), new(34, 24), new(64, 60)];
        // The wide ink stroke goes first and the 9-pixel green one over it, leaving a rim of 4.5
        // pixels on each side; swapped, the ink would hide the green.
        d.Polyline(tick).Stroke(Ink, 18).Cap(LineCap.Round).Join(LineJoin.Round);
        d.Polyline(tick).Stroke(Tick, 9).Cap(LineCap.Round).Join(LineJoin.Round);
    }

    private static void CrossShape(VectorDrawing d)
    {
        // Each bar is finished before the next begins, so the second one, rim included, passes
        // over the first where they meet at (40, 40).
        foreach (var (from, to) in new[] { (new Vector2(26, 26), new Vector2(54, 54)), (new Vector2(26, 54), new Vector2(54, 26)) })
        {
            d.Line(from, to).Stroke(Ink with { A = 0.7f }, 15).Cap(LineCap.Round);
            d.Line(from, to).Stroke(Cross, 7).Cap(LineCap.Round);
        }
    }

    private static void TrackShape(VectorDrawing d)
    {
        var c = SliderTrackSize / 2;
        var size = SliderTrackSize - new Vector2(8, 8);
        // Half the height as corner radius gives fully round ends. The gradient is darker at the
        // top, the reverse of the knob's, so the groove looks sunken and the knob raised.
        d.RoundedRect(c, size, size.Y / 2).Fill(c + new Vector2(0, size.Y / 2), Shade(Groove, 0.12f), c - new Vector2(0, size.Y / 2), Groove).Outline(Ink, 4);
        // The groove's shadowed upper lip.
        d.RoundedRect(c + new Vector2(0, 8), size - new Vector2(24, 26), 6).Fill(Shade(Groove, 0.2f) with { A = 0.5f }).NoOutline();
    }

    private static void KnobShape(VectorDrawing d)
    {
        var c = SliderKnobSize / 2;
        // Radius 29 on a half-width of 34 leaves 5 pixels for the outline.
        d.Circle(c, 29).Fill(c + new Vector2(0, 29), Color.White, c - new Vector2(0, 29), Hex("#e6dccd")).Outline(Ink, 5);
        d.Circle(c, 15).Fill(c + new Vector2(0, 15), Tint(Knob, 0.2f), c - new Vector2(0, 15), Shade(Knob, 0.1f)).Outline(Ink with { A = 0.6f }, 3);
        Shine(d, c + new Vector2(-10, 12), new Vector2(8, 5), 0.8f, 30);
    }

    private static void MusicShape(VectorDrawing d)
    {
        // Two quavers joined by a beam.
        d.Polygon(new Vector2(30, 58), new Vector2(66, 68), new Vector2(66, 58), new Vector2(30, 48)).Fill(Brown).Outline(Ink, 4).Join(LineJoin.Round);
        foreach (var x in new[] { 30f, 66f })
        {
            // The beam slants, so the stems end at different heights: it covers y 48 to 58 at x =
            // 30 and 58 to 68 at x = 66, and 54 and 64 both fall inside it.
            var top = x < 50 ? 54f : 64f;
            d.Line(new Vector2(x - 1, top), new Vector2(x - 1, 26)).Stroke(Ink, 6).Cap(LineCap.Round);
            // Painted after the stem, so the note head hides the stem's foot at y = 26.
            d.Ellipse(new Vector2(x - 10, 22), new Vector2(11, 8), 20).Fill(Brown).Outline(Ink, 4);
        }
    }

    private static void EffectsShape(VectorDrawing d)
    {
        // A loudspeaker with two waves.
        d.Polygon(new Vector2(14, 32), new Vector2(28, 32), new Vector2(44, 18), new Vector2(44, 62), new Vector2(28, 48), new Vector2(14, 48))
            .Fill(Brown).Outline(Ink, 4).Join(LineJoin.Round);
        // Both waves are centred on the middle of the cone's mouth, which spans y 18 to 62 at x =
        // 44, and open 45 degrees either side of straight right.
        d.Arc(new Vector2(44, 40), 14, -45, 45).Stroke(Ink, 6).Cap(LineCap.Round);
        d.Arc(new Vector2(44, 40), 26, -45, 45).Stroke(Ink, 6).Cap(LineCap.Round);
    }

    private static void JoystickShape(VectorDrawing d)
    {
        // The joystick in small: its ring, and the knob leaning right.
        var c = IconSize / 2;
        d.Circle(c, 30).Fill(Hex("#d8e6f1")).Outline(Ink, 4);
        d.Circle(c, 20).NoFill().Outline(Color.White, 3);
        // The gradient's ends carry the same offset of 9 as the knob; left at c, the shading would
        // slip off its centre.
        d.Circle(c + new Vector2(9, 0), 14).Fill(c + new Vector2(9, 14), Color.White, c + new Vector2(9, -14), Hex("#dfe9f2")).Outline(Ink, 4);
    }

    private static void SkillsShape(VectorDrawing d)
    {
        // The three round skill buttons in their colours.
        foreach (var (at, r, color) in new[] { (new Vector2(26, 30), 16f, ThrowColor), (new Vector2(56, 26), 18f, BarkColor), (new Vector2(50, 60), 14f, SitColor) })
        {
            // The first two discs overlap: their centres are about 30 apart and their radii add up
            // to 34, so the bark disc covers the edge of the throw disc.
            d.Circle(at, r).Fill(color).Outline(Ink, 4);
            // The highlight is measured in radii so it sits alike on all three discs; for r = 16
            // it lies 5.6 pixels left of and above the centre.
            Shine(d, at + new Vector2(-r * 0.35f, r * 0.35f), new Vector2(r * 0.3f, r * 0.18f), 0.6f, 30);
        }
    }

    /// <summary>A link's badge: a soft rounded tile of the service's colour, the sign on it in white.</summary>
    private static void LinkBadge(VectorDrawing d, Color color, bool round, Action<VectorDrawing> sign)
    {
        var c = LinkSize / 2;
        // Both forms span 98 pixels with the same shading, so round and square badges look equally
        // large on the 110-pixel canvas.
        if (round) d.Circle(c, 49).Fill(c + new Vector2(0, 49), Tint(color, 0.2f), c - new Vector2(0, 49), Shade(color, 0.1f)).Outline(Ink, 5);
        else d.RoundedRect(c, new Vector2(98, 98), 26).Fill(c + new Vector2(0, 49), Tint(color, 0.2f), c - new Vector2(0, 49), Shade(color, 0.1f)).Outline(Ink, 5);
        // A sheen along the upper left, from (21, 75) to (45, 95), painted before the sign so that
        // it never lies over the sign.
        d.Path(c + new Vector2(-34, 20)).QuadTo(c + new Vector2(-30, 38), c + new Vector2(-10, 40)).Stroke(Color.White with { A = 0.5f }, 6).Cap(LineCap.Round);
        // Unlike Button, this does not move the icon: a sign is drawn in the badge's full canvas,
        // whose centre is (55, 55).
        sign(d);
    }

    private static void FacebookShape(VectorDrawing d) => LinkBadge(d, Hex("#5d7fc4"), round: false, g =>
    {
        // A lower-case f: a stem hooked over at the top, and its bar.
        g.Path(new Vector2(52, 18)).LineTo(new Vector2(52, 64)).QuadTo(new Vector2(52, 82), new Vector2(72, 80)).Stroke(Color.White, 14).Cap(LineCap.Round).Join(LineJoin.Round);
        g.Line(new Vector2(38, 56), new Vector2(68, 56)).Stroke(Color.White, 12).Cap(LineCap.Round);
    });

    private static void TwitterShape(VectorDrawing d) => LinkBadge(d, Hex("#6cb6e6"), round: true, g =>
    {
        // A little bird flying right: body, head, beak and a raised wing.
        g.Ellipse(new Vector2(52, 48), new Vector2(24, 15), 12).Fill(Color.White).NoOutline();
        // Without outlines the overlapping white pieces merge into one silhouette.
        g.Circle(new Vector2(70, 60), 11).Fill(Color.White).NoOutline();
        g.Polygon(new Vector2(78, 64), new Vector2(90, 62), new Vector2(79, 56)).Fill(Color.White).NoOutline();
        g.Polygon(new Vector2(44, 52), new Vector2(30, 78), new Vector2(58, 58)).Fill(Color.White).NoOutline();
        g.Polygon(new Vector2(30, 44), new Vector2(16, 50), new Vector2(20, 38)).Fill(Color.White).NoOutline();
        // The eye is painted in the badge's base colour so it looks like a hole; change both
        // values together.
        g.Circle(new Vector2(72, 62), 2.5f).Fill(Hex("#6cb6e6")).NoOutline();
    });

    private static void YoutubeShape(VectorDrawing d) => LinkBadge(d, Hex("#e4706a"), round: false, g =>
    {
        // A screen with a play sign.
        g.RoundedRect(new Vector2(55, 55), new Vector2(66, 46), 14).Fill(Color.White).NoOutline();
        // The corners average to about (55, 55), so the triangle looks centred on the screen,
        // though its box reaches further right than left.
        g.Polygon(new Vector2(48, 42), new Vector2(48, 68), new Vector2(70, 55)).Fill(Hex("#e4706a")).NoOutline().Join(LineJoin.Round);
    });

    private static void HomeShape(VectorDrawing d)
    {
        // A cottage with a red roof and a round-topped door.
        d.Rect(new Vector2(40, 32), new Vector2(44, 34)).Fill(Cream).Outline(Ink, 4);
        // Painted over the walls: the eaves at y = 46 hide the wall tops at 49 and jut out 6
        // pixels on each side.
        d.Polygon(new Vector2(12, 46), new Vector2(40, 70), new Vector2(68, 46)).Fill(Hex("#e07b74")).Outline(Ink, 4).Join(LineJoin.Round);
        d.Path(new Vector2(33, 15)).LineTo(new Vector2(33, 30)).QuadTo(new Vector2(40, 38), new Vector2(47, 30)).LineTo(new Vector2(47, 15)).Close()
            .Fill(Hex("#a77c5a")).Outline(Ink, 3);
        // The ground line comes last, to cover the feet of the walls and the door, which all stand
        // on y = 15.
        d.Line(new Vector2(10, 15), new Vector2(70, 15)).Stroke(Ink, 4).Cap(LineCap.Round);
    }
}

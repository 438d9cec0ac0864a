using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The on-screen controls, sized in UI pixels (the UI draws one unit to a pixel): the joystick's base and
/// head, and the round skill buttons with their icons (throw: a ball; bark: the dog's head calling;
/// sit: a paw; attack: three claw swipes), and the settings panel's pieces (UiArt.Settings.cs). An Image names one of these as its sprite and stretches it over its rectangle.
/// </summary>
public static partial class UiArt
{
    public const string JoystickBase = "ui/joystick-base";
    public const string JoystickHead = "ui/joystick-head";
    public const string ThrowButton = "ui/button-throw";
    public const string ThrowButtonPressed = "ui/button-throw-pressed";
    public const string BarkButton = "ui/button-bark";
    public const string SitButton = "ui/button-sit";
    public const string AttackButton = "ui/button-attack";

    public const string SpeechBubbleTail = "ui/speech-bubble-tail";

    public static readonly IReadOnlyList<string> Names =
    [
        JoystickBase, JoystickHead, ThrowButton, ThrowButtonPressed, BarkButton, SitButton, AttackButton,
        SettingsButton, SettingsCard, ToggleBox, ToggleCheck, ToggleCross, SliderTrack, SliderKnob,
        MusicIcon, EffectsIcon, JoystickIcon, SkillsIcon, FacebookIcon, TwitterIcon, YoutubeIcon, HomeIcon, SpeechBubbleTail,
    ];

    /// <summary>The speech bubble's paper and line: the bubble's body is an Image in these colours.</summary>
    public static readonly Color BubblePaper = Hex("#fffdf6");
    public static readonly Color BubbleLine = Ink;

    /// <summary>The tail's canvas: its top <see cref="SpeechBubbleTailOverlap"/> pixels lie over the body's edge.</summary>
    public static readonly Vector2 SpeechBubbleTailSize = new(70, 80);
    public const float SpeechBubbleTailOverlap = 14;

    public static readonly Vector2 JoystickBaseSize = new(260, 260);
    public static readonly Vector2 JoystickHeadSize = new(120, 120);
    public static readonly Vector2 ButtonSize = new(180, 180);

    private static readonly Color ThrowColor = Hex("#f6a55e");
    private static readonly Color BarkColor = Hex("#7fb8e6");
    private static readonly Color SitColor = Hex("#8ccf86");
    private static readonly Color AttackColor = Hex("#ea8a8a");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(JoystickBase, JoystickBaseSize, BaseShape);
        library.Paint(JoystickHead, JoystickHeadSize, HeadShape);
        library.Paint(ThrowButton, ButtonSize, d => Button(d, ThrowColor, ThrowIcon));
        library.Paint(ThrowButtonPressed, ButtonSize, d => PressedButton(d, ThrowColor, ThrowIcon));
        library.Paint(BarkButton, ButtonSize, d => Button(d, BarkColor, BarkIcon));
        library.Paint(SitButton, ButtonSize, d => Button(d, SitColor, SitIcon));
        library.Paint(AttackButton, ButtonSize, d => Button(d, AttackColor, AttackIcon));
        PaintSettings(library);
        library.Paint(SpeechBubbleTail, SpeechBubbleTailSize, BubbleTail);
    }

    // A curled wedge from the bubble's bottom edge down to the speaker, its point at the lower left. Only its
    // two sides are outlined: its top is filled up over the body's outline, so the two read as one shape.
    private static void BubbleTail(VectorDrawing d)
    {
        var top = SpeechBubbleTailSize.Y;
        var edge = top - SpeechBubbleTailOverlap;
        var tip = new Vector2(6, 6);
        var left = new Vector2(22, edge);
        var right = new Vector2(58, edge);
        d.Path(new Vector2(left.X, top)).LineTo(left)
            .QuadTo(new Vector2(24, 30), tip)
            .QuadTo(new Vector2(44, 26), right)
            .LineTo(new Vector2(right.X, top)).Close()
            .Fill(BubblePaper).NoOutline();
        d.Path(left).QuadTo(new Vector2(24, 30), tip).QuadTo(new Vector2(44, 26), right)
            .Stroke(BubbleLine, 5).Cap(LineCap.Round).Join(LineJoin.Round);
    }

    private static void BaseShape(VectorDrawing d)
    {
        var c = JoystickBaseSize / 2;
        d.Circle(c, 122).Fill(c + new Vector2(0, 120), Color.White with { A = 0.34f }, c - new Vector2(0, 120), Color.White with { A = 0.18f })
            .Outline(Ink with { A = 0.28f }, 5);
        d.Circle(c, 116).NoFill().Outline(Color.White with { A = 0.8f }, 7);
        d.Circle(c, 78).NoFill().Outline(Color.White with { A = 0.35f }, 4);
        // Chevrons left and right: the way the stick goes.
        foreach (var side in new[] { -1f, 1f })
        {
            var tip = c + new Vector2(side * 100, 0);
            d.Polyline(tip + new Vector2(-side * 14, 18), tip, tip + new Vector2(-side * 14, -18))
                .Stroke(Color.White with { A = 0.85f }, 8).Cap(LineCap.Round).Join(LineJoin.Round);
        }
    }

    private static void HeadShape(VectorDrawing d)
    {
        var c = JoystickHeadSize / 2;
        d.Circle(c, 54).Fill(c + new Vector2(0, 54), Color.White, c - new Vector2(0, 54), Hex("#dfe9f2")).Outline(Ink with { A = 0.55f }, 5);
        d.Circle(c, 40).NoFill().Outline(Hex("#c9d8e6"), 4);
        d.Circle(c, 30).Fill(c + new Vector2(0, -30), Hex("#f2f6fa"), c + new Vector2(0, 30), Hex("#dbe6f0")).NoOutline();
        Shine(d, c + new Vector2(-18, 24), new Vector2(16, 9), 0.9f, 30);
    }

    /// <summary>A round button: a drop of its colour with a white rim, the icon painted in a 100-pixel box at its centre.</summary>
    private static void Button(VectorDrawing d, Color color, Action<VectorDrawing> icon)
    {
        var c = ButtonSize / 2;
        d.Circle(c, 84).Fill(c + new Vector2(0, 84), Tint(color, 0.25f), c - new Vector2(0, 84), Shade(color, 0.12f)).Outline(Ink, 5);
        d.Circle(c, 76).NoFill().Outline(Color.White with { A = 0.85f }, 6);
        d.Path(c + Polar(145, 62)).QuadTo(c + new Vector2(-20, 78), c + Polar(70, 62)).Stroke(Color.White with { A = 0.45f }, 7);
        d.Group(Matrix3x2.CreateTranslation(c - new Vector2(50, 50)), icon);
    }

    /// <summary>The same button pushed in: a little smaller and a shade deeper, for the moment a finger lands on it.</summary>
    private static void PressedButton(VectorDrawing d, Color color, Action<VectorDrawing> icon)
    {
        var c = ButtonSize / 2;
        d.Group(Matrix3x2.CreateTranslation(-c) * Matrix3x2.CreateScale(0.92f) * Matrix3x2.CreateTranslation(c), g => Button(g, Shade(color, 0.1f), icon));
    }

    private static void ThrowIcon(VectorDrawing d)
    {
        // The ball flying up and to the right, with speed lines behind it.
        foreach (var (from, to) in new[] { (new Vector2(10, 34), new Vector2(34, 44)), (new Vector2(14, 14), new Vector2(38, 30)), (new Vector2(30, 4), new Vector2(46, 20)) })
        {
            d.Line(from, to).Stroke(Ink, 12);
            d.Line(from, to).Stroke(Color.White, 5);
        }
        Ball(d, new Vector2(62, 58), 30, 5);
    }

    private static void BarkIcon(VectorDrawing d)
    {
        d.Group(Matrix3x2.CreateScale(150) * Matrix3x2.CreateTranslation(new Vector2(28, 12)), DogArt.BarkingHead);
        foreach (var (a, r) in new[] { (30f, 30f), (0f, 34f), (-30f, 30f) })
        {
            var from = new Vector2(70, 60) + Polar(a, r);
            var to = new Vector2(70, 60) + Polar(a, r + 16);
            d.Line(from, to).Stroke(Ink, 11);
            d.Line(from, to).Stroke(Color.White, 5);
        }
    }

    private static void SitIcon(VectorDrawing d)
    {
        var pad = new Vector2(50, 36);
        d.Path(pad + new Vector2(-26, -6))
            .CubicTo(pad + new Vector2(-28, 20), pad + new Vector2(28, 20), pad + new Vector2(26, -6))
            .CubicTo(pad + new Vector2(24, -24), pad + new Vector2(-24, -24), pad + new Vector2(-26, -6))
            .Close().Fill(Color.White).Outline(Ink, 5);
        foreach (var (x, y, tilt) in new[] { (-30f, 26f, 25f), (-11f, 40f, 8f), (11f, 40f, -8f), (30f, 26f, -25f) })
            d.Ellipse(pad + new Vector2(x, y), new Vector2(9, 12), tilt).Fill(Color.White).Outline(Ink, 5);
    }

    private static void AttackIcon(VectorDrawing d)
    {
        // Three swipes of a paw, falling from upper left to lower right, the middle one the longest.
        foreach (var (from, bend, to) in new[]
        {
            (new Vector2(14, 70), new Vector2(30, 52), new Vector2(44, 16)),
            (new Vector2(34, 88), new Vector2(54, 62), new Vector2(68, 14)),
            (new Vector2(58, 90), new Vector2(76, 68), new Vector2(88, 32)),
        })
        {
            d.Path(from).QuadTo(bend, to).Stroke(Ink, 15).Cap(LineCap.Round);
            d.Path(from).QuadTo(bend, to).Stroke(Color.White, 8).Cap(LineCap.Round);
        }
    }
}

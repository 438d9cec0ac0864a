using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The switch-and-door puzzles: a stone plate with a paw-marked pad that sinks under the dog, a push
/// button with a round red cap, and a wooden gate that slides up into a stone frame. Each moving part is
/// its own sprite, so the pad, the cap and the gate move while their frames stay put; all of them stand
/// on their bottom centre.
/// </summary>
public static class DoorArt
{
    public const string PlateFrame = "level/plate-frame";
    public const string PlatePad = "level/plate-pad";
    public const string ButtonBase = "level/button-base";
    public const string ButtonCap = "level/button-cap";
    public const string Gate = "level/door-gate";
    public const string GateFrame = "level/door-frame";

    public static readonly IReadOnlyList<string> Names = [PlateFrame, PlatePad, ButtonBase, ButtonCap, Gate, GateFrame];

    public static readonly Vector2 PlateFrameSize = new(1.6f, 0.2f);
    public static readonly Vector2 PlatePadSize = new(1.3f, 0.24f);
    public static readonly Vector2 ButtonBaseSize = new(1.0f, 0.24f);
    public static readonly Vector2 ButtonCapSize = new(0.72f, 0.42f);
    public static readonly Vector2 GateSize = new(1.1f, 2.7f);
    public static readonly Vector2 GateFrameSize = new(2.1f, 4.8f);

    private const float Line = 0.035f;

    private static readonly Color Stone = Hex("#c2bcae");
    private static readonly Color StoneDark = Hex("#958d80");
    private static readonly Color Moss = Hex("#93b567");
    private static readonly Color Pad = Hex("#e9c77a");
    private static readonly Color PadDeep = Hex("#c89a52");
    private static readonly Color Cap = Hex("#e0604c");
    private static readonly Color CapDeep = Hex("#b2433b");
    private static readonly Color Wood = Hex("#c48a52");
    private static readonly Color WoodDark = Hex("#8f5f36");
    private static readonly Color Iron = Hex("#6b6470");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(PlateFrame, PlateFrameSize, PlateFrameShape, Sprite.BottomCenterPivot);
        library.Paint(PlatePad, PlatePadSize, PlatePadShape, Sprite.BottomCenterPivot);
        library.Paint(ButtonBase, ButtonBaseSize, ButtonBaseShape, Sprite.BottomCenterPivot);
        library.Paint(ButtonCap, ButtonCapSize, ButtonCapShape, Sprite.BottomCenterPivot);
        library.Paint(Gate, GateSize, GateShape, Sprite.BottomCenterPivot);
        library.Paint(GateFrame, GateFrameSize, GateFrameShape, Sprite.BottomCenterPivot);
    }

    // ---- the plate ----

    private static void PlateFrameShape(VectorDrawing d)
    {
        var (w, h) = (PlateFrameSize.X, PlateFrameSize.Y);
        const float lip = 0.08f;
        const float end = 0.2f;
        // A low stone lip between two end stones: the pad stands proud of the ends when up and sits flush
        // with them when the dog is on it.
        d.RoundedRect(new Vector2(w / 2, lip / 2), new Vector2(w - 0.1f, lip - Line), 0.03f)
            .Fill(new Vector2(0, lip), Stone, new Vector2(0, 0), StoneDark).Outline(Ink, Line);
        foreach (var x in new[] { end / 2 + Line / 2, w - end / 2 - Line / 2 })
        {
            d.RoundedRect(new Vector2(x, h / 2), new Vector2(end, h - Line), 0.06f)
                .Fill(new Vector2(0, h), Tint(Stone, 0.12f), new Vector2(0, 0), StoneDark).Outline(Ink, Line);
            d.Line(new Vector2(x - 0.05f, h * 0.45f), new Vector2(x + 0.03f, h * 0.45f)).Stroke(Shade(Stone, 0.3f), 0.018f);
        }
        d.Ellipse(new Vector2(w - end / 2, h - 0.02f), new Vector2(0.07f, 0.03f)).Fill(Moss).NoOutline();
    }

    private static void PlatePadShape(VectorDrawing d)
    {
        var (w, h) = (PlatePadSize.X, PlatePadSize.Y);
        d.RoundedRect(new Vector2(w / 2, h / 2), new Vector2(w - Line, h - Line), 0.07f)
            .Fill(new Vector2(0, h), Tint(Pad, 0.15f), new Vector2(0, 0), PadDeep).Outline(Ink, Line);
        // A paw print on its face: a plate for the dog, not for the boy.
        var c = new Vector2(w / 2, h * 0.48f);
        d.Ellipse(c + new Vector2(0, -0.015f), new Vector2(0.06f, 0.04f)).Fill(Shade(PadDeep, 0.25f)).NoOutline();
        foreach (var x in new[] { -0.085f, -0.03f, 0.03f, 0.085f })
            d.Circle(c + new Vector2(x, MathF.Abs(x) < 0.05f ? 0.055f : 0.035f), 0.022f).Fill(Shade(PadDeep, 0.25f)).NoOutline();
        d.Line(new Vector2(0.08f, h - 0.05f), new Vector2(w - 0.08f, h - 0.05f)).Stroke(Color.White with { A = 0.4f }, 0.02f);
    }

    // ---- the push button ----

    private static void ButtonBaseShape(VectorDrawing d)
    {
        var (w, h) = (ButtonBaseSize.X, ButtonBaseSize.Y);
        d.Path(new Vector2(Line, Line / 2))
            .LineTo(new Vector2(0.1f, h - Line / 2))
            .LineTo(new Vector2(w - 0.1f, h - Line / 2))
            .LineTo(new Vector2(w - Line, Line / 2))
            .Close().Fill(new Vector2(0, h), Tint(Stone, 0.1f), new Vector2(0, 0), StoneDark).Outline(Ink, Line).Join(LineJoin.Round);
        d.Line(new Vector2(0.16f, h * 0.55f), new Vector2(w - 0.16f, h * 0.55f)).Stroke(Color.White with { A = 0.35f }, 0.02f);
    }

    private static void ButtonCapShape(VectorDrawing d)
    {
        var (w, h) = (ButtonCapSize.X, ButtonCapSize.Y);
        // A round red dome on a short neck: the one thing on the floor that asks to be stepped on.
        d.Rect(new Vector2(w / 2, 0.06f), new Vector2(w * 0.6f, 0.12f)).Fill(Shade(CapDeep, 0.2f)).Outline(Ink, Line);
        d.Path(new Vector2(Line, 0.1f))
            .CubicTo(new Vector2(Line, h * 1.05f), new Vector2(w - Line, h * 1.05f), new Vector2(w - Line, 0.1f))
            .Close().Fill(new Vector2(0, h), Tint(Cap, 0.15f), new Vector2(0, 0.1f), CapDeep).Outline(Ink, Line).Join(LineJoin.Round);
        Shine(d, new Vector2(w * 0.36f, h * 0.62f), new Vector2(0.08f, 0.04f), 0.6f, 20);
    }

    // ---- the gate ----

    private static void GateShape(VectorDrawing d)
    {
        var (w, h) = (GateSize.X, GateSize.Y);
        // Five round-topped slats held by two cross planks and iron studs: a shut gate, solid at a glance.
        const int slats = 5;
        var slat = (w - Line) / slats;
        for (var i = 0; i < slats; i++)
        {
            var x0 = Line / 2 + i * slat;
            var tone = i % 2 == 0 ? Wood : Shade(Wood, 0.08f);
            d.Path(new Vector2(x0, Line / 2))
                .LineTo(new Vector2(x0, h - slat / 2 - Line / 2))
                .QuadTo(new Vector2(x0 + slat / 2, h + slat / 4), new Vector2(x0 + slat, h - slat / 2 - Line / 2))
                .LineTo(new Vector2(x0 + slat, Line / 2))
                .Close().Fill(new Vector2(x0, 0), tone, new Vector2(x0 + slat, 0), Shade(tone, 0.12f)).Outline(Ink, Line).Join(LineJoin.Round);
            d.Line(new Vector2(x0 + slat * 0.35f, h * 0.15f), new Vector2(x0 + slat * 0.35f, h * 0.3f)).Stroke(WoodDark with { A = 0.6f }, 0.018f);
        }
        foreach (var y in new[] { h * 0.22f, h * 0.7f })
        {
            d.RoundedRect(new Vector2(w / 2, y), new Vector2(w + 0.04f, 0.2f), 0.05f)
                .Fill(new Vector2(0, y + 0.1f), Tint(WoodDark, 0.1f), new Vector2(0, y - 0.1f), WoodDark).Outline(Ink, Line);
            foreach (var x in new[] { 0.12f, w / 2, w - 0.12f })
                d.Circle(new Vector2(x, y), 0.035f).Fill(Iron).Outline(Ink, 0.015f);
        }
    }

    private static void GateFrameShape(VectorDrawing d)
    {
        var (w, h) = (GateFrameSize.X, GateFrameSize.Y);
        const float post = 0.36f;
        const float lintel = 0.8f;
        // Two stone posts and a heavy lintel: the raised gate hides behind the lintel, its foot still showing.
        foreach (var x in new[] { post / 2 + Line / 2, w - post / 2 - Line / 2 })
        {
            d.RoundedRect(new Vector2(x, (h - lintel) / 2), new Vector2(post, h - lintel), 0.06f)
                .Fill(new Vector2(x - post / 2, 0), Tint(Stone, 0.1f), new Vector2(x + post / 2, 0), StoneDark).Outline(Ink, Line);
            for (var j = 1; j < 4; j++)
                d.Line(new Vector2(x - post / 2 + 0.04f, j * (h - lintel) / 4), new Vector2(x + post / 2 - 0.04f, j * (h - lintel) / 4)).Stroke(Shade(Stone, 0.3f), 0.02f);
        }
        d.RoundedRect(new Vector2(w / 2, h - lintel / 2), new Vector2(w - Line, lintel - Line), 0.12f)
            .Fill(new Vector2(0, h), Tint(Stone, 0.18f), new Vector2(0, h - lintel), StoneDark).Outline(Ink, Line);
        d.Line(new Vector2(0.3f, h - lintel * 0.55f), new Vector2(w - 0.3f, h - lintel * 0.55f)).Stroke(Shade(Stone, 0.25f), 0.022f);
        d.Ellipse(new Vector2(0.45f, h - 0.06f), new Vector2(0.22f, 0.06f)).Fill(Moss).Outline(Shade(Moss, 0.3f), 0.015f);
    }
}

using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// Where the boy rests and where a chapter ends: a lantern on a wooden post that lights as he passes
/// (its glow is a sprite of its own, laid over the lantern), and a door at each chapter's end in that
/// chapter's light: a whitewashed cottage in the morning meadow, a garden gate in a brick wall among the
/// fruit trees, and a blue boathouse by the lake with its window lit for the evening. The lantern and the gate stand on their
/// bottom centre, a cottage on the foot of its door.
/// </summary>
public static class ExitArt
{
    public const string Lantern = "level/save-lantern";
    public const string LanternGlow = "level/save-lantern-glow";
    public const string MeadowDoor = "level/exit-cottage";
    public const string OrchardDoor = "orchard/exit-gate";
    public const string LakesideDoor = "lakeside/exit-boathouse";

    public static readonly IReadOnlyList<string> Names = [Lantern, LanternGlow, MeadowDoor, OrchardDoor, LakesideDoor];

    public static readonly Vector2 LanternSize = new(1.4f, 2.2f);
    public static readonly Vector2 CottageSize = new(3.4f, 3.9f);
    public static readonly Vector2 GateSize = new(3.0f, 3.2f);

    /// <summary>The lantern's middle in its sprite: where its light sits.</summary>
    public static readonly Vector2 LanternLight = new(1.0f, 1.3f);

    /// <summary>How far right of the cottage's middle its door stands.</summary>
    public const float CottageDoorOffset = 0.45f;

    private const float Line = 0.035f;

    private static readonly Color Wood = Hex("#b98150");
    private static readonly Color WoodDark = Hex("#8a5a34");
    private static readonly Color Iron = Hex("#5d5663");
    private static readonly Color GlassDark = Hex("#7d8a94");
    private static readonly Color Flame = Hex("#ffd36e");
    private static readonly Color FlameHot = Hex("#fff3c4");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Lantern, LanternSize, LanternShape, Sprite.BottomCenterPivot);
        library.Paint(LanternGlow, LanternSize, LanternGlowShape, Sprite.BottomCenterPivot);
        // A cottage stands on the foot of its door, so that an exit placed at the door has its door there.
        var doorFoot = new Vector2((CottageSize.X / 2 + CottageDoorOffset) / CottageSize.X, 0);
        library.Paint(MeadowDoor, CottageSize, d => Cottage(d, s_meadow), doorFoot);
        library.Paint(OrchardDoor, GateSize, GardenGate, Sprite.BottomCenterPivot);
        library.Paint(LakesideDoor, CottageSize, d => Cottage(d, s_lakeside), doorFoot);
    }

    // ---- the save point ----

    private static void LanternShape(VectorDrawing d)
    {
        // A post with a little roof cap and an arm; the lantern hangs from the arm's end, its glass dark.
        const float postX = 0.5f;
        d.RoundedRect(new Vector2(postX, 0.95f), new Vector2(0.16f, 1.9f - Line), 0.04f)
            .Fill(new Vector2(postX - 0.08f, 0), Tint(Wood, 0.1f), new Vector2(postX + 0.08f, 0), WoodDark).Outline(Ink, Line);
        d.Line(new Vector2(postX - 0.02f, 0.3f), new Vector2(postX - 0.02f, 0.6f)).Stroke(Shade(WoodDark, 0.2f) with { A = 0.6f }, 0.018f);
        d.Path(new Vector2(postX - 0.16f, 1.92f)).LineTo(new Vector2(postX, 2.06f)).LineTo(new Vector2(postX + 0.16f, 1.92f))
            .Close().Fill(Shade(WoodDark, 0.1f)).Outline(Ink, Line).Join(LineJoin.Round);
        d.RoundedRect(new Vector2(0.74f, 1.78f), new Vector2(0.56f, 0.08f), 0.03f).Fill(WoodDark).Outline(Ink, Line);
        d.Line(new Vector2(postX + 0.06f, 1.58f), new Vector2(0.7f, 1.76f)).Stroke(Ink, 0.03f);
        var c = LanternLight;
        d.Line(new Vector2(c.X, 1.76f), new Vector2(c.X, 1.62f)).Stroke(Iron, 0.03f);
        d.Circle(new Vector2(c.X, 1.6f), 0.04f).NoFill().Outline(Iron, 0.02f);
        // Cap, glass, base: a storybook lantern with four panes.
        d.Path(new Vector2(c.X - 0.2f, 1.5f)).LineTo(new Vector2(c.X, 1.6f)).LineTo(new Vector2(c.X + 0.2f, 1.5f))
            .Close().Fill(Iron).Outline(Ink, Line).Join(LineJoin.Round);
        d.RoundedRect(c, new Vector2(0.3f, 0.36f), 0.05f).Fill(new Vector2(0, c.Y + 0.18f), Tint(GlassDark, 0.2f), new Vector2(0, c.Y - 0.18f), GlassDark).Outline(Ink, Line);
        d.Line(new Vector2(c.X, c.Y - 0.17f), new Vector2(c.X, c.Y + 0.17f)).Stroke(Iron, 0.025f);
        d.RoundedRect(new Vector2(c.X, c.Y - 0.21f), new Vector2(0.34f, 0.07f), 0.02f).Fill(Iron).Outline(Ink, Line);
        d.Line(new Vector2(c.X - 0.09f, c.Y + 0.1f), new Vector2(c.X - 0.09f, c.Y - 0.02f)).Stroke(Color.White with { A = 0.45f }, 0.025f);
        // A few stones at the post's foot.
        d.Ellipse(new Vector2(postX - 0.14f, 0.04f), new Vector2(0.12f, 0.06f)).Fill(Hex("#b6b0a4")).Outline(Ink, 0.02f);
        d.Ellipse(new Vector2(postX + 0.16f, 0.03f), new Vector2(0.09f, 0.05f)).Fill(Hex("#a39d92")).Outline(Ink, 0.02f);
    }

    private static void LanternGlowShape(VectorDrawing d)
    {
        // A warm halo round the lantern and a flame behind its panes, laid over the dark lantern.
        var c = LanternLight;
        d.Circle(c, 0.4f).Fill(Hex("#ffe59a24"));
        d.Circle(c, 0.31f).Fill(Hex("#ffe59a3c"));
        d.Circle(c, 0.23f).Fill(Hex("#ffe29058"));
        d.RoundedRect(c, new Vector2(0.25f, 0.3f), 0.04f).Fill(new Vector2(0, c.Y + 0.15f), Hex("#fff1b8"), new Vector2(0, c.Y - 0.15f), Flame).NoOutline();
        d.Path(new Vector2(c.X - 0.06f, c.Y - 0.1f))
            .QuadTo(new Vector2(c.X - 0.07f, c.Y + 0.02f), new Vector2(c.X, c.Y + 0.12f))
            .QuadTo(new Vector2(c.X + 0.07f, c.Y + 0.02f), new Vector2(c.X + 0.06f, c.Y - 0.1f))
            .Close().Fill(FlameHot).Outline(Hex("#f0a040"), 0.018f);
        d.Line(new Vector2(c.X, c.Y - 0.15f), new Vector2(c.X, c.Y + 0.15f)).Stroke(Iron, 0.025f);
    }

    // ---- the chapter doors ----

    private sealed record CottageColours(Color Wall, Color WallShade, Color Roof, Color RoofShade, Color Door, Color Trim, Color Window, bool Lit);

    private static readonly CottageColours s_meadow = new(
        Hex("#f6efe0"), Hex("#d9ccb4"), Hex("#d8674f"), Hex("#a9473d"), Hex("#5f9a5c"), Hex("#fbf6ea"), Hex("#a9d4e6"), Lit: false);

    private static readonly CottageColours s_lakeside = new(
        Hex("#8d9ccc"), Hex("#6c79aa"), Hex("#4f5b8f"), Hex("#3d4677"), Hex("#b0704e"), Hex("#d8dcf2"), Hex("#ffd680"), Lit: true);

    private static void Cottage(VectorDrawing d, CottageColours p)
    {
        var (w, h) = (CottageSize.X, CottageSize.Y);
        const float wallH = 2.45f;
        const float inset = 0.2f;
        // Chimney first, so the roof covers its foot.
        d.Rect(new Vector2(w * 0.72f, 3.3f), new Vector2(0.32f, 0.9f)).Fill(p.RoofShade).Outline(Ink, Line);
        d.Rect(new Vector2(w * 0.72f, 3.73f), new Vector2(0.42f, 0.12f)).Fill(Shade(p.RoofShade, 0.1f)).Outline(Ink, Line);
        // The front wall with a soft shadow under the eaves.
        d.Rect(new Vector2(w / 2, wallH / 2), new Vector2(w - 2 * inset, wallH)).Fill(new Vector2(0, wallH), p.WallShade, new Vector2(0, wallH * 0.6f), p.Wall).Outline(Ink, Line);
        d.Line(new Vector2(inset + 0.1f, 0.5f), new Vector2(inset + 0.35f, 0.5f)).Stroke(Shade(p.Wall, 0.25f) with { A = 0.5f }, 0.02f);
        d.Line(new Vector2(w - inset - 0.5f, 1.8f), new Vector2(w - inset - 0.2f, 1.8f)).Stroke(Shade(p.Wall, 0.25f) with { A = 0.5f }, 0.02f);
        // A deep roof overhanging the wall on both sides, with a ridge line.
        d.Path(new Vector2(0.04f, wallH - 0.08f))
            .LineTo(new Vector2(w / 2, h - 0.35f))
            .LineTo(new Vector2(w - 0.04f, wallH - 0.08f))
            .Close().Fill(new Vector2(0, h), p.Roof, new Vector2(0, wallH), p.RoofShade).Outline(Ink, Line).Join(LineJoin.Round);
        for (var k = 1; k <= 3; k++)
        {
            var y = wallH + k * 0.3f;
            var half = (h - 0.35f - y) / (h - 0.35f - wallH + 0.08f) * (w / 2 - 0.04f);
            d.Line(new Vector2(w / 2 - half + 0.12f, y), new Vector2(w / 2 + half - 0.12f, y)).Stroke(Shade(p.Roof, 0.25f) with { A = 0.55f }, 0.022f);
        }
        // The door, round-topped, a little right of the middle: the boy stops in front of it.
        var doorX = w / 2 + CottageDoorOffset;
        const float doorW = 0.92f;
        const float doorH = 1.8f;
        d.Path(new Vector2(doorX - doorW / 2 - 0.08f, 0))
            .LineTo(new Vector2(doorX - doorW / 2 - 0.08f, doorH - doorW / 2))
            .QuadTo(new Vector2(doorX, doorH + doorW * 0.62f), new Vector2(doorX + doorW / 2 + 0.08f, doorH - doorW / 2))
            .LineTo(new Vector2(doorX + doorW / 2 + 0.08f, 0)).Close().Fill(p.Trim).Outline(Ink, Line).Join(LineJoin.Round);
        d.Path(new Vector2(doorX - doorW / 2, 0))
            .LineTo(new Vector2(doorX - doorW / 2, doorH - doorW / 2))
            .QuadTo(new Vector2(doorX, doorH + doorW * 0.45f), new Vector2(doorX + doorW / 2, doorH - doorW / 2))
            .LineTo(new Vector2(doorX + doorW / 2, 0)).Close()
            .Fill(new Vector2(doorX - doorW / 2, 0), Tint(p.Door, 0.08f), new Vector2(doorX + doorW / 2, 0), Shade(p.Door, 0.12f)).Outline(Ink, Line).Join(LineJoin.Round);
        foreach (var x in new[] { -0.22f, 0f, 0.22f })
            d.Line(new Vector2(doorX + x, 0.08f), new Vector2(doorX + x, doorH - 0.35f + (x == 0 ? 0.3f : 0.1f))).Stroke(Shade(p.Door, 0.3f) with { A = 0.7f }, 0.02f);
        d.Circle(new Vector2(doorX - 0.3f, 0.9f), 0.05f).Fill(Hex("#e6c15a")).Outline(Ink, 0.018f);
        d.Circle(new Vector2(doorX, doorH - 0.18f), 0.1f).Fill(p.Window).Outline(Ink, 0.02f);
        d.RoundedRect(new Vector2(doorX, 0.03f), new Vector2(doorW + 0.5f, 0.08f), 0.03f).Fill(Hex("#b3aca0")).Outline(Ink, 0.02f);
        // A window on the left, with shutters and a box of flowers.
        var win = new Vector2(w * 0.3f, 1.45f);
        foreach (var sx in new[] { -0.43f, 0.43f })
            d.RoundedRect(win + new Vector2(sx, 0), new Vector2(0.2f, 0.72f), 0.03f).Fill(p.Door).Outline(Ink, Line);
        d.RoundedRect(win, new Vector2(0.66f, 0.72f), 0.04f).Fill(p.Trim).Outline(Ink, Line);
        d.Rect(win, new Vector2(0.54f, 0.6f)).Fill(new Vector2(0, win.Y + 0.3f), Tint(p.Window, 0.25f), new Vector2(0, win.Y - 0.3f), p.Window).Outline(Shade(p.Trim, 0.3f), 0.02f);
        d.Line(win - new Vector2(0, 0.3f), win + new Vector2(0, 0.3f)).Stroke(p.Trim, 0.05f);
        d.Line(win - new Vector2(0.27f, 0), win + new Vector2(0.27f, 0)).Stroke(p.Trim, 0.05f);
        if (p.Lit)
        {
            d.Circle(win, 0.7f).Fill(Hex("#ffd68018"));
            d.Circle(new Vector2(doorX + doorW / 2 + 0.28f, 1.55f), 0.3f).Fill(Hex("#ffd68030"));
        }
        else
        {
            d.Line(win + new Vector2(-0.2f, 0.2f), win + new Vector2(-0.08f, 0.08f)).Stroke(Color.White with { A = 0.6f }, 0.03f);
        }
        d.RoundedRect(win - new Vector2(0, 0.45f), new Vector2(0.76f, 0.16f), 0.04f).Fill(WoodDark).Outline(Ink, Line);
        Color[] blooms = [Hex("#f08a9a"), Hex("#ffd166"), Hex("#f4f0ff"), Hex("#f08a9a")];
        for (var k = 0; k < blooms.Length; k++)
        {
            var at = win + new Vector2(-0.27f + k * 0.18f, -0.33f);
            d.Circle(at + new Vector2(0.04f, -0.03f), 0.06f).Fill(Hex("#6ea457")).NoOutline();
            d.Circle(at, 0.055f).Fill(blooms[k]).Outline(Ink, 0.015f);
        }
        // A lamp by the door.
        var lamp = new Vector2(doorX + doorW / 2 + 0.28f, 1.55f);
        d.Line(lamp + new Vector2(-0.1f, 0.2f), lamp + new Vector2(0, 0.2f)).Stroke(Ink, 0.03f);
        d.RoundedRect(lamp, new Vector2(0.16f, 0.24f), 0.04f).Fill(p.Lit ? Flame : GlassDark).Outline(Ink, Line);
        d.Path(lamp + new Vector2(-0.11f, 0.12f)).LineTo(lamp + new Vector2(0, 0.2f)).LineTo(lamp + new Vector2(0.11f, 0.12f))
            .Close().Fill(Iron).Outline(Ink, 0.025f).Join(LineJoin.Round);
    }

    private static readonly Color Brick = Hex("#d08a62");
    private static readonly Color BrickDark = Hex("#a9654a");
    private static readonly Color Cap = Hex("#efe2c8");
    private static readonly Color Leaf = Hex("#86b45a");
    private static readonly Color LeafDark = Hex("#5f8c44");
    private static readonly Color GateWood = Hex("#e9d6b0");

    private static void GardenGate(VectorDrawing d)
    {
        var (w, h) = (GateSize.X, GateSize.Y);
        const float pillar = 0.46f;
        const float pillarH = 2.3f;
        // A brick wall low on each side, two pillars with stone caps and balls, and a leafy arch over the gate.
        foreach (var x in new[] { pillar / 2 + Line, w - pillar / 2 - Line })
        {
            d.Rect(new Vector2(x, pillarH / 2), new Vector2(pillar, pillarH)).Fill(new Vector2(x - pillar / 2, 0), Brick, new Vector2(x + pillar / 2, 0), BrickDark).Outline(Ink, Line);
            for (var k = 1; k < 7; k++)
            {
                var y = k * pillarH / 7;
                d.Line(new Vector2(x - pillar / 2 + 0.03f, y), new Vector2(x + pillar / 2 - 0.03f, y)).Stroke(Shade(Brick, 0.3f) with { A = 0.6f }, 0.018f);
                var jx = x + (k % 2 == 0 ? -0.08f : 0.08f);
                d.Line(new Vector2(jx, y), new Vector2(jx, y - pillarH / 7)).Stroke(Shade(Brick, 0.3f) with { A = 0.5f }, 0.016f);
            }
            d.RoundedRect(new Vector2(x, pillarH + 0.06f), new Vector2(pillar + 0.12f, 0.14f), 0.03f).Fill(Cap).Outline(Ink, Line);
            d.Circle(new Vector2(x, pillarH + 0.27f), 0.13f).Fill(new Vector2(x, pillarH + 0.4f), Tint(Cap, 0.3f), new Vector2(x, pillarH + 0.14f), Shade(Cap, 0.12f)).Outline(Ink, Line);
        }
        // The arch of leaves with a few apples.
        var inner = w - 2 * pillar - 0.1f;
        var cx = w / 2;
        for (var k = 0; k <= 10; k++)
        {
            var a = MathF.PI * k / 10;
            var at = new Vector2(cx - MathF.Cos(a) * (inner / 2 + 0.1f), pillarH + 0.25f + MathF.Sin(a) * 0.55f);
            Fluff(d, at, new Vector2(0.24f, 0.2f), 6, 0.05f, k * 20).Fill(k % 2 == 0 ? Leaf : LeafDark).Outline(Ink, Line);
        }
        foreach (var k in new[] { 2, 5, 8 })
        {
            var a = MathF.PI * k / 10;
            var at = new Vector2(cx - MathF.Cos(a) * (inner / 2 + 0.1f), pillarH + 0.2f + MathF.Sin(a) * 0.55f);
            d.Circle(at, 0.08f).Fill(Hex("#e0523f")).Outline(Ink, 0.02f);
        }
        // The gate: white pickets under a rounded top rail, two ledges, a latch on the left.
        var left = pillar + 2 * Line;
        var right = w - pillar - 2 * Line;
        const int pickets = 7;
        var step = (right - left) / pickets;
        for (var i = 0; i < pickets; i++)
        {
            var x0 = left + i * step + 0.02f;
            var top = 1.55f + 0.25f * MathF.Sin(MathF.PI * (i + 0.5f) / pickets);
            d.Path(new Vector2(x0, 0.05f)).LineTo(new Vector2(x0, top))
                .LineTo(new Vector2(x0 + (step - 0.04f) / 2, top + 0.1f)).LineTo(new Vector2(x0 + step - 0.04f, top))
                .LineTo(new Vector2(x0 + step - 0.04f, 0.05f)).Close()
                .Fill(new Vector2(x0, 0), GateWood, new Vector2(x0 + step, 0), Shade(GateWood, 0.1f)).Outline(Ink, Line).Join(LineJoin.Round);
        }
        foreach (var y in new[] { 0.45f, 1.3f })
            d.RoundedRect(new Vector2(cx, y), new Vector2(right - left + 0.02f, 0.14f), 0.04f).Fill(Shade(GateWood, 0.12f)).Outline(Ink, Line);
        d.Circle(new Vector2(left + 0.14f, 0.9f), 0.05f).Fill(Iron).Outline(Ink, 0.018f);
        d.Line(new Vector2(left - 0.06f, 0.9f), new Vector2(left + 0.14f, 0.9f)).Stroke(Iron, 0.035f);
        _ = h;
    }
}

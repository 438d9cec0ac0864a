/*
 * Paints the eight orchard sprites, handing the sprite library a name, a canvas size in units and
 * a drawing callback for each. The callbacks measure from the canvas's bottom left corner with y
 * upwards, and later shapes cover earlier ones, so the order of the draw calls is the layering.
 * The hills are drawn by LevelArt with orchard colours, while the rest is drawn here. Both trees
 * share one method that a flag switches between apple and pear, and the apple drawn in a crown is
 * also the one heaped in the crate. No state is changed between calls.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The orchard in the late afternoon: a golden sky with a low sun, rose-hazed far hills and warm near
/// ones, rows of apple and pear trees, a picket fence and a crate of picked apples. The hills tile as the
/// meadow's do (same size and crests); the decorations stand on their bottom centre.
/// </summary>
public static class OrchardArt
{
    public const string Sky = "orchard/sky";
    public const string Sun = "orchard/sun";
    public const string HillsFar = "orchard/hills-far";
    public const string HillsNear = "orchard/hills-near";

    public const string AppleTree = "deco/fruit-tree-apple";
    public const string PearTree = "deco/fruit-tree-pear";
    /// <summary>A picket fence section that tiles side by side, 2 across.</summary>
    public const string FencePicket = "deco/fence-picket";
    public const string AppleCrate = "deco/apple-crate";

    /// <summary>
    /// Kept in step with Paint by hand: a sprite added to one needs adding to the other.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [Sky, Sun, HillsFar, HillsNear, AppleTree, PearTree, FencePicket, AppleCrate];

    public static readonly Vector2 AppleTreeSize = new(2.9f, 3.3f);
    public static readonly Vector2 PearTreeSize = new(2.2f, 3.8f);
    /// <summary>
    /// PicketShape doesn't read this size. Its coordinates are written for a width of 2, so
    /// changing the width here alone would break the tiling.
    /// </summary>
    public static readonly Vector2 FenceSize = new(2f, 1.15f);
    /// <summary>
    /// CrateShape takes the width from here, but its heights and the places of the apples are fixed
    /// numbers.
    /// </summary>
    public static readonly Vector2 CrateSize = new(1.1f, 0.85f);

    private const float Line = 0.035f;

    private static readonly Color SkyTop = Hex("#e6a474");
    private static readonly Color SkyMiddle = Hex("#f6cd8e");
    private static readonly Color SkyBottom = Hex("#fff0cc");
    private static readonly Color Leaf = Hex("#86b45a");
    private static readonly Color LeafDark = Hex("#5f8c44");
    private static readonly Color LeafWarm = Hex("#b5c96a");
    private static readonly Color Bark = Hex("#8e6140");
    private static readonly Color Apple = Hex("#e0523f");
    private static readonly Color AppleDeep = Hex("#b73b36");
    private static readonly Color Pear = Hex("#dcd65c");
    private static readonly Color PearBlush = Hex("#e8b04e");
    private static readonly Color Paintwork = Hex("#f7ecd6");
    private static readonly Color PaintShade = Hex("#dcc49e");
    private static readonly Color Wood = Hex("#c98c52");
    private static readonly Color WoodDark = Hex("#9c6637");

    public static void Paint(SpriteLibrary library)
    {
        // Sky and sun pass no pivot, unlike the sprites below, which stand on their bottom centre.
        // Their shapes assume these exact canvas sizes.
        library.Paint(Sky, new Vector2(4, 4), SkyShape);
        library.Paint(Sun, new Vector2(3f, 3f), SunShape);
        library.Paint(HillsFar, LevelArt.HillsSize, d => LevelArt.Hills(d, LevelArt.HillsSize, far: true,
            new LevelArt.HillColours(Hex("#d9a99c"), Hex("#f0cdb2"), Hex("#bb8784"), default, default)), Sprite.BottomCenterPivot);
        library.Paint(HillsNear, LevelArt.HillsSize, d => LevelArt.Hills(d, LevelArt.HillsSize, far: false,
            new LevelArt.HillColours(Hex("#c9c274"), Hex("#e6d79c"), Hex("#9b9a55"), Hex("#9cb45e"), Hex("#8a6a48"))), Sprite.BottomCenterPivot);

        library.Paint(AppleTree, AppleTreeSize, d => FruitTree(d, AppleTreeSize, pear: false), Sprite.BottomCenterPivot);
        library.Paint(PearTree, PearTreeSize, d => FruitTree(d, PearTreeSize, pear: true), Sprite.BottomCenterPivot);
        library.Paint(FencePicket, FenceSize, PicketShape, Sprite.BottomCenterPivot);
        library.Paint(AppleCrate, CrateSize, CrateShape, Sprite.BottomCenterPivot);
    }

    // ---- sky ----

    private static void SkyShape(VectorDrawing d)
    {
        // Amber overhead, honey in the middle, nearly cream at the horizon where the sun sits.
        d.Rect(new Vector2(2, 3), new Vector2(4, 2)).Fill(new Vector2(0, 4), SkyTop, new Vector2(0, 2), SkyMiddle);
        // The height of 2.02 makes this half reach y = 2.01, slightly over the upper half, so no
        // gap shows at the join. Both gradients hold SkyMiddle at y = 2, which keeps the colour
        // continuous there.
        d.Rect(new Vector2(2, 1), new Vector2(4, 2.02f)).Fill(new Vector2(0, 2), SkyMiddle, new Vector2(0, 0.4f), SkyBottom);
    }

    private static void SunShape(VectorDrawing d)
    {
        // Low and big, without rays: a warm disc in two soft halos.
        var c = new Vector2(1.5f, 1.5f);
        // Largest first, since each smaller disc is laid over the last and the haze builds up
        // towards the centre. A radius of 1.45 leaves 0.05 of the canvas free all round.
        d.Circle(c, 1.45f).Fill(Hex("#fff2c826"));
        d.Circle(c, 1.1f).Fill(Hex("#ffe7a840"));
        d.Circle(c, 0.8f).Fill(Hex("#ffd98a5c"));
        d.Circle(c, 0.58f).Fill(c + new Vector2(0, 0.58f), Hex("#fff1b0"), c - new Vector2(0, 0.58f), Hex("#f9b150")).Outline(Hex("#e49143"), 0.04f);
        Shine(d, c + new Vector2(-0.2f, 0.24f), new Vector2(0.17f, 0.09f), 0.45f, 30);
    }

    // ---- trees ----

    private static void FruitTree(VectorDrawing d, Vector2 size, bool pear)
    {
        // The crown and the fork's height scale with the canvas, but the widths of trunk and limbs
        // are fixed units, so a larger tree keeps the same thin trunk.
        var w = size.X;
        var h = size.Y;
        var mid = w / 2;
        // A short pruned trunk that forks into two limbs under the crown, as orchard trees are kept.
        var fork = h * (pear ? 0.36f : 0.3f);
        // The base is raised by half the line width so that the lower edge of the outline, not its
        // middle, lies at 0.02.
        d.Path(new Vector2(mid - 0.22f, 0.02f + Line / 2))
            .QuadTo(new Vector2(mid - 0.1f, fork * 0.5f), new Vector2(mid - 0.13f, fork))
            .LineTo(new Vector2(mid + 0.13f, fork))
            .QuadTo(new Vector2(mid + 0.08f, fork * 0.5f), new Vector2(mid + 0.22f, 0.02f + Line / 2))
            .Close().Fill(new Vector2(mid - 0.2f, 0), Bark, new Vector2(mid + 0.2f, 0), Shade(Bark, 0.15f)).Outline(Ink, Line);
        foreach (var side in new[] { -1f, 1f })
        {
            // Each limb starts 0.08 below the fork, inside the trunk, so the two join without a
            // gap.
            var from = new Vector2(mid + side * 0.04f, fork - 0.08f);
            var to = new Vector2(mid + side * (pear ? 0.32f : 0.5f), fork + 0.42f);
            // The same curve is stroked twice: bark 0.07 wide over ink 0.12 wide leaves an ink rim
            // of 0.025 on either side.
            d.Path(from).QuadTo(new Vector2(mid + side * 0.12f, fork + 0.25f), to).Stroke(Ink, 0.12f);
            d.Path(from).QuadTo(new Vector2(mid + side * 0.12f, fork + 0.25f), to).Stroke(Bark, 0.07f);
        }
        d.Path(new Vector2(mid - 0.05f, fork * 0.3f)).QuadTo(new Vector2(mid - 0.02f, fork * 0.5f), new Vector2(mid - 0.07f, fork * 0.75f)).Stroke(Shade(Bark, 0.3f), 0.025f);

        // The crown: an apple tree's wide and low, a pear tree's tall and narrow, sunlit from the upper right.
        var crown = new Vector2(mid, pear ? h * 0.64f : h * 0.62f);
        // These radii leave room for the lumps and the outline. For the apple tree, 0.46 × 2.9 =
        // 1.334 either side of 1.45 leaves about 0.12 at each edge.
        var radii = pear ? new Vector2(w * 0.4f, h * 0.33f) : new Vector2(w * 0.46f, h * 0.34f);
        Fluff(d, crown, radii, pear ? 10 : 12, 0.06f, 0, 12)
            .Fill(crown + new Vector2(0, radii.Y), LeafWarm, crown - new Vector2(0, radii.Y), LeafDark).Outline(Ink, Line).Join(LineJoin.Round);
        // Light and shadow patches go on before the fruit, so they tint the leaves alone.
        Fluff(d, crown + new Vector2(radii.X * 0.22f, radii.Y * 0.28f), radii * 0.48f, 7, 0.03f, 0, 40).Fill(Tint(LeafWarm, 0.2f) with { A = 0.8f }).NoOutline();
        Fluff(d, crown + new Vector2(-radii.X * 0.3f, -radii.Y * 0.35f), radii * 0.42f, 6, 0.025f, 0, 10).Fill(Shade(Leaf, 0.12f) with { A = 0.6f }).NoOutline();

        // Fruit scattered unevenly through the crown: odd sizes and heights, never two alike side by side.
        (float X, float Y, float S)[] spots = pear
            ? [(-0.5f, 0.15f, 1f), (0.35f, 0.4f, 0.9f), (0.55f, -0.2f, 1.05f), (-0.15f, -0.45f, 0.95f), (0.05f, 0.05f, 0.85f), (-0.6f, -0.35f, 0.9f), (0.3f, -0.6f, 1f)]
            : [(-0.62f, 0.05f, 1f), (-0.3f, 0.45f, 0.85f), (0.18f, 0.3f, 1.05f), (0.6f, 0.1f, 0.9f), (0.42f, -0.38f, 1f), (-0.1f, -0.25f, 0.9f), (-0.48f, -0.5f, 1.05f), (0.05f, -0.62f, 0.8f), (0.75f, -0.45f, 0.85f)];
        foreach (var (x, y, s) in spots)
        {
            // Spots are fractions of the crown's radii, so they must stay well inside the unit
            // circle to land on leaves. The apple spot (0.6, 0.1, 0.9) lands about 0.80 right of
            // and 0.11 above the crown's centre, with radius 0.085 × 0.9 = 0.0765.
            var p = crown + new Vector2(x * radii.X, y * radii.Y);
            if (pear) PearFruit(d, p, 0.1f * s);
            else AppleFruit(d, p, 0.085f * s);
        }
    }

    private static void AppleFruit(VectorDrawing d, Vector2 at, float r)
    {
        // Lit from the upper right like the crown. Line widths here don't scale with r, so small
        // apples look relatively heavier in outline.
        d.Circle(at, r).Fill(at + new Vector2(r, r), Apple, at - new Vector2(r, r), AppleDeep).Outline(Ink, 0.02f);
        d.Line(at + new Vector2(0, r * 0.7f), at + new Vector2(r * 0.25f, r * 1.35f)).Stroke(Ink, 0.018f);
        // A sliver of light on the sunny side, a curve rather than a dot.
        d.Arc(at, r * 0.62f, 20, 75).Stroke(Color.White with { A = 0.55f }, r * 0.22f);
    }

    private static void PearFruit(VectorDrawing d, Vector2 at, float r)
    {
        // Drawn from the top down the right side and back up its mirror image. The curves reach
        // 0.8r to each side, 1.3r above the given point and 0.9r below it, so r = 0.1 gives a pear
        // 0.16 wide and 0.22 tall.
        d.Path(at + new Vector2(0, r * 1.3f))
            .QuadTo(at + new Vector2(r * 0.55f, r * 1.2f), at + new Vector2(r * 0.5f, r * 0.4f))
            .QuadTo(at + new Vector2(r * 1.05f, -r * 0.2f), at + new Vector2(r * 0.6f, -r * 0.75f))
            .QuadTo(at + new Vector2(0, -r * 1.05f), at + new Vector2(-r * 0.6f, -r * 0.75f))
            .QuadTo(at + new Vector2(-r * 1.05f, -r * 0.2f), at + new Vector2(-r * 0.5f, r * 0.4f))
            .QuadTo(at + new Vector2(-r * 0.55f, r * 1.2f), at + new Vector2(0, r * 1.3f))
            .Close().Fill(at + new Vector2(-r, r), Pear, at + new Vector2(r, -r), PearBlush).Outline(Ink, 0.02f).Join(LineJoin.Round);
        d.Line(at + new Vector2(0, r * 1.25f), at + new Vector2(-r * 0.2f, r * 1.7f)).Stroke(Ink, 0.018f);
        d.Arc(at + new Vector2(0, -r * 0.2f), r * 0.5f, 25, 80).Stroke(Color.White with { A = 0.5f }, r * 0.2f);
    }

    // ---- fence and crate ----

    private static void PicketShape(VectorDrawing d)
    {
        // Two rails across the whole width (they meet the next section's), four pointed pickets on them.
        foreach (var y in new[] { 0.3f, 0.75f })
        {
            // Rails run from −0.1 to 2.1, past both canvas edges, so their ends don't show at a
            // join. The ink edges are separate lines for the same reason: an outline would also
            // close the ends.
            d.Rect(new Vector2(1f, y), new Vector2(2.2f, 0.11f)).Fill(PaintShade).NoOutline();
            d.Line(new Vector2(-0.1f, y + 0.055f), new Vector2(2.1f, y + 0.055f)).Stroke(Ink, 0.028f).Cap(LineCap.Butt);
            d.Line(new Vector2(-0.1f, y - 0.055f), new Vector2(2.1f, y - 0.055f)).Stroke(Ink, 0.028f).Cap(LineCap.Butt);
        }
        for (var i = 0; i < 4; i++)
        {
            // Pickets stand at 0.25, 0.75, 1.25 and 1.75. The next section's first falls at 2.25,
            // keeping the 0.5 spacing across the join.
            var x = 0.25f + i * 0.5f;
            // Heights alternate between 0.98 and 1.03. An even number of pickets lets the
            // alternation carry on into the next section.
            var top = 0.98f + (i % 2 == 0 ? 0 : 0.05f);
            d.Path(new Vector2(x - 0.11f, 0.03f)).LineTo(new Vector2(x - 0.11f, top - 0.12f)).LineTo(new Vector2(x, top))
                .LineTo(new Vector2(x + 0.11f, top - 0.12f)).LineTo(new Vector2(x + 0.11f, 0.03f))
                .Close().Fill(new Vector2(x - 0.11f, 0), Paintwork, new Vector2(x + 0.11f, 0), PaintShade).Outline(Ink, 0.028f).Join(LineJoin.Round);
            d.Line(new Vector2(x + 0.05f, 0.08f), new Vector2(x + 0.05f, top - 0.2f)).Stroke(PaintShade with { A = 0.7f }, 0.025f);
        }
    }

    private static void CrateShape(VectorDrawing d)
    {
        var w = CrateSize.X;
        // Apples heaped over the rim first, so the crate's front hides their lower halves.
        foreach (var (x, y, r) in new[] { (0.22f, 0.6f, 0.11f), (0.44f, 0.66f, 0.12f), (0.68f, 0.62f, 0.105f), (0.88f, 0.59f, 0.1f), (0.56f, 0.75f, 0.1f), (0.33f, 0.74f, 0.095f) })
            AppleFruit(d, new Vector2(x, y), r);
        // The rim is at 0.58, so the front overlaps the four low apples, the first of which
        // reaches down to 0.49. The two upper ones, drawn last in the heap, rest over those.
        d.RoundedRect(new Vector2(w / 2, 0.3f), new Vector2(w - 0.06f, 0.56f), 0.05f)
            .Fill(new Vector2(0, 0.58f), Wood, new Vector2(0, 0), WoodDark).Outline(Ink, Line);
        foreach (var y in new[] { 0.2f, 0.4f })
            d.Line(new Vector2(0.06f, y), new Vector2(w - 0.06f, y)).Stroke(Ink with { A = 0.6f }, 0.022f);
        foreach (var x in new[] { 0.12f, w - 0.12f })
            d.Line(new Vector2(x, 0.05f), new Vector2(x, 0.55f)).Stroke(Shade(WoodDark, 0.2f), 0.05f);
        // Comes last so that the light rim runs across the tops of the corner posts.
        d.Line(new Vector2(0.1f, 0.53f), new Vector2(w - 0.1f, 0.53f)).Stroke(Tint(Wood, 0.3f), 0.04f);
    }
}

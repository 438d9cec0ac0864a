using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The meadow: sky, sun and clouds, two rows of far hills for parallax, ground blocks with a grassy top,
/// ramps, a floating island to ride, and bushes, trees, flowers and rocks to dress the level with.
/// Tileable pieces repeat side by side without a seam: place copies exactly one width apart.
/// </summary>
public static class LevelArt
{
    // ---- sky ----
    /// <summary>A vertical gradient, pale at the horizon; stretch it over the view (its pivot is its centre).</summary>
    public const string Sky = "level/sky";
    public const string Sun = "level/sun";
    public const string Cloud0 = "level/cloud-0";
    public const string Cloud1 = "level/cloud-1";

    // ---- far hills: tileable, pivot at the bottom centre ----
    public const string HillsFar = "level/hills-far";
    public const string HillsNear = "level/hills-near";

    // ---- ground ----
    /// <summary>A tileable block of ground: grass on top, soil below. See <see cref="GroundBlock"/>.</summary>
    public const string Ground = "level/ground";
    /// <summary>The rounded right end of a ground block (flip it for a left end), as tall as the block.</summary>
    public const string GroundEdge = "level/ground-edge";
    /// <summary>Plain soil that tiles both ways, to fill under blocks and ramps.</summary>
    public const string Soil = "level/soil";
    /// <summary>The face of a cliff under a block's rounded right end (flip it for a left end), tiling downwards; see <see cref="CliffSize"/>.</summary>
    public const string Cliff = "level/cliff";
    /// <summary>The far wall of a ravine, darkening with depth, tiling across; its pivot is its top centre, on the far rim.</summary>
    public const string Ravine = "level/ravine";
    public const string Ramp20 = "level/ramp-20";
    public const string Ramp25 = "level/ramp-25";
    public const string Ramp30 = "level/ramp-30";

    // ---- platforms ----
    /// <summary>A floating grassy island to ride; its pivot is the centre of its walkable slab (see <see cref="PlatformSlab"/>).</summary>
    public const string Platform = "level/platform";
    /// <summary>A wooden plank of the same slab size, for another kind of platform.</summary>
    public const string Plank = "level/plank";

    // ---- decorations: pivot at the bottom centre, where they meet the ground ----
    public const string Bush0 = "deco/bush-0";
    public const string Bush1 = "deco/bush-1";
    public const string Tree0 = "deco/tree-0";
    public const string Tree1 = "deco/tree-1";
    public const string Flower0 = "deco/flower-0";
    public const string Flower1 = "deco/flower-1";
    public const string Flower2 = "deco/flower-2";
    public const string GrassTuft = "deco/grass-tuft";
    public const string Rock = "deco/rock";
    /// <summary>A fence section that tiles side by side.</summary>
    public const string Fence = "deco/fence";

    // ---- props ----
    /// <summary>The ball the boy throws, 0.3 units across, pivot at its centre.</summary>
    public const string Ball = "props/ball";
    /// <summary>A soft shadow to put under a character's feet (pivot at its centre).</summary>
    public const string Shadow = "fx/shadow";

    public static readonly IReadOnlyList<string> Names =
    [
        Sky, Sun, Cloud0, Cloud1, HillsFar, HillsNear,
        Ground, GroundEdge, Soil, Cliff, Ravine, Ramp20, Ramp25, Ramp30, Platform, Plank,
        Bush0, Bush1, Tree0, Tree1, Flower0, Flower1, Flower2, GrassTuft, Rock, Fence,
        Ball, Shadow,
    ];

    /// <summary>Both rows of hills: tileable across their width, with a deep solid foot to hide the view's bottom behind.</summary>
    public static readonly Vector2 HillsSize = new(24f, 8f);

    /// <summary>The average height of each row's crest above its pivot; the crests roll about 1.5 units either way.</summary>
    public const float HillsFarCrest = 5.6f;
    public const float HillsNearCrest = 4.3f;

    /// <summary>The ground block's solid box, in units: give its collider this size (or stretch both alike).</summary>
    public static readonly Vector2 GroundBlock = new(6f, 2f);

    /// <summary>
    /// Grass blades poke this far above the walkable top of a ground block or ramp: the sprite is taller than
    /// the box by this much, and its pivot is the centre of the box, not of the sprite.
    /// </summary>
    public const float GrassLip = 0.14f;

    public static readonly Vector2 GroundSpriteSize = new(6f, 2f + GrassLip);
    public static readonly Vector2 GroundPivot = new(0.5f, 1f / (2f + GrassLip));

    /// <summary>How far a ramp runs sideways; its rise is <see cref="RampRise"/>.</summary>
    public const float RampRun = 4f;

    /// <summary>The ramp's soil under the low end of its slope, as deep as a ground block.</summary>
    public const float RampDepth = 2f;

    public static float RampRise(float degrees) => RampRun * MathF.Tan(degrees * (MathF.PI / 180f));

    /// <summary>The ramp climbing at this angle (whole degrees), or null when there is none.</summary>
    public static string? RampFor(float degrees) => degrees switch
    {
        20f => Ramp20,
        25f => Ramp25,
        30f => Ramp30,
        _ => null,
    };

    /// <summary>The plain soil's size; it tiles both ways, pivot at its centre.</summary>
    public static readonly Vector2 SoilTile = new(6f, 4f);

    /// <summary>A cliff face's tile, as tall as a soil tile; its pivot is on the end of the block above it, halfway down.</summary>
    public static readonly Vector2 CliffSize = new(1.2f, 4f);

    public static readonly Vector2 RavineSize = new(6f, 10f);

    /// <summary>
    /// A ramp climbs to the right by its angle (flip it to go down). Its pivot is the middle of its slope's
    /// surface: a box collider turned by the angle, as long as the slope and <c>t</c> thick, fits it when its
    /// centre sits <c>t / 2</c> below that point along the slope's normal.
    /// </summary>
    public static Vector2 RampSpriteSize(float degrees) => new(RampRun, RampDepth + RampRise(degrees) + GrassLip);

    public static Vector2 RampPivot(float degrees)
    {
        var size = RampSpriteSize(degrees);
        return new Vector2(0.5f, (RampDepth + RampRise(degrees) * 0.5f) / size.Y);
    }

    /// <summary>The walkable slab of a platform or plank: its collider's size, centred on the sprite's pivot.</summary>
    public static readonly Vector2 PlatformSlab = new(3f, 0.4f);

    private const float Line = 0.035f;

    private static readonly Color SkyTop = Hex("#7dbde6");
    private static readonly Color SkyBottom = Hex("#fbf1d8");
    private static readonly Color Grass = Hex("#8ccf6a");
    private static readonly Color GrassLight = Hex("#b2e38a");
    private static readonly Color GrassDark = Hex("#5fa64f");
    private static readonly Color SoilTop = Hex("#c08a56");
    private static readonly Color SoilBottom = Hex("#9c6a3e");
    private static readonly Color SoilDark = Hex("#8a5b33");
    private static readonly Color Pebble = Hex("#dcb98c");
    private static readonly Color Wood = Hex("#d39a5c");
    private static readonly Color WoodDark = Hex("#a8713e");
    private static readonly Color Leaf = Hex("#79bf6e");
    private static readonly Color LeafDark = Hex("#5ea35a");
    private static readonly Color Bark = Hex("#9a6a45");
    private static readonly Color Stone = Hex("#b9b7b0");

    public static void Paint(SpriteLibrary library)
    {
        library.Paint(Sky, new Vector2(4, 4), d => d.Rect(new Vector2(2, 2), new Vector2(4, 4)).Fill(new Vector2(0, 4), SkyTop, new Vector2(0, 0.4f), SkyBottom));
        library.Paint(Sun, new Vector2(2.4f, 2.4f), SunShape);
        library.Paint(Cloud0, new Vector2(3.2f, 1.5f), d => CloudShape(d, new Vector2(3.2f, 1.5f), 0));
        library.Paint(Cloud1, new Vector2(2.2f, 1.1f), d => CloudShape(d, new Vector2(2.2f, 1.1f), 1));

        library.Paint(HillsFar, HillsSize, d => Hills(d, HillsSize, far: true), Sprite.BottomCenterPivot);
        library.Paint(HillsNear, HillsSize, d => Hills(d, HillsSize, far: false), Sprite.BottomCenterPivot);

        library.Paint(Ground, GroundSpriteSize, d => GroundShape(d, GroundBlock), GroundPivot);
        library.Paint(GroundEdge, new Vector2(1.2f, 2f + GrassLip), GroundEdgeShape, new Vector2(0.5f / 1.2f, 1f / (2f + GrassLip)));
        library.Paint(Soil, SoilTile, d => SoilShape(d, SoilTile, topY: SoilTile.Y, seed: 7, grassAbove: false));
        library.Paint(Cliff, CliffSize, CliffShape, new Vector2(0.5f / CliffSize.X, 0.5f));
        library.Paint(Ravine, RavineSize, RavineShape, new Vector2(0.5f, 1f));
        foreach (var (name, angle) in new[] { (Ramp20, 20f), (Ramp25, 25f), (Ramp30, 30f) })
            library.Paint(name, RampSpriteSize(angle), d => RampShape(d, angle), RampPivot(angle));

        library.Paint(Platform, new Vector2(3.3f, 1.5f), IslandShape, new Vector2(0.5f, 1.2f / 1.5f));
        library.Paint(Plank, new Vector2(3.2f, 0.6f), PlankShape, new Vector2(0.5f, 0.5f));

        library.Paint(Bush0, new Vector2(1.8f, 1.1f), d => BushShape(d, new Vector2(1.8f, 1.1f), 0), Sprite.BottomCenterPivot);
        library.Paint(Bush1, new Vector2(1.2f, 0.8f), d => BushShape(d, new Vector2(1.2f, 0.8f), 1), Sprite.BottomCenterPivot);
        library.Paint(Tree0, new Vector2(2.6f, 3.8f), d => TreeShape(d, new Vector2(2.6f, 3.8f), 0), Sprite.BottomCenterPivot);
        library.Paint(Tree1, new Vector2(2.0f, 3.0f), d => TreeShape(d, new Vector2(2.0f, 3.0f), 1), Sprite.BottomCenterPivot);
        library.Paint(Flower0, new Vector2(0.4f, 0.6f), d => FlowerShape(d, Hex("#f59ab5"), Hex("#ffe07a")), Sprite.BottomCenterPivot);
        library.Paint(Flower1, new Vector2(0.4f, 0.6f), d => FlowerShape(d, Hex("#fff6e8"), Hex("#f7c844")), Sprite.BottomCenterPivot);
        library.Paint(Flower2, new Vector2(0.4f, 0.6f), d => FlowerShape(d, Hex("#a9b8f2"), Hex("#fff3b0")), Sprite.BottomCenterPivot);
        library.Paint(GrassTuft, new Vector2(0.7f, 0.4f), GrassTuftShape, Sprite.BottomCenterPivot);
        library.Paint(Rock, new Vector2(0.9f, 0.55f), RockShape, Sprite.BottomCenterPivot);
        library.Paint(Fence, new Vector2(2f, 1f), FenceShape, Sprite.BottomCenterPivot);

        library.Paint(Ball, new Vector2(0.3f, 0.3f), d => ArtKit.Ball(d, new Vector2(0.15f, 0.15f), 0.13f, 0.025f));
        library.Paint(Shadow, new Vector2(1f, 0.25f), d => d.Ellipse(new Vector2(0.5f, 0.125f), new Vector2(0.48f, 0.11f)).Fill(Hex("#3a4a2a33")));
    }

    // ---- sky ----

    private static void SunShape(VectorDrawing d)
    {
        var c = new Vector2(1.2f, 1.2f);
        d.Circle(c, 1.15f).Fill(Hex("#fff3c233"));
        d.Circle(c, 0.9f).Fill(Hex("#fff0b044"));
        for (var i = 0; i < 12; i++)
        {
            var a = i * 30f;
            d.Line(c + Polar(a, 0.62f), c + Polar(a, i % 2 == 0 ? 0.85f : 0.76f)).Stroke(Hex("#ffd36e"), 0.07f);
        }
        d.Circle(c, 0.52f).Fill(c + new Vector2(0, 0.5f), Hex("#fff0a0"), c - new Vector2(0, 0.5f), Hex("#ffcf5c")).Outline(Hex("#eeaa4a"), 0.04f);
        Shine(d, c + new Vector2(-0.18f, 0.2f), new Vector2(0.16f, 0.09f), 0.5f, 30);
    }

    private static void CloudShape(VectorDrawing d, Vector2 size, int variant)
    {
        var edge = Hex("#a9cbe4");
        var w = size.X;
        var h = size.Y;
        // A flat-bottomed heap of puffs; outlines first, so the puffs join into one cloud.
        Span<(float X, float Y, float R)> puffs = variant == 0
            ? [(0.22f, 0.32f, 0.2f), (0.4f, 0.5f, 0.27f), (0.62f, 0.52f, 0.24f), (0.8f, 0.34f, 0.18f), (0.5f, 0.3f, 0.24f)]
            : [(0.25f, 0.35f, 0.2f), (0.48f, 0.52f, 0.3f), (0.74f, 0.36f, 0.22f)];
        foreach (var p in puffs) d.Circle(new Vector2(p.X * w, p.Y * h + 0.1f), p.R * w * 0.62f + 0.02f).Fill(edge);
        d.RoundedRect(new Vector2(w * 0.5f, 0.1f + h * 0.17f), new Vector2(w * 0.78f + 0.04f, h * 0.3f + 0.04f), h * 0.15f).Fill(edge);
        foreach (var p in puffs) d.Circle(new Vector2(p.X * w, p.Y * h + 0.1f), p.R * w * 0.62f - 0.02f).Fill(Color.White);
        d.RoundedRect(new Vector2(w * 0.5f, 0.1f + h * 0.17f), new Vector2(w * 0.78f, h * 0.3f), h * 0.15f - 0.02f).Fill(Color.White);
        d.RoundedRect(new Vector2(w * 0.5f, 0.1f + h * 0.1f), new Vector2(w * 0.7f, h * 0.12f), h * 0.06f).Fill(Hex("#e4f0f9"));
    }

    // ---- hills ----

    /// <summary>A height that repeats exactly every <paramref name="width"/> units.</summary>
    private static float Wave(float x, float width, ReadOnlySpan<(int K, float A, float Phase)> terms)
    {
        var y = 0f;
        foreach (var (k, a, ph) in terms) y += a * MathF.Sin(2 * MathF.PI * k * x / width + ph);
        return y;
    }

    /// <summary>A row of hills' colours; the little trees only grow on the near row.</summary>
    internal readonly record struct HillColours(Color Top, Color Bottom, Color Rim, Color TreeLeaf, Color TreeTrunk);

    private static readonly HillColours MeadowFar = new(Hex("#a8c9dc"), Hex("#c2dbe3"), Hex("#86abc4"), default, default);
    private static readonly HillColours MeadowNear = new(Hex("#a3d39a"), Hex("#bfe2ac"), Hex("#79b273"), Hex("#86c27c"), Hex("#8f7a5c"));

    private static void Hills(VectorDrawing d, Vector2 size, bool far) => Hills(d, size, far, far ? MeadowFar : MeadowNear);

    /// <summary>The meadow's two rows of hills, in another chapter's colours: the same rolling crests, so the rows still tile.</summary>
    internal static void Hills(VectorDrawing d, Vector2 size, bool far, HillColours colours)
    {
        var w = size.X;
        ReadOnlySpan<(int, float, float)> back = far ? [(2, 0.9f, 0.3f), (3, 0.5f, 1.7f), (7, 0.18f, 0.4f)] : [(3, 0.7f, 2.1f), (2, 0.5f, 0.2f), (8, 0.12f, 1.1f)];
        var baseY = far ? HillsFarCrest : HillsNearCrest;
        var top = colours.Top;
        var bottom = colours.Bottom;
        var rim = colours.Rim;
        const int steps = 240;
        var pts = new Vector2[steps + 3];
        for (var i = 0; i <= steps; i++)
        {
            var x = i * w / steps;
            pts[i] = new Vector2(x, baseY + Wave(x, w, back));
        }
        pts[steps + 1] = new Vector2(w, 0);
        pts[steps + 2] = new Vector2(0, 0);
        d.Polygon(pts).Fill(new Vector2(0, baseY + 1), top, new Vector2(0, 0.5f), bottom);
        // Soft bands across the slopes.
        for (var band = 1; band <= 2; band++)
        {
            var line = new Vector2[steps + 1];
            for (var i = 0; i <= steps; i++)
            {
                var x = i * w / steps;
                line[i] = new Vector2(x, baseY + Wave(x, w, back) - band * 0.75f + 0.2f * MathF.Sin(2 * MathF.PI * (4 + band) * x / w));
            }
            d.Polyline(line).Stroke(Tint(top, 0.25f) with { A = 0.55f }, 0.12f);
        }
        if (!far)
        {
            // Little round trees along the near hills; each is drawn again one width over where it crosses an edge.
            var rng = new Lcg(11);
            for (var i = 0; i < 9; i++)
            {
                var x = (i + 0.3f + 0.4f * rng.Next()) * w / 9;
                foreach (var shift in new[] { -w, 0, w })
                {
                    var px = x + shift;
                    if (px < -1 || px > w + 1) continue;
                    var ground = baseY + Wave(x, w, back);
                    var r = 0.28f + 0.12f * rng.Peek(i);
                    d.Line(new Vector2(px, ground - 0.1f), new Vector2(px, ground + r)).Stroke(colours.TreeTrunk, 0.08f);
                    d.Circle(new Vector2(px, ground + r + 0.2f), r).Fill(colours.TreeLeaf).Outline(rim, 0.05f);
                    Shine(d, new Vector2(px - r * 0.3f, ground + r + 0.2f + r * 0.35f), new Vector2(r * 0.35f, r * 0.2f), 0.35f, 20);
                }
            }
        }
        var crest = new Vector2[steps + 1];
        Array.Copy(pts, crest, steps + 1);
        d.Polyline(crest).Stroke(rim, far ? 0.06f : 0.07f);
    }

    // ---- ground ----

    private const float SoilFade = 1.5f;

    /// <summary>How far a cliff's face stands out past the end of the block above it.</summary>
    private const float CliffFace = 0.1f;

    private static Vector2 Quad(Vector2 p0, Vector2 c, Vector2 p1, float t) => (1 - t) * (1 - t) * p0 + 2 * (1 - t) * t * c + t * t * p1;

    /// <summary>
    /// Soil with pebbles below <paramref name="topY"/>, tiling across the width; under grass it is lighter at
    /// the top and has strata, and without grass (plain filler) it tiles up and down too.
    /// </summary>
    private static void SoilShape(VectorDrawing d, Vector2 size, float topY, int seed, bool grassAbove = true)
    {
        var w = size.X;
        d.Rect(new Vector2(w / 2, topY / 2), new Vector2(w, topY)).Fill(SoilBottom);
        if (grassAbove)
        {
            SoilFadeBand(d, new Vector2(0, topY), new Vector2(w, topY));
            Strata(d, new Vector2(0, topY), new Vector2(w, topY), waves: 2);
        }
        var rng = new Lcg(seed);
        var count = (int)(w * topY * 1.6f);
        float[] rows = grassAbove ? [0] : [-topY, 0, topY];
        for (var i = 0; i < count; i++)
        {
            var x = rng.Next() * w;
            var y = grassAbove ? 0.15f + rng.Next() * (topY - 0.55f) : rng.Next() * topY;
            var r = 0.04f + 0.05f * rng.Next();
            var tilt = rng.Next() * 180;
            foreach (var shift in new[] { -w, 0, w })
            {
                foreach (var lift in rows)
                {
                    var p = new Vector2(x + shift, y + lift);
                    if (p.X < -0.2f || p.X > w + 0.2f || p.Y < -0.2f || p.Y > topY + 0.2f) continue;
                    d.Ellipse(p, new Vector2(r * 1.4f, r), tilt).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
                }
            }
        }
    }

    /// <summary>
    /// Lighter soil just under a surface running from <paramref name="a"/> to <paramref name="b"/>, settling into
    /// one colour <see cref="SoilFade"/> below it. The colour goes by the depth straight down from the surface,
    /// and the band holds only the part where it still changes (vertex colours are never clamped inside it),
    /// so flat blocks, ramps and cliff ends of any angle meet without a seam.
    /// </summary>
    private static void SoilFadeBand(VectorDrawing d, Vector2 a, Vector2 b)
    {
        var down = new Vector2(0, SoilFade);
        d.Polygon(a, b, b - down, a - down).Fill(a, SoilTop, a - FadeStep(a, b, SoilFade), SoilBottom);
    }

    /// <summary>The step across a surface's slope that goes <paramref name="depth"/> straight down from it.</summary>
    private static Vector2 FadeStep(Vector2 a, Vector2 b, float depth)
    {
        var along = Vector2.Normalize(b - a);
        var normal = new Vector2(-along.Y, along.X);
        return normal * depth * along.X;
    }

    /// <summary>
    /// Two faint strata at fixed depths under a surface; each wave ends where it starts, so the strata of
    /// pieces set side by side run on into each other.
    /// </summary>
    private static void Strata(VectorDrawing d, Vector2 a, Vector2 b, int waves, float t0 = 0, float t1 = 1)
    {
        for (var layer = 0; layer < 2; layer++)
        {
            var depth = 0.75f + layer * 1.1f;
            var pts = new Vector2[61];
            for (var i = 0; i <= 60; i++)
            {
                var t = t0 + (t1 - t0) * i / 60f;
                var p = Vector2.Lerp(a, b, i / 60f);
                pts[i] = new Vector2(p.X, p.Y - depth + 0.08f * MathF.Sin(2 * MathF.PI * (waves + layer) * t + layer));
            }
            d.Polyline(pts).Stroke(SoilDark with { A = 0.35f }, 0.06f);
        }
    }

    /// <summary>The grass band on top of ground whose surface runs from (0, y0) to (w, y1).</summary>
    private static void GrassBand(VectorDrawing d, float w, float y0, float y1, int seed)
    {
        const float thick = 0.34f;
        const int steps = 120;
        float Top(float x) => y0 + (y1 - y0) * x / w;
        // The band's lower edge hangs in little scallops that repeat across the width.
        float Bottom(float x) => Top(x) - thick + 0.05f * MathF.Cos(2 * MathF.PI * 8 * x / w) - 0.025f * MathF.Cos(2 * MathF.PI * 3 * x / w);
        var band = new Vector2[2 * (steps + 1)];
        for (var i = 0; i <= steps; i++)
        {
            var x = i * w / steps;
            band[i] = new Vector2(x, Top(x));
            band[2 * steps + 1 - i] = new Vector2(x, Bottom(x));
        }
        var start = new Vector2(0, y0);
        d.Polygon(band).Fill(start, Grass, start - FadeStep(start, new Vector2(w, y1), thick), GrassDark);
        var edge = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++) edge[i] = band[2 * steps + 1 - i];
        d.Polyline(edge).Stroke(Ink, Line);
        // A lighter stripe just under the surface, and blades along the top.
        var shine = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var x = i * w / steps;
            shine[i] = new Vector2(x, Top(x) - 0.08f);
        }
        d.Polyline(shine).Stroke(GrassLight, 0.07f);
        // Little darker strokes through the band, for texture.
        var rng = new Lcg(seed);
        var strokes = (int)(w * 4);
        for (var i = 0; i < strokes; i++)
        {
            var x = (i + rng.Next() * 0.8f) * w / strokes;
            var depth = 0.13f + 0.08f * rng.Next();
            foreach (var px in Wrapped(x, w, flat: y0 == y1))
            {
                var p = new Vector2(px, Top(px) - depth);
                d.Polyline(p + new Vector2(-0.035f, 0.05f), p, p + new Vector2(0.035f, 0.05f)).Stroke(GrassDark with { A = 0.55f }, 0.02f);
            }
        }
        // The surface line, broken by blades that stand up out of it, so the top reads grassy, not ruled.
        d.Line(new Vector2(-0.1f, Top(-0.1f)), new Vector2(w + 0.1f, Top(w + 0.1f))).Stroke(Ink, Line).Cap(LineCap.Butt);
        var blades = (int)(w * 3.5f);
        for (var i = 0; i < blades; i++)
        {
            var x = (i + 0.2f + rng.Next() * 0.6f) * w / blades;
            var h = 0.06f + 0.07f * rng.Next();
            var lean = (rng.Next() - 0.5f) * 0.06f;
            foreach (var px in Wrapped(x, w, flat: y0 == y1))
                Blade(d, new Vector2(px, Top(px)), h, lean);
        }
    }

    /// <summary>A blade of grass standing on a surface line at <paramref name="root"/>, hiding the line under its foot.</summary>
    internal static void Blade(VectorDrawing d, Vector2 root, float height, float lean)
    {
        var b = root - new Vector2(0, 0.045f);
        var tip = root + new Vector2(lean, height);
        d.Path(b + new Vector2(-0.038f, 0))
            .QuadTo(root + new Vector2(-0.02f + lean * 0.3f, height * 0.45f), tip)
            .QuadTo(root + new Vector2(0.02f + lean * 0.3f, height * 0.45f), b + new Vector2(0.038f, 0))
            .Fill(Grass).Stroke(Ink, 0.02f).Join(LineJoin.Round);
    }

    /// <summary>x, and for a tileable piece its copy one width over when it sits near an edge.</summary>
    private static IEnumerable<float> Wrapped(float x, float w, bool flat)
    {
        yield return x;
        if (!flat) yield break;
        if (x < 0.15f) yield return x + w;
        if (x > w - 0.15f) yield return x - w;
    }

    private static void GroundShape(VectorDrawing d, Vector2 block)
    {
        SoilShape(d, block, block.Y, seed: 3);
        GrassBand(d, block.X, block.Y, block.Y, seed: 5);
    }

    private static void GroundEdgeShape(VectorDrawing d)
    {
        // The block's right end: the soil rounds off under a grass lip and drops straight on into the cliff
        // below it; x = 0.5 lines up with the block's end.
        const float h = 2f;
        const float end = 0.5f;
        // The soil only just overlaps the block, so that it hides few of the block's own pebbles, except
        // under the lip, where it hides the block's grass scallops across the lip's width.
        const float from = end - 0.02f;
        const float underLip = h - 0.6f;
        d.Path(new Vector2(from, 0))
            .LineTo(new Vector2(end + CliffFace, 0))
            .LineTo(new Vector2(end + CliffFace, h * 0.5f))
            .QuadTo(new Vector2(end + 0.1f, h - 0.3f), new Vector2(end + 0.15f, h - 0.2f))
            .LineTo(new Vector2(-0.1f, h - 0.2f))
            .LineTo(new Vector2(-0.1f, underLip))
            .LineTo(new Vector2(from, underLip))
            .Close().Fill(SoilBottom);
        // The fade band, cut along the face's curve so that it stays inside the soil.
        var band = new List<Vector2> { new(from, h - SoilFade), new(end + CliffFace, h - SoilFade), new(end + CliffFace, h * 0.5f) };
        for (var i = 1; i <= 12; i++) band.Add(Quad(new Vector2(end + CliffFace, h * 0.5f), new Vector2(end + 0.1f, h - 0.3f), new Vector2(end + 0.15f, h - 0.2f), i / 12f));
        band.Add(new Vector2(-0.1f, h - 0.2f));
        band.Add(new Vector2(-0.1f, underLip));
        band.Add(new Vector2(from, underLip));
        d.Polygon(band.ToArray()).Fill(new Vector2(0, h), SoilTop, new Vector2(0, h - SoilFade), SoilBottom);
        // The block's own strata, carried on to the face.
        var block = GroundBlock.X;
        Strata(d, new Vector2(from, h), new Vector2(end + 0.05f, h), waves: 2, t0: (block - end + from) / block, t1: (block + 0.05f) / block);
        CliffShadow(d, end + CliffFace, 0, h * 0.5f);
        d.Path(new Vector2(end + CliffFace, 0))
            .LineTo(new Vector2(end + CliffFace, h * 0.5f))
            .QuadTo(new Vector2(end + 0.1f, h - 0.3f), new Vector2(end + 0.15f, h - 0.2f))
            .Stroke(Ink, Line);
        d.Ellipse(new Vector2(0.2f, 0.7f), new Vector2(0.08f, 0.055f), 20).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
        d.Ellipse(new Vector2(0.35f, 1.3f), new Vector2(0.06f, 0.04f), -10).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
        // The grass lip curls over the edge.
        d.Path(new Vector2(-0.1f, h))
            .LineTo(new Vector2(end + 0.05f, h))
            .QuadTo(new Vector2(end + 0.32f, h), new Vector2(end + 0.3f, h - 0.2f))
            .QuadTo(new Vector2(end + 0.28f, h - 0.38f), new Vector2(end + 0.12f, h - 0.36f))
            .QuadTo(new Vector2(end - 0.1f, h - 0.30f), new Vector2(end - 0.2f, h - 0.38f))
            .QuadTo(new Vector2(0.1f, h - 0.3f), new Vector2(-0.1f, h - 0.34f))
            .Close().Fill(new Vector2(0, h), Grass, new Vector2(0, h - 0.36f), GrassDark).Outline(Ink, Line);
        d.Path(new Vector2(-0.1f, h - 0.08f)).LineTo(new Vector2(end + 0.05f, h - 0.08f)).QuadTo(new Vector2(end + 0.22f, h - 0.08f), new Vector2(end + 0.22f, h - 0.18f)).Stroke(GrassLight, 0.07f);
        d.Line(new Vector2(-0.1f, h), new Vector2(end + 0.05f, h)).Stroke(Ink, Line).Cap(LineCap.Butt);
        foreach (var (x, bh) in new[] { (0.05f, 0.09f), (0.35f, 0.12f), (0.62f, 0.07f) }) Blade(d, new Vector2(x, h), bh, 0.02f);
    }

    private static void CliffShape(VectorDrawing d)
    {
        // The face below a ground edge: x = 0.5 lines up with the block's end, the face stands CliffFace out
        // from it at the top and bottom (where the edge above and the next tile below meet it) and wanders a
        // little between.
        const float end = 0.5f;
        var h = CliffSize.Y;
        const int steps = 40;
        float Face(float y) => end + CliffFace + 0.03f * MathF.Sin(2 * MathF.PI * y / h) + 0.015f * MathF.Sin(2 * MathF.PI * 3 * y / h);
        var face = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++) face[i] = new Vector2(Face(h * i / steps), h * i / steps);
        var soil = new Vector2[steps + 3];
        Array.Copy(face, soil, steps + 1);
        soil[steps + 1] = new Vector2(0, h);
        soil[steps + 2] = new Vector2(0, 0);
        d.Polygon(soil).Fill(SoilBottom);
        // The face turns away from the light just before its edge.
        var shade = new Vector2[2 * (steps + 1)];
        for (var i = 0; i <= steps; i++)
        {
            shade[i] = face[i];
            shade[2 * steps + 1 - i] = face[i] - new Vector2(0.22f, 0);
        }
        d.Polygon(shade).Fill(new Vector2(end - 0.12f, 0), SoilDark with { A = 0 }, new Vector2(end + CliffFace, 0), SoilDark with { A = 0.7f });
        CliffShadow(d, end + CliffFace, 0, h);
        foreach (var (x, y, r) in new[] { (0.2f, 0.6f, 0.07f), (0.32f, 1.9f, 0.05f), (0.14f, 2.8f, 0.06f), (0.38f, 3.5f, 0.045f) })
            d.Ellipse(new Vector2(x, y), new Vector2(r * 1.4f, r), 25).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
        d.Polyline(face).Stroke(Ink, Line).Cap(LineCap.Butt);
    }

    /// <summary>The shade a cliff throws on the ravine's far wall, just past its face.</summary>
    private static void CliffShadow(VectorDrawing d, float face, float y0, float y1)
    {
        var c = Hex("#221d2b");
        d.Rect(new Vector2(face + 0.25f, (y0 + y1) / 2), new Vector2(0.5f, y1 - y0)).Fill(new Vector2(face, 0), c with { A = 0.45f }, new Vector2(face + 0.5f, 0), c with { A = 0 });
    }

    private static void RavineShape(VectorDrawing d)
    {
        // Seen across the gap: the ravine's far wall, hazy in the morning light at its rim and sinking into a
        // deep, cool dark. No outline: it is farther off than the ground the boy walks on.
        var w = RavineSize.X;
        var h = RavineSize.Y;
        var rim = Hex("#8a7868");
        var mid = Hex("#4d4044");
        var deep = Hex("#221d2b");
        var midY = h - 1.7f;
        var deepY = h - 4.6f;
        d.Rect(new Vector2(w / 2, (h + midY) / 2), new Vector2(w, h - midY)).Fill(new Vector2(0, h), rim, new Vector2(0, midY), mid);
        d.Rect(new Vector2(w / 2, (midY + deepY) / 2), new Vector2(w, midY - deepY)).Fill(new Vector2(0, midY), mid, new Vector2(0, deepY), deep);
        d.Rect(new Vector2(w / 2, deepY / 2), new Vector2(w, deepY)).Fill(deep);
        // Layers of rock across the wall, fainter as they go down into the dark.
        for (var layer = 0; layer < 4; layer++)
        {
            var y0 = h - 0.7f - layer * 1.2f;
            var pts = new Vector2[61];
            for (var i = 0; i <= 60; i++)
            {
                var x = i * w / 60;
                pts[i] = new Vector2(x, y0 + 0.12f * MathF.Sin(2 * MathF.PI * (1 + layer) * x / w + layer * 1.3f));
            }
            d.Polyline(pts).Stroke(deep with { A = 0.22f - layer * 0.05f }, 0.07f);
        }
        // Ledges and boulders jutting from the wall, each a shade lighter on top.
        foreach (var (x, y, rx, ry) in new[] { (1.2f, 9.3f, 0.45f, 0.13f), (4.4f, 8.8f, 0.6f, 0.15f), (2.7f, 7.9f, 0.4f, 0.12f), (5.1f, 7.0f, 0.35f, 0.1f), (0.8f, 6.2f, 0.45f, 0.11f) })
        {
            var a = Math.Clamp((y - deepY) / (h - deepY), 0.2f, 1f);
            d.Ellipse(new Vector2(x, y), new Vector2(rx, ry)).Fill(deep with { A = 0.4f * a }).NoOutline();
            d.Ellipse(new Vector2(x - rx * 0.1f, y + ry * 0.45f), new Vector2(rx * 0.8f, ry * 0.4f)).Fill(Hex("#b9a896") with { A = 0.35f * a }).NoOutline();
        }
        // The far rim: grass seen from a little way off, softer than the near edge's.
        const int steps = 60;
        var fringe = new Vector2[2 * (steps + 1)];
        for (var i = 0; i <= steps; i++)
        {
            var x = i * w / steps;
            fringe[i] = new Vector2(x, h);
            fringe[2 * steps + 1 - i] = new Vector2(x, h - 0.2f + 0.05f * MathF.Cos(2 * MathF.PI * 9 * x / w));
        }
        d.Polygon(fringe).Fill(new Vector2(0, h), Hex("#9cc48a"), new Vector2(0, h - 0.25f), Hex("#7aa173"));
    }

    private static void RampShape(VectorDrawing d, float degrees)
    {
        var rise = RampRise(degrees);
        var w = RampRun;
        var y0 = RampDepth;
        var y1 = RampDepth + rise;
        // Soil under the slope: the tileable soil, cut along the slope line, faded and layered as a block is.
        d.Polygon(new Vector2(0, 0), new Vector2(w, 0), new Vector2(w, y1), new Vector2(0, y0)).Fill(SoilBottom);
        SoilFadeBand(d, new Vector2(0, y0), new Vector2(w, y1));
        Strata(d, new Vector2(0, y0), new Vector2(w, y1), waves: 1);
        var rng = new Lcg(17 + (int)degrees);
        for (var i = 0; i < 18; i++)
        {
            var x = 0.2f + rng.Next() * (w - 0.4f);
            var top = y0 + rise * x / w - 0.5f;
            var y = 0.15f + rng.Next() * (top - 0.15f);
            if (y > top) continue;
            var r = 0.04f + 0.05f * rng.Next();
            d.Ellipse(new Vector2(x, y), new Vector2(r * 1.4f, r), rng.Next() * 180).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
        }
        GrassBand(d, w, y0, y1, seed: 23 + (int)degrees);
    }

    // ---- platforms ----

    private static void IslandShape(VectorDrawing d)
    {
        // The slab's top is at y = 1.4, its centre (the pivot) at 1.2; the island hangs below it.
        const float top = 1.4f;
        var cx = 1.65f;
        var hw = PlatformSlab.X / 2;
        d.Path(new Vector2(cx - hw, top - 0.1f))
            .QuadTo(new Vector2(cx - hw + 0.05f, 0.95f), new Vector2(cx - 0.9f, 0.7f))
            .QuadTo(new Vector2(cx - 0.45f, 0.5f), new Vector2(cx - 0.15f, 0.12f))
            .QuadTo(new Vector2(cx + 0.05f, 0.3f), new Vector2(cx + 0.35f, 0.45f))
            .QuadTo(new Vector2(cx + 1.05f, 0.75f), new Vector2(cx + hw, top - 0.1f))
            .Close().Fill(new Vector2(0, top), SoilTop, new Vector2(0, 0.2f), SoilBottom).Outline(Ink, Line).Join(LineJoin.Round);
        // Roots hanging from the underside.
        d.Path(new Vector2(cx - 0.5f, 0.55f)).QuadTo(new Vector2(cx - 0.55f, 0.35f), new Vector2(cx - 0.45f, 0.22f)).Stroke(Bark, 0.035f);
        d.Path(new Vector2(cx + 0.6f, 0.6f)).QuadTo(new Vector2(cx + 0.7f, 0.42f), new Vector2(cx + 0.6f, 0.3f)).Stroke(Bark, 0.035f);
        foreach (var (x, y, r) in new[] { (-0.7f, 1.0f, 0.07f), (0.2f, 0.7f, 0.06f), (0.9f, 1.0f, 0.05f), (-0.2f, 0.4f, 0.045f) })
            d.Ellipse(new Vector2(cx + x, y), new Vector2(r * 1.4f, r), 15).Fill(Pebble with { A = 0.8f }).Outline(SoilDark with { A = 0.6f }, 0.02f);
        // The grass cap, rounded at both ends, a little wider than the soil.
        d.Path(new Vector2(cx - hw - 0.12f, top - 0.12f))
            .QuadTo(new Vector2(cx - hw - 0.12f, top), new Vector2(cx - hw + 0.05f, top))
            .LineTo(new Vector2(cx + hw - 0.05f, top))
            .QuadTo(new Vector2(cx + hw + 0.12f, top), new Vector2(cx + hw + 0.12f, top - 0.12f))
            .QuadTo(new Vector2(cx + hw + 0.1f, top - 0.3f), new Vector2(cx + hw - 0.15f, top - 0.3f))
            .QuadTo(new Vector2(cx + 0.6f, top - 0.24f), new Vector2(cx + 0.3f, top - 0.33f))
            .QuadTo(new Vector2(cx - 0.2f, top - 0.24f), new Vector2(cx - 0.6f, top - 0.32f))
            .QuadTo(new Vector2(cx - hw + 0.2f, top - 0.26f), new Vector2(cx - hw - 0.05f, top - 0.3f))
            .QuadTo(new Vector2(cx - hw - 0.14f, top - 0.26f), new Vector2(cx - hw - 0.12f, top - 0.12f))
            .Close().Fill(new Vector2(0, top), Grass, new Vector2(0, top - 0.32f), GrassDark).Outline(Ink, Line).Join(LineJoin.Round);
        d.Line(new Vector2(cx - hw + 0.02f, top - 0.08f), new Vector2(cx + hw - 0.02f, top - 0.08f)).Stroke(GrassLight, 0.07f);
        foreach (var (x, bh) in new[] { (-1.3f, 0.08f), (-0.9f, 0.12f), (-0.35f, 0.07f), (0.1f, 0.1f), (0.55f, 0.13f), (1.0f, 0.08f), (1.35f, 0.1f) })
            Blade(d, new Vector2(cx + x, top), bh, 0.015f);
        // A flower or two on top.
        d.Group(System.Numerics.Matrix3x2.CreateScale(0.55f) * System.Numerics.Matrix3x2.CreateTranslation(cx + 0.8f - 0.11f, top - 0.03f), f => FlowerShape(f, Hex("#f59ab5"), Hex("#ffe07a")));
        d.Group(System.Numerics.Matrix3x2.CreateScale(0.45f) * System.Numerics.Matrix3x2.CreateTranslation(cx - 1.0f - 0.09f, top - 0.03f), f => FlowerShape(f, Hex("#fff6e8"), Hex("#f7c844")));
    }

    private static void PlankShape(VectorDrawing d)
    {
        var c = new Vector2(1.6f, 0.3f);
        var size = PlatformSlab;
        d.RoundedRect(c, size, 0.1f).Fill(c + new Vector2(0, 0.2f), Wood, c - new Vector2(0, 0.2f), WoodDark).Outline(Ink, Line);
        d.Line(c + new Vector2(-1.4f, 0.13f), c + new Vector2(1.4f, 0.13f)).Stroke(Tint(Wood, 0.35f), 0.05f);
        foreach (var x in new[] { -0.75f, 0.05f, 0.8f })
            d.Path(c + new Vector2(x - 0.25f, -0.05f)).QuadTo(c + new Vector2(x, 0.03f), c + new Vector2(x + 0.3f, -0.06f)).Stroke(WoodDark, 0.025f);
        d.Ellipse(c + new Vector2(0.45f, 0.02f), new Vector2(0.06f, 0.035f)).Fill(WoodDark).NoOutline();
        foreach (var x in new[] { -1.3f, 1.3f })
        {
            d.Circle(c + new Vector2(x, 0.02f), 0.04f).Fill(Hex("#8c8f96")).Outline(Ink, 0.018f);
            Shine(d, c + new Vector2(x - 0.01f, 0.035f), new Vector2(0.015f, 0.01f), 0.7f);
        }
    }

    // ---- decorations ----

    private static void BushShape(VectorDrawing d, Vector2 size, int variant)
    {
        var w = size.X;
        var h = size.Y;
        var c = new Vector2(w / 2, h * 0.45f);
        Fluff(d, c, new Vector2(w * 0.44f, h * 0.4f), variant == 0 ? 9 : 7, 0.04f, 0, 200)
            .Fill(c + new Vector2(0, h * 0.4f), Leaf, c - new Vector2(0, h * 0.4f), LeafDark).Outline(Ink, Line).Join(LineJoin.Round);
        // A flat base so the bush sits on the ground.
        d.Rect(new Vector2(w / 2, 0.04f + Line / 2), new Vector2(w * 0.7f, 0.08f)).Fill(LeafDark).NoOutline();
        d.Line(new Vector2(w * 0.15f, Line / 2 + 0.02f), new Vector2(w * 0.85f, Line / 2 + 0.02f)).Stroke(Ink, Line);
        Fluff(d, c + new Vector2(-w * 0.1f, h * 0.12f), new Vector2(w * 0.22f, h * 0.2f), 6, 0.02f, 0, 30).Fill(Tint(Leaf, 0.18f)).NoOutline();
        Shine(d, c + new Vector2(-w * 0.18f, h * 0.22f), new Vector2(w * 0.09f, h * 0.05f), 0.4f, 20);
        foreach (var berry in BushBerries(size, variant))
            d.Circle(berry.Centre, berry.Radius).Fill(berry.Colour).Outline(Ink, 0.014f);
    }

    internal readonly record struct Berry(Vector2 Centre, float Radius, Color Colour);

    /// <summary>
    /// A bush's berries: little bunches of three in two tones, without a shine, so that no two of them
    /// ever pair up into eyes looking out of the leaves.
    /// </summary>
    internal static IEnumerable<Berry> BushBerries(Vector2 size, int variant)
    {
        var (light, dark) = variant == 0 ? (Hex("#e8575a"), Hex("#c23f4f")) : (Hex("#7d8ee0"), Hex("#5a68c2"));
        var bunches = variant == 0
            ? new[] { (0.28f, 0.56f), (0.6f, 0.7f), (0.74f, 0.38f), (0.42f, 0.3f) }
            : [(0.32f, 0.52f), (0.66f, 0.4f)];
        const float r = 0.032f;
        foreach (var (x, y) in bunches)
        {
            var at = new Vector2(x * size.X, y * size.Y);
            // One over two, leaning: a bunch, not a face.
            yield return new Berry(at + new Vector2(0.008f, 0.036f), r * 0.9f, dark);
            yield return new Berry(at + new Vector2(-0.03f, -0.012f), r * 1.05f, light);
            yield return new Berry(at + new Vector2(0.034f, -0.022f), r, light);
        }
    }

    private static void TreeShape(VectorDrawing d, Vector2 size, int variant)
    {
        var w = size.X;
        var h = size.Y;
        var trunkTop = h * 0.5f;
        d.Path(new Vector2(w / 2 - 0.2f, 0.02f + Line / 2))
            .QuadTo(new Vector2(w / 2 - 0.1f, trunkTop * 0.5f), new Vector2(w / 2 - 0.12f, trunkTop))
            .LineTo(new Vector2(w / 2 + 0.12f, trunkTop))
            .QuadTo(new Vector2(w / 2 + 0.1f, trunkTop * 0.5f), new Vector2(w / 2 + 0.2f, 0.02f + Line / 2))
            .Close().Fill(new Vector2(w / 2 - 0.2f, 0), Bark, new Vector2(w / 2 + 0.2f, 0), Shade(Bark, 0.15f)).Outline(Ink, Line);
        d.Path(new Vector2(w / 2 + 0.02f, trunkTop - 0.1f)).QuadTo(new Vector2(w / 2 + 0.25f, trunkTop + 0.05f), new Vector2(w / 2 + 0.35f, trunkTop + 0.3f)).Stroke(Ink, 0.11f);
        d.Path(new Vector2(w / 2 + 0.02f, trunkTop - 0.1f)).QuadTo(new Vector2(w / 2 + 0.25f, trunkTop + 0.05f), new Vector2(w / 2 + 0.35f, trunkTop + 0.3f)).Stroke(Bark, 0.06f);
        d.Path(new Vector2(w / 2 - 0.04f, trunkTop * 0.35f)).QuadTo(new Vector2(w / 2 - 0.02f, trunkTop * 0.5f), new Vector2(w / 2 - 0.06f, trunkTop * 0.7f)).Stroke(Shade(Bark, 0.3f), 0.025f);
        var canopy = new Vector2(w / 2, h * 0.66f);
        var radii = variant == 0 ? new Vector2(w * 0.45f, h * 0.3f) : new Vector2(w * 0.42f, h * 0.31f);
        Fluff(d, canopy, radii, variant == 0 ? 11 : 9, 0.06f, 0, 15)
            .Fill(canopy + new Vector2(0, radii.Y), Tint(Leaf, 0.1f), canopy - new Vector2(0, radii.Y), LeafDark).Outline(Ink, Line).Join(LineJoin.Round);
        Fluff(d, canopy + new Vector2(-radii.X * 0.2f, radii.Y * 0.25f), radii * 0.5f, 7, 0.03f, 0, 40).Fill(Tint(Leaf, 0.25f)).NoOutline();
        Shine(d, canopy + new Vector2(-radii.X * 0.35f, radii.Y * 0.45f), new Vector2(radii.X * 0.18f, radii.Y * 0.1f), 0.35f, 25);
        if (variant == 0)
        {
            foreach (var (x, y) in new[] { (-0.45f, -0.2f), (0.3f, 0.1f), (0.5f, -0.35f), (-0.1f, -0.5f), (-0.55f, 0.3f) })
            {
                var p = canopy + new Vector2(x * radii.X, y * radii.Y);
                d.Circle(p, 0.075f).Fill(Hex("#f2675f")).Outline(Ink, 0.02f);
                Shine(d, p + new Vector2(-0.02f, 0.025f), new Vector2(0.022f, 0.014f), 0.7f);
            }
        }
    }

    private static void FlowerShape(VectorDrawing d, Color petal, Color heart)
    {
        var head = new Vector2(0.2f, 0.42f);
        d.Path(new Vector2(0.2f, 0.02f)).QuadTo(new Vector2(0.17f, 0.22f), head).Stroke(Ink, 0.05f);
        d.Path(new Vector2(0.2f, 0.02f)).QuadTo(new Vector2(0.17f, 0.22f), head).Stroke(GrassDark, 0.025f);
        d.Ellipse(new Vector2(0.27f, 0.17f), new Vector2(0.07f, 0.03f), 30).Fill(Grass).Outline(Ink, 0.018f);
        for (var i = 0; i < 5; i++)
            d.Circle(head + Polar(90 + i * 72, 0.075f), 0.06f).Fill(petal).Outline(Ink, 0.018f);
        d.Circle(head, 0.045f).Fill(heart).Outline(Ink, 0.018f);
    }

    private static void GrassTuftShape(VectorDrawing d)
    {
        foreach (var (x, h, lean) in new[] { (0.15f, 0.2f, -0.08f), (0.28f, 0.32f, -0.03f), (0.38f, 0.36f, 0.04f), (0.5f, 0.26f, 0.08f), (0.58f, 0.18f, 0.1f) })
            d.Path(new Vector2(x - 0.05f, 0.02f)).QuadTo(new Vector2(x + lean * 0.3f, h * 0.6f), new Vector2(x + lean, h))
                .QuadTo(new Vector2(x + lean * 0.2f + 0.02f, h * 0.45f), new Vector2(x + 0.05f, 0.02f)).Close()
                .Fill(new Vector2(0, h), GrassLight, new Vector2(0, 0), GrassDark).Outline(Ink, 0.022f).Join(LineJoin.Round);
    }

    private static void RockShape(VectorDrawing d)
    {
        d.Path(new Vector2(0.08f, 0.03f))
            .QuadTo(new Vector2(0.02f, 0.3f), new Vector2(0.28f, 0.42f))
            .QuadTo(new Vector2(0.5f, 0.56f), new Vector2(0.7f, 0.4f))
            .QuadTo(new Vector2(0.9f, 0.25f), new Vector2(0.84f, 0.03f))
            .Close().Fill(new Vector2(0, 0.5f), Tint(Stone, 0.15f), new Vector2(0, 0), Shade(Stone, 0.12f)).Outline(Ink, Line).Join(LineJoin.Round);
        d.Path(new Vector2(0.5f, 0.45f)).QuadTo(new Vector2(0.56f, 0.3f), new Vector2(0.68f, 0.22f)).Stroke(Shade(Stone, 0.25f), 0.022f);
        Shine(d, new Vector2(0.3f, 0.33f), new Vector2(0.1f, 0.05f), 0.5f, 25);
        Fluff(d, new Vector2(0.72f, 0.36f), new Vector2(0.09f, 0.05f), 5, 0.012f).Fill(Hex("#9cc97e")).Outline(Ink, 0.016f);
    }

    private static void FenceShape(VectorDrawing d)
    {
        // Two rails across the full width (they meet the next section's), and one post in the middle.
        foreach (var y in new[] { 0.35f, 0.68f })
        {
            d.Rect(new Vector2(1f, y), new Vector2(2.2f, 0.12f)).Fill(Wood).NoOutline();
            d.Line(new Vector2(-0.1f, y + 0.06f), new Vector2(2.1f, y + 0.06f)).Stroke(Ink, 0.03f).Cap(LineCap.Butt);
            d.Line(new Vector2(-0.1f, y - 0.06f), new Vector2(2.1f, y - 0.06f)).Stroke(Ink, 0.03f).Cap(LineCap.Butt);
        }
        d.Path(new Vector2(0.9f, 0.03f)).LineTo(new Vector2(0.9f, 0.82f)).LineTo(new Vector2(1f, 0.94f)).LineTo(new Vector2(1.1f, 0.82f)).LineTo(new Vector2(1.1f, 0.03f))
            .Close().Fill(new Vector2(0.9f, 0), Tint(Wood, 0.1f), new Vector2(1.1f, 0), WoodDark).Outline(Ink, 0.03f).Join(LineJoin.Round);
        d.Circle(new Vector2(1f, 0.68f), 0.018f).Fill(Ink);
        d.Circle(new Vector2(1f, 0.35f), 0.018f).Fill(Ink);
    }

    /// <summary>A tiny repeatable random sequence, so that the art is the same on every run.</summary>
    private struct Lcg(int seed)
    {
        private uint _state = (uint)seed * 2654435761u + 1013904223u;

        public float Next()
        {
            _state = _state * 1664525u + 1013904223u;
            return (_state >> 8) / 16777216f;
        }

        public readonly float Peek(int salt) => ((((uint)salt + _state) * 2246822519u) >> 8) / 16777216f;
    }
}

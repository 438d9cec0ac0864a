/*
 * Paints the block creature's frames, the siren's silent and sounding frames and a single wave
 * ring into the sprite library. Paint drives it all: it walks BlockiePoses and hands each pose to
 * DrawBlockie, which calls DrawFace, then paints the siren from DrawSiren's two switches and the
 * ring from DrawWave. The creature is drawn around its own centre through pushed transforms,
 * whereas siren and wave use canvas coordinates measured from the lower left corner. Shapes
 * painted later cover earlier ones, so the order of the drawing calls matters.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The Blockie, the siren that scares it off and the siren's wave. The Blockie is a stout slate block on
/// two stubby wings with a grumpy face; startled its eyes go round, and in flight its wings blur up. The
/// siren is a brass bell under a red lamp on a wooden post, dull when silent and glowing when it sounds.
/// World units; the Blockie's pivot is its centre, the siren's the foot of its post.
/// </summary>
public static class SirenArt
{
    public const string BlockieIdle0 = "monsters/blockie-idle-0";
    public const string BlockieIdle1 = "monsters/blockie-idle-1";
    public const string BlockieSuprise0 = "monsters/blockie-suprise-0";
    public const string BlockieSuprise1 = "monsters/blockie-suprise-1";
    public const string BlockieFly0 = "monsters/blockie-fly-0";
    public const string BlockieFly1 = "monsters/blockie-fly-1";
    public const string SirenOff = "props/siren-off";
    public const string SirenOn0 = "props/siren-on-0";
    public const string SirenOn1 = "props/siren-on-1";
    public const string Wave = "fx/siren-wave";

    public static readonly IReadOnlyList<string> BlockieIdleFrames = [BlockieIdle0, BlockieIdle1];
    public static readonly IReadOnlyList<string> BlockieSupriseFrames = [BlockieSuprise0, BlockieSuprise1];
    public static readonly IReadOnlyList<string> BlockieFlyFrames = [BlockieFly0, BlockieFly1];
    public static readonly IReadOnlyList<string> SirenOnFrames = [SirenOn0, SirenOn1];

    /// <summary>
    /// Static fields initialise in the order they are written, so this list must stay below the
    /// frame lists it spreads. Moved above them it would read nulls and the type would fail to
    /// initialise.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        [.. BlockieIdleFrames, .. BlockieSupriseFrames, .. BlockieFlyFrames, SirenOff, .. SirenOnFrames, Wave];

    /// <summary>The Blockie's canvas: the block is 1 × 1 in the middle, the wings stand out either side.</summary>
    public static readonly Vector2 BlockieSize = new(1.7f, 1.4f);

    public static readonly Vector2 SirenSize = new(1.3f, 2.3f);

    public static readonly Vector2 WaveSize = new(2, 2);

    /// <summary>
    /// Base outline width in world units; finer or heavier strokes are multiples of it, so changing
    /// it rescales nearly the whole line work together.
    /// </summary>
    private const float Line = 0.035f;

    private static readonly Color Slate = Hex("#7f9bb3");
    private static readonly Color SlateTop = Hex("#b7cad8");
    private static readonly Color Seam = Hex("#5f7890");
    private static readonly Color Wing = Hex("#d9c8e8");
    private static readonly Color EyeWhite = Hex("#fffbe8");
    private static readonly Color Pupil = Hex("#2a1a22");
    private static readonly Color Brow = Hex("#3d4e60");
    private static readonly Color Mouth = Hex("#5a2234");
    private static readonly Color Cheek = Hex("#e9a0a0");

    private static readonly Color Wood = Hex("#b98a5c");
    private static readonly Color Brass = Hex("#e7b54c");
    private static readonly Color LampOff = Hex("#b8706a");
    private static readonly Color LampOn = Hex("#ff6b57");
    private static readonly Color Glow = Hex("#ffe08a");

    internal enum Face { Grumpy, Blink, Startled, Fleeing }

    /// <summary>
    /// WingUp lifts the wing tips by half its value, and below zero lowers them. Tilt is in degrees
    /// around the centre. Squash scales height only, so 0.97 makes the block shorter without making
    /// it wider.
    /// </summary>
    internal sealed record BlockiePose(Face Face, float WingUp, float Tilt = 0, float Squash = 1);

    public static void Paint(SpriteLibrary library)
    {
        foreach (var (name, pose) in BlockiePoses())
            library.Paint(name, BlockieSize, d => DrawBlockie(d, pose));
        // The pivot is a fraction of the canvas, not units: 0.02 of the 2.3 height is 0.046 units,
        // just above the bottom edge where the stones rest. The siren's three frames share it, so
        // the post stands still when they are swapped.
        var foot = new Vector2(0.5f, 0.02f);
        library.Paint(SirenOff, SirenSize, d => DrawSiren(d, 0, 0), foot);
        // The two sounding frames differ only in beat, which reverses the bell's swing and shifts
        // the rays, so alternating them gives the ringing.
        library.Paint(SirenOn0, SirenSize, d => DrawSiren(d, 1, 0), foot);
        library.Paint(SirenOn1, SirenSize, d => DrawSiren(d, 1, 1), foot);
        library.Paint(Wave, WaveSize, DrawWave);
    }

    internal static IEnumerable<(string Name, BlockiePose Pose)> BlockiePoses()
    {
        yield return (BlockieIdle0, new BlockiePose(Face.Grumpy, 0.1f));
        yield return (BlockieIdle1, new BlockiePose(Face.Blink, -0.1f, Squash: 0.97f));
        // The startled frames tilt to opposite sides, 4 and -4, which makes a shiver when they
        // alternate. The flight frames both lean the same way and carry their motion in the wings
        // instead, from 0.5 down to -0.25.
        yield return (BlockieSuprise0, new BlockiePose(Face.Startled, 0.35f, Tilt: 4, Squash: 1.04f));
        yield return (BlockieSuprise1, new BlockiePose(Face.Startled, 0.45f, Tilt: -4, Squash: 1.06f));
        yield return (BlockieFly0, new BlockiePose(Face.Fleeing, 0.5f, Tilt: -12));
        yield return (BlockieFly1, new BlockiePose(Face.Fleeing, -0.25f, Tilt: -14, Squash: 0.98f));
    }

    internal static void DrawBlockie(VectorDrawing d, BlockiePose pose)
    {
        // Translating first puts the origin at the block's centre, so the rest is drawn around
        // zero. Scale comes after Rotate so that the squash acts along the block's own height even
        // when it is tilted. Each of the three needs its own PopTransform at the end.
        d.Translate(BlockieSize / 2);
        d.Rotate(pose.Tilt, Vector2.Zero);
        d.Scale(new Vector2(1, pose.Squash), Vector2.Zero);

        // Wings behind the block, so its rim covers their roots.
        foreach (var side in new[] { -1f, 1f })
        {
            // The root sits at 0.42, inside the block's half width of 0.48, which leaves no gap
            // between wing and body. Multiplying x by side mirrors the one shape.
            var root = new Vector2(side * 0.42f, 0.12f);
            // At WingUp 0.5 the tip is at 0.49, above the block's top edge at 0.46; at -0.25 it
            // drops to 0.115, about level with the root. Its x stays at 0.78, within the canvas
            // half width of 0.85.
            var tip = root + new Vector2(side * 0.36f, 0.12f + pose.WingUp * 0.5f);
            d.Path(root + new Vector2(0, 0.14f))
                .QuadTo(tip + new Vector2(-side * 0.02f, 0.16f), tip)
                .QuadTo(root + new Vector2(side * 0.22f, -0.14f), root + new Vector2(0, -0.12f))
                .Close().Fill(tip, Tint(Wing, 0.4f), root, Wing).Outline(Ink, Line).Join(LineJoin.Round);
        }

        // The block: a rounded slab, its top catching the light, a crack of a seam on its cheek.
        d.RoundedRect(Vector2.Zero, new Vector2(0.96f, 0.92f), 0.18f)
            .Fill(new Vector2(0, 0.46f), Tint(Slate, 0.15f), new Vector2(0, -0.46f), Shade(Slate, 0.2f)).Outline(Ink, Line);
        d.RoundedRect(new Vector2(0, 0.33f), new Vector2(0.8f, 0.16f), 0.08f).Fill(SlateTop).NoOutline();
        d.Polyline(new Vector2(-0.46f, -0.18f), new Vector2(-0.3f, -0.22f), new Vector2(-0.26f, -0.36f)).Stroke(Seam, Line * 0.8f).Cap(LineCap.Round).Join(LineJoin.Round);
        d.Polyline(new Vector2(0.46f, -0.3f), new Vector2(0.34f, -0.34f)).Stroke(Seam, Line * 0.8f).Cap(LineCap.Round);
        Shine(d, new Vector2(-0.3f, 0.33f), new Vector2(0.09f, 0.04f), 0.6f);

        // Drawn while the transforms are still in force, so the face tilts and squashes with the
        // block.
        DrawFace(d, pose.Face);

        d.PopTransform();
        d.PopTransform();
        d.PopTransform();
    }

    private static void DrawFace(VectorDrawing d, Face face)
    {
        // Positions are relative to the block's centre, and side is -1 for the left eye and 1 for
        // the right. Offsets multiplied by side mirror across the middle.
        foreach (var side in new[] { -1f, 1f })
        {
            var eye = new Vector2(side * 0.19f, 0.06f);
            switch (face)
            {
                case Face.Blink:
                    d.Path(eye + new Vector2(-0.08f, 0)).QuadTo(eye + new Vector2(0, -0.05f), eye + new Vector2(0.08f, 0)).Stroke(Ink, Line).Cap(LineCap.Round);
                    break;
                case Face.Fleeing:
                    // Screwed shut: two chevrons pointing inwards.
                    d.Polyline(eye + new Vector2(side * 0.08f, 0.05f), eye + new Vector2(-side * 0.06f, 0), eye + new Vector2(side * 0.08f, -0.05f))
                        .Stroke(Ink, Line * 1.2f).Cap(LineCap.Round).Join(LineJoin.Round);
                    break;
                // Grumpy and Startled share this branch, since both show open eyes; a new Face
                // value would land here too and get the grumpy look.
                default:
                    var startled = face == Face.Startled;
                    var radii = startled ? new Vector2(0.1f, 0.12f) : new Vector2(0.09f, 0.08f);
                    d.Ellipse(eye, radii).Fill(EyeWhite).Outline(Ink, Line * 0.8f);
                    // Grumpy pupils are larger and shifted 0.02 towards the middle, a slight
                    // squint. Startled ones shrink to 0.03 and sit on the eye's centre line,
                    // leaving more white around them.
                    d.Circle(eye + new Vector2(startled ? 0 : side * -0.02f, startled ? 0.01f : -0.01f), startled ? 0.03f : 0.04f).Fill(Pupil).NoOutline();
                    if (!startled)
                    {
                        // A heavy brow slanting down to the middle: it will not budge.
                        d.Polygon(eye + new Vector2(-0.11f, 0.09f), eye + new Vector2(0.11f, 0.09f), eye + new Vector2(side * -0.11f, 0.0f + 0.02f))
                            .Fill(Brow).Outline(Ink, Line * 0.6f).Join(LineJoin.Round);
                    }
                    else
                    {
                        d.Line(eye + new Vector2(-0.08f, 0.19f), eye + new Vector2(0.08f, 0.21f + side * 0.02f)).Stroke(Brow, Line * 1.3f).Cap(LineCap.Round);
                    }
                    break;
            }
        }

        var mouth = new Vector2(0, -0.2f);
        switch (face)
        {
            case Face.Startled:
                d.Ellipse(mouth, new Vector2(0.06f, 0.08f)).Fill(Mouth).Outline(Ink, Line * 0.8f);
                break;
            case Face.Fleeing:
                // A wobbly wail.
                d.Path(mouth + new Vector2(-0.1f, 0.02f))
                    .QuadTo(mouth + new Vector2(-0.05f, -0.06f), mouth)
                    .QuadTo(mouth + new Vector2(0.05f, 0.06f), mouth + new Vector2(0.1f, -0.02f))
                    .Stroke(Ink, Line).Cap(LineCap.Round);
                d.Circle(new Vector2(-0.3f, -0.12f), 0.05f).Fill(Cheek with { A = 0.7f }).NoOutline();
                d.Circle(new Vector2(0.3f, -0.12f), 0.05f).Fill(Cheek with { A = 0.7f }).NoOutline();
                break;
            // Blink falls through to here along with Grumpy, so the mouth does not change between
            // the two idle frames. The control point lies above both ends, which bends the line
            // into a frown.
            default:
                // A flat, stubborn frown.
                d.Path(mouth + new Vector2(-0.11f, -0.02f)).QuadTo(mouth + new Vector2(0, 0.04f), mouth + new Vector2(0.11f, -0.02f))
                    .Stroke(Ink, Line).Cap(LineCap.Round);
                break;
        }
    }

    /// <summary>The siren: <paramref name="lit"/> 0 is silent, 1 sounding; <paramref name="beat"/> swaps the glow rays.</summary>
    internal static void DrawSiren(VectorDrawing d, float lit, int beat)
    {
        // No translation here: x is the middle of the canvas, 0.65, and heights count up from its
        // bottom edge.
        var x = SirenSize.X / 2;

        // The post on a little foot of stones.
        d.RoundedRect(new Vector2(x, 0.75f), new Vector2(0.16f, 1.45f), 0.05f)
            .Fill(new Vector2(x - 0.08f, 0), Tint(Wood, 0.15f), new Vector2(x + 0.08f, 0), Shade(Wood, 0.2f)).Outline(Ink, Line);
        // Drawn after the post to hide its lower end. Both stones have a centre height equal to
        // their vertical radius, so they touch the canvas bottom exactly.
        d.Ellipse(new Vector2(x - 0.14f, 0.07f), new Vector2(0.14f, 0.07f)).Fill(Hex("#a9a59a")).Outline(Ink, Line);
        d.Ellipse(new Vector2(x + 0.14f, 0.06f), new Vector2(0.13f, 0.06f)).Fill(Hex("#bcb8ab")).Outline(Ink, Line);

        // The crossbar the bell hangs from, and a little roof over it.
        d.RoundedRect(new Vector2(x, 1.45f), new Vector2(0.7f, 0.1f), 0.04f).Fill(Wood).Outline(Ink, Line);

        var bellTop = new Vector2(x, 1.4f);
        // Beat counts only while lit is above zero; the silent bell hangs straight. Sounding, it
        // swings 8 degrees one way for beat 0 and the other way for any other beat.
        var swing = lit > 0 ? (beat == 0 ? 8f : -8f) : 0f;
        // Turning about bellTop keeps the bell attached to the crossbar. Rim, clapper and shine
        // are placed from the same point inside this transform so they swing along, and the pop
        // below must come before the lamp, which stays still.
        d.Rotate(swing, bellTop);
        d.Path(bellTop + new Vector2(-0.12f, 0))
            .CubicTo(bellTop + new Vector2(-0.14f, -0.2f), bellTop + new Vector2(-0.26f, -0.34f), bellTop + new Vector2(-0.3f, -0.44f))
            .LineTo(bellTop + new Vector2(0.3f, -0.44f))
            .CubicTo(bellTop + new Vector2(0.26f, -0.34f), bellTop + new Vector2(0.14f, -0.2f), bellTop + new Vector2(0.12f, 0))
            .Close().Fill(bellTop + new Vector2(-0.3f, 0), Tint(Brass, 0.35f), bellTop + new Vector2(0.3f, -0.44f), Shade(Brass, 0.25f)).Outline(Ink, Line).Join(LineJoin.Round);
        d.RoundedRect(bellTop + new Vector2(0, -0.44f), new Vector2(0.66f, 0.07f), 0.035f).Fill(Shade(Brass, 0.15f)).Outline(Ink, Line);
        d.Circle(bellTop + new Vector2(0, -0.52f), 0.06f).Fill(Shade(Brass, 0.35f)).Outline(Ink, Line);
        Shine(d, bellTop + new Vector2(-0.1f, -0.16f), new Vector2(0.04f, 0.1f), 0.5f, -20);
        d.PopTransform();

        // The lamp on top: a dome behind glass, dull red when silent, glowing when it sounds.
        var lamp = new Vector2(x, 1.72f);
        // The halo goes down before the lamp so that it glows from behind. Lit is only tested
        // against zero, so 0.5 would look the same as 1.
        if (lit > 0)
        {
            d.Circle(lamp, 0.5f).Fill(Glow with { A = 0.28f }).NoOutline();
            d.Circle(lamp, 0.36f).Fill(Glow with { A = 0.35f }).NoOutline();
            for (var i = 0; i < 6; i++)
            {
                // Six rays fan out 34 degrees apart around straight up, from 5 to 175 degrees at
                // beat 0. Beat 1 adds half a step, 17, so its rays fall where the gaps were,
                // starting at 22.
                var a = 90 + (i - 2.5f) * 34 + beat * 17;
                d.Line(lamp + Polar(a, 0.42f), lamp + Polar(a, 0.58f)).Stroke(Glow, 0.05f).Cap(LineCap.Round);
            }
        }
        // The collar spans heights 1.465 to 1.575, overlapping the crossbar below and the dome's
        // lower edge above, which joins the lamp to the post.
        d.RoundedRect(lamp + new Vector2(0, -0.2f), new Vector2(0.52f, 0.11f), 0.05f).Fill(Hex("#6c6f7d")).Outline(Ink, Line);
        var glass = lit > 0 ? LampOn : LampOff;
        d.Path(lamp + new Vector2(-0.22f, -0.16f))
            .CubicTo(lamp + new Vector2(-0.24f, 0.22f), lamp + new Vector2(0.24f, 0.22f), lamp + new Vector2(0.22f, -0.16f))
            .Close().Fill(lamp + new Vector2(0, 0.14f), lit > 0 ? Tint(glass, 0.45f) : Tint(glass, 0.1f), lamp + new Vector2(0, -0.16f), Shade(glass, 0.15f)).Outline(Ink, Line);
        d.Line(lamp + new Vector2(-0.2f, -0.05f), lamp + new Vector2(0.2f, -0.05f)).Stroke(Shade(glass, 0.3f) with { A = 0.6f }, Line).Cap(LineCap.Round);
        Shine(d, lamp + new Vector2(-0.09f, 0.02f), new Vector2(0.04f, 0.07f), lit > 0 ? 0.8f : 0.4f, -15);
        // The dome's curve peaks 0.125 above the lamp point, short of its control points at 0.22,
        // so a knob centred at 0.14 sits right on its crown.
        d.Circle(lamp + new Vector2(0, 0.14f), 0.045f).Fill(Hex("#6c6f7d")).Outline(Ink, Line * 0.7f);
    }

    /// <summary>
    /// One ring of the wave: soft inside, brightest at its edge, drawn white to be tinted by the effect; a
    /// faint dark rim outside keeps it readable on a warm sky as well as a blue one.
    /// </summary>
    private static void DrawWave(VectorDrawing d)
    {
        // Half the canvas is 1 unit, so the radii below, at most 0.975, keep the ring just inside
        // it.
        var c = WaveSize / 2;
        d.Circle(c, 0.94f).Fill(Color.White with { A = 0.08f }).NoOutline();
        d.Circle(c, 0.88f).NoFill().Outline(Color.White with { A = 0.35f }, 0.12f);
        d.Circle(c, 0.975f).NoFill().Outline(Ink with { A = 0.4f }, 0.03f);
        // Painted last, so the bright edge stays crisp over the soft band inside it and the dark
        // rim outside.
        d.Circle(c, 0.94f).NoFill().Outline(Color.White, 0.06f);
    }
}

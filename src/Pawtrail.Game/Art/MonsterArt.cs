using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The monsters. The Sharpnie: a plum-coloured ball of spines with narrowed, sideways-glancing eyes and a
/// crooked grin, on two stubby feet, facing right (the way it runs off). About 1 unit tall, its sprites'
/// pivot at the bottom centre, on the ground.
/// </summary>
public static class MonsterArt
{
    /// <summary>From the feet to the tips of the top spines, in units.</summary>
    public const float SharpnieHeight = 1.0f;

    public const string SharpnieIdle0 = "monsters/sharpnie-idle-0";
    public const string SharpnieIdle1 = "monsters/sharpnie-idle-1";
    public const string SharpnieSuprise0 = "monsters/sharpnie-suprise-0";
    public const string SharpnieSuprise1 = "monsters/sharpnie-suprise-1";
    public const string SharpnieRun0 = "monsters/sharpnie-run-0";
    public const string SharpnieRun1 = "monsters/sharpnie-run-1";
    public const string SharpnieRun2 = "monsters/sharpnie-run-2";
    public const string SharpnieRun3 = "monsters/sharpnie-run-3";

    public static readonly IReadOnlyList<string> SharpnieIdleFrames = [SharpnieIdle0, SharpnieIdle1];
    public static readonly IReadOnlyList<string> SharpnieSupriseFrames = [SharpnieSuprise0, SharpnieSuprise1];
    public static readonly IReadOnlyList<string> SharpnieRunFrames = [SharpnieRun0, SharpnieRun1, SharpnieRun2, SharpnieRun3];

    public static readonly IReadOnlyList<string> Names = [.. SharpnieIdleFrames, .. SharpnieSupriseFrames, .. SharpnieRunFrames];

    /// <summary>One canvas for every frame, wide enough for a bristled leap and a forward lean.</summary>
    public static readonly Vector2 SharpnieSize = new(1.4f, 1.25f);

    private const float FootY = 0.03f;

    public static readonly Vector2 SharpniePivot = new(0.5f, FootY / 1.25f);

    private const float Line = 0.03f;

    private static readonly Color Spine = Hex("#6b3f7a");
    private static readonly Color SpineTip = Hex("#c9a4d6");
    private static readonly Color Body = Hex("#9b6bb0");
    private static readonly Color Belly = Hex("#e9d3ee");
    private static readonly Color Foot = Hex("#4f2d5c");
    private static readonly Color EyeWhite = Hex("#fffbe8");
    private static readonly Color Pupil = Hex("#2a1a22");
    private static readonly Color Lid = Hex("#7d4f91");
    private static readonly Color Mouth = Hex("#5a2234");

    internal enum Look { Sly, Startled, Running }

    internal sealed record SharpniePose
    {
        public Look Look { get; init; }
        /// <summary>How far the spines stand out, 1 at rest.</summary>
        public float Bristle { get; init; } = 1;
        /// <summary>Units the body rises over its feet.</summary>
        public float Lift { get; init; }
        /// <summary>Degrees the body leans forwards (clockwise, towards +x).</summary>
        public float Lean { get; init; }
        /// <summary>Squash (below 1) or stretch (above 1) of the body's height.</summary>
        public float Squash { get; init; } = 1;
        /// <summary>The pupils' sideways glance, −1 (back) to 1 (forwards).</summary>
        public float Glance { get; init; }
        /// <summary>The feet's offsets along x, near and far.</summary>
        public float NearFoot { get; init; }
        public float FarFoot { get; init; }
        /// <summary>Units each foot is raised off the ground.</summary>
        public float NearFootUp { get; init; }
        public float FarFootUp { get; init; }
    }

    public static void Paint(SpriteLibrary library)
    {
        foreach (var (name, pose) in SharpniePoses())
            library.Paint(name, SharpnieSize, d => DrawSharpnie(d, pose), SharpniePivot);
    }

    internal static IEnumerable<(string Name, SharpniePose Pose)> SharpniePoses()
    {
        yield return (SharpnieIdle0, new SharpniePose { Glance = 0.8f });
        yield return (SharpnieIdle1, new SharpniePose { Glance = -0.6f, Squash = 0.96f });
        yield return (SharpnieSuprise0, new SharpniePose { Look = Look.Startled, Bristle = 1.35f, Lift = 0.04f, Squash = 1.05f, NearFoot = 0.05f, FarFoot = -0.05f, NearFootUp = 0.03f, FarFootUp = 0.03f });
        yield return (SharpnieSuprise1, new SharpniePose { Look = Look.Startled, Bristle = 1.5f, Lift = 0.06f, Squash = 1.08f, NearFoot = 0.08f, FarFoot = -0.08f, NearFootUp = 0.05f, FarFootUp = 0.05f });
        yield return (SharpnieRun0, new SharpniePose { Look = Look.Running, Lean = 18, Glance = 1, NearFoot = 0.12f, FarFoot = -0.1f, FarFootUp = 0.05f });
        yield return (SharpnieRun1, new SharpniePose { Look = Look.Running, Lean = 20, Glance = 1, Lift = 0.03f, Squash = 0.97f, NearFoot = 0.02f, FarFoot = 0.02f, NearFootUp = 0.03f, FarFootUp = 0.03f });
        yield return (SharpnieRun2, new SharpniePose { Look = Look.Running, Lean = 18, Glance = 1, NearFoot = -0.1f, FarFoot = 0.12f, NearFootUp = 0.05f });
        yield return (SharpnieRun3, new SharpniePose { Look = Look.Running, Lean = 20, Glance = 1, Lift = 0.03f, Squash = 0.97f, NearFoot = 0.02f, FarFoot = 0.02f, NearFootUp = 0.03f, FarFootUp = 0.03f });
    }

    internal static void DrawSharpnie(VectorDrawing d, SharpniePose pose)
    {
        var groundCentre = new Vector2(SharpnieSize.X / 2, FootY);
        d.Translate(groundCentre);

        // Feet first, so that the body sits on them.
        Feet(d, pose.FarFoot, pose.FarFootUp, Shade(Foot, 0.25f), -0.14f);
        Feet(d, pose.NearFoot, pose.NearFootUp, Foot, 0.12f);

        var centre = new Vector2(0, 0.4f + pose.Lift);
        d.Rotate(-pose.Lean, new Vector2(0, 0.08f));
        d.Scale(new Vector2(1, pose.Squash), new Vector2(0, 0.08f));

        // The spines: two rings of points, the back ring darker and offset, both standing up more when bristled.
        var spinesOut = 0.4f + 0.12f * pose.Bristle;
        Spines(d, centre + new Vector2(-0.03f, 0.02f), spinesOut, 0.28f, 8, 200, -20).Fill(Shade(Spine, 0.25f)).Outline(Ink, Line).Join(LineJoin.Round);
        Spines(d, centre, spinesOut - 0.04f, 0.28f, 7, 190, -10)
            .Fill(centre + new Vector2(0, spinesOut), SpineTip, centre, Spine).Outline(Ink, Line).Join(LineJoin.Round);

        // The round body, a paler belly facing forwards.
        d.Ellipse(centre, new Vector2(0.32f, 0.3f)).Fill(centre + new Vector2(-0.2f, 0.3f), Tint(Body, 0.2f), centre + new Vector2(0.2f, -0.3f), Shade(Body)).Outline(Ink, Line);
        d.Ellipse(centre + new Vector2(0.1f, -0.08f), new Vector2(0.17f, 0.17f)).Fill(Belly).NoOutline();
        Shine(d, centre + new Vector2(-0.14f, 0.17f), new Vector2(0.07f, 0.04f), 0.5f, 25);

        Face(d, centre, pose);

        d.PopTransform();
        d.PopTransform();
        d.PopTransform();
    }

    /// <summary>
    /// A fan of <paramref name="count"/> spines round the back and top, from <paramref name="from"/> to
    /// <paramref name="to"/> degrees (0 is forwards, 90 up), so none of them digs into the ground.
    /// </summary>
    private static VectorShape Spines(VectorDrawing d, Vector2 centre, float outer, float inner, int count, float from, float to)
    {
        var points = new Vector2[count * 2 + 2];
        var step = (to - from) / (count * 2);
        for (var i = 0; i <= count * 2; i++)
            points[i] = centre + Polar(from + i * step, i % 2 == 1 ? outer : inner);
        points[^1] = centre;
        return d.Polygon(points);
    }

    private static void Feet(VectorDrawing d, float dx, float up, Color colour, float at)
        => d.Ellipse(new Vector2(at + dx, 0.05f + up), new Vector2(0.1f, 0.055f)).Fill(colour).Outline(Ink, Line);

    private static void Face(VectorDrawing d, Vector2 centre, SharpniePose pose)
    {
        var eyeY = centre.Y + 0.07f;
        foreach (var x in new[] { 0.04f, 0.2f })
        {
            var eye = new Vector2(x, eyeY);
            var radii = pose.Look == Look.Startled ? new Vector2(0.065f, 0.08f) : new Vector2(0.06f, 0.055f);
            d.Ellipse(eye, radii).Fill(EyeWhite).Outline(Ink, Line * 0.8f);
            var pupilR = pose.Look == Look.Startled ? 0.022f : 0.028f;
            d.Circle(eye + new Vector2(pose.Glance * (radii.X - pupilR - 0.008f), -0.005f), pupilR).Fill(Pupil).NoOutline();
            if (pose.Look != Look.Startled)
            {
                // Heavy lids slanting down to the inside: the sly look.
                var slant = x < 0.1f ? 0.02f : -0.02f;
                d.Polygon(eye + new Vector2(-radii.X - 0.01f, radii.Y + 0.01f), eye + new Vector2(radii.X + 0.01f, radii.Y + 0.01f),
                        eye + new Vector2(radii.X + 0.01f, 0.01f - slant), eye + new Vector2(-radii.X - 0.01f, 0.01f + slant))
                    .Fill(Lid).Outline(Ink, Line * 0.7f).Join(LineJoin.Round);
            }
        }

        var mouth = new Vector2(0.13f, centre.Y - 0.07f);
        switch (pose.Look)
        {
            case Look.Startled:
                d.Ellipse(mouth, new Vector2(0.035f, 0.045f)).Fill(Mouth).Outline(Ink, Line * 0.8f);
                break;
            default:
                // A crooked grin, higher on the forward side, with one little fang.
                d.Path(mouth + new Vector2(-0.08f, 0.01f))
                    .QuadTo(mouth + new Vector2(0.0f, -0.05f), mouth + new Vector2(0.09f, 0.035f))
                    .Stroke(Ink, Line).Cap(LineCap.Round);
                d.Polygon(mouth + new Vector2(0.035f, 0.0f), mouth + new Vector2(0.06f, 0.008f), mouth + new Vector2(0.045f, -0.03f))
                    .Fill(EyeWhite).Outline(Ink, Line * 0.5f);
                break;
        }
    }
}

using System.Numerics;
using Pawtrail.Engine.Rendering;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The Reapie: a hunched little hooded thing in a dusk-blue cloak with a ragged hem, two lamp-yellow eyes
/// glowing out of the dark of its hood, and a small crooked sickle in its fist. It faces left unflipped.
/// About 1.2 units tall; the pivot sits at its feet. Its frames are near white where they should
/// blush, so the red tint of a hit reads on the cloak as well as on the blade.
/// </summary>
public static class ReapieArt
{
    public const string Walk0 = "monsters/reapie-walk-0";
    public const string Walk1 = "monsters/reapie-walk-1";
    public const string Walk2 = "monsters/reapie-walk-2";
    public const string Walk3 = "monsters/reapie-walk-3";
    public const string Apear0 = "monsters/reapie-apear-0";
    public const string Apear1 = "monsters/reapie-apear-1";
    public const string Hunt0 = "monsters/reapie-hunt-0";
    public const string Hunt1 = "monsters/reapie-hunt-1";
    public const string Run0 = "monsters/reapie-run-0";
    public const string Run1 = "monsters/reapie-run-1";

    public static readonly IReadOnlyList<string> WalkFrames = [Walk0, Walk1, Walk2, Walk3];
    public static readonly IReadOnlyList<string> ApearFrames = [Apear0, Apear1];
    public static readonly IReadOnlyList<string> HuntFrames = [Hunt0, Hunt1];
    public static readonly IReadOnlyList<string> RunFrames = [Run0, Run1];

    public static readonly IReadOnlyList<string> Names = [.. WalkFrames, .. ApearFrames, .. HuntFrames, .. RunFrames];

    /// <summary>One canvas for every frame, wide enough for the swung sickle and the running lean.</summary>
    public static readonly Vector2 Size = new(2f, 1.5f);

    private const float FootY = 0.03f;

    public static readonly Vector2 Pivot = new(0.5f, FootY / 1.5f);

    private const float Line = 0.03f;

    private static readonly Color Cloak = Hex("#6f7fa8");
    private static readonly Color CloakDark = Hex("#4c587e");
    private static readonly Color HoodDark = Hex("#241f36");
    private static readonly Color Glow = Hex("#ffe98a");
    private static readonly Color Pupil = Hex("#3a2418");
    private static readonly Color Foot = Hex("#3b3552");
    private static readonly Color Handle = Hex("#a9825a");
    private static readonly Color Blade = Hex("#e6e9ef");

    internal enum Eyes { Glum, Wide, Cross, Scared }

    internal sealed record Pose
    {
        public Eyes Eyes { get; init; }
        /// <summary>Degrees the body leans forwards.</summary>
        public float Lean { get; init; }
        /// <summary>Units the body bobs up.</summary>
        public float Bob { get; init; }
        /// <summary>Feet's offsets along x, near and far, and how far each is lifted.</summary>
        public float NearFoot { get; init; }
        public float FarFoot { get; init; }
        public float NearUp { get; init; }
        public float FarUp { get; init; }
        /// <summary>Degrees the sickle arm is raised from hanging down forwards (0) to overhead (about 150).</summary>
        public float Arm { get; init; } = 40;
        /// <summary>The cloak's hem swings back by this much, units.</summary>
        public float Sway { get; init; }
    }

    public static void Paint(SpriteLibrary library)
    {
        foreach (var (name, pose) in Poses())
            library.Paint(name, Size, d => Draw(d, pose), Pivot);
    }

    internal static IEnumerable<(string Name, Pose Pose)> Poses()
    {
        yield return (Walk0, new Pose { NearFoot = 0.1f, FarFoot = -0.08f, FarUp = 0.04f, Sway = 0.03f });
        yield return (Walk1, new Pose { Bob = 0.025f, NearUp = 0.02f, FarUp = 0.02f, Sway = 0.01f, Arm = 45 });
        yield return (Walk2, new Pose { NearFoot = -0.08f, FarFoot = 0.1f, NearUp = 0.04f, Sway = -0.02f });
        yield return (Walk3, new Pose { Bob = 0.025f, NearUp = 0.02f, FarUp = 0.02f, Sway = 0.01f, Arm = 35 });
        yield return (Apear0, new Pose { Eyes = Eyes.Wide, Bob = 0.05f, Arm = 90, Lean = -6 });
        yield return (Apear1, new Pose { Eyes = Eyes.Cross, Bob = 0.02f, Arm = 120, Lean = 4, NearFoot = 0.06f, FarFoot = -0.06f });
        yield return (Hunt0, new Pose { Eyes = Eyes.Cross, Arm = 125, Lean = -4, NearFoot = 0.06f, FarFoot = -0.08f });
        yield return (Hunt1, new Pose { Eyes = Eyes.Cross, Arm = 35, Lean = 10, Bob = -0.01f, NearFoot = 0.14f, FarFoot = -0.1f, Sway = 0.05f });
        yield return (Run0, new Pose { Eyes = Eyes.Scared, Lean = 12, Arm = 80, NearFoot = 0.16f, FarFoot = -0.14f, FarUp = 0.07f, Sway = 0.08f });
        yield return (Run1, new Pose { Eyes = Eyes.Scared, Lean = 14, Arm = 90, Bob = 0.04f, NearFoot = -0.1f, FarFoot = 0.14f, NearUp = 0.07f, Sway = 0.1f });
    }

    internal static void Draw(VectorDrawing d, Pose pose)
    {
        // Drawn facing +x, then mirrored so the unflipped sprite looks left.
        d.Translate(new Vector2(Size.X / 2, FootY));
        d.MirrorX(0);

        FootAt(d, -0.12f + pose.FarFoot, pose.FarUp, Shade(Foot, 0.3f));
        FootAt(d, 0.1f + pose.NearFoot, pose.NearUp, Foot);

        d.Rotate(-pose.Lean, new Vector2(0, 0.1f));
        var lift = pose.Bob;

        // The far arm, half hidden behind the cloak.
        Limb(d, 0.08f, CloakDark, Line, new Vector2(-0.2f, 0.6f + lift), new Vector2(-0.3f, 0.42f + lift));

        // The cloak: a bell that narrows into the hood, its hem in three ragged scallops.
        var s = pose.Sway;
        var top = new Vector2(0.02f, 1.18f + lift);
        var hem = 0.12f + lift;
        d.Path(top)
            .CubicTo(new Vector2(0.34f, 1.2f + lift), new Vector2(0.36f, 0.7f + lift), new Vector2(0.34f - s, hem))
            .QuadTo(new Vector2(0.23f - s, 0.26f + lift), new Vector2(0.12f - s, hem - 0.02f))
            .QuadTo(new Vector2(0.0f - s, 0.26f + lift), new Vector2(-0.12f - s, hem - 0.01f))
            .QuadTo(new Vector2(-0.24f - s, 0.26f + lift), new Vector2(-0.36f - s, hem + 0.02f))
            .CubicTo(new Vector2(-0.38f, 0.7f + lift), new Vector2(-0.3f, 1.18f + lift), top)
            .Close()
            .Fill(new Vector2(-0.3f, 1.1f + lift), Tint(Cloak, 0.25f), new Vector2(0.3f, 0.1f + lift), Shade(Cloak, 0.15f))
            .Outline(Ink, Line).Join(LineJoin.Round);
        // The hood's tip flops back like a nightcap.
        d.Path(new Vector2(-0.14f, 1.08f + lift))
            .QuadTo(new Vector2(-0.3f, 1.3f + lift), new Vector2(-0.38f, 1.2f + lift))
            .QuadTo(new Vector2(-0.26f, 1.15f + lift), new Vector2(-0.08f, 1.15f + lift))
            .Close().Fill(Tint(Cloak, 0.1f)).Outline(Ink, Line).Join(LineJoin.Round);
        Shine(d, new Vector2(-0.16f, 0.92f + lift), new Vector2(0.05f, 0.12f), 0.35f, -10);

        // The dark opening of the hood, turned forwards.
        var face = new Vector2(0.12f, 0.9f + lift);
        d.Ellipse(face, new Vector2(0.21f, 0.18f), -8).Fill(HoodDark).Outline(Ink, Line * 0.8f);
        Face(d, face, pose.Eyes);

        Sickle(d, new Vector2(0.22f, 0.62f + lift), pose.Arm);

        d.PopTransform();
        d.PopTransform();
        d.PopTransform();
    }

    private static void FootAt(VectorDrawing d, float x, float up, Color colour)
        => d.Ellipse(new Vector2(x, 0.05f + up), new Vector2(0.1f, 0.055f)).Fill(colour).Outline(Ink, Line);

    private static void Face(VectorDrawing d, Vector2 face, Eyes eyes)
    {
        foreach (var dx in new[] { -0.07f, 0.08f })
        {
            var eye = face + new Vector2(dx, 0.01f);
            var radii = eyes switch
            {
                Eyes.Wide or Eyes.Scared => new Vector2(0.06f, 0.075f),
                _ => new Vector2(0.058f, 0.055f),
            };
            d.Ellipse(eye, radii).Fill(Glow).Outline(Ink, Line * 0.6f);
            var look = eyes == Eyes.Scared ? -0.02f : 0.015f;
            d.Circle(eye + new Vector2(look, -0.005f), eyes == Eyes.Wide ? 0.017f : 0.022f).Fill(Pupil).NoOutline();
            if (eyes == Eyes.Cross)
            {
                // A brow slanting down to the middle: the cross look as it closes in.
                var inner = dx < 0 ? 1 : -1;
                d.Polygon(eye + new Vector2(-radii.X - 0.01f, radii.Y + 0.015f - inner * 0.02f), eye + new Vector2(radii.X + 0.01f, radii.Y + 0.015f + inner * 0.02f),
                        eye + new Vector2(radii.X + 0.01f, radii.Y * 0.45f + inner * 0.02f), eye + new Vector2(-radii.X - 0.01f, radii.Y * 0.45f - inner * 0.02f))
                    .Fill(HoodDark).NoOutline();
            }
        }
        if (eyes == Eyes.Scared)
            d.Ellipse(face + new Vector2(0.01f, -0.1f), new Vector2(0.03f, 0.025f)).Fill(Shade(Cloak, 0.5f)).NoOutline();
    }

    /// <summary>The near arm and its sickle, swung round the shoulder by <paramref name="arm"/> degrees.</summary>
    private static void Sickle(VectorDrawing d, Vector2 shoulder, float arm)
    {
        var dir = Down(arm + 20);
        var hand = shoulder + dir * 0.2f;
        Limb(d, 0.085f, Cloak, Line, shoulder, hand);

        // The handle goes on through the fist; the blade curls forwards off its top.
        var along = Vector2.Normalize(dir);
        var side = new Vector2(along.Y, -along.X);
        var butt = hand - along * 0.08f;
        var head = hand + along * 0.34f;
        Limb(d, 0.045f, Handle, Line, butt, head);
        var tip = head + side * 0.24f - along * 0.12f;
        d.Path(head + along * 0.02f)
            .QuadTo(head + side * 0.2f + along * 0.12f, tip)
            .QuadTo(head + side * 0.14f + along * 0.02f, head - along * 0.05f)
            .Close().Fill(Blade).Outline(Ink, Line * 0.9f).Join(LineJoin.Round);
        d.Circle(hand, 0.055f).Fill(Tint(Cloak, 0.2f)).Outline(Ink, Line);
    }
}

using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Core;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The dog: a fluffy golden pup with floppy ears, a plume of a tail and a red collar with a tag, seen from
/// the side and facing right. About 0.8 units tall, its sprites' pivot under its middle, on the ground.
/// </summary>
public static class DogArt
{
    /// <summary>The side the unflipped sprites face: the dog's first facing.</summary>
    public const EDirection UnflippedFacing = EDirection.RIGHT;

    /// <summary>From the paws to the top of the head, standing, in units.</summary>
    public const float Height = 0.8f;

    public const string Idle0 = "dog/idle-0";
    public const string Idle1 = "dog/idle-1";
    public const string Idle2 = "dog/idle-2";
    public const string Walk0 = "dog/walk-0";
    public const string Walk1 = "dog/walk-1";
    public const string Walk2 = "dog/walk-2";
    public const string Walk3 = "dog/walk-3";
    public const string Run0 = "dog/run-0";
    public const string Run1 = "dog/run-1";
    public const string Run2 = "dog/run-2";
    public const string Run3 = "dog/run-3";
    public const string Sit0 = "dog/sit-0";
    public const string Sit1 = "dog/sit-1";
    public const string Bark0 = "dog/bark-0";
    public const string Bark1 = "dog/bark-1";
    public const string CarryIdle0 = "dog/carry-idle-0";
    public const string CarryIdle1 = "dog/carry-idle-1";
    public const string CarryIdle2 = "dog/carry-idle-2";
    public const string CarryWalk0 = "dog/carry-walk-0";
    public const string CarryWalk1 = "dog/carry-walk-1";
    public const string CarryWalk2 = "dog/carry-walk-2";
    public const string CarryWalk3 = "dog/carry-walk-3";
    public const string CarryRun0 = "dog/carry-run-0";
    public const string CarryRun1 = "dog/carry-run-1";
    public const string CarryRun2 = "dog/carry-run-2";
    public const string CarryRun3 = "dog/carry-run-3";

    public static readonly IReadOnlyList<string> IdleFrames = [Idle0, Idle1, Idle2];
    public static readonly IReadOnlyList<string> WalkFrames = [Walk0, Walk1, Walk2, Walk3];
    public static readonly IReadOnlyList<string> RunFrames = [Run0, Run1, Run2, Run3];
    public static readonly IReadOnlyList<string> SitFrames = [Sit0, Sit1];
    public static readonly IReadOnlyList<string> BarkFrames = [Bark0, Bark1];
    public static readonly IReadOnlyList<string> CarryIdleFrames = [CarryIdle0, CarryIdle1, CarryIdle2];
    public static readonly IReadOnlyList<string> CarryWalkFrames = [CarryWalk0, CarryWalk1, CarryWalk2, CarryWalk3];
    public static readonly IReadOnlyList<string> CarryRunFrames = [CarryRun0, CarryRun1, CarryRun2, CarryRun3];

    public static readonly IReadOnlyList<string> Names =
        [.. IdleFrames, .. WalkFrames, .. RunFrames, .. SitFrames, .. BarkFrames, .. CarryIdleFrames, .. CarryWalkFrames, .. CarryRunFrames];

    /// <summary>Every frame shares one canvas, with room in front of the nose for the bark's burst.</summary>
    public static readonly Vector2 SpriteSize = new(1.7f, 1.0f);

    private const float OriginX = 0.72f;
    private const float FootY = 0.035f;

    /// <summary>The point on the ground under the dog's middle, as a fraction of the canvas.</summary>
    public static readonly Vector2 Pivot = new(OriginX / SpriteSize.X, FootY / SpriteSize.Y);

    private const float Line = 0.028f;

    // A touch smaller than life, so the dog's head still reads around it.
    private const float HeldBall = 0.09f;

    private static readonly Color Fur = Hex("#f4d08f");
    private static readonly Color FurShade = Hex("#e3b36f");
    private static readonly Color Cream = Hex("#fff3da");
    private static readonly Color Ear = Hex("#c98b55");
    private static readonly Color Nose = Hex("#3d2b25");
    private static readonly Color Collar = Hex("#e2574f");
    private static readonly Color Tag = Hex("#f7cb45");
    private static readonly Color MouthInside = Hex("#9a3f3d");
    private static readonly Color Tongue = Hex("#f28b8b");
    private static readonly Color Burst = Hex("#ffffff");

    // Body plan, in units from the ground under the dog's middle.
    private const float LegLength = 0.2f;
    private const float LegWidth = 0.1f;
    private const float HipY = 0.27f;

    internal enum Mouth { Closed, Panting, Open, Ball }

    internal sealed record Pose
    {
        /// <summary>Leg angles in degrees from straight down, forwards positive.</summary>
        public float FrontNear { get; init; }
        public float FrontFar { get; init; }
        public float BackNear { get; init; }
        public float BackFar { get; init; }
        /// <summary>Degrees the body pitches nose-up.</summary>
        public float Pitch { get; init; }
        /// <summary>Units the body floats above its paws' lowest point (a gallop's airborne moment).</summary>
        public float Air { get; init; }
        /// <summary>The body's length over its resting length.</summary>
        public float Stretch { get; init; } = 1;
        public float HeadTilt { get; init; }
        /// <summary>Degrees the ear swings back from hanging.</summary>
        public float EarSwing { get; init; }
        /// <summary>The tail's angle in degrees from straight up, backwards positive.</summary>
        public float Tail { get; init; } = 35;
        public float Breath { get; init; }
        public Mouth Mouth { get; init; }
        /// <summary>0 for none, else the size of the bark's burst.</summary>
        public int Burst { get; init; }
        public bool Sitting { get; init; }
        public bool Blink { get; init; }
    }

    public static void Paint(SpriteLibrary library)
    {
        foreach (var (name, pose) in Poses()) library.Paint(name, SpriteSize, d => Draw(d, pose), Pivot);
    }

    internal static IEnumerable<(string Name, Pose Pose)> Poses()
    {
        var stand = new Pose { FrontNear = 4, FrontFar = -3, BackNear = -4, BackFar = 3, Mouth = Mouth.Panting };
        Pose[] idle = [stand with { Tail = 20 }, stand with { Tail = 45, Breath = 0.008f }, stand with { Tail = 65, HeadTilt = 2 }];
        Pose[] walk =
        [
            stand with { FrontNear = 22, BackFar = 20, FrontFar = -18, BackNear = -20, Tail = 30, EarSwing = 6 },
            stand with { FrontNear = 4, BackFar = 2, FrontFar = -2, BackNear = -2, Tail = 45, Air = 0.012f, EarSwing = 10 },
            stand with { FrontNear = -18, BackFar = -20, FrontFar = 22, BackNear = 20, Tail = 30, EarSwing = 6 },
            stand with { FrontNear = -2, BackFar = -2, FrontFar = 4, BackNear = 2, Tail = 15, Air = 0.012f, EarSwing = 10 },
        ];
        var gallop = stand with { Mouth = Mouth.Panting, EarSwing = 40 };
        Pose[] run =
        [
            gallop with { FrontNear = 62, FrontFar = 50, BackNear = -60, BackFar = -48, Air = 0.07f, Stretch = 1.1f, Tail = 80, EarSwing = 55 },
            gallop with { FrontNear = 12, FrontFar = 28, BackNear = -30, BackFar = -18, Pitch = -5, Air = 0.02f, Tail = 70 },
            gallop with { FrontNear = -38, FrontFar = -26, BackNear = 38, BackFar = 28, Pitch = 0, Air = 0.0f, Stretch = 0.9f, Tail = 55, EarSwing = 25 },
            gallop with { FrontNear = 30, FrontFar = 18, BackNear = 4, BackFar = -10, Pitch = 6, Air = 0.03f, Tail = 65, EarSwing = 45 },
        ];

        for (var i = 0; i < idle.Length; i++) yield return (IdleFrames[i], idle[i]);
        for (var i = 0; i < walk.Length; i++) yield return (WalkFrames[i], walk[i]);
        for (var i = 0; i < run.Length; i++) yield return (RunFrames[i], run[i]);
        yield return (Sit0, new Pose { Sitting = true, Tail = 40, Mouth = Mouth.Panting });
        yield return (Sit1, new Pose { Sitting = true, Tail = 70, Mouth = Mouth.Panting, HeadTilt = 4 });
        yield return (Bark0, stand with { FrontNear = 14, FrontFar = 8, HeadTilt = 12, Mouth = Mouth.Open, Burst = 1, Tail = 20, EarSwing = 15 });
        yield return (Bark1, stand with { FrontNear = 16, FrontFar = 10, HeadTilt = 6, Mouth = Mouth.Open, Burst = 2, Tail = 40, EarSwing = 22, Pitch = -2 });
        for (var i = 0; i < idle.Length; i++) yield return (CarryIdleFrames[i], idle[i] with { Mouth = Mouth.Ball });
        for (var i = 0; i < walk.Length; i++) yield return (CarryWalkFrames[i], walk[i] with { Mouth = Mouth.Ball });
        for (var i = 0; i < run.Length; i++) yield return (CarryRunFrames[i], run[i] with { Mouth = Mouth.Ball });
    }

    internal static void Draw(VectorDrawing d, Pose pose)
    {
        d.Translate(new Vector2(OriginX, FootY));
        if (pose.Sitting) Sitting(d, pose);
        else Standing(d, pose);
        d.PopTransform();
    }

    // ---- standing, walking, running, barking ----

    private static void Standing(VectorDrawing d, Pose pose)
    {
        var k = pose.Stretch;
        var frontHip = new Vector2(0.2f * k, HipY);
        var backHip = new Vector2(-0.22f * k, HipY);
        // The body pitches about its middle; the legs hang from where the pitch puts their tops.
        var pivot = new Vector2(0, HipY + 0.08f);
        Vector2 Pitched(Vector2 p) => pivot + Rotate(p - pivot, pose.Pitch);
        var fh = Pitched(frontHip);
        var bh = Pitched(backHip);
        var lowest = MathF.Min(
            MathF.Min(Paw(fh, pose.FrontNear).Y, Paw(fh, pose.FrontFar).Y),
            MathF.Min(Paw(bh, pose.BackNear).Y, Paw(bh, pose.BackFar).Y));
        d.Translate(new Vector2(0, pose.Air - lowest + PawRadiusY));

        // The legs come out from under the fluffy body, the far pair a shade darker.
        DogLeg(d, bh + new Vector2(-0.06f, 0), pose.BackFar, far: true);
        DogLeg(d, fh + new Vector2(-0.06f, 0), pose.FrontFar, far: true);
        DogLeg(d, bh + new Vector2(0.02f, 0), pose.BackNear, far: false);
        DogLeg(d, fh + new Vector2(0.02f, 0), pose.FrontNear, far: false);
        d.Rotate(pose.Pitch, pivot);
        TailPlume(d, new Vector2(-0.29f * k, HipY + 0.15f), pose.Tail);
        BodyFluff(d, new Vector2(-0.01f, HipY + 0.09f), new Vector2(0.32f * k, 0.155f + pose.Breath));
        HeadAndCollar(d, new Vector2(0.3f * k, HipY + 0.29f + pose.Breath), pose);
        d.PopTransform();

        d.PopTransform();
    }

    private const float PawRadiusY = 0.035f;

    private static Vector2 Paw(Vector2 hip, float angle) => hip + Down(angle) * LegLength;

    private static void DogLeg(VectorDrawing d, Vector2 hip, float angle, bool far)
    {
        var fur = far ? FurShade : Fur;
        var paw = Paw(hip, angle);
        Limb(d, LegWidth, fur, Line, hip, paw);
        d.Ellipse(paw + Rotate(new Vector2(0.02f, 0), angle), new Vector2(0.058f, PawRadiusY), angle * 0.5f).Fill(far ? FurShade : Cream).Outline(Ink, Line);
    }

    private static void BodyFluff(VectorDrawing d, Vector2 center, Vector2 radii)
    {
        Fluff(d, center, radii, 12, 0.017f, 0, 10)
            .Fill(center + new Vector2(0, radii.Y), Fur, center - new Vector2(0, radii.Y), FurShade).Outline(Ink, Line).Join(LineJoin.Round);
        // A paler belly and a soft shine along the back.
        d.Ellipse(center + new Vector2(0.03f, -radii.Y * 0.5f), new Vector2(radii.X * 0.6f, radii.Y * 0.34f)).Fill(Cream with { A = 0.6f }).NoOutline();
        d.Path(center + new Vector2(-radii.X * 0.6f, radii.Y * 0.62f))
            .QuadTo(center + new Vector2(0, radii.Y * 0.95f), center + new Vector2(radii.X * 0.45f, radii.Y * 0.7f))
            .Stroke(Color.White with { A = 0.45f }, 0.022f);
    }

    private static void TailPlume(VectorDrawing d, Vector2 root, float angle)
    {
        // Up and back: 0 is straight up, positive leans back (towards -x).
        var dir = Rotate(new Vector2(0, 1), angle);
        var center = root + dir * 0.13f;
        var rotation = 90 + angle;
        Fluff(d, center, new Vector2(0.15f, 0.075f), 8, 0.014f, rotation, 0)
            .Fill(center + dir * 0.15f, Cream, center - dir * 0.12f, Fur).Outline(Ink, Line).Join(LineJoin.Round);
    }

    private static void HeadAndCollar(VectorDrawing d, Vector2 head, Pose pose)
    {
        // The collar peeks out between the body and the head, its tag hanging from it.
        var collar = head + new Vector2(-0.07f, -0.17f);
        d.RoundedRect(collar, new Vector2(0.07f, 0.2f), 0.03f, 28).Fill(Collar).Outline(Ink, Line);

        d.Rotate(pose.HeadTilt, head + new Vector2(-0.08f, -0.12f));
        // The far ear, a darker flap peeking out behind the head.
        Flap(d, head + new Vector2(-0.02f, 0.11f), pose.EarSwing - 12, Shade(Ear, 0.15f));
        Fluff(d, head, new Vector2(0.185f, 0.17f), 10, 0.013f, 0, 25)
            .Fill(head + new Vector2(0, 0.17f), Fur, head - new Vector2(0, 0.17f), Shade(Fur, 0.06f)).Outline(Ink, Line).Join(LineJoin.Round);

        // Muzzle, nose and mouth.
        var muzzle = head + new Vector2(0.16f, -0.055f);
        var open = pose.Mouth == Mouth.Open;
        if (open)
        {
            OpenJaw(d, muzzle);
            muzzle += new Vector2(0, 0.02f);
        }
        // The ball sits in the jaws: the lower jaw shows behind it and the upper muzzle laps over its top,
        // so it reads as held, not stuck on the snout, and most of it stays in view.
        var held = muzzle + new Vector2(0.06f, -0.1f);
        if (pose.Mouth == Mouth.Ball)
        {
            d.Path(held + new Vector2(-0.13f, 0.06f))
                .QuadTo(held + new Vector2(-0.12f, -0.06f), held + new Vector2(-0.02f, -0.07f))
                .LineTo(held + new Vector2(0.0f, 0.02f))
                .Close().Fill(Cream).Outline(Ink, Line).Join(LineJoin.Round);
            Ball(d, held, HeldBall, Line);
        }
        d.Ellipse(muzzle, new Vector2(0.1f, open ? 0.062f : 0.072f), open ? 14 : 0).Fill(Cream).Outline(Ink, Line);
        var nose = muzzle + (open ? new Vector2(0.08f, 0.05f) : new Vector2(0.085f, 0.03f));
        d.Ellipse(nose, new Vector2(0.038f, 0.028f)).Fill(Nose).Outline(Ink, 0.012f);
        Shine(d, nose + new Vector2(-0.008f, 0.01f), new Vector2(0.012f, 0.007f), 0.7f);
        switch (pose.Mouth)
        {
            case Mouth.Closed:
                Smile(d, muzzle);
                break;
            case Mouth.Panting:
                d.Path(muzzle + new Vector2(0.0f, -0.045f))
                    .QuadTo(muzzle + new Vector2(0.005f, -0.13f), muzzle + new Vector2(0.04f, -0.11f))
                    .QuadTo(muzzle + new Vector2(0.06f, -0.09f), muzzle + new Vector2(0.05f, -0.045f))
                    .Close().Fill(Tongue).Outline(Ink, 0.018f);
                Smile(d, muzzle);
                break;

        }

        // Eye, brow and blush.
        var eye = head + new Vector2(0.075f, 0.035f);
        if (pose.Blink || pose.Mouth == Mouth.Open)
            d.Arc(eye + new Vector2(0, 0.012f), 0.028f, 200, 340).Stroke(Ink, 0.02f);
        else
        {
            d.Ellipse(eye, new Vector2(0.027f, 0.036f)).Fill(Ink).NoOutline();
            d.Circle(eye + new Vector2(0.009f, 0.014f), 0.01f).Fill(Color.White).NoOutline();
        }
        d.Arc(eye + new Vector2(-0.005f, 0.02f), 0.045f, 65, 115).Stroke(Shade(Ear, 0.2f), 0.016f);
        d.Ellipse(head + new Vector2(0.06f, -0.05f), new Vector2(0.035f, 0.02f)).Fill(Hex("#f29a8e88")).NoOutline();

        if (pose.Burst > 0) BurstMarks(d, muzzle + new Vector2(0.17f, -0.03f), pose.Burst);

        // The near ear hangs over the side of the head.
        Flap(d, head + new Vector2(-0.06f, 0.12f), pose.EarSwing, Ear);
        d.PopTransform();

        d.Circle(collar + new Vector2(0.035f, -0.09f), 0.032f).Fill(Tag).Outline(Ink, 0.018f);
    }

    private static void Smile(VectorDrawing d, Vector2 muzzle)
        => d.Path(muzzle + new Vector2(-0.04f, -0.035f)).QuadTo(muzzle + new Vector2(0.0f, -0.075f), muzzle + new Vector2(0.05f, -0.04f)).Stroke(Ink, 0.018f);

    private static void OpenJaw(VectorDrawing d, Vector2 muzzle)
    {
        // The lower jaw drops open under the muzzle: dark inside, a tongue on the jaw.
        d.Path(muzzle + new Vector2(-0.05f, 0.0f))
            .LineTo(muzzle + new Vector2(0.12f, 0.02f))
            .QuadTo(muzzle + new Vector2(0.13f, -0.1f), muzzle + new Vector2(0.06f, -0.12f))
            .QuadTo(muzzle + new Vector2(-0.03f, -0.12f), muzzle + new Vector2(-0.05f, 0.0f))
            .Close().Fill(MouthInside).Outline(Ink, Line).Join(LineJoin.Round);
        d.Ellipse(muzzle + new Vector2(0.03f, -0.085f), new Vector2(0.075f, 0.035f), -16).Fill(Cream).Outline(Ink, Line);
        d.Ellipse(muzzle + new Vector2(0.045f, -0.06f), new Vector2(0.045f, 0.02f), -16).Fill(Tongue).NoOutline();
    }

    /// <summary>A floppy ear hanging from <paramref name="root"/>, swung back by <paramref name="swing"/> degrees.</summary>
    private static void Flap(VectorDrawing d, Vector2 root, float swing, Color color)
    {
        d.Rotate(-swing, root);
        d.Path(root + new Vector2(-0.04f, 0.01f))
            .QuadTo(root + new Vector2(-0.11f, -0.06f), root + new Vector2(-0.075f, -0.17f))
            .QuadTo(root + new Vector2(-0.04f, -0.22f), root + new Vector2(0.0f, -0.17f))
            .QuadTo(root + new Vector2(0.03f, -0.07f), root + new Vector2(0.04f, 0.0f))
            .QuadTo(root, root + new Vector2(-0.04f, 0.01f))
            .Close().Fill(root, color, root + new Vector2(0, -0.2f), Shade(color, 0.1f)).Outline(Ink, Line).Join(LineJoin.Round);
        d.PopTransform();
    }

    /// <summary>The dog's head barking, its centre at (0.08, 0.25) in dog units: the bark button's icon.</summary>
    internal static void BarkingHead(VectorDrawing d)
        => HeadAndCollar(d, new Vector2(0.08f, 0.25f), new Pose { Mouth = Mouth.Open, HeadTilt = 8, EarSwing = 15 });

    // ---- sitting ----

    private static void Sitting(VectorDrawing d, Pose pose)
    {
        // Haunches on the ground, front legs straight, body tipped up.
        var haunch = new Vector2(-0.14f, 0.14f);
        TailPlume(d, new Vector2(-0.25f, 0.1f), pose.Tail);
        DogLeg(d, new Vector2(0.1f, 0.27f), -2, far: true);
        Fluff(d, new Vector2(-0.03f, 0.27f), new Vector2(0.22f, 0.2f), 10, 0.012f, 60, 0)
            .Fill(new Vector2(0, 0.47f), Fur, new Vector2(0, 0.07f), FurShade).Outline(Ink, Line).Join(LineJoin.Round);
        d.Ellipse(new Vector2(0.06f, 0.25f), new Vector2(0.09f, 0.15f), 20).Fill(Cream with { A = 0.85f }).NoOutline();
        // The near hind leg, folded: a round thigh and a paw poking forwards.
        d.Ellipse(new Vector2(0.03f, 0.025f), new Vector2(0.075f, PawRadiusY)).Fill(Cream).Outline(Ink, Line);
        Fluff(d, haunch, new Vector2(0.13f, 0.12f), 8, 0.008f, 0, 0)
            .Fill(haunch + new Vector2(0, 0.12f), Fur, haunch - new Vector2(0, 0.12f), FurShade).Outline(Ink, Line).Join(LineJoin.Round);
        DogLeg(d, new Vector2(0.16f, 0.27f), 0, far: false);
        HeadAndCollar(d, new Vector2(0.17f, 0.6f), pose);
    }

    private static void BurstMarks(VectorDrawing d, Vector2 from, int size)
    {
        var r0 = size == 1 ? 0.06f : 0.1f;
        var len = size == 1 ? 0.07f : 0.1f;
        foreach (var a in new[] { 35f, 5f, -25f })
        {
            var dir = Polar(a, 1);
            d.Line(from + dir * r0, from + dir * (r0 + len)).Stroke(Ink, 0.045f).Cap(LineCap.Round);
            d.Line(from + dir * r0, from + dir * (r0 + len)).Stroke(Burst, 0.022f).Cap(LineCap.Round);
        }
    }
}

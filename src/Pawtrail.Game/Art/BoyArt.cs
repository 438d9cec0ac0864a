/*
 * Draws the thirteen frames of the boy as vector art and registers them in a SpriteLibrary under
 * the name constants. Paint walks Poses, which pairs each frame name with a Pose made of joint
 * angles and a few switches, and hands the library a callback that runs Draw for that pose. Draw
 * turns the angles into joint positions with ArtKit's Down, and paints from the far side to the
 * near side, since later shapes cover earlier ones. Angles are in degrees and y grows upwards.
 * Helpers that push a transform on the drawing pop it again before returning, so a new Translate,
 * Rotate or PushTransform needs its own PopTransform.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Core;
using static Pawtrail.Game.Art.ArtKit;

namespace Pawtrail.Game.Art;

/// <summary>
/// The boy: a big-headed kid in an orange t-shirt with a paw on it, blue shorts and white sneakers, seen
/// from the side and facing right. About 1.6 units tall, his sprites' pivot at his feet.
/// </summary>
public static class BoyArt
{
    /// <summary>The side the unflipped sprites face: the boy's first facing.</summary>
    public const EDirection UnflippedFacing = EDirection.RIGHT;

    /// <summary>From the soles to the top of the hair tuft, in units.</summary>
    public const float Height = 1.6f;

    public const string Idle0 = "boy/idle-0";
    public const string Idle1 = "boy/idle-1";
    public const string Idle2 = "boy/idle-2";
    public const string Walk0 = "boy/walk-0";
    public const string Walk1 = "boy/walk-1";
    public const string Walk2 = "boy/walk-2";
    public const string Walk3 = "boy/walk-3";
    public const string Walk4 = "boy/walk-4";
    public const string Walk5 = "boy/walk-5";
    public const string Aim0 = "boy/aim-0";
    public const string Aim1 = "boy/aim-1";
    public const string Throw0 = "boy/throw-0";
    public const string Throw1 = "boy/throw-1";

    public static readonly IReadOnlyList<string> IdleFrames = [Idle0, Idle1, Idle2];
    public static readonly IReadOnlyList<string> WalkFrames = [Walk0, Walk1, Walk2, Walk3, Walk4, Walk5];
    public static readonly IReadOnlyList<string> AimFrames = [Aim0, Aim1];
    public static readonly IReadOnlyList<string> ThrowFrames = [Throw0, Throw1];
    /// <summary>
    /// Static fields are initialised in the order they are written, so this list has to stay below
    /// the four it spreads; above them it would read nulls and the type would fail to initialise.
    /// Pivot depends on SpriteSize standing before it in the same way.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [.. IdleFrames, .. WalkFrames, .. AimFrames, .. ThrowFrames];

    /// <summary>Every frame shares one canvas, so that flipping about the pivot keeps the boy in place.</summary>
    public static readonly Vector2 SpriteSize = new(1.7f, 1.72f);

    // The feet stand a little above the canvas's bottom edge, so that the soles' outline is not cut off.
    private const float OriginX = 0.85f;
    /// <summary>
    /// Outlines are centred on the edge, so half of Line (0.016) falls below the soles and 0.024 of
    /// this margin stays clear.
    /// </summary>
    private const float FootY = 0.04f;

    /// <summary>The point under the boy's feet, as a fraction of the canvas.</summary>
    public static readonly Vector2 Pivot = new(OriginX / SpriteSize.X, FootY / SpriteSize.Y);

    /// <summary>
    /// Outline width in units. Limb adds it to the limb's width for the ink stroke and takes it off
    /// for the colour stroke, so an arm of 0.095 is drawn as 0.127 of ink under 0.063 of skin.
    /// </summary>
    private const float Line = 0.032f;

    /// <summary>
    /// Hex throws on text it cannot parse, and here that happens during static initialisation, so
    /// one mistyped colour makes every static field of this class unusable.
    /// </summary>
    private static readonly Color Skin = Hex("#f8d6b6");
    private static readonly Color Cheek = Hex("#f29a8e99");
    private static readonly Color Hair = Hex("#8d5634");
    private static readonly Color HairLight = Hex("#b0734a");
    private static readonly Color Shirt = Hex("#f08a55");
    private static readonly Color ShirtHem = Hex("#f6b26b");
    private static readonly Color Emblem = Hex("#fff1c9");
    private static readonly Color Shorts = Hex("#5d86b4");
    private static readonly Color Sock = Hex("#fbf8f1");
    private static readonly Color Shoe = Hex("#fdfbf6");
    private static readonly Color ShoeStripe = Hex("#e8574e");
    private static readonly Color Sole = Hex("#7fa7d6");
    private static readonly Color MouthInside = Hex("#a5423f");
    private static readonly Color Tongue = Hex("#f08c8c");
    private static readonly Color Swoosh = Hex("#ffffffbb");

    // Body plan, in units from the point between the feet.
    private static readonly Vector2 HipCenter = new(-0.01f, 0.50f);
    /// <summary>
    /// The two hips sit 0.11 apart in x at the same height, which keeps both legs visible in a side
    /// view when their angles are equal. The shoulders are offset likewise, by 0.14.
    /// </summary>
    private static readonly Vector2 NearHip = new(0.045f, 0.50f);
    private static readonly Vector2 FarHip = new(-0.065f, 0.50f);
    private static readonly Vector2 NearShoulder = new(0.05f, 0.87f);
    private static readonly Vector2 FarShoulder = new(-0.09f, 0.87f);
    private static readonly Vector2 HeadCenter = new(0.04f, 1.16f);
    private const float Thigh = 0.2f;
    private const float Shin = 0.2f;
    private const float UpperArm = 0.18f;
    private const float Forearm = 0.17f;
    private const float LegWidth = 0.105f;
    private const float ArmWidth = 0.095f;
    /// <summary>
    /// Has to match the blue sole in Sneaker, whose centre is 0.055 below the ankle and whose half
    /// height is 0.0175, 0.0725 together. SoleBottom relies on it, so changing one without the
    /// other makes the boy sink or float.
    /// </summary>
    private const float AnkleToSole = 0.0725f;

    public static void Paint(SpriteLibrary library)
    {
        // The loop variables are new in each iteration, so the callback keeps its own pose even if
        // it is run after the loop has moved on.
        foreach (var (name, pose) in Poses()) library.Paint(name, SpriteSize, d => Draw(d, pose), Pivot);
    }

    /// <summary>
    /// Smile has to stay the first value: poses that do not set Mouth get the enum's zero.
    /// </summary>
    internal enum Mouth { Smile, Open }

    /// <summary>An arm's upper and lower part, each as degrees from hanging straight down, forwards positive.</summary>
    internal readonly record struct Arm(float Upper, float Fore);

    /// <summary>A leg's thigh and shin angles (as for arms) and the shoe's tilt (toe up positive).</summary>
    internal readonly record struct Leg(float Thigh, float Shin, float Foot);

    /// <summary>
    /// Unset members are zero or false, which means upright, eyes open, no ball and no trail. Poses
    /// are built with initialisers or copied using "with", so a variant such as Idle1 states just
    /// what differs from its base.
    /// </summary>
    internal sealed record Pose
    {
        public Arm NearArm { get; init; }
        public Arm FarArm { get; init; }
        public Leg NearLeg { get; init; }
        public Leg FarLeg { get; init; }
        /// <summary>Degrees the upper body leans forwards about the hips.</summary>
        public float Lean { get; init; }
        /// <summary>Units the chest and head rise on a breath in.</summary>
        public float Breath { get; init; }
        /// <summary>
        /// Degrees counter-clockwise, so positive lifts the chin. It adds to the lean, which turns
        /// the other way: Throw1, with a lean of 13 and a tilt of -4, has its head 17 degrees
        /// forwards.
        /// </summary>
        public float HeadTilt { get; init; }
        public bool Blink { get; init; }
        public Mouth Mouth { get; init; }
        public bool BallInHand { get; init; }
        /// <summary>Screen angles (degrees, counter-clockwise from +x) of the throwing hand's motion trail; none when equal.</summary>
        public (float From, float To) Trail { get; init; }
    }

    /// <summary>
    /// Each name listed in Names needs an entry here, as Paint registers just what this yields. The
    /// walk loop follows WalkFrames, while the other frames are written out one by one.
    /// </summary>
    internal static IEnumerable<(string Name, Pose Pose)> Poses()
    {
        var idle = new Pose
        {
            NearArm = new Arm(5, 14),
            FarArm = new Arm(-5, 3),
            NearLeg = new Leg(5, 3, 0),
            FarLeg = new Leg(-5, -5, 0),
        };
        yield return (Idle0, idle);
        yield return (Idle1, idle with { Breath = 0.014f, NearArm = new Arm(7, 17), FarArm = new Arm(-7, 1), HeadTilt = 1.5f });
        yield return (Idle2, idle with { Blink = true });

        for (var k = 0; k < WalkFrames.Count; k++)
        {
            // Spreads the frames evenly over one turn, 60 degrees apart for six. The last stops at
            // 300, because 360 would repeat frame 0 and make the loop stutter.
            var phi = k * 2 * MathF.PI / WalkFrames.Count;
            var (s, c) = MathF.SinCos(phi);
            // Negating both sine and cosine shifts the far leg by half a cycle. The arms take the
            // opposite sign to the leg on their own side, so the near arm goes back while the near
            // leg goes forwards.
            yield return (WalkFrames[k], new Pose
            {
                NearLeg = WalkLeg(s, c),
                FarLeg = WalkLeg(-s, -c),
                NearArm = WalkArm(-s),
                FarArm = WalkArm(s),
                Lean = 5,
                HeadTilt = -2,
            });
        }

        yield return (Aim0, new Pose
        {
            NearArm = new Arm(-78, -112),
            FarArm = new Arm(58, 80),
            NearLeg = new Leg(-12, -20, -6),
            FarLeg = new Leg(16, 8, 4),
            Lean = -4,
            BallInHand = true,
        });
        yield return (Aim1, new Pose
        {
            NearArm = new Arm(-106, -142),
            FarArm = new Arm(72, 92),
            NearLeg = new Leg(-16, -26, -10),
            FarLeg = new Leg(20, 10, 6),
            Lean = -9,
            HeadTilt = 4,
            BallInHand = true,
        });
        // The near arm whips from behind the body to high in front, with the ball still held;
        // Throw1 leaves BallInHand unset, so the ball has gone from the hand there. The trails end
        // about ten degrees behind the hand, here at 40 with the hand near 28 as seen from the
        // shoulder, so a change to the arm's angles calls for a new Trail as well.
        yield return (Throw0, new Pose
        {
            NearArm = new Arm(128, 108),
            FarArm = new Arm(-30, -14),
            NearLeg = new Leg(16, 6, 4),
            FarLeg = new Leg(-20, -34, -16),
            Lean = 7,
            Mouth = Mouth.Open,
            BallInHand = true,
            Trail = (160, 40),
        });
        yield return (Throw1, new Pose
        {
            NearArm = new Arm(72, 58),
            FarArm = new Arm(-45, -28),
            NearLeg = new Leg(22, 10, 6),
            FarLeg = new Leg(-26, -48, -26),
            Lean = 13,
            HeadTilt = -4,
            Mouth = Mouth.Open,
            Trail = (120, -15),
        });
    }

    /// <summary>A walking leg at phase (sin, cos): straight when planted, knee bent while it swings through.</summary>
    private static Leg WalkLeg(float s, float c)
    {
        // The knee bends just while the cosine is positive, when the leg travels forwards. Frame 0
        // (sine 0, cosine 1) gives thigh 0, shin -48 and foot -12, the leg tucked up as it passes;
        // half a cycle later all three are 0 and the leg stands straight.
        var thigh = 31 * s;
        var bend = 48 * MathF.Max(0, c);
        return new Leg(thigh, thigh - bend, 12 * s - 0.25f * bend);
    }

    private static Arm WalkArm(float s)
    {
        // The forearm keeps at least 14 degrees of bend and gains up to 26 more on the forward
        // swing. At a sine of 0.5 the upper arm is at 17 and the forearm at 17 + 14 + 13 = 44.
        var upper = 34 * s;
        return new Arm(upper, upper + 14 + 26 * MathF.Max(0, s));
    }

    /// <summary>
    /// Both angles are measured from straight down, not from each other, so changing the thigh
    /// alone moves the shin along without turning it. LegShape repeats this sum to draw the leg,
    /// and the two have to agree.
    /// </summary>
    private static Vector2 Ankle(Vector2 hip, Leg leg) => hip + Down(leg.Thigh) * Thigh + Down(leg.Shin) * Shin;

    /// <summary>The lowest point of a shoe: the whole boy is lifted so that it touches the ground.</summary>
    private static float SoleBottom(Vector2 hip, Leg leg)
    {
        var a = Ankle(hip, leg);
        // The two ends of the sole are enough, since a tilted straight edge has its lowest point
        // at one of them. The x values follow the ends of the sole drawn in Sneaker.
        var heel = a + Rotate(new Vector2(-0.09f, -AnkleToSole), leg.Foot);
        var toe = a + Rotate(new Vector2(0.175f, -AnkleToSole), leg.Foot);
        return MathF.Min(heel.Y, toe.Y);
    }

    internal static void Draw(VectorDrawing d, Pose pose)
    {
        // The lower foot decides the height, so poses need no vertical offset and the walk bobs by
        // itself. In walk frame 0 the straight far leg reaches 0.5 - 0.4 - 0.0725 = 0.0275, so the
        // figure is raised by 0.0125 to stand at FootY.
        var ground = MathF.Min(SoleBottom(NearHip, pose.NearLeg), SoleBottom(FarHip, pose.FarLeg));
        d.Translate(new Vector2(OriginX, FootY - ground));

        // The far arm needs the same lean and breath as the chest but has to lie behind the legs
        // and shirt, hence UpperBody is entered twice.
        UpperBody(d, pose, () => ArmShape(d, FarShoulder, pose.FarArm, far: true, ball: false));
        LegShape(d, FarHip, pose.FarLeg, far: true);
        ShortsLeg(d, FarHip, pose.FarLeg, far: true);
        LegShape(d, NearHip, pose.NearLeg, far: false);
        // The seat of the shorts hides the round top of the near leg and the seam with the far
        // one. It does not lean with the chest; reaching up to 0.62, well above the shirt's hem at
        // 0.47, it leaves no gap when the chest tilts or rises.
        d.RoundedRect(new Vector2(-0.01f, 0.545f), new Vector2(0.37f, 0.15f), 0.06f).Fill(Shorts).Outline(Ink, Line);
        ShortsLeg(d, NearHip, pose.NearLeg, far: false);
        UpperBody(d, pose, () =>
        {
            Torso(d);
            // Painted between the shirt and the head, so the head and the throwing arm cover the
            // streaks. Being inside UpperBody, the streaks also turn with the lean.
            if (pose.Trail.From != pose.Trail.To) Trail(d, pose.Trail);
            Head(d, pose);
            ArmShape(d, NearShoulder, pose.NearArm, far: false, ball: pose.BallInHand);
        });

        d.PopTransform();
    }

    private static void UpperBody(VectorDrawing d, Pose pose, Action paint)
    {
        // Rotation is counter-clockwise, so the lean is negated to tip the chest towards +x, the
        // way the boy faces.
        d.Rotate(-pose.Lean, HipCenter);
        d.Translate(new Vector2(0, pose.Breath));
        paint();
        d.PopTransform();
        d.PopTransform();
    }

    private static void LegShape(VectorDrawing d, Vector2 hip, Leg leg, bool far)
    {
        var skin = far ? Shade(Skin, 0.12f) : Skin;
        var knee = hip + Down(leg.Thigh) * Thigh;
        var ankle = knee + Down(leg.Shin) * Shin;
        Limb(d, LegWidth, skin, Line, hip, knee, ankle);
        // A white sock over the last bit of the shin.
        var sockTop = ankle - Down(leg.Shin) * 0.06f;
        // As wide as Limb's colour stroke, so the ink on both sides of the shin stays visible. The
        // flat cap gives the sock a straight top edge, and the sneaker painted next covers its
        // lower end.
        d.Polyline(sockTop, ankle).Stroke(far ? Shade(Sock, 0.1f) : Sock, LegWidth - Line).Cap(LineCap.Butt);
        Sneaker(d, ankle, leg.Foot, far);
    }

    private static void Sneaker(VectorDrawing d, Vector2 ankle, float tilt, bool far)
    {
        var shade = far ? 0.12f : 0f;
        // System.Numerics multiplies row vectors, so the left matrix acts first: the shoe tilts
        // about its own origin and is then moved to the ankle. Swapped, it would swing around the
        // body's origin instead.
        d.PushTransform(System.Numerics.Matrix3x2.CreateRotation(tilt * (MathF.PI / 180f)) * System.Numerics.Matrix3x2.CreateTranslation(ankle));
        d.Path(new Vector2(-0.085f, -0.05f))
            .LineTo(new Vector2(-0.08f, 0.025f))
            .QuadTo(new Vector2(-0.02f, 0.075f), new Vector2(0.045f, 0.03f))
            .QuadTo(new Vector2(0.17f, 0.02f), new Vector2(0.17f, -0.05f))
            .Close().Fill(Shade(Shoe, shade)).Outline(Ink, Line);
        d.Polyline(new Vector2(-0.03f, -0.005f), new Vector2(0.06f, -0.02f)).Stroke(Shade(ShoeStripe, shade), 0.025f);
        d.RoundedRect(new Vector2(0.04f, -0.055f), new Vector2(0.265f, 0.035f), 0.017f).Fill(Shade(Sole, shade)).Outline(Ink, Line);
        d.PopTransform();
    }

    private static void ShortsLeg(VectorDrawing d, Vector2 hip, Leg leg, bool far)
    {
        var dir = Down(leg.Thigh);
        // The leg of the shorts spans from 0.015 above the hip to 0.155 down the 0.2 thigh,
        // leaving the knee bare, and turns with the thigh.
        d.RoundedRect(hip + dir * 0.07f, new Vector2(0.165f, 0.17f), 0.05f, leg.Thigh).Fill(far ? Shade(Shorts, 0.14f) : Shorts).Outline(Ink, Line);
    }

    private static void Torso(VectorDrawing d)
    {
        var shirt = d.Path(new Vector2(-0.2f, 0.47f))
            .LineTo(new Vector2(0.18f, 0.47f))
            .QuadTo(new Vector2(0.21f, 0.47f), new Vector2(0.205f, 0.51f))
            .QuadTo(new Vector2(0.20f, 0.80f), new Vector2(0.13f, 0.93f))
            .LineTo(new Vector2(-0.15f, 0.93f))
            .QuadTo(new Vector2(-0.23f, 0.80f), new Vector2(-0.225f, 0.51f))
            .QuadTo(new Vector2(-0.225f, 0.47f), new Vector2(-0.2f, 0.47f))
            .Close();
        shirt.Fill(new Vector2(0, 0.93f), Shirt, new Vector2(0, 0.47f), Shade(Shirt, 0.08f)).Outline(Ink, Line);
        // The hem band and a paw print on the chest.
        d.Polyline(new Vector2(-0.205f, 0.515f), new Vector2(0.19f, 0.515f)).Stroke(ShirtHem, 0.03f).Cap(LineCap.Round);
        var paw = new Vector2(0.04f, 0.69f);
        d.Ellipse(paw, new Vector2(0.05f, 0.04f)).Fill(Emblem).NoOutline();
        for (var i = 0; i < 4; i++)
        {
            // Four toes from 140 down to about 40 degrees, evenly spread around straight up.
            var a = 140 - i * 33.3f;
            d.Circle(paw + Polar(a, 0.075f) + new Vector2(0, 0.01f), 0.021f).Fill(Emblem).NoOutline();
        }
    }

    private static void Head(VectorDrawing d, Pose pose)
    {
        // The pivot lies 0.22 below the head's centre, at the neck, so a tilt nods the head rather
        // than spinning it in place. After the Translate, the coordinates here and in Hairdo are
        // relative to the head's centre.
        d.Rotate(pose.HeadTilt, HeadCenter + new Vector2(0, -0.22f));
        d.Translate(HeadCenter);

        d.Ellipse(new Vector2(0, 0), new Vector2(0.3f, 0.285f)).Fill(Skin).Outline(Ink, Line);
        Hairdo(d);
        // The ear, towards the back of the head, just in front of the hair.
        var ear = new Vector2(-0.115f, -0.045f);
        d.Ellipse(ear, new Vector2(0.048f, 0.058f)).Fill(Skin).Outline(Ink, Line);
        d.Arc(ear + new Vector2(0.006f, 0), 0.022f, 100, 260).Stroke(Shade(Skin, 0.3f), 0.016f);

        // Face: two eyes (the far one a touch smaller), brows, a button nose, cheeks and a smile.
        var nearEye = new Vector2(0.205f, 0.0f);
        var farEye = new Vector2(0.075f, 0.0f);
        if (pose.Blink)
        {
            // A closed eye is the lower part of a circle, from 200 to 340 degrees, with its centre
            // raised slightly so that the lid sits near the middle of the open eye.
            d.Arc(nearEye + new Vector2(0, 0.012f), 0.032f, 200, 340).Stroke(Ink, 0.02f);
            d.Arc(farEye + new Vector2(0, 0.012f), 0.028f, 200, 340).Stroke(Ink, 0.02f);
        }
        else
        {
            d.Ellipse(nearEye, new Vector2(0.03f, 0.043f)).Fill(Ink).NoOutline();
            d.Ellipse(farEye, new Vector2(0.027f, 0.04f)).Fill(Ink).NoOutline();
            d.Circle(nearEye + new Vector2(0.01f, 0.016f), 0.011f).Fill(Color.White).NoOutline();
            d.Circle(farEye + new Vector2(0.009f, 0.015f), 0.01f).Fill(Color.White).NoOutline();
        }
        d.Arc(nearEye + new Vector2(0.005f, 0.02f), 0.05f, 60, 120).Stroke(Hair, 0.018f);
        d.Arc(farEye + new Vector2(0.0f, 0.02f), 0.045f, 62, 118).Stroke(Hair, 0.018f);
        d.Ellipse(new Vector2(0.235f, -0.085f), new Vector2(0.045f, 0.028f)).Fill(Cheek).NoOutline();
        d.Ellipse(new Vector2(0.03f, -0.08f), new Vector2(0.035f, 0.024f)).Fill(Cheek).NoOutline();
        d.Path(new Vector2(0.285f, -0.005f)).QuadTo(new Vector2(0.345f, -0.05f), new Vector2(0.285f, -0.065f)).Stroke(Ink, 0.02f);
        if (pose.Mouth == Mouth.Open)
        {
            d.Path(new Vector2(0.13f, -0.125f))
                .LineTo(new Vector2(0.25f, -0.115f))
                .QuadTo(new Vector2(0.23f, -0.22f), new Vector2(0.17f, -0.2f))
                .QuadTo(new Vector2(0.12f, -0.18f), new Vector2(0.13f, -0.125f))
                .Close().Fill(MouthInside).Outline(Ink, 0.02f);
            d.Ellipse(new Vector2(0.18f, -0.185f), new Vector2(0.035f, 0.017f)).Fill(Tongue).NoOutline();
        }
        else
        {
            d.Path(new Vector2(0.13f, -0.125f)).QuadTo(new Vector2(0.19f, -0.19f), new Vector2(0.255f, -0.115f)).Stroke(Ink, 0.022f);
        }

        d.PopTransform();
        d.PopTransform();
    }

    private static void Hairdo(VectorDrawing d)
    {
        // Runs from the forehead back along the fringe, down to the nape, up the back of the head
        // and over the tuft. It is painted over the face's ellipse and before the ear, which
        // covers the hairline beside it.
        d.Path(new Vector2(0.3f, 0.11f))
            .QuadTo(new Vector2(0.26f, 0.03f), new Vector2(0.19f, 0.07f))
            .QuadTo(new Vector2(0.15f, 0.13f), new Vector2(0.1f, 0.06f))
            .QuadTo(new Vector2(0.05f, 0.13f), new Vector2(-0.01f, 0.07f))
            .QuadTo(new Vector2(-0.09f, 0.05f), new Vector2(-0.13f, 0.03f))
            .QuadTo(new Vector2(-0.16f, -0.1f), new Vector2(-0.22f, -0.17f))
            .QuadTo(new Vector2(-0.3f, -0.15f), new Vector2(-0.315f, -0.03f))
            .QuadTo(new Vector2(-0.35f, 0.23f), new Vector2(-0.1f, 0.315f))
            .QuadTo(new Vector2(-0.02f, 0.34f), new Vector2(0.02f, 0.335f))
            .QuadTo(new Vector2(0.0f, 0.42f), new Vector2(0.1f, 0.43f))
            .QuadTo(new Vector2(0.06f, 0.38f), new Vector2(0.1f, 0.325f))
            .QuadTo(new Vector2(0.31f, 0.29f), new Vector2(0.3f, 0.11f))
            .Close().Fill(new Vector2(0, 0.4f), HairLight, new Vector2(0, -0.1f), Hair).Outline(Ink, Line);
        // A soft shine across the crown.
        d.Path(new Vector2(-0.17f, 0.22f)).QuadTo(new Vector2(-0.05f, 0.3f), new Vector2(0.09f, 0.27f)).Stroke(Color.White with { A = 0.35f }, 0.028f);
    }

    private static void ArmShape(VectorDrawing d, Vector2 shoulder, Arm arm, bool far, bool ball)
    {
        var skin = far ? Shade(Skin, 0.12f) : Skin;
        var elbow = shoulder + Down(arm.Upper) * UpperArm;
        var wrist = elbow + Down(arm.Fore) * Forearm;
        Limb(d, ArmWidth, skin, Line, shoulder, elbow, wrist);
        var hand = wrist + Down(arm.Fore) * 0.025f;
        // The hand covers the wrist's round end, the sleeve then hides the shoulder's, and the
        // ball comes last so that it lies over the palm.
        d.Circle(hand, 0.056f).Fill(skin).Outline(Ink, Line);
        // A short sleeve over the top of the arm, flaring a little towards its cuff.
        d.PushTransform(System.Numerics.Matrix3x2.CreateRotation(arm.Upper * (MathF.PI / 180f)) * System.Numerics.Matrix3x2.CreateTranslation(shoulder));
        d.Path(new Vector2(-0.058f, 0.0f))
            .QuadTo(new Vector2(0, 0.085f), new Vector2(0.058f, 0.0f))
            .LineTo(new Vector2(0.074f, -0.115f))
            .QuadTo(new Vector2(0, -0.13f), new Vector2(-0.074f, -0.115f))
            .Close().Fill(far ? Shade(Shirt, 0.14f) : Shirt).Outline(Ink, Line).Join(LineJoin.Round);
        d.PopTransform();
        if (ball) Ball(d, hand + Down(arm.Fore) * 0.06f, 0.085f, Line);
    }

    private static void Trail(VectorDrawing d, (float From, float To) trail)
    {
        var c = NearShoulder;
        d.Arc(c, 0.44f, trail.From, trail.To).Stroke(Swoosh, 0.035f);
        // The outer streak is 8 degrees shorter at its start and 18 at its end: 160 to 40 becomes
        // 152 to 58. That holds for a trail running clockwise, with From above To; the other way
        // round these offsets would lengthen it.
        d.Arc(c, 0.53f, trail.From - 8, trail.To + 18).Stroke(Swoosh with { A = 0.5f }, 0.022f);
    }
}

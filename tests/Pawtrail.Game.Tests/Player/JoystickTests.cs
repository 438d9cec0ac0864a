/*
 * Tests the on-screen joystick itself: which touches and mouse presses arm it, how the head
 * follows them, and what puts it back. A touch or mouse over the head gives it a point to follow,
 * and a press in the allowed part of the screen arms it; the head moves only when both hold. Its
 * offset is then clamped to ClampRadius, which depends on the head type and the two widths, and
 * Direction is the clamped x divided by that radius. The theories cover positive, negative and
 * zero radii, and Lean is checked against a real finger at the same offset.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using static Pawtrail.Game.Player.JoystickHeadCtrl;

namespace Pawtrail.Game.Tests.Player;

public sealed class JoystickTests : IDisposable
{
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Direction is the clamped x over R. For (-300, -400) the finger is 500 out, so the offset is
    /// scaled by 100 / 500 to (-60, -80), and -60 / 100 gives -0.6.
    /// </summary>
    public static TheoryData<EJoystickHeadType, float, float, float, float, float> RadiusCases => new()
    {
        // head type, finger offset from the base's centre, expected head position, expected Direction
        { EJoystickHeadType.IN_BORDER, 120, 0, 60, 0, 1f },          // R = 100 - 40
        { EJoystickHeadType.OUT_BORDE, 120, 0, 120, 0, 120f / 140 },  // R = 100 + 40, no clamp
        { EJoystickHeadType.ON_BORDER, 60, 80, 60, 80, 0.6f },         // exactly on R = 100: left alone
        { EJoystickHeadType.ON_BORDER, 0, 300, 0, 100, 0f },           // straight above: no horizontal value
        { EJoystickHeadType.ON_BORDER, -300, -400, -60, -80, -0.6f },  // clamped along the finger's line
    };

    [Theory]
    [MemberData(nameof(RadiusCases))]
    public void The_head_follows_the_finger_inside_the_clamp_radius(EJoystickHeadType type, float dx, float dy, float hx, float hy, float direction)
    {
        var rig = new JoystickRig(_world, type);
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);
        Assert.NotNull(rig.Head.point);
        Assert.True(rig.Head.shouldJoystickMove);

        // The head rests on the base's centre and screen and local units match one to one, so this
        // offset can be compared with HeadLocal directly.
        rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + new Vector2(dx, dy));

        Assert.Equal(hx, rig.HeadLocal.X, 3);
        Assert.Equal(hy, rig.HeadLocal.Y, 3);
        Assert.Equal(direction, rig.Head.Direction, 5);
    }

    /// <summary>
    /// The finger's unit vector is multiplied by the negative radius, which mirrors the head, and
    /// the division by the same radius mirrors the value back. For (30, 40) the unit vector is
    /// (0.6, 0.8), the head lands on (-12, -16), and -12 / -20 = 0.6.
    /// </summary>
    public static TheoryData<float, float, float, float, float> InvertedCases => new()
    {
        // finger offset, expected head position, expected Direction; R = 30 - 50 = -20
        { 120, 0, -20, 0, 1f },      // the knob stands on the other side, the value keeps the finger's sign
        { -5, 0, 20, 0, -1f },       // any distance is "longer" than a negative radius
        { 30, 40, -12, -16, 0.6f },
        { 0, 300, 0, -20, 0f },
        { 0, 0, 0, 0, 0f },          // dead centre: no side to stand on, and no NaN
    };

    [Theory]
    [MemberData(nameof(InvertedCases))]
    public void A_head_wider_than_its_IN_BORDER_base_keeps_the_arithmetic_of_a_negative_radius(float dx, float dy, float hx, float hy, float direction)
    {
        var rig = new JoystickRig(_world, EJoystickHeadType.IN_BORDER, bodyWidth: 60, headWidth: 100);
        Assert.Equal(-20f, rig.Head.ClampRadius);
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);

        rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + new Vector2(dx, dy));

        Assert.Equal(hx, rig.HeadLocal.X, 3);
        Assert.Equal(hy, rig.HeadLocal.Y, 3);
        Assert.Equal(direction, rig.Head.Direction, 5);
        // A negative radius is a working case and logs nothing, unlike a radius of zero.
        Assert.Empty(_world.Log.Lines);
    }

    [Fact]
    public void A_head_with_no_room_to_move_stays_at_rest_and_says_so_once()
    {
        // Half of 80 less half of 80 leaves a radius of 0, by which no direction can be divided.
        var rig = new JoystickRig(_world, EJoystickHeadType.IN_BORDER, bodyWidth: 80, headWidth: 80);
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);

        rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + new Vector2(50, 0));
        rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + new Vector2(0, 0));
        // Lean meets the zero radius as well; with the two moves before it, that makes three
        // chances to log, and only one line may appear.
        rig.Head.Lean(new Vector2(1, 0));

        Assert.Equal(0f, rig.Head.Direction);
        Assert.Equal(Vector2.Zero, rig.HeadLocal);
        Assert.Single(_world.Log.Lines, l => l.Text.Contains("no room to move", StringComparison.Ordinal));
    }

    /// <summary>
    /// With a head 100 wide the radii are 50 for IN_BORDER, 100 for ON_BORDER and 150 for OUT_BORDE
    /// on the 200 base, and 30 - 50 = -20 on the 60 base.
    /// </summary>
    public static TheoryData<EJoystickHeadType, float, float> LeanCases => new()
    {
        // head type, base width, lean
        { EJoystickHeadType.IN_BORDER, 200, 1 },
        { EJoystickHeadType.IN_BORDER, 200, -0.5f },
        { EJoystickHeadType.ON_BORDER, 200, 0.25f },
        { EJoystickHeadType.OUT_BORDE, 200, -1 },
        { EJoystickHeadType.IN_BORDER, 60, 1 },     // negative radius
        { EJoystickHeadType.IN_BORDER, 60, -0.3f },
    };

    [Theory]
    [MemberData(nameof(LeanCases))]
    public void A_lean_puts_the_head_and_the_value_where_a_finger_that_far_out_would(EJoystickHeadType type, float bodyWidth, float lean)
    {
        var rig = new JoystickRig(_world, type, bodyWidth, headWidth: 100);
        // The size without the sign, since a radius of -20 would otherwise put the finger on the
        // opposite side from the lean.
        var reach = MathF.Abs(rig.Head.ClampRadius);
        // The diagonals reach both sides of the clamp: (1, 0.8) is about 1.28 long and gets cut
        // back to the rim, while (0.25, 0.8) is about 0.84 long and stays inside a positive
        // radius.
        var leans = new[] { new Vector2(lean, 0), new Vector2(lean, 0.8f), new Vector2(lean, -1) };
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);
        foreach (var l in leans)
        {
            rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + l * reach);
            // Taken before Lean runs, because Lean overwrites the same head position and value.
            var (head, direction) = (rig.HeadLocal, rig.Head.Direction);

            rig.Head.Lean(l);

            Assert.Equal(head.X, rig.HeadLocal.X, 3);
            Assert.Equal(head.Y, rig.HeadLocal.Y, 3);
            Assert.Equal(direction, rig.Head.Direction, 5);
            Assert.Equal(MathF.Sign(lean), MathF.Sign(rig.Head.Direction));
        }
    }

    /// <summary>
    /// The height of 1070 lies in the band where a mouse press would be refused, so these cases
    /// also show that a touch has no upper limit.
    /// </summary>
    [Theory]
    [InlineData(960f, true)]   // exactly half the width still counts as the left half
    [InlineData(961f, false)]
    [InlineData(5f, true)]
    public void A_touch_arms_the_joystick_only_on_the_left_half(float x, bool armed)
    {
        var rig = new JoystickRig(_world);
        rig.Touch(TouchPhase.Began, new Vector2(x, 1070)); // a touch may be anywhere up the screen

        Assert.Equal(armed, rig.Head.shouldJoystickMove);
    }

    /// <summary>
    /// Both limits are exclusive here: 864 is four fifths of a height of 1080, and 960 is half the
    /// width, where a touch would still count.
    /// </summary>
    [Theory]
    [InlineData(100f, 863f, true)]
    [InlineData(100f, 864f, false)]  // the top fifth is left to other controls
    [InlineData(959f, 100f, true)]
    [InlineData(960f, 100f, false)]  // the mouse needs to be strictly left of the middle
    public void A_mouse_press_arms_the_joystick_only_low_on_the_left_half(float x, float y, bool armed)
    {
        var rig = new JoystickRig(_world);
        _world.Frame(i => i.SetMouse(new Vector2(x, y), true));

        Assert.Equal(armed, rig.Head.shouldJoystickMove);
    }

    [Theory]
    [InlineData(TouchPhase.Ended, 480f, true)]
    [InlineData(TouchPhase.Cancelled, 480f, false)]  // the platform took the finger away: nothing is reset
    [InlineData(TouchPhase.Ended, 1000f, false)]     // lifted on the right half: that touch is not looked at
    public void Only_a_touch_ending_on_the_left_half_re_centres_the_joystick_and_in_that_same_frame(TouchPhase end, float x, bool reset)
    {
        var rig = new JoystickRig(_world);
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);
        // Both x values lie more than the radius of 60 to the right of the resting head, so
        // Direction is at 1 before the finger goes.
        rig.Touch(TouchPhase.Moved, new Vector2(x, 290));
        Assert.Equal(1f, rig.Head.Direction, 5);

        // No further frame is run, so the reset has to happen in the frame that reports the end of
        // the touch.
        rig.Touch(end, new Vector2(x, 290));

        if (reset)
        {
            Assert.Equal(0f, rig.Head.Direction);
            Assert.Equal(Vector2.Zero, rig.HeadLocal);
            Assert.Null(rig.Head.point);
            Assert.False(rig.Head.shouldJoystickMove);
        }
        else
        {
            Assert.Equal(1f, rig.Head.Direction, 5);
            Assert.Equal(60f, rig.HeadLocal.X, 3);
            Assert.True(rig.Head.shouldJoystickMove);
        }
    }

    [Fact]
    public void A_mouse_that_came_over_the_head_at_rest_is_followed_once_a_press_arms_the_joystick()
    {
        var rig = new JoystickRig(_world);
        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen));
        Assert.NotNull(rig.Head.point);
        Assert.Equal(0f, rig.Head.Direction);

        // The press lands 200 to the left, no longer over the head. The point taken while hovering
        // is what lets the head follow, clamped to -60.
        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen - new Vector2(200, 0), true));
        _world.Frame(); // the two components run in no set order: the head may have gone first this frame
        Assert.True(rig.Head.shouldJoystickMove);
        Assert.Equal(-1f, rig.Head.Direction, 5);
        Assert.Equal(-60f, rig.HeadLocal.X, 3);

        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen - new Vector2(200, 0), false));
        Assert.Equal(0f, rig.Head.Direction);
        Assert.Equal(Vector2.Zero, rig.HeadLocal);
        Assert.Null(rig.Head.point);
    }

    [Fact]
    public void Arming_takes_the_head_where_it_is_as_its_new_rest_position()
    {
        var rig = new JoystickRig(_world);
        rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);
        // 30 is inside the radius of 60, so the head stands exactly under the finger, and the
        // cancelled touch then leaves it there.
        rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen + new Vector2(30, 0));
        rig.Touch(TouchPhase.Cancelled, JoystickRig.HeadOnScreen + new Vector2(30, 0));

        // A second finger lands while the head still stands off centre.
        rig.Touch(TouchPhase.Began, new Vector2(100, 100), id: 2);

        Assert.Equal(new Vector2(30, 0), rig.Head.basePos);
    }

    [Fact]
    public void StartJoystick_arms_and_ResetPosition_disarms()
    {
        var rig = new JoystickRig(_world);
        // The hover supplies the point, so StartJoystick has only the arming left to do and no
        // press is involved.
        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen));
        rig.Head.StartJoystick();
        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen + new Vector2(0, 500)));
        Assert.Equal(new Vector2(0, 60), rig.HeadLocal);

        // Checked without a frame in between: the call itself disarms, drops the point and centres
        // the head.
        rig.Head.ResetPosition();

        Assert.False(rig.Head.shouldJoystickMove);
        Assert.Null(rig.Head.point);
        Assert.Equal(Vector2.Zero, rig.HeadLocal);
    }
}

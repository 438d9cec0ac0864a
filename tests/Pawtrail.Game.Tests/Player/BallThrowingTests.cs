/*
 * Plays throws in a running chapter, from the press on the button to the ball at rest. A press
 * starts the aim sweeping and shows the dotted preview; the release puts the boy in THROW, and a
 * moment later the ball is switched on with its launch speed and the sound. Input is fed through
 * ChapterFixture's steps, while tests that need an exact angle set it on the button and call
 * OnPointerUp themselves. The constructor leaves the button shown and the boy IDLE, and each test
 * starts from there.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

/// <summary>The throw as the chapter scene wires it, with the throw button shown and held from the keyboard or a gamepad.</summary>
public sealed class BallThrowingTests : IDisposable
{
    private const float Dt = ChapterFixture.Dt;
    private readonly ChapterFixture _run = new();
    private readonly ThrowButtonCtrl _button;
    private readonly BallThrowingCtrl _boy;
    private readonly PlayerAnimationParamCtrl _states;
    private readonly GameObject _preview;
    private readonly Rigidbody2D _ball;

    /// <summary>
    /// The button is switched on before it is looked up. The ten steps after that let the boy
    /// settle into IDLE, which the tests rely on because a press while he walks is refused.
    /// </summary>
    public BallThrowingTests()
    {
        _run.Step(2);
        _run.Named("ThrowButton").SetActive(true);
        _button = _run.The<ThrowButtonCtrl>();
        _boy = _run.The<BallThrowingCtrl>();
        _states = _run.The<PlayerAnimationParamCtrl>();
        _preview = _run.The<BallPathMaker>().GameObject;
        _ball = _run.Named("Ball").GetComponent<Rigidbody2D>()!;
        _run.Step(10);
        Assert.Equal(EEntityState.IDLE, _states.CurrentState);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Builds the input change for one press or release. A key stays as it was last set, so a hold
    /// needs one call with true and lasts until a call with false.
    /// </summary>
    private static Action<InputState> Throw(bool down, bool pad = false) => i =>
    {
        if (pad)
        {
            i.SetGamepadConnected(true);
            i.SetGamepadButton(GamepadButton.South, down);
        }
        else i.SetKey(Key.T, down);
    };

    private int ThrowSounds => _run.Sounds.Count("Throw Ball");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_the_key_sweeps_the_aim_from_10_to_90_degrees_in_about_1_8_seconds_and_back_with_the_preview_shown(bool pad)
    {
        Assert.False(_preview.ActiveSelf);
        _run.Step(1, Throw(true, pad));
        Assert.True(_button.isClicking);
        Assert.True(_preview.ActiveSelf);
        Assert.Equal(EEntityState.PREPARE_THROW, _states.CurrentState);
        // The sweep starts at 10 degrees and may already have moved for one frame at 45 degrees a
        // second; the 0.001 allows for rounding.
        Assert.InRange(_button.angle, 10, 10 + 45 * Dt + 0.001f);

        float? top = null, bottom = null;
        var highest = 0f;
        // Starts at Dt because the pressing frame has already run. Four seconds hold a full sweep
        // up and down: 80 degrees at 45 a second take about 1.78 seconds each way, 3.56 together.
        for (var t = Dt; t < 4; t += Dt)
        {
            var wasUp = _button.dir > 0;
            _run.Step(1, Throw(true, pad));
            highest = Math.Max(highest, _button.angle);
            // A turn is seen as a change in the sign of dir across one step. ??= keeps the first
            // turn only, and the lower turn counts only once the upper one has been found.
            if (wasUp && _button.dir < 0) top ??= t;
            if (!wasUp && _button.dir > 0 && top is not null) bottom ??= t;
        }

        Assert.InRange(top!.Value, 1.75f, 1.82f);
        Assert.InRange(bottom!.Value - top.Value, 1.75f, 1.82f);
        // The aim turns after reaching the limit, so it may overshoot 90 by up to one frame's
        // sweep.
        Assert.InRange(highest, 90, 90 + 45 * Dt);
        Assert.True(_button.isClicking);
        Assert.True(_preview.ActiveSelf);
    }

    [Fact]
    public void Letting_go_throws_the_way_the_boy_faces_a_tenth_of_a_second_later_from_above_him_with_the_sound()
    {
        _run.Step(1, i => i.SetKey(Key.Left, true));
        // The key goes up and the boy gets eight frames to stop, still facing left, so that the
        // press that follows is accepted.
        _run.Step(8, i => i.SetKey(Key.Left, false));
        Assert.Equal(EDirection.LEFT, _run.The<PlayerMoveCtrl>().facingDir);
        _run.Step(1, Throw(true));
        // Setting the angle and releasing directly, with no step between, keeps the sweep from
        // moving the aim off 45 degrees.
        _button.angle = 45;
        _button.OnPointerUp(null!);
        Assert.False(_button.isClicking);
        Assert.False(_preview.ActiveSelf);
        Assert.Equal(EEntityState.THROW, _states.CurrentState);

        var frames = 0;
        // Counts the frames until the ball appears and checks before each one that the sound has
        // not come early. The cap of 20 ends the loop if no throw follows; the range check below
        // then fails.
        while (!_ball.GameObject.ActiveSelf && frames < 20)
        {
            Assert.Equal(0, ThrowSounds);
            _run.Step();
            frames++;
        }

        Assert.InRange(frames * Dt, 0.1f - 0.001f, 0.1f + Dt);
        // Velocity times mass gives back the impulse of the throw. At 45 degrees facing left that
        // is -0.7071 of the power across and 0.7071 of it up, with the lift added to the upward
        // part only.
        AssertNear(new Vector2(-0.7071f * _boy.power, 0.7071f * _boy.power + _boy.lift), _ball.Velocity * _ball.Mass);
        var boy = _run.Boy.Transform.Position;
        AssertNear(new Vector2(boy.X, boy.Y + 0.5f), new Vector2(_ball.Transform.Position.X, _ball.Transform.Position.Y));
        Assert.Equal(1, ThrowSounds);
    }

    // A tap quicker than a frame (down and up between two of them) is a hold of one frame: a short lob.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_within_one_frame_throws_as_a_one_frame_hold_does(bool pad)
    {
        // Both changes are made before the same step, so the button never sees the key down at the
        // start of a frame. It must still count as held after this step, and the release takes
        // effect in a later one.
        _run.Step(1, i =>
        {
            Throw(true, pad)(i);
            Throw(false, pad)(i);
        });
        Assert.True(_button.isClicking);
        _run.Step(20);
        Assert.False(_button.isClicking);
        Assert.True(_ball.GameObject.ActiveSelf);
        Assert.Equal(1, ThrowSounds);
    }

    [Fact]
    public void The_mouse_held_on_the_button_aims_and_letting_go_throws()
    {
        var at = UiSystem.ResolveClickPoint(_run.World, "ThrowButton")!.Value;
        _run.Step(1, i => i.SetMouse(at, true));
        // Only the position is given here, so the mouse button stays down and the hold goes on.
        _run.Step(20, i => i.SetMouse(at));
        Assert.True(_button.isClicking);
        Assert.True(_preview.ActiveSelf);

        _run.Step(1, i => i.SetMouse(at, false));
        _run.Step(10);

        Assert.False(_button.isClicking);
        Assert.True(_ball.GameObject.ActiveSelf);
        Assert.Equal(1, ThrowSounds);
    }

    [Fact]
    public void The_key_does_nothing_while_the_chapter_hides_the_button()
    {
        _run.Named("ThrowButton").SetActive(false);
        _run.Step(30, Throw(true));
        _run.Step(10, Throw(false));

        Assert.False(_button.isClicking);
        Assert.False(_preview.ActiveSelf);
        Assert.False(_ball.GameObject.ActiveSelf);
        Assert.Equal(EEntityState.IDLE, _states.CurrentState);
    }

    [Fact]
    public void The_ball_leaves_through_the_boy_lands_ahead_of_him_and_rolls_to_rest_on_the_ground()
    {
        var boy = _run.Boy.Transform.Position;
        _run.Step(1, Throw(true));
        _button.angle = 40;
        _button.OnPointerUp(null!);
        // Until the first frame it lies still: a dog sent for it may pick it up soon after.
        var flying = 0;
        // Stops when the ball has come to rest or after 270 frames; the speed check after the loop
        // tells the two apart. The first ten frames are skipped because the ball may be switched
        // on before it has any speed.
        while (flying < 45 * 6 && !(_ball.GameObject.ActiveSelf && flying > 10 && _ball.Velocity.Length() < 0.1f))
        {
            _run.Step();
            flying++;
        }

        Assert.True(_ball.Velocity.Length() < 0.1f, $"still moving at {_ball.Velocity}");
        Assert.InRange(flying, 45, 45 * 4);
        Assert.InRange(_ball.Transform.Position.X, boy.X + 3, boy.X + 15);
        // Resting on the same ground the boy stands on: his feet are 0.8 below his middle.
        Assert.Equal(boy.Y - 0.8f + 0.14f, _ball.Transform.Position.Y, 1);
        // The ball starts inside the boy's outline, so a collision between them would show as a
        // shift in his position.
        Assert.Equal(boy.X, _run.Boy.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(95f, 90f)]
    [InlineData(5f, 10f)]
    public void The_throw_keeps_to_the_limits_when_let_go_just_past_one(float swept, float thrown)
    {
        _run.Step(1, Throw(true));
        _button.angle = swept;
        _button.OnPointerUp(null!);
        while (!_ball.GameObject.ActiveSelf) _run.Step();

        // The expected impulse uses the limit, not the angle set. For 95 the throw is made at 90
        // degrees, which leaves nothing across and the full power plus lift upwards; for 5 it is
        // made at 10.
        var r = thrown * MathF.PI / 180;
        AssertNear(new Vector2(MathF.Cos(r) * _boy.power, MathF.Sin(r) * _boy.power + _boy.lift), _ball.Velocity * _ball.Mass);
    }

    [Fact]
    public void A_press_while_the_boy_walks_shows_no_preview_and_its_release_throws_nothing_and_starts_no_cool_down()
    {
        _run.Step(1, i => i.SetKey(Key.Right, true));
        _run.Step(5);
        Assert.Equal(EEntityState.WALK, _states.CurrentState);

        _run.Step(1, Throw(true));
        Assert.False(_button.canThrow);
        Assert.False(_preview.ActiveSelf);
        // The button still shows it was pushed.
        Assert.Equal("Pushed", _button.anim!.CurrentStateName);
        Assert.Equal("ui/button-throw-pressed", _button.GetComponent<Image>()!.Sprite);
        _run.Step(10);
        _run.Step(1, Throw(false));
        _run.Step(20);

        Assert.False(_ball.GameObject.ActiveSelf);
        // A cool-down begun by the release would still have well over a second to run after these
        // 20 frames.
        Assert.True(_button.currentDelay <= 0);
        Assert.Equal(0, ThrowSounds);
        Assert.Equal(EEntityState.WALK, _states.CurrentState);
        // The refused press keeps the aim sweeping unseen until the next accepted one.
        Assert.True(_button.isClicking);
    }

    [Fact]
    public void After_a_throw_the_button_cools_down_for_two_seconds_with_its_fill_and_ignores_presses_meanwhile()
    {
        var fill = _button.cooltimeViewer!;
        Assert.Equal(0f, fill.FillAmount);
        _run.Step(1, Throw(true));
        _run.Step(1, Throw(false));
        // The key may reach the button before or after the button's own step of that frame.
        Assert.InRange(_button.currentDelay, 2 - Dt - 0.0001f, 2);
        // The fill is the remaining delay divided by the two seconds of the cool-down, so it
        // starts near 1 and stands near 0.5 after 45 frames.
        _run.Step();
        Assert.InRange(fill.FillAmount, 0.97f, 1f);
        _run.Step(44);
        Assert.InRange(fill.FillAmount, 0.47f, 0.53f);

        // A press during the cool-down must neither start an aim nor lengthen the wait. With this
        // press and its release, 91 frames have passed since the throw when the fill is checked
        // for 0.
        _run.Step(1, Throw(true));
        Assert.False(_button.isClicking);
        Assert.False(_preview.ActiveSelf);
        _run.Step(1, Throw(false));
        _run.Step(44);
        Assert.Equal(0f, fill.FillAmount);
        Assert.Equal(1, ThrowSounds);

        _run.Step(1, Throw(true));
        Assert.True(_button.isClicking);
        Assert.True(_preview.ActiveSelf);
    }

    [Theory]
    [InlineData(EDirection.RIGHT)]
    [InlineData(EDirection.LEFT)]
    public void The_preview_at_30_segments_has_31_points_leaving_from_one_start_towards_the_boy_s_facing(EDirection facing)
    {
        var maker = _preview.GetComponent<BallPathMaker>()!;
        var line = maker.lineRender!;
        // The first two points share the start, so 30 segments give 31 points and the curve first
        // leaves the start at point 2.
        maker.vertexCount = 30;
        _run.The<PlayerMoveCtrl>().facingDir = facing;

        maker.DrawPath(45);

        Assert.Equal(31, line.PositionCount);
        var start = new Vector3(0, 0, 3.1f);
        Assert.Equal(start, line.GetPosition(0));
        Assert.Equal(start, line.GetPosition(1));
        // The facing's number serves as a sign. The line's own X axis runs against the facing,
        // hence the minus: at 45 degrees point 2 lies about 1.1314 across and 1.0607 up.
        var f = (float)(int)facing;
        var c = MathF.Cos(MathF.PI / 4);
        var p2 = line.GetPosition(2);
        Assert.Equal(-f * 1.6f * c, p2.X, 4);
        Assert.Equal(1.5f * c, p2.Y, 4);
        Assert.Equal(3.1f, p2.Z, 4);
        // It falls away: the far end lies well below the start.
        Assert.True(line.GetPosition(30).Y < -10);
        Assert.True(MathF.Sign(line.GetPosition(30).X) == -f);
    }

    [Fact]
    public void The_preview_shows_dots_only_on_the_curve_above_the_boy_s_feet_fading_outwards()
    {
        _run.Step(1, Throw(true));
        _run.Step(20, Throw(true));

        var dots = _preview.GetComponentsInChildren<SpriteRenderer>().Where(d => d.GameObject.ActiveInHierarchy).ToList();
        Assert.InRange(dots.Count, 3, 15);
        // -1.3 is the height of the boy's feet seen from the launch point: 0.5 down to his middle
        // and 0.8 more to the ground.
        Assert.All(dots, d => Assert.True(d.Transform.LocalPosition.Y >= -1.3f));
        Assert.True(dots[0].Color.A > dots[^1].Color.A);
    }

    /// <summary>
    /// Compares each axis to three decimals, so float rounding in the sine, cosine and mass does
    /// not fail a throw, and a failure shows which axis is off.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}

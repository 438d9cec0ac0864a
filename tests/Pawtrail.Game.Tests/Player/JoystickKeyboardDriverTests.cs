/*
 * Tests that keys and the left gamepad stick steer the on-screen joystick the way a finger does.
 * The constructor builds a joystick rig in a fresh world and puts the keyboard driver on the rig's
 * body; the tests then feed input through world frames and read the head's Direction, its local
 * position and its armed flag. Touch and mouse input are mixed in to pin which source wins. A key
 * stays down over later frames until it is set again, so a test that needs it up must release it.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;

namespace Pawtrail.Game.Tests.Player;

public sealed class JoystickKeyboardDriverTests : IDisposable
{
    private readonly World _world = new();
    private readonly JoystickRig _rig;
    private readonly JoystickKeyboardDriver _driver;

    public JoystickKeyboardDriverTests()
    {
        _rig = new JoystickRig(_world);
        _driver = _rig.Body.GameObject.AddComponent<JoystickKeyboardDriver>();
        _world.Frame();
    }

    public void Dispose() => _world.Dispose();

    private void Hold(Key key, bool down) => _world.Frame(i => i.SetKey(key, down));

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_key_pushes_the_head_to_the_rim_and_letting_go_re_centres_it_like_a_lifted_finger(Key key, float direction)
    {
        Hold(key, true);
        Assert.Equal(direction, _rig.Head.Direction, 5);
        // The default rig's rim lies 60 out: half the base, 100, less half the head, 40.
        Assert.Equal(new Vector2(60 * direction, 0), _rig.HeadLocal);
        Assert.True(_rig.Head.shouldJoystickMove);
        Assert.True(_driver.IsDriving);

        _world.Frames(3); // still held
        Assert.Equal(direction, _rig.Head.Direction, 5);

        Hold(key, false);
        Assert.Equal(0f, _rig.Head.Direction);
        Assert.Equal(Vector2.Zero, _rig.HeadLocal);
        Assert.False(_rig.Head.shouldJoystickMove);
        Assert.False(_driver.IsDriving);
    }

    [Fact]
    public void Both_ends_held_push_nothing()
    {
        // Both keys go down within one frame, so neither side gets a frame alone in which it could
        // push the head.
        _world.Frame(i =>
        {
            i.SetKey(Key.Left, true);
            i.SetKey(Key.Right, true);
        });

        Assert.Equal(0f, _rig.Head.Direction);
        Assert.False(_rig.Head.shouldJoystickMove);
    }

    [Theory]
    [InlineData(0.6f, 0f, 0.5f, 0f)]      // the dead zone of 0.2 rescales 0.6 to 0.5 of the reach
    [InlineData(0.6f, 0.8f, 0.6f, 0.8f)]  // full lean up and right: like a finger at 60, 80 on the rim
    [InlineData(-1f, 0f, -1f, 0f)]
    public void The_left_stick_leans_the_head_by_its_own_amount(float sx, float sy, float direction, float up)
    {
        // The dead zone works on the stick's length, not on each axis. (0.6, 0.8) has length 1, so
        // (1 - 0.2) / 0.8 = 1 and both parts stay as they are; per axis they would shrink to 0.5
        // and 0.75.
        _world.Frame(i =>
        {
            i.SetGamepadConnected(true);
            i.SetGamepadStick(GamepadStick.Left, new Vector2(sx, sy));
        });

        Assert.Equal(direction, _rig.Head.Direction, 4);
        Assert.Equal(up * 60, _rig.HeadLocal.Y, 3);

        _world.Frame(i => i.SetGamepadStick(GamepadStick.Left, Vector2.Zero));
        Assert.Equal(0f, _rig.Head.Direction);
        Assert.Equal(Vector2.Zero, _rig.HeadLocal);
    }

    [Fact]
    public void A_finger_on_the_head_wins_over_the_keys_until_it_lifts()
    {
        _rig.Touch(TouchPhase.Began, JoystickRig.HeadOnScreen);
        _rig.Touch(TouchPhase.Moved, JoystickRig.HeadOnScreen - new Vector2(120, 0));
        Assert.Equal(-1f, _rig.Head.Direction, 5);

        // Right stays held from here on, so after the lift the driver takes over without a new key
        // press.
        _world.Frame(i => i.SetKey(Key.Right, true));
        Assert.Equal(-1f, _rig.Head.Direction, 5);

        _rig.Touch(TouchPhase.Ended, JoystickRig.HeadOnScreen - new Vector2(120, 0));
        _world.Frame();
        Assert.Equal(1f, _rig.Head.Direction, 5);
    }

    [Fact]
    public void A_mouse_resting_over_the_head_does_not_pull_it_away_from_the_keys()
    {
        // Hovering without a press gives the head a point to follow but must not arm it, or the
        // head would chase the mouse instead of the keys.
        _world.Frame(i => i.SetMouse(JoystickRig.HeadOnScreen));
        Assert.NotNull(_rig.Head.point);

        Hold(Key.Right, true);
        _world.Frames(2);

        Assert.Equal(1f, _rig.Head.Direction, 5);
        Assert.Equal(new Vector2(60, 0), _rig.HeadLocal);
    }

    [Fact]
    public void With_a_head_wider_than_its_base_the_right_key_still_steers_right()
    {
        // A world of its own, because the shared one already holds a default rig.
        using var world = new World();
        var rig = new JoystickRig(world, bodyWidth: 60, headWidth: 100); // IN_BORDER: R = -20
        rig.Body.GameObject.AddComponent<JoystickKeyboardDriver>();
        world.Frame();

        world.Frame(i => i.SetKey(Key.Right, true));

        Assert.Equal(1f, rig.Head.Direction, 5);
        Assert.Equal(new Vector2(-20, 0), rig.HeadLocal); // where a finger on the right puts it
    }

    [Fact]
    public void The_keys_walk_the_boy_at_full_speed()
    {
        var boy = new BoyRig(_world, 0, 0);
        boy.Move.joystick = _rig.Head;
        _world.Frame();

        _world.Frame(i => i.SetKey(Key.Right, true));
        // Read after the key's first frame, so it does not matter whether the boy or the driver
        // ran first in it. The 50 frames of 0.02 s that follow make one second at speed 5.
        var start = boy.Transform.Position.X;
        _world.Frames(50);

        Assert.Equal(5f, boy.Transform.Position.X - start, 3);
        Assert.Equal(EDirection.RIGHT, boy.Move.GetDirection());
    }
}

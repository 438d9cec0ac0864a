/*
 * Checks how named axes and buttons are worked out from raw keys, pad buttons and sticks. Tests
 * feed device state into a fresh InputState through its Set methods, then read it back through
 * calls such as GetAxisRaw and GetButtonDown. BeginFrame marks the frame boundary: it clears the
 * one-frame press and release edges but keeps what is held, so a test calls it before reporting
 * the next frame's changes. No window, world or real device is involved.
 */
using System.Numerics;
using Pawtrail.Engine.Input;

namespace Pawtrail.Engine.Tests.Input;

public class InputActionsTests
{
    [Theory]
    [InlineData("", 0)]
    [InlineData("Left", -1)]
    [InlineData("A", -1)]
    [InlineData("Right", 1)]
    [InlineData("D", 1)]
    [InlineData("Left Right", 0)]
    [InlineData("A D", 0)]
    [InlineData("Left D", 0)]
    [InlineData("Left A", -1)]
    [InlineData("W S Up", 0)] // the vertical keys leave the horizontal axis alone
    public void The_horizontal_axis_reads_minus_one_zero_or_one_from_the_keys(string held, float expected)
    {
        var input = new InputState();
        // Keys are pressed one after another in a single frame; the empty string yields no names,
        // so that row reads an untouched state.
        foreach (var name in held.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(InputScript.TryParseKey(name, out var key));
            input.SetKey(key, true);
        }
        // Opposite directions cancel while doubled ones do not add up: "Left D" gives 0, and "Left
        // A" gives -1 rather than -2.
        Assert.Equal(expected, input.GetAxisRaw("Horizontal"));
        // GetAxis must match GetAxisRaw at once, with no ramp towards the target value.
        Assert.Equal(expected, input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Jump_is_down_only_in_the_frame_of_the_press()
    {
        var input = new InputState();
        var frames = new List<(bool Down, bool Held, bool Up)>();
        // Plays one frame: null means that nothing is reported about Space, which differs from
        // reporting it as up.
        void Frame(bool? space)
        {
            input.BeginFrame();
            if (space is { } s) input.SetKey(Key.Space, s);
            frames.Add((input.GetButtonDown("Jump"), input.GetButton("Jump"), input.GetButtonUp("Jump")));
        }
        Frame(null);
        Frame(true);
        Frame(true);
        Frame(null);
        Frame(false);
        Frame(null);
        // The fourth entry stays held although nothing was reported, because a key keeps its level
        // until told otherwise; the release then shows for the fifth frame alone.
        Assert.Equal([(false, false, false), (true, true, false), (false, true, false), (false, true, false), (false, false, true), (false, false, false)], frames);
    }

    [Fact]
    public void A_button_is_let_go_only_when_none_of_its_inputs_is_held()
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        input.SetKey(Key.Space, true);
        input.SetGamepadButton(GamepadButton.South, true);
        // Ends the frame of the presses, so the checks below see two held inputs and no fresh
        // edge.
        input.BeginFrame();
        input.SetKey(Key.Space, false);
        // South still holds Jump, so letting go of Space must not count as a release of the
        // button.
        Assert.False(input.GetButtonUp("Jump"));
        Assert.True(input.GetButton("Jump"));
        input.BeginFrame();
        input.SetGamepadButton(GamepadButton.South, false);
        Assert.True(input.GetButtonUp("Jump"));
    }

    /// <summary>
    /// Past the zone, the length is rescaled by (length - 0.2) / (1 - 0.2): a lean of 0.6 gives 0.4
    /// / 0.8 = 0.5. The corner (1, 1) is 1.414 long and is cut to length 1, hence 0.7071 on both
    /// axes.
    /// </summary>
    public static TheoryData<float, float, float, float> Sticks => new()
    {
        // raw x, y → x, y past the 0.2 dead zone
        { 0.1f, 0, 0, 0 },
        { 0.2f, 0, 0, 0 },
        { 0.14f, -0.14f, 0, 0 }, // the zone is round: 0.198 from the centre
        { 0.6f, 0, 0.5f, 0 },
        { -1, 0, -1, 0 },
        { 0, 0.6f, 0, 0.5f },
        { 0.6f, 0.8f, 0.6f, 0.8f }, // full lean keeps its direction
        { 1, 1, 0.7071068f, 0.7071068f }, // a square pad's corner is no longer than full lean
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_left_stick_ignores_a_small_lean_and_rescales_the_rest(float rx, float ry, float x, float y)
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        input.SetGamepadStick(GamepadStick.Left, new Vector2(rx, ry));
        Assert.Equal(x, input.GamepadLeftStick.X, 1e-4f);
        Assert.Equal(y, input.GamepadLeftStick.Y, 1e-4f);
        Assert.Equal(x, input.GetAxisRaw("Horizontal"), 1e-4f);
        Assert.Equal(y, input.GetAxisRaw("Vertical"), 1e-4f);
        // The raw reading keeps the stick as reported, so the dead zone must not overwrite the
        // stored value.
        Assert.Equal(new Vector2(rx, ry), input.GetGamepadStickRaw(GamepadStick.Left));
    }

    [Fact]
    public void Keys_win_over_the_dpad_and_the_dpad_over_the_stick()
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.6f, 0));
        input.SetGamepadButton(GamepadButton.DpadLeft, true);
        // The stick alone would read 0.5 to the right; the D-pad replaces it instead of adding to
        // it, which would give -0.5.
        Assert.Equal(-1, input.GetAxisRaw("Horizontal"));
        input.SetKey(Key.D, true);
        // DpadLeft is still held here, so a sum would give 0; the key decides alone.
        Assert.Equal(1, input.GetAxisRaw("Horizontal"));
        input.SetKey(Key.D, false);
        input.SetGamepadButton(GamepadButton.DpadLeft, false);
        Assert.Equal(0.5f, input.GetAxisRaw("Horizontal"), 1e-4f);
    }

    [Fact]
    public void Pad_buttons_have_edges_for_one_frame_and_a_lost_pad_lets_go()
    {
        var input = new InputState();
        input.SetGamepadConnected(true);
        input.SetGamepadButton(GamepadButton.Start, true);
        Assert.True(input.WasGamepadButtonPressed(GamepadButton.Start) && input.IsGamepadButtonHeld(GamepadButton.Start));
        input.BeginFrame();
        // Repeats the held level in a new frame, which must not make a second press.
        input.SetGamepadButton(GamepadButton.Start, true);
        Assert.False(input.WasGamepadButtonPressed(GamepadButton.Start));
        input.SetGamepadStick(GamepadStick.Right, new Vector2(0, 1));
        input.SetGamepadTriggers(0.7f, 2);

        input.BeginFrame();
        // Disconnecting has to release held buttons with a proper edge and zero the sticks and
        // triggers, or a pulled plug would leave the game with input stuck on.
        input.SetGamepadConnected(false);
        Assert.False(input.IsGamepadButtonHeld(GamepadButton.Start));
        Assert.True(input.WasGamepadButtonReleased(GamepadButton.Start));
        Assert.Equal((Vector2.Zero, 0f, 0f), (input.GamepadRightStick, input.GamepadLeftTrigger, input.GamepadRightTrigger));
    }

    [Fact]
    public void Unknown_names_say_which_names_there_are()
    {
        var input = new InputState();
        var axis = Assert.Throws<ArgumentException>(() => input.GetAxisRaw("Sideways"));
        Assert.Contains("no input axis named 'Sideways' (known: Horizontal, Vertical)", axis.Message, StringComparison.Ordinal);
        // Button names are case-sensitive: "jump" fails although "Jump" is known.
        var button = Assert.Throws<ArgumentException>(() => input.GetButtonDown("jump"));
        Assert.Contains("no input button named 'jump'", button.Message, StringComparison.Ordinal);
        // A dead zone of 1 would leave no lean to rescale, so the setter refuses it.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GamepadDeadZone = 1);
    }
}

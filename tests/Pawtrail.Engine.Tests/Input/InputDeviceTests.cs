/*
 * Checks how InputState decides which device was used last, and that pad events played from an
 * InputScript count like real ones. Presses and clear movements switch LastDevice, while noise
 * below a threshold leaves it alone.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Input;

/// <summary>The device used last follows every kind of press, and a script can play a pad.</summary>
public sealed class InputDeviceTests
{
    [Fact]
    public void The_last_device_switches_with_each_press_and_ignores_what_does_not_mean_a_hand_on_it()
    {
        var input = new InputState();
        Assert.Equal(InputDevice.None, input.LastDevice);

        input.SetKey(Key.B, true);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.1f, 0)); // inside the dead zone: a resting pad
        input.SetMouse(input.MousePosition + new Vector2(1, 0));          // a twitch, not a move
        input.SetKey(Key.B, false);
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);

        // A lean of 0.8 is past the dead zone, so unlike the 0.1 above it takes over from the
        // keyboard.
        input.SetGamepadStick(GamepadStick.Left, new Vector2(0.8f, 0));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
        input.SetTouch(0, TouchPhase.Began, new Vector2(100, 100));
        Assert.Equal(InputDevice.Touch, input.LastDevice);
        // Taken while Touch is the last device, so the next call makes exactly one switch.
        var revision = input.DeviceRevision;
        input.SetMouse(new Vector2(500, 500), true);
        Assert.Equal(InputDevice.Mouse, input.LastDevice);
        // The move and the press arrive in one call and raise the revision by one, not two.
        Assert.Equal(revision + 1, input.DeviceRevision);
        input.SetGamepadButton(GamepadButton.West, true);
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);
    }

    [Fact]
    public void A_script_presses_pad_buttons_and_names_a_bad_one()
    {
        var script = InputScript.Parse("0 pad west down\n0.5 pad West up");
        using var log = new DebugLog();
        var input = new InputState();
        // At time 0 the release due at 0.5 is still pending, so West stays held. The button name
        // matches in any case.
        new InputScriptPlayer(script, log).ApplyDue(input, 0);
        Assert.True(input.IsGamepadButtonHeld(GamepadButton.West));
        Assert.Equal(InputDevice.Gamepad, input.LastDevice);

        var error = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 pad Turbo down\n2 pad South sideways"));
        // Both bad lines are gathered into one exception, in line order; "input" is the source
        // name used when Parse is given none.
        Assert.Contains("input:1: unknown gamepad button 'Turbo'", error.Errors[0]);
        Assert.Contains("input:2: button state 'sideways' must be down or up", error.Errors[1]);
    }
}

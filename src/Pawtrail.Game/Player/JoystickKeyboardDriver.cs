using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Player;

/// <summary>
/// Lets the arrow keys, A/D (whatever the "Horizontal" axis binds) and the gamepad's left stick push the
/// on-screen joystick the way a finger would: while they lean and no finger or mouse holds the knob, the
/// joystick is armed and the knob leans to the edge of its circle (or, for the stick, as far out as the
/// stick leans); when they let go the joystick is released as when a finger lifts.
/// So the boy, the clamp and the knob on screen behave the same whichever way he is steered.
/// </summary>
public sealed class JoystickKeyboardDriver : Component
{
    private const string Axis = "Horizontal";

    /// <summary>The joystick to push; the one on this object when left empty.</summary>
    public JoystickPosCtrl? joystickPos;

    private bool _driving;

    /// <summary>The keys or the stick hold the joystick now.</summary>
    public bool IsDriving => _driving;

    protected override void OnStart() => joystickPos ??= GetComponent<JoystickPosCtrl>();

    protected override void OnUpdate()
    {
        var head = joystickPos?.joystickHead;
        if (head is null) return;

        // A finger (or the pressed mouse) on the knob has the joystick; the keys wait until it lifts.
        if (head.point is { IsAlive: true, IsPressed: true })
        {
            _driving = false;
            return;
        }

        var lean = Lean(World.Input);
        if (lean != Vector2.Zero)
        {
            // A mouse merely resting over the knob is not a finger: it must not pull the knob away from the keys.
            head.point = null;
            head.shouldJoystickMove = true;
            head.Lean(lean);
            _driving = true;
        }
        else if (_driving)
        {
            _driving = false;
            joystickPos!.ReleaseJoystick();
        }
    }

    /// <summary>Where the keys or the stick lean, as a fraction of the knob's reach: keys go all the way.</summary>
    private static Vector2 Lean(InputState input)
    {
        var axis = input.Map.Axis(Axis);
        var keys = (AnyHeld(input, axis.Positive) ? 1 : 0) - (AnyHeld(input, axis.Negative) ? 1 : 0);
        if (keys == 0) keys = (AnyHeld(input, axis.PositiveButtons) ? 1 : 0) - (AnyHeld(input, axis.NegativeButtons) ? 1 : 0);
        return keys != 0 ? new Vector2(keys, 0f) : input.GamepadLeftStick;
    }

    private static bool AnyHeld(InputState input, IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (input.IsKeyHeld(keys[i])) return true;
        return false;
    }

    private static bool AnyHeld(InputState input, IReadOnlyList<GamepadButton> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (input.IsGamepadButtonHeld(buttons[i])) return true;
        return false;
    }
}

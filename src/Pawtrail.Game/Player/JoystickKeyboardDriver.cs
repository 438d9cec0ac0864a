using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Lets the steering keys (the arrow keys unless the player rebinds them, and A/D beside them), the d-pad
/// (likewise) and the gamepad's left stick push the
/// on-screen joystick the way a finger would: while they lean and no finger or mouse holds the knob, the
/// joystick is armed and the knob leans to the edge of its circle (or, for the stick, as far out as the
/// stick leans); when they let go the joystick is released as when a finger lifts.
/// So the boy, the clamp and the knob on screen behave the same whichever way he is steered.
/// </summary>
public sealed class JoystickKeyboardDriver : Component
{
    /// <summary>The joystick to push; the one on this object when left empty.</summary>
    public JoystickPosCtrl? joystickPos;

    private bool _driving;
    private ControlBindings? _bindings;
    private readonly OnScreenControlsFade _fade = new();

    /// <summary>The keys or the stick hold the joystick now.</summary>
    public bool IsDriving => _driving;

    protected override void OnStart() => joystickPos ??= GetComponent<JoystickPosCtrl>();

    protected override void OnUpdate()
    {
        _fade.Update(World, Time.UnscaledDeltaTime, joystickPos?.GameObject);
        var head = joystickPos?.joystickHead;
        if (head is null) return;

        // A finger (or the pressed mouse) on the knob has the joystick; the keys wait until it lifts.
        if (head.point is { IsAlive: true, IsPressed: true })
        {
            _driving = false;
            return;
        }

        var lean = Lean(World.Input, _bindings ??= ControlBindings.Of(World));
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

    protected override void OnDisabled() => _fade.Clear(World);

    /// <summary>Where the keys or the stick lean, as a fraction of the knob's reach: keys go all the way.</summary>
    private static Vector2 Lean(InputState input, ControlBindings bindings)
    {
        var keys = (bindings.KeyHeld(input, ControlAction.SteerRight) ? 1 : 0) - (bindings.KeyHeld(input, ControlAction.SteerLeft) ? 1 : 0);
        if (keys == 0) keys = (bindings.PadHeld(input, ControlAction.SteerRight) ? 1 : 0) - (bindings.PadHeld(input, ControlAction.SteerLeft) ? 1 : 0);
        return keys != 0 ? new Vector2(keys, 0f) : input.GamepadLeftStick;
    }
}

namespace Pawtrail.Engine.Input;

/// <summary>Named axes and buttons over the raw devices, by the <see cref="Map"/>.</summary>
public sealed partial class InputState
{
    public InputMap Map { get; set; } = InputMap.Default;

    /// <summary>
    /// The axis without smoothing: −1, 0 or 1 from keys (both ends held give 0), else the d-pad's, else
    /// the stick's reading past its dead zone.
    /// </summary>
    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public float GetAxisRaw(string name)
    {
        var axis = Map.Axis(name);
        var keys = (AnyHeld(axis.Positive) ? 1 : 0) - (AnyHeld(axis.Negative) ? 1 : 0);
        if (keys != 0) return keys;
        var pad = (AnyHeld(axis.PositiveButtons) ? 1 : 0) - (AnyHeld(axis.NegativeButtons) ? 1 : 0);
        if (pad != 0) return pad;
        return axis.Stick switch
        {
            StickAxis.LeftX => GamepadLeftStick.X,
            StickAxis.LeftY => GamepadLeftStick.Y,
            StickAxis.RightX => GamepadRightStick.X,
            StickAxis.RightY => GamepadRightStick.Y,
            _ => 0,
        };
    }

    /// <summary>The same as <see cref="GetAxisRaw"/>: the boy starts and stops at once, so nothing eases the keys.</summary>
    public float GetAxis(string name) => GetAxisRaw(name);

    /// <summary>Any of the button's keys or pad buttons is held.</summary>
    public bool GetButton(string name)
    {
        var b = Map.Button(name);
        return AnyHeld(b.Keys) || AnyHeld(b.Buttons);
    }

    /// <summary>One of the button's keys or pad buttons went down in this frame.</summary>
    public bool GetButtonDown(string name)
    {
        var b = Map.Button(name);
        // Index loops: a foreach over the interface would allocate an enumerator every call.
        for (var i = 0; i < b.Keys.Count; i++)
            if (WasKeyPressed(b.Keys[i])) return true;
        for (var i = 0; i < b.Buttons.Count; i++)
            if (WasGamepadButtonPressed(b.Buttons[i])) return true;
        return false;
    }

    /// <summary>The button was let go in this frame: one of its inputs went up and none is still held.</summary>
    public bool GetButtonUp(string name)
    {
        var b = Map.Button(name);
        if (AnyHeld(b.Keys) || AnyHeld(b.Buttons)) return false;
        for (var i = 0; i < b.Keys.Count; i++)
            if (WasKeyReleased(b.Keys[i])) return true;
        for (var i = 0; i < b.Buttons.Count; i++)
            if (WasGamepadButtonReleased(b.Buttons[i])) return true;
        return false;
    }

    private bool AnyHeld(IReadOnlyList<Key> keys)
    {
        for (var i = 0; i < keys.Count; i++)
            if (IsKeyHeld(keys[i])) return true;
        return false;
    }

    private bool AnyHeld(IReadOnlyList<GamepadButton> buttons)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (IsGamepadButtonHeld(buttons[i])) return true;
        return false;
    }
}

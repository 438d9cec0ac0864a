using System.Numerics;

namespace Pawtrail.Engine.Input;

/// <summary>Gamepad buttons by where they sit, so that a layout's letters do not matter.</summary>
public enum GamepadButton
{
    None = 0,
    /// <summary>The bottom face button (A on one layout, cross on another).</summary>
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    /// <summary>The lower shoulder buttons, when pressed past half way.</summary>
    LeftTrigger,
    RightTrigger,
    /// <summary>The middle left button (Back, Select or View, by the layout).</summary>
    Select,
    Start,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    /// <summary>Pressing the stick in.</summary>
    LeftStick,
    RightStick,
}

public enum GamepadStick { Left, Right }

/// <summary>The first gamepad, written by the backend like the other devices.</summary>
public sealed partial class InputState
{
    private const int PadSlots = (int)GamepadButton.RightStick + 1;

    private readonly bool[] _padHeld = new bool[PadSlots];
    private readonly bool[] _padPressed = new bool[PadSlots];
    private readonly bool[] _padReleased = new bool[PadSlots];
    private Vector2 _leftStickRaw;
    private Vector2 _rightStickRaw;
    private float _gamepadDeadZone = 0.2f;

    public bool IsGamepadConnected { get; private set; }

    /// <summary>
    /// How far a stick must lean (0..1 of its reach) before it counts; beyond it the reading is rescaled so
    /// that it still starts at 0 and ends at 1. Old pads rest a little off centre.
    /// </summary>
    public float GamepadDeadZone
    {
        get => _gamepadDeadZone;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value >= 1)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A dead zone is at least 0 and less than 1.");
            _gamepadDeadZone = value;
        }
    }

    public bool IsGamepadButtonHeld(GamepadButton button) => _padHeld[PadSlot(button)];

    /// <summary>The button went down in this frame.</summary>
    public bool WasGamepadButtonPressed(GamepadButton button) => _padPressed[PadSlot(button)];

    /// <summary>The button went up in this frame.</summary>
    public bool WasGamepadButtonReleased(GamepadButton button) => _padReleased[PadSlot(button)];

    /// <summary>The left stick, y up, with the dead zone applied; length at most 1.</summary>
    public Vector2 GamepadLeftStick => ApplyDeadZone(_leftStickRaw, _gamepadDeadZone);

    public Vector2 GamepadRightStick => ApplyDeadZone(_rightStickRaw, _gamepadDeadZone);

    /// <summary>The stick as the device reported it.</summary>
    public Vector2 GetGamepadStickRaw(GamepadStick stick) => stick == GamepadStick.Left ? _leftStickRaw : _rightStickRaw;

    /// <summary>How far the lower shoulder buttons are pulled, 0 (rest) to 1.</summary>
    public float GamepadLeftTrigger { get; private set; }
    public float GamepadRightTrigger { get; private set; }

    /// <summary>A pad came or went; going lets go of everything it held.</summary>
    public void SetGamepadConnected(bool connected)
    {
        if (connected == IsGamepadConnected) return;
        IsGamepadConnected = connected;
        if (!connected) ReleaseGamepad();
    }

    /// <summary>Reports a button's state; repeating the state it already has changes nothing.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        var i = PadSlot(button);
        if (i == 0 || _padHeld[i] == down) return;
        _padHeld[i] = down;
        if (down)
        {
            _padPressed[i] = true;
            NoteDevice(InputDevice.Gamepad);
        }
        else _padReleased[i] = true;
    }

    /// <summary>Reports a stick, each axis −1..1 with y up (values beyond are clamped).</summary>
    public void SetGamepadStick(GamepadStick stick, Vector2 value)
    {
        var v = Vector2.Clamp(Finite(value), new Vector2(-1), Vector2.One);
        if (stick == GamepadStick.Left) _leftStickRaw = v;
        else _rightStickRaw = v;
        if (v.Length() > _gamepadDeadZone) NoteDevice(InputDevice.Gamepad);
    }

    /// <summary>Reports the lower shoulder buttons, each 0 (rest) to 1 (fully pulled).</summary>
    public void SetGamepadTriggers(float left, float right)
    {
        GamepadLeftTrigger = Math.Clamp(float.IsFinite(left) ? left : 0, 0, 1);
        GamepadRightTrigger = Math.Clamp(float.IsFinite(right) ? right : 0, 0, 1);
    }

    /// <summary>A radial dead zone: the direction is kept, the length rescaled from the zone's edge to 1.</summary>
    public static Vector2 ApplyDeadZone(Vector2 stick, float deadZone)
    {
        var length = stick.Length();
        if (length <= deadZone || length <= 0) return Vector2.Zero;
        var scaled = MathF.Min(1, (length - deadZone) / (1 - deadZone));
        return stick * (scaled / length);
    }

    private void BeginGamepadFrame()
    {
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
    }

    private void ReleaseGamepad()
    {
        for (var b = 1; b < PadSlots; b++) SetGamepadButton((GamepadButton)b, false);
        _leftStickRaw = Vector2.Zero;
        _rightStickRaw = Vector2.Zero;
        GamepadLeftTrigger = 0;
        GamepadRightTrigger = 0;
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0, float.IsFinite(v.Y) ? v.Y : 0);

    private static int PadSlot(GamepadButton button) => (uint)button < PadSlots ? (int)button : 0;
}

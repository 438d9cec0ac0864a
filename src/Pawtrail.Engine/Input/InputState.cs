using System.Numerics;
using System.Runtime.InteropServices;

namespace Pawtrail.Engine.Input;

/// <summary>Keyboard keys by name. Digits are D0 to D9 because a name cannot start with one.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Left, Right, Up, Down,
    Space, Enter, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Cancelled }

/// <summary>One finger on the screen this frame, in logical pixels from the lower-left corner.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position, Vector2 Delta);

/// <summary>
/// The input devices as the game sees them this frame. The backend (or an input script) writes raw
/// device events into it before each frame through <see cref="SetKey"/>, <see cref="SetMouse"/> and
/// <see cref="SetTouch"/>; game code only reads. The host calls <see cref="BeginFrame"/> before the
/// writers, so "pressed" and "released" mean "in this frame". Positions are logical pixels (1920 × 1080)
/// with the origin in the lower-left corner.
/// </summary>
public sealed partial class InputState
{
    private const int KeySlots = (int)Key.Grave + 1;

    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _pressed = new bool[KeySlots];
    private readonly bool[] _released = new bool[KeySlots];
    private readonly List<Touch> _touches = new(10);

    /// <summary>
    /// True while an input script drives the game: a backend still polls its window but leaves the
    /// keyboard, mouse and touches unread, so that a replay does not depend on the real devices.
    /// </summary>
    public bool LiveDevicesIgnored { get; set; }

    // ---- keys ----

    public bool IsKeyHeld(Key key) => _held[Slot(key)];

    /// <summary>The key went down in this frame.</summary>
    public bool WasKeyPressed(Key key) => _pressed[Slot(key)];

    /// <summary>The key went up in this frame.</summary>
    public bool WasKeyReleased(Key key) => _released[Slot(key)];

    /// <summary>Reports a key's state; repeating the state it already has changes nothing.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = Slot(key);
        if (i == 0 || _held[i] == down) return;
        _held[i] = down;
        if (down)
        {
            _pressed[i] = true;
            NoteDevice(InputDevice.Keyboard);
        }
        else _released[i] = true;
    }

    /// <summary>
    /// Reports that the key went down since the last report, whatever it is now: a backend that polls
    /// the keyboard once a frame learns of a tap that came and went between two polls only this way. A
    /// key still held from before was let go and pressed again meanwhile, so it gets both edges.
    /// </summary>
    public void PressKey(Key key)
    {
        var i = Slot(key);
        if (i == 0) return;
        if (_held[i]) SetKey(key, false);
        SetKey(key, true);
    }

    // ---- mouse (the primary button only) ----

    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved in this frame.</summary>
    public Vector2 MouseDelta { get; private set; }

    public bool IsMouseHeld { get; private set; }

    /// <summary>The primary button went down in this frame.</summary>
    public bool WasMousePressed { get; private set; }

    /// <summary>The primary button went up in this frame.</summary>
    public bool WasMouseReleased { get; private set; }

    /// <summary>Moves the mouse to <paramref name="position"/> and, when <paramref name="down"/> is given, sets the primary button.</summary>
    public void SetMouse(Vector2 position, bool? down = null)
    {
        if (Vector2.Distance(position, MousePosition) >= MouseMoveThreshold) NoteDevice(InputDevice.Mouse);
        MouseDelta += position - MousePosition;
        MousePosition = position;
        if (down is not { } d || d == IsMouseHeld) return;
        IsMouseHeld = d;
        if (d)
        {
            WasMousePressed = true;
            NoteDevice(InputDevice.Mouse);
        }
        else WasMouseReleased = true;
    }

    // ---- touches ----

    /// <summary>Fingers of this frame, including those that ended or were cancelled in it.</summary>
    public ReadOnlySpan<Touch> Touches => CollectionsMarshal.AsSpan(_touches);

    public int TouchCount => _touches.Count;

    public bool TryGetTouch(int id, out Touch touch)
    {
        var i = IndexOfTouch(id);
        touch = i >= 0 ? _touches[i] : default;
        return i >= 0;
    }

    /// <summary>
    /// Reports a finger. A finger not seen before starts (as <see cref="TouchPhase.Began"/>) unless the
    /// report ends it; an ended or cancelled finger stays visible until the next frame begins.
    /// </summary>
    public void SetTouch(int id, TouchPhase phase, Vector2 position)
    {
        var i = IndexOfTouch(id);
        if (i < 0)
        {
            if (phase is TouchPhase.Ended or TouchPhase.Cancelled) return;
            NoteDevice(InputDevice.Touch);
            _touches.Add(new Touch(id, TouchPhase.Began, position, Vector2.Zero));
            return;
        }
        var old = _touches[i];
        var delta = phase == TouchPhase.Began ? Vector2.Zero : old.Delta + (position - old.Position);
        _touches[i] = new Touch(id, phase, position, delta);
    }

    // ---- frame ----

    /// <summary>Forgets this frame's edges: presses, releases, movement, and fingers that have lifted.</summary>
    public void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        WasMousePressed = false;
        WasMouseReleased = false;
        MouseDelta = Vector2.Zero;
        BeginGamepadFrame();
        for (var i = _touches.Count - 1; i >= 0; i--)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Cancelled) _touches.RemoveAt(i);
            else _touches[i] = t with { Phase = TouchPhase.Stationary, Delta = Vector2.Zero };
        }
    }

    /// <summary>Lets go of everything (the window lost focus, a replay starts).</summary>
    public void ReleaseAll()
    {
        for (var k = 1; k < KeySlots; k++) SetKey((Key)k, false);
        SetMouse(MousePosition, false);
        ReleaseGamepad();
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Phase is not (TouchPhase.Ended or TouchPhase.Cancelled))
                _touches[i] = _touches[i] with { Phase = TouchPhase.Cancelled };
    }

    private int IndexOfTouch(int id)
    {
        for (var i = 0; i < _touches.Count; i++)
            if (_touches[i].Id == id) return i;
        return -1;
    }

    private static int Slot(Key key) => (uint)key < KeySlots ? (int)key : 0;
}

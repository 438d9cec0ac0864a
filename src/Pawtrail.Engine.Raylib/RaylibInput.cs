using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Rendering;
using Raylib_cs;
using PadButton = Pawtrail.Engine.Input.GamepadButton;
using RlPadButton = Raylib_cs.GamepadButton;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Copies raylib's keyboard, mouse, touches and first gamepad into the input state, once a frame. Pointer
/// positions go through the letterbox into logical pixels from the lower-left corner.
/// </summary>
internal sealed class RaylibInput
{
    /// <summary>
    /// Raylib numbers gamepads from 0; the others are not read.
    /// </summary>
    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] s_keys = BuildKeys();
    private static readonly Dictionary<int, Key> s_byRaylib = s_keys.ToDictionary(k => (int)k.Raylib, k => k.Key);

    /// <summary>
    /// Pairs buttons by position, not by printed letter: South is the lower of the four right-hand
    /// buttons. In raylib's names Trigger1 is the shoulder and Trigger2 the trigger below it.
    /// </summary>
    private static readonly (PadButton Ours, RlPadButton Raylib)[] s_padButtons =
    [
        (PadButton.South, RlPadButton.RightFaceDown),
        (PadButton.East, RlPadButton.RightFaceRight),
        (PadButton.West, RlPadButton.RightFaceLeft),
        (PadButton.North, RlPadButton.RightFaceUp),
        (PadButton.LeftShoulder, RlPadButton.LeftTrigger1),
        (PadButton.RightShoulder, RlPadButton.RightTrigger1),
        (PadButton.LeftTrigger, RlPadButton.LeftTrigger2),
        (PadButton.RightTrigger, RlPadButton.RightTrigger2),
        (PadButton.Select, RlPadButton.MiddleLeft),
        (PadButton.Start, RlPadButton.MiddleRight),
        (PadButton.DpadUp, RlPadButton.LeftFaceUp),
        (PadButton.DpadDown, RlPadButton.LeftFaceDown),
        (PadButton.DpadLeft, RlPadButton.LeftFaceLeft),
        (PadButton.DpadRight, RlPadButton.LeftFaceRight),
        (PadButton.LeftStick, RlPadButton.LeftThumb),
        (PadButton.RightStick, RlPadButton.RightThumb),
    ];

    // Fingers seen last frame, by id, with where they were: one that is gone has ended there.
    private readonly Dictionary<int, Vector2> _fingers = [];
    /// <summary>
    /// Scratch for FeedTouches, a field so that no new list is allocated each frame; it carries
    /// nothing from one call to the next.
    /// </summary>
    private readonly List<int> _gone = [];
    private readonly HashSet<int> _seen = [];

    // This frame's presses, in order, as raylib queued them.
    private readonly List<KeyboardKey> _pressed = [];
    // Keys spent on a window chord (Alt+Enter): the game does not see them until they are let go.
    private readonly HashSet<Key> _withheld = [];

    /// <summary>
    /// Takes this frame's key presses from raylib. Its own pressed check compares the key's state at two
    /// polls, so a tap that goes down and up between them (a quick finger, a key sent by a tool) shows
    /// only in its queue of presses; the queue is emptied at every poll, whoever wants keys.
    /// </summary>
    public void ReadPresses()
    {
        _altAtLastPoll = _altAtThisPoll;
        _altAtThisPoll = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        _pressed.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)code);
    }

    /// <summary>True when <paramref name="key"/> was pressed this frame, however quickly it was let go.</summary>
    public bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    // Alt as the last two polls found it: a chord tapped quickly is let go before the poll that sees its key.
    private bool _altAtLastPoll, _altAtThisPoll;

    /// <summary>
    /// True when <paramref name="key"/> was pressed this frame with Alt held: down now, down at the last
    /// poll (and let go since), or pressed before it in this frame's presses.
    /// </summary>
    public bool PressedWithAlt(KeyboardKey key)
    {
        var alt = _altAtThisPoll || _altAtLastPoll;
        foreach (var pressed in _pressed)
        {
            if (pressed is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (pressed == key && alt) return true;
        }
        return alt && Raylib.IsKeyPressed(key);
    }

    /// <summary>This frame's press of <paramref name="key"/>, and its hold, are the window's: the game sees it from its next press.</summary>
    public void Withhold(KeyboardKey key)
    {
        if (s_byRaylib.TryGetValue((int)key, out var ours)) _withheld.Add(ours);
    }

    /// <summary>
    /// Call once per raylib frame: raylib's pressed flags hold for the whole frame, so a second
    /// call would report a short tap twice.
    /// </summary>
    public void Feed(InputState input, Letterbox letterbox)
    {
        FeedKeys(input);
        FeedMouse(input, letterbox);
        FeedTouches(input, letterbox);
        FeedGamepad(input);
    }

    private void FeedKeys(InputState input)
    {
        foreach (var code in _pressed)
            if (s_byRaylib.TryGetValue((int)code, out var tapped) && !_withheld.Contains(tapped)) input.PressKey(tapped);
        foreach (var (key, rl) in s_keys)
        {
            var down = Raylib.IsKeyDown(rl);
            if (_withheld.Contains(key))
            {
                if (!down) _withheld.Remove(key);
                down = false;
            }
            input.SetKey(key, down);
        }
    }

    private static void FeedMouse(InputState input, Letterbox letterbox)
    {
        // Read once, so that a click begun and ended within a frame has its press and release at
        // the same point.
        var position = letterbox.WindowToLogical(Raylib.GetMousePosition());
        var down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetMouse(position, true);
        input.SetMouse(position, down);
    }

    private void FeedTouches(InputState input, Letterbox letterbox)
    {
        // On the desktop the mouse shows up as touch point 0 while the count stays 0: only a real count means fingers.
        var count = Raylib.GetTouchPointCount();
        _seen.Clear();
        for (var i = 0; i < count; i++)
        {
            var id = Raylib.GetTouchPointId(i);
            var position = letterbox.WindowToLogical(Raylib.GetTouchPosition(i));
            _seen.Add(id);
            // A new id begins; a known one is reported only if its logical position changed, so a
            // resting finger sends nothing.
            if (!_fingers.TryGetValue(id, out var before)) input.SetTouch(id, TouchPhase.Began, position);
            else if (before != position) input.SetTouch(id, TouchPhase.Moved, position);
            _fingers[id] = position;
        }
        // Ids are gathered first and removed after the loop, which leaves the dictionary unchanged
        // while it is walked. An ended finger must be forgotten, or it would end again next frame
        // and its id, if reused, would not begin anew.
        _gone.Clear();
        foreach (var (id, last) in _fingers)
        {
            if (_seen.Contains(id)) continue;
            input.SetTouch(id, TouchPhase.Ended, last);
            _gone.Add(id);
        }
        foreach (var id in _gone) _fingers.Remove(id);
    }

    private static void FeedGamepad(InputState input)
    {
        var connected = Raylib.IsGamepadAvailable(Pad);
        // Set before the early return, so that unplugging is reported too; without a pad, buttons,
        // sticks and triggers are not written.
        input.SetGamepadConnected(connected);
        if (!connected) return;
        foreach (var (ours, rl) in s_padButtons) input.SetGamepadButton(ours, Raylib.IsGamepadButtonDown(Pad, rl));
        // Raylib's sticks are y down and its triggers rest at −1.
        input.SetGamepadStick(GamepadStick.Left, new Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        input.SetGamepadStick(GamepadStick.Right, new Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        // Maps −1..1 to 0..1: released gives (−1 + 1) × 0.5 = 0, half pulled 0.5, fully pulled 1.
        input.SetGamepadTriggers(
            (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1) * 0.5f,
            (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1) * 0.5f);
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        // These three loops pair by offset, so each run must be contiguous and in the same order
        // in both enums: Key.C is 2 past Key.A and gets KeyboardKey.A + 2. Keys outside such runs
        // are paired by hand below.
        for (var k = Key.A; k <= Key.Z; k++) list.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.D0; k <= Key.D9; k++) list.Add((k, KeyboardKey.Zero + (k - Key.D0)));
        for (var k = Key.F1; k <= Key.F12; k++) list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        list.AddRange(
        [
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
            (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        ]);
        return [.. list];
    }
}

using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Bindings;

/// <summary>What the player can rebind, in the order the controls page lists them.</summary>
public enum ControlAction { SteerLeft, SteerRight, Throw, Bark, Sit, Attack, Settings }

/// <summary>Why a rebind was turned down, or that it went through.</summary>
public enum RebindOutcome { Done, Unchanged, TakenByAnother, Reserved, NotAllowed }

/// <summary>A rebind's answer: the outcome, and for a clash the action that already has the input.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, ControlAction Other = default)
{
    public bool Accepted => Outcome is RebindOutcome.Done or RebindOutcome.Unchanged;
}

/// <summary>
/// The one place that says which keyboard key and which gamepad button drives each action: the skill keys,
/// the steering keys and the settings key all read it, so a rebound key works at once everywhere and the
/// old one stops. The defaults are the keys the game has always had.
/// <para>
/// A service of the world, loaded from the preference file on first use. Each choice is kept under a
/// key of its own ("Controls.Bark.Key", "Controls.Bark.Pad"); an unknown or broken value is ignored with a
/// warning naming its key, and nothing is written until the player rebinds something.
/// </para>
/// </summary>
public sealed class ControlBindings
{
    public const string PrefsPrefix = "Controls.";

    /// <summary>
    /// Keys the menus and the game keep for themselves: the panel's walk and press keys, the steering's second
    /// keys (A and D), the hint and the window's fullscreen keys. Escape is the settings key's own default and
    /// otherwise cancels a rebind.
    /// </summary>
    public static readonly IReadOnlyList<Key> ReservedKeys =
        [Key.Escape, Key.Enter, Key.Space, Key.Tab, Key.Up, Key.Down, Key.A, Key.D, Key.H, Key.F11, Key.LeftAlt, Key.RightAlt];

    /// <summary>Pad buttons the menus keep: the d-pad's up and down walk the panel, Select calls the hint.</summary>
    public static readonly IReadOnlyList<GamepadButton> ReservedPadButtons = [GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.Select];

    public static IReadOnlyList<ControlAction> Actions { get; } = Enum.GetValues<ControlAction>();

    private readonly Key[] _keys = new Key[Actions.Count];
    private readonly GamepadButton[] _pads = new GamepadButton[Actions.Count];
    private World? _world;

    public ControlBindings() => SetDefaults();

    /// <summary>The world's bindings, read from its preference file the first time they are asked for.</summary>
    public static ControlBindings Of(World world)
    {
        var bindings = world.Services.Get<ControlBindings>();
        if (bindings._world is null) bindings.Load(world);
        return bindings;
    }

    /// <summary>Bumped by every change, so that a prompt can rebuild its text only when needed.</summary>
    public int Revision { get; private set; }

    /// <summary>
    /// The frame in which the controls page last took a press for a rebind (or its cancel): the keys' own
    /// drivers leave that frame's presses alone, so Escape ending a wait does not also close the panel.
    /// </summary>
    public int CaptureFrame { get; set; } = -1;

    /// <summary>True while the controls page waits for a press, so nothing else acts on one.</summary>
    public bool IsWaiting { get; set; }

    public Key KeyOf(ControlAction action) => _keys[(int)action];

    public GamepadButton PadOf(ControlAction action) => _pads[(int)action];

    public static Key DefaultKey(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => Key.Left,
        ControlAction.SteerRight => Key.Right,
        ControlAction.Throw => Key.T,
        ControlAction.Bark => Key.B,
        ControlAction.Sit => Key.S,
        ControlAction.Attack => Key.F,
        ControlAction.Settings => Key.Escape,
        _ => Key.None,
    };

    public static GamepadButton DefaultPad(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => GamepadButton.DpadLeft,
        ControlAction.SteerRight => GamepadButton.DpadRight,
        ControlAction.Throw => GamepadButton.South,
        ControlAction.Bark => GamepadButton.West,
        ControlAction.Sit => GamepadButton.North,
        ControlAction.Attack => GamepadButton.East,
        ControlAction.Settings => GamepadButton.Start,
        _ => GamepadButton.None,
    };

    /// <summary>The steering's second keys, kept beside the rebindable ones as they always were.</summary>
    public static Key SecondKey(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => Key.A,
        ControlAction.SteerRight => Key.D,
        _ => Key.None,
    };

    /// <summary>The action's key or pad button went down in this frame (and no rebind took it).</summary>
    public bool Pressed(InputState input, ControlAction action, int frame)
    {
        if (IsWaiting || frame == CaptureFrame) return false;
        var key = KeyOf(action);
        var pad = PadOf(action);
        return (key != Key.None && input.WasKeyPressed(key)) || (pad != GamepadButton.None && input.WasGamepadButtonPressed(pad));
    }

    /// <summary>The action's key or pad button (or, for steering, its second key) is held.</summary>
    public bool Held(InputState input, ControlAction action) => KeyHeld(input, action) || PadHeld(input, action);

    public bool KeyHeld(InputState input, ControlAction action)
    {
        if (IsWaiting) return false;
        var key = KeyOf(action);
        var second = SecondKey(action);
        return (key != Key.None && input.IsKeyHeld(key)) || (second != Key.None && input.IsKeyHeld(second));
    }

    public bool PadHeld(InputState input, ControlAction action)
    {
        var pad = PadOf(action);
        return !IsWaiting && pad != GamepadButton.None && input.IsGamepadButtonHeld(pad);
    }

    /// <summary>The action that has <paramref name="key"/>, if any.</summary>
    public ControlAction? ActionOfKey(Key key)
    {
        foreach (var a in Actions)
            if (_keys[(int)a] == key || SecondKey(a) == key) return a;
        return null;
    }

    public RebindResult TryRebindKey(ControlAction action, Key key)
    {
        if (key == Key.None) return new(RebindOutcome.NotAllowed);
        if (_keys[(int)action] == key) return new(RebindOutcome.Unchanged);
        for (var i = 0; i < _keys.Length; i++)
            if (_keys[i] == key && i != (int)action) return new(RebindOutcome.TakenByAnother, (ControlAction)i);
        if (ReservedKeys.Contains(key)) return new(RebindOutcome.Reserved);
        _keys[(int)action] = key;
        Changed();
        _world?.Prefs.SetString(PrefsKey(action, pad: false), key.ToString());
        return new(RebindOutcome.Done);
    }

    public RebindResult TryRebindPad(ControlAction action, GamepadButton button)
    {
        if (button == GamepadButton.None) return new(RebindOutcome.NotAllowed);
        if (_pads[(int)action] == button) return new(RebindOutcome.Unchanged);
        for (var i = 0; i < _pads.Length; i++)
            if (_pads[i] == button && i != (int)action) return new(RebindOutcome.TakenByAnother, (ControlAction)i);
        if (ReservedPadButtons.Contains(button)) return new(RebindOutcome.Reserved);
        _pads[(int)action] = button;
        Changed();
        _world?.Prefs.SetString(PrefsKey(action, pad: true), button.ToString());
        return new(RebindOutcome.Done);
    }

    /// <summary>Every action back on its first key and button; the stored choices are removed.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        Changed();
        if (_world is null) return;
        foreach (var a in Actions)
        {
            if (_world.Prefs.HasKey(PrefsKey(a, pad: false))) _world.Prefs.DeleteKey(PrefsKey(a, pad: false));
            if (_world.Prefs.HasKey(PrefsKey(a, pad: true))) _world.Prefs.DeleteKey(PrefsKey(a, pad: true));
        }
    }

    public static string PrefsKey(ControlAction action, bool pad) => $"{PrefsPrefix}{action}.{(pad ? "Pad" : "Key")}";

    // ---- names the player reads ----

    /// <summary>The action as the controls page and the prompts call it.</summary>
    public static string ActionName(ControlAction action) => action switch
    {
        ControlAction.SteerLeft => "Steer left",
        ControlAction.SteerRight => "Steer right",
        ControlAction.Throw => "Throw",
        ControlAction.Bark => "Bark",
        ControlAction.Sit => "Sit",
        ControlAction.Attack => "Attack",
        ControlAction.Settings => "Settings",
        _ => action.ToString(),
    };

    public static string KeyName(Key key) => key switch
    {
        Key.None => "none",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        Key.Left => "Left arrow",
        Key.Right => "Right arrow",
        Key.Up => "Up arrow",
        Key.Down => "Down arrow",
        Key.Escape => "Esc",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>A pad button by the letters most pads print on it.</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.None => "none",
        GamepadButton.South => "A button",
        GamepadButton.East => "B button",
        GamepadButton.West => "X button",
        GamepadButton.North => "Y button",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.Select => "Back button",
        GamepadButton.Start => "Start button",
        GamepadButton.DpadUp => "d-pad up",
        GamepadButton.DpadDown => "d-pad down",
        GamepadButton.DpadLeft => "d-pad left",
        GamepadButton.DpadRight => "d-pad right",
        GamepadButton.LeftStick => "left stick click",
        GamepadButton.RightStick => "right stick click",
        _ => button.ToString(),
    };

    // ---- loading ----

    private void Load(World world)
    {
        _world = world;
        var prefs = world.Prefs;
        foreach (var a in Actions)
        {
            var keyName = PrefsKey(a, pad: false);
            if (prefs.HasKey(keyName))
            {
                var text = prefs.GetString(keyName, "\0");
                if (InputScript.TryParseKey(text, out var key) && (!ReservedKeys.Contains(key) || key == DefaultKey(a))) _keys[(int)a] = key;
                else world.Log.Warning($"Preferences: \"{keyName}\" is not a key the game can bind ({Shown(text)}); it keeps {KeyName(_keys[(int)a])}.");
            }
            var padName = PrefsKey(a, pad: true);
            if (prefs.HasKey(padName))
            {
                var text = prefs.GetString(padName, "\0");
                if (InputScript.TryParsePadButton(text, out var pad) && !ReservedPadButtons.Contains(pad)) _pads[(int)a] = pad;
                else world.Log.Warning($"Preferences: \"{padName}\" is not a gamepad button the game can bind ({Shown(text)}); it keeps the {PadName(_pads[(int)a])}.");
            }
        }
        DropClashes(world);
        Revision++;
    }

    // A file edited by hand can give two actions one key; the later one goes back to its default (or to none).
    private void DropClashes(World world)
    {
        for (var i = 0; i < _keys.Length; i++)
            for (var j = 0; j < i; j++)
            {
                if (_keys[i] != _keys[j] || _keys[i] == Key.None) continue;
                var a = (ControlAction)i;
                world.Log.Warning($"Preferences: \"{PrefsKey(a, pad: false)}\" gives {KeyName(_keys[i])} to {ActionName(a)} as well as to {ActionName((ControlAction)j)}; it is ignored.");
                _keys[i] = _keys.Contains(DefaultKey(a)) ? Key.None : DefaultKey(a);
            }
        for (var i = 0; i < _pads.Length; i++)
            for (var j = 0; j < i; j++)
            {
                if (_pads[i] != _pads[j] || _pads[i] == GamepadButton.None) continue;
                var a = (ControlAction)i;
                world.Log.Warning($"Preferences: \"{PrefsKey(a, pad: true)}\" gives the {PadName(_pads[i])} to {ActionName(a)} as well as to {ActionName((ControlAction)j)}; it is ignored.");
                _pads[i] = _pads.Contains(DefaultPad(a)) ? GamepadButton.None : DefaultPad(a);
            }
    }

    private static string Shown(string text)
        => text == "\0" ? "not a text" : InputScript.Printable($"\"{(text.Length > 40 ? text[..40] + "…" : text)}\"");

    private void SetDefaults()
    {
        foreach (var a in Actions)
        {
            _keys[(int)a] = DefaultKey(a);
            _pads[(int)a] = DefaultPad(a);
        }
    }

    private void Changed() => Revision++;
}

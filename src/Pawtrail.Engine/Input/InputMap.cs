namespace Pawtrail.Engine.Input;

/// <summary>Which stick direction feeds an axis.</summary>
public enum StickAxis { None, LeftX, LeftY, RightX, RightY }

/// <summary>
/// A named axis from −1 to 1: keys and pad buttons for each end, and optionally a stick direction.
/// Holding both ends cancels out to 0.
/// </summary>
public sealed record AxisBinding(
    string Name,
    IReadOnlyList<Key> Negative,
    IReadOnlyList<Key> Positive,
    IReadOnlyList<GamepadButton> NegativeButtons,
    IReadOnlyList<GamepadButton> PositiveButtons,
    StickAxis Stick = StickAxis.None);

/// <summary>A named button: held while any of its keys or pad buttons is.</summary>
public sealed record ButtonBinding(string Name, IReadOnlyList<Key> Keys, IReadOnlyList<GamepadButton> Buttons);

/// <summary>
/// The names game code asks the input for ("Horizontal", "Jump"), so that a component never lists keys
/// itself and a pad or a new key works everywhere at once.
/// </summary>
public sealed class InputMap
{
    private readonly Dictionary<string, AxisBinding> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);

    /// <exception cref="ArgumentException">Two axes or two buttons share a name.</exception>
    public InputMap(IEnumerable<AxisBinding> axes, IEnumerable<ButtonBinding> buttons)
    {
        foreach (var a in axes)
            if (!_axes.TryAdd(a.Name, a)) throw new ArgumentException($"Two input axes are named '{a.Name}'.", nameof(axes));
        foreach (var b in buttons)
            if (!_buttons.TryAdd(b.Name, b)) throw new ArgumentException($"Two input buttons are named '{b.Name}'.", nameof(buttons));
    }

    /// <summary>
    /// Horizontal: Left/A and Right/D, the pad's d-pad and left stick. Vertical: Down/S and Up/W, likewise.
    /// Jump: Space or the pad's bottom button. Submit: Enter or the bottom button. Cancel: Escape or the right button.
    /// </summary>
    public static InputMap Default { get; } = new(
        [
            new AxisBinding("Horizontal", [Key.Left, Key.A], [Key.Right, Key.D], [GamepadButton.DpadLeft], [GamepadButton.DpadRight], StickAxis.LeftX),
            new AxisBinding("Vertical", [Key.Down, Key.S], [Key.Up, Key.W], [GamepadButton.DpadDown], [GamepadButton.DpadUp], StickAxis.LeftY),
        ],
        [
            new ButtonBinding("Jump", [Key.Space], [GamepadButton.South]),
            new ButtonBinding("Submit", [Key.Enter], [GamepadButton.South]),
            new ButtonBinding("Cancel", [Key.Escape], [GamepadButton.East]),
        ]);

    public IEnumerable<string> AxisNames => _axes.Keys;
    public IEnumerable<string> ButtonNames => _buttons.Keys;

    /// <exception cref="ArgumentException">No axis has that name.</exception>
    public AxisBinding Axis(string name)
        => _axes.TryGetValue(name, out var a) ? a
            : throw new ArgumentException($"There is no input axis named '{name}' (known: {string.Join(", ", _axes.Keys)}).", nameof(name));

    /// <exception cref="ArgumentException">No button has that name.</exception>
    public ButtonBinding Button(string name)
        => _buttons.TryGetValue(name, out var b) ? b
            : throw new ArgumentException($"There is no input button named '{name}' (known: {string.Join(", ", _buttons.Keys)}).", nameof(name));
}

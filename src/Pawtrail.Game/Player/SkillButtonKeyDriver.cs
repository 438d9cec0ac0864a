using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Player;

/// <summary>
/// Keys and gamepad buttons for the skill buttons: a key presses the on-screen button itself, so every
/// call bound to its press runs, the cool-down and its fill behave as for a finger, and a button no
/// finger could press (hidden, switched off, not interactable) takes no key either. The throw button is
/// held rather than clicked: its key puts a pointer down on it and lifts it when the key comes up, so the
/// aim sweeps for as long as the key is held.
/// </summary>
public sealed class SkillButtonKeyDriver : Component
{
    // Stands clear of the mouse (-1) and of any finger's id.
    private const int KeyPointerId = int.MinValue;

    public GameObject? throwButton;
    public Button? barkButton;
    public Button? sitButton;
    public Button? attackButton;

    public Key throwKey = Key.T;
    public GamepadButton throwPadButton = GamepadButton.South;
    public Key barkKey = Key.B;
    public GamepadButton barkPadButton = GamepadButton.West;
    public Key sitKey = Key.S;
    public GamepadButton sitPadButton = GamepadButton.North;
    public Key attackKey = Key.F;
    public GamepadButton attackPadButton = GamepadButton.East;

    private PointerEventData? _throwPointer;

    protected override void OnUpdate()
    {
        var input = World.Input;
        // A paused game (the settings panel open over it) takes no skill presses: its veil keeps fingers
        // off the buttons too. A throw already held is still let go.
        var paused = Time.TimeScale == 0;
        HoldThrow(input, paused);
        if (paused) return;
        if (Pressed(input, barkKey, barkPadButton) && barkButton.Exists()) barkButton!.Click();
        if (Pressed(input, sitKey, sitPadButton) && sitButton.Exists()) sitButton!.Click();
        if (Pressed(input, attackKey, attackPadButton) && attackButton.Exists()) attackButton!.Click();
    }

    private void HoldThrow(InputState input, bool paused)
    {
        var held = (throwKey != Key.None && input.IsKeyHeld(throwKey)) || (throwPadButton != GamepadButton.None && input.IsGamepadButtonHeld(throwPadButton));
        if (_throwPointer is { IsPressed: true } && !held)
        {
            UiSystem.Find(World)?.ReleasePointer(_throwPointer);
            _throwPointer = null;
        }
        // Only a fresh press puts the pointer down: a key held since before the button showed stays up.
        var pressed = Pressed(input, throwKey, throwPadButton);
        if (held && pressed && !paused && _throwPointer is null && throwButton.Exists() && UiSystem.Find(World) is { } ui)
            _throwPointer = ui.PressPointer(throwButton!, KeyPointerId);
    }

    protected override void OnDisabled()
    {
        if (_throwPointer is not null) UiSystem.Find(World)?.ReleasePointer(_throwPointer);
        _throwPointer = null;
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad)
        => (key != Key.None && input.WasKeyPressed(key)) || (pad != GamepadButton.None && input.WasGamepadButtonPressed(pad));
}

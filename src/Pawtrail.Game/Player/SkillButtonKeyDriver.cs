using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Player;

/// <summary>
/// Keys and gamepad buttons for the skill buttons: a key presses the on-screen button itself, so every
/// call bound to its press runs, the cool-down and its fill behave as for a finger, and a button no
/// finger could press (hidden, switched off, not interactable) takes no key either.
/// </summary>
public sealed class SkillButtonKeyDriver : Component
{
    public Button? barkButton;
    public Button? sitButton;

    public Key barkKey = Key.B;
    public GamepadButton barkPadButton = GamepadButton.West;
    public Key sitKey = Key.S;
    public GamepadButton sitPadButton = GamepadButton.North;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (Pressed(input, barkKey, barkPadButton) && barkButton.Exists()) barkButton!.Click();
        if (Pressed(input, sitKey, sitPadButton) && sitButton.Exists()) sitButton!.Click();
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad)
        => (key != Key.None && input.WasKeyPressed(key)) || (pad != GamepadButton.None && input.WasGamepadButtonPressed(pad));
}

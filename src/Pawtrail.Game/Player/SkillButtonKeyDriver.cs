using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Player;

/// <summary>
/// Keys and gamepad buttons for the skill buttons: they press a button through the same handler a
/// finger does, so the cool-down and its fill behave the same. A hidden button takes no key either.
/// </summary>
public sealed class SkillButtonKeyDriver : Component
{
    public BarkButtonCtrl? barkButton;
    public SitButtonCtrl? sitButton;

    public Key barkKey = Key.B;
    public GamepadButton barkPadButton = GamepadButton.West;
    public Key sitKey = Key.S;
    public GamepadButton sitPadButton = GamepadButton.North;

    protected override void OnUpdate()
    {
        var input = World.Input;
        if (Pressed(input, barkKey, barkPadButton) && barkButton is { IsActiveAndEnabled: true }) barkButton.OnClick();
        if (Pressed(input, sitKey, sitPadButton) && sitButton is { IsActiveAndEnabled: true }) sitButton.OnSitClick();
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad)
        => (key != Key.None && input.WasKeyPressed(key)) || (pad != GamepadButton.None && input.WasGamepadButtonPressed(pad));
}

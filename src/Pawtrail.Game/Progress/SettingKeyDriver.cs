using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Progress;

/// <summary>
/// Escape and the gamepad's Start press the settings button itself, so the key does exactly what a tap on
/// the gear does, and nothing when no finger could reach it (hidden, switched off).
/// </summary>
public sealed class SettingKeyDriver : Component, IContentBound
{
    public Button? settingButton;
    public Key key = Key.Escape;
    public GamepadButton padButton = GamepadButton.Start;

    protected override void OnUpdate()
    {
        var input = World.Input;
        var pressed = (key != Key.None && input.WasKeyPressed(key)) || (padButton != GamepadButton.None && input.WasGamepadButtonPressed(padButton));
        if (pressed && settingButton.Exists()) settingButton!.Click();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (settingButton is null) issues.Error(nameof(settingButton), "settingButton must name the button that opens and closes the settings panel");
    }
}

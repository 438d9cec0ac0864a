using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Guidance;

/// <summary>A key and a gamepad button for an on-screen button: a press clicks it while it is on screen.</summary>
public sealed class HintButtonKey : Component
{
    public Key key = Key.H;
    public GamepadButton padButton = GamepadButton.Select;

    protected override void OnUpdate()
    {
        if (Time.TimeScale == 0) return;
        var input = World.Input;
        var pressed = (key != Key.None && input.WasKeyPressed(key)) || (padButton != GamepadButton.None && input.WasGamepadButtonPressed(padButton));
        if (pressed && GetComponent<Button>() is { } button) button.Click();
    }
}

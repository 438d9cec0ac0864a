using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;

namespace Pawtrail.Game.Title;

/// <summary>One key (and gamepad button) that presses one on-screen button.</summary>
public sealed class MenuKey
{
    public Key key;
    public Key altKey;
    public GamepadButton padButton;
    public Button? button;
}

/// <summary>
/// Keys and gamepad buttons for a menu screen: each presses its on-screen button itself, so the press runs
/// what the button's press runs, and a button no finger could press (hidden, not interactable) takes no key.
/// </summary>
public sealed class MenuKeys : Component
{
    public List<MenuKey> keys = [];

    // A key that switched screens must not also press a button of the screen it brought up.
    private int _shownAt = -1;

    protected override void OnEnabled() => _shownAt = Time.FrameCount;

    protected override void OnUpdate()
    {
        if (Time.FrameCount == _shownAt) return;
        var input = World.Input;
        foreach (var k in keys)
        {
            var pressed = (k.key != Key.None && input.WasKeyPressed(k.key))
                || (k.altKey != Key.None && input.WasKeyPressed(k.altKey))
                || (k.padButton != GamepadButton.None && input.WasGamepadButtonPressed(k.padButton));
            if (!pressed || !k.button.Exists()) continue;
            k.button!.Click();
            return; // one press a frame: the first may have changed the screen
        }
    }
}

using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// Escape and the gamepad's Start press the settings button itself, so the key does exactly what a tap on
/// the gear does, and nothing when no finger could reach it (hidden, switched off). The key and button are
/// the settings action's in the player's <see cref="ControlBindings"/>.
/// </summary>
public sealed class SettingKeyDriver : Component, IContentBound
{
    public Button? settingButton;
    private ControlBindings? _bindings;

    protected override void OnUpdate()
    {
        var pressed = (_bindings ??= ControlBindings.Of(World)).Pressed(World.Input, ControlAction.Settings, Time.FrameCount);
        if (pressed && settingButton.Exists()) settingButton!.Click();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (settingButton is null) issues.Error(nameof(settingButton), "settingButton must name the button that opens and closes the settings panel");
    }
}

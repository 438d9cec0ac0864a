using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// One line of the controls page: the action's name, its key and its pad button, each a cell the player
/// picks (a tap, a click, or Enter on the keys' pick) to rebind it with the next press.
/// </summary>
public sealed class ControlBindingRow : Component
{
    public ControlAction action;
    public Text? label;
    public Text? keyText;
    public Text? padText;

    /// <summary>The cells, for the keys' highlight; the key cell first.</summary>
    public UIRect? keyCell;
    public UIRect? padCell;

    protected override void OnStart()
    {
        if (label.Exists()) label!.TextString = ControlBindings.ActionName(action);
    }

    public void PickKey() => GetComponentInParent<ControlsPageCtrl>()?.BeginWait(this, pad: false);

    public void PickPad() => GetComponentInParent<ControlsPageCtrl>()?.BeginWait(this, pad: true);
}

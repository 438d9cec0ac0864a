using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// The settings panel's controls page: every action with its key and pad button. Picking a cell waits for
/// the next key (or button) and binds it; Escape gives up the wait; a key another action has, or one the
/// menus keep, is refused with a line saying so. "Reset to defaults" puts every control back. By keys: up
/// and down pick a line, left and right the key or the pad cell, Enter, Space or the pad's south button
/// starts the wait (or presses the picked button). While it is open the panel's own page is hidden and
/// its keys rest; the panel closing brings that page back for next time.
/// </summary>
public sealed class ControlsPageCtrl : Component, IContentBound
{
    public const string WaitingForKey = "Press a key…";
    public const string WaitingForPad = "Press a button…";

    /// <summary>The panel's own page, hidden while this one shows.</summary>
    public GameObject? mainPage;

    /// <summary>The panel's keys, resting while this page has the keys.</summary>
    public SettingsPanelKeys? panelKeys;

    /// <summary>Tells what the last press did.</summary>
    public Text? status;

    /// <summary>Put behind the cell or button the keys have picked.</summary>
    public UIRect? highlight;

    /// <summary>The page's buttons after the lines, in the order the keys reach them (reset, back).</summary>
    public GameObject[] buttons = [];

    public float padding = 10;

    private readonly List<ControlBindingRow> _rows = [];
    private ControlBindingRow? _waitRow;
    private bool _waitPad;
    private int _waitFrom;
    private int _shown = -1;
    private bool _stale;
    private int _pickRow = -1, _pickColumn;
    private SettingsTabs? _tabs;

    /// <summary>The line waiting for a press, or null.</summary>
    public ControlBindingRow? Waiting => _waitRow;

    private ControlBindings Bindings => ControlBindings.Of(World);

    protected override void OnEnabled()
    {
        // Behind a tab of the card, the page is shown by the tab: it takes the keys from the panel's rows then.
        _tabs = GetComponentInParent<SettingsTabs>();
        if (_tabs is not null && panelKeys.Exists()) panelKeys!.Enabled = false;
        _rows.Clear();
        GameObject.GetComponentsInChildren(_rows, includeInactive: true);
        _shown = -1;
        _pickRow = -1;
        if (highlight.Exists()) highlight!.GameObject.SetActive(false);
    }

    protected override void OnDisabled()
    {
        // The panel closed with this page up: end any wait, and let the panel open on its own page next time.
        EndWait();
        if (panelKeys.Exists()) panelKeys!.Enabled = true;
        // The tabs open the card on its first page anyway.
        if (_tabs is not null) return;
        if (mainPage.Exists()) mainPage!.SetActive(true);
        _stale = true;
    }

    // A page that goes with its scene mid-wait must not leave the next scene's keys waiting too.
    protected override void OnDestroyed() => EndWait();

    protected override void OnUpdate()
    {
        if (_stale)
        {
            _stale = false;
            Close();
            return;
        }
        if (_waitRow is not null) Capture();
        else Navigate();
        Refresh();
    }

    // ---- operations ----

    /// <summary>Shows the page: behind the card's "Controls" tab when it has one, else in place of the panel's own page.</summary>
    public void Open()
    {
        _stale = false;
        if (GetComponentInParent<SettingsTabs>() is { } tabs && tabs.IndexOf(GameObject) is var tab and >= 0)
        {
            tabs.ShowTab(tab);
            return;
        }
        if (mainPage.Exists()) mainPage!.SetActive(false);
        if (panelKeys.Exists()) panelKeys!.Enabled = false;
        GameObject.SetActive(true);
        if (status.Exists()) status!.TextString = "Pick a key or a button, then press the new one";
    }

    /// <summary>Back to the panel's own page.</summary>
    public void Close()
    {
        EndWait();
        if (_tabs is not null)
        {
            _tabs.ShowTab(0);
            return;
        }
        if (mainPage.Exists()) mainPage!.SetActive(true);
        if (panelKeys.Exists()) panelKeys!.Enabled = true;
        _stale = false;
        GameObject.SetActive(false);
    }

    public void ResetToDefaults()
    {
        EndWait();
        Bindings.ResetToDefaults();
        Say("Every control is back on its first key and button");
    }

    /// <summary>Waits for the next press to bind to the row's key (or pad button).</summary>
    public void BeginWait(ControlBindingRow row, bool pad)
    {
        _waitRow = row;
        _waitPad = pad;
        // The press that picked the cell (Enter, the pad's south button) is not the answer.
        _waitFrom = Time.FrameCount;
        Bindings.IsWaiting = true;
        var index = _rows.IndexOf(row);
        if (index >= 0) Pick(index, pad ? 1 : 0);
        Say(pad ? "Press the gamepad button for " + ControlBindings.ActionName(row.action) + "     Esc: keep it"
                : "Press the key for " + ControlBindings.ActionName(row.action) + "     Esc: keep it");
    }

    // ---- the wait ----

    private void Capture()
    {
        if (Time.FrameCount <= _waitFrom) return;
        var input = World.Input;
        var bindings = Bindings;
        var action = _waitRow!.action;
        if (input.WasKeyPressed(Key.Escape))
        {
            EndWait();
            Say("Kept " + (_waitPad ? ControlBindings.PadName(bindings.PadOf(action)) : ControlBindings.KeyName(bindings.KeyOf(action)))
                + " for " + ControlBindings.ActionName(action));
            return;
        }
        if (!_waitPad)
        {
            for (var k = Key.A; k <= Key.Grave; k++)
            {
                if (!input.WasKeyPressed(k)) continue;
                EndWait();
                Answer(bindings.TryRebindKey(action, k), action, ControlBindings.KeyName(k), "key");
                return;
            }
            return;
        }
        for (var b = GamepadButton.South; b <= GamepadButton.RightStick; b++)
        {
            if (!input.WasGamepadButtonPressed(b)) continue;
            EndWait();
            Answer(bindings.TryRebindPad(action, b), action, ControlBindings.PadName(b), "button");
            return;
        }
    }

    private void Answer(RebindResult result, ControlAction action, string name, string what)
    {
        var doing = ControlBindings.ActionName(action);
        Say(result.Outcome switch
        {
            RebindOutcome.Done => $"{doing}: {name}",
            RebindOutcome.Unchanged => $"{doing} keeps {name}",
            RebindOutcome.TakenByAnother => $"{name} is already {ControlBindings.ActionName(result.Other)}'s {what}: not changed",
            RebindOutcome.Reserved => $"{name} is kept for the menus: not changed",
            _ => $"{name} cannot be used: not changed",
        });
        if (result.Outcome is RebindOutcome.TakenByAnother or RebindOutcome.Reserved)
            World.Log.Info($"Controls: {name} refused for {doing} ({result.Outcome}).");
        else if (result.Outcome == RebindOutcome.Done)
            World.Log.Info($"Controls: {doing} {what} is now {name}.");
    }

    private void EndWait()
    {
        if (_waitRow is null) return;
        _waitRow = null;
        var bindings = Bindings;
        bindings.IsWaiting = false;
        // Whatever ended the wait is used up: the settings key must not also close the panel with it.
        bindings.CaptureFrame = Time.FrameCount;
        _shown = -1;
    }

    // ---- keys ----

    private void Navigate()
    {
        var input = World.Input;
        if (Bindings.CaptureFrame == Time.FrameCount) return;
        var lines = _rows.Count + buttons.Length;
        if (lines == 0) return;
        var move = (Pressed(input, Key.Down, GamepadButton.DpadDown) || input.WasKeyPressed(Key.Tab) ? 1 : 0) - (Pressed(input, Key.Up, GamepadButton.DpadUp) ? 1 : 0);
        var side = (Pressed(input, Key.Right, GamepadButton.DpadRight) ? 1 : 0) - (Pressed(input, Key.Left, GamepadButton.DpadLeft) ? 1 : 0);
        if (move != 0) Pick(_pickRow < 0 ? (move > 0 ? 0 : lines - 1) : (_pickRow + move + lines) % lines, _pickColumn);
        else if (side != 0 && _pickRow >= 0) Pick(_pickRow, Math.Clamp(_pickColumn + side, 0, 1));
        else if (side != 0) Pick(0, side > 0 ? 1 : 0);
        if (_pickRow < 0 || !(Pressed(input, Key.Enter, GamepadButton.South) || input.WasKeyPressed(Key.Space))) return;
        if (_pickRow < _rows.Count) BeginWait(_rows[_pickRow], pad: _pickColumn == 1);
        else if (buttons[_pickRow - _rows.Count].Exists()) buttons[_pickRow - _rows.Count].GetComponent<Button>()?.Click();
    }

    private void Pick(int row, int column)
    {
        _pickRow = row;
        _pickColumn = column;
        if (!highlight.Exists()) return;
        UIRect? rect = row < _rows.Count
            ? (column == 0 ? _rows[row].keyCell : _rows[row].padCell)
            : buttons[row - _rows.Count].Exists() ? buttons[row - _rows.Count].GetComponent<UIRect>() : null;
        if (rect is null) return;
        // The highlight is a child of the page; a cell sits one line deeper, so its line's place is added.
        var at = rect.AnchoredPosition;
        if (row < _rows.Count && _rows[row].GetComponent<UIRect>() is { } line) at += line.AnchoredPosition;
        highlight!.AnchoredPosition = at;
        highlight.Size = rect.Size + new Vector2(2 * padding, 2 * padding);
        highlight.GameObject.SetActive(true);
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad) => input.WasKeyPressed(key) || input.WasGamepadButtonPressed(pad);

    // ---- showing ----

    private void Refresh()
    {
        var bindings = Bindings;
        if (_shown == bindings.Revision) return;
        _shown = bindings.Revision;
        foreach (var row in _rows)
        {
            var waiting = row == _waitRow;
            if (row.keyText.Exists())
                row.keyText!.TextString = waiting && !_waitPad ? WaitingForKey : ControlBindings.KeyName(bindings.KeyOf(row.action)) + Second(row.action);
            if (row.padText.Exists())
                row.padText!.TextString = waiting && _waitPad ? WaitingForPad : ControlBindings.PadName(bindings.PadOf(row.action));
        }
    }

    private static string Second(ControlAction action)
        => ControlBindings.SecondKey(action) is var k && k != Key.None ? " / " + ControlBindings.KeyName(k) : "";

    private void Say(string text)
    {
        _shown = -1;
        if (status.Exists()) status!.TextString = text;
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        for (var i = 0; i < buttons.Length; i++)
            if (buttons[i] is null) issues.Error(nameof(buttons), $"buttons[{i}] names nothing");
        if (!float.IsFinite(padding) || padding < 0) issues.Error(nameof(padding), $"padding must be 0 or more, not {padding}");
    }
}

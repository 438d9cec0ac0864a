using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>One page of the settings card and the tab that shows it.</summary>
public sealed class SettingsTab
{
    public Button? button;

    /// <summary>The page's root; empty for the card's own rows (every child of the card that no other tab shows).</summary>
    public GameObject? page;
}

/// <summary>
/// The settings card's pages behind tabs at its top. The first tab shows the card's own rows, exactly as
/// they were before there were pages; the others show a page object each. The card opens on the first
/// page every time. A tap on a tab, Page Up and Page Down, or the gamepad's shoulder buttons switch pages.
/// </summary>
public sealed class SettingsTabs : Component, IContentBound
{
    public List<SettingsTab> tabs = [];

    /// <summary>Children of the card that stay whatever the page: the tab strip, the keys' highlight.</summary>
    public GameObject[] always = [];

    public Color selectedColor = new(1f, 0.969f, 0.91f);
    public Color idleColor = new(0.88f, 0.8f, 0.68f);

    private int _shown = -1;
    private readonly List<Action<Button>> _handlers = [];

    public int Shown => _shown;

    protected override void OnEnabled()
    {
        _handlers.Clear();
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            Action<Button> handler = _ => ShowTab(index);
            _handlers.Add(handler);
            if (tabs[i].button.Exists()) tabs[i].button!.Clicked += handler;
        }
        ShowTab(0);
    }

    protected override void OnDisabled()
    {
        for (var i = 0; i < tabs.Count && i < _handlers.Count; i++)
            if (tabs[i].button.Exists()) tabs[i].button!.Clicked -= _handlers[i];
        _handlers.Clear();
    }

    protected override void OnUpdate()
    {
        if (tabs.Count < 2) return;
        // A rebind waiting for its press (or just given one) owns the shoulder buttons and Page Up/Down.
        var bindings = ControlBindings.Of(World);
        if (bindings.IsWaiting || bindings.CaptureFrame == Time.FrameCount) return;
        var input = World.Input;
        var move = (input.WasKeyPressed(Key.PageDown) || input.WasGamepadButtonPressed(GamepadButton.RightShoulder) ? 1 : 0)
            - (input.WasKeyPressed(Key.PageUp) || input.WasGamepadButtonPressed(GamepadButton.LeftShoulder) ? 1 : 0);
        if (move != 0) ShowTab((_shown + move + tabs.Count) % tabs.Count);
    }

    /// <summary>The tab that shows <paramref name="page"/>, or −1.</summary>
    public int IndexOf(GameObject page) => tabs.FindIndex(t => t.page == page);

    /// <summary>Shows page <paramref name="index"/> and hides the others.</summary>
    public void ShowTab(int index)
    {
        if (index < 0 || index >= tabs.Count) return;
        _shown = index;
        for (var i = 0; i < tabs.Count; i++)
        {
            var on = i == index;
            var tab = tabs[i];
            if (tab.page.Exists()) tab.page!.SetActive(on);
            else if (tab.page is null) ShowOwnRows(on);
            if (tab.button.Exists() && tab.button!.GetComponent<Image>() is { } face) face.Color = on ? selectedColor : idleColor;
        }
        // The panel's keys start on the page's first row, marked before the page is drawn.
        GetComponentInParent<SettingsPanelKeys>()?.PageShown();
    }

    private void ShowOwnRows(bool on)
    {
        foreach (var child in Transform.Children.ToArray())
        {
            var go = child.GameObject;
            if (Array.IndexOf(always, go) >= 0 || tabs.Exists(t => t.page == go)) continue;
            go.SetActive(on);
        }
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        for (var i = 0; i < tabs.Count; i++)
            if (tabs[i] is null || tabs[i].button is null) issues.Error(nameof(tabs), $"tabs[{i}] needs the button that shows its page");
        if (tabs.Count(t => t?.page is null) > 1) issues.Error(nameof(tabs), "only one tab can show the card's own rows (a tab without a page)");
        for (var i = 0; i < always.Length; i++)
            if (always[i] is null) issues.Error(nameof(always), $"always[{i}] names nothing");
    }
}

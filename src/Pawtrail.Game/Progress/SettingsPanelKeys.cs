using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Progress;

/// <summary>
/// The open settings panel by keys or a gamepad: up and down (or Tab) pick a row, left and right move a
/// picked slider, Enter, Space or the gamepad's south button flip a toggle or press a button. The
/// highlight shows only once a key has picked something, so a finger never sees it. Sits on the panel,
/// so it listens only while the panel is open.
/// </summary>
public sealed class SettingsPanelKeys : Component, IContentBound
{
    /// <summary>Toggles, sliders and buttons, in the order the keys walk them; each a child of the highlight's parent.</summary>
    public GameObject[] rows = [];

    /// <summary>Put behind the picked row, a little larger than it.</summary>
    public UIRect? highlight;

    public float padding = 14;

    /// <summary>How far one press moves a slider, as a share of its range.</summary>
    public float sliderStep = 0.1f;

    private int _picked = -1;

    /// <summary>The row the keys have picked; −1 before the first key.</summary>
    public int Picked => _picked;

    protected override void OnEnabled()
    {
        _picked = -1;
        if (highlight.Exists()) highlight!.GameObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (rows.Length == 0) return;
        var input = World.Input;
        var move = 0;
        if (Pressed(input, Key.Down, GamepadButton.DpadDown) || input.WasKeyPressed(Key.Tab)) move++;
        if (Pressed(input, Key.Up, GamepadButton.DpadUp)) move--;
        if (move != 0) Pick(Next(move));
        if (_picked >= 0 && rows[_picked].Exists() && !rows[_picked].ActiveInHierarchy)
        {
            // Its page was put away: start unmarked on the one shown.
            _picked = -1;
            if (highlight.Exists()) highlight!.GameObject.SetActive(false);
        }
        if (_picked < 0 || !rows[_picked].Exists()) return;

        var row = rows[_picked];
        var side = (Pressed(input, Key.Right, GamepadButton.DpadRight) ? 1 : 0) - (Pressed(input, Key.Left, GamepadButton.DpadLeft) ? 1 : 0);
        if (side != 0 && row.GetComponent<Slider>() is { Interactable: true } slider)
            slider.Value += side * sliderStep * (slider.MaxValue - slider.MinValue);
        if (Pressed(input, Key.Enter, GamepadButton.South) || input.WasKeyPressed(Key.Space))
        {
            if (row.GetComponent<Toggle>() is { Interactable: true } toggle) toggle.IsOn = !toggle.IsOn;
            else row.GetComponent<Button>()?.Click();
        }
    }

    /// <summary>The next row shown in the direction of <paramref name="move"/>: rows of a page not shown are passed over.</summary>
    private int Next(int move)
    {
        var at = _picked < 0 ? (move > 0 ? -1 : rows.Length) : _picked;
        for (var tried = 0; tried < rows.Length; tried++)
        {
            at = (at + move + rows.Length) % rows.Length;
            if (rows[at].Exists() && rows[at].ActiveInHierarchy) return at;
        }
        return _picked < 0 ? 0 : _picked;
    }

    private void Pick(int index)
    {
        _picked = index;
        if (!highlight.Exists() || !rows[index].Exists() || rows[index].GetComponent<UIRect>() is not { } rect) return;
        highlight!.AnchoredPosition = rect.AnchoredPosition;
        highlight.Size = rect.Size + new System.Numerics.Vector2(2 * padding, 2 * padding);
        highlight.GameObject.SetActive(true);
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad) => input.WasKeyPressed(key) || input.WasGamepadButtonPressed(pad);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        for (var i = 0; i < rows.Length; i++)
            if (rows[i] is null) issues.Error(nameof(rows), $"rows[{i}] names nothing");
        if (rows.Length > 0 && highlight is null) issues.Error(nameof(highlight), "highlight must name the rectangle that marks the picked row");
        if (!float.IsFinite(padding) || padding < 0) issues.Error(nameof(padding), $"padding must be 0 or more, not {padding}");
        if (!float.IsFinite(sliderStep) || sliderStep <= 0 || sliderStep > 1) issues.Error(nameof(sliderStep), $"sliderStep must be above 0 and at most 1, not {sliderStep}");
    }
}

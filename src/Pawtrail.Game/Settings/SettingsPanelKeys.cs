using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Settings;

/// <summary>
/// The open settings panel by keys or a gamepad: up and down (or Tab) pick a row, left and right move a
/// picked slider (held, they go on moving it after a moment), Enter, Space or the gamepad's south button
/// flip a toggle or press a button. The panel opens with its first row picked and marked, as does a page
/// brought up by its tab, so the first key already does something that shows. Sits on the panel, so it
/// listens only while the panel is open.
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

    /// <summary>Real seconds a left or right key is held before it moves a slider again, and between the moves after.</summary>
    public float repeatDelay = 0.4f;
    public float repeatInterval = 0.08f;

    private int _picked = -1;

    // The side held since its press (−1 left, 1 right, 0 none) and when it moves the slider next, in
    // unscaled seconds: the open panel has stopped the game's clock.
    private int _heldSide;
    private double _repeatAt;

    /// <summary>The row picked, marked by the highlight; −1 while the page shown has none.</summary>
    public int Picked => _picked;

    protected override void OnEnabled()
    {
        _picked = -1;
        _heldSide = 0;
        if (highlight.Exists()) highlight!.GameObject.SetActive(false);
        // A card with tabs comes up on its first page only after this, and says so (PageShown).
        PickFirstShown();
    }

    /// <summary>A page of the card was brought up: its first row is picked, in the frame it shows.</summary>
    public void PageShown()
    {
        if (IsActiveAndEnabled && rows.Length > 0) PickFirstShown();
    }

    protected override void OnUpdate()
    {
        if (rows.Length == 0) return;
        var input = World.Input;
        var move = 0;
        if (Pressed(input, Key.Down, GamepadButton.DpadDown) || input.WasKeyPressed(Key.Tab)) move++;
        if (Pressed(input, Key.Up, GamepadButton.DpadUp)) move--;
        if (move != 0 && Next(move) is var next and >= 0) Pick(next);
        // Its page was put away (or none was shown): start on the first row of the one shown.
        if (_picked < 0 || !rows[_picked].Exists() || !rows[_picked].ActiveInHierarchy) PickFirstShown();
        if (_picked < 0) return;

        var row = rows[_picked];
        var side = SliderMove(input);
        if (side != 0 && row.GetComponent<Slider>() is { Interactable: true } slider)
            slider.Value += side * sliderStep * (slider.MaxValue - slider.MinValue);
        if (Pressed(input, Key.Enter, GamepadButton.South) || input.WasKeyPressed(Key.Space))
        {
            if (row.GetComponent<Toggle>() is { Interactable: true } toggle) toggle.IsOn = !toggle.IsOn;
            else row.GetComponent<Button>()?.Click();
        }
    }

    /// <summary>
    /// −1 or 1 in the frame left or right is pressed, and again while it is held, first after
    /// <see cref="repeatDelay"/> and then every <see cref="repeatInterval"/>; 0 otherwise.
    /// </summary>
    private int SliderMove(InputState input)
    {
        var now = Time.UnscaledTimeAsDouble;
        var pressed = (Pressed(input, Key.Right, GamepadButton.DpadRight) ? 1 : 0) - (Pressed(input, Key.Left, GamepadButton.DpadLeft) ? 1 : 0);
        if (pressed != 0)
        {
            _heldSide = pressed;
            _repeatAt = now + repeatDelay;
            return pressed;
        }
        if (_heldSide == 0) return 0;
        var held = (Held(input, Key.Right, GamepadButton.DpadRight) ? 1 : 0) - (Held(input, Key.Left, GamepadButton.DpadLeft) ? 1 : 0);
        if (held != _heldSide)
        {
            _heldSide = 0;
            return 0;
        }
        if (now < _repeatAt) return 0;
        // One move a frame: after a stall the count starts afresh rather than racing to catch up.
        _repeatAt += repeatInterval;
        if (_repeatAt <= now) _repeatAt = now + repeatInterval;
        return _heldSide;
    }

    /// <summary>The next row shown in the direction of <paramref name="move"/>, rows of a page not shown passed over; −1 when none is shown.</summary>
    private int Next(int move)
    {
        var at = _picked < 0 ? (move > 0 ? -1 : rows.Length) : _picked;
        for (var tried = 0; tried < rows.Length; tried++)
        {
            at = (at + move + rows.Length) % rows.Length;
            if (rows[at].Exists() && rows[at].ActiveInHierarchy) return at;
        }
        return -1;
    }

    private void PickFirstShown()
    {
        _picked = -1;
        var first = Next(1);
        if (first >= 0) Pick(first);
        else if (highlight.Exists()) highlight!.GameObject.SetActive(false);
    }

    private void Pick(int index)
    {
        _picked = index;
        _heldSide = 0;
        if (!highlight.Exists() || !rows[index].Exists() || rows[index].GetComponent<UIRect>() is not { } rect) return;
        highlight!.AnchoredPosition = rect.AnchoredPosition;
        highlight.Size = rect.Size + new System.Numerics.Vector2(2 * padding, 2 * padding);
        highlight.GameObject.SetActive(true);
    }

    private static bool Pressed(InputState input, Key key, GamepadButton pad) => input.WasKeyPressed(key) || input.WasGamepadButtonPressed(pad);

    private static bool Held(InputState input, Key key, GamepadButton pad) => input.IsKeyHeld(key) || input.IsGamepadButtonHeld(pad);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        for (var i = 0; i < rows.Length; i++)
            if (rows[i] is null) issues.Error(nameof(rows), $"rows[{i}] names nothing");
        if (rows.Length > 0 && highlight is null) issues.Error(nameof(highlight), "highlight must name the rectangle that marks the picked row");
        if (!float.IsFinite(padding) || padding < 0) issues.Error(nameof(padding), $"padding must be 0 or more, not {padding}");
        if (!float.IsFinite(sliderStep) || sliderStep <= 0 || sliderStep > 1) issues.Error(nameof(sliderStep), $"sliderStep must be above 0 and at most 1, not {sliderStep}");
        if (!float.IsFinite(repeatDelay) || repeatDelay <= 0) issues.Error(nameof(repeatDelay), $"repeatDelay must be above 0 seconds, not {repeatDelay}");
        if (!float.IsFinite(repeatInterval) || repeatInterval <= 0) issues.Error(nameof(repeatInterval), $"repeatInterval must be above 0 seconds, not {repeatInterval}");
    }
}

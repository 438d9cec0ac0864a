using System.Collections;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>
/// A small card that shows the controls once, at the chapter's start, then fades away and switches off.
/// Its skills line names only the skill buttons on screen, so a chapter without the throw never offers it,
/// and once the player has used a device it names that device's keys or buttons (<see cref="promptHints"/>
/// for the keys and a pad, filled in as a <see cref="DevicePrompt"/> does, <see cref="touchHints"/> for a
/// finger or the mouse); until then it shows <see cref="skillHints"/>.
/// </summary>
public sealed class ControlsHint : Component, IContentBound
{
    private const string Gap = "     ";

    public float showSeconds = 6f;
    public float fadeSeconds = 1f;

    /// <summary>The line that lists the skills; it keeps its authored text until a button is known.</summary>
    public Text? skillsLine;

    /// <summary>The skill buttons, each with its hint in <see cref="skillHints"/> at the same place.</summary>
    public GameObject[] skillButtons = [];

    public string[] skillHints = [];

    /// <summary>Per button, with "{Throw}"-style names for the bound key or button; empty keeps <see cref="skillHints"/>.</summary>
    public string[] promptHints = [];

    /// <summary>Per button, for a finger or the mouse; empty keeps <see cref="skillHints"/>.</summary>
    public string[] touchHints = [];

    /// <summary>
    /// The open settings panel: while it is up the card is not drawn, and its showing time waits, so it
    /// neither crowds the panel nor runs out unread behind it.
    /// </summary>
    public GameObject? settingsPanel;

    private readonly List<UIGraphic> _graphics = [];
    private readonly List<float> _alphas = [];
    private float _t;
    private float _shownAlpha = 1;

    // Which buttons the line last named, one bit each; rebuilt only when that changes.
    private int _shown = -1;
    private int _device = -1, _bindings = -1;

    protected override void OnEnabled()
    {
        if (_alphas.Count == 0)
        {
            GameObject.GetComponentsInChildren(_graphics, includeInactive: true);
            foreach (var g in _graphics) _alphas.Add(g.Color.A);
        }
        // Started again whenever the card comes back on: a routine ends with its owner switched off.
        // After every component's step of the frame, so a panel opened in it already hides the card
        // before the frame is drawn. Unscaled time: the open panel stops the game's clock.
        StartRoutine(IEShow());
    }

    protected override void OnUpdate() => FollowButtons();

    private IEnumerator IEShow()
    {
        while (true)
        {
            var covered = Covered;
            var k = covered ? 0
                : _t < showSeconds ? 1
                : fadeSeconds > 0 ? Math.Clamp(1 - (_t - showSeconds) / fadeSeconds, 0, 1) : 0;
            if (k != _shownAlpha)
            {
                _shownAlpha = k;
                for (var i = 0; i < _graphics.Count; i++)
                    _graphics[i].Color = _graphics[i].Color with { A = _alphas[i] * k };
            }
            if (!covered && k <= 0)
            {
                GameObject.SetActive(false);
                yield break;
            }
            yield return null;
            if (!Covered) _t += Time.UnscaledDeltaTime;
        }
    }

    private bool Covered => settingsPanel.Exists() && settingsPanel!.ActiveInHierarchy;

    private void FollowButtons()
    {
        if (!skillsLine.Exists() || skillButtons.Length == 0) return;
        var shown = 0;
        for (var i = 0; i < skillButtons.Length; i++)
            if (skillButtons[i].Exists() && skillButtons[i].ActiveInHierarchy) shown |= 1 << i;
        var input = World.Input;
        var bindings = ControlBindings.Of(World);
        if (shown == _shown && input.DeviceRevision == _device && bindings.Revision == _bindings) return;
        _shown = shown;
        _device = input.DeviceRevision;
        _bindings = bindings.Revision;
        var parts = new List<string>();
        for (var i = 0; i < skillButtons.Length; i++)
            if ((shown & (1 << i)) != 0)
                parts.Add(ControlPrompts.Pick(World, skillHints[i], At(promptHints, i), At(promptHints, i), At(touchHints, i)));
        skillsLine!.TextString = string.Join(Gap, parts);
    }

    private static string At(string[] hints, int i) => i < hints.Length ? hints[i] : "";

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (promptHints.Length != 0 && promptHints.Length != skillButtons.Length)
            issues.Error(nameof(promptHints), $"promptHints needs one hint per skill button (or none): {promptHints.Length} hints for {skillButtons.Length} buttons");
        if (touchHints.Length != 0 && touchHints.Length != skillButtons.Length)
            issues.Error(nameof(touchHints), $"touchHints needs one hint per skill button (or none): {touchHints.Length} hints for {skillButtons.Length} buttons");
        if (skillHints.Length != skillButtons.Length)
            issues.Error(nameof(skillHints), $"skillHints needs one hint per skill button: {skillHints.Length} hints for {skillButtons.Length} buttons");
        if (skillButtons.Length > 30)
            issues.Error(nameof(skillButtons), $"skillButtons holds at most 30 buttons, not {skillButtons.Length}");
    }
}

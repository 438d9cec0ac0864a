using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;

namespace Pawtrail.Game.Remind;

/// <summary>
/// Lets the player skip a cutscene seen before: holding Enter, the gamepad's Back (Select) or a finger (or
/// the mouse) anywhere on the screen for <see cref="holdSeconds"/> ends it in its end state. A small card
/// in the corner shows a ring filling as the hold goes on; it comes up for a moment when such a cutscene
/// starts and whenever a hold is under way, and never for a first viewing, which cannot be skipped.
/// <para>
/// Only a hold that starts during the cutscene counts: a thumb still on the joystick, or a key still down
/// from the walk in, must first let go. A paused game (the settings panel) holds the count where it is.
/// The keys are fixed, not rebindable, so a skip is always at hand.
/// </para>
/// </summary>
public sealed class CutsceneSkipHold : Component, IContentBound
{
    public const Key SkipKey = Key.Enter;
    public const GamepadButton SkipPadButton = GamepadButton.Select;

    /// <summary>Seconds a hold takes to skip.</summary>
    public float holdSeconds = 1f;

    /// <summary>Seconds the card shows when a cutscene that can be skipped starts.</summary>
    public float showSeconds = 2.5f;

    public float fadeSeconds = 0.25f;

    /// <summary>The card in the corner, switched on while it shows.</summary>
    public GameObject? card;

    /// <summary>The ring that fills as the hold goes on (a radial fill).</summary>
    public Image? fill;

    [RuntimeOnly] public float heldFor;

    private readonly List<UIGraphic> _graphics = [];
    private readonly List<float> _alphas = [];
    private RemindAnimator? _watched;
    private float _shownFor;
    private float _visibility;

    // A hold counts only from a moment in the cutscene when nothing was held.
    private bool _armed;

    protected override void OnStart()
    {
        if (card.Exists())
        {
            card!.GetComponentsInChildren(_graphics, includeInactive: true);
            foreach (var g in _graphics) _alphas.Add(g.Color.A);
            card.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var playing = PlayingCutscene.Of(World).Animator;
        var cutscene = playing.Exists() && playing!.CanSkip ? playing : null;
        if (cutscene != _watched)
        {
            _watched = cutscene;
            _shownFor = 0;
            heldFor = 0;
            _armed = false;
        }

        var show = false;
        if (cutscene is not null)
        {
            _shownFor += dt;
            if (!SkipHeld())
            {
                _armed = true;
                heldFor = 0;
            }
            else if (_armed) heldFor += dt;

            if (heldFor >= holdSeconds)
            {
                heldFor = holdSeconds;
                cutscene.AskToSkip();
            }
            show = heldFor > 0 || _shownFor < showSeconds;
        }
        Present(show, dt);
    }

    private bool SkipHeld()
    {
        var input = World.Input;
        if (input.IsKeyHeld(SkipKey) || input.IsGamepadButtonHeld(SkipPadButton) || input.IsMouseHeld) return true;
        foreach (var touch in input.Touches)
            if (touch.Phase is not (TouchPhase.Ended or TouchPhase.Cancelled)) return true;
        return false;
    }

    private void Present(bool show, float dt)
    {
        if (fill.Exists()) fill!.FillAmount = holdSeconds > 0 ? Math.Clamp(heldFor / holdSeconds, 0, 1) : 0;
        var step = fadeSeconds > 0 ? dt / fadeSeconds : 1;
        _visibility = Math.Clamp(_visibility + (show ? step : -step), 0, 1);
        if (!card.Exists()) return;
        var on = _visibility > 0;
        if (card!.ActiveSelf != on) card.SetActive(on);
        if (!on) return;
        for (var i = 0; i < _graphics.Count; i++)
            _graphics[i].Color = _graphics[i].Color with { A = _alphas[i] * _visibility };
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!float.IsFinite(holdSeconds) || holdSeconds <= 0)
            issues.Error(nameof(holdSeconds), $"holdSeconds must be more than 0, not {holdSeconds}");
    }
}

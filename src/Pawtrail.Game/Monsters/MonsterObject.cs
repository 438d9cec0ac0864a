using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// What every monster shares: the three reactions the world can set off (the bark, the attack, the
/// siren's switch), the hide/reveal flags and the sprite fades. The flags read together: both false is
/// hidden, <see cref="isHide"/> alone is revealing, both true is shown.
/// It also holds the monster's state for every kind: a kind declares each of its states once, with what
/// it does on entry, every frame and on exit, and changes state only through <see cref="State"/>.
/// </summary>
public class MonsterObject : Component, IHowlingReaction, IAttackReaction, ISwitchReaction
{
    /// <summary>The caption of a hidden monster the bark wakes.</summary>
    public const string Stirs = "Something stirs";

    [RuntimeOnly] public SpriteRenderer? sprite;

    /// <summary>The record beside the monster that holds its state; each kind finds it on its first frame.</summary>
    [RuntimeOnly] public MonsterInfo? info;

    /// <summary>The hiding has been lifted: a reveal has started or is over.</summary>
    [RuntimeOnly] public bool isHide;

    /// <summary>The reveal is over.</summary>
    [RuntimeOnly] public bool isHideEnd;

    private static readonly int StateCount = Enum.GetValues<StateType>().Length;

    // Indexed by the state's value; each kind fills it in its constructor, which a clone runs anew.
    private StateCallbacks[]? states;

    private readonly record struct StateCallbacks(Action? Update, Action? Begin, Action? End);

    // The kinds have their own first-frame step and do not call this one.
    protected override void OnStart()
    {
        if (!sprite.Exists()) sprite = GetComponent<SpriteRenderer>();
    }

    public virtual void Dog_Howling() => Log.Info("Dog::Howling-Virtual");

    public virtual void Dog_Attack() => Log.Info("Dog::Attack-Virtual");

    public virtual void Dog_Switch() => Log.Info("Dog::Switch-Virtual");

    /// <summary>Hides the monster (transparent white) or, with false, leaves it as authored and shown.</summary>
    public void SetHide(bool b)
    {
        isHide = !b;
        isHideEnd = !b;
        if (b && sprite.Exists()) sprite!.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>A bark starts the reveal of a hidden monster; a revealing or shown one does not care.</summary>
    public void HideHowling()
    {
        if (isHide || isHideEnd) return;
        isHide = true;
        CaptionBoard.Say(this, Stirs);
    }

    /// <summary>Raises the alpha by <paramref name="power"/> per second, unclamped: it may pass 1 by one step.</summary>
    public void FadeIn(float power)
    {
        if (!sprite.Exists()) return;
        var c = sprite!.Color;
        if (c.A >= 1) return;
        sprite.Color = c with { A = c.A + Time.DeltaTime * power };
    }

    /// <summary>Lowers the alpha by <paramref name="power"/> per second, unclamped: it may pass 0 by one step.</summary>
    public void Fade(float power)
    {
        if (!sprite.Exists()) return;
        var c = sprite!.Color;
        if (c.A <= 0) return;
        sprite.Color = c with { A = c.A - Time.DeltaTime * power };
    }

    public void FadeOut(float power) => Fade(power);

    /// <summary>
    /// The state, kept on <see cref="info"/> (None without one). Setting it runs the old state's exit, then
    /// the new one's entry, also when it is set to the state it already is in: a second sting leaps again.
    /// </summary>
    protected StateType State
    {
        get => info?.state ?? StateType.None;
        set
        {
            Callbacks(State).End?.Invoke();
            if (info is not null) info.state = value;
            Callbacks(value).Begin?.Invoke();
        }
    }

    /// <summary>Declares what <paramref name="state"/> does every frame, on entry and on exit.</summary>
    protected void SetCallbacks(StateType state, Action? update, Action? begin = null, Action? end = null)
    {
        states ??= new StateCallbacks[StateCount];
        states[(int)state] = new StateCallbacks(update, begin, end);
    }

    /// <summary>The current state's every-frame step, for the kind's own per-frame step to call.</summary>
    protected void StepState() => Callbacks(State).Update?.Invoke();

    private StateCallbacks Callbacks(StateType state)
        => states is not null && (uint)state < (uint)states.Length ? states[(int)state] : default;
}

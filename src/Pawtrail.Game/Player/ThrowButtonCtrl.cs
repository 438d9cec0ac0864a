using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// The throw button: holding it sweeps the aim up and down between its limits and shows the preview in
/// front of the boy; letting go throws at the aim of that moment, then the button cools down. It works on
/// the pointer going down and up, not on a click, because the hold is the aim.
/// </summary>
public sealed class ThrowButtonCtrl : Component, IPointerDownHandler, IPointerUpHandler, IContentBound, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string Pressed = "Pressed";
    }

    private const float SweepDegreesPerSecond = 0.5f * 90;

    [RuntimeOnly] public bool isClicking;

    /// <summary>Degrees above the horizontal.</summary>
    [RuntimeOnly] public float angle;

    /// <summary>+1 sweeping up, −1 down; kept from one press to the next.</summary>
    [RuntimeOnly] public int dir = 1;

    public float minimumBoundary;
    public float maximumBoundary = 90;
    public BallThrowingCtrl? player;

    /// <summary>Full right after a throw, empty when ready.</summary>
    public Image? cooltimeViewer;

    public float cooltime = 2;

    /// <summary>Seconds of cool-down left; ready at 0 or below.</summary>
    [RuntimeOnly] public float currentDelay = -1;

    public BallPathMaker? pathMaker;

    /// <summary>The button's own animator, told "Pressed" on every press it takes.</summary>
    public Animator? anim;

    /// <summary>The boy took the current press; a press he refused throws nothing when let go.</summary>
    [RuntimeOnly] public bool canThrow;

    protected override void OnStart() => angle = 0;

    protected override void OnUpdate()
    {
        SkillCooldown.Tick(ref currentDelay, cooltime, cooltimeViewer, Time.DeltaTime);
        if (!isClicking) return;
        angle += Time.DeltaTime * SweepDegreesPerSecond * dir;
        if (angle >= maximumBoundary || angle <= minimumBoundary) dir = -dir;
        pathMaker?.DrawPath(angle);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (SkillCooldown.IsCooling(currentDelay)) return;
        isClicking = true;
        angle = minimumBoundary;
        canThrow = player is not null && player.Prepare();
        if (canThrow && pathMaker.Exists()) pathMaker!.GameObject.SetActive(true);
        anim?.SetTrigger(Params.Pressed);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A refused press keeps sweeping unseen behind the hidden preview; the next accepted press resets it.
        if (SkillCooldown.IsCooling(currentDelay) || !canThrow) return;
        isClicking = false;
        player?.Throw(Math.Clamp(angle, minimumBoundary, maximumBoundary));
        SkillCooldown.Start(ref currentDelay, cooltime);
        if (pathMaker.Exists()) pathMaker!.GameObject.SetActive(false);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        SkillCooldown.CheckCooltime(cooltime, issues);
        if (!float.IsFinite(minimumBoundary)) issues.Error(nameof(minimumBoundary), $"minimumBoundary must be a number of degrees, not {minimumBoundary}");
        if (!float.IsFinite(maximumBoundary)) issues.Error(nameof(maximumBoundary), $"maximumBoundary must be a number of degrees, not {maximumBoundary}");
        else if (minimumBoundary > maximumBoundary)
            issues.Error(nameof(minimumBoundary), $"minimumBoundary {minimumBoundary} is above maximumBoundary {maximumBoundary}: the aim would sweep outside its limits and never come back");
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(anim, (Params.Pressed, AnimatorParameterType.Trigger));
}

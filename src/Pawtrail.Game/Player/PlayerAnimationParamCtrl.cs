using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Holds the boy's state and turns each change into his animator's parameters: "IsMoving" for idle and
/// walk, the triggers "PrepareThrowing" and "Throwing" for the throw.
/// </summary>
public sealed class PlayerAnimationParamCtrl : Component, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string IsMoving = "IsMoving";
        public const string PrepareThrowing = "PrepareThrowing";
        public const string Throwing = "Throwing";
    }

    public Animator? animator;

    /// <summary>Kept for the level designers; nothing reads it.</summary>
    public EEntityState startState;

    /// <summary>Setting it alone changes no parameter; <see cref="HandleState"/> applies it.</summary>
    public EEntityState CurrentState { get; set; } = EEntityState.IDLE;

    protected override void OnStart()
    {
        if (CurrentState == EEntityState.IDLE) return;
        CurrentState = EEntityState.IDLE;
        HandleState();
    }

    /// <summary>Applies <see cref="CurrentState"/> to the animator; states without parameters change nothing.</summary>
    public void HandleState()
    {
        if (animator is null) return;
        switch (CurrentState)
        {
            case EEntityState.IDLE:
                animator.SetBool(Params.IsMoving, false);
                break;
            case EEntityState.WALK:
                animator.SetBool(Params.IsMoving, true);
                break;
            case EEntityState.PREPARE_THROW:
                animator.SetTrigger(Params.PrepareThrowing);
                break;
            case EEntityState.THROW:
                animator.SetTrigger(Params.Throwing);
                break;
        }
    }

    public void ChangeState(EEntityState st)
    {
        if (st == CurrentState) return;
        CurrentState = st;
        HandleState();
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(animator, (Params.IsMoving, AnimatorParameterType.Bool), (Params.PrepareThrowing, AnimatorParameterType.Trigger), (Params.Throwing, AnimatorParameterType.Trigger));
}

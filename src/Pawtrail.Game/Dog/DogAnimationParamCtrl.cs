using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// Holds the dog's state and maps every change onto its animator and onto the follow component's sit
/// flag. It also keeps a walking dog from lagging more than 3 units behind its target.
/// </summary>
public sealed class DogAnimationParamCtrl : Component, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string ShouldSitDown = "ShouldSitDown";
        public const string IsWalking = "IsWalking";
        public const string IsRunning = "IsRunning";
        public const string IsReturningWithBall = "IsReturningWithBall";
        public const string Bark = "Bark";
    }

    private const float MaxWalkingLag = 3f;

    public Animator? animator;

    /// <summary>Kept for the level designers; nothing reads it.</summary>
    public EEntityState startState;

    public DogFollowCtrl? ctrl;

    /// <summary>Setting it alone changes nothing else; <see cref="HandleState"/> applies a state.</summary>
    public EEntityState CurrentState { get; set; } = EEntityState.IDLE;

    protected override void OnStart()
    {
        if (CurrentState != EEntityState.IDLE) HandleState(EEntityState.IDLE);
    }

    protected override void OnUpdate()
    {
        if (CurrentState != EEntityState.WALK || ctrl?.target is not { } target || !target.GameObject.Exists()) return;
        if (Vector3.Distance(Transform.Position, target.Position) > MaxWalkingLag) Transform.Position = target.Position;
    }

    /// <summary>
    /// Applies <paramref name="st"/> and makes it the current state. A bark is only taken from idle or
    /// walking; otherwise the state stays (the sit flag has already followed the request by then).
    /// </summary>
    public void HandleState(EEntityState st)
    {
        var sit = st is EEntityState.SIT or EEntityState.AUTO_SIT;
        if (ctrl is not null) ctrl.ShouldSitDown = sit;
        animator?.SetBool(Params.ShouldSitDown, sit);

        switch (st)
        {
            case EEntityState.IDLE:
                animator?.SetBool(Params.IsWalking, false);
                animator?.SetBool(Params.IsRunning, false);
                animator?.SetBool(Params.IsReturningWithBall, false);
                break;
            case EEntityState.WALK:
                animator?.SetBool(Params.IsWalking, true);
                animator?.SetBool(Params.IsRunning, false);
                break;
            case EEntityState.RUN:
                animator?.SetBool(Params.IsWalking, false);
                animator?.SetBool(Params.IsRunning, true);
                break;
            case EEntityState.CATCH:
                animator?.SetBool(Params.IsReturningWithBall, true);
                break;
            case EEntityState.BARK:
                if (CurrentState is not (EEntityState.IDLE or EEntityState.WALK)) return;
                animator?.SetTrigger(Params.Bark);
                animator?.SetBool(Params.IsReturningWithBall, false);
                break;
            case EEntityState.SIT:
            case EEntityState.AUTO_SIT:
                animator?.SetBool(Params.IsWalking, false);
                animator?.SetBool(Params.IsRunning, false);
                break;
        }
        CurrentState = st;
    }

    public void ChangeState(EEntityState st)
    {
        if (st != CurrentState) HandleState(st);
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(animator, (Params.ShouldSitDown, AnimatorParameterType.Bool), (Params.IsWalking, AnimatorParameterType.Bool), (Params.IsRunning, AnimatorParameterType.Bool), (Params.IsReturningWithBall, AnimatorParameterType.Bool), (Params.Bark, AnimatorParameterType.Trigger));
}

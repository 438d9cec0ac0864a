using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// Holds the dog's state and maps every change onto its animator and onto the follow component's sit
/// flag. It also keeps a walking dog from lagging more than 3 units behind its target.
/// </summary>
public sealed class DogAnimationParamCtrl : Component
{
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
        animator?.SetBool("ShouldSitDown", sit);

        switch (st)
        {
            case EEntityState.IDLE:
                animator?.SetBool("IsWalking", false);
                animator?.SetBool("IsRunning", false);
                animator?.SetBool("IsReturningWithBall", false);
                break;
            case EEntityState.WALK:
                animator?.SetBool("IsWalking", true);
                animator?.SetBool("IsRunning", false);
                break;
            case EEntityState.RUN:
                animator?.SetBool("IsWalking", false);
                animator?.SetBool("IsRunning", true);
                break;
            case EEntityState.CATCH:
                animator?.SetBool("IsReturningWithBall", true);
                break;
            case EEntityState.BARK:
                if (CurrentState is not (EEntityState.IDLE or EEntityState.WALK)) return;
                animator?.SetTrigger("Bark");
                animator?.SetBool("IsReturningWithBall", false);
                break;
            case EEntityState.SIT:
            case EEntityState.AUTO_SIT:
                animator?.SetBool("IsWalking", false);
                animator?.SetBool("IsRunning", false);
                break;
        }
        CurrentState = st;
    }

    public void ChangeState(EEntityState st)
    {
        if (st != CurrentState) HandleState(st);
    }
}

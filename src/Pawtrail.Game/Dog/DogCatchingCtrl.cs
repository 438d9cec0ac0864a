using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// The fetch: runs the dog to the ball, picks it up, holds it a moment and brings it back to the boy. On
/// the way out it sets off any siren it runs into and knocks tutorial blocks out of its path.
/// </summary>
public sealed class DogCatchingCtrl : Component
{
    // The moment the dog stands with the ball in its mouth before it turns for home.
    private const float PickUpPause = 0.4f;

    public DogFollowCtrl? followCtrl;
    public DogAnimationParamCtrl? aniCtrl;

    /// <summary>What the dog followed when the fetch began; nothing brings it back, the return goes to the boy.</summary>
    [RuntimeOnly] public Transform? previousTarget;

    /// <summary>The ball being fetched.</summary>
    [RuntimeOnly] public Transform? currentTarget;

    /// <summary>Running out to the ball.</summary>
    [RuntimeOnly] public bool isStartCatching;

    /// <summary>Bringing the ball back.</summary>
    [RuntimeOnly] public bool isReturning;

    // The ball is in its mouth, the return not yet begun.
    private bool _holding;

    protected override void OnUpdate()
    {
        if (isReturning && followCtrl is not null && followCtrl.IsDoneFollow) isReturning = false;
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!isStartCatching) return;
        // A monster in the way sends the dog home (its charge does that): this fetch is over.
        if (DogAttackCtrl.IsMonsterPart(collision.Collider))
        {
            CallOff();
            return;
        }
        var other = collision.GameObject;
        switch (other.Tag)
        {
            case Tags.Ball:
                PickUp();
                break;
            case Tags.Siren:
                other.GetComponent<ISiren>()?.StartSiren();
                // Once set off it stands aside: the dog runs on through it, and it rings only once.
                if (other.GetComponent<BoxCollider2D>() is { } box) box.Enabled = false;
                if (other.GetComponent<Rigidbody2D>() is { } body) body.GravityScale = 0;
                break;
            case Tags.TutorialBlock:
                Destroy(other);
                break;
        }
    }

    /// <summary>Sends the dog running to <paramref name="target"/>, all the way to it.</summary>
    public void Catch(Transform target)
    {
        previousTarget = followCtrl?.GetCurrentTarget();
        currentTarget = target;
        // Called again while still out (the ball thrown anew, or in its mouth): the distance to remember
        // is its own from before the first call, not the fetch's nought, or it would come home to nought.
        var alreadyOut = isStartCatching;
        CancelInvoke(nameof(StartReturn));
        _holding = false;
        isStartCatching = true;
        isReturning = false;
        followCtrl?.StartFollowing(target, true);
        if (alreadyOut) return;
        followCtrl?.SetAcceptableDistance(0);
    }

    /// <summary>The end of the pause after the pick-up: back to the boy, at the distance it kept before.</summary>
    public void StartReturn()
    {
        followCtrl?.StartFollowing(followCtrl.defaultTarget, true);
        followCtrl?.UndoSetAcptDist();
        isStartCatching = false;
        isReturning = true;
        _holding = false;
    }

    /// <summary>
    /// Ends a fetch that cannot be finished (a monster in the way, the ball lost or put away): the dog
    /// comes home at the distance it kept before, and the next throw calls it as the first did.
    /// </summary>
    public void CallOff()
    {
        CancelInvoke(nameof(StartReturn));
        if (isStartCatching && followCtrl is not null)
        {
            followCtrl.UndoSetAcptDist();
            followCtrl.StartFollowing(followCtrl.defaultTarget, true);
        }
        isStartCatching = false;
        isReturning = false;
        _holding = false;
    }

    /// <summary>The ball <paramref name="ball"/> went away: if the dog was still running for it, it comes home.</summary>
    public void BallGone(Transform ball)
    {
        if (isStartCatching && !_holding && currentTarget == ball) CallOff();
    }

    private void PickUp()
    {
        _holding = true;
        if (currentTarget.Exists())
        {
            if (currentTarget!.GameObject.GetComponent<Rigidbody2D>() is { } ball)
            {
                ball.GravityScale = 0;
                ball.Velocity = Vector2.Zero;
            }
            currentTarget.GameObject.SetActive(false);
        }
        if (followCtrl is not null) followCtrl.shouldFollow = false;
        if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.CATCH) aniCtrl.HandleState(EEntityState.CATCH);
        Invoke(nameof(StartReturn), PickUpPause);
    }
}

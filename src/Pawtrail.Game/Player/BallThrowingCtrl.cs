using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// The boy's side of a throw: the aiming pose while the button is held, and on release the throw pose and,
/// a moment later as his arm comes over, the ball switched on above him and sent off with one impulse.
/// </summary>
public sealed class BallThrowingCtrl : Component, IChapterLeaver, IContentBound
{
    private const float DegToRad = 0.017453292f;
    private const float LaunchDelay = 0.1f;
    private static readonly Vector3 LaunchOffset = new(0, 0.5f, 0);

    /// <summary>Switched on by the launch; whoever picks the ball up switches it off again.</summary>
    public Rigidbody2D? ball;

    /// <summary>Impulse per unit of direction.</summary>
    public float power = 1.5f;

    /// <summary>
    /// An upward impulse added to every throw, whatever the angle. The aim's preview leaves the hand a
    /// little steeper than its own angle, and the physics step takes a little off the ball's first climb;
    /// this is what makes the ball fly along the dots. None where the content gives none.
    /// </summary>
    public float lift;

    public PlayerMoveCtrl? playerMove;
    public PlayerAnimationParamCtrl? aniCtrl;

    /// <summary>Puts the boy into the aiming pose; false while he is busy with anything but standing.</summary>
    public bool Prepare()
    {
        if (aniCtrl is null || aniCtrl.CurrentState != EEntityState.IDLE) return false;
        aniCtrl.CurrentState = EEntityState.PREPARE_THROW;
        aniCtrl.HandleState();
        return true;
    }

    /// <summary>Throws at <paramref name="angle"/> degrees above the horizontal, the way the boy faces.</summary>
    public void Throw(float angle)
    {
        var r = angle * DegToRad;
        var f = (float)(int)(playerMove?.facingDir ?? EDirection.STATIC);
        // Right is the negative direction, hence the turned sign.
        StartRoutine(IEThrow(new Vector3(MathF.Cos(r) * -f, MathF.Sin(r), 0)));
        if (aniCtrl is null || aniCtrl.CurrentState == EEntityState.THROW) return;
        aniCtrl.CurrentState = EEntityState.THROW;
        aniCtrl.HandleState();
    }

    /// <summary>A throw still in the air, or a ball left lying, stays behind with the chapter.</summary>
    public void LeaveChapter()
    {
        StopAllRoutines();
        if (ball.Exists() && ball!.GameObject.ActiveSelf) ball.GameObject.SetActive(false);
    }

    private IEnumerator IEThrow(Vector3 direction)
    {
        yield return Wait.Seconds(LaunchDelay);
        if (!ball.Exists()) yield break;
        // A ball still out (lying where the dog never got to it, or still falling) comes back to his hand:
        // off and on, so that it is a new throw and calls the dog again.
        if (ball!.GameObject.ActiveSelf) ball.GameObject.SetActive(false);
        ball.GameObject.SetActive(true);
        ball.Transform.Position = Transform.Position + LaunchOffset;
        ball.Velocity = Vector2.Zero;
        ball.AddForce(new Vector2(direction.X, direction.Y) * power + new Vector2(0, lift), ForceMode2D.Impulse);
        MusicPool.Instance?.PlayMusic("Throw Ball", false);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!float.IsFinite(power)) issues.Error(nameof(power), "power must be a number");
        if (!float.IsFinite(lift)) issues.Error(nameof(lift), "lift must be a number");
    }
}

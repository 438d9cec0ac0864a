using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// Trots after the dog's target (the boy, unless it was sent after a ball or a monster) at walking or
/// running pace until within <see cref="acceptableDistance"/>, faces it, and, while it follows the boy,
/// sits while he rides a moving platform.
/// </summary>
public sealed class DogFollowCtrl : Component
{
    // Farther than this from a boy on a platform, the dog jumps aboard below him.
    private const float PlatformCatchUp = 3f;
    private static readonly Vector3 BelowTheBoy = new(0f, 0.8f, 0f);

    public Transform? target;

    /// <summary>The boy, taken from the scene's registry on the first frame.</summary>
    [RuntimeOnly] public Transform? defaultTarget;

    /// <summary>The boy's movement, for the platform he rides.</summary>
    [RuntimeOnly] public IMovingGroundRider? targetMoveCtrl;

    /// <summary>Horizontal distance at which the dog stops.</summary>
    public float acceptableDistance;

    /// <summary>Walking pace, units per second.</summary>
    public float followSpeed;

    /// <summary>Running pace, units per second.</summary>
    public float runSpeed;

    public bool shouldFollow;

    public bool IsDoneFollow { get; set; }

    public bool ShouldRun { get; set; }

    /// <summary>What <see cref="UndoSetAcptDist"/> goes back to; only one change is remembered.</summary>
    [RuntimeOnly] public float prevAcptDist;

    /// <summary>Sitting: the dog turns but does not move. Written by the state holder.</summary>
    public bool ShouldSitDown { get; set; }

    /// <summary>The side the unflipped sprite faces.</summary>
    public EDirection firstFacingDir;

    /// <summary>Starts as STATIC so that the first turn always sets the flip.</summary>
    [RuntimeOnly] public EDirection facingDir = EDirection.STATIC;

    public SpriteRenderer? spriteRenderer;
    public DogAnimationParamCtrl? aniCtrl;

    protected override void OnStart()
    {
        var boy = SceneSetting.Instance?.Player;
        if (boy is null) return;
        defaultTarget = boy.Transform;
        targetMoveCtrl = boy.GetComponent<IMovingGroundRider>();
    }

    protected override void OnUpdate()
    {
        if (!shouldFollow || target is null || !target.GameObject.Exists()) return;

        var ground = (targetMoveCtrl as EngineObject).Exists() ? targetMoveCtrl!.movingGround : null;
        var riding = ground is not null && ground.GameObject.Exists();
        // The boy's platform only holds a dog that follows him: one sent after a ball goes to the ball,
        // instead of sitting, or leaping aboard at the ball's place.
        riding &= target == defaultTarget;
        var autoSit = aniCtrl is not null && aniCtrl.CurrentState == EEntityState.AUTO_SIT;
        if (riding)
        {
            if (!autoSit) aniCtrl?.HandleState(EEntityState.AUTO_SIT);
            if (MathF.Abs(target.Position.X - Transform.Position.X) >= PlatformCatchUp)
            {
                Transform.Position = target.Position - BelowTheBoy;
                Transform.SetParent(ground, true);
            }
        }
        else if (autoSit)
        {
            aniCtrl!.HandleState(EEntityState.WALK);
            Transform.SetParent(null, true);
        }

        var diff = target.Position - Transform.Position;
        ChangeFacingDir(diff.X < 0 ? EDirection.LEFT : EDirection.RIGHT);

        if (ShouldSitDown) return;

        if (MathF.Abs(diff.X) > acceptableDistance)
        {
            // The whole gap is normalised, so a height difference slows the approach.
            var along = diff == Vector3.Zero ? 0f : Vector3.Normalize(diff).X;
            Transform.Position += Vector3.UnitX * along * (ShouldRun ? runSpeed : followSpeed) * Time.DeltaTime;
            IsDoneFollow = false;
            if (ShouldRun)
            {
                if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.RUN) aniCtrl.HandleState(EEntityState.RUN);
            }
            else if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.WALK)
            {
                aniCtrl.HandleState(EEntityState.WALK);
            }
        }
        else
        {
            IsDoneFollow = true;
            ShouldRun = false;
            if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.IDLE) aniCtrl.HandleState(EEntityState.IDLE);
        }
    }

    /// <summary>Follows <paramref name="newTarget"/> (or keeps the old target when it is null).</summary>
    public void StartFollowing(Transform? newTarget, bool run)
    {
        if (newTarget is not null) target = newTarget;
        shouldFollow = true;
        ShouldRun = run;
    }

    public void StopFollowing(bool reset)
    {
        shouldFollow = false;
        if (reset && aniCtrl is not null && aniCtrl.CurrentState != EEntityState.IDLE) aniCtrl.HandleState(EEntityState.IDLE);
    }

    public void ReturnToPlayer(bool run) => StartFollowing(defaultTarget, run);

    public void SetAcceptableDistance(float dist)
    {
        prevAcptDist = acceptableDistance;
        acceptableDistance = dist;
    }

    public void UndoSetAcptDist() => acceptableDistance = prevAcptDist;

    public Transform? GetCurrentTarget() => target;

    public EDirection GetFacingDirection() => facingDir;

    public void ChangeFacingDir(EDirection newDir)
    {
        if (newDir == facingDir) return;
        if (spriteRenderer is not null) spriteRenderer.FlipX = newDir != firstFacingDir;
        facingDir = newDir;
    }
}

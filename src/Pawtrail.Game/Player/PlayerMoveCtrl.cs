using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Walks the boy by the joystick along the slope of the first ground piece he touched, turns his sprite
/// the way he walks, and makes him ride a moving platform as its child. Falling and landing are the
/// physics' business; while a cutscene runs he stands idle whatever the joystick says.
/// </summary>
public sealed class PlayerMoveCtrl : Component, IMovingGroundRider
{
    private const float DegToRad = 0.017453292f;

    public JoystickHeadCtrl? joystick;

    /// <summary>World units per second at full deflection.</summary>
    public float moveSpeed = 5f;

    /// <summary>The side the unflipped sprite faces.</summary>
    public EDirection firstFacingDir;

    [RuntimeOnly] public EDirection facingDir;

    public SpriteRenderer? spriteRenderer;
    public PlayerAnimationParamCtrl? aniCtrl;

    /// <summary>Ground pieces (tag "Background") touched now, in the order the contacts began.</summary>
    [RuntimeOnly] public List<GameObject> onGrounds = [];

    /// <summary>The platform (tag "MovingGround") the boy rides, or null.</summary>
    public Transform? movingGround { get; set; }

    private readonly List<Collider2D> _colliders = [];

    protected override void OnStart() => facingDir = firstFacingDir;

    protected override void OnUpdate()
    {
        if (CameraRemindStatus.Instance.isRemindWorking)
        {
            GoIdle();
            return;
        }

        var d = joystick is null ? 0f : joystick.Direction;
        if (d < 0) ChangeFacingDir(EDirection.LEFT);
        else if (d > 0) ChangeFacingDir(EDirection.RIGHT);
        else GoIdle();

        for (var i = 0; i < onGrounds.Count;)
        {
            if (onGrounds[i].Exists()) i++;
            else onGrounds.RemoveAt(i);
        }

        var g = Vector3.UnitX;
        foreach (var ground in onGrounds)
        {
            if (!IsUnderfoot(ground)) continue;
            var theta = ground.Transform.LocalEulerAngles.Z * DegToRad;
            g = new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
            break;
        }

        Transform.Position += g * d * moveSpeed * Time.DeltaTime;
    }

    // A piece switched off, or its colliders, stays listed until the contact's end comes with the next
    // physics step, which a short frame may not have; meanwhile it gives no slope.
    private bool IsUnderfoot(GameObject ground)
    {
        if (!ground.ActiveInHierarchy) return false;
        _colliders.Clear();
        ground.GetComponents(_colliders);
        var solid = false;
        foreach (var c in _colliders) solid |= c.Enabled && !c.IsTrigger;
        _colliders.Clear();
        return solid;
    }

    public EDirection GetDirection() => facingDir;

    /// <summary>Puts the boy in the walk and turns him to <paramref name="newDir"/> when he faces the other way.</summary>
    public void ChangeFacingDir(EDirection newDir)
    {
        if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.WALK)
        {
            aniCtrl.CurrentState = EEntityState.WALK;
            aniCtrl.HandleState();
        }
        if (newDir == facingDir) return;
        if (spriteRenderer is not null) spriteRenderer.FlipX = newDir != firstFacingDir;
        facingDir = newDir;
    }

    private void GoIdle()
    {
        if (aniCtrl is null || aniCtrl.CurrentState == EEntityState.IDLE) return;
        aniCtrl.CurrentState = EEntityState.IDLE;
        aniCtrl.HandleState();
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.Background))
        {
            onGrounds.Add(other);
        }
        else if (other.CompareTag(Tags.MovingGround))
        {
            movingGround = other.Transform;
            Transform.SetParent(other.Transform, true);
        }
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        var other = collision.GameObject;
        if (other.CompareTag(Tags.Background))
        {
            onGrounds.Remove(other);
        }
        else if (other.CompareTag(Tags.MovingGround))
        {
            movingGround = null;
            Transform.SetParent(null, true);
        }
    }
}

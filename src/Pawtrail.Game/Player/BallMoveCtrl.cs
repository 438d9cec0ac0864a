using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// A ball's flight without the physics: it drifts sideways, falls faster each frame and bounces back up off
/// the ground with part of its fall. Its steps are per frame, so it flies slower at a lower frame rate;
/// nothing starts it unless a level asks for it.
/// </summary>
[HearsTriggers(TriggerHearing.Visitor)]
public sealed class BallMoveCtrl : Component
{
    [RuntimeOnly] public float hSpeed;
    [RuntimeOnly] public EDirection hDir = EDirection.STATIC;

    /// <summary>Downward step per frame; negative while rising.</summary>
    [RuntimeOnly] public float gravity;

    public float accel = 0.01f;

    /// <summary>Share of the fall kept at a bounce.</summary>
    public float bouncy = 0.75f;

    [RuntimeOnly] public Vector3 throwDirection;
    [RuntimeOnly] public bool shouldUpdate;
    public bool stopBouncing;

    public void ThrowBall(Vector3 dir)
    {
        throwDirection = dir;
        var h = dir.X * 0.25f + (1 - dir.Y) * 0.1f;
        hDir = h < 0 ? EDirection.LEFT : EDirection.RIGHT;
        gravity = -dir.Y;
        hSpeed = h;
        shouldUpdate = true;
    }

    protected override void OnUpdate()
    {
        if (!shouldUpdate) return;
        gravity += accel;
        if (hDir == EDirection.RIGHT) hSpeed = Math.Clamp(hSpeed - accel / 10, 0, 1);
        else if (hDir == EDirection.LEFT) hSpeed = Math.Clamp(hSpeed + accel / 10, -1, 0);
        Transform.Position += new Vector3(0, -1, 0) * gravity + new Vector3(1, 0, 0) * hSpeed;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.CompareTag(Tags.Ground)) gravity = -(gravity * bouncy);
    }
}

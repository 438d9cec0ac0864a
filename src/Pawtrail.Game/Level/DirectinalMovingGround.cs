using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A platform moving at a constant velocity, tagged "MovingGround" so that the boy and the dog ride it.
/// Only route markers change its velocity. It moves by its transform; a kinematic body on it follows
/// before the next physics step, and its solid collider meeting a marker's trigger is the contact.
/// </summary>
[HearsTriggers(TriggerHearing.Visitor)]
public sealed class DirectinalMovingGround : Component
{
    private static readonly Vector2 FlipX = new(-1, 0);
    private static readonly Vector2 FlipY = new(0, -1);
    private static readonly Vector2 FlipBoth = new(-1, -1);

    /// <summary>Starting direction (made unit length and scaled by speed when synced), or the starting velocity itself.</summary>
    public Vector2 direction;
    public bool isSyncDirectionScalaToSpeed;

    /// <summary>Units per second; only used when the direction is synced to it.</summary>
    public float speed;

    /// <summary>The velocity in use, units per second.</summary>
    public Vector2 currentMovingVector;

    protected override void OnStart()
    {
        ResetDirection();
        GameObject.Tag = Tags.MovingGround;
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        Transform.Translate(new Vector3(currentMovingVector.X * dt, currentMovingVector.Y * dt, 0));
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var marker = other.GameObject;
        if (!marker.CompareTag(Tags.Trigger)) return;
        var info = marker.GetComponent<MovingGroundDirectionChangeInfo>();
        if (info is null) return;
        ChangeMovingVector(info);
    }

    public void ResetDirection()
        => currentMovingVector = isSyncDirectionScalaToSpeed ? UnitLength(direction) * speed : direction;

    public void ChangeMovingVector(MovingGroundDirectionChangeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        switch (info.ChangeMethod)
        {
            case MovingGroundDirectionChangeInfo.ChangeMethodOption.StaticDirection:
                currentMovingVector = info.StaticDirection;
                break;
            case MovingGroundDirectionChangeInfo.ChangeMethodOption.FlipCurrentDirection:
                FlipMovingVector(info);
                break;
        }
    }

    /// <summary>X and Y flips drop the other component on purpose: they are for platforms on one axis.</summary>
    public void FlipMovingVector(MovingGroundDirectionChangeInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        switch (info.FlipAxis)
        {
            case MovingGroundDirectionChangeInfo.FlipAxisOption.X:
                currentMovingVector *= FlipX;
                break;
            case MovingGroundDirectionChangeInfo.FlipAxisOption.Y:
                currentMovingVector *= FlipY;
                break;
            case MovingGroundDirectionChangeInfo.FlipAxisOption.Both:
                currentMovingVector *= FlipBoth;
                break;
        }
    }

    // A zero direction stays zero rather than turning into NaN.
    private static Vector2 UnitLength(Vector2 v)
    {
        var length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}

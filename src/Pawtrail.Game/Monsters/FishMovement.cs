using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A fish in a stretch of water below the boy's path. Of all the fish of a world only one chases: the
/// first whose per-frame step runs claims the shared flag. The chaser swims after its target between its
/// two limits and, once in the target's whole-unit column, leaps straight up and falls back, then chases
/// for <see cref="attackDelay"/> before it may leap again. It hurts nobody by itself.
/// </summary>
public sealed class FishMovement : Component, IContentBound, IChapterLitActor
{
    /// <summary>The flag every fish of one world shares; kept in the world's services, never in a static.</summary>
    public sealed class ChaseFlag
    {
        public bool isOneOfFishChasing;
    }

    /// <summary>Some fish has become the chaser.</summary>
    public bool isOneOfFishChasing
    {
        get => Flag.isOneOfFishChasing;
        set => Flag.isOneOfFishChasing = value;
    }

    [RuntimeOnly] public bool isCurChaser;

    /// <summary>The leap is in its first part: at the peak, down to the start and back up.</summary>
    [RuntimeOnly] public bool isJumping;

    [RuntimeOnly] public Routine? attackRoutine;
    [RuntimeOnly] public Vector2 jumpPeakPosition;
    [RuntimeOnly] public Vector2 jumpStartPosition;

    /// <summary>Where the fish was on its first frame; its y is the swimming height.</summary>
    [RuntimeOnly] public Vector2 generatedPosition;

    /// <summary>Seconds into the current part of the leap.</summary>
    [RuntimeOnly] public float ellipsedTime;

    /// <summary>Seconds before the next leap is allowed; below 0 it is.</summary>
    [RuntimeOnly] public float curAttackDelay;

    /// <summary>Swimming speed, units per second.</summary>
    public float speed = 2;

    /// <summary>Seconds of each part of the leap.</summary>
    public float attackDuration = 0.4f;

    /// <summary>Seconds of chasing between two leaps.</summary>
    public float attackDelay = 2;

    /// <summary>How far above the swimming height a leap reaches.</summary>
    public float attackHeight = 3;

    /// <summary>The swimming stretch runs strictly between these two world x.</summary>
    public Transform? fishMoveRangeLeft;

    public Transform? fishMoveRangeRight;

    /// <summary>What the fish chases, by its world x.</summary>
    public Transform? target;

    private ChaseFlag Flag => World.Services.Get<ChaseFlag>();

    protected override void OnStart()
    {
        isOneOfFishChasing = false;
        isCurChaser = false;
        isJumping = false;
        attackRoutine = null;
        var p = Transform.Position;
        generatedPosition = new Vector2(p.X, p.Y);
    }

    protected override void OnUpdate()
    {
        if ((isOneOfFishChasing && !isCurChaser) || attackRoutine is not null) return;
        isOneOfFishChasing = true;
        isCurChaser = true;
        ChaseTarget();
    }

    private bool? facingRight;

    public void ChaseTarget()
    {
        // A fish placed without its target or limits has nothing to swim after or within.
        if (target is null || fishMoveRangeLeft is null || fishMoveRangeRight is null) return;
        var dt = Time.DeltaTime;
        var p = Transform.Position;
        float step;
        // Turned only when the way changes: a turn rebuilds the fish's rotation and re-places its body.
        var right = p.X < target.Position.X;
        if (right != facingRight)
        {
            Transform.EulerAngles = right ? Vector3.Zero : new Vector3(0, 180, 0);
            facingRight = right;
        }
        step = right ? speed * dt : -speed * dt;
        TryMoveInRange(new Vector2(p.X + step, p.Y));

        p = Transform.Position;
        if (MathF.Truncate(p.X) == MathF.Truncate(target.Position.X) && attackRoutine is null && p.Y == generatedPosition.Y && curAttackDelay < 0)
            attackRoutine = StartRoutine(Attack());
        curAttackDelay -= dt;
    }

    public bool TryMoveInRange(Vector2 desirePosition)
    {
        if (fishMoveRangeLeft is null || fishMoveRangeRight is null) return false;
        if (!(desirePosition.X > fishMoveRangeLeft.Position.X && desirePosition.X < fishMoveRangeRight.Position.X)) return false;
        Transform.Position = new Vector3(desirePosition, 0);
        return true;
    }

    public void InitializeAttackSequence()
    {
        var p = Transform.Position;
        jumpStartPosition = new Vector2(p.X, p.Y);
        jumpPeakPosition = new Vector2(p.X, p.Y + attackHeight);
        isJumping = true;
        ellipsedTime = 0;
        curAttackDelay = attackDelay;
    }

    public void ReleaseAttackSequence() { }

    public IEnumerator Attack()
    {
        InitializeAttackSequence();
        do
        {
            var r = ellipsedTime / attackDuration;
            float t;
            if (isJumping)
            {
                t = (1 - r) * (1 - r);
                Transform.Position = new Vector3(MathUtil.Lerp(jumpStartPosition, jumpPeakPosition, t), 0);
            }
            else
            {
                t = 1 - (1 - r) * (1 - r);
                // Once the fall's time is up the fish is home, even when no step landed on its very end:
                // past it the curve would carry it back up to the peak and leave it hanging there.
                Transform.Position = new Vector3(r >= 1 ? jumpStartPosition : MathUtil.Lerp(jumpPeakPosition, jumpStartPosition, t), 0);
            }
            ellipsedTime += Time.FixedDeltaTime;
            var p = Transform.Position;
            if (!isJumping && MathUtil.Approximately(new Vector2(p.X, p.Y), jumpStartPosition)) attackRoutine = null;
            if (t > 1 && isJumping)
            {
                isJumping = false;
                ellipsedTime = 0;
            }
            yield return Wait.PhysicsStep;
        } while (attackRoutine is not null);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        // r is time over attackDuration: at 0 the leap's curve is undefined and the fish vanishes from it.
        if (!(attackDuration > 0) || !float.IsFinite(attackDuration))
            issues.Error(nameof(attackDuration), $"attackDuration must be above 0, not {attackDuration}: the leap would have no length");
        if (!float.IsFinite(speed)) issues.Error(nameof(speed), $"speed must be a finite number, not {speed}");
        if (!float.IsFinite(attackDelay)) issues.Error(nameof(attackDelay), $"attackDelay must be a finite number, not {attackDelay}");
        if (!float.IsFinite(attackHeight)) issues.Error(nameof(attackHeight), $"attackHeight must be a finite number, not {attackHeight}");
    }
}

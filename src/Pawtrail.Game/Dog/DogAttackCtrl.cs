using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Dog;

/// <summary>
/// The dog's charge: it rushes at the nearest attackable enemy it senses and comes home once it gets
/// there or bumps into a monster. With nothing to charge at it dashes off to one side, barks, and trots
/// back a moment later.
/// </summary>
public sealed class DogAttackCtrl : Component
{
    private const float ChargeDistance = 0.3f;
    private const float ArrivalDistance = 0.35f;
    private const float SearchRunLength = 6f;
    private const float SearchRunSeconds = 1.5f;
    private const float SearchPause = 1.5f;

    public DogFeelingCtrl? feeling;
    public DogFollowCtrl? followCtrl;
    public DogBarkCtrl? barkCtrl;
    public DogAnimationParamCtrl? aniCtrl;
    public CameraShakeCtrl? camShake;

    /// <summary>The enemy being charged at.</summary>
    [RuntimeOnly] public Transform? target;

    /// <summary>A charge is under way.</summary>
    [RuntimeOnly] public bool shouldAttack;

    private bool _searching;

    // The dog's own fetch, on the same object.
    private DogCatchingCtrl? _fetch;

    /// <summary>The dog is on its dash to nowhere (or barking at the end of it).</summary>
    public bool IsSearching => _searching;

    protected override void OnStart() => _fetch = GetComponent<DogCatchingCtrl>();

    protected override void OnUpdate()
    {
        if (!shouldAttack) return;
        // The enemy went away under the dog's nose: nothing left to reach, so it comes home.
        if (!target.Exists())
        {
            DoneAttack();
            return;
        }
        if (Vector3.Distance(target!.Position, Transform.Position) < ArrivalDistance)
        {
            var reaction = target.GameObject.GetComponent<IAttackReaction>() ?? target.GameObject.GetComponentInParent<IAttackReaction>();
            reaction?.Dog_Attack();
            DoneAttack();
        }
    }

    // The dash's routine ends with the component; so does the dash.
    protected override void OnDisabled() => _searching = false;

    // Running into a monster's body part stops the dog short, charging or not.
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (!IsMonsterPart(collision.Collider)) return;
        MusicPool.Instance?.PlayMusic("Bark", false);
        CaptionBoard.Say(this, "Woof!");
        DoneAttack();
    }

    /// <summary>
    /// A solid part of a monster: a collider whose parent is tagged "Monster". Walkable ground is never one,
    /// whoever holds it: a bridge that is a monster lays its planks as its children, and the dog walks them.
    /// </summary>
    internal static bool IsMonsterPart(Collider2D collider)
    {
        var parent = collider.Transform.Parent;
        return parent is not null && parent.GameObject.CompareTag(Tags.Monster) && !collider.GameObject.CompareTag(Tags.Background);
    }

    public void Attack()
    {
        // A second dash would fight the first over the dog's position.
        if (_searching) return;
        if (!FindNearestTarget())
        {
            StartRoutine(IESearchRun());
            return;
        }
        // The charge gives up a fetch under way: its distance would be the one the charge remembers and
        // comes home to, nought, and the dog would never settle by the boy again.
        _fetch?.CallOff();
        followCtrl?.StartFollowing(target, true);
        followCtrl?.SetAcceptableDistance(ChargeDistance);
        shouldAttack = true;
    }

    /// <summary>Picks the nearest attackable enemy sensed; on a tie, the one sensed first.</summary>
    public bool FindNearestTarget()
    {
        if (feeling is null) return false;
        var list = feeling.GetDetectedListByComponent<AttackableEnemy>();
        if (list.Count == 0) return false;
        var here = Transform.Position;
        var best = 0;
        var bestDistance = Vector3.Distance(list[0].Transform.Position, here);
        for (var i = 1; i < list.Count; i++)
        {
            var d = Vector3.Distance(list[i].Transform.Position, here);
            if (bestDistance > d)
            {
                best = i;
                bestDistance = d;
            }
        }
        target = list[best].Transform;
        return true;
    }

    public void DoneAttack()
    {
        shouldAttack = false;
        if (followCtrl is not null)
        {
            followCtrl.StartFollowing(followCtrl.defaultTarget, true);
            followCtrl.UndoSetAcptDist();
        }
        camShake?.Shake(CameraShakeCtrl.EShakeShape.HORIZONTAL, 1);
    }

    // The dash slides the dog's position rather than pushing its body, so nothing would stop it: it ends
    // short of the first wall or ground in its way (a static collider, not a trigger, not a body), or
    // it would slide through a chapter's end wall and drop off the world.
    private float ClearRun(Vector3 from, int towards)
    {
        const float Reach = 0.22f + 0.05f; // the dog's radius and a hair
        var origin = new Vector2(from.X, from.Y + 0.22f);
        var direction = new Vector2(towards, 0);
        var travelled = 0f;
        for (var tries = 0; tries < 16 && travelled < SearchRunLength + Reach; tries++)
        {
            var hit = World.Physics.Raycast(origin + direction * travelled, direction, SearchRunLength + Reach - travelled);
            if (!hit) break;
            var at = travelled + hit.Distance;
            if (hit.Collider is { IsTrigger: false, AttachedRigidbody: null })
                return Math.Clamp(at - Reach, 0, SearchRunLength);
            travelled = at + 0.01f; // a trigger or a body (a stone, a monster): look on past it
        }
        return SearchRunLength;
    }

    public IEnumerator IESearchRun()
    {
        _searching = true;
        var side = World.Random.Range(0, 2);
        var s = 2 * side - 1;
        var start = Transform.Position;
        var end = start + new Vector3(-1, 0, 0) * s * ClearRun(start, -s);

        followCtrl?.StopFollowing(true);
        followCtrl?.ChangeFacingDir((EDirection)s);
        if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.RUN) aniCtrl.HandleState(EEntityState.RUN);

        var t = 0f;
        while (t < SearchRunSeconds)
        {
            t += Time.DeltaTime;
            Transform.Position = Vector3.Lerp(start, end, MathF.Min(t / SearchRunSeconds, 1));
            yield return Wait.NextFrame;
        }

        // The bark only comes from a dog standing still.
        if (aniCtrl is not null && aniCtrl.CurrentState != EEntityState.IDLE) aniCtrl.HandleState(EEntityState.IDLE);
        barkCtrl?.Bark();

        yield return Wait.Seconds(SearchPause);

        if (followCtrl is not null)
        {
            followCtrl.StartFollowing(null, false);
            followCtrl.ShouldRun = true;
        }
        _searching = false;
    }
}

using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A walking monster that patrols back and forth around where it started. When the boy steps into its
/// sensing area it turns on him, follows him, and once it is close it hits him in a steady rhythm: a
/// white wind-up, then a red flash as it strikes. It starts hidden until a bark, and a dog attack sends
/// it running, fading, gone. The sprite faces left unflipped.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class MobReapie : MonsterObject, IContentBound, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string Apear = "Apear";
        public const string Run = "Run";
    }

    // The timers' callbacks, made once: a method group would allocate a delegate every time.
    private Function? onAttackEnd;
    private Function? onAttackStart;
    private Function? onDeadClear;

    /// <summary>Closer than this (along x only) and it stops to hit.</summary>
    private const float Reach = 2.5f;

    private const float Speed = 3;

    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public Animator? ani;
    [RuntimeOnly] public Rigidbody2D? rigid;
    [RuntimeOnly] public Vector3 movement;

    /// <summary>Which way it walks: 1 left, 2 right.</summary>
    [RuntimeOnly] public int moveFlag;

    /// <summary>From a hit until the next wind-up: it stands still meanwhile.</summary>
    [RuntimeOnly] public bool isAttack;

    /// <summary>The middle of the patrol.</summary>
    [RuntimeOnly] public Vector3 originPos;

    [RuntimeOnly] public GameObject? player;

    /// <summary>The dog has sent it off and it has gone: nothing brings it back.</summary>
    [RuntimeOnly] public bool isGone;

    public bool Hide = true;

    /// <summary> - Walk (0 to 50): half the patrol's width.</summary>
    public float WalkLength = 9;

    /// <summary> - Walk: it walks at three times this, in units per second.</summary>
    public float WalkPower = 1;

    /// <summary> - Dead (0 to 3): seconds from a dog attack to removal, and the fade in alpha per second.</summary>
    public float DeadTime = 1;

    public MobReapie()
    {
        SetCallbacks(StateType.Move, Move);
        SetCallbacks(StateType.Find, Follow);
        SetCallbacks(StateType.Attack, UpdateState, AttackStart);
        SetCallbacks(StateType.Run, () => Fade(DeadTime), RunBegin);
        // Without its record it reads None, and follows and hits as if it had found the boy.
        SetCallbacks(StateType.None, Follow);
    }

    protected override void OnStart()
    {
        info = GetComponent<MonsterInfo>();
        timer = GetComponent<Timer>();
        ani = GetComponent<Animator>();
        rigid = GetComponent<Rigidbody2D>();
        sprite = GetComponent<SpriteRenderer>();

        originPos = Transform.Position;
        moveFlag = 1;
        SetHide(Hide);
        State = StateType.Move;
    }

    protected override void OnUpdate()
    {
        StepState();

        if (isHide && !isHideEnd)
        {
            FadeIn(1);
            if (sprite.Exists() && sprite!.Color.A > 1) isHideEnd = true;
        }
    }

    public override void Dog_Howling()
    {
        HideHowling();
        Log.Info("Dog::Howling-Reapie");
    }

    public override void Dog_Attack()
    {
        State = StateType.Run;
        Log.Info("Dog::Attack-Reapie");
    }

    private void RunBegin()
    {
        ani?.SetTrigger(Params.Run);
        // The dog mostly arrives while it is hitting the boy, and the hit's countdown then holds the
        // timer: the removal keeps its own count instead, so a Reapie the dog reaches always goes.
        if (timer is null || !timer.StartTimer(DeadTime, onDeadClear ??= DeadClear)) StartRoutine(IEDeadClear());
    }

    private void Follow()
    {
        Move();
        UpdateState();
    }

    public void Move()
    {
        if (isAttack) return;
        var target = State == StateType.Find && player.Exists()
            ? player!.Transform.Position.X
            : moveFlag == 1 ? originPos.X - WalkLength : originPos.X + WalkLength;

        if (target > Transform.Position.X) moveFlag = 2;
        if (target < Transform.Position.X) moveFlag = 1;

        var velocity = moveFlag == 1 ? new Vector3(-Speed, 0, 0) : new Vector3(Speed, 0, 0);
        if (sprite.Exists()) sprite!.FlipX = moveFlag == 2;
        Transform.Position += velocity * WalkPower * Time.DeltaTime;
    }

    public void UpdateState()
    {
        if (!player.Exists()) return;
        var d = MathF.Abs(player!.Transform.Position.X - Transform.Position.X);
        if (d < Reach)
        {
            if (State == StateType.Attack) return;
            State = StateType.Attack;
        }
        else if (State == StateType.Attack)
        {
            State = StateType.Find;
        }
    }

    /// <summary>The wind-up: back to white, and a second later the hit.</summary>
    public void AttackStart()
    {
        Tint(1, 1, 1);
        isAttack = false;
        if (State != StateType.Attack) return;
        timer?.StartTimer(1, onAttackEnd ??= AttackEnd);
    }

    /// <summary>The hit: the boy loses a point and the Reapie flashes red for half a second.</summary>
    public void AttackEnd()
    {
        if (State != StateType.Attack) return;
        if (player.Exists()) player!.GetComponent<IPlayerDamage>()?.GetDamaged(1);
        Tint(1, 0, 0);
        Log.Info("attack");
        timer?.StartTimer(0.5f, onAttackStart ??= AttackStart);
        isAttack = true;
    }

    public void DeadClear()
    {
        isGone = true;
        GameObject.SetActive(false);
    }

    /// <summary>The removal of a Reapie whose timer was busy when the dog reached it.</summary>
    public IEnumerator IEDeadClear()
    {
        yield return Wait.Seconds(DeadTime);
        DeadClear();
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        player = other.GameObject;
        State = StateType.Find;
        ani?.SetTrigger(Params.Apear);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other.CompareTag(Tags.Player)) State = StateType.Move;
    }

    private void Tint(float r, float g, float b)
    {
        if (sprite.Exists()) sprite!.Color = new Color(r, g, b, sprite.Color.A);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(WalkLength >= 0) || !float.IsFinite(WalkLength))
            issues.Error(nameof(WalkLength), $"WalkLength must be 0 or more, not {WalkLength}: the patrol's ends would swap");
        if (!float.IsFinite(WalkPower))
            issues.Error(nameof(WalkPower), $"WalkPower must be a number, not {WalkPower}");
        // A countdown of 0 never runs out and a fade of 0 never fades: a chased-off Reapie would stay for ever.
        if (!(DeadTime > 0) || !float.IsFinite(DeadTime))
            issues.Error(nameof(DeadTime), $"DeadTime must be above 0, not {DeadTime}: a chased-off Reapie would never go");
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(GetComponent<Animator>(), (Params.Apear, AnimatorParameterType.Trigger), (Params.Run, AnimatorParameterType.Trigger));
}

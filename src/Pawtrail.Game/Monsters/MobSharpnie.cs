using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A monster lying hidden in the path: while it hides, the boy walking into it is put back at
/// <see cref="returnPosition"/>. A bark makes it leap out startled and fade in; the first touch of the
/// ground sends it running off to the right, fading out, until its object switches off. Child 0 is the
/// collider that blocks while it hides, child 1 the one that comes on after the leap.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class MobSharpnie : MonsterObject, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string Suprise = "Suprise";
        public const string Run = "Run";
        public const string None = "None";
    }

    // The timers' callbacks, made once: a method group would allocate a delegate every time.
    private Function? onEndJump;
    private Function? onRunClear;

    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public Animator? ani;
    [RuntimeOnly] public Rigidbody2D? rigid;
    [RuntimeOnly] public GameObject? hideCollision;
    [RuntimeOnly] public GameObject? appearCollision;
    [RuntimeOnly] public GameObject? player;

    /// <summary> - Jump (0 to 50): the leap's strength; a hundredth of it is the delay before the appearing collider.</summary>
    public float JumpPower = 30;

    /// <summary> - Run (0 to 50): the push to the right.</summary>
    public float RunPower = 30;

    /// <summary> - Run (0 to 3): seconds from the run to removal, and the fade rate in alpha per second.</summary>
    public float RunTime = 1;

    /// <summary>Where the boy is put back when he walks into the hidden Sharpnie.</summary>
    public Vector3 returnPosition;

    public MobSharpnie()
    {
        SetCallbacks(StateType.Hide, null, HideBegin);
        SetCallbacks(StateType.Bikuri, () => FadeIn(RunTime), StartJump);
        SetCallbacks(StateType.Attack, null, StartJump);
        SetCallbacks(StateType.Run, () => Fade(RunTime), RunBegin);
    }

    protected override void OnStart()
    {
        info = GetComponent<MonsterInfo>();
        timer = GetComponent<Timer>();
        ani = GetComponent<Animator>();
        sprite = GetComponent<SpriteRenderer>();
        rigid = GetComponent<Rigidbody2D>();

        if (Transform.ChildCount > 0) hideCollision = Transform.GetChild(0).GameObject;
        if (Transform.ChildCount > 1) appearCollision = Transform.GetChild(1).GameObject;
        State = StateType.Hide;
    }

    protected override void OnUpdate() => StepState();

    public override void Dog_Howling()
    {
        if (State != StateType.Hide) return;
        State = StateType.Bikuri;
        CaptionBoard.Say(this, Stirs);
        Log.Info("Dog::Howling-Sharpnie");
    }

    public void StartJump()
    {
        rigid?.AddForce(new Vector2(0, JumpPower * 10), ForceMode2D.Force);
        if (hideCollision.Exists()) hideCollision!.SetActive(false);
        ani?.SetTrigger(Params.Suprise);
        // A busy timer drops the request, and the appearing collider then stays off.
        timer?.StartTimer(JumpPower / 100, onEndJump ??= EndJump);
    }

    public void EndJump()
    {
        if (appearCollision.Exists()) appearCollision!.SetActive(true);
    }

    public void StartRun() => State = StateType.Run;

    private void HideBegin()
    {
        if (hideCollision.Exists()) hideCollision!.SetActive(true);
        if (appearCollision.Exists()) appearCollision!.SetActive(false);
    }

    private void RunBegin()
    {
        rigid?.AddForce(new Vector2(RunPower * 10, 0), ForceMode2D.Force);
        ani?.SetTrigger(Params.Run);
        // Refused while the leap's countdown still runs: it runs off but is never switched off.
        timer?.StartTimer(RunTime, onRunClear ??= RunClear);
    }

    public void RunClear() => GameObject.SetActive(false);

    public void StartAttack() => ani?.SetTrigger(Params.None);

    /// <summary>The Sharpnie stings the boy: bound to an animation event, nothing in code calls it.</summary>
    public void PlayerStep()
    {
        FadeIn(RunTime);
        State = StateType.Attack;
        Log.Info("Player::Step-Sharpnie");
        if (!player.Exists()) return;
        player!.GetComponent<IPlayerDamage>()?.GetDamaged(1);
        player.GetComponent<Rigidbody2D>()?.AddForce(new Vector2(0, 30), ForceMode2D.Force);
    }

    protected override void OnTriggerEnter(Collider2D other) => ContactBegins(other);

    internal void ContactBegins(Collider2D other)
    {
        // Each test reads the state as the one before left it.
        if (State == StateType.Hide && other.CompareTag(Tags.Player))
        {
            player = other.GameObject;
            player.Transform.Position = returnPosition;
        }
        if (State == StateType.Bikuri && other.CompareTag(Tags.Background)) StartRun();
        if (State == StateType.Attack && other.CompareTag(Tags.Background)) StartAttack();
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(GetComponent<Animator>(), (Params.Suprise, AnimatorParameterType.Trigger), (Params.Run, AnimatorParameterType.Trigger), (Params.None, AnimatorParameterType.Trigger));
}

using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A hovering block that bars the way with its solid box. It bobs where it was placed and only a siren's
/// wave moves it: it freezes, shakes startled, then flies off up and to the right, fading, and is gone.
/// A bark only reveals it. The wave touches its child tagged "Monster", never the barrier itself.
/// </summary>
public sealed class MobBlockie : MonsterObject, IContentBound, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string Suprise = "Suprise";
        public const string Fly = "Fly";
    }

    // The timers' callbacks, made once: a method group would allocate a delegate every time.
    private Function? onRunClear;
    private Function? onStartBikuri;
    private Function? onStartRun;

    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public Animator? ani;
    [RuntimeOnly] public Rigidbody2D? rigid;

    /// <summary>Low end of the bob and left end of the shake.</summary>
    [RuntimeOnly] public Vector3 originPos;

    /// <summary>High end of the bob.</summary>
    [RuntimeOnly] public Vector3 flyPos;

    /// <summary>Right end of the shake.</summary>
    [RuntimeOnly] public Vector3 bikuriPos;

    /// <summary>Which way the back-and-forth goes now: up (or right) when true.</summary>
    [RuntimeOnly] public bool Flag;

    public bool Hide = true;

    /// <summary> - Fly (0 to 2): height of the bob.</summary>
    public float FlyLength = 1;

    /// <summary> - Fly (0 to 2): speed of the bob, units per second.</summary>
    public float FlyStrength = 1;

    /// <summary> - Suprise (0 to 1): width of the startled shake.</summary>
    public float SupriseLength = 0.25f;

    /// <summary> - Suprise (0 to 5): speed of the shake, units per second.</summary>
    public float SupriseStrength = 2;

    /// <summary> - Suprise (0 to 5): seconds of shaking before it flies.</summary>
    public float SupriseTime = 1.5f;

    /// <summary> - Run (0 to 100): a tenth of it is the flight's speed to the right, a twentieth upwards.</summary>
    public float RunPower = 50;

    /// <summary> - Run (0 to 5): seconds from take-off to removal; a fifth of it is the fade in alpha per second.</summary>
    public float RunTime = 2.5f;

    public MobBlockie()
    {
        // None is the wave's freeze, before the shake.
        SetCallbacks(StateType.None, null, FreezeBegin);
        SetCallbacks(StateType.Fly, ProgressFly);
        SetCallbacks(StateType.Bikuri, ProgressBikuri, BikuriBegin);
        SetCallbacks(StateType.Run, ProgressRun, RunBegin);
    }

    protected override void OnStart()
    {
        info = GetComponent<MonsterInfo>();
        timer = GetComponent<Timer>();
        ani = GetComponent<Animator>();
        rigid = GetComponent<Rigidbody2D>();
        sprite = GetComponent<Engine.Rendering.SpriteRenderer>();

        originPos = Transform.Position;
        flyPos = originPos + new Vector3(0, FlyLength, 0);
        bikuriPos = originPos + new Vector3(SupriseLength, 0, 0);
        SetHide(Hide);
        State = StateType.Fly;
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
        Log.Info("Dog::Howling-Blockie");
    }

    public override void Dog_Switch()
    {
        State = StateType.None;
        Log.Info("Dog::Switch-Blockie");
    }

    public void ProgressFly()
    {
        var s = FlyStrength * Time.DeltaTime;
        var p = Transform.Position + new Vector3(0, Flag ? s : -s, 0);
        Transform.Position = p;
        if (p.Y > flyPos.Y || p.Y < originPos.Y) Flag = !Flag;
    }

    public void ProgressBikuri()
    {
        var s = SupriseStrength * Time.DeltaTime;
        var p = Transform.Position + new Vector3(Flag ? s : -s, 0, 0);
        Transform.Position = p;
        if (p.X > bikuriPos.X || p.X < originPos.X) Flag = !Flag;
    }

    public void ProgressRun()
    {
        var dt = Time.DeltaTime;
        Transform.Position += new Vector3(RunPower / 10 * dt, dt * (RunPower * 0.5f / 10), 0);
        Fade(RunTime / 5);
    }

    public void StartBikuri() => State = StateType.Bikuri;

    public void StartRun() => State = StateType.Run;

    private void FreezeBegin()
    {
        // Refused while the chain runs: the pending callback carries it on from where it was.
        timer?.StartTimer(1, onStartBikuri ??= StartBikuri);
        Flag = true;
    }

    private void BikuriBegin()
    {
        ani?.SetTrigger(Params.Suprise);
        timer?.StartTimer(SupriseTime, onStartRun ??= StartRun);
    }

    private void RunBegin()
    {
        ani?.SetTrigger(Params.Fly);
        timer?.StartTimer(RunTime, onRunClear ??= RunClear);
        // From take-off on the boy and the dog walk through where it was.
        var barrier = GetComponent<BoxCollider2D>();
        if (barrier is not null) barrier.IsTrigger = true;
    }

    public void RunClear()
    {
        GameObject.SetActive(false);
        Log.Info("Blockie::RunClear");
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        // The bob's top would lie below its foot; 0 is allowed and only jitters in place.
        if (!(FlyLength >= 0) || !float.IsFinite(FlyLength))
            issues.Error(nameof(FlyLength), $"FlyLength must be 0 or more, not {FlyLength}");
        // A countdown of 0 never runs out: the Blockie would shake, or fly, for ever.
        if (!(SupriseTime > 0) || !float.IsFinite(SupriseTime))
            issues.Error(nameof(SupriseTime), $"SupriseTime must be above 0, not {SupriseTime}: the shake would never end");
        if (!(RunTime > 0) || !float.IsFinite(RunTime))
            issues.Error(nameof(RunTime), $"RunTime must be above 0, not {RunTime}: the flight would never end");
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(GetComponent<Animator>(), (Params.Suprise, AnimatorParameterType.Trigger), (Params.Fly, AnimatorParameterType.Trigger));
}

using System.Collections;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Captions;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// A siren on a post. Set off, it sounds for five seconds: it lights up, rings three bells two seconds
/// apart and sends out a growing circle that startles every Blockie it reaches. Child 0 is the visible
/// wave, child 1 the circle that touches the Blockies; its authored radius is where the first wave starts.
/// </summary>
public sealed class Siren : Component, ISiren, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string On = "On";
        public const string Off = "Off";
    }

    // The timers' callbacks, made once: a method group would allocate a delegate every time.
    private Function? onEndSiren;

    private const float SoundTime = 5;
    private const float MaxRadius = 5;
    private const float GrowSpeed = 3;
    private const float BellGap = 2;

    // Its caption stands clear of the bell, which tops a post over two units tall.
    private const float BellHeight = 1.2f;

    [RuntimeOnly] public ParticleSystem? waveParticle;
    [RuntimeOnly] public CircleCollider2D? waveCollision;
    [RuntimeOnly] public Timer? timer;
    [RuntimeOnly] public Animator? ani;
    [RuntimeOnly] public bool isSiren;
    [RuntimeOnly] public int soundNum = 3;

    private static readonly WaitForSeconds s_bellGap = new(BellGap);

    protected override void OnStart()
    {
        if (Transform.ChildCount > 0) waveParticle = Transform.GetChild(0).GameObject.GetComponent<ParticleSystem>();
        if (Transform.ChildCount > 1) waveCollision = Transform.GetChild(1).GameObject.GetComponent<CircleCollider2D>();
        timer = GetComponent<Timer>();
        ani = GetComponent<Animator>();
        waveParticle?.GameObject.SetActive(false);
        isSiren = false;
    }

    protected override void OnUpdate()
    {
        if (isSiren) ProgressSiren();
    }

    public void StartSiren()
    {
        if (isSiren) return;
        if (waveParticle is not null)
        {
            waveParticle.GameObject.SetActive(true);
            waveParticle.Play();
        }
        isSiren = true;
        ani?.SetTrigger(Params.On);
        soundNum = 3;
        StartRoutine(SoundBell());
        timer?.StartTimer(SoundTime, onEndSiren ??= EndSiren);
        Log.Info("Siren Start");
    }

    public void ProgressSiren()
    {
        if (waveCollision is not null && waveCollision.Radius < MaxRadius)
            waveCollision.Radius += Time.DeltaTime * GrowSpeed;
    }

    public void EndSiren()
    {
        isSiren = false;
        // The next sounding grows its wave from nothing, whatever the first one started from.
        if (waveCollision is not null) waveCollision.Radius = 0;
        ani?.SetTrigger(Params.Off);
    }

    public IEnumerator SoundBell()
    {
        MusicPool.Instance?.PlayMusic("Bell", false);
        CaptionBoard.Say(this, "Siren wails", BellHeight);
        soundNum--;
        yield return s_bellGap;
        if (soundNum > 0) StartRoutine(SoundBell());
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => AnimatorParameterUse.Named(GetComponent<Animator>(), (Params.On, AnimatorParameterType.Trigger), (Params.Off, AnimatorParameterType.Trigger));
}

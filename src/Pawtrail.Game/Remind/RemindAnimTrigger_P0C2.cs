using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Remind;

/// <summary>
/// The second chapter's memory: the boy as he was, with a little dog and a big one, fades in; the little
/// one barks, the big one dashes off to the right, and the three fade away. After the play the figures
/// and the area go, so it never plays twice.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class RemindAnimTrigger_P0C2 : Component, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string Bark = "Bark";
        public const string IsRunning = "IsRunning";
    }

    public RemindAnimator? remindAni;

    /// <summary>The remembered boy, with a sprite.</summary>
    public RemindActor? boy;

    /// <summary>With a sprite, an animator and an audio player.</summary>
    public RemindActor? littleDog;

    /// <summary>With a sprite and an animator.</summary>
    public RemindActor? bigDog;

    [RuntimeOnly] public RemindActor? cam;

    public AudioClip? dogBarkSound;

    /// <summary>For the camera's glide and every fade.</summary>
    public Curve curve = new();

    [RuntimeOnly] public bool isExecuted;

    protected override void OnStart()
    {
        cam = SceneSetting.Instance?.MainCamera?.GetComponent<RemindActor>();
        if (remindAni is null || boy is null || littleDog is null || bigDog is null || cam is null)
        {
            Log.Error($"{this} needs remindAni, boy, littleDog, bigDog and a main camera with a RemindActor.");
            return;
        }
        remindAni.seenKey = RemindAnimator.SeenKeyFor(this, "P0C2");
        remindAni.Begin([])
            .Delay(0.5f)
            .StartOnce()
                .MoveTo(cam, 1, new Vector3(70, 0, -10), curve)
                .Fade(boy, 0.75f, 0, 0.5f, curve)
                .Fade(littleDog, 0.75f, 0, 0.5f, curve)
                .Fade(bigDog, 0.75f, 0, 0.5f, curve)
            .EndOnce()
            .Delay(0.5f)
            .StartOnce()
                .PlaySE(littleDog, dogBarkSound)
                .AnimParamTrigger(littleDog, Params.Bark)
            .EndOnce()
            .Delay(0.6f)
            .AnimParamBool(bigDog, Params.IsRunning, true)
            .Flip(bigDog, false, false)
            .MoveBy(bigDog, 2, new Vector3(1, 0, 0), 8)
            .StartOnce()
                .Fade(boy, 0.75f, 0.5f, 0, curve)
                .Fade(littleDog, 0.75f, 0.5f, 0, curve)
                .Fade(bigDog, 0.75f, 0.5f, 0, curve)
            .EndOnce()
            .Delay(1)
            .End();
    }

    protected override void OnUpdate()
    {
        if (!isExecuted || remindAni is null || remindAni.isPlaying) return;
        foreach (var figure in new[] { boy, littleDog, bigDog })
            if (figure.Exists()) Destroy(figure!.GameObject);
        Destroy(GameObject);
    }

    // No isExecuted test here: the figures and the area go in the first frame after the play.
    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || remindAni is null || remindAni.isPlaying) return;
        isExecuted = true;
        remindAni.Play();
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (RemindManager.Instance.targetAnimator == remindAni) RemindManager.Instance.targetAnimator = null;
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => [.. AnimatorParameterUse.Named(littleDog?.animator, (Params.Bark, AnimatorParameterType.Trigger)), .. AnimatorParameterUse.Named(bigDog?.animator, (Params.IsRunning, AnimatorParameterType.Bool))];
}

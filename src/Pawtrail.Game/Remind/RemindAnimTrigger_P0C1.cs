using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Remind;

/// <summary>
/// The first chapter's memory: the boy stops where he once played with his old dog, sees it again for a
/// moment, thinks aloud, hears a bark, and a new dog runs up to him. Once it has played, that dog follows
/// him and the area goes, taking its remembered figures and bubbles with it.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class RemindAnimTrigger_P0C1 : Component, IContentBound, IDrivesAnimator
{
    /// <summary>The animator parameters this sets, by the names its code uses.</summary>
    public static class Params
    {
        public const string ShowUp = "ShowUp";
        public const string IsRunning = "IsRunning";
    }

    public const int BubbleCount = 6;

    public RemindAnimator? remindAni;

    /// <summary>The remembered dog: sprite, animator and audio player.</summary>
    public RemindActor? dog;

    [RuntimeOnly] public RemindActor? cam;

    /// <summary>On the real dog, which also carries its <see cref="DogFollowCtrl"/>.</summary>
    public RemindActor? realDog;

    public AudioClip? dogBarkSound;

    public RemindActor[] speechBubbles = [];

    /// <summary>The camera's glides.</summary>
    public Curve curve = new();

    [RuntimeOnly] public bool isExecuted;

    private static readonly Vector3 BubblePoint = new(28.76f, -2.24f, 124);

    protected override void OnStart() => StartRoutine(IELoad());

    protected override void OnUpdate()
    {
        if (!isExecuted || remindAni is null || remindAni.isPlaying) return;
        JoinTheBoy();
        Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || remindAni is null) return;
        if (remindAni.isPlaying || isExecuted) return;
        remindAni.Play();
        isExecuted = true;
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (RemindManager.Instance.targetAnimator == remindAni) RemindManager.Instance.targetAnimator = null;
    }

    private void JoinTheBoy()
    {
        var boy = SceneSetting.Instance?.Player;
        if (realDog is null || !realDog.Exists() || !boy.Exists())
        {
            Log.Error($"{this}: the real dog cannot join the boy, one of them is missing.");
            return;
        }
        var t = realDog.Transform;
        t.LocalEulerAngles = Vector3.Zero;
        // The run in leaves it at the cutscene's depth; a follower measures its gap in all three axes, so
        // it is brought back level with the boy or it would creep towards him and then leap the rest.
        t.Position = t.Position with { Z = boy!.Transform.Position.Z };
        var follow = realDog.GetComponent<DogFollowCtrl>();
        if (follow is null)
        {
            Log.Error($"{this}: the real dog '{realDog.GameObject.Name}' has no DogFollowCtrl.");
            return;
        }
        follow.Enabled = true;
        follow.StartFollowing(boy.Transform, false);
    }

    public IEnumerator IELoad()
    {
        while (!SceneSetting.Instance.Exists()) yield return null;
        cam = SceneSetting.Instance!.MainCamera?.GetComponent<RemindActor>();
        if (remindAni is null || dog is null || cam is null || realDog is null || speechBubbles.Length < BubbleCount)
        {
            Log.Error($"{this} needs remindAni, dog, realDog, {BubbleCount} speech bubbles and a main camera with a RemindActor.");
            yield break;
        }
        remindAni.seenKey = RemindAnimator.SeenKeyFor(this, "P0C1");
        var b = speechBubbles;
        remindAni.Begin([])
            .Fade(dog, 0.1f, 0, 0.5f)
            .Delay(1)
            .MoveTo(cam, 2, new Vector3(32.18f, -0.03f, -10), curve)
            .Delay(0.25f)
            .AnimParamTrigger(dog, Params.ShowUp)
            .Delay(1.5f)
            .Fade(dog, 0.5f, 0.5f, 0)
            .Delay(0.25f)
            .StartOnce()
                .MoveTo(cam, 2, new Vector3(28.76f, -0.03f, -10), curve)
                .MoveTo(b[0], 0.1f, BubblePoint)
            .EndOnce()
            .Delay(1)
            .MoveTo(b[1], 0.1f, BubblePoint)
            .Delay(2)
            .PlaySE(dog, dogBarkSound)
            .Delay(0.5f)
            .MoveTo(b[2], 0.1f, BubblePoint)
            .Delay(0.5f)
            .StartOnce()
                .MoveTo(cam, 2, new Vector3(33.7f, -0.03f, -10), curve)
                .MoveTo(b[3], 1, BubblePoint)
            .EndOnce()
            .AnimParamBool(realDog, Params.IsRunning, true)
            .StartOnce()
                .MoveTo(realDog, 2, new Vector3(29, -2.830005f, 124))
                .MoveTo(cam, 2, new Vector3(32.18f, -0.03f, -10), curve)
            .EndOnce()
            .AnimParamBool(realDog, Params.IsRunning, false)
            .Delay(0.5f)
            .MoveTo(b[4], 0.1f, BubblePoint)
            .Delay(1.5f)
            .MoveTo(b[5], 0.1f, BubblePoint)
            .Delay(0.5f)
            .End();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (speechBubbles is null || speechBubbles.Length < BubbleCount)
            issues.Error(nameof(speechBubbles), $"speechBubbles needs at least {BubbleCount} bubbles, not {speechBubbles?.Length ?? 0}");
    }

    IEnumerable<AnimatorParameterUse> IDrivesAnimator.ParametersSet
        => [.. AnimatorParameterUse.Named(dog?.animator, (Params.ShowUp, AnimatorParameterType.Trigger)), .. AnimatorParameterUse.Named(realDog?.animator, (Params.IsRunning, AnimatorParameterType.Bool))];
}

using System.Collections;
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Remind;

/// <summary>
/// The third chapter's memory: by the lake the boy thinks of his old dog and of the new one, in six
/// bubbles, until a bark calls him on. It plays once. Its lines end with the play (the last has been up
/// as long as a bubble holds a line) and the area goes with them, so nothing is left hanging over a boy
/// who is free to walk on; walking out of the area before then takes it away too.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class RemindAnimTrigger_P0C3 : Component, IContentBound
{
    public const int BubbleCount = 6;

    public RemindAnimator? remindAni;

    [RuntimeOnly] public RemindActor? cam;

    /// <summary>Where the bark is heard from: an actor with an audio player.</summary>
    public RemindActor? dogSound;

    public AudioClip? dogBarkSound;

    public RemindActor[] speechBubbles = [];

    /// <summary>The camera's glide.</summary>
    public Curve curve = new();

    [RuntimeOnly] public bool isExecuted;

    private static readonly Vector3 BubblePoint = new(35.41f, -2.39f, 124.375f);

    protected override void OnStart() => StartRoutine(IELoad());

    protected override void OnUpdate()
    {
        if (!isExecuted || remindAni is null || remindAni.isPlaying) return;
        if (RemindManager.Instance.targetAnimator == remindAni) RemindManager.Instance.targetAnimator = null;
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
        Destroy(GameObject);
        if (RemindManager.Instance.targetAnimator == remindAni) RemindManager.Instance.targetAnimator = null;
    }

    public IEnumerator IELoad()
    {
        while (!SceneSetting.Instance.Exists()) yield return null;
        cam = SceneSetting.Instance!.MainCamera?.GetComponent<RemindActor>();
        if (remindAni is null || dogSound is null || cam is null || speechBubbles.Length < BubbleCount)
        {
            Log.Error($"{this} needs remindAni, dogSound, {BubbleCount} speech bubbles and a main camera with a RemindActor.");
            yield break;
        }
        remindAni.seenKey = RemindAnimator.SeenKeyFor(this, "P0C3");
        var b = speechBubbles;
        remindAni.Begin([])
            .Delay(1.5f)
            .MoveTo(cam, 1, new Vector3(39, 0, -10), curve)
            .MoveTo(b[0], 0.1f, BubblePoint)
            .Delay(2.5f)
            .MoveTo(b[1], 0.1f, BubblePoint)
            .Delay(2.5f)
            .MoveTo(b[2], 0.1f, BubblePoint)
            .Delay(1.5f)
            .MoveTo(b[3], 0.1f, BubblePoint)
            .Delay(2.5f)
            .MoveTo(b[4], 0.1f, BubblePoint)
            .Delay(0.75f)
            .MoveTo(b[5], 0.1f, BubblePoint)
            .Delay(2)
            .PlaySE(dogSound, dogBarkSound)
            .Delay(1)
            .End();
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (speechBubbles is null || speechBubbles.Length < BubbleCount)
            issues.Error(nameof(speechBubbles), $"speechBubbles needs at least {BubbleCount} bubbles, not {speechBubbles?.Length ?? 0}");
    }
}

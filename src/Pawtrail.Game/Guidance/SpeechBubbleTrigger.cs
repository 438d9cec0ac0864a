using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Guidance;

/// <summary>An area that makes the boy say its line the first time he walks into it.</summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class SpeechBubbleTrigger : Component
{
    public string speech = "";

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        var notifier = other.GameObject.GetComponent<SpeechBubbleNotifier>();
        if (notifier is null)
        {
            Log.Error($"{this}: '{other.GameObject.Name}' has no SpeechBubbleNotifier, so \"{speech}\" is not said.");
            return;
        }
        notifier.Show(speech);
        GameObject.SetActive(false);
    }
}

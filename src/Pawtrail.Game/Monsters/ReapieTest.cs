using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Monsters;

/// <summary>
/// Keeps a Reapie switched off until the boy walks into this trigger: its patrol then starts from where
/// it stands. Every new step in switches it on again, except once the dog has sent it off: walking back
/// over the trigger would otherwise wake it, unseen, to chase the boy again.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class ReapieTest : Component, IContentBound
{
    public GameObject? Reapie__;

    protected override void OnStart()
    {
        if (Reapie__.Exists()) Reapie__!.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (Reapie__.Exists() && Reapie__!.GetComponent<MobReapie>() is not { isGone: true }) Reapie__.SetActive(true);
        Log.Info("Trigger");
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (Reapie__ is null) issues.Error(nameof(Reapie__), "names no Reapie to switch on when the boy walks in");
    }
}

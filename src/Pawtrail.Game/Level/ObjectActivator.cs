using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// An area that switches its target on whenever the boy walks in; it never switches it off. It makes its
/// own box collider a trigger and tags itself "Trigger".
/// </summary>
[HearsTriggers(TriggerHearing.OwnBox)]
public sealed class ObjectActivator : Component
{
    public GameObject? targetObject;

    protected override void OnStart()
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.IsTrigger = true;
        GameObject.Tag = Tags.Trigger;
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        if (targetObject.Exists()) targetObject!.SetActive(true);
    }
}

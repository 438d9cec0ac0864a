using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;

namespace Pawtrail.Game.Level;

/// <summary>
/// A trigger under a gap: the boy falling into it is put back at the respawn point, so a missed
/// platform costs a walk, never the chapter, and the screen flashes with a sound as he is put back. The dog catches up on its own (a lagging dog is put on him);
/// a dog that falls in is put on him at once, and gives up the ball it ran after. A ball that falls in is lost.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class RespawnZone : Component
{
    /// <summary>Where the boy comes back.</summary>
    public Transform? respawnPoint;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!respawnPoint.Exists()) return;
        var who = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        // A ball that drops in is lost in the water: put away, so the next throw is a new one.
        if (who.CompareTag(Tags.Ball))
        {
            who.SetActive(false);
            return;
        }
        Vector3 to;
        if (who.CompareTag(Tags.Player)) to = respawnPoint!.Position;
        // A dog that drops in (the platform gone from under it) would fall for good, a falling dog not
        // being a walking one that the lag check puts on the boy: it is put on him here.
        else if (who.GetComponent<DogFollowCtrl>() is { defaultTarget: { } boy } && boy.GameObject.Exists()) to = boy.Position;
        else return;
        // Whatever it ran after lay where it fell from: it would run straight back in.
        who.GetComponent<DogCatchingCtrl>()?.CallOff();
        who.Transform.SetParent(null);
        who.Transform.Position = to;
        if (who.GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
        // The boy feels the fall; the dog just turns up at his side.
        if (who.CompareTag(Tags.Player)) who.GetComponent<IPlayerHurtFeedback>()?.PutBack();
    }
}

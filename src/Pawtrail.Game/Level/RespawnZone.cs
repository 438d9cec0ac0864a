using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A trigger under a gap: the boy falling into it is put back at the respawn point, so a missed
/// platform costs a walk, never the chapter. The dog catches up on its own (a lagging dog is put on him).
/// </summary>
public sealed class RespawnZone : Component
{
    /// <summary>Where the boy comes back.</summary>
    public Transform? respawnPoint;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!respawnPoint.Exists()) return;
        var who = other.AttachedRigidbody?.GameObject ?? other.GameObject;
        if (!who.CompareTag(Tags.Player)) return;
        who.Transform.SetParent(null);
        who.Transform.Position = respawnPoint!.Position;
        if (who.GetComponent<Rigidbody2D>() is { } body) body.Velocity = Vector2.Zero;
    }
}

using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>On the boy: a transfer area he enters moves him to its destination, at depth 0.</summary>
[HearsTriggers(TriggerHearing.Visitor)]
public sealed class PlayerTriggerCheck : Component
{
    protected override void OnTriggerEnter(Collider2D other)
    {
        var area = other.GameObject;
        if (!area.CompareTag(Tags.Trigger)) return;
        if (area.GetComponent<PlayerPositionTransferInfo>() is { } info) ChangePlayerPosition(info);
    }

    public void ChangePlayerPosition(PlayerPositionTransferInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var to = info.TransferPosition;
        Transform.Position = new Vector3(to.X, to.Y, 0);
    }
}

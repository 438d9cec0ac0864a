using System.Numerics;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Level;

/// <summary>
/// A transfer area: the boy walking or falling into it is moved to <see cref="transferPosition"/> (his
/// <see cref="PlayerTriggerCheck"/> does the moving). The area is tagged "Trigger" and has a box collider,
/// which it makes a trigger itself.
/// </summary>
public sealed class PlayerPositionTransferInfo : Component
{
    /// <summary>Where the boy goes, in world coordinates.</summary>
    public Vector2 transferPosition;

    public Vector2 TransferPosition => transferPosition;

    protected override void OnStart()
    {
        if (GetComponent<BoxCollider2D>() is { } box) box.IsTrigger = true;
    }
}

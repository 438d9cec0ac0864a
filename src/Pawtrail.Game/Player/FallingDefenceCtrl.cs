using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>
/// Puts its object on the riding layer (15) while it touches a moving platform and back on the actors'
/// layer (13) when it leaves one; project.yaml says what the two layers collide with.
/// </summary>
public sealed class FallingDefenceCtrl : Component
{
    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(Tags.MovingGround)) GameObject.Layer = Layers.Riding;
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(Tags.MovingGround)) GameObject.Layer = Layers.Actors;
    }
}

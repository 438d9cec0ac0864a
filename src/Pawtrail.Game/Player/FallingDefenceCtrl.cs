using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Player;

/// <summary>
/// Puts its object on the riding layer (15) while it touches a moving platform and back on the actors'
/// layer (13) when it leaves one; project.yaml says what the two layers collide with.
/// </summary>
public sealed class FallingDefenceCtrl : Component
{
    private const int ActorsLayer = 13;
    private const int RidingLayer = 15;

    protected override void OnCollisionEnter(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("MovingGround")) GameObject.Layer = RidingLayer;
    }

    protected override void OnCollisionExit(Collision2D collision)
    {
        if (collision.GameObject.CompareTag("MovingGround")) GameObject.Layer = ActorsLayer;
    }
}

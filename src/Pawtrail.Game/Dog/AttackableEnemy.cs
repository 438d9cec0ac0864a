using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Dog;

/// <summary>Marks something the dog may charge at, with the hit points a blow would take away.</summary>
public sealed class AttackableEnemy : Component
{
    public float hp;

    public void Damaged(float d)
    {
        hp -= d;
        if (hp <= 0) Destroy(GameObject);
    }
}

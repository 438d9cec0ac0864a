using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Player;

/// <summary>The boy's hit points. Nothing clamps them: a blow may take them below 0.</summary>
public sealed class PlayerHPCtrl : Component
{
    public float hp;

    public float GetPlayerHP() => hp;

    /// <summary>Takes <paramref name="dmg"/> off; true when that leaves the boy at 0 or below.</summary>
    public bool GetDamaged(float dmg)
    {
        hp -= dmg;
        return hp <= 0;
    }

    public bool IsDead() => hp <= 0;
}

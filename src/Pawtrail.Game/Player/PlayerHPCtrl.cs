using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Player;

/// <summary>The boy's hit points. Nothing clamps them: a blow may take them below 0. Each blow is felt (<see cref="IPlayerHurtFeedback"/>).</summary>
public sealed class PlayerHPCtrl : Component, IPlayerDamage
{
    public float hp;

    public float GetPlayerHP() => hp;

    public bool GetDamaged(float dmg)
    {
        hp -= dmg;
        GetComponent<IPlayerHurtFeedback>()?.Hit();
        return hp <= 0;
    }

    public bool IsDead() => hp <= 0;
}

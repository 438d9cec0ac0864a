namespace Pawtrail.Game.Core;

// What the world can set off in a monster. The dog, the siren and whatever comes next call these and
// never the monsters' own classes, so a monster kind can be added or taken out without touching them.

/// <summary>The dog barked while sensing this monster; every object tagged "Monster" carries one.</summary>
public interface IHowlingReaction
{
    void Dog_Howling();
}

/// <summary>The dog attacks this monster.</summary>
public interface IAttackReaction
{
    void Dog_Attack();
}

/// <summary>The siren's wave touched this monster.</summary>
public interface ISwitchReaction
{
    void Dog_Switch();
}

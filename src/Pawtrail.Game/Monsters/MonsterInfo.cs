using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Monsters;

/// <summary>A monster's kind.</summary>
public enum MonsterType
{
    Sharpnie = 0,
    Blockie = 1,
    Connectie = 2,
    Reapie = 3,
}

/// <summary>A monster's state; each kind uses the few values its own steps need.</summary>
public enum StateType
{
    None = 0,
    Move = 1,
    Hide = 2,
    Appear = 3,
    Fly = 4,
    Bikuri = 5,
    Attack = 6,
    Find = 7,
    Run = 8,
}

/// <summary>The monster's kind and current state, next to its kind's component.</summary>
public sealed class MonsterInfo : Component
{
    /// <summary> - Monster Type: for the level designer; the game never reads it.</summary>
    public MonsterType type;

    /// <summary> - Monster State: every kind overwrites it on its first frame.</summary>
    public StateType state;

    public void SetState(StateType s) => state = s;

    public StateType GetState() => state;
}

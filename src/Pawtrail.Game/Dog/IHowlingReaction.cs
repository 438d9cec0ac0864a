namespace Pawtrail.Game.Dog;

/// <summary>What a monster does when the dog barks at it; every object tagged "Monster" carries one.</summary>
public interface IHowlingReaction
{
    void Dog_Howling();
}

using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>The boy's hit points as a monster sees them: it hurts him and may ask how he is.</summary>
public interface IPlayerDamage
{
    float GetPlayerHP();

    /// <summary>Takes <paramref name="dmg"/> off; true when that leaves the boy at 0 or below.</summary>
    bool GetDamaged(float dmg);

    bool IsDead();
}

/// <summary>
/// Someone who rides moving platforms (tag "MovingGround") by becoming their child: the dog reads it off
/// the boy to sit while he rides and to jump aboard after him.
/// </summary>
public interface IMovingGroundRider
{
    /// <summary>The platform ridden now, or null.</summary>
    Transform? movingGround { get; }
}

/// <summary>A siren: the dog sets it off by bumping into it while it fetches the ball.</summary>
public interface ISiren
{
    void StartSiren();
}

/// <summary>Something that senses monsters nearby (the dog's nose): the captions point at those off screen.</summary>
public interface IMonsterSenses
{
    /// <summary>Appends the live monsters sensed now, without changing what is kept.</summary>
    void CollectSensedMonsters(List<GameObject> into);
}

/// <summary>
/// Something an actor has out in the chapter that must not follow him into the next one (the thrown
/// ball): every way out of a chapter tells it first.
/// </summary>
public interface IChapterLeaver
{
    void LeaveChapter();
}

/// <summary>
/// How a hurt shows on the boy, whoever or whatever caused it: the feel only, his hit points stay with
/// <see cref="IPlayerDamage"/>. A blow from an unseen monster is felt all the same.
/// </summary>
public interface IPlayerHurtFeedback
{
    /// <summary>A blow landed: he flinches and flushes red a moment, and it is heard.</summary>
    void Hit();

    /// <summary>He fell into a gap and has just been put back: the screen flashes, and it is heard.</summary>
    void PutBack();
}

/// <summary>
/// An actor with neither tag nor name to go by (a fish of the lake) that stands in its chapter's light
/// all the same, as the boy, the dog and the monsters do.
/// </summary>
public interface IChapterLitActor;

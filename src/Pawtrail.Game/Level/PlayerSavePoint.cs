using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// A resting place on the way: the boy passing it records its number as his progress, unless he has
/// already reached a later one. Save points are numbered upwards through the whole game.
/// </summary>
[HearsTriggers(TriggerHearing.Area)]
public sealed class PlayerSavePoint : Component, IContentBound
{
    public const float MaxSpawnRange = 5f;

    /// <summary>This save point's number; later ones have larger numbers.</summary>
    public int savePointNum;

    /// <summary>Half-width of the band round the save point where a respawn position is picked, 0 to 5.</summary>
    public float rangeOfSpawnPositionX;

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!other.GameObject.CompareTag(Tags.Player)) return;
        var save = PlayerSaveData.Instance;
        save.SavePoint = this;
        if (savePointNum >= save.SavePointNum) save.SavePointNum = savePointNum;
    }

    /// <summary>A point on the save point's level, up to <see cref="rangeOfSpawnPositionX"/> either side of it.</summary>
    public Vector3 GetRespawnPosition()
        => Transform.Position + new Vector3(World.Random.Range(-rangeOfSpawnPositionX, rangeOfSpawnPositionX), 0, 0);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (!(rangeOfSpawnPositionX is >= 0 and <= MaxSpawnRange))
            issues.Error(nameof(rangeOfSpawnPositionX), $"rangeOfSpawnPositionX must be from 0 to {MaxSpawnRange}, not {rangeOfSpawnPositionX}");
    }
}

using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Level;

/// <summary>
/// The highest save point the boy has reached, kept in the preference key "1_Save": one number for the
/// whole game, not per chapter or character. A service of the current world, made on first use (it reads
/// the key then) and kept for the world's life; a new number is written to the store at once, and never
/// over a larger one the file holds (a value no int holds, such as 1e308, stays and is warned of).
/// </summary>
public sealed class PlayerSaveData
{
    public const string Key = "1_Save";

    private readonly World _world;
    private int savePointNum;

    private PlayerSaveData(World world)
    {
        _world = world;
        savePointNum = StoredProgress.Read(world, Key, 0, "a save point number", "counting from 0");
    }

    public static PlayerSaveData Instance
    {
        get
        {
            var world = World.Current;
            var instance = world.Services.Find<PlayerSaveData>();
            if (instance is null)
            {
                instance = new PlayerSaveData(world);
                world.Services.Set(instance);
            }
            return instance;
        }
    }

    /// <summary>The highest save point number reached; setting it stores it straight away.</summary>
    public int SavePointNum
    {
        get => savePointNum;
        set
        {
            savePointNum = value;
            StoredProgress.Raise(_world, Key, value);
        }
    }

    /// <summary>The save point the boy passed last: a boy who falls past every catcher is put back there.</summary>
    public PlayerSavePoint? SavePoint { get; set; }
}

using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Core;

/// <summary>
/// The cutscene-running flag. While it is up the boy stands still and the camera does not follow;
/// cutscenes, tutorials and the stage-clear screen raise and lower it, and the last writer wins.
/// Made on first use and kept for the life of the world, so a scene load never clears it.
/// </summary>
public sealed class CameraRemindStatus
{
    public static CameraRemindStatus Instance
    {
        get => World.Current.Singleton<CameraRemindStatus>();
        set => World.Current.SetSingleton(value);
    }

    public bool isRemindWorking { get; set; }
}

using Pawtrail.Engine.Loop;

namespace Pawtrail.Game.Core;

/// <summary>
/// The cutscene-running flag. While it is up the boy stands still and the camera does not follow;
/// cutscenes, tutorials and the stage-clear screen raise and lower it, and the last writer wins.
/// A service of the current world, made on first use and kept for the world's life, so a scene load
/// never clears it.
/// </summary>
public sealed class CameraRemindStatus
{
    public static CameraRemindStatus Instance
    {
        get => World.Current.Services.Get<CameraRemindStatus>();
        set => World.Current.Services.Set(value);
    }

    public bool isRemindWorking { get; set; }
}

using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Progress;

/// <summary>
/// What every way out of a chapter does before the next chapter or the title comes: a cutscene or a
/// tutorial cut short would leave the cutscene flag up, and the settings panel leaves time stopped, and
/// both outlive the chapter (they belong to the world), so the next boy would never move.
/// </summary>
public static class ChapterExit
{
    public static void Leave(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Services.Get<CameraRemindStatus>().isRemindWorking = false;
        world.Time.TimeScale = 1f;
    }
}

using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// What every way out of a chapter does before the next chapter or the title comes: a cutscene or a
/// tutorial cut short would leave the cutscene flag up, and the settings panel leaves time stopped, and
/// both outlive the chapter (they belong to the world), so the next boy would never move. A panel left
/// open (opened over the stage-clear screen, say) is closed too: the next chapter is cloned into the same
/// scene and would otherwise run behind an open panel. The boy and the dog go on into the next chapter,
/// so a ball he threw is put away: it would land in the next chapter where this one's ground was, and
/// the dog would run off after it.
/// </summary>
public static class ChapterExit
{
    public static void Leave(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var panel in world.FindObjectsOfType<SettingUIScript>())
            if (panel.isPause) panel.SettingBtnDown();
        foreach (var leaver in world.FindObjectsOfType<IChapterLeaver>()) leaver.LeaveChapter();
        world.Services.Get<CameraRemindStatus>().isRemindWorking = false;
        world.Time.TimeScale = 1f;
    }
}

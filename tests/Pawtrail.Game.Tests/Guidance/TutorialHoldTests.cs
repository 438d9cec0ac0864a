using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Guidance;

public class TutorialHoldTests
{
    // Home from the settings panel while a lesson holds the game: the lesson runs once more in that frame,
    // and the flag it raises again would outlive the chapter and freeze the next boy.
    [Fact]
    public void A_lesson_still_running_as_the_chapter_is_left_does_not_raise_the_flag_again()
    {
        using var run = new ChapterFixture("Meadow", story: false);
        run.Step(5);
        TutorialSkills.Holding = true;
        var panel = run.World.FindObjectOfType<SettingUIScript>(includeInactive: true)!;
        panel.GoToMain();
        TutorialSkills.Holding = true;
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        run.Step(3);
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        // In the title nothing is leaving, and a lesson's hold works as ever.
        TutorialSkills.Holding = true;
        Assert.True(CameraRemindStatus.Instance.isRemindWorking);
    }
}

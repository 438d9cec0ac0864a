using Pawtrail.Engine.UI;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>What a chapter's end looks like once the boy has walked through its exit door.</summary>
internal static class ChapterExitAssert
{
    /// <summary>The screen has gone fully black to the door's one chime, and the stage-clear screen is up over it.</summary>
    public static void Cleared(ChapterFixture run)
    {
        var exit = run.The<FadeScene>();
        var black = exit.blackScreen!;
        Assert.True(black.ActiveInHierarchy, "the exit's black screen is not on");
        Assert.Equal(1f, black.GetComponent<Image>()!.Color.A);
        Assert.Equal(1, run.Sounds.Count(FadeScene.DoorSound));
        var clear = exit.GetComponent<StageClearAtExit>()!.target!;
        Assert.True(clear.ActiveInHierarchy, "the stage-clear screen did not come up");
        Assert.Same(run.Chapter.Transform, clear.Transform.Parent);
    }
}

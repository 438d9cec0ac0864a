/*
 * Checks the screen shown at the end of a chapter: it holds the game still while it exists, and
 * its button leads on to the next chapter or back to the lobby. ShowStageClear builds the screen
 * under the chapter that ProgressFixture is playing, and the tests then destroy it or press its
 * button and look at the chapters, scene and errors that follow.
 */
using Pawtrail.Game.Progress;

namespace Pawtrail.Game.Tests.Progress;

public sealed class StageClearTests
{
    /// <summary>A stage-clear screen under the chapter played, switched on as the chapter's end would.</summary>
    private static StageClearUI ShowStageClear(ProgressFixture run)
    {
        var chapter = run.World.FindWithTag("StageData")!;
        var screen = run.World.CreateObject("StageClear", chapter.Transform);
        // Switched off before the component is added, so that StageClearUI first becomes active
        // with SetActive(true) below, already in place under its chapter.
        screen.SetActive(false);
        var ui = screen.AddComponent<StageClearUI>();
        // Cleared first, so that a true seen afterwards can only have been set by the screen
        // coming up.
        run.RemindWorking = false;
        screen.SetActive(true);
        return ui;
    }

    [Fact]
    public void The_screen_holds_the_game_still_while_it_exists()
    {
        using var run = new ProgressFixture();
        run.PlayChapter(0);
        var ui = ShowStageClear(run);
        Assert.True(run.RemindWorking);
        run.Step(3);
        Assert.True(run.RemindWorking);
        run.World.Destroy(ui.GameObject);
        run.Step();
        Assert.False(run.RemindWorking);
    }

    [Theory]
    [InlineData(0, "C1")]
    [InlineData(1, "C2")]
    [InlineData(2, null)]
    public void Its_button_starts_the_next_chapter_or_after_the_last_returns_to_the_lobby(int chapter, string? next)
    {
        using var run = new ProgressFixture();
        run.PlayChapter(chapter);
        var ui = ShowStageClear(run);
        run.InFrame(ui.InvokeButton);

        // The screen went with its chapter (or its scene), and the game moves again.
        Assert.True(ui.IsDestroyed);
        Assert.False(run.RemindWorking);
        if (next is not null)
        {
            Assert.Equal("ChapterPlayScene", run.World.Scenes.ActiveName);
            // The list holds the new chapter alone, so the one just cleared has been removed.
            Assert.Equal([next], run.Chapters);
        }
        else
        {
            Assert.Equal("StartScene", run.World.Scenes.ActiveName);
            // The title screen gets one frame to reach its state before it is checked for Lobby.
            run.Step();
            Assert.Equal(StartUIStateController.State.Lobby, run.Title.CurrentState);
            Assert.True(run.Screen("Lobby").ActiveSelf);
            Assert.False(run.Screen("Logo").ActiveSelf);
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Without_a_progress_manager_the_button_says_so()
    {
        using var run = new ProgressFixture();
        run.PlayChapter(0);
        var ui = ShowStageClear(run);
        run.World.Destroy(run.Manager.GameObject);
        // This step lets the manager's removal take effect before the button is pressed. The press
        // must then log an error and leave C0 in play.
        run.Step();
        run.InFrame(ui.InvokeButton);
        Assert.Contains(run.Errors, e => e.StartsWith("StageClearUI: there is no progress manager", StringComparison.Ordinal));
        Assert.Equal(["C0"], run.Chapters);
    }
}

/*
 * Checks what the stage-clear screen does when it comes up and when its button is pressed: it
 * holds the game still, stores the chapter to start at and the play time, then goes on to the next
 * chapter or the lobby. Most tests call PlayChapter and then ShowStageClear, which hangs a bare
 * screen under the chapter on stage. The card test goes through the real title to Meadow instead,
 * because it reads the texts of the real card.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

public sealed class StageClearTests
{
    /// <summary>A stage-clear screen under the chapter played, switched on as the chapter's end would.</summary>
    private static StageClearUI ShowStageClear(ProgressFixture run)
    {
        // A chapter must already be on stage, since the screen becomes its child and is destroyed
        // with it.
        var chapter = run.World.FindWithTag("StageData")!;
        var screen = run.World.CreateObject("StageClear", chapter.Transform);
        // Switched off before the component is added, so the screen comes up only at the
        // SetActive(true) below.
        screen.SetActive(false);
        var ui = screen.AddComponent<StageClearUI>();
        // Lowered first, so that a raised flag afterwards can only come from the screen.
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
        // The flag is released by the screen's destruction, which is given a frame to take effect.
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
        // For chapters 0 and 1 the button swaps chapters within the scene; for 2, the last, it
        // loads the title. Either way the old screen is gone by the end of this frame.
        run.InFrame(ui.InvokeButton);

        // The screen went with its chapter (or its scene), and the game moves again.
        Assert.True(ui.IsDestroyed);
        Assert.False(run.RemindWorking);
        if (next is not null)
        {
            Assert.Equal("ChapterPlayScene", run.World.Scenes.ActiveName);
            Assert.Equal([next], run.Chapters);
        }
        else
        {
            Assert.Equal("StartScene", run.World.Scenes.ActiveName);
            // The title needs one frame after its scene is in before its state can be read.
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
        // The manager goes only after the screen is up, so it is the button press that meets its
        // absence. The chapter then stays as it was.
        run.World.Destroy(run.Manager.GameObject);
        run.Step();
        run.InFrame(ui.InvokeButton);
        Assert.Contains(run.Errors, e => e.StartsWith("StageClearUI: there is no progress manager", StringComparison.Ordinal));
        Assert.Equal(["C0"], run.Chapters);
    }

    // Clearing a chapter is what moves the boy's starting chapter on; playing an earlier one again never
    // takes him back, and after the last he starts at the last.
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(0, 1, 2)]
    [InlineData(2, 0, 2)]
    [InlineData(1, 2, 2)]
    public void Clearing_a_chapter_stores_the_next_one_to_start_at_and_never_an_earlier_one(int stored, int played, int after)
    {
        var prefs = PreferenceStore.InMemory();
        // The result is the larger of the stored chapter and the one after the chapter played,
        // held to the last index. Stored 2 and played 0 gives 1, so 2 stays; played 2 would give
        // 3, which doesn't exist, so it becomes 2.
        prefs.SetInt("BoyProgress", stored);
        using var run = new ProgressFixture(prefs);
        run.PlayChapter(played);
        // Bringing up the screen is enough to store progress; the button isn't pressed here.
        ShowStageClear(run);
        Assert.Equal(after, prefs.GetInt("BoyProgress"));
        Assert.Equal(after, run.Manager.Selected.CurrentChapterProgress);
    }

    // The real card, on the meadow: the chapter's name, and the time it took, stopped while the game was.
    [Theory]
    [InlineData(null, "Walked in 0:03.", 3.33f)]
    [InlineData(1.5f, "Walked in 0:03. Best so far 0:01.", 1.5f)]
    [InlineData(100f, "Walked in 0:03: a new best time!", 3.33f)]
    public void The_card_names_the_chapter_cleared_and_its_play_time_beside_the_best_so_far(float? best, string line, float storedAfter)
    {
        var prefs = PreferenceStore.InMemory();
        // With no best time the key stays absent, and the card then shows the time alone.
        if (best is { } b) prefs.SetFloat("BestTime.Meadow", b);
        using var world = TitleSceneTests.Title(prefs);
        TitleSceneTests.Step(world);
        // Space leads from the logo to the lobby, and Enter there starts the chapter.
        TitleSceneTests.Press(world, Key.Space);
        TitleSceneTests.Press(world, Key.Enter);
        TitleSceneTests.Step(world);
        var chapter = world.FindWithTag(Tags.StageData)!;
        Assert.Equal("Meadow", chapter.Name);

        // Three and a third seconds of play, and two seconds with the game stopped (the settings panel).
        TitleSceneTests.Step(world, 149);
        world.Time.TimeScale = 0;
        TitleSceneTests.Step(world, 90);
        world.Time.TimeScale = 1;
        var screen = chapter.Transform.Find("StageClear")!.GameObject;
        screen.SetActive(true);

        var ui = screen.GetComponent<StageClearUI>()!;
        // Had the stopped 90 frames been counted, this would be about 5.33.
        Assert.Equal(3.33, ui.Seconds, 0.05);
        Assert.All(ui.titles, t => Assert.Equal("Meadow cleared!", t.TextString));
        Assert.Equal(line, ui.timeLine!.TextString);
        // A slower run leaves the best of 1.5 in place, while 100 is beaten and overwritten with
        // 3.33.
        Assert.Equal(storedAfter, prefs.GetFloat("BestTime.Meadow"), 0.05);
        Assert.Equal(1, prefs.GetInt("BoyProgress"));
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59.99 reads 0:59. Minutes run on past an hour: 3725 is
    /// 62 times 60 plus 5.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.99, "0:59")]
    [InlineData(60, "1:00")]
    [InlineData(125.5, "2:05")]
    [InlineData(3725, "62:05")]
    public void Times_read_as_minutes_and_seconds(double seconds, string shown) => Assert.Equal(shown, StageClearUI.Clock(seconds));
}

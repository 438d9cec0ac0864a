/*
 * Drives a ProgressManager through ProgressFixture and checks the active scene, the chapter on
 * stage, the stored preferences and the log. Timing is the thread through these tests: a call made
 * with InFrame has the new scene active by the end of that frame, but the chapter clone needs one
 * more Step, while PlayNextChapter swaps chapters inside its own frame. Preferences have to be
 * filled before the fixture is built, because the manager reads them as it starts. The later
 * classes replace library entries to give Boy a chapter with errors or no chapters, and follow the
 * refusal from the manager's exception to the single error line the lobby logs.
 */
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

/// <summary>
/// The fixture's Boy has three chapters, C0 to C2, so 2 is the last valid number and 3 the first
/// one too high.
/// </summary>
public sealed class ProgressManagerTests
{
    [Fact]
    public void A_first_start_stores_chapter_0_for_every_character_and_selects_the_first()
    {
        var prefs = PreferenceStore.InMemory();
        using var run = new ProgressFixture(prefs);

        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(0, prefs.GetInt("BoyProgress", -1));
        Assert.Equal(0, prefs.GetInt("GirlProgress", -1));
        Assert.Equal("Boy", prefs.GetString("CurrentSelectCharacterName"));
        Assert.Equal("Boy", run.Manager.CurrentSelectCharacterName);
        // This is the count of chapters, 3, not the index of the last one, 2.
        Assert.Equal(3, run.Manager.MaxStageProgress);
        // Comparing the whole key set makes a start that writes any further key fail here; sorting
        // keeps the store's own order out of it.
        Assert.Equal(["BoyProgress", "CurrentSelectCharacterName", "GirlProgress"], prefs.Keys.Order(StringComparer.Ordinal));
        // It outlives the title scene.
        Assert.Equal("DontDestroyOnLoad", run.Manager.GameObject.Scene!.Name);
    }

    [Fact]
    public void A_stored_choice_and_chapter_are_kept_and_played()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetString("CurrentSelectCharacterName", "Girl");
        prefs.SetInt("BoyProgress", 2);
        using var run = new ProgressFixture(prefs);
        Assert.Equal("Girl", run.Manager.CurrentSelectCharacterName);
        // Starting with Girl selected must leave Boy's stored chapter alone.
        Assert.Equal(2, prefs.GetInt("BoyProgress"));

        // The choice reaches the store at once, and the stored 2 then makes PlayCurrentCharacter
        // open C2.
        run.Manager.SetCurrentCharacter("Boy");
        Assert.Equal("Boy", prefs.GetString("CurrentSelectCharacterName"));
        run.InFrame(run.Manager.PlayCurrentCharacter);
        run.Step();
        Assert.Equal(["C2"], run.Chapters);
        Assert.Equal(2, run.Manager.CurrentStageProgress);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_chapter_the_character_lacks_starts_the_first_with_a_warning(int stored)
    {
        // 7 is past the last index and -1 below the first. Both fall back to C0; clamping would
        // have turned 7 into C2.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("BoyProgress", stored);
        using var run = new ProgressFixture(prefs);
        run.InFrame(run.Manager.PlayCurrentCharacter);
        run.Step();
        Assert.Equal(["C0"], run.Chapters);
        Assert.Contains(run.World.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"the stored chapter {stored} of Boy is not one of its chapters (0 to 2)", StringComparison.Ordinal));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Playing_the_character_loads_the_chapter_scene_and_clones_its_chapter_one_frame_later()
    {
        using var run = new ProgressFixture();
        run.InFrame(run.Manager.PlayCurrentCharacter);

        // The scene is in by the end of the frame of the press; the chapter is not yet.
        Assert.Equal("ChapterPlayScene", run.World.Scenes.ActiveName);
        // The scene change and the clone are one frame apart, so code that looks for the chapter
        // right after the press finds none.
        Assert.Empty(run.Chapters);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Text == "ChapterPlayScene");

        run.Step();
        Assert.Equal(["C0"], run.Chapters);
        // The clone must belong to the chapter scene, although the manager that starts it lives in
        // DontDestroyOnLoad.
        Assert.Equal(run.World.Scenes.Active, run.World.FindWithTag("StageData")!.Scene);
        Assert.Contains(run.World.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "ChapterPlayScene");
        Assert.Equal(0, run.Manager.CurrentStageProgress);

        // Five more frames show that the chapter is cloned once, not again on each frame.
        run.Step(5);
        Assert.Equal(["C0"], run.Chapters);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_next_chapter_replaces_the_one_played_in_the_same_frame_up_to_the_last()
    {
        using var run = new ProgressFixture();
        run.PlayChapter(0);
        foreach (var next in new[] { 1, 2 })
        {
            // The old chapter is fetched before the call, since afterwards the same tag finds its
            // replacement.
            var old = run.World.FindWithTag("StageData")!;
            run.InFrame(run.Manager.PlayNextChapter);
            // There is no Step in between: the old chapter is gone and the new one in place when
            // the frame of the call ends.
            Assert.True(old.IsDestroyed);
            Assert.Equal([$"C{next}"], run.Chapters);
            Assert.Equal(next, run.Manager.CurrentStageProgress);
        }

        var last = run.World.FindWithTag("StageData")!;
        // Called directly rather than through InFrame, so that the exception reaches the
        // assertion.
        var ex = Assert.Throws<InvalidOperationException>(run.Manager.PlayNextChapter);
        Assert.Equal("Cannot go to next chapter because current chapter is last", ex.Message);
        // One frame lets a destroy or clone requested before the throw take effect, so the checks
        // below would notice it.
        run.Step();
        Assert.False(last.IsDestroyed);
        Assert.Equal(["C2"], run.Chapters);
        Assert.Equal(2, run.Manager.CurrentStageProgress);
    }

    [Fact]
    public void The_next_chapter_is_refused_outside_the_chapter_scene()
    {
        using var run = new ProgressFixture();
        var ex = Assert.Throws<InvalidOperationException>(run.Manager.PlayNextChapter);
        Assert.Equal("Scene StartScene is not ChapterPlayScene. Check current Scene", ex.Message);
        // No pending load and an unchanged count show that the scene is checked before anything is
        // altered.
        Assert.Null(run.World.Scenes.PendingLoad);
        Assert.Equal(0, run.Manager.CurrentStageProgress);
    }

    // A chapter started by its number leaves the chapter counted from where it was; the lobby's picker
    // moves it to the chapter picked.
    [Theory]
    [InlineData("LoadStageInCurrentCharacter", "2", "C2", "C1")]
    [InlineData("LoadStageInCurrentCharacter", "1", "C1", "C1")]
    [InlineData("PickChapter", "0", "C0", "C1")]
    [InlineData("PickChapter", "1", "C1", "C2")]
    public void A_chapter_started_by_number_and_the_next_one_after_it(string operation, string number, string first, string next)
    {
        // Each row starts at C0 with the count at 0. LoadStageInCurrentCharacter("2") shows C2 but
        // leaves the count at 0, so the next chapter is C1; PickChapter("1") moves the count to 1,
        // so the next is C2.
        using var run = new ProgressFixture();
        run.InFrame(run.Manager.PlayCurrentCharacter);
        run.Step();
        Assert.Equal(["C0"], run.Chapters);

        // The method is looked up by name, so the compiler won't notice a rename; the rows above
        // have to be changed along with it.
        run.InFrame(() => typeof(ProgressManager).GetMethod(operation, [typeof(string)])!.Invoke(run.Manager, [number]));
        run.Step();
        Assert.Equal([first], run.Chapters);

        run.InFrame(run.Manager.PlayNextChapter);
        Assert.Equal([next], run.Chapters);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// 3 and -1 lie just outside 0 to 2. " 1" is there because int.Parse accepts leading white
    /// space by default, so the manager has to read numbers more strictly than that.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("-1")]
    [InlineData("one")]
    [InlineData(" 1")]
    [InlineData("")]
    public void A_chapter_number_the_character_lacks_is_refused_before_anything_loads(string number)
    {
        using var run = new ProgressFixture();
        Assert.Throws<ArgumentException>(() => run.Manager.LoadStageInCurrentCharacter(number));
        var ex = Assert.Throws<ArgumentException>(() => run.Manager.PickChapter(number));
        Assert.StartsWith($"'{number}' is not a chapter of Boy: its chapters are 0 to 2", ex.Message, StringComparison.Ordinal);
        Assert.Null(run.World.Scenes.PendingLoad);
        // Two frames are enough for a load and its clone, so a late start would show up here.
        run.Step(2);
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        Assert.Empty(run.Chapters);
    }

    [Fact]
    public void An_unknown_character_is_refused_and_nothing_is_stored()
    {
        var prefs = PreferenceStore.InMemory();
        using var run = new ProgressFixture(prefs);
        // Names are matched by case: "boy" is refused although "Boy" exists, and the store keeps
        // the name the first start wrote.
        var ex = Assert.Throws<ArgumentException>(() => run.Manager.SetCurrentCharacter("boy"));
        Assert.Equal("There is no such name as boy", ex.Message);
        Assert.Equal("Boy", prefs.GetString("CurrentSelectCharacterName"));
        // A stored name that is no character: StoredValuesTests.
    }

    [Fact]
    public void Back_to_the_title_shows_the_lobby_and_the_title_s_second_manager_gives_way()
    {
        using var run = new ProgressFixture();
        // Held from before the scene changes, so that Assert.Same below can tell the surviving
        // manager from a newcomer.
        var manager = run.Manager;
        run.PlayChapter(2);
        run.InFrame(manager.GotoTitle);
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);

        run.Step();
        Assert.Equal(StartUIStateController.State.Lobby, run.Title.CurrentState);
        Assert.True(run.Screen("Lobby").ActiveSelf);
        Assert.False(run.Screen("Logo").ActiveSelf);
        // These frames give a second manager time to go before the managers are counted.
        run.Step(3);
        Assert.Same(manager, run.Manager);
        Assert.Single(run.World.FindObjectsOfType<ProgressManager>());
        // The chapter picked last is still the one counted from.
        Assert.Equal(2, manager.CurrentStageProgress);
        Assert.Empty(run.Errors);
    }

    // Leaving a chapter in the middle of a cutscene, or from the paused settings panel: the flag and the
    // stopped clock belong to the world and would hold the next chapter's boy still.
    [Theory]
    [InlineData("PlayNextChapter")]
    [InlineData("GotoTitle")]
    [InlineData("Leave")]
    public void Leaving_a_chapter_lowers_the_cutscene_flag_and_restarts_time(string how)
    {
        using var run = new ProgressFixture();
        run.PlayChapter(0);
        // Both leftovers are set by hand, so each way out has to clear the flag and the stopped
        // clock together.
        run.RemindWorking = true;
        run.World.Time.TimeScale = 0;
        run.InFrame(() =>
        {
            if (how == "PlayNextChapter") run.Manager.PlayNextChapter();
            else if (how == "GotoTitle") run.Manager.GotoTitle();
            else ChapterExit.Leave(run.World);
        });
        // Checked without another Step: the reset must be complete by the end of the frame in
        // which the chapter is left.
        Assert.False(run.RemindWorking);
        Assert.Equal(1f, run.World.Time.TimeScale);
    }
}

/// <summary>A chapter whose file has errors: the title and the other chapters play on.</summary>
public sealed class BrokenChapterTests
{
    private static ProgressFixture WithBrokenC1()
    {
        // The replaced C1 has the key "colour" on its fourth line, third column, which is the 4:3
        // in the error expected below.
        var run = new ProgressFixture(library: ProgressFixture.Library(extra: ("templates/C1.yaml", "object:\n  name: C1\n  tag: StageData\n  colour: red\n")));
        return run;
    }

    [Fact]
    public void The_title_loads_and_the_broken_chapter_is_refused_before_anything_changes()
    {
        using var run = WithBrokenC1();
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        // A chapter with errors still counts, so the numbers of the chapters after it don't shift.
        Assert.Equal(3, run.Manager.MaxStageProgress);

        var ex = Assert.Throws<InvalidOperationException>(() => run.Manager.PickChapter("1"));
        Assert.StartsWith("chapter 1 of Boy ('C1') has errors and can't be played: templates/C1.yaml:4:3:", ex.Message, StringComparison.Ordinal);
        Assert.Null(run.World.Scenes.PendingLoad);

        // From C0 the next chapter is the broken one. The call must throw before C0 is removed or
        // the count moves on from 0.
        run.PlayChapter(0);
        Assert.Throws<InvalidOperationException>(run.Manager.PlayNextChapter);
        run.Step();
        Assert.Equal(["C0"], run.Chapters);
        Assert.Equal(0, run.Manager.CurrentStageProgress);

        // The broken chapter can be passed over: C2 is picked directly from within the chapter
        // scene.
        run.InFrame(() => run.Manager.PickChapter("2"));
        run.Step();
        Assert.Equal(["C2"], run.Chapters);
    }

    [Fact]
    public void A_lobby_button_for_the_broken_chapter_says_so_in_one_line_and_stays()
    {
        using var run = WithBrokenC1();
        var controls = run.World.CreateObject("Controls").AddComponent<LobbyControls>();
        // Unlike the direct call to the manager, the lobby's control turns the exception into one
        // logged error, and the player stays in the title.
        run.InFrame(() => controls.PickChapter("1"));
        run.Step();
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        var error = Assert.Single(run.Errors);
        Assert.StartsWith("The lobby can't do that: chapter 1 of Boy ('C1') has errors", error, StringComparison.Ordinal);
    }
}

/// <summary>
/// An empty chapter list is valid content as far as loading goes, so the refusal has to come when
/// Start is pressed.
/// </summary>
public sealed class NoChaptersTests
{
    // Start on a character with an empty chapter list went into the chapter scene and threw there.
    [Fact]
    public void Start_for_a_character_without_chapters_is_refused_in_the_lobby_with_one_line()
    {
        using var run = new ProgressFixture(library: ProgressFixture.Library(extra: ("data/BoyStages.yaml", "type: CharacterStageData\ncharacterName: Boy\nchapterObjects: []\n")));
        var controls = run.World.CreateObject("Controls").AddComponent<LobbyControls>();
        run.InFrame(controls.PlayCurrentCharacter);
        // Three frames are more than a scene load and a clone need, so a chapter that came in late
        // would be seen.
        run.Step(3);
        Assert.Equal("StartScene", run.World.Scenes.ActiveName);
        Assert.Empty(run.Chapters);
        var error = Assert.Single(run.Errors);
        Assert.Equal("The lobby can't do that: Boy has no chapters to play: the chapterObjects of its stage data are empty", error);
    }
}

/*
 * Checks when ChapterStarter brings a chapter into a scene: it is cloned during the first stepped
 * frame, yet its components start only in the second, after the scene's own. StartMarker records
 * each start with its frame number in a static list, which the first test reads. The other tests
 * use the real scene through ChapterFixture, and a library that lacks the chapter asked for.
 */
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

public sealed class StartMarker : Component
{
    /// <summary>
    /// Static, so entries outlive a world; the test clears the list and holds a lock on it while
    /// stepping.
    /// </summary>
    public static readonly List<string> Steps = [];
    public string label = "";
    protected override void OnStart() => Steps.Add($"{label}:start@{World.Time.FrameCount}");
}

public sealed class ChapterStarterTests
{
    [Fact]
    public void The_chapter_is_cloned_in_the_first_frame_after_the_scenes_first_frame_steps()
    {
        var lib = Engine.Content.ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes/Main.yaml"] = "objects:\n  - name: Camera\n    components:\n      - type: StartMarker\n        label: scene\n",
            ["templates/Meadow.yaml"] = "object:\n  name: Meadow\n  components:\n    - type: StartMarker\n      label: chapter\n",
        }, new Engine.Content.ComponentTypes(typeof(ChapterStarter).Assembly, typeof(StartMarker).Assembly));
        using var world = GameContentKit.LoadScene(lib);
        lock (StartMarker.Steps)
        {
            StartMarker.Steps.Clear();
            var starter = ChapterStarter.Place(world, "Meadow");
            world.Step(0.02f);
            Assert.NotNull(starter.Chapter);
            Assert.Equal("Meadow", starter.Chapter!.Name);
            Assert.True(starter.Chapter.IsLive);
            world.Step(0.02f);
            // The chapter exists after frame 1, but a clone's OnStart waits for frame 2.
            Assert.Equal(["scene:start@1", "chapter:start@2"], StartMarker.Steps);
        }
    }

    [Fact]
    public void The_real_chapter_comes_in_the_first_frame_as_the_scenes_stage_data()
    {
        using var run = new ChapterFixture();
        // Before the first step there is no chapter, and asking for it throws.
        Assert.Throws<InvalidOperationException>(() => run.Chapter);
        run.Step();
        Assert.Equal("Meadow", run.Chapter.Name);
        Assert.Same(run.Chapter, run.World.FindWithTag("StageData"));
        Assert.Same(run.World.Scenes.Active, run.Chapter.Scene);
    }

    [Fact]
    public void A_missing_chapter_is_an_error_line()
    {
        var lib = GameContentKit.Library(null, ("scenes/Main.yaml", "objects: []\n"));
        using var world = GameContentKit.LoadScene(lib);
        ChapterStarter.Place(world, "Nowhere");
        // Stepping does not throw; the failure shows only in the log.
        world.StepFrames(2, 0.02f);
        Assert.Contains(world.Log.Lines, l => l.Level == Engine.Services.LogLevel.Error && l.Text.Contains("Nowhere", StringComparison.Ordinal));
    }
}

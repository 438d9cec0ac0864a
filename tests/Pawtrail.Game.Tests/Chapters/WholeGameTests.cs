using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

using State = StartUIStateController.State;

/// <summary>demo/game.txt played from the title, through every chapter's exit and stage-clear screen, back to the lobby.</summary>
public sealed class WholeGameTests
{
    private const float Dt = 1f / 45;

    /// <summary>
    /// Plays demo/game.txt on <paramref name="world"/> until <paramref name="until"/> says stop or the script's
    /// time is up. Returns each chapter met, in order, with the game clock when it came and when its
    /// stage-clear screen came up (NaN if it never did).
    /// </summary>
    private static List<(string Name, double Came, double Cleared)> PlayDemo(World world, Func<List<(string Name, double Came, double Cleared)>, bool>? until = null)
    {
        var script = new InputScriptPlayer(GameContentKit.DemoScript("game.txt"), world.Log);
        var chapters = new List<(string Name, double Came, double Cleared)>();
        for (var frame = 0; frame < 45 * 216 && until?.Invoke(chapters) != true; frame++)
        {
            world.Input.BeginFrame();
            script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
            world.Step(Dt);
            var chapter = world.FindWithTag(Tags.StageData);
            if (chapter is null) continue;
            if (chapters.Count == 0 || chapters[^1].Name != chapter.Name) chapters.Add((chapter.Name, world.Time.TimeAsDouble, double.NaN));
            var clear = chapter.Transform.Find("StageClear");
            if (clear is { GameObject.ActiveSelf: true } && double.IsNaN(chapters[^1].Cleared)) chapters[^1] = chapters[^1] with { Cleared = world.Time.TimeAsDouble };
        }
        return chapters;
    }

    [Fact]
    public void The_whole_game_demo_clears_every_chapter_in_order_and_ends_in_the_lobby_with_the_keys_the_game_writes()
    {
        var prefs = PreferenceStore.InMemory();
        using var world = TitleSceneTests.Title(prefs);
        var chapters = PlayDemo(world);

        var order = GameContentKit.Chapters;
        Assert.Equal(order, chapters.Select(c => c.Name));
        Assert.All(chapters, c => Assert.False(double.IsNaN(c.Cleared), $"{c.Name}'s stage-clear screen never came up"));
        Assert.Equal("StartScene", world.Scenes.Active.Name);
        Assert.Equal(State.Lobby, world.FindObjectOfType<StartUIStateController>()!.CurrentState);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Equal(1f, ProgressPercentHandler.Of(world).percent);

        // What the game writes, and nothing more: the trail's percentage and the chapter to start at as the
        // boy comes on (after the last chapter he starts at the last), each chapter's best time, and each
        // chapter's cutscene, seen to its end, so that it can be skipped the next time.
        var cutscenes = prefs.Keys.Where(k => k.StartsWith("Cutscenes.Seen.", StringComparison.Ordinal)).ToList();
        string[] written = ["1_Save", .. order.Select(c => "BestTime." + c), "BoyProgress", "CurrentSelectCharacterName", .. cutscenes, "ProgressPercent"];
        Assert.Equal(written.Order(StringComparer.Ordinal), prefs.Keys.Order(StringComparer.Ordinal));
        Assert.All(order, c => Assert.Single(cutscenes, k => k.StartsWith($"Cutscenes.Seen.{c}.", StringComparison.Ordinal)));
        // The last save point passed is the last one of the last chapter.
        var content = GameContentKit.RealContent();
        Assert.Equal(content.Template(order[^1]).GetComponentsInChildren<Pawtrail.Game.Level.PlayerSavePoint>(includeInactive: true).Max(s => s.savePointNum),
            prefs.GetInt("1_Save"));
        Assert.Equal(order.Count - 1, prefs.GetInt("BoyProgress"));
        Assert.Equal(1f, prefs.GetFloat("ProgressPercent"));
        Assert.Equal("Boy", prefs.GetString("CurrentSelectCharacterName"));
        // A chapter's time runs from the moment it came in to its stage-clear screen.
        foreach (var (name, came, cleared) in chapters)
            Assert.Equal(cleared - came, prefs.GetFloat("BestTime." + name), 0.05);
        Assert.Empty(GameContentKit.LinesOf(world, LogLevel.Error));
        Assert.Empty(GameContentKit.LinesOf(world, LogLevel.Warning));
    }

    [Fact]
    public void After_a_restart_the_trail_shows_as_far_as_it_came_and_Start_goes_on_with_the_next_chapter()
    {
        var dir = Directory.CreateTempSubdirectory("pawtrail-restart-").FullName;
        try
        {
            // The first run: Meadow walked to its end and cleared; the game is closed in the Orchard.
            float meadowPercent;
            using (var first = TitleSceneTests.Title(PreferenceStore.Open(dir)))
            {
                var met = PlayDemo(first, c => c.Count == 2);
                Assert.Equal(GameContentKit.Chapters.Take(2), met.Select(c => c.Name));
                meadowPercent = ProgressPercentHandler.Of(first).percent;
                Assert.InRange(meadowPercent, 0.01f, 0.99f);
            }

            // The next run, on the same folder: the lobby's bar is where the trail had come, the orchard's
            // card is open and the lake's still locked, and Start says it goes on with the orchard, and does.
            using var next = TitleSceneTests.Title(PreferenceStore.Open(dir));
            TitleSceneTests.Press(next, Key.Space);
            var fill = next.AllObjects().Single(o => o.Path == "Title/Lobby/Progress Bar/Fill").GetComponent<Image>()!;
            Assert.Equal(meadowPercent, fill.FillAmount, 4);
            var order = GameContentKit.Chapters;
            Assert.Equal([false, false, .. order.Skip(2).Select(_ => true)], TitleSceneTests.LobbyLocks(next));
            Assert.Equal($"From chapter 2, {order[1]}", next.AllObjects().Single(o => o.Path == "Title/Lobby/Start Button/From").GetComponent<Text>()!.TextString);
            TitleSceneTests.Press(next, Key.Enter);
            TitleSceneTests.Step(next);
            Assert.Equal([order[1]], TitleSceneTests.Chapters(next));
            Assert.Empty(GameContentKit.LinesOf(next, LogLevel.Error));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

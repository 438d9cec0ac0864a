using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Progress;

namespace Pawtrail.Game.Tests.Progress;

using State = StartUIStateController.State;

/// <summary>demo/game.txt played from the title, through every chapter's exit and stage-clear screen, back to the lobby.</summary>
public sealed class WholeGameTests
{
    private const float Dt = 1f / 45;

    [Fact]
    public void The_whole_game_demo_clears_every_chapter_in_order_and_ends_in_the_lobby_with_the_keys_the_game_writes()
    {
        var prefs = PreferenceStore.InMemory();
        using var world = TitleSceneTests.Title(prefs);
        var script = new InputScriptPlayer(InputScript.Parse(GameContentKit.DemoScript("game.txt"), "game.txt"), world.Log);

        // Each chapter met, in the order met, and each chapter whose stage-clear screen came up.
        var played = new List<string>();
        var cleared = new List<string>();
        for (var frame = 0; frame < 45 * 216; frame++)
        {
            world.Input.BeginFrame();
            script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
            world.Step(Dt);
            var chapter = world.FindWithTag(Tags.StageData);
            if (chapter is null) continue;
            if (played.LastOrDefault() != chapter.Name) played.Add(chapter.Name);
            var clear = chapter.Transform.Find("StageClear");
            if (clear is { GameObject.ActiveSelf: true } && cleared.LastOrDefault() != chapter.Name) cleared.Add(chapter.Name);
        }

        Assert.Equal(["Meadow", "Orchard", "Lakeside"], played);
        Assert.Equal(["Meadow", "Orchard", "Lakeside"], cleared);
        Assert.Equal("StartScene", world.Scenes.Active.Name);
        Assert.Equal(State.Lobby, world.FindObjectOfType<StartUIStateController>()!.CurrentState);
        Assert.Equal(1f, world.Time.TimeScale);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Equal(1f, ProgressPercentHandler.Of(world).percent);

        // What the game writes, and nothing more: the lobby's percentage is only ever read; each chapter's
        // cutscene, seen to its end, is remembered so that it can be skipped the next time.
        Assert.Equal(["1_Save", "BoyProgress", "CurrentSelectCharacterName",
            "Cutscenes.Seen.Lakeside.P0C3", "Cutscenes.Seen.Meadow.P0C1", "Cutscenes.Seen.Orchard.P0C2"], prefs.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(9, prefs.GetInt("1_Save"));
        Assert.Equal(0, prefs.GetInt("BoyProgress"));
        Assert.Equal("Boy", prefs.GetString("CurrentSelectCharacterName"));
        Assert.Empty(GameContentKit.LinesOf(world, LogLevel.Error));
        Assert.Empty(GameContentKit.LinesOf(world, LogLevel.Warning));
    }
}

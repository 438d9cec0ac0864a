using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Title;

using State = StartUIStateController.State;

/// <summary>The shipped title scene, played by keys as a player would, into the real chapters and back.</summary>
public sealed class TitleSceneTests
{
    private const float Dt = 1f / 45;

    /// <summary>The shipped title scene loaded as the program loads it, on <paramref name="prefs"/> (in memory when null).</summary>
    internal static World Title(PreferenceStore? prefs = null)
    {
        var content = GameContentKit.RealContent();
        var world = new World();
        world.Prefs = prefs ?? PreferenceStore.InMemory();
        content.Install(world);
        GameSetup.Install(world, content);
        world.MakeCurrent();
        Assert.True(world.Scenes.LoadNow("StartScene"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        return world;
    }

    internal static void Step(World world, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Input.BeginFrame();
            world.Step(Dt);
        }
    }

    internal static void Press(World world, Key key)
    {
        world.Input.BeginFrame();
        world.Input.SetKey(key, true);
        world.Step(Dt);
        world.Input.BeginFrame();
        world.Input.SetKey(key, false);
        world.Step(Dt);
    }

    private static StartUIStateController Controller(World world) => world.FindObjectOfType<StartUIStateController>()!;

    private static GameObject Named(World world, string path) => world.AllObjects().Single(o => o.Path == path);

    internal static string[] Chapters(World world) => [.. world.FindAllWithTag(Tags.StageData).Select(c => c.Name)];

    /// <summary>The boy's chapters in play order, as the stage data lists them.</summary>
    internal static List<string> BoyChapters(World world)
        => [.. ((CharacterStageData)world.Services.Find<ContentLibrary>()!.Asset<DataAsset>("BoyStages")).chapterObjects.Select(c => c.Name)];

    /// <summary>Whether each of the lobby's first <paramref name="count"/> chapter cards is locked, in play order.</summary>
    internal static bool[] LobbyLocks(World world, int count = 3)
        => [.. Enumerable.Range(1, count).Select(n => world.AllObjects().Single(o => o.Path == $"Title/Lobby/Chapter {n}").GetComponent<LobbyChapterCard>()!.Locked)];

    /// <summary>A store in which every chapter of the boy's is reached.</summary>
    private static PreferenceStore AllReached()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("1_Save", 9);
        return prefs;
    }

    private static IEnumerable<string> Errors(World world) => GameContentKit.LinesOf(world, LogLevel.Error);

    [Fact]
    public void The_title_opens_on_the_logo_and_any_key_shows_the_lobby_with_the_boy_selected()
    {
        using var world = Title();
        Assert.Equal([true, false, false], new[] { "Title/Logo", "Title/Lobby", "Title/Album" }.Select(p => Named(world, p).ActiveSelf));
        Step(world, 10);
        Assert.Equal(State.Logo, Controller(world).CurrentState);

        Press(world, Key.K);
        Assert.Equal(State.Lobby, Controller(world).CurrentState);
        Assert.Equal([false, true, false], new[] { "Title/Logo", "Title/Lobby", "Title/Album" }.Select(p => Named(world, p).ActiveSelf));
        Assert.Equal("Boy", ProgressManager.Instance!.CurrentSelectCharacterName);
        Assert.True(Named(world, "Title/Lobby/Boy Button/Mark").ActiveSelf);

        // Into the album and back out with Escape.
        Press(world, Key.A);
        Assert.Equal(State.Album, Controller(world).CurrentState);
        Press(world, Key.Escape);
        Assert.Equal(State.Lobby, Controller(world).CurrentState);
        Assert.Empty(Errors(world));
    }

    [Theory]
    [InlineData(Key.Enter, "Meadow", 0)]
    [InlineData(Key.Space, "Meadow", 0)]
    [InlineData(Key.D2, "Orchard", 1)]
    [InlineData(Key.D3, "Lakeside", 2)]
    public void From_the_lobby_a_key_starts_the_boy_or_picks_his_chapter(Key key, string chapter, int index)
    {
        using var world = Title(AllReached());
        Step(world);
        Press(world, Key.Space);
        Press(world, key);
        Step(world);

        Assert.Equal("ChapterPlayScene", world.Scenes.ActiveName);
        Assert.Equal([chapter], Chapters(world));
        Assert.Equal(index, ProgressManager.Instance!.CurrentStageProgress);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Info && l.Text == "ChapterPlayScene");
        Assert.Empty(Errors(world));
    }

    [Theory]
    [InlineData(GamepadButton.South, "Meadow")]
    [InlineData(GamepadButton.DpadUp, "Orchard")]
    [InlineData(GamepadButton.DpadRight, "Lakeside")]
    public void A_gamepad_leaves_the_logo_and_starts_or_picks_a_chapter(GamepadButton button, string chapter)
    {
        using var world = Title(AllReached());
        Step(world);
        foreach (var b in new[] { GamepadButton.Start, button })
        {
            world.Input.BeginFrame();
            world.Input.SetGamepadButton(b, true);
            world.Step(Dt);
            world.Input.BeginFrame();
            world.Input.SetGamepadButton(b, false);
            world.Step(Dt);
        }
        Step(world);
        Assert.Equal([chapter], Chapters(world));
    }

    // The title's copy of the manager gives way to the first one when the title comes back: the lobby's
    // buttons must still reach a manager.
    [Fact]
    public void After_the_last_chapter_the_stage_clear_button_returns_to_the_lobby_and_it_starts_again()
    {
        using var world = Title(AllReached());
        Step(world);
        Press(world, Key.Space);
        var last = BoyChapters(world)[^1];
        Press(world, Key.D1 + (BoyChapters(world).Count - 1));
        Step(world);
        Assert.Equal([last], Chapters(world));

        var content = world.Services.Find<ContentLibrary>()!;
        var screen = world.Instantiate(content.Template("StageClearScreen"), world.FindWithTag(Tags.StageData)!.Transform);
        Assert.Equal("StageClear", screen.Name);
        Assert.False(screen.ActiveSelf);
        Step(world);
        screen.SetActive(true);
        Assert.True(CameraRemindStatus.Instance.isRemindWorking);
        Step(world, 3);

        Press(world, Key.Enter);
        Assert.Equal("StartScene", world.Scenes.ActiveName);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Step(world, 2);
        Assert.Equal(State.Lobby, Controller(world).CurrentState);
        Assert.True(Named(world, "Title/Lobby").ActiveSelf);
        Assert.False(Named(world, "Title/Logo").ActiveSelf);
        Assert.Single(world.FindObjectsOfType<ProgressManager>());

        // Every chapter is cleared now: Start goes on with the last.
        Press(world, Key.Enter);
        Step(world);
        Assert.Equal("ChapterPlayScene", world.Scenes.ActiveName);
        Assert.Equal([last], Chapters(world));
        Assert.Empty(Errors(world));
    }

    [Fact]
    public void The_stage_clear_screen_goes_on_to_the_next_chapter_on_a_key_and_is_drawn_over_the_chapter()
    {
        using var world = Title();
        Step(world);
        Press(world, Key.Space);
        Press(world, Key.Enter);
        Step(world);
        var content = world.Services.Find<ContentLibrary>()!;
        var screen = world.Instantiate(content.Template("StageClearScreen"), world.FindWithTag(Tags.StageData)!.Transform);
        var canvas = screen.GetComponent<Canvas>()!;
        Assert.True(canvas.IsScreenSpace);
        Assert.All(world.FindObjectsOfType<Canvas>(), c => Assert.True(c == canvas || c.SortingOrder < canvas.SortingOrder));
        screen.SetActive(true);
        Step(world);

        Press(world, Key.Space);
        Assert.Equal(["Orchard"], Chapters(world));
        Assert.True(screen.IsDestroyed);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Equal(1, ProgressManager.Instance!.CurrentStageProgress);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(3, true, false, false)]
    [InlineData(4, true, true, false)]
    [InlineData(9, true, true, true)]
    public void The_album_shows_in_colour_the_chapters_reached_by_their_first_save_point(int savePoint, bool meadow, bool orchard, bool lakeside)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("1_Save", savePoint);
        using var world = Title(prefs);
        Step(world);
        Press(world, Key.Space);
        Press(world, Key.A);

        // A page for each chapter of the stage data; the shipped three first.
        var pictures = world.FindObjectsOfType<AlbumPicture>().Where(p => p.GameObject.Path.StartsWith("Title/Album/", StringComparison.Ordinal)).ToList();
        Assert.Equal(BoyChapters(world).Count, pictures.Count);
        pictures = pictures[..3];
        Assert.Equal(["Meadow Picture", "Orchard Picture", "Lakeside Picture"], pictures.Select(p => p.Name));
        Assert.Equal([meadow, orchard, lakeside], pictures.Select(p => p.Reached));
        foreach (var picture in pictures)
        {
            Assert.Equal(!picture.Reached, picture.locked!.ActiveSelf);
            Assert.Equal(picture.Reached, picture.caption!.ActiveSelf);
            Assert.Equal(picture.Reached, picture.sky!.Sprite is not null);
            Assert.Equal(picture.Reached, picture.light!.ActiveSelf);
        }
    }

    // The lobby's cards and the album's pages say the same of every chapter: reached by its first save
    // point, or by clearing the chapter before it (the boy starts there then).
    [Theory]
    [InlineData(0, 0, false, true, true)]
    [InlineData(4, 0, false, false, true)]
    [InlineData(0, 1, false, false, true)]
    [InlineData(5, 2, false, false, false)]
    public void The_lobby_locks_exactly_the_chapters_the_album_calls_not_reached(int savePoint, int boyProgress, bool meadow, bool orchard, bool lakeside)
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("1_Save", savePoint);
        prefs.SetInt("BoyProgress", boyProgress);
        using var world = Title(prefs);
        Step(world);
        Press(world, Key.Space);
        Assert.Equal([meadow, orchard, lakeside], LobbyLocks(world));
        Assert.Equal([meadow, orchard, lakeside], new[] { 1, 2, 3 }.Select(n => Named(world, $"Title/Lobby/Chapter {n}/Lock").ActiveSelf));

        Press(world, Key.A);
        var pages = world.FindObjectsOfType<AlbumPicture>().Where(p => p.GameObject.Path.StartsWith("Title/Album/", StringComparison.Ordinal)).Take(3);
        Assert.Equal([meadow, orchard, lakeside], pages.Select(p => !p.Reached));
        Assert.Equal([meadow, orchard, lakeside], pages.Select(p => p.locked!.ActiveSelf));
    }

    [Fact]
    public void A_locked_card_refuses_its_number_key_and_its_pad_button_with_a_shake_and_a_notice_and_starts_nothing()
    {
        using var world = Title();
        Step(world);
        Press(world, Key.Space);
        var card = Named(world, "Title/Lobby/Chapter 2");
        var home = card.Transform.LocalPosition.X;
        var refusal = Named(world, "Title/Lobby/Chapter 2/Refusal");

        Press(world, Key.D2);
        Assert.Equal("StartScene", world.Scenes.ActiveName);
        Assert.Equal(State.Lobby, Controller(world).CurrentState);
        Assert.True(refusal.ActiveSelf);
        Assert.NotEqual(home, card.Transform.LocalPosition.X);
        Assert.Contains(world.Log.Lines, l => l.Text == "The lobby: chapter 2 is not reached yet, so it can't be started here.");
        // The notice goes and the card is back in its place.
        Step(world, 90);
        Assert.False(refusal.ActiveSelf);
        Assert.Equal(home, card.Transform.LocalPosition.X);

        world.Input.BeginFrame();
        world.Input.SetGamepadButton(GamepadButton.DpadRight, true);
        world.Step(Dt);
        world.Input.BeginFrame();
        world.Input.SetGamepadButton(GamepadButton.DpadRight, false);
        world.Step(Dt);
        Step(world);
        Assert.Equal("StartScene", world.Scenes.ActiveName);
        Assert.True(Named(world, "Title/Lobby/Chapter 3/Refusal").ActiveSelf);

        // The open chapter still starts.
        Press(world, Key.D1);
        Step(world);
        Assert.Equal(["Meadow"], Chapters(world));
        Assert.Empty(Errors(world));
    }

    [Fact]
    public void Title_screens_authored_in_the_wrong_state_are_errors_at_the_controller()
    {
        var lib = GameContentKit.Library(null,
            ("project.yaml", "startScene: Main\n"),
            ("scenes/Main.yaml", """
                objects:
                  - name: Title
                    components:
                      - type: StartUIStateController
                        stateObjects: [{key: Logo, value: {ref: logo}}, {key: Lobby, value: {ref: lobby}}]
                    children:
                      - {name: Logo, id: logo, active: false}
                      - {name: Lobby, id: lobby}
                  - name: Other
                    components:
                      - type: StartUIStateController
                        stateObjects: [{key: Lobby, value: {ref: x}}]
                    children:
                      - {name: X, id: x, active: false}
                """));
        using var world = new World();
        GameSetup.Install(world, lib);
        var errors = lib.ValidateAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.StartsWith("scenes/Main.yaml:5:", StringComparison.Ordinal) && e.Contains("the Logo screen 'Logo' must be authored active", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("scenes/Main.yaml:5:", StringComparison.Ordinal) && e.Contains("the Lobby screen 'Lobby' must be authored inactive", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("stateObjects needs the Logo screen", StringComparison.Ordinal));
    }
}

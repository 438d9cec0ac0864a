using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Level;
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

    /// <summary>Whether each of the lobby's chapter cards is locked, in play order.</summary>
    internal static bool[] LobbyLocks(World world)
        => [.. Enumerable.Range(1, GameContentKit.Chapters.Count).Select(n => world.AllObjects().Single(o => o.Path == $"Title/Lobby/Chapter {n}").GetComponent<LobbyChapterCard>()!.Locked)];

    /// <summary>The album's pages, in play order.</summary>
    private static List<AlbumPicture> AlbumPages(World world)
        => [.. world.FindObjectsOfType<AlbumPicture>().Where(p => p.GameObject.Path.StartsWith("Title/Album/", StringComparison.Ordinal))];

    /// <summary>Each chapter's first save point, the lowest number among its own save points, in play order.</summary>
    private static readonly Lazy<int[]> s_firstSavePoints = new(() =>
    {
        var content = GameContentKit.RealContent();
        return [.. GameContentKit.Chapters.Select(c => content.Template(c).GetComponentsInChildren<PlayerSavePoint>(includeInactive: true).Min(s => s.savePointNum))];
    });

    // The pad buttons that pick the lobby's first four cards, as a player learns them.
    private static readonly GamepadButton[] s_cardPads = [GamepadButton.DpadLeft, GamepadButton.DpadUp, GamepadButton.DpadRight, GamepadButton.DpadDown];

    /// <summary>Enter and Space start the first chapter; each chapter's number key picks it.</summary>
    public static TheoryData<Key, int> KeyCases
    {
        get
        {
            var cases = new TheoryData<Key, int> { { Key.Enter, 0 }, { Key.Space, 0 } };
            for (var i = 0; i < Math.Min(GameContentKit.Chapters.Count, 9); i++) cases.Add(Key.D1 + i, i);
            return cases;
        }
    }

    /// <summary>South starts the first chapter; each of the first four chapters has its d-pad button.</summary>
    public static TheoryData<GamepadButton, int> PadCases
    {
        get
        {
            var cases = new TheoryData<GamepadButton, int> { { GamepadButton.South, 0 } };
            for (var i = 0; i < Math.Min(GameContentKit.Chapters.Count, s_cardPads.Length); i++) cases.Add(s_cardPads[i], i);
            return cases;
        }
    }

    /// <summary>
    /// For each chapter after the first: the save point just short of its first one and the first one itself
    /// (the chapter reached or not); with no save point at all only the first chapter is.
    /// </summary>
    public static TheoryData<int, bool> SavePointCases
    {
        get
        {
            var cases = new TheoryData<int, bool> { { 0, false } };
            for (var i = 1; i < GameContentKit.Chapters.Count; i++)
            {
                cases.Add(i, false);
                cases.Add(i, true);
            }
            return cases;
        }
    }

    /// <summary>Each chapter reached by its first save point, and by clearing the chapter before it.</summary>
    public static TheoryData<int, bool> ReachedCases
    {
        get
        {
            var cases = new TheoryData<int, bool>();
            for (var i = 0; i < GameContentKit.Chapters.Count; i++)
            {
                cases.Add(i, false);
                cases.Add(i, true);
            }
            return cases;
        }
    }

    /// <summary>A store in which every chapter of the boy's is reached: the last chapter's first save point touched.</summary>
    private static PreferenceStore AllReached()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("1_Save", s_firstSavePoints.Value.Max());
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
    [MemberData(nameof(KeyCases))]
    public void From_the_lobby_a_key_starts_the_boy_or_picks_his_chapter(Key key, int index)
    {
        var chapter = GameContentKit.Chapters[index];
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
    [MemberData(nameof(PadCases))]
    public void A_gamepad_leaves_the_logo_and_starts_or_picks_a_chapter(GamepadButton button, int index)
    {
        var chapter = GameContentKit.Chapters[index];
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
        Assert.Equal([GameContentKit.Chapters[1]], Chapters(world));
        Assert.True(screen.IsDestroyed);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Equal(1, ProgressManager.Instance!.CurrentStageProgress);
    }

    [Theory]
    [MemberData(nameof(SavePointCases))]
    public void The_album_shows_in_colour_the_chapters_reached_by_their_first_save_point(int chapter, bool atItsFirstSavePoint)
    {
        // Save points climb through the chapters: short of a chapter's first, only those before it are reached.
        var firsts = s_firstSavePoints.Value;
        var savePoint = chapter == 0 ? 0 : firsts[chapter] - (atItsFirstSavePoint ? 0 : 1);
        var reachedUpTo = atItsFirstSavePoint || chapter == 0 ? chapter : chapter - 1;
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("1_Save", savePoint);
        using var world = Title(prefs);
        Step(world);
        Press(world, Key.Space);
        Press(world, Key.A);

        // A page for each chapter of the stage data, its own picture, in play order.
        var pictures = AlbumPages(world);
        var stages = (CharacterStageData)world.Services.Find<ContentLibrary>()!.Asset<DataAsset>("BoyStages");
        Assert.Equal(stages.stages.Select(s => s.picture!.Name), pictures.Select(p => p.Name));
        Assert.Equal(firsts, pictures.Select(p => p.firstSavePoint));
        Assert.Equal(GameContentKit.Chapters.Select((_, j) => j <= reachedUpTo), pictures.Select(p => p.Reached));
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
    [MemberData(nameof(ReachedCases))]
    public void The_lobby_locks_exactly_the_chapters_the_album_calls_not_reached(int chapter, bool byClearing)
    {
        var prefs = PreferenceStore.InMemory();
        if (byClearing) prefs.SetInt("BoyProgress", chapter);
        else prefs.SetInt("1_Save", chapter == 0 ? 0 : s_firstSavePoints.Value[chapter]);
        using var world = Title(prefs);
        Step(world);
        Press(world, Key.Space);
        var locks = GameContentKit.Chapters.Select((_, j) => j > chapter).ToArray();
        Assert.Equal(locks, LobbyLocks(world));
        Assert.Equal(locks, locks.Select((_, j) => Named(world, $"Title/Lobby/Chapter {j + 1}/Lock").ActiveSelf));

        Press(world, Key.A);
        var pages = AlbumPages(world);
        Assert.Equal(locks, pages.Select(p => !p.Reached));
        Assert.Equal(locks, pages.Select(p => p.locked!.ActiveSelf));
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
        // The last chapter's pad button (the last of those with one).
        var last = Math.Min(GameContentKit.Chapters.Count, s_cardPads.Length) - 1;
        world.Input.SetGamepadButton(s_cardPads[last], true);
        world.Step(Dt);
        world.Input.BeginFrame();
        world.Input.SetGamepadButton(s_cardPads[last], false);
        world.Step(Dt);
        Step(world);
        Assert.Equal("StartScene", world.Scenes.ActiveName);
        Assert.True(Named(world, $"Title/Lobby/Chapter {last + 1}/Refusal").ActiveSelf);

        // The open chapter still starts.
        Press(world, Key.D1);
        Step(world);
        Assert.Equal([GameContentKit.Chapters[0]], Chapters(world));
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

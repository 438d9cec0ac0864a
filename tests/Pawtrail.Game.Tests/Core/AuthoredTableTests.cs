/*
 * Checks that tables written in YAML as key and value pairs load into the dictionaries of a
 * component, and that a wrong pair is reported with its line. The scene tests build an in-memory
 * ContentLibrary whose one scene hosts AuthoredTableHolder, then either load it into the world
 * through Load or build its roots directly to catch the ContentException. Expected line numbers
 * count within the generated scene text, so a line added above the holder's fields shifts them.
 * The last test needs no scene and validates a data file on its own.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;
using State = Pawtrail.Game.Title.StartUIStateController.State;

namespace Pawtrail.Game.Tests.Core;

/// <summary>Holds the two tables the way the title controller and the progress manager will.</summary>
public sealed class AuthoredTableHolder : Component
{
    /// <summary>
    /// The YAML names these fields exactly, so renaming one here means changing the scene texts
    /// below as well.
    /// </summary>
    public StartUIStateDictionary? screens;
    public StageNameDictionary? stages;
}

public sealed class AuthoredTableTests : IDisposable
{
    /// <summary>
    /// Takes in the game assembly, for types such as CharacterStageData, and this test assembly,
    /// without which the scene could not name AuthoredTableHolder.
    /// </summary>
    private static readonly ComponentTypes s_types = new(typeof(SceneSetting).Assembly, typeof(AuthoredTableHolder).Assembly);
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The given fields are pasted in as they are, so they must bring their own eight spaces to
    /// line up under "type". The odd brace holes print a literal "{", since a bare one would open
    /// an interpolation.
    /// </summary>
    private static ContentLibrary Library(string holderFields) => ContentLibrary.FromFiles(new Dictionary<string, string>
    {
        ["scenes/Title.yaml"] = $"""
            objects:
              - name: Title
                components:
                  - type: AuthoredTableHolder
            {holderFields}
                children:
                  - {"{"}name: Logo, id: logo{"}"}
                  - {"{"}name: Lobby, id: lobby{"}"}
                  - {"{"}name: Album, id: album{"}"}
            """,
        ["templates/BoyChapter1.yaml"] = "object:\n  tag: StageData\n",
        ["templates/BoyChapter2.yaml"] = "object:\n  tag: StageData\n",
        ["data/BoyStages.yaml"] = "type: CharacterStageData\ncharacterName: Boy\nchapterObjects: [{template: BoyChapter1}, {template: BoyChapter2}]\n",
        ["data/GirlStages.yaml"] = "type: CharacterStageData\ncharacterName: Girl\nchapterObjects: [{template: BoyChapter1}]\n",
    }, s_types);

    private const string BothTables = """
                    screens:
                      - {key: Logo, value: {ref: logo}}
                      - {key: Lobby, value: {ref: lobby}}
                      - {key: Album, value: {ref: album}}
                    stages:
                      - {key: Boy, value: {asset: BoyStages}}
                      - {key: Girl, value: {asset: GirlStages}}
            """;

    private AuthoredTableHolder Load(ContentLibrary lib)
    {
        // Installing comes first, because the world finds the "Title" scene through the library.
        // On a failed load the assertion shows the world's log, where the reason can be read.
        lib.Install(_world);
        Assert.True(_world.Scenes.LoadNow("Title"), string.Join("\n", _world.Log.Lines.Select(l => l.Text)));
        return _world.Scenes.Active.Roots[0].GetComponent<AuthoredTableHolder>()!;
    }

    [Fact]
    public void Tables_authored_as_pairs_answer_lookups_in_authored_order()
    {
        var lib = Library(BothTables);
        var holder = Load(lib);
        var screens = holder.screens!;
        var title = holder.Transform;

        Assert.Equal([State.Logo, State.Lobby, State.Album], screens.Keys);
        // The value must be the very child object of the loaded scene, which shows that "ref:
        // lobby" was resolved by id and not built anew.
        Assert.Same(title.Find("Lobby")!.GameObject, screens[State.Lobby]);
        Assert.Same(title.Find("Album")!.GameObject, screens[State.Album]);

        var stages = holder.stages!;
        Assert.Equal(["Boy", "Girl"], stages.Keys);
        var boy = stages["Boy"];
        Assert.Same(lib.Asset<CharacterStageData>("BoyStages"), boy);
        // The progress limit of 2 matches the two templates listed in BoyStages.
        Assert.Equal(("Boy", 2), (boy.CharacterName, boy.MaxChapterProgress));
        Assert.Same(lib.Template("BoyChapter2"), boy.chapterObjects[1]);
        // Stage names are matched with case, so "boy" does not find "Boy".
        Assert.False(stages.ContainsKey("boy"));
        Assert.Equal("Nobody", Assert.Throws<KeyNotFoundException>(() => stages["Nobody"]).Message);
    }

    [Theory]
    [InlineData("""
                    screens:
                      - {key: Logo, value: {ref: logo}}
                      - {key: Logo, value: {ref: lobby}}
            """, 7, "Key already exists: Logo")]
    [InlineData("""
                    stages:
                      - {key: Boy, value: {asset: BoyStages}}
                      - {key: Girl, value: {asset: GirlStages}}
                      - {key: Boy, value: {asset: GirlStages}}
            """, 8, "Key already exists: Boy")]
    [InlineData("""
                    screens:
                      - {key: Menu, value: {ref: logo}}
            """, 6, "Menu")]
    [InlineData("""
                    stages:
                      - {key: Boy, value: {asset: BoyStages}}
                      - {key: Girl, value: ~}
            """, 7, "the pair of 'Girl' has no value")]
    public void A_bad_pair_is_a_content_error_naming_its_line(string fields, int line, string message)
    {
        // FindScene must succeed even with a bad pair, as the error is expected only when the
        // roots are built. Calling CreateRoots directly lets the exception reach the test.
        var source = Library(fields).FindScene("Title")!;
        var ex = Assert.Throws<ContentException>(() => source.CreateRoots(_world));
        var e = Assert.Single(ex.Errors);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clone_gets_its_own_table_pointing_at_its_own_children()
    {
        var holder = Load(Library(BothTables));
        var clone = _world.Instantiate(holder.GameObject).GetComponent<AuthoredTableHolder>()!;

        var screens = clone.screens!;
        Assert.NotSame(holder.screens, screens);
        // References to objects inside the cloned tree have to follow the clone. A plain copy of
        // the table would still point at the first holder's Lobby.
        Assert.Same(clone.Transform.Find("Lobby")!.GameObject, screens[State.Lobby]);
        Assert.Same(clone.Transform.Find("Logo")!.GameObject, screens[State.Logo]);
        Assert.Same(holder.stages!["Girl"], clone.stages!["Girl"]); // data assets are shared, never copied

        // Removing and overwriting entries in the clone shows that the two tables share no
        // storage: the first keeps its three entries and its own Logo.
        screens.Remove(State.Album);
        screens[State.Logo] = clone.GameObject;
        Assert.Equal(3, holder.screens!.Count);
        Assert.Same(holder.Transform.Find("Logo")!.GameObject, holder.screens[State.Logo]);
        Assert.Equal(["Boy", "Girl", "Zed"], AddedTo(clone.stages, "Zed").Keys);
        Assert.Equal(["Boy", "Girl"], holder.stages.Keys);
    }

    private static StageNameDictionary AddedTo(StageNameDictionary table, string key)
    {
        // Changes the table passed in and returns that same one, so the caller can add and read
        // the keys in one expression.
        table.Add(key, table["Boy"]);
        return table;
    }

    [Theory]
    [InlineData("characterName: \"\"\nchapterObjects: [{template: BoyChapter1}]\n", 2, "a character needs a name")]
    [InlineData("characterName: Boy\nchapterObjects: [{template: BoyChapter1}, ~]\n", 3, "chapterObjects[1] is empty")]
    public void Stage_data_without_a_name_or_with_an_empty_chapter_is_refused(string body, int line, string message)
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["templates/BoyChapter1.yaml"] = "object:\n  tag: StageData\n",
            ["data/Bad.yaml"] = "type: CharacterStageData\n" + body,
        }, s_types);
        var e = Assert.Single(lib.ValidateAll());
        Assert.Equal(("data/Bad.yaml", line), (e.File, e.Line));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}

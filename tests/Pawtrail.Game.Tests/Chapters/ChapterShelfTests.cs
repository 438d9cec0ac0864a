/*
 * Edits a temporary copy of the shipped content as plain text and checks that the game follows.
 * The constructor copies the content folder, AddChapter and RemoveChapter change the copy, and
 * Library then builds a fresh library over it, so edits must come before the library that should
 * see them. Lobby goes on from there to a running title scene at the lobby. The tests compare
 * cards, album pages, validation errors and trail marks with the stage lines, and Dispose deletes
 * the copy.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

/// <summary>
/// A chapter is one template file and one line of the stage data: a copy of the shipped content with a
/// chapter added or taken away shows it in the lobby, the album and the trail, and passes the check.
/// </summary>
public sealed class ChapterShelfTests : IDisposable
{
    private const float Dt = 1f / 45;
    private const string StagesFile = "data/stages/BoyStages.yaml";
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives each case its own folder
    /// and no edit leaks into another case.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "pawtrail-shelf-" + Guid.NewGuid().ToString("N"));

    public ChapterShelfTests()
    {
        foreach (var file in Directory.EnumerateFiles(GameContentKit.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(GameContentKit.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Finds entries by their text, so the stage file has to keep each chapter on one line
    /// beginning with "- {chapter:". The order is that of the file, and the indices used by the
    /// tests count in it.
    /// </summary>
    private List<string> StageLines() => [.. File.ReadAllLines(Path.Combine(_copy, StagesFile)).Where(l => l.TrimStart().StartsWith("- {chapter:", StringComparison.Ordinal))];

    /// <summary>A copy of the last chapter under a new name, and its line after the others.</summary>
    private void AddChapter(string name)
    {
        var last = StageLines()[^1];
        // Takes the text between "{template: ", which is 11 characters long, and the first closing
        // brace of the line: "{template: Meadow}" gives Meadow. A closing brace earlier in the
        // line would break this.
        var template = last[(last.IndexOf("{template: ", StringComparison.Ordinal) + 11)..last.IndexOf('}')];
        // Single throws if the template is missing or if two folders hold one of that name.
        var from = Directory.EnumerateFiles(Path.Combine(_copy, "templates"), template + ".yaml", SearchOption.AllDirectories).Single();
        // The line feed is part of the match, so a longer name that merely begins with the
        // template's is left alone.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(from)!, name + ".yaml"),
            File.ReadAllText(from).Replace($"name: {template}\n", $"name: {name}\n", StringComparison.Ordinal));
        // Appends to the very end, which works only while the chapter list is the last thing in
        // the stage file. A second call copies the line added by the first, since that is now the
        // last one.
        File.AppendAllText(Path.Combine(_copy, StagesFile), last.Replace($"{{template: {template}}}", $"{{template: {name}}}", StringComparison.Ordinal)
            .Replace($"title: {template}", $"title: {name}", StringComparison.Ordinal) + "\n");
    }

    /// <summary>
    /// Drops only the entry's line; the template file stays in the copy. Lines are compared as
    /// whole text, so an identical twin would go too.
    /// </summary>
    private void RemoveChapter(int index)
    {
        var path = Path.Combine(_copy, StagesFile);
        var gone = StageLines()[index];
        File.WriteAllLines(path, File.ReadAllLines(path).Where(l => l != gone));
    }

    private ContentLibrary Library() => new(_copy, GameContentKit.Types) { SoundClips = SoundBank.Find };

    /// <summary>
    /// Preferences are in place before the scene loads. After one frame Space moves on to the
    /// lobby, from where the tests press further keys. The caller disposes the world.
    /// </summary>
    private World Lobby(PreferenceStore prefs)
    {
        var content = Library();
        var world = new World { Prefs = prefs };
        content.Install(world);
        GameSetup.Install(world, content);
        world.MakeCurrent();
        Assert.True(world.Scenes.LoadNow("StartScene"), string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        TitleSceneTests.Step(world);
        TitleSceneTests.Press(world, Key.Space);
        return world;
    }

    /// <summary>
    /// Two slashes mean an object directly under the screen: "Title/Lobby/Chapter 1" counts, its
    /// child "Title/Lobby/Chapter 1/Name" has three and does not. The space ending the prefix
    /// "Chapter " also keeps "Chapters Heading" out.
    /// </summary>
    private static List<GameObject> Under(World world, string screen, string prefix)
        => [.. world.AllObjects().Where(o => o.Path.StartsWith($"Title/{screen}/{prefix}", StringComparison.Ordinal) && o.Path.Count(c => c == '/') == 2)];

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    public void The_lobby_the_album_and_the_trail_follow_the_stage_data(int added, int removed)
    {
        for (var i = 0; i < added; i++) AddChapter($"Extra{i}");
        for (var i = 0; i < removed; i++) RemoveChapter(1);
        // The title is cut out between "title: ", 7 characters long, and ", picture", so in each
        // entry the picture has to follow the title directly.
        var titles = StageLines().Select(l => l[(l.IndexOf("title: ", StringComparison.Ordinal) + 7)..l.IndexOf(", picture", StringComparison.Ordinal)]).ToList();
        var n = titles.Count;

        // The full check runs on a library and world of its own, apart from the ones the lobby is
        // played with.
        var check = Library();
        check.FullCheck = true;
        using (var checkWorld = new World())
        {
            GameSetup.Install(checkWorld, check);
            Assert.Empty(check.ValidateAll().Select(e => e.ToString()));
        }
        var stages = (CharacterStageData)Library().Asset<DataAsset>("BoyStages");
        // With no trail values given, the chapters share the trail evenly: four chapters end at
        // 0.25, 0.5, 0.75 and 1. The tolerance absorbs float rounding.
        Assert.Equal(Enumerable.Range(1, n).Select(i => (float)i / n), stages.stages.Select(s => s.trailEnd), (a, b) => MathF.Abs(a - b) < 1e-5f);

        var prefs = PreferenceStore.InMemory();
        // A saved value far above the chapter count opens every card, so that the last one can be
        // played below.
        prefs.SetInt("1_Save", 99);
        using var world = Lobby(prefs);
        var cards = Under(world, "Lobby", "Chapter ");
        Assert.Equal(titles.Select((t, i) => $"{i + 1}  {t}"), cards.Select(c => c.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.TextString));
        Assert.Contains($"1 to {n}", world.AllObjects().Single(o => o.Path == "Title/Lobby/Chapters Heading").GetComponent<Text>()!.TextString, StringComparison.Ordinal);
        // The cards stand side by side on the panel, none over another.
        var xs = cards.Select(c => c.Transform.LocalPosition.X).ToList();
        Assert.Equal(xs.Order(), xs);
        // Pairs each card with its right neighbour. The gap must be at least 250 units at the
        // card's own scale, so 200 at a scale of 0.8.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.True(p.Second - p.First >= 250f * cards[0].Transform.LocalScale.X));

        // The last card's number key plays the last chapter, every chapter being reached.
        TitleSceneTests.Press(world, Key.D1 + (n - 1));
        TitleSceneTests.Step(world);
        Assert.Equal([stages.chapterObjects[^1].Name], TitleSceneTests.Chapters(world));
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void The_album_has_a_page_for_each_stage_entry(int added, int removed)
    {
        for (var i = 0; i < added; i++) AddChapter($"Extra{i}");
        // Removes the first entry, so a different chapter moves to index 0 and must be the one
        // that is open.
        for (var i = 0; i < removed; i++) RemoveChapter(0);
        var n = StageLines().Count;
        using var world = Lobby(PreferenceStore.InMemory());
        TitleSceneTests.Press(world, Key.A);
        var pages = Under(world, "Album", "Page ");
        Assert.Equal(n, pages.Count);
        var pictures = pages.Select(p => p.GetComponentInChildren<AlbumPicture>()!).ToList();
        Assert.Equal(Enumerable.Range(0, n), pictures.Select(p => p.chapter));
        // A first start: only the first chapter is open, whichever it is.
        Assert.Equal(Enumerable.Range(0, n).Select(i => i == 0), pictures.Select(p => p.Reached));
    }

    // How the lines follow on: each chapter starts where the one before ended, and the last ends the trail.
    [Theory]
    [InlineData(-1, "trailEnd: 0.9", "ends the trail at 0.9; the whole trail ends at 1")]
    [InlineData(1, "trailStart: 0.99", "starts its trail at 0.99, but the trail stands at")]
    [InlineData(1, "trailEnd: 0.01", "ends its trail at 0.01, not past its start")]
    public void The_check_refuses_a_trail_that_does_not_rise_to_1(int line, string trail, string message)
    {
        var lines = StageLines();
        // A negative index counts from the end, so -1 picks the last entry however many there are.
        var edited = lines[line < 0 ? lines.Count + line : line];
        var path = Path.Combine(_copy, StagesFile);
        // Doubled braces in the interpolated string stand for single ones, so the entry's closing
        // "}}" becomes "}, trailEnd: 0.9}". The inner mapping closes first and the new key lands
        // in the stage entry itself.
        File.WriteAllText(path, File.ReadAllText(path).Replace(edited, edited.Replace("}}", $"}}, {trail}}}", StringComparison.Ordinal), StringComparison.Ordinal));
        var check = Library();
        check.FullCheck = true;
        using var world = new World();
        GameSetup.Install(world, check);
        var errors = check.ValidateAll().Select(e => e.ToString()).ToList();
        Assert.Contains(errors, e => e.Contains(StagesFile, StringComparison.Ordinal) && e.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void A_marker_at_a_chapters_end_publishes_that_chapters_end_of_the_trail_however_many_chapters_there_are()
    {
        AddChapter("Extra0");
        var content = Library();
        var stages = (CharacterStageData)content.Asset<DataAsset>("BoyStages");
        using var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        world.MakeCurrent();
        Assert.True(world.Scenes.LoadNow("StartScene"));
        TitleSceneTests.Step(world);
        for (var i = 0; i < stages.stages.Count; i++)
        {
            var chapter = world.Instantiate(stages.chapterObjects[i]);
            var marks = new List<PercentSetter>();
            chapter.GetComponentsInChildren(marks, includeInactive: true);
            Assert.NotEmpty(marks);
            // The chapter's furthest marker has to reach its share of the trail: with four
            // chapters, 0.25 for the first and 1 for the last, compared to four decimals.
            Assert.Equal((i + 1f) / stages.stages.Count, marks.Max(m => m.Fraction(world)), 4);
            world.Destroy(chapter);
            // Lets the destroyed chapter go before the next one is cloned.
            TitleSceneTests.Step(world);
        }
    }
}

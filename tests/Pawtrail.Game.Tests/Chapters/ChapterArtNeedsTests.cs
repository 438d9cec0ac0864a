using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

/// <summary>
/// A window holds the art the chapter scene can show: the chapter played and the one its stage-clear
/// screen goes on to, not every chapter of the character.
/// </summary>
public sealed class ChapterArtNeedsTests
{
    private static ProgressFixture Run()
    {
        var chapters = Enumerable.Range(0, 3)
            .Select(i => ($"templates/C{i}.yaml", $"object:\n  name: C{i}\n  tag: StageData\n  components: [{{type: SpriteRenderer, Sprite: art{i}}}]\n"))
            .ToArray();
        var run = new ProgressFixture(library: ProgressFixture.Library(ProgressFixture.TitleScene, chapters));
        var library = run.World.Services.Get<SpriteLibrary>();
        for (var i = 0; i < 3; i++) library.Paint($"art{i}", new Vector2(1, 1), d => d.Circle(new(0.5f, 0.5f), 0.5f));
        return run;
    }

    private static string[] Needed(ProgressFixture run)
        => [.. SpriteNeeds.Of(run.World).Densities.Keys.Select(s => s.Name).Where(n => n.StartsWith("art", StringComparison.Ordinal)).Order(StringComparer.Ordinal)];

    [Theory]
    [InlineData(0, new[] { "art0", "art1" })]
    [InlineData(1, new[] { "art1", "art2" })]
    [InlineData(2, new[] { "art2" })]
    public void The_chapter_scene_needs_the_chapter_played_and_the_next(int chapter, string[] needed)
    {
        using var run = Run();
        run.InFrame(() => run.Manager.PickChapter(chapter.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // Already as the scene comes in, before the chapter is cloned.
        Assert.Empty(run.Chapters);
        Assert.Equal(needed, Needed(run));
        run.Step();
        Assert.Equal(needed, Needed(run));
    }

    [Fact]
    public void The_next_chapter_renews_the_needs_and_moves_them_on()
    {
        using var run = Run();
        run.PlayChapter(0);
        var preload = run.World.Services.Get<SpritePreload>();
        var version = preload.Version;

        run.InFrame(run.Manager.PlayNextChapter);
        Assert.Equal(version + 1, preload.Version);
        Assert.Equal(["art1", "art2"], Needed(run));
    }

    [Fact]
    public void A_chapter_started_by_number_is_needed_beside_the_one_counted_from()
    {
        using var run = Run();
        run.PlayChapter(0);
        // Chapter 2 by number: the stage-clear screen still goes on to chapter 1.
        run.InFrame(() => run.Manager.LoadStageInCurrentCharacter("2"));
        Assert.Equal(["art0", "art1", "art2"], Needed(run));
    }
}

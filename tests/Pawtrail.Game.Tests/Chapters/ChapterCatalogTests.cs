/*
 * Checks how a content library's chapters are recognised and which of them comes first. Small
 * libraries built from YAML strings cover the rule that a chapter needs both its tag and its
 * ChapterSetting, and the choice between stage data and name order. The last test asks the same
 * questions of the real content. The tests only query a library; no world is stepped and no
 * chapter is cloned.
 */
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;


namespace Pawtrail.Game.Tests.Chapters;

public sealed class ChapterCatalogTests
{
    private const string Chapter = "object:\n  tag: StageData\n  components:\n    - type: ChapterSetting\n      showSkill: []\n";

    private static readonly (string, string)[] Templates =
    [
        ("templates/Beach.yaml", Chapter),
        ("templates/Cave.yaml", Chapter),
        // Tagged as a chapter but with nothing to set it up, and a set-up without the tag: neither is one.
        ("templates/Attic.yaml", "object:\n  tag: StageData\n"),
        ("templates/Annex.yaml", "object:\n  components:\n    - type: ChapterSetting\n      showSkill: []\n"),
        ("templates/Crab.yaml", "object:\n  tag: Monster\n"),
    ];

    [Fact]
    public void Only_a_root_tagged_StageData_with_a_ChapterSetting_is_a_chapter()
    {
        var lib = GameContentKit.Library(null, Templates);
        Assert.Equal(["Beach", "Cave"], ChapterCatalog.ChapterNames(lib));
        Assert.True(ChapterCatalog.IsChapter(lib, "Cave"));
        Assert.False(ChapterCatalog.IsChapter(lib, "Attic"));
        Assert.False(ChapterCatalog.IsChapter(lib, "Nowhere"));
    }

    [Fact]
    public void The_first_chapter_is_the_stage_datas_first_else_the_first_chapter_by_name()
    {
        // No stage data is among these templates, so the choice falls to name order, where Beach
        // sorts before Cave.
        var byName = GameContentKit.Library(null, Templates);
        Assert.Equal("Beach", ChapterCatalog.FirstChapter(byName, out var source));
        Assert.Contains("by name", source, StringComparison.Ordinal);

        // The stage data lists Cave ahead of Beach, the reverse of name order, so Cave can only
        // come from the stage data.
        var staged = GameContentKit.Library(null, [.. Templates,
            ("data/BoyStages.yaml", "type: CharacterStageData\ncharacterName: Boy\nchapterObjects: [{template: Cave}, {template: Beach}]\n")]);
        Assert.Equal("Cave", ChapterCatalog.FirstChapter(staged, out source));
        Assert.Contains("BoyStages", source, StringComparison.Ordinal);

        // With neither stage data nor a chapter template there is nothing to fall back to, and the
        // result is null.
        Assert.Null(ChapterCatalog.FirstChapter(GameContentKit.Library(null, ("templates/Crab.yaml", "object:\n  tag: Monster\n")), out _));
    }

    [Fact]
    public void The_real_content_starts_the_boy_in_the_meadow()
    {
        var lib = GameContentKit.RealContent();
        Assert.Equal("Meadow", ChapterCatalog.FirstChapter(lib, out var source));
        Assert.Contains("BoyStages", source, StringComparison.Ordinal);
        Assert.False(ChapterCatalog.IsChapter(lib, "Sharpnie"));
    }
}

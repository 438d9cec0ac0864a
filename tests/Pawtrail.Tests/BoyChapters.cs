using Pawtrail.Engine.Content;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Tests;

/// <summary>The boy's chapters in play order, read from the stage data of the content the program runs on, so that tests name no chapter list of their own.</summary>
internal static class BoyChapters
{
    private static readonly Lazy<IReadOnlyList<string>> s_names = new(() =>
    {
        var content = new ContentLibrary(Path.Combine(ProgramRun.RepoRoot, "content"), new ComponentTypes(typeof(CharacterStageData).Assembly));
        return [.. content.Asset<CharacterStageData>("BoyStages").chapterObjects.Select(c => c.Name)];
    });

    public static IReadOnlyList<string> Names => s_names.Value;
}

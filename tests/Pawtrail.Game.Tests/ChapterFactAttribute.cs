namespace Pawtrail.Game.Tests;

/// <summary>
/// A test of one chapter's own ground: skipped, with a note saying so, when the boy's stage data no
/// longer lists that chapter, so a designer who takes a chapter out of the game sees it skipped, not failed.
/// </summary>
public sealed class ChapterFactAttribute : FactAttribute
{
    public ChapterFactAttribute(string chapter) => Skip = ChapterSkip.Note(chapter);
}

/// <summary>The theory form of <see cref="ChapterFactAttribute"/>.</summary>
public sealed class ChapterTheoryAttribute : TheoryAttribute
{
    public ChapterTheoryAttribute(string chapter) => Skip = ChapterSkip.Note(chapter);
}

internal static class ChapterSkip
{
    /// <summary>Null while the stage data lists <paramref name="chapter"/>, else why the test is skipped.</summary>
    public static string? Note(string chapter)
    {
        IReadOnlyList<string> chapters;
        try
        {
            chapters = GameContentKit.Chapters;
        }
        catch (Exception)
        {
            // Content that does not load is for the test itself to fail on, with its own message.
            return null;
        }
        return chapters.Contains(chapter)
            ? null
            : $"the boy's stage data (data/stages/BoyStages.yaml) does not list the chapter '{chapter}'";
    }
}

using Pawtrail.Engine.Content;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// Which templates are chapters, and which chapter a bare chapter scene starts with. A chapter is a
/// template whose root is tagged "StageData" and carries a <see cref="ChapterSetting"/>.
/// </summary>
public static class ChapterCatalog
{
    public const string ChapterSceneName = "ChapterPlayScene";
    public const string StageDataTag = Tags.StageData;

    public static bool IsChapter(GameObject root)
        => root.Tag == StageDataTag && root.GetComponent<ChapterSetting>() is not null;

    /// <summary>True when the template exists and is a chapter.</summary>
    /// <exception cref="ContentException">The template's file has errors.</exception>
    public static bool IsChapter(ContentLibrary content, string templateName)
        => content.TemplateNames.Contains(templateName) && IsChapter(content.Template(templateName));

    /// <summary>Every chapter template by name; templates that don't load are left out (their errors show where they're used).</summary>
    public static IReadOnlyList<string> ChapterNames(ContentLibrary content)
    {
        var names = new List<string>();
        foreach (var name in content.TemplateNames.Order(StringComparer.Ordinal))
        {
            try
            {
                if (IsChapter(content.Template(name))) names.Add(name);
            }
            catch (ContentException)
            {
            }
        }
        return names;
    }

    /// <summary>
    /// The chapter a chapter scene starts with when nobody picked one: the first chapter of the first
    /// character's stage data (by asset name), else the first chapter template by name; null when the
    /// content has no chapter. <paramref name="source"/> says where it came from, for the log.
    /// </summary>
    /// <exception cref="ContentException">A file read on the way has errors.</exception>
    public static string? FirstChapter(ContentLibrary content, out string source)
    {
        foreach (var assetName in content.AssetNames.Order(StringComparer.Ordinal))
        {
            if (content.Asset<DataAsset>(assetName) is not CharacterStageData { chapterObjects.Count: > 0 } stages) continue;
            var first = stages.chapterObjects[0];
            // The list holds template roots; the starter wants the template's name.
            var templateName = content.TemplateNames.Order(StringComparer.Ordinal)
                .FirstOrDefault(n => ReferenceEquals(content.Template(n), first));
            if (templateName is null) continue;
            source = $"the first chapter of {assetName}";
            return templateName;
        }
        source = "the first chapter template by name";
        return ChapterNames(content).FirstOrDefault();
    }

    /// <summary>The template that holds the progress manager and its table of characters.</summary>
    public const string ProgressManagerTemplate = "ProgressManager";

    /// <summary>One chapter of one character, with the name of its template.</summary>
    public readonly record struct StageChapter(string Character, int Index, string Template);

    /// <summary>
    /// The progress manager's prototype, when the content has its template (with the component on its
    /// root); null otherwise.
    /// </summary>
    /// <exception cref="ContentException">The template's file has errors.</exception>
    public static ProgressManager? ManagerTemplate(ContentLibrary content)
        => content.TemplateNames.Contains(ProgressManagerTemplate) ? content.Template(ProgressManagerTemplate).GetComponent<ProgressManager>() : null;

    /// <summary>Every chapter the characters of the progress manager's table play, character by character in play order.</summary>
    /// <exception cref="ContentException">A file read on the way has errors.</exception>
    public static IReadOnlyList<StageChapter> StageChapters(ContentLibrary content, ProgressManager manager)
    {
        var chapters = new List<StageChapter>();
        var templates = content.TemplateNames.Order(StringComparer.Ordinal).ToList();
        foreach (var (character, stages) in manager.stageNameObjects)
        {
            if (stages is null) continue;
            for (var i = 0; i < stages.chapterObjects.Count; i++)
            {
                var root = stages.chapterObjects[i];
                // The list holds template roots; the program speaks of a chapter by its template's name.
                var name = templates.FirstOrDefault(n => ReferenceEquals(TryTemplate(content, n), root));
                if (name is not null) chapters.Add(new StageChapter(character, i, name));
            }
        }
        return chapters;
    }

    private static GameObject? TryTemplate(ContentLibrary content, string name)
    {
        try
        {
            return content.Template(name);
        }
        catch (ContentException)
        {
            return null; // its errors show where it is used
        }
    }
}

using System.Collections;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// Clones a chapter template into the scene in its first frame, after the scene's own first-frame steps,
/// the way a chapter is started once the scene has loaded. Placed by the program for --chapter.
/// </summary>
public sealed class ChapterStarter : Component
{
    public string chapterName = "";

    /// <summary>The clone, once made.</summary>
    public GameObject? Chapter { get; private set; }

    /// <summary>Puts a starter into the active scene; the chapter appears in the next frame's routine pass.</summary>
    public static ChapterStarter Place(World world, string chapterName)
    {
        var go = world.CreateObject("ChapterStarter");
        go.SetActive(false);
        var starter = go.AddComponent<ChapterStarter>();
        starter.chapterName = chapterName;
        go.SetActive(true);
        return starter;
    }

    protected override void OnEnabled()
    {
        if (Chapter is null) StartRoutine(IEStart());
    }

    private IEnumerator IEStart()
    {
        yield return null;
        var content = World.Services.Find<ContentLibrary>();
        if (content is null)
        {
            Log.Error($"ChapterStarter: no content is installed, so chapter '{chapterName}' can't be made.");
            yield break;
        }
        GameObject template;
        try
        {
            template = content.Template(chapterName);
        }
        catch (ContentException ex)
        {
            Log.Error($"Chapter '{chapterName}' couldn't be loaded:\n{ex.Message}");
            yield break;
        }
        Chapter = World.Instantiate(template);
    }
}

using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Progress;

/// <summary>One playable character: its name and its chapters, as templates, in play order.</summary>
public sealed class CharacterStageData : DataAsset, IContentBound, IClonedInChoice
{
    /// <summary>The character's name; also the prefix of its preference key.</summary>
    public string characterName = "";

    /// <summary>
    /// Chapter roots (tagged "StageData"), cloned into the chapter scene one at a time. A chapter whose file
    /// has errors is kept as a stand-in, so that the others and the title still play.
    /// </summary>
    [StandInForBrokenTemplates, ClonedInScene(ChapterCatalog.ChapterSceneName)]
    public List<GameObject> chapterObjects = [];

    /// <summary>The chapter index read from the preference store.</summary>
    public int CurrentChapterProgress { get; private set; }

    public int MaxChapterProgress => chapterObjects.Count;

    public string CharacterName => characterName;

    private string ProgressKey => ProgressKeys.ProgressOf(characterName);

    // The unreadable value last warned of, so a title shown again does not say it again.
    private string? _toldOf;

    /// <summary>Stores <paramref name="n"/> as the chapter this character starts at, then reads it back.</summary>
    public void SaveProgress(int n)
    {
        var prefs = World.Current.Prefs;
        prefs.SetInt(ProgressKey, n);
        prefs.RefreshBackup();
        LoadProgress();
    }

    /// <summary>
    /// Stores <paramref name="n"/> as the chapter to start at when it is further than the one stored: playing
    /// an earlier chapter again never takes a player back.
    /// </summary>
    public void ReachChapter(int n)
    {
        LoadProgress();
        if (n > CurrentChapterProgress && StoredProgress.Raise(World.Current, ProgressKey, n)) LoadProgress();
    }

    /// <summary>The stored chapter; 0, with a warning naming the key, when the file holds no whole number there.</summary>
    public void LoadProgress()
    {
        var world = World.Current;
        var prefs = world.Prefs;
        if (prefs.TryGetInt(ProgressKey, out var n) || !prefs.HasKey(ProgressKey))
        {
            CurrentChapterProgress = n;
            return;
        }
        var shown = prefs.Describe(ProgressKey);
        if (shown == _toldOf)
        {
            CurrentChapterProgress = 0;
            return;
        }
        _toldOf = shown;
        CurrentChapterProgress = StoredProgress.Read(world, ProgressKey, 0, "a chapter number", $"{characterName} starts at chapter 0");
    }

    /// <summary>Makes sure the character has a stored chapter (0 on a first start), then reads it.</summary>
    public void LoadData()
    {
        var prefs = World.Current.Prefs;
        if (!prefs.HasKey(ProgressKey)) prefs.SetInt(ProgressKey, 0);
        LoadProgress();
    }

    /// <summary>Why chapter <paramref name="n"/> can't be played (its file has errors, or there are no chapters at all), or null when it can.</summary>
    public string? ChapterProblem(int n)
    {
        if (chapterObjects.Count == 0) return $"{characterName} has no chapters to play: the chapterObjects of its stage data are empty";
        return n >= 0 && n < chapterObjects.Count && chapterObjects[n]?.GetComponent<BrokenTemplate>() is { } broken
            ? $"chapter {n} of {characterName} ('{broken.templateName}') has errors and can't be played: {broken.problem}"
            : null;
    }

    /// <summary>Clones chapter <paramref name="n"/> into the active scene at its template's own placement.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The character has no chapter <paramref name="n"/>.</exception>
    /// <exception cref="InvalidOperationException">The chapter's file has errors.</exception>
    public GameObject SetupStage(int n)
    {
        if (n < 0 || n >= chapterObjects.Count)
            throw new ArgumentOutOfRangeException(nameof(n), n, $"{characterName} has chapters 0 to {chapterObjects.Count - 1}, not {n}");
        if (ChapterProblem(n) is { } problem) throw new InvalidOperationException(problem);
        var world = World.Current;
        var chapter = world.Instantiate(chapterObjects[n]);
        world.Log.Info(world.Scenes.ActiveName);
        return chapter;
    }

    // A window holds the art of the chapters that can come before the next load, not of all of them.
    bool IClonedInChoice.MayCloneSoon(string member, int index, World world)
        => ProgressManager.Of(world) is not { } progress || progress.MayPlaySoon(this, index);

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (string.IsNullOrEmpty(characterName)) issues.Error(nameof(characterName), "a character needs a name");
        for (var i = 0; i < chapterObjects.Count; i++)
            if (chapterObjects[i] is null) issues.Error(nameof(chapterObjects), $"chapterObjects[{i}] is empty; name a chapter template");
    }
}

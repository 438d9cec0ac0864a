using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// One chapter of a character, as the title shows it: its template, its name on the lobby's card and the
/// album's page, its picture, and the stretch of the lobby's trail (0 to 1) it walks.
/// </summary>
public sealed class StageEntry : IContentBound
{
    // Its art is baked in the chapter scene, through the chapter list, not with the title's pictures.
    [StandInForBrokenTemplates, ClonedInScene(ChapterCatalog.ChapterSceneName)]
    public GameObject? chapter;

    /// <summary>The chapter's name on its card and page; the template's name when left out.</summary>
    public string title = "";

    /// <summary>The album's picture of the chapter (a template with an <see cref="AlbumPicture"/>).</summary>
    public GameObject? picture;

    /// <summary>
    /// Where the lobby's trail stands as the chapter starts, and when it ends; left out (below 0), the start
    /// is where the chapter before ended and the end is an even share of the whole trail, so a chapter added
    /// or taken away moves every percent with it.
    /// </summary>
    public float trailStart = -1f;
    public float trailEnd = -1f;

    public string Title => title.Length > 0 ? title : chapter?.Name ?? "";

    /// <summary>The trail's fraction <paramref name="within"/> (0 to 1) of the way through this chapter.</summary>
    public float TrailAt(float within) => trailStart + (trailEnd - trailStart) * Math.Clamp(within, 0f, 1f);

    // What one line can say wrong by itself; how the lines follow on is the stage data's to say.
    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (trailStart > 1f) issues.Error(nameof(trailStart), $"the trail runs from 0 to 1; a chapter can't start it at {trailStart}");
        if (trailEnd is > 1f or 0f) issues.Error(nameof(trailEnd), $"the trail runs from 0 to 1; a chapter can't end it at {trailEnd}");
        if (trailStart >= 0f && trailEnd >= 0f && trailEnd <= trailStart)
            issues.Error(nameof(trailEnd), $"the chapter ends its trail at {trailEnd}, not past its start {trailStart}: the trail must rise");
    }
}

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

    /// <summary>
    /// The chapters with what the title shows of each, one entry a chapter; when given, the chapter list is
    /// theirs, so a chapter is added or removed with one line.
    /// </summary>
    public List<StageEntry> stages = [];

    /// <summary>The stage entry of chapter <paramref name="n"/>, or null when the data lists bare chapters.</summary>
    public StageEntry? Stage(int n) => n >= 0 && n < stages.Count ? stages[n] : null;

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
        if (stages.Count > 0)
        {
            if (chapterObjects.Count > 0) issues.Error(nameof(stages), "list the chapters once: either in chapterObjects or in stages, not both");
            chapterObjects = [.. stages.Select(s => s?.chapter!)];
            for (var i = 0; i < stages.Count; i++)
            {
                var s = stages[i];
                if (s is null) { issues.Error(nameof(stages), $"stages[{i}] is empty; name its chapter, picture and trail"); continue; }
                if (s.trailStart < 0) s.trailStart = i == 0 ? 0f : stages[i - 1]?.trailEnd ?? 0f;
                if (s.trailEnd < 0) s.trailEnd = (i + 1f) / stages.Count;
                if (s.chapter is null) issues.Error(nameof(stages), $"stages[{i}] names no chapter template");
                if (s.picture is null) issues.Error(nameof(stages), $"stages[{i}] ({s.Title}) names no picture template");
                else if (s.picture.GetComponent<AlbumPicture>() is null) issues.Error(nameof(stages), $"stages[{i}] ({s.Title}): its picture '{s.picture.Name}' carries no AlbumPicture");
                var before = i == 0 ? 0f : stages[i - 1]?.trailEnd ?? 0f;
                if (s.trailStart != before) issues.Error(nameof(stages), $"stages[{i}] ({s.Title}) starts its trail at {s.trailStart}, but the trail stands at {before} there");
                if (!(s.trailEnd > s.trailStart)) issues.Error(nameof(stages), $"stages[{i}] ({s.Title}) ends its trail at {s.trailEnd}, not past its start {s.trailStart}: the trail must rise");
            }
            if (stages[^1] is { } last && last.trailEnd != 1f) issues.Error(nameof(stages), $"the last chapter ({last.Title}) ends the trail at {last.trailEnd}; the whole trail ends at 1");
        }
        for (var i = 0; i < chapterObjects.Count; i++)
            if (chapterObjects[i] is null) issues.Error(nameof(chapterObjects), $"chapterObjects[{i}] is empty; name a chapter template");
    }
}

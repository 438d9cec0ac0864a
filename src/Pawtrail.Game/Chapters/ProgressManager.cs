using System.Collections;
using System.Globalization;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Chapters;

/// <summary>
/// The one manager of the meta-game: which character is selected, which of its chapters is played, and
/// the way from the title into the chapter scene and back. It lives in the title scene and survives every
/// scene load; a second copy met when the title comes again gives way to the first.
/// </summary>
public sealed class ProgressManager : Component, IContentBound
{
    public const string StartSceneName = "StartScene";
    public const string ChapterSceneName = ChapterCatalog.ChapterSceneName;
    public const string LobbyStateName = nameof(StartUIStateController.State.Lobby);

    /// <summary>Character name → that character's chapters; the first entry is the one a first start selects.</summary>
    public StageNameDictionary stageNameObjects = new();

    private int curStageProgress;

    // The stored selection last warned of, so each scene load does not say it again.
    private string? _toldOfSelection;

    /// <summary>The surviving manager of the current world, or null.</summary>
    public static ProgressManager? Instance => Of(World.Current);

    public static ProgressManager? Of(World world) => world.Services.Find<ProgressManager>() is { IsDestroyed: false } m ? m : null;

    /// <summary>The chapter being played, from 0.</summary>
    public int CurrentStageProgress => curStageProgress;

    /// <summary>The chapter last asked to be cloned in (one picked by number may differ from the one counted from), or -1.</summary>
    public int PlayedStage { get; private set; } = -1;

    /// <summary>
    /// Whether chapter <paramref name="index"/> of <paramref name="stages"/> can be shown before the next
    /// scene load: the selected character's chapter being played, or the one its stage-clear screen goes on to.
    /// </summary>
    public bool MayPlaySoon(CharacterStageData stages, int index)
        => stageNameObjects.TryGetValue(CurrentSelectCharacterName, out var selected) && selected == stages
           && (index == PlayedStage || index == curStageProgress || index == curStageProgress + 1);

    public string CurrentSelectCharacterName { get; private set; } = "";

    /// <summary>How many chapters the selected character has.</summary>
    public int MaxStageProgress => Selected.MaxChapterProgress;

    /// <summary>The selected character's data.</summary>
    /// <exception cref="KeyNotFoundException">The selected name is not a character of the table.</exception>
    public CharacterStageData Selected => stageNameObjects[CurrentSelectCharacterName];

    protected override void OnCreated()
    {
        var instance = Of(World);
        if (instance is null) World.Services.Set(this);
        else if (instance != this) Destroy(GameObject);
        World.DontDestroyOnLoad(GameObject);
        foreach (var (_, stages) in stageNameObjects) stages.LoadData();
        AfterLoad();
    }

    protected override void OnSceneLoaded() => AfterLoad();

    protected override void OnDestroyed()
    {
        if (World.Services.Find<ProgressManager>() == this) World.Services.Remove<ProgressManager>();
    }

    private void AfterLoad()
    {
        if (stageNameObjects.Count == 0) return; // refused at load; a manager made in code may be filled later
        if (!World.Prefs.HasKey(ProgressKeys.CurrentSelectCharacterName)) SaveCurrentCharacter(stageNameObjects.Keys[0]);
        LoadCurrentCharacter();
    }

    // ---- lobby controls ----

    /// <summary>Selects a character of the table and stores the choice.</summary>
    /// <exception cref="ArgumentException">No character has that name; nothing is stored.</exception>
    public void SetCurrentCharacter(string name)
    {
        if (name is null || !stageNameObjects.ContainsKey(name)) throw new ArgumentException($"There is no such name as {name}");
        SaveCurrentCharacter(name);
    }

    /// <summary>
    /// The chapter Start plays: the selected character's stored one, or its first when the store names none
    /// of its chapters (a preference file edited by hand).
    /// </summary>
    public int StartChapter
    {
        get
        {
            var stages = Selected;
            var chapter = stages.CurrentChapterProgress;
            return chapter >= 0 && chapter < stages.MaxChapterProgress ? chapter : 0;
        }
    }

    /// <summary>Plays the selected character from its stored chapter.</summary>
    /// <exception cref="KeyNotFoundException">The selected name is not a character of the table; nothing is loaded.</exception>
    /// <exception cref="InvalidOperationException">The chapter's file has errors; nothing is loaded.</exception>
    public void PlayCurrentCharacter()
    {
        // Looked up first, so that a bad selection (or a broken chapter) loads nothing.
        var stages = Selected;
        var chapter = stages.CurrentChapterProgress;
        if (stages.MaxChapterProgress == 0) RefuseBroken(0);
        if (chapter < 0 || chapter >= stages.MaxChapterProgress)
        {
            // A preference file edited by hand: the first chapter is always there to play.
            Log.Warning($"ProgressManager: preference \"{ProgressKeys.ProgressOf(stages.characterName)}\": the stored chapter {chapter} of {stages.characterName} is not one of its chapters (0 to {stages.MaxChapterProgress - 1}); starting at chapter 0.");
            chapter = 0;
        }
        RefuseBroken(chapter);
        World.Scenes.Load(ChapterSceneName);
        curStageProgress = chapter;
        StartRoutine(LoadStageInCurrentCharacter(curStageProgress));
    }

    /// <summary>
    /// Plays chapter <paramref name="s"/> (its number, from 0) of the selected character. The chapter counted
    /// from stays where it was: the next chapter after it is the one after the chapter last started.
    /// </summary>
    /// <exception cref="ArgumentException">The text is not a chapter number of the selected character; nothing is loaded.</exception>
    public void LoadStageInCurrentCharacter(string s)
    {
        var n = ChapterNumber(s);
        World.Scenes.Load(ChapterSceneName);
        StartRoutine(LoadStageInCurrentCharacter(n));
    }

    /// <summary>The lobby's chapter picker: plays chapter <paramref name="s"/>, and the next chapters follow on from it.</summary>
    /// <exception cref="ArgumentException">The text is not a chapter number of the selected character; nothing is loaded.</exception>
    public void PickChapter(string s)
    {
        var n = ChapterNumber(s);
        World.Scenes.Load(ChapterSceneName);
        curStageProgress = n;
        StartRoutine(LoadStageInCurrentCharacter(n));
    }

    /// <summary>
    /// For a run that starts in the chapter scene itself (the program's --chapter): selects the character and
    /// plays its chapter <paramref name="chapter"/> as the picker would, without loading the scene again. The
    /// chapter comes in the next frame's routine pass, after the scene's first-frame steps.
    /// </summary>
    public void StartChapterInPlace(string character, int chapter)
    {
        SetCurrentCharacter(character);
        ChapterNumber(chapter.ToString(CultureInfo.InvariantCulture));
        curStageProgress = chapter;
        StartRoutine(IEStartNextFrame(chapter));
    }

    // ---- the stage-clear screen ----

    /// <summary>Replaces the chapter being played with the next one, in this frame.</summary>
    /// <exception cref="InvalidOperationException">Not in the chapter scene, or the chapter is the last; nothing changes.</exception>
    public void PlayNextChapter()
    {
        var scene = World.Scenes.ActiveName;
        if (scene != ChapterSceneName) throw new InvalidOperationException($"Scene {scene} is not ChapterPlayScene. Check current Scene");
        if (curStageProgress + 1 >= MaxStageProgress) throw new InvalidOperationException("Cannot go to next chapter because current chapter is last");
        RefuseBroken(curStageProgress + 1);
        ChapterExit.Leave(World);
        DestroyStageData();
        curStageProgress++;
        StartRoutine(LoadStageInCurrentCharacter(curStageProgress));
        // The chapter after this one can come next now, and the one left cannot come again.
        World.Services.Get<SpritePreload>().Renew();
    }

    /// <summary>
    /// The chapter played has just been cleared: the selected character starts at the one after it from now
    /// on (at the last one once all are cleared), unless it had come further already.
    /// </summary>
    public void ChapterCleared()
    {
        if (PlayedStage < 0 || !stageNameObjects.TryGetValue(CurrentSelectCharacterName, out var stages) || stages is null) return;
        stages.ReachChapter(Math.Min(PlayedStage + 1, stages.MaxChapterProgress - 1));
    }

    /// <summary>Back to the title, which then shows the lobby rather than the logo.</summary>
    public void GotoTitle()
    {
        ChapterExit.Leave(World);
        World.Scenes.Load(StartSceneName);
        StartRoutine(IEShowLobby());
    }

    // ---- the stored choice ----

    public void SaveCurrentCharacter(string name)
    {
        World.Prefs.SetString(ProgressKeys.CurrentSelectCharacterName, name);
        LoadCurrentCharacter();
    }

    /// <summary>
    /// Reads the selected character. A stored value that names no character of the table (a file edited by
    /// hand or damaged: another build's character, a number, bytes that are not text) selects the first, with
    /// a warning, in memory only: the file keeps what it holds until the player picks one.
    /// </summary>
    public void LoadCurrentCharacter()
    {
        var prefs = World.Prefs;
        const string key = ProgressKeys.CurrentSelectCharacterName;
        var name = prefs.GetString(key, "");
        if (stageNameObjects.Count == 0 || !prefs.HasKey(key) || stageNameObjects.ContainsKey(name))
        {
            CurrentSelectCharacterName = name;
            return;
        }
        CurrentSelectCharacterName = stageNameObjects.Keys[0];
        var shown = prefs.Describe(key);
        // A second manager met in the title gives way to the first, which has said it already.
        if (shown == _toldOfSelection || Of(World) != this) return;
        _toldOfSelection = shown;
        Log.Warning($"ProgressManager: preference \"{key}\" holds {shown}, which is not a character ({string.Join(", ", stageNameObjects.Keys)}); playing {CurrentSelectCharacterName} until one is picked.");
    }

    /// <summary>Destroys the chapter object (the first object tagged "StageData"), at the end of the frame.</summary>
    public void DestroyStageData()
    {
        if (World.FindWithTag(Tags.StageData) is { } chapter) Destroy(chapter);
    }

    // ---- routines ----

    private IEnumerator LoadStageInCurrentCharacter(int n)
    {
        PlayedStage = n;
        // The chapter scene asked for comes at the end of this frame, also when it replaces the chapter
        // scene itself (a chapter picked while one is played): a clone made before it would go with the old scene.
        if (World.Scenes.PendingLoad is not null || World.Scenes.ActiveName != ChapterSceneName) yield return null;
        if (World.Scenes.ActiveName != ChapterSceneName)
        {
            Log.Error($"ProgressManager: the scene '{ChapterSceneName}' did not load, so chapter {n} of {CurrentSelectCharacterName} can't be played.");
            yield break;
        }
        Selected.SetupStage(n);
    }

    private IEnumerator IEStartNextFrame(int n)
    {
        PlayedStage = n;
        yield return null;
        Selected.SetupStage(n);
    }

    private IEnumerator IEShowLobby()
    {
        // The title loads at the end of this frame; its controller has its first frame in the next, and
        // that frame's routine pass comes after it.
        yield return null;
        if (World.Scenes.ActiveName != StartSceneName)
        {
            Log.Error($"ProgressManager: the title scene '{StartSceneName}' did not load, so the lobby can't be shown.");
            yield break;
        }
        StartUIStateController? title;
        while ((title = World.FindObjectOfType<StartUIStateController>()) is { HasStarted: false }) yield return null;
        if (title is null)
        {
            Log.Error($"ProgressManager: '{StartSceneName}' has no StartUIStateController to show the lobby with.");
            yield break;
        }
        title.ChangeStateTo(LobbyStateName);
    }

    private int ChapterNumber(string s)
    {
        var max = MaxStageProgress;
        if (!int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n >= max)
            throw new ArgumentException($"'{s}' is not a chapter of {CurrentSelectCharacterName}: its chapters are 0 to {max - 1}");
        RefuseBroken(n);
        return n;
    }

    // A chapter whose file has errors is refused before anything changes, so the player stays where he is.
    private void RefuseBroken(int n)
    {
        if (Selected.ChapterProblem(n) is { } problem) throw new InvalidOperationException(problem);
    }

    void IContentBound.OnContentBound(ContentIssues issues)
    {
        if (stageNameObjects.Count == 0) issues.Error(nameof(stageNameObjects), "stageNameObjects needs at least one character: a first start selects the first");
        foreach (var (name, stages) in stageNameObjects)
        {
            if (stages is not null && stages.characterName != name)
                issues.Error(nameof(stageNameObjects), $"the character '{name}' names stage data of '{stages.characterName}': its progress would be kept under the other's name");
        }
    }
}

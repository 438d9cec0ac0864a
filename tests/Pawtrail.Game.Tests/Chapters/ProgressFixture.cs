/*
 * Sets up a miniature game in memory for tests of progress from chapter to chapter.
 * ProgressFixture builds a library from YAML strings, installs it in a new World, makes that world
 * current and loads StartScene. Tests then drive it with Step, InFrame and PlayChapter and read it
 * through properties that search the world on each access, so they stay right after a scene
 * change. InFrame relies on FrameCall to run code in the middle of a frame, and ScreenSpy counts
 * how often a screen is switched. Whoever creates the fixture disposes it, and the world with it.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

/// <summary>Counts a title screen's switching on and off.</summary>
public sealed class ScreenSpy : Component
{
    public int enables;
    public int disables;
    protected override void OnEnabled() => enables++;
    protected override void OnDisabled() => disables++;
}

/// <summary>Runs one call inside a frame's per-frame steps, as a button's press or a key's would.</summary>
public sealed class FrameCall : Component
{
    public Action? call;

    protected override void OnUpdate()
    {
        // Cleared before it is invoked, so the call runs once even if it throws or the object is
        // updated again.
        var c = call;
        call = null;
        c?.Invoke();
        Destroy(GameObject);
    }
}

/// <summary>
/// A small title and chapter scene: two characters (the Boy's three chapters C0 to C2, the Girl's one),
/// the title's three screens with spies on them, and an empty chapter scene. Frames of 1/45 s.
/// </summary>
internal sealed class ProgressFixture : IDisposable
{
    public const float Dt = 1f / 45;

    /// <summary>
    /// Only Logo starts active. The refs in stateObjects must match the children's ids, and Screen
    /// finds these children by their parent's name, Title.
    /// </summary>
    public const string TitleScene = """
        objects:
          - name: Progress Manager
            components:
              - type: ProgressManager
                stageNameObjects: [{key: Boy, value: {asset: BoyStages}}, {key: Girl, value: {asset: GirlStages}}]
          - name: Title
            components:
              - type: StartUIStateController
                stateObjects: [{key: Logo, value: {ref: logo}}, {key: Lobby, value: {ref: lobby}}, {key: Album, value: {ref: album}}]
            children:
              - {name: Logo, id: logo, components: [{type: ScreenSpy}]}
              - {name: Lobby, id: lobby, active: false, components: [{type: ScreenSpy}]}
              - {name: Album, id: album, active: false, components: [{type: ScreenSpy}]}
        """;

    /// <summary>
    /// The second assembly is the tests' own; without it the YAML could not name ScreenSpy.
    /// </summary>
    public static readonly ComponentTypes Types = new(typeof(ProgressManager).Assembly, typeof(ScreenSpy).Assembly);

    public static ContentLibrary Library(string titleScene = TitleScene, params (string File, string Yaml)[] extra)
    {
        var files = new Dictionary<string, string>
        {
            ["project.yaml"] = "startScene: StartScene\ntags: [Player, StageData]\n",
            ["scenes/StartScene.yaml"] = titleScene,
            ["scenes/ChapterPlayScene.yaml"] = "objects:\n  - name: Stage Light\n",
            ["data/BoyStages.yaml"] = "type: CharacterStageData\ncharacterName: Boy\nchapterObjects: [{template: C0}, {template: C1}, {template: C2}]\n",
            ["data/GirlStages.yaml"] = "type: CharacterStageData\ncharacterName: Girl\nchapterObjects: [{template: C0}]\n",
            ["templates/C0.yaml"] = "object:\n  name: C0\n  tag: StageData\n",
            ["templates/C1.yaml"] = "object:\n  name: C1\n  tag: StageData\n",
            ["templates/C2.yaml"] = "object:\n  name: C2\n  tag: StageData\n",
        };
        // Applied last, so an extra file with an existing path replaces the default: passing
        // "data/BoyStages.yaml" gives the Boy other chapters.
        foreach (var (file, yaml) in extra) files[file] = yaml;
        return ContentLibrary.FromFiles(files, Types);
    }

    /// <summary>
    /// Without arguments the fixture starts from an empty in-memory store and the default library.
    /// A test that needs saved progress passes its own store, which is set before the scene loads.
    /// A failed load reports the world's log.
    /// </summary>
    public ProgressFixture(PreferenceStore? prefs = null, ContentLibrary? library = null)
    {
        World = new World();
        World.Prefs = prefs ?? PreferenceStore.InMemory();
        (library ?? Library()).Install(World);
        World.MakeCurrent();
        Assert.True(World.Scenes.LoadNow("StartScene"), string.Join("\n", World.Log.Lines.Select(l => l.Text)));
    }

    public World World { get; }

    public ProgressManager Manager => ProgressManager.Of(World) ?? throw new InvalidOperationException("no progress manager");

    /// <summary>
    /// Throws once the chapter scene has replaced the title, since the object is gone by then.
    /// </summary>
    public StartUIStateController Title => World.FindObjectOfType<StartUIStateController>() ?? throw new InvalidOperationException("no title");

    public GameObject Screen(string name) => World.AllObjects().Single(o => o.Name == name && o.Transform.Parent?.GameObject.Name == "Title");

    /// <summary>Every chapter object there is, by name.</summary>
    public string[] Chapters => [.. World.FindAllWithTag(Tags.StageData).Select(c => c.Name)];

    public bool RemindWorking
    {
        get => World.Services.Get<CameraRemindStatus>().isRemindWorking;
        set => World.Services.Get<CameraRemindStatus>().isRemindWorking = value;
    }

    public void Step(int frames = 1) => World.StepFrames(frames, Dt);

    /// <summary>Steps one frame in whose per-frame steps <paramref name="call"/> runs.</summary>
    public void InFrame(Action call)
    {
        // Created between frames, so its update falls in the very next step, and one step is
        // enough.
        var go = World.CreateObject("Frame Call");
        go.AddComponent<FrameCall>().call = call;
        Step();
    }

    /// <summary>Plays chapter <paramref name="n"/> of the Boy from the lobby and steps until it is in.</summary>
    public void PlayChapter(int n)
    {
        // n counts from 0, so 1 plays C1. The pick happens inside one frame and the chapter is in
        // after the next, hence the extra step. The assertion also fails if an earlier chapter is
        // still there.
        InFrame(() => Manager.PickChapter(n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Step();
        Assert.Equal([$"C{n}"], Chapters);
    }

    /// <summary>
    /// Evaluated when enumerated, so it reflects the log at that moment.
    /// </summary>
    public IEnumerable<string> Errors => World.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public void Dispose() => World.Dispose();
}

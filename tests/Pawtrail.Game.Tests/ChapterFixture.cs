using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests;

/// <summary>
/// The real content installed as the program installs it, the chapter scene loaded and a real chapter
/// cloned into it in the first frame, a spy on the sound output, and frames of 1/45 s with scripted
/// input. A test changes what it needs before stepping: moves an actor, sets a field, or adds objects
/// from a YAML snippet that can use every real template and component.
/// <para>
/// Nothing is stepped on construction: frame 1 is the test's first step, as in a run of the program.
/// The world is current for the fixture's life, so a test may reach the game's Instance lookups
/// between steps.
/// </para>
/// </summary>
internal sealed class ChapterFixture : IDisposable
{
    public const float Dt = 1f / 45;
    public const string Scene = "ChapterPlayScene";

    // The content folder's files, read once: a snippet is parsed next to them.
    private static readonly Lazy<Dictionary<string, string>> s_files = new(ReadContentFiles);

    private readonly ChapterStarter _starter;
    private readonly HashSet<Key> _held = [];
    private InputScriptPlayer? _script;
    private int _snippets;
    private readonly bool _story;

    /// <param name="story">
    /// False skips the chapters' story for tests of something else: from frame 1 on no cutscene plays,
    /// and in the first chapter the dog follows the boy from the chapter's start with the bark and sit
    /// buttons out, as after the memory in the hollow.
    /// </param>
    /// <param name="prefs">The preference store the run starts with (in memory when null), as the program opens one before its first scene.</param>
    public ChapterFixture(string chapter = "Meadow", bool story = true, PreferenceStore? prefs = null)
    {
        _story = story;
        Content = GameContentKit.RealContent();
        World = new World();
        if (prefs is not null) World.Prefs = prefs;
        Content.Install(World);
        GameSetup.Install(World, Content);
        Sounds = SoundSpy.On(World);
        Assert.True(World.Scenes.LoadNow(Scene), string.Join("\n", World.Log.Lines.Select(l => l.Text)));
        _starter = ChapterStarter.Place(World, chapter);
        World.MakeCurrent();
        Boy = Named("Player");
        Dog = Named("Dog");
        Camera = World.FindWithTag("MainCamera")!;
    }

    public World World { get; }
    public ContentLibrary Content { get; }
    public SoundSpy Sounds { get; }
    public GameObject Boy { get; }
    public GameObject Dog { get; }
    public GameObject Camera { get; }

    /// <summary>The chapter's clone, from the first frame on.</summary>
    public GameObject Chapter => _starter.Chapter ?? throw new InvalidOperationException("the chapter is cloned in the first frame: step first");

    /// <summary>Frames stepped so far.</summary>
    public int Frame { get; private set; }

    public void Dispose() => World.Dispose();

    /// <summary>Steps <paramref name="frames"/> frames; <paramref name="input"/> sets each frame's devices after they are cleared.</summary>
    public void Step(int frames = 1, Action<InputState>? input = null)
    {
        for (var i = 0; i < frames; i++)
        {
            World.Input.BeginFrame();
            input?.Invoke(World.Input);
            _script?.ApplyDue(World.Input, World.Time.UnscaledTimeAsDouble);
            World.Step(Dt);
            Frame++;
            if (World.FindObjectsOfType<RemindAnimator>(includeInactive: true).Any(m => m.isPlaying)) MemoryFrames++;
            if (Frame == 1 && !_story) SkipStory();
            // The chapter's set-up may only find the registry in the second frame, and hides the buttons then.
            if (Frame == 2 && !_story) ShowSkillsOnJoin();
        }
    }

    /// <summary>Frames stepped so far in which a memory played.</summary>
    public int MemoryFrames { get; private set; }

    /// <summary>Frames stepped so far with no memory playing: a demo's own time, which the chapter's memory holds up for as long as it plays.</summary>
    public int PlayFrames => Frame - MemoryFrames;

    /// <summary>Steps until <paramref name="frames"/> more frames have gone by with no memory playing, however long a memory on the way holds the walk up.</summary>
    public void StepPlaying(int frames, Action? eachFrame = null)
    {
        for (var until = PlayFrames + frames; PlayFrames < until;)
        {
            Step();
            eachFrame?.Invoke();
        }
    }

    /// <summary>Steps until frame <paramref name="frame"/> (counted from the first) with <paramref name="key"/> held down and no other key the fixture held.</summary>
    public void HoldUntil(int frame, Key key)
    {
        if (frame <= Frame) return;
        Step(1, i =>
        {
            ReleaseHeld(i);
            i.SetKey(key, true);
        });
        _held.Add(key);
        Step(frame - Frame);
    }

    /// <summary>
    /// Holds right until <paramref name="memory"/> starts playing (within <paramref name="reachWithin"/> frames),
    /// then on through it, checking the cutscene flag is up in every frame of the play and down after; returns
    /// the frames it played.
    /// </summary>
    public int WalkThroughMemory(RemindAnimator memory, int reachWithin, Action? eachFrame = null)
    {
        while (!memory.isPlaying)
        {
            HoldUntil(Frame + 1, Key.Right);
            Assert.True(Frame < reachWithin, "the boy never reached the memory");
        }
        var frames = 0;
        while (memory.isPlaying)
        {
            Assert.True(Pawtrail.Game.Core.CameraRemindStatus.Instance.isRemindWorking, $"the flag is down in frame {frames} of the play");
            HoldUntil(Frame + 1, Key.Right);
            eachFrame?.Invoke();
            frames++;
            Assert.True(frames < 45 * 30, "the memory never ends");
        }
        Assert.False(Pawtrail.Game.Core.CameraRemindStatus.Instance.isRemindWorking);
        return frames;
    }

    /// <summary>Steps until frame <paramref name="frame"/> with every key the fixture held let go.</summary>
    public void IdleUntil(int frame)
    {
        if (frame <= Frame) return;
        Step(1, ReleaseHeld);
        Step(frame - Frame);
    }

    private void ReleaseHeld(InputState input)
    {
        foreach (var k in _held) input.SetKey(k, false);
        _held.Clear();
    }

    /// <summary>A key down for one frame and up the next.</summary>
    public void Press(Key key)
    {
        Step(1, i => i.SetKey(key, true));
        Step(1, i => i.SetKey(key, false));
    }

    /// <summary>Plays one of the demo folder's input scripts from now on, with every later step.</summary>
    public void PlayDemo(string name)
        => _script = new InputScriptPlayer(GameContentKit.DemoScript(name), World.Log)
        {
            // Clicks land as the program's host lands them.
            ResolveObject = target => Pawtrail.Engine.UI.UiSystem.ResolveClick(World, target),
        };

    /// <summary>
    /// Adds the objects of a YAML list (as under "objects:" of a scene file, any indentation) to the
    /// scene; they may place real templates and use ids among themselves. Returns their roots.
    /// </summary>
    public IReadOnlyList<GameObject> Add(string objectsYaml)
    {
        var name = $"Snippet{++_snippets}";
        var files = new Dictionary<string, string>(s_files.Value) { [$"scenes/{name}.yaml"] = "objects:\n" + Indent(objectsYaml) };
        var lib = ContentLibrary.FromFiles(files, GameContentKit.Types);
        lib.SoundClips = Content.SoundClips;
        var roots = lib.FindScene(name)!.CreateRoots(World);
        foreach (var root in roots) World.Scenes.Active.Add(root);
        return roots;
    }

    private void SkipStory()
    {
        foreach (var trigger in World.FindObjectsOfType<RemindAnimTrigger_P0C1>(includeInactive: true)) World.Destroy(trigger.GameObject);
        foreach (var trigger in World.FindObjectsOfType<RemindAnimTrigger_P0C2>(includeInactive: true)) World.Destroy(trigger.GameObject);
        foreach (var trigger in World.FindObjectsOfType<RemindAnimTrigger_P0C3>(includeInactive: true)) World.Destroy(trigger.GameObject);
        foreach (var waits in World.FindObjectsOfType<DogWaitsAt>(includeInactive: true))
        {
            waits.Enabled = false;
            var at = Chapter.GetComponent<ChapterSetting>()!.dogPosition;
            Dog.Transform.Position = new System.Numerics.Vector3(at.X, at.Y, 0);
            var follow = Dog.GetComponent<DogFollowCtrl>()!;
            follow.Enabled = true;
            follow.StartFollowing(Boy.Transform, false);
            waits.isWaiting = false;
        }
        ShowSkillsOnJoin();
    }

    private void ShowSkillsOnJoin()
    {
        var skills = Camera.GetComponent<Pawtrail.Game.Core.SceneSetting>()!.Skills;
        foreach (var waits in World.FindObjectsOfType<DogWaitsAt>(includeInactive: true))
            for (var i = 0; i < skills.Length && i < waits.skillsOnJoin.Length; i++)
                if (waits.skillsOnJoin[i]) skills[i].SetActive(true);
    }

    public GameObject Named(string name) => World.AllObjects().Single(o => o.Name == name);

    public T The<T>() where T : class => World.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public IEnumerable<string> Lines(LogLevel level) => GameContentKit.LinesOf(World, level);

    private static string Indent(string yaml)
    {
        var lines = yaml.Replace("\r\n", "\n").Split('\n');
        var margin = lines.Where(l => l.Trim().Length > 0).Select(l => l.Length - l.TrimStart().Length).DefaultIfEmpty(0).Min();
        return string.Join("\n", lines.Select(l => l.Trim().Length == 0 ? "" : "  " + l[margin..])) + "\n";
    }

    private static Dictionary<string, string> ReadContentFiles()
    {
        var root = GameContentKit.ContentRoot;
        return Directory.EnumerateFiles(root, "*.yaml", SearchOption.AllDirectories)
            .ToDictionary(p => Path.GetRelativePath(root, p).Replace('\\', '/'), File.ReadAllText, StringComparer.Ordinal);
    }
}

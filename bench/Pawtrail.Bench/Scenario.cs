using System.Diagnostics;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;
using Pawtrail.Game;

namespace Pawtrail.Bench;

/// <summary>The line a scenario goes by in the summary printed after the run.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class ScenarioAttribute(string title) : Attribute
{
    public string Title { get; } = title;
}

/// <summary>
/// One world of a scenario and what drives it: the frames played so far and the input each frame gets.
/// </summary>
public sealed class Run(World world, Action<Run> input) : IDisposable
{
    public World World { get; } = world;
    public int Frame { get; private set; }
    public InputScriptPlayer? Script { get; set; }

    /// <summary>One frame of the game: this frame's input, then the world's step.</summary>
    public void Play()
    {
        World.Input.BeginFrame();
        input(this);
        World.Step(ChapterScenario.Dt);
        Frame++;
    }

    public void PlayTo(int frame)
    {
        while (Frame < frame) Play();
    }

    /// <summary>
    /// The physics steps that <paramref name="frames"/> frames would run, and nothing else of the frame:
    /// no input, no components, no animation or sound. Contacts are still delivered, as the step does.
    /// </summary>
    public void Simulate(int steps)
    {
        using var current = World.Enter();
        var dt = World.Time.FixedDeltaTime;
        for (var i = 0; i < steps; i++) World.Physics.Step(dt);
    }

    public void Dispose() => World.Dispose();
}

/// <summary>
/// A stretch of a chapter played headless, measured as a frame of the game against the same world's
/// physics steps alone (the baseline, the floor the frame cannot go under).
/// <para>
/// The floor is taken in short windows of <see cref="Window"/> frames, each on its own copy of the world brought
/// to that window's start by the game itself: left to the physics alone for long, the boy and the dog lose the
/// game's drive, come to rest and fall asleep, and the floor would measure a resting world. A window of
/// 9 frames at 1/45 s is 0.2 s, exactly 10 steps of the 0.02 s physics step, whatever the world's phase.
/// </para>
/// <para>
/// A frame changes the world for good and there is no snapshot to go back to, so a scenario that is a stretch of
/// a few dozen frames (a chase, a crossing) is rebuilt and replayed to its start before every iteration, which
/// means one invocation an iteration (BenchmarkDotNet runs an iteration setup only between iterations). Each
/// invocation then plays the whole stretch once, so time and bytes are its average per frame, not one lucky
/// window's. Its iterations last milliseconds, so BenchmarkDotNet warns that they are under 100 ms: a longer one
/// would be a different stretch of play, and the many short ones are summed up honestly by its statistics.
/// </para>
/// </summary>
[MemoryDiagnoser(displayGenColumns: false)]
[InvocationCount(1, unrollFactor: 1)]
public abstract class ChapterScenario
{
    public const float Dt = 1f / 45;
    public const int Window = 9;
    public const int StepsPerWindow = 10;

    private static ContentLibrary? s_content;

    protected Run? Frames { get; private set; }
    private readonly List<Run> _windows = [];

    /// <summary>Frames played before the measured stretch starts (the warm-up of a steady scenario).</summary>
    protected abstract int Lead { get; }

    /// <summary>Windows of <see cref="Window"/> frames in the stretch.</summary>
    protected abstract int Windows { get; }

    /// <summary>
    /// A steady scenario goes on the same way for ever (the walk to and fro): its worlds are made once and
    /// go on from where the last iteration left them.
    /// </summary>
    protected virtual bool Steady => false;

    protected abstract Run Make();

    /// <summary>Plays the stretch once: a frame of the game, the benchmark.</summary>
    protected void PlayStretch()
    {
        var run = Frames!;
        for (var i = 0; i < Windows * Window; i++) run.Play();
    }

    /// <summary>The same stretch's physics steps alone, window by window: the baseline.</summary>
    protected void SimulateStretch()
    {
        foreach (var w in _windows) w.Simulate(StepsPerWindow);
    }

    /// <summary>
    /// Plays the scenario through, again and again, for a couple of seconds before anything is measured, then
    /// pauses. The runtime starts counting calls only once jitting has been quiet for a moment and optimises hot
    /// methods on a background thread, so a bench whose iterations last a few milliseconds would otherwise be
    /// measured largely in unoptimised code (and on a busy machine the optimising takes longer still).
    /// </summary>
    private void Warm()
    {
        var clock = Stopwatch.StartNew();
        do
        {
            using var run = Make();
            run.PlayTo(Lead + Windows * Window);
            run.Simulate(Windows * StepsPerWindow);
        }
        while (clock.Elapsed < WarmTime);
        Thread.Sleep(300);
    }

    private static readonly TimeSpan WarmTime = TimeSpan.FromSeconds(3);

    [GlobalSetup(Targets = ["Frame", "Stand", "Bark"])]
    public void SetUpFrames()
    {
        Warm();
        if (!Steady) return;
        Frames = Make();
        Frames.PlayTo(Lead);
    }

    [GlobalSetup(Target = "Physics")]
    public void SetUpPhysics()
    {
        Warm();
        if (!Steady) return;
        for (var i = 0; i < Windows; i++)
        {
            var run = Make();
            run.PlayTo(Lead + i * Window);
            _windows.Add(run);
        }
    }

    [IterationSetup(Targets = ["Frame", "Stand", "Bark"])]
    public void ReplayFrames()
    {
        if (Steady) return;
        Frames?.Dispose();
        Frames = Make();
        Frames.PlayTo(Lead);
    }

    [IterationSetup(Target = "Physics")]
    public void ReplayPhysics()
    {
        if (Steady)
        {
            // The game moves each world on by a window, so the next one starts where the walk has got to.
            foreach (var w in _windows) w.PlayTo(w.Frame + Window);
            return;
        }
        DisposeWindows();
        for (var i = 0; i < Windows; i++)
        {
            var run = Make();
            run.PlayTo(Lead + i * Window);
            _windows.Add(run);
        }
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Frames?.Dispose();
        Frames = null;
        DisposeWindows();
    }

    private void DisposeWindows()
    {
        foreach (var w in _windows) w.Dispose();
        _windows.Clear();
    }

    protected static World MakeWorld(string scene, string? chapter)
    {
        var content = s_content ??= new ContentLibrary(ContentRoot(), new ComponentTypes(typeof(GameSetup).Assembly));
        var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        if (!world.Scenes.LoadNow(scene))
            throw new InvalidOperationException(string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        if (chapter is not null) ChapterStarter.Place(world, chapter);
        return world;
    }

    /// <summary>A world of the chapter, driven by one of the demo scripts from its first frame.</summary>
    protected static Run Scripted(string chapter, string demo)
    {
        var world = MakeWorld("ChapterPlayScene", chapter);
        return new Run(world, static r => r.Script!.ApplyDue(r.World.Input, r.World.Time.UnscaledTimeAsDouble))
        {
            Script = new InputScriptPlayer(InputScript.Parse(DemoText(demo), demo, DemoFolder()), world.Log),
        };
    }

    private static string ContentRoot() => ContentLibrary.FindContentRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("no content/ folder next to the bench");

    private static readonly Dictionary<string, string> s_demos = [];

    // A demo's includes are found beside it.
    private static string DemoFolder() => Path.Combine(Path.GetDirectoryName(ContentRoot())!, "demo");

    protected static string DemoText(string demo)
    {
        if (s_demos.TryGetValue(demo, out var text)) return text;
        var path = Path.Combine(DemoFolder(), demo);
        text = File.Exists(path) ? File.ReadAllText(path) : throw new InvalidOperationException($"no demo script at {path}");
        s_demos[demo] = text;
        return text;
    }
}

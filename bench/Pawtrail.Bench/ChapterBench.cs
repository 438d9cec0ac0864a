using System.Threading;
using System.Diagnostics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Game;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Progress;

namespace Pawtrail.Bench;

/// <summary>
/// The first chapter, headless, with the boy walking to and fro over the flat start and the hill (the gap
/// needs waiting for the platform, which is no walk):
/// milliseconds and bytes per frame, against the time those frames spent in the physics steps (the floor).
/// </summary>
internal static class ChapterBench
{
    private const float Dt = 1f / 45;

    // Untimed runs first, each followed by a pause: the runtime counts calls only once jitting has been quiet
    // for a moment and optimises hot methods in the background, so without them a short stretch is timed
    // largely in unoptimised code and the figures would measure the JIT rather than the game.
    private const int WarmRuns = 2;

    private static void SettleJit() => Thread.Sleep(300);
    private const int Frames = 5000;
    private const int Leg = 300; // frames walking one way before turning round: x from about 2 to 35

    public static void Run(int runs)
    {
        var results = new List<Result>();
        for (var run = -WarmRuns; run < runs; run++)
        {
            using var world = MakeWorld();
            var frame = 0;
            void Walk()
            {
                world.Input.BeginFrame();
                var right = frame / Leg % 2 == 0;
                world.Input.SetKey(right ? Key.Right : Key.Left, true);
                world.Input.SetKey(right ? Key.Left : Key.Right, false);
                world.Step(Dt);
                frame++;
            }
            Action walk = Walk;
            for (var i = 0; i < 2400; i++) walk(); // warm up: the chapter is cloned and every contact pair of the walk has been met once
            var meter = new FrameMeter(world);
            meter.Start();
            for (var i = 0; i < Frames; i++) meter.Frame(walk);
            if (run >= 0) results.Add(Result.Of(meter));
            else SettleJit();
        }
        Report($"chapter: Meadow, the boy walking, {Frames} frames", results);
    }

    private const int Barks = 20;
    private const int BarkGap = 135; // frames from one bark to the next: past the button's 2 s cool-down

    /// <summary>
    /// Bytes a bark allocates in the chapter, beyond the standing frames around it: the dog stands by the hidden
    /// flowers (met in the hollow and walked back with, as bark.txt does), so each bark sends its rings, fades the
    /// flowers and shakes the camera.
    /// </summary>
    public static void RunBark(int runs)
    {
        var perBark = new List<double>();
        for (var run = -WarmRuns; run < runs; run++)
        {
            using var world = MakeWorld();
            var dog = world.FindObjectOfType<DogAnimationParamCtrl>()!;
            var button = world.FindObjectOfType<BarkButtonCtrl>()!;
            void Frames(int n, bool barkFirst)
            {
                for (var i = 0; i < n; i++)
                {
                    // The dog's state is no proof afterwards (its follow may set it back to idle in the same frame):
                    // a standing dog and a press the button took are.
                    var standing = dog.CurrentState == EEntityState.IDLE;
                    world.Input.BeginFrame();
                    world.Input.SetKey(Key.Right, false);
                    world.Input.SetKey(Key.B, barkFirst && i == 0);
                    world.Step(Dt);
                    if (barkFirst && i == 0 && !(standing && button.currentDelay > 0))
                        throw new InvalidOperationException($"the bench's bark was refused: the dog was {dog.CurrentState}, the button's cool-down {button.currentDelay}");
                }
            }
            // As bark.txt plays it: out to the hollow to meet the dog, and back with it to the flowers.
            var script = new InputScriptPlayer(InputScript.Parse(DemoText("bark.txt"), "bark.txt"), world.Log);
            while (world.Time.UnscaledTimeAsDouble < 30.0)
            {
                world.Input.BeginFrame();
                script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
                world.Step(Dt);
            }
            Frames(120, false);
            for (var i = 0; i < 3; i++) Frames(BarkGap, true); // every kind of bark step met once

            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Barks; i++) Frames(BarkGap, false);
            var standing = GC.GetAllocatedBytesForCurrentThread() - before;

            GC.Collect();
            before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < Barks; i++) Frames(BarkGap, true);
            var barking = GC.GetAllocatedBytesForCurrentThread() - before;
            if (run >= 0) perBark.Add((barking - standing) / (double)Barks);
            else SettleJit();
        }
        Console.WriteLine($"{"chapter: one bark by the hidden flowers (bytes)",-52} {"",10} {Median(perBark),12:0}");
    }

    private const int SirenFrames = 150;

    /// <summary>
    /// The fetch in the throw rig: the boy throws over the siren, and from the frame the dog's bump sets it
    /// sounding, 150 frames are measured while its bells ring and its wave grows, the Blockie is startled
    /// and flies, and the dog picks the ball up and brings it back.
    /// </summary>
    public static void RunFetch(int runs)
    {
        var results = new List<Result>();
        for (var run = -WarmRuns; run < runs; run++)
        {
            using var world = MakeWorld("ThrowRig", null);
            var siren = world.FindObjectOfType<Siren>()!;
            var frame = 0;
            void Frame()
            {
                world.Input.BeginFrame();
                world.Input.SetKey(Key.T, frame is >= 45 and < 90); // a second's aim: over the siren
                world.Step(Dt);
                frame++;
            }
            while (!siren.isSiren)
            {
                if (frame > 45 * 20) throw new InvalidOperationException("the bench's fetch never set the siren off");
                Frame();
            }
            Action frameOnce = Frame;
            var meter = new FrameMeter(world);
            meter.Start();
            for (var i = 0; i < SirenFrames; i++) meter.Frame(frameOnce);
            if (run >= 0) results.Add(Result.Of(meter));
            else SettleJit();
        }
        Report($"rig: the fetch with the siren sounding, {SirenFrames} frames", results);
    }

    /// <summary>
    /// Lakeside played by its demo scripts, measured over a stretch of frames: the Reapie chasing and
    /// hitting the boy (reapie.txt, after the bark's rings are gone, up to the attack), and the crossing over the
    /// inlet with the fish leaping at the boy and the planks giving way behind him (bridge.txt).
    /// </summary>
    public static void RunLakeside(int runs)
    {
        Measure(runs, "lakeside: the Reapie chasing, 28 frames", "reapie.txt", 340, 28);
        Measure(runs, "lakeside: the crossing, fish leaping, 130 frames", "bridge.txt", 1561, 130);
    }

    private static void Measure(int runs, string name, string demo, int from, int frames)
    {
        var results = new List<Result>();
        var text = DemoText(demo);
        for (var run = -WarmRuns; run < runs; run++)
        {
            using var world = MakeWorld("ChapterPlayScene", "Lakeside");
            var script = new InputScriptPlayer(InputScript.Parse(text, demo), world.Log);
            void Frame()
            {
                world.Input.BeginFrame();
                script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
                world.Step(Dt);
            }
            Action frameOnce = Frame;
            for (var i = 0; i < from; i++) frameOnce();
            var meter = new FrameMeter(world);
            meter.Start();
            for (var i = 0; i < frames; i++) meter.Frame(frameOnce);
            if (run >= 0) results.Add(Result.Of(meter));
            else SettleJit();
        }
        Report(name, results);
    }

    private readonly record struct Result(double Ms, double Bytes, double Floor, int AllocatingFrames, int Frames)
    {
        public static Result Of(FrameMeter meter)
        {
            var (ms, bytes, floor) = meter.Stop();
            return new Result(ms, bytes, floor, meter.AllocatingFrames, meter.Frames);
        }
    }

    /// <summary>Medians over the runs: time and bytes a frame, the physics floor and the frames that allocated.</summary>
    private static void Report(string name, List<Result> results)
    {
        var m = Median(results.Select(r => r.Ms).ToList());
        var f = Median(results.Select(r => r.Floor).ToList());
        var allocating = results.Max(r => r.AllocatingFrames);
        Console.WriteLine($"{name,-52} {m,10:0.0000} {Median(results.Select(r => r.Bytes).ToList()),12:0.0}");
        Console.WriteLine($"{"  physics steps alone (the floor)",-52} {f,10:0.0000}");
        Console.WriteLine($"{"  frame / floor",-52} {m / f,10:0.00}");
        Console.WriteLine($"{"  frames that allocated (most in a run)",-52} {allocating,10} of {results[0].Frames}");
    }

    private static string DemoText(string demo)
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)!;
        var path = Path.Combine(Path.GetDirectoryName(root)!, "demo", demo);
        return File.Exists(path) ? File.ReadAllText(path) : throw new InvalidOperationException($"no demo script at {path}");
    }

    private static World MakeWorld() => MakeWorld("ChapterPlayScene", "Meadow");

    private static World MakeWorld(string scene, string? chapter)
    {
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content/ folder next to the bench");
        var content = new ContentLibrary(root, new ComponentTypes(typeof(GameSetup).Assembly));
        var world = new World();
        content.Install(world);
        GameSetup.Install(world, content);
        if (!world.Scenes.LoadNow(scene))
            throw new InvalidOperationException(string.Join("\n", world.Log.Lines.Select(l => l.Text)));
        if (chapter is not null) ChapterStarter.Place(world, chapter);
        return world;
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }
}

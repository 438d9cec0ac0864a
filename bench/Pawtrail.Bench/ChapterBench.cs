using System.Diagnostics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Game;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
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
    private const int Frames = 5000;
    private const int Leg = 300; // frames walking one way before turning round: x from about 2 to 35

    public static void Run(int runs)
    {
        var ms = new List<double>();
        var bytes = new List<double>();
        var floor = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            using var world = MakeWorld();
            var frame = 0;
            void Walk(int n)
            {
                for (var i = 0; i < n; i++, frame++)
                {
                    world.Input.BeginFrame();
                    var right = frame / Leg % 2 == 0;
                    world.Input.SetKey(right ? Key.Right : Key.Left, true);
                    world.Input.SetKey(right ? Key.Left : Key.Right, false);
                    world.Step(Dt);
                }
            }
            Walk(2400); // warm up: the chapter is cloned and every contact pair of the walk has been met once
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var simulatedBefore = world.Physics.SimulationTime;
            var clock = Stopwatch.StartNew();
            Walk(Frames);
            clock.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames);
            ms.Add(clock.Elapsed.TotalMilliseconds / Frames);
            // The floor: the time those same frames spent in the physics steps themselves.
            floor.Add((world.Physics.SimulationTime - simulatedBefore).TotalMilliseconds / Frames);
        }
        var m = Median(ms);
        var f = Median(floor);
        Console.WriteLine($"{"chapter: Meadow, the boy walking, 5000 frames",-52} {m,10:0.0000} {Median(bytes),12:0.0}");
        Console.WriteLine($"{"  physics steps alone (the floor)",-52} {f,10:0.0000}");
        Console.WriteLine($"{"  frame / floor",-52} {m / f,10:0.00}");
    }

    private const int Barks = 20;
    private const int BarkGap = 135; // frames from one bark to the next: past the button's 2 s cool-down

    /// <summary>
    /// Bytes a bark allocates in the chapter, beyond the standing frames around it: the dog stands by the hidden
    /// flowers, so each bark sends its rings, fades the flowers and shakes the camera.
    /// </summary>
    public static void RunBark(int runs)
    {
        var perBark = new List<double>();
        for (var run = 0; run < runs; run++)
        {
            using var world = MakeWorld();
            var dog = world.FindObjectOfType<DogAnimationParamCtrl>()!;
            void Frames(int n, bool barkFirst)
            {
                for (var i = 0; i < n; i++)
                {
                    world.Input.BeginFrame();
                    world.Input.SetKey(Key.Right, false);
                    world.Input.SetKey(Key.B, barkFirst && i == 0);
                    world.Step(Dt);
                    if (barkFirst && i == 0 && dog.CurrentState != EEntityState.BARK)
                        throw new InvalidOperationException("the bench's bark was refused: the dog was not standing");
                }
            }
            for (var i = 0; i < 180; i++)
            {
                world.Input.BeginFrame();
                world.Input.SetKey(Key.Right, true); // to the hidden flowers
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
            perBark.Add((barking - standing) / (double)Barks);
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
        var ms = new List<double>();
        var bytes = new List<double>();
        var floor = new List<double>();
        for (var run = 0; run < runs; run++)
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
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var simulatedBefore = world.Physics.SimulationTime;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < SirenFrames; i++) Frame();
            clock.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)SirenFrames);
            ms.Add(clock.Elapsed.TotalMilliseconds / SirenFrames);
            floor.Add((world.Physics.SimulationTime - simulatedBefore).TotalMilliseconds / SirenFrames);
        }
        var m = Median(ms);
        var f = Median(floor);
        Console.WriteLine($"{"rig: the fetch with the siren sounding, 150 frames",-52} {m,10:0.0000} {Median(bytes),12:0.0}");
        Console.WriteLine($"{"  physics steps alone (the floor)",-52} {f,10:0.0000}");
        Console.WriteLine($"{"  frame / floor",-52} {m / f,10:0.00}");
    }

    /// <summary>
    /// Lakeside played by its demo scripts, measured over a stretch of frames: the Reapie chasing and
    /// hitting the boy (reapie.txt, after the bark's rings are gone, up to the attack), and the crossing over the
    /// inlet with the fish leaping at the boy and the planks giving way behind him (bridge.txt).
    /// </summary>
    public static void RunLakeside(int runs)
    {
        Measure(runs, "lakeside: the Reapie chasing, 28 frames", "reapie.txt", 340, 28);
        Measure(runs, "lakeside: the crossing, fish leaping, 130 frames", "bridge.txt", 795, 130);
    }

    private static void Measure(int runs, string name, string demo, int from, int frames)
    {
        var ms = new List<double>();
        var bytes = new List<double>();
        var floor = new List<double>();
        var root = ContentLibrary.FindContentRoot(AppContext.BaseDirectory)!;
        var path = Path.Combine(Path.GetDirectoryName(root)!, "demo", demo);
        var text = File.Exists(path) ? File.ReadAllText(path)
            : throw new InvalidOperationException($"no demo script at {path}");
        for (var run = 0; run < runs; run++)
        {
            using var world = MakeWorld("ChapterPlayScene", "Lakeside");
            var script = new InputScriptPlayer(InputScript.Parse(text, demo), world.Log);
            void Frame()
            {
                world.Input.BeginFrame();
                script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
                world.Step(Dt);
            }
            for (var i = 0; i < from; i++) Frame();
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var simulatedBefore = world.Physics.SimulationTime;
            var clock = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) Frame();
            clock.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            ms.Add(clock.Elapsed.TotalMilliseconds / frames);
            floor.Add((world.Physics.SimulationTime - simulatedBefore).TotalMilliseconds / frames);
        }
        var m = Median(ms);
        var f = Median(floor);
        Console.WriteLine($"{name,-52} {m,10:0.0000} {Median(bytes),12:0.0}");
        Console.WriteLine($"{"  physics steps alone (the floor)",-52} {f,10:0.0000}");
        Console.WriteLine($"{"  frame / floor",-52} {m / f,10:0.00}");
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

using System.Diagnostics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Bench;

/// <summary>
/// Frame-time and allocation benchmarks, run headless: `dotnet run -c Release --project bench/Pawtrail.Bench`.
/// Each scenario is measured over several runs and reported as medians.
/// </summary>
public static class Program
{
    private const int Runs = 7;
    private const float Dt = 1f / 45;

    public static int Main(string[] args)
    {
        var only = args.Length > 0 ? args[0] : null;
        var scenarios = new (string Name, Func<World> Make, int Frames)[]
        {
            ("core: 200 running timers and 200 waiting tweens", CoreWorld, 5000),
            ("services: 3 x 1000 cached Instance lookups", LookupWorld, 5000),
        };
        Console.WriteLine($"{"scenario",-52} {"ms/frame",10} {"bytes/frame",12}");
        foreach (var (name, make, frames) in scenarios)
        {
            if (only is not null && !name.StartsWith(only, StringComparison.OrdinalIgnoreCase)) continue;
            var (ms, bytes) = Measure(make, frames);
            Console.WriteLine($"{name,-52} {ms,10:0.0000} {bytes,12:0.0}");
        }
        if (only is null || "chapter".StartsWith(only, StringComparison.OrdinalIgnoreCase)) ChapterBench.Run(Runs);
        if (only is null || "bark".StartsWith(only, StringComparison.OrdinalIgnoreCase)) ChapterBench.RunBark(Runs);
        if (only is null || "fetch".StartsWith(only, StringComparison.OrdinalIgnoreCase)) ChapterBench.RunFetch(Runs);
        if (only is null || "lakeside".StartsWith(only, StringComparison.OrdinalIgnoreCase)) ChapterBench.RunLakeside(Runs);
        return 0;
    }

    /// <summary>Medians over <see cref="Runs"/> fresh worlds; each is warmed up before it is timed.</summary>
    private static (double Ms, double Bytes) Measure(Func<World> make, int frames)
    {
        var ms = new List<double>();
        var bytes = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            using var world = make();
            world.StepFrames(200, Dt);
            GC.Collect();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            world.StepFrames(frames, Dt);
            clock.Stop();
            bytes.Add((GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames);
            ms.Add(clock.Elapsed.TotalMilliseconds / frames);
        }
        return (Median(ms), Median(bytes));
    }

    private static double Median(List<double> xs)
    {
        xs.Sort();
        return xs[xs.Count / 2];
    }

    /// <summary>Timers that keep re-arming themselves from their callbacks, and fades parked in a long delay.</summary>
    private static World CoreWorld()
    {
        var world = new World();
        world.Scenes.Register("Bench", _ => []);
        world.Scenes.LoadNow("Bench");
        using var current = world.Enter(); // the tweens are started before the world steps
        for (var i = 0; i < 200; i++)
        {
            var go = world.CreateObject($"Timer {i}");
            var timer = go.AddComponent<Timer>();
            Function? again = null;
            again = () => timer.StartTimer(1 + i % 5, again);
            timer.StartTimer(1 + i % 5, again);
            var sprite = world.CreateObject($"Fade {i}");
            sprite.AddComponent<SpriteRenderer>();
            AnimationFunction.GetInstance().FadeObj(sprite, 1, 1e6f, 0.5f, new Curve());
        }
        return world;
    }

    /// <summary>The scene registry, the sound pool and the cutscene flag, each asked for a thousand times a frame.</summary>
    private static World LookupWorld()
    {
        var world = new World();
        world.Scenes.Register("Bench", _ => []);
        world.Scenes.LoadNow("Bench");
        var camera = world.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<SceneSetting>();
        world.CreateObject("Music Pool").AddComponent<MusicPool>();
        world.CreateObject("Asker").AddComponent<Asker>();
        return world;
    }

    private sealed class Asker : Component
    {
        public int answered;

        protected override void OnUpdate()
        {
            for (var i = 0; i < 1000; i++)
            {
                if (SceneSetting.Instance is not null) answered++;
                if (MusicPool.Instance is not null) answered++;
                if (!CameraRemindStatus.Instance.isRemindWorking) answered++;
            }
        }
    }
}

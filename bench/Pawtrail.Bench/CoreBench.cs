using BenchmarkDotNet.Attributes;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;

namespace Pawtrail.Bench;

/// <summary>The frame loop's own costs, on worlds with no chapter: one frame each, warmed up for 200 frames.</summary>
[Scenario("core")]
[MemoryDiagnoser(displayGenColumns: false)]
public class CoreBench
{
    private const float Dt = 1f / 45;
    private World? _timers;
    private World? _lookups;

    [GlobalSetup]
    public void SetUp()
    {
        _timers = TimerWorld();
        _lookups = LookupWorld();
        _timers.StepFrames(200, Dt);
        _lookups.StepFrames(200, Dt);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _timers?.Dispose();
        _lookups?.Dispose();
    }

    [Benchmark(Description = "200 running timers and 200 waiting tweens")]
    public void Timers() => _timers!.Step(Dt);

    [Benchmark(Description = "3 x 1000 cached Instance lookups")]
    public void Lookups() => _lookups!.Step(Dt);

    /// <summary>Timers that keep re-arming themselves from their callbacks, and fades parked in a long delay.</summary>
    private static World TimerWorld()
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

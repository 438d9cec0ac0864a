/*
 * Checks the particle system's emission, lifetimes, motion, drawing, cloning, repeatability and
 * memory use. Make builds a system whose settings are in place before it wakes and starts playing;
 * the tests then advance the world in fixed steps of 0.02 s and count or inspect the live
 * particles. Tests of drawing pass the world through RenderCollector and read the resulting
 * commands. The expected counts rest on that step length, so changing Dt means working out the
 * frame counts again.
 */
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Configures the system while its object is inactive, because activation starts playback and
    /// fires the burst. Settings applied after that would miss the first burst. The rate is zeroed
    /// first, so a test gets a steady stream only if its setup asks for one.
    /// </summary>
    private static ParticleSystem Make(World world, Action<ParticleSystem> setup)
    {
        var go = world.CreateObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.EmissionRate = 0;
        setup(ps);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void Playing_bursts_at_once_and_each_loop_bursts_again()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.BurstCount = 7;
            p.Duration = 1;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
        });
        Assert.Equal(7, ps.ParticleCount); // played on awake
        ps.Play();
        Assert.Equal(7, ps.ParticleCount); // already playing: no second burst

        world.StepFrames(30, Dt); // 0.6 s: the first burst has died
        Assert.Equal(0, ps.ParticleCount);
        world.StepFrames(20, Dt); // 1.0 s: the second cycle's burst
        // Frame 50 ends the 1 s cycle and already holds the new burst. Those of the first lived
        // 0.5 s and are gone, so the count is 7 and not 14.
        Assert.Equal(7, ps.ParticleCount);
    }

    /// <summary>
    /// In the last row 3 * 0.5 = 1.5, and only the one whole particle has been born; a started
    /// fraction does not count.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(25f, 2f, 50)]
    [InlineData(3f, 0.5f, 1)]
    public void The_rate_emits_that_many_particles_per_second(float rate, float seconds, int expected)
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.EmissionRate = rate;
            // Long lives and a high maximum keep deaths and the cap out of the count.
            p.LifetimeMin = p.LifetimeMax = 10;
            p.Duration = 100;
            p.MaxParticles = 1000;
        });
        // Rounding before the cast keeps a float quotient just below a whole number from losing a
        // frame.
        world.StepFrames((int)MathF.Round(seconds / Dt), Dt);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void Particles_die_at_the_end_of_their_lifetime()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.BurstCount = 50;
            p.LifetimeMin = 0.2f;
            p.LifetimeMax = 0.6f;
            p.Looping = false;
        });
        // Read straight after the burst, before any step, while all 50 particles are still there.
        var lifetimes = ps.Particles.ToArray().Select(p => p.Lifetime).ToArray();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.2f, 0.6f));
        world.StepFrames(20, Dt); // 0.4 s
        // The survivors are predicted from the recorded lifetimes. The small margin allows for the
        // drift of adding 0.02 twenty times.
        Assert.Equal(lifetimes.Count(l => l > 0.4f + 1e-4f), ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < p.Lifetime));
        // 31 frames make 0.62 s, just past the longest possible life of 0.6 s.
        world.StepFrames(11, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void No_more_than_the_maximum_live_at_once()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.BurstCount = 30;
            p.EmissionRate = 500;
            p.MaxParticles = 40;
            p.LifetimeMin = p.LifetimeMax = 5;
        });
        Assert.Equal(30, ps.ParticleCount);
        // The rate adds 500 * 0.02 = 10 a frame, so the cap of 40 is reached at once, and the
        // lives of 5 s mean nothing dies to make room.
        world.StepFrames(10, Dt);
        Assert.Equal(40, ps.ParticleCount);
        // A direct Emit obeys the same cap as the rate.
        ps.Emit(5);
        Assert.Equal(40, ps.ParticleCount);
    }

    [Fact]
    public void Stopping_ends_the_emission_but_live_particles_finish_their_lives()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.EmissionRate = 50;
            p.LifetimeMin = p.LifetimeMax = 0.5f;
        });
        world.StepFrames(10, Dt);
        var live = ps.ParticleCount;
        // At 50 per second and 0.02 s a frame, one particle is born per frame.
        Assert.Equal(10, live);

        ps.Stop();
        Assert.False(ps.IsPlaying);
        // IsPlaying drops at once on Stop, while IsAlive holds until the last particle has died.
        Assert.True(ps.IsAlive);
        world.StepFrames(5, Dt);
        Assert.Equal(live, ps.ParticleCount); // none born, none old enough to die yet
        // With the 5 frames before, this makes 25 frames or 0.5 s since Stop, so even the youngest
        // particle has used up its life.
        world.StepFrames(20, Dt);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.Play();
        world.StepFrames(10, Dt);
        Assert.Equal(10, ps.ParticleCount);
        // Unlike Stop, Clear removes the live particles immediately.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_stops_after_its_duration_and_its_last_particle()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.EmissionRate = 10;
            p.Duration = 0.5f;
            p.Looping = false;
            p.LifetimeMin = p.LifetimeMax = 0.3f;
        });
        // 25 frames use up the 0.5 s duration. Emission has ended, but the system counts as
        // playing while particles born near the end live on.
        world.StepFrames(25, Dt);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        // The last possible birth is at 0.5 s and lives 0.3 s, so all is over by 0.8 s; this
        // reaches 0.9 s.
        world.StepFrames(20, Dt);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void Particles_move_fall_grow_and_fade_over_their_lives()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.BurstCount = 1;
            p.SpeedMin = p.SpeedMax = 2;
            p.Direction = 0;
            p.GravityModifier = 1;
            p.LifetimeMin = p.LifetimeMax = 2;
            p.SizeMin = p.SizeMax = 1;
            p.SizeOverLifetime = Curve.Linear(0, 1, 1, 3);
            p.StartColor = new Color(1, 1, 1, 1);
            p.EndColor = new Color(1, 0, 0, 0);
        });
        world.StepFrames(50, Dt); // 1 s: half its life

        var particle = Assert.Single(ps.Particles.ToArray());
        // Direction 0 points along +X: 2 units per second for 1 s.
        Assert.Equal(2f, particle.Position.X, 3);
        // Free fall gives g * t * t / 2 with t = 1. The band of 0.1 leaves room for the error of
        // moving in discrete steps.
        Assert.InRange(particle.Position.Y, -ParticleSystem.Gravity * 0.5f - 0.1f, -ParticleSystem.Gravity * 0.5f + 0.1f);
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        var c = list[0];
        Assert.Equal(DrawKind.Circle, c.Kind);
        Assert.Equal(2f, c.Size.X, 2); // twice its size, halfway along the curve
        // Alpha and green both run from 1 to 0, so halfway through life each is 0.5.
        Assert.Equal(0.5f, c.Color.A, 2);
        Assert.Equal(0.5f, c.Color.G, 2);
    }

    [Fact]
    public void Local_particles_follow_their_object_and_world_ones_stay_behind()
    {
        using var world = new World();
        // Without speed, a particle moves only if its object carries it along. No space is set
        // here, so this one also shows that local is the default.
        var local = Make(world, p => { p.BurstCount = 1; p.SpeedMin = p.SpeedMax = 0; });
        var inWorld = Make(world, p => { p.BurstCount = 1; p.SpeedMin = p.SpeedMax = 0; p.SimulationSpace = ParticleSpace.World; });
        // The objects move after the bursts, so both particles were born at the origin.
        local.Transform.LocalPosition = new Vector3(5, 0, 0);
        inWorld.Transform.LocalPosition = new Vector3(5, 0, 0);
        world.Step(Dt);

        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(new Vector2(5, 0), list[0].Position);
        Assert.Equal(Vector2.Zero, list[1].Position);
    }

    [Theory]
    [InlineData(ParticleShape.Ring, DrawKind.Circle)]
    [InlineData(ParticleShape.Square, DrawKind.Rectangle)]
    [InlineData(ParticleShape.Star, DrawKind.Polygon)]
    public void Shapes_are_drawn_as_their_kind_of_command(ParticleShape shape, DrawKind kind)
    {
        using var world = new World();
        Make(world, p => { p.BurstCount = 1; p.Shape = shape; p.StarPoints = 4; p.LineWidth = 0.1f; });
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(kind, list[0].Kind);
        // A ring is a circle with a fully transparent fill, and the line width becomes its
        // outline.
        if (shape == ParticleShape.Ring) Assert.Equal((0f, 0.1f), (list[0].Color.A, list[0].OutlineWidth));
        // Each star point takes two vertices, a tip and a notch, so 4 points give 8.
        if (shape == ParticleShape.Star) Assert.Equal(8, list[0].PointCount);
    }

    [Fact]
    public void A_clone_has_the_settings_but_particles_of_its_own()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.BurstCount = 3;
            p.SizeOverLifetime = Curve.Linear(0, 1, 1, 2);
            p.LifetimeMin = p.LifetimeMax = 5;
        });
        var clone = world.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(3, clone.BurstCount);
        // The curve is copied too, so the two systems do not share one curve object.
        Assert.NotSame(ps.SizeOverLifetime, clone.SizeOverLifetime);
        ps.Emit(4);
        Assert.Equal((7, 3), (ps.ParticleCount, clone.ParticleCount)); // the clone played its own burst on waking
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Runs one complete simulation in a world of its own, where the seed is the only thing
        // that differs between calls. The particles are copied out before the world is disposed.
        static Particle[] Run(int seed)
        {
            using var world = new World(seed);
            var ps = Make(world, p =>
            {
                // Many settings have a random range here, so that a draw made in a different order
                // or from another source would show up in the comparison.
                p.EmissionRate = 40;
                p.BurstCount = 5;
                p.EmitterShape = ParticleEmitterShape.Circle;
                p.Spread = 360;
                p.SpeedMin = 0.5f;
                p.SpeedMax = 3;
                p.LifetimeMin = 0.5f;
                p.LifetimeMax = 1.5f;
                p.RotationSpeedMin = -90;
                p.RotationSpeedMax = 90;
                p.Drag = 0.5f;
            });
            world.StepFrames(60, Dt);
            return ps.Particles.ToArray();
        }

        var a = Run(7);
        Assert.Equal(a, Run(7));
        Assert.NotEqual(a, Run(8));
    }

    [Fact]
    public void A_warmed_up_system_allocates_nothing_per_frame()
    {
        using var world = new World();
        var ps = Make(world, p =>
        {
            p.EmissionRate = 200;
            p.MaxParticles = 150;
            p.LifetimeMin = 0.2f;
            p.LifetimeMax = 1f;
            p.Spread = 90;
            p.Shape = ParticleShape.Star;
            p.SizeOverLifetime = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
            p.GravityModifier = 0.2f;
        });
        var list = new DrawList();
        // 60 frames are 1.2 s, longer than the longest life, so births and deaths are both under
        // way and the buffers have grown before measuring begins.
        for (var i = 0; i < 60; i++)
        {
            world.Step(Dt);
            RenderCollector.Collect(world, list);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            // Simulates the system directly, which keeps the rest of the world's step out of the
            // measurement.
            ps.Simulate(Dt);
            RenderCollector.Collect(world, list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against passing merely because there was nothing to draw.
        Assert.True(list.Count > 50);
    }
}

/*
 * Checks the dog's bark in a BarkRig world: when it is allowed, whom it provokes and reveals, and
 * how its rings are pooled, timed and drawn. Bark acts at once on the animation, the monsters, the
 * howl and the first ring, while later rings and the fading in of findable things need frames to
 * pass. Most tests therefore step two frames so that the pool and the sensing are ready, call
 * Bark, and then count frames of 0.02 s. Some tests skip the bark and call the pool or CreateWave
 * directly.
 */
using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Dog;

public sealed class DogBarkTests : IDisposable
{
    private const float Dt = ActorKit.Dt;
    private readonly World _world = new();
    private readonly BarkRig _rig;

    public DogBarkTests()
    {
        _rig = new BarkRig(_world);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>Steps <paramref name="seconds"/> of frames; how many rings were out at some point in them.</summary>
    private int Run(float seconds)
    {
        // Starts with the rings already out, since Bark sends its first ring before a frame is
        // stepped. As a set it counts distinct rings, so one sent twice counts once.
        var seen = new HashSet<CustomWaveCreator>(_rig.Rings.Where(r => r.GameObject.ActiveSelf));
        // Rounded because a float quotient just under a whole number would lose a frame when cut
        // off: 1.5 s should be 75 frames.
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            _world.Frame();
            seen.UnionWith(_rig.Rings.Where(r => r.GameObject.ActiveSelf));
        }
        return seen.Count;
    }

    /// <summary>
    /// Listed by hand without the idle state, so a new state has to be added here to be covered.
    /// </summary>
    public static TheoryData<EEntityState> NotIdle => new()
    {
        EEntityState.WALK, EEntityState.PREPARE_THROW, EEntityState.THROW, EEntityState.RUN,
        EEntityState.CATCH, EEntityState.BARK, EEntityState.SIT, EEntityState.AUTO_SIT,
    };

    [Theory]
    [MemberData(nameof(NotIdle))]
    public void A_bark_in_any_state_but_idle_does_nothing_at_all(EEntityState state)
    {
        var monster = _rig.Monster("Sharpnie", 3, 0);
        var flower = _rig.Findable("Flower", 2, 0);
        _world.Frames(2);
        _rig.Dog.Ani.CurrentState = state;
        // Clears a trigger that setting the state may have raised, so the check below sees just
        // what Bark does.
        _rig.Dog.Animator.ResetTrigger("Bark");

        _rig.Bark.Bark();
        // Long enough for the three rings, which would go out at 0, 0.5 and 1 s if the bark had
        // started.
        var went = Run(1.5f);

        Assert.Equal(state, _rig.Dog.Ani.CurrentState);
        Assert.False(_rig.Dog.Animator.GetBool("Bark"));
        Assert.Equal(0, went);
        Assert.Equal(0, _rig.SoundsAsked);
        Assert.Equal(0, monster.heard);
        Assert.Equal(0f, flower.Color.A);
    }

    [Fact]
    public void An_idle_dog_barks_provokes_reveals_and_asks_for_the_howl()
    {
        var monster = _rig.Monster("Sharpnie", 3, 0);
        var flower = _rig.Findable("Flower", 2, 0);
        // At 20 units it is outside the sensing radius of 13, so the bark must not reach it.
        var faraway = _rig.Monster("Far", 20, 0);
        _world.Frames(2);

        _rig.Bark.Bark();

        Assert.Equal(EEntityState.BARK, _rig.Dog.Ani.CurrentState);
        Assert.Equal(1, monster.heard);
        Assert.Equal(0, faraway.heard);
        Assert.Equal(1, _rig.SoundsAsked);
        // One of the three rings is out at this point; the next waits for the rig's delay of 0.5
        // s.
        Assert.Equal(1, _rig.RingsOut);
        _world.Frames(60);
        Assert.Equal(1f, flower.Color.A, 3);
    }

    /// <summary>
    /// The thing 6 units away starts to show between 0.38 and 0.48 s, the one 12 units away between
    /// 0.78 and 0.88 s: twice the distance, about twice the wait. Both lie inside the sensing
    /// radius of 13.
    /// </summary>
    [Fact]
    public void Findable_things_fade_in_later_the_farther_they_are()
    {
        var near = _rig.Findable("Near", 6, 0);
        var far = _rig.Findable("Far", 0, -12);
        _world.Frames(2);

        _rig.Bark.Bark();
        _world.Frames(19); // 0.38 s
        Assert.Equal(0f, near.Color.A);
        _world.Frames(5); // 0.48 s
        Assert.InRange(near.Color.A, 0.01f, 0.5f);
        Assert.Equal(0f, far.Color.A);
        _world.Frames(15); // 0.78 s
        Assert.Equal(0f, far.Color.A);
        _world.Frames(5); // 0.88 s
        Assert.InRange(far.Color.A, 0.01f, 0.5f);
        _world.Frames(60);
        Assert.Equal(1f, near.Color.A, 3);
        Assert.Equal(1f, far.Color.A, 3);
    }

    [Fact]
    public void With_a_short_pool_the_bark_ends_at_the_first_empty_pop()
    {
        using var world = new World();
        try
        {
            // The shared rig has four rings, enough for a whole bark, so this test builds its own
            // world with two.
            var rig = new BarkRig(world, rings: 2);
            world.Frames(2);
            var outAt = new List<int>();
            rig.Bark.Bark();
            // Frame 0 looks at the scene right after Bark without stepping, which records the
            // first ring as out at 0. The 150 frames, 3 s, outlast both rings.
            for (var frame = 0; frame < 150; frame++)
            {
                var before = rig.Rings.Select(r => r.GameObject.ActiveSelf).ToArray();
                if (frame > 0) world.Frame();
                var after = rig.Rings.Select(r => r.GameObject.ActiveSelf).ToArray();
                // A ring counts as sent when it turns from off to on. At frame 0 it was already on
                // in both snapshots, hence the exception.
                for (var i = 0; i < after.Length; i++)
                    if (after[i] && (frame == 0 || !before[i])) outAt.Add(frame);
            }
            // Out at 0 s and 0.5 s; at 1 s both are still growing, so the third finds none and the
            // bark gives up: the rings back by 1.5 s are not sent again.
            Assert.Equal(2, outAt.Count);
            Assert.Equal(0, outAt[0]);
            Assert.InRange(outAt[1], 25, 26); // 0.5 s, give or take the float sum of the frame steps
            Assert.Equal(0, rig.RingsOut);
            Assert.Equal(2, rig.Pool.pool.Count);
        }
        finally
        {
            world.Dispose();
        }
    }

    /// <summary>
    /// The pool is a queue: Pop takes from the front and switches the ring on, Push switches it off
    /// and puts it at the back.
    /// </summary>
    [Fact]
    public void The_pool_hands_out_its_rings_in_turn_first_back_first_out_again()
    {
        // The pool has cloned its rings once these frames have run; before that there may be none
        // to look at.
        _world.Frames(2);
        var rings = _rig.Rings;
        Assert.Equal(4, rings.Count);
        Assert.All(rings, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.All(rings, r => Assert.Same(_rig.Pool, r.parentPool));

        var a = _rig.Pool.Pop()!;
        var b = _rig.Pool.Pop()!;
        Assert.Same(rings[0], a);
        Assert.Same(rings[1], b);
        Assert.True(a.GameObject.ActiveSelf);
        _rig.Pool.Push(b);
        _rig.Pool.Push(a);
        Assert.False(a.GameObject.ActiveSelf);

        // Rings 2 and 3 were never taken, so they stay in front; b was returned before a and so
        // comes before it.
        Assert.Equal([rings[2], rings[3], b, a], _rig.Pool.pool);
        Assert.Same(rings[2], _rig.Pool.Pop());
        // One of the four was popped on the line above, so three more empty the pool, and a
        // further Pop gives null.
        for (var i = 0; i < 3; i++) Assert.NotNull(_rig.Pool.Pop());
        Assert.False(_rig.Pool.CanUsePool());
        Assert.Null(_rig.Pool.Pop());
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void A_ring_pauses_then_grows_for_about_a_second_whatever_its_rate(float time)
    {
        _rig.Bark.time = time;
        // A single ring keeps later ones from going out while this one is timed.
        _rig.Bark.createCount = 1;
        _world.Frames(2);
        _rig.Bark.Bark();
        var ring = _rig.Rings[0];

        _world.Frames(14); // 0.28 s: still waiting, nothing drawn
        Assert.Equal(0, ring.lineRender!.PositionCount);
        // The 14 frames already stepped count towards the ring's life, which is measured from the
        // bark.
        var frames = 14;
        while (ring.GameObject.ActiveSelf && frames < 200)
        {
            _world.Frame();
            frames++;
        }
        // 0.3 s of pause, then about a second of growth, the last step passing the end.
        Assert.InRange(frames * Dt, 1.28f, 1.38f);
        Assert.InRange(ring.currentRad, 2.99f, 3f);
        Assert.InRange(ring.lineRender.EndColor.A, 0f, 0.01f);
    }

    [Fact]
    public void The_first_ring_stands_above_the_dog_in_front_and_fades_as_it_grows()
    {
        _rig.Dog.Transform.Position = new Vector3(1, 2, 0);
        _world.Frames(2);
        _rig.Bark.Bark();
        var ring = _rig.Rings[0];
        // The dog is at (1, 2, 0), so the ring sits 0.4 above it, and z = -5 puts it between the
        // dog and the camera at z = -10.
        Assert.Equal(new Vector3(1, 2.4f, -5), ring.Transform.Position);

        // Half a second into the growth the radius should be near 0.5 + 2.5 / 2 = 1.75 and the
        // alpha near one half; the ranges leave room for a frame or two.
        _world.Frames(16 + 25); // the pause, then half way
        Assert.InRange(ring.currentRad, 1.6f, 1.9f);
        Assert.InRange(ring.lineRender!.StartColor.A, 0.4f, 0.55f);
        Assert.Equal(ring.lineRender.StartColor, ring.lineRender.EndColor);
        Assert.Equal(0f, ring.lineRender.StartColor.R);
    }

    /// <summary>
    /// The angle grows by 90 degrees from right over static to left: -30, 60, 150.
    /// </summary>
    [Theory]
    [InlineData(EDirection.RIGHT, -30f)]
    [InlineData(EDirection.STATIC, 60f)]
    [InlineData(EDirection.LEFT, 150f)]
    public void The_rings_turn_with_the_dogs_facing(EDirection facing, float rotation)
    {
        _rig.Dog.Follow.facingDir = facing;
        _world.Frames(2);
        _rig.Bark.Bark();
        _world.Frames(20);
        var z = _rig.Rings[0].Transform.LocalEulerAngles.Z;
        // Folds the difference into -180 to 180 before comparing, so an angle read back as 330
        // matches -30: 330 + 30 = 360, which leaves 0.
        Assert.Equal(0f, MathF.Abs(MathF.IEEERemainder(z - rotation, 360f)), 3);
    }

    /// <summary>
    /// An arc of 359.5 degrees already counts as a full circle and is closed; a half circle stays
    /// open.
    /// </summary>
    [Theory]
    [InlineData(360f, true)]
    [InlineData(359.5f, true)]
    [InlineData(180f, false)]
    public void CreateWave_lays_the_points_round_the_arc_in_local_space(float totalAngle, bool loop)
    {
        _world.Frames(2);
        var ring = _rig.Rings[0];
        ring.vertexCount = 4;

        ring.CreateWave(2, totalAngle, 45);

        var line = ring.lineRender!;
        Assert.Equal(loop, line.Loop);
        Assert.Equal(2f, ring.currentRad);
        Assert.Equal(4, line.PositionCount);
        // The arc is divided by the number of points, so the last point stops one step short of
        // its end: 180 degrees with four points gives 0, 45, 90 and 135.
        var step = totalAngle / 4 * MathF.PI / 180;
        for (var i = 0; i < 4; i++)
        {
            var p = line.GetPosition(i);
            Assert.Equal(MathF.Cos(i * step) * 2, p.X, 4);
            Assert.Equal(MathF.Sin(i * step) * 2, p.Y, 4);
            Assert.Equal(10f, p.Z);
        }
        // The third argument turns the ring's transform and leaves the points as they are, which
        // is why the loop above ignores the 45.
        Assert.Equal(45f, ring.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void CreateWave_again_with_another_arc_count_or_radius_lays_the_new_shape()
    {
        _world.Frames(2);
        var ring = _rig.Rings[0];
        ring.vertexCount = 4;
        ring.CreateWave(1, 360, 0);

        // Starting from four points, 360 degrees and radius 1, the rows change the radius, then
        // the arc, then count and radius, then all three, so anything wrongly kept from the call
        // before would show.
        foreach (var (count, arc, radius) in new[] { (4, 360f, 3f), (4, 180f, 3f), (6, 180f, 0.5f), (4, 360f, 2f) })
        {
            ring.vertexCount = count;
            ring.CreateWave(radius, arc, 0);

            var line = ring.lineRender!;
            Assert.Equal(count, line.PositionCount);
            var step = arc / count * MathF.PI / 180;
            for (var i = 0; i < count; i++)
            {
                var p = line.GetPosition(i);
                Assert.Equal(MathF.Cos(i * step) * radius, p.X, 4);
                Assert.Equal(MathF.Sin(i * step) * radius, p.Y, 4);
            }
        }
    }

    [Fact]
    public void An_empty_pool_still_barks_provokes_and_sounds()
    {
        using var world = new World();
        try
        {
            // With no rings the first Pop finds nothing, and that must not stop the rest of the
            // bark.
            var rig = new BarkRig(world, rings: 0);
            var monster = rig.Monster("Sharpnie", 2, 0);
            world.Frames(2);
            rig.Bark.Bark();
            Assert.Equal(EEntityState.BARK, rig.Dog.Ani.CurrentState);
            Assert.Equal(1, monster.heard);
            Assert.Equal(1, rig.SoundsAsked);
        }
        finally
        {
            world.Dispose();
        }
    }

    [Fact]
    public void ChangeListToComponent_appends_each_objects_component_or_none()
    {
        var a = _rig.Monster("A", 30, 0);
        var plain = _world.CreateObject("Plain");
        // The list starts with an entry to show that results are appended and not put in its
        // place. An object without the component adds a null, and one given twice is added twice,
        // so positions match the source.
        var dest = new List<HowlCounter?> { null };
        _rig.Bark.ChangeListToComponent(dest, [a.GameObject, plain, a.GameObject]);
        Assert.Equal([null, a, null, a], dest);
    }
}

/*
 * Checks the tweens, spins, scene change and easing values of AnimationFunction by stepping a
 * world frame by frame and reading the components back. Worlds come from NewWorld, directly or
 * through SpriteWorld, which makes each one current; that matters because GetInstance takes no
 * argument and answers for the current world. A call only starts a routine, so its effects are
 * looked for after the next Step. Delays are measured in scaled seconds, while a running tween
 * advances a fixed amount per frame, and the frame counts in the tests follow from that
 * difference.
 */
using System.Numerics;
using EasingFunctions;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Tests.Core;


public sealed class AnimationFunctionTests : IDisposable
{
    /// <summary>
    /// Only delays depend on this length: 0.1 s is over in the fifth frame, since 4/45 is 0.089 and
    /// 5/45 is 0.111. A tween's own steps would be as many at another frame length.
    /// </summary>
    private const float Dt = 1f / 45;

    private readonly List<World> _worlds = [];

    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    /// <summary>A world made current, since the tweens are started outside its steps; disposed with the test.</summary>
    private World NewWorld()
    {
        var world = new World();
        _worlds.Add(world);
        world.MakeCurrent();
        return world;
    }

    /// <summary>
    /// Loads an empty scene first, so the sprite lives in an active scene. The three colour
    /// channels differ from each other and from the fade's end values, so a fade that touched more
    /// than alpha would show.
    /// </summary>
    private (World, GameObject) SpriteWorld(float alpha = 0)
    {
        var world = NewWorld();
        world.Scenes.Register("S", _ => []);
        world.Scenes.LoadNow("S");
        var go = world.CreateObject("Sharpnie");
        go.AddComponent<SpriteRenderer>().Color = new Color(0.2f, 0.4f, 0.6f, alpha);
        return (world, go);
    }

    /// <summary>
    /// Steps until no routine is left and records the alpha after each frame, then drops the last
    /// entry, whose frame wrote nothing. The fade must be the only routine running, and at least
    /// one frame must be stepped, as the slice fails on an empty list. A fade longer than maxFrames
    /// would be cut short and lose a real write.
    /// </summary>
    private static List<float> RunFade(World world, GameObject go, float time, int maxFrames = 400)
    {
        var sprite = go.GetComponent<SpriteRenderer>()!;
        var alphas = new List<float>();
        for (var i = 0; i < maxFrames && world.Routines.RunningCount > 0; i++)
        {
            world.Step(Dt);
            alphas.Add(sprite.Color.A);
        }
        // The routine ends in the frame after its last write, when its test fails.
        _ = time;
        return alphas[..^1];
    }

    /// <summary>
    /// Each frame adds a hundredth of a second's worth, whatever the frame really took, so 0.25 s
    /// moves by 0.04 a frame and needs 25 steps. The longer ones take one more than time times 100
    /// (51, 101, 201), so the counts are pinned exactly and would shift if the running sum were
    /// built another way.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0.5f, 51)]
    [InlineData(1f, 101)]
    [InlineData(2f, 201)]
    public void A_tween_makes_one_step_a_frame_counted_in_hundredths(float time, int steps)
    {
        var (world, go) = SpriteWorld();
        AnimationFunction.GetInstance().FadeObj(go, 1, 0, time, Curve.Linear(0, 0, 1, 1));
        Assert.Equal(0f, go.GetComponent<SpriteRenderer>()!.Color.A); // nothing written in the frame of the call
        var alphas = RunFade(world, go, time);
        Assert.Equal(steps, alphas.Count);
        Assert.Equal(1f, alphas[^1]);
    }

    [Fact]
    public void A_half_second_fade_writes_fifty_one_rising_alphas_and_keeps_the_colour()
    {
        var (world, go) = SpriteWorld();
        AnimationFunction.GetInstance().FadeObj(go, 1, 0, 0.5f, Curve.Linear(0, 0, 1, 1));
        // The first step writes 0.01 / 0.5 = 0.02.
        world.Step(Dt);
        var sprite = go.GetComponent<SpriteRenderer>()!;
        Assert.Equal(0.02f, sprite.Color.A, 4);
        // The fade has to read the colour afresh each frame and replace alpha alone. Had it kept
        // the colour it started with, red would be back at 0.2 by the end. The 60 frames that
        // follow outlast the 50 steps still to come.
        sprite.Color = sprite.Color with { R = 0.9f }; // other code tints it meanwhile
        world.StepFrames(60, Dt);
        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 1f), sprite.Color);
    }

    [Fact]
    public void A_delay_waits_in_scaled_time_and_steps_go_on_at_time_scale_zero()
    {
        var (world, go) = SpriteWorld();
        var sprite = go.GetComponent<SpriteRenderer>()!;
        AnimationFunction.GetInstance().FadeObj(go, 1, 0.2f, 0.5f, Curve.Linear(0, 0, 1, 1));
        world.Time.TimeScale = 0;
        // Thirty frames are 0.67 s of real stepping, well over the 0.2 s delay, so only a delay
        // counted in scaled time is still waiting here.
        world.StepFrames(30, Dt);
        Assert.Equal(0f, sprite.Color.A); // still in its delay
        world.Time.TimeScale = 1;
        // Twelve frames are 0.27 s, enough to end the delay and make a few steps but far from
        // finishing the fade, which leaves room for the five steps below.
        world.StepFrames(12, Dt);
        var stepped = sprite.Color.A;
        Assert.True(stepped > 0);
        world.Time.TimeScale = 0;
        world.StepFrames(5, Dt);
        Assert.Equal(stepped + 0.1f, sprite.Color.A, 3); // five more steps of 0.02
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(-1f, 0)]
    public void Zero_and_negative_lengths(float time, int writes)
    {
        // Starting at 0.3, neither end of the fade, tells an object that was never written from
        // one set to 0 or 1.
        var (world, go) = SpriteWorld(alpha: 0.3f);
        AnimationFunction.GetInstance().FadeObj(go, 1, 0, time, Curve.Linear(0, 0, 1, 1));
        world.StepFrames(5, Dt);
        var a = go.GetComponent<SpriteRenderer>()!.Color.A;
        Assert.Equal(writes == 0 ? 0.3f : 1f, a); // time 0: one step at u = +infinity, past the last key
    }

    [Fact]
    public void A_tween_on_an_unsuitable_or_destroyed_object_ends_with_an_error_and_nothing_else_breaks()
    {
        var (world, go) = SpriteWorld();
        var plain = world.CreateObject("Plain");
        var fx = AnimationFunction.GetInstance();
        // Plain has no Image, so this tween fails at once, while the sprite's fade runs on until
        // its object is destroyed three frames later. That order is why errors[0] names FadeImg
        // and errors[1] FadeObj.
        fx.FadeImg(plain, 1, 0, 0.5f, new Curve());
        fx.FadeObj(go, 1, 0, 0.5f, new Curve());
        world.StepFrames(3, Dt);
        world.Destroy(go);
        world.StepFrames(3, Dt);
        var errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Contains("FadeImg", errors[0], StringComparison.Ordinal);
        Assert.Contains("FadeObj", errors[1], StringComparison.Ordinal);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Switching_the_animated_object_off_does_not_stop_its_tween()
    {
        var (world, go) = SpriteWorld();
        AnimationFunction.GetInstance().MoveTo(go, new Vector3(2, 0, 0), 0, 0.25f, Curve.Linear(0, 0, 1, 1));
        world.Step(Dt);
        // The routine must not hang on the animated object's active state. One step is made before
        // the switch, and 40 more frames cover the rest of the 25.
        go.SetActive(false);
        world.StepFrames(40, Dt);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void Rotations_spin_per_frame_until_stopped()
    {
        var (world, go) = SpriteWorld();
        var fx = AnimationFunction.GetInstance();
        fx.Rotate(go, -1, 3, 0);
        fx.ScaleTo(go, new Vector3(2, 2, 1), 0, 1, Curve.Linear(0, 0, 1, 1));
        // Direction -1 times 3 degrees a frame over ten frames gives -30.
        world.StepFrames(10, Dt);
        Assert.Equal(-30f, go.Transform.LocalEulerAngles.Z, 3);
        // Ends the spins only. The one-second scale tween needs about a hundred steps, so after 20
        // frames it must still be running.
        fx.StopRotate();
        world.StepFrames(10, Dt);
        Assert.Equal(-30f, go.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(1, world.Routines.RunningCount); // the scale tween goes on
    }

    [Fact]
    public void Each_world_has_its_own_service_and_its_own_rotations()
    {
        var (mine, myTop) = SpriteWorld();
        var fx = AnimationFunction.GetInstance();
        fx.Rotate(myTop, 1, 2, 0);
        // Creating the second world makes it current, so the next GetInstance answers for it and
        // no longer for the first.
        var (theirs, theirTop) = SpriteWorld(); // current now
        var theirFx = AnimationFunction.GetInstance();
        Assert.NotSame(fx, theirFx);
        theirFx.Rotate(theirTop, 1, 5, 0);

        // Stopped before either world steps, so their top stays at 0 while mine turns 3 frames
        // times 2 degrees, which is 6.
        theirFx.StopRotate();
        mine.StepFrames(3, Dt);
        theirs.StepFrames(3, Dt);
        Assert.Equal(6f, myTop.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(0f, theirTop.Transform.LocalEulerAngles.Z, 3);
        // Enter makes the first world current again for this statement, and its service must be
        // the same object as before.
        using (mine.Enter()) Assert.Same(fx, AnimationFunction.GetInstance());
    }

    [Fact]
    public void The_camera_zooms_and_an_object_switches_on_after_its_delay()
    {
        var (world, _) = SpriteWorld();
        var cam = world.CreateObject("Cam");
        var camera = cam.AddComponent<Pawtrail.Engine.Rendering.Camera>();
        var door = world.CreateObject("Door");
        door.SetActive(false);
        var fx = AnimationFunction.GetInstance();
        fx.CameraZoom(cam, 3, 0, 0.25f, Curve.Linear(0, 0, 1, 1));
        fx.SetObjectActive(door, 0.1f, true);
        // Thirty frames cover both the 25 steps of the zoom and the 0.1 s delay of the door.
        world.StepFrames(30, Dt);
        Assert.Equal(3f, camera.OrthographicSize, 3);
        Assert.True(door.ActiveSelf);
    }

    [Fact]
    public void A_scene_change_waits_for_the_screen_to_be_opaque_and_the_host_is_made_again_afterwards()
    {
        var world = NewWorld();
        world.Scenes.Register("A", _ => []);
        world.Scenes.Register("B", _ => []);
        world.Scenes.LoadNow("A");
        var screen = world.CreateObject("Black");
        screen.AddComponent<Image>().Color = new Color(0, 0, 0, 1); // already opaque
        var fx = AnimationFunction.GetInstance();
        // Looked up after GetInstance, which puts the host in scene A; leaving A destroys it.
        var host = world.FindObjectOfType<AnimationFunction.CRT_Object>()!;
        fx.ChangeScene("B", screen, 5, 0.5f, new Curve());
        world.Step(Dt);
        Assert.Equal("B", world.Scenes.ActiveName); // loaded in its first step, long before the fade's delay
        Assert.False(host.Exists());
        // The service outlives the scene although its host does not. This call also makes the new
        // host, so it has to come before the search below.
        Assert.Same(fx, AnimationFunction.GetInstance());
        var again = world.FindObjectOfType<AnimationFunction.CRT_Object>()!;
        Assert.Equal(AnimationFunction.HostName, again.Name);
        Assert.NotSame(host, again);
    }

    [Fact]
    public void A_scene_change_fades_the_screen_in_over_the_tweens_steps_and_loads_only_once_it_is_opaque()
    {
        var world = NewWorld();
        world.Scenes.Register("A", _ => []);
        world.Scenes.Register("B", _ => []);
        world.Scenes.LoadNow("A");
        var screen = world.CreateObject("Black");
        var image = screen.AddComponent<Image>();
        image.Color = new Color(0, 0, 0, 0);
        AnimationFunction.GetInstance().ChangeScene("B", screen, 0.1f, 0.5f, Curve.Linear(0, 0, 1, 1));

        var alphas = new List<float>();
        // The cap makes a change that never loads fail at the assertion below instead of looping
        // for ever.
        while (world.Scenes.ActiveName == "A" && alphas.Count < 200)
        {
            world.Step(Dt);
            alphas.Add(image.Color.A);
        }

        Assert.Equal("B", world.Scenes.ActiveName);
        // 0.1 s of delay, over in the fifth frame, which makes the first step; then one step of 0.02 a frame.
        Assert.Equal([0f, 0f, 0f, 0f], alphas[..4]);
        var fade = alphas[4..];
        Assert.Equal(0.02f, fade[0], 4);
        // Every step must rise, except that an alpha already at 1 may repeat.
        Assert.All(fade.Zip(fade.Skip(1)), p => Assert.True(p.Second > p.First || p.Second == 1f));
        // Looks for exactly 1, so a fade that stopped just short gives -1 and fails the range.
        // With 1 first at index 49, the load comes in the frame at index 50, which makes 51
        // entries.
        var opaque = fade.IndexOf(1f);
        Assert.InRange(opaque, 49, 50); // the 50th step lands on 1, give or take the sum's rounding
        // Loaded in the frame after the screen went opaque, the first in which the change saw it so.
        Assert.Equal(opaque + 2, fade.Count);
    }

    [Fact]
    public void Easing_values()
    {
        // At 0.25 the results are 0.75 squared, one minus that, 0.25 squared and 0.75. All are
        // exact in binary, so no tolerance is needed.
        Assert.Equal(0.5625f, Easing.ReverseEaseOut(0.25f));
        Assert.Equal(0.4375f, Easing.EaseOut(0.25f));
        Assert.Equal(0.0625f, Easing.Square(0.25f));
        Assert.Equal(Easing.Square(0.7f), Easing.EaseIn(0.7f));
        Assert.Equal(0.75f, Easing.Flip(0.25f));
        Assert.Equal(0.53781f, Easing.PressurePlateAnimationEase(0.5f), 4);
        Assert.Equal(0f, Easing.PressurePlateAnimationEase(0f));
        Assert.Equal(1f, Easing.PressurePlateAnimationEase(1f), 5);
    }

    [Fact]
    public void A_waiting_tween_allocates_nothing_per_frame()
    {
        var (world, go) = SpriteWorld();
        AnimationFunction.GetInstance().FadeObj(go, 1, 1000, 0.5f, new Curve());
        // Lets the routine start and settle first, so that its start-up allocations fall outside
        // the measured frames. The 1000 s delay keeps it waiting throughout.
        world.StepFrames(5, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(100, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

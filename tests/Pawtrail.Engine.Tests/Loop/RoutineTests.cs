/*
 * Checks how routines and delayed calls move forward inside a world's step, from their start to
 * the ways they can end. A typical test builds a world with one `Host`, starts enumerators on it,
 * steps the world by fixed amounts and then reads the lines that host and enumerators wrote into
 * the shared `Steps` list. Lines such as `step0@1` carry the frame number, so both the order of
 * events and the frame they fell in can be compared. Timed and physics waits collect marks in a
 * list of their own, and delayed calls are counted in `Calls`.
 */
using System.Collections;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Loop;

/// <summary>
/// Owns the routines under test. `Ping` adds 1 and `Hidden` adds 100 to the same counter, so a
/// total of exactly 100 proves that `Hidden` ran once and `Ping` not at all.
/// </summary>
internal sealed class Host : Component
{
    public List<string> Steps = [];
    public int Calls;
    public void Ping() { Calls++; Steps.Add($"ping@{Time.FrameCount}"); }
    private void Hidden() => Calls += 100;
    protected internal override void OnUpdate() => Steps.Add($"update@{Time.FrameCount}");
}

public sealed class RoutineTests : IDisposable
{
    // Every world a helper makes goes with the test.
    private readonly List<World> _worlds = [];

    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so the
    /// worlds go even when an assertion fails.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    /// <summary>
    /// The expected frames below depend on this length: a delay of 0.05 s is still open after two
    /// frames (0.04 s) and over after three (0.06 s).
    /// </summary>
    private const float Dt = 0.02f;

    private (World, Host) Make()
    {
        var world = new World();
        _worlds.Add(world);
        var host = world.CreateObject("host").AddComponent<Host>();
        return (world, host);
    }

    /// <summary>
    /// Yields `n` times, so the end line comes on the n-th resume. With n = 2, started in frame 1,
    /// it writes `step0@1`, `step1@2` and `end@3`.
    /// </summary>
    private static IEnumerator Frames(Host h, int n)
    {
        for (var i = 0; i < n; i++)
        {
            h.Steps.Add($"step{i}@{h.World.Time.FrameCount}");
            yield return null;
        }
        h.Steps.Add($"end@{h.World.Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_later_steps_after_the_frame_steps()
    {
        var (world, h) = Make();
        world.Step(Dt);
        var r = h.StartRoutine(Frames(h, 2));
        Assert.Equal(["update@1", "step0@1"], h.Steps);
        world.Step(Dt);
        world.Step(Dt);
        Assert.Equal(["update@1", "step0@1", "update@2", "step1@2", "update@3", "end@3"], h.Steps);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_started_during_the_update_pass_is_not_advanced_again_in_that_frame()
    {
        var (world, h) = Make();
        var started = false;
        var other = h.GameObject.AddComponent<Trigger>();
        // The flag limits this to one start. `step0` is written inside the start call, in the
        // middle of the update pass; a second advance in the same frame would write the end line
        // already in frame 1.
        other.OnTick = () =>
        {
            if (started) return;
            started = true;
            h.StartRoutine(Frames(h, 1));
        };
        world.Step(Dt);
        Assert.Equal(1, h.Steps.Count(s => s.StartsWith("step", StringComparison.Ordinal)));
        world.Step(Dt);
        Assert.Contains("end@2", h.Steps);
    }

    private sealed class Trigger : Component
    {
        public Action? OnTick;
        protected internal override void OnUpdate() => OnTick?.Invoke();
    }

    /// <summary>
    /// Marks the scaled world time at which the wait ended, so a test can check both that it ended
    /// and when.
    /// </summary>
    private static IEnumerator WaitThenMark(Host h, float seconds, List<float> marks)
    {
        yield return new WaitForSeconds(seconds);
        marks.Add(h.World.Time.Time);
    }

    [Fact]
    public void Waits_count_scaled_seconds()
    {
        var (world, h) = Make();
        var marks = new List<float>();
        h.StartRoutine(WaitThenMark(h, 0.1f, marks));
        world.StepFrames(4, Dt);
        Assert.Empty(marks);
        // Four full frames have counted 0.08 s of the 0.1 s. At half scale each further frame adds
        // only 0.01 s.
        world.Time.TimeScale = 0.5f;
        world.Step(Dt);
        Assert.Empty(marks); // 0.09 s of scaled time
        world.StepFrames(2, Dt);
        Assert.Single(marks);
        // The two frames end at 0.10 s and 0.11 s. Rounding in the float sum may decide which of
        // them ends the wait, so the range admits both.
        Assert.InRange(marks[0], 0.0999f, 0.1101f);
    }

    [Fact]
    public void Time_scale_zero_holds_a_timed_wait_while_frame_waits_go_on()
    {
        var (world, h) = Make();
        var marks = new List<float>();
        h.StartRoutine(WaitThenMark(h, 0.05f, marks));
        h.StartRoutine(Frames(h, 3));
        // Ten frames pass with no scaled time, enough for the three plain yields to finish. Back
        // at scale 1, three frames add 0.06 s, which covers the whole 0.05 s wait.
        world.Time.TimeScale = 0;
        world.StepFrames(10, Dt);
        Assert.Empty(marks);
        Assert.Contains(h.Steps, s => s.StartsWith("end", StringComparison.Ordinal));
        world.Time.TimeScale = 1;
        world.StepFrames(3, Dt);
        Assert.Single(marks);
    }

    [Fact]
    public void A_zero_wait_resumes_in_the_next_frame_even_at_time_scale_zero()
    {
        var (world, h) = Make();
        var marks = new List<float>();
        world.Time.TimeScale = 0;
        h.StartRoutine(WaitThenMark(h, 0, marks));
        // Even a wait of zero gives up control once: nothing is marked inside the start call, only
        // in the following step.
        Assert.Empty(marks);
        world.Step(Dt);
        Assert.Single(marks);
    }

    [Fact]
    public void Disabling_or_deactivating_or_destroying_the_owner_ends_its_routines()
    {
        // Each way of ending gets a fresh world, since the owner is of no further use after it.
        // The routine has 100 steps, far more than the frames run here, so it can't have stopped
        // by reaching its end.
        foreach (var end in new Action<World, Host>[]
        {
            (_, h) => h.Enabled = false,
            (_, h) => h.GameObject.SetActive(false),
            (w, h) => w.Destroy(h.GameObject),
        })
        {
            var (world, h) = Make();
            var r = h.StartRoutine(Frames(h, 100));
            world.Step(Dt);
            end(world, h);
            world.Step(Dt);
            Assert.False(r.IsRunning);
            // The count is taken after the routine has ended and must stay the same over three
            // more frames. Only `step` lines count, because a host that is still alive may go on
            // writing `update` lines.
            var steps = h.Steps.Count(s => s.StartsWith("step", StringComparison.Ordinal));
            world.StepFrames(3, Dt);
            Assert.Equal(steps, h.Steps.Count(s => s.StartsWith("step", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void Stop_and_stop_all_end_routines()
    {
        var (world, h) = Make();
        var a = h.StartRoutine(Frames(h, 100));
        var b = h.StartRoutine(Frames(h, 100));
        // Stopping by handle ends that one routine only; the second, from the same owner and an
        // equal enumerator, must keep running until all are stopped.
        h.StopRoutine(a);
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        h.StopAllRoutines();
        Assert.False(b.IsRunning);
        world.Step(Dt);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    /// <summary>
    /// `wrap` decides what is yielded: the bare inner enumerator, or the handle of a routine
    /// started from it. Both forms of nesting thus share one outer body.
    /// </summary>
    private static IEnumerator Outer(Host h, Func<IEnumerator, object> wrap)
    {
        h.Steps.Add("outer-begin");
        yield return wrap(Frames(h, 2));
        h.Steps.Add($"outer-end@{h.World.Time.FrameCount}");
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_resumes()
    {
        var (world, h) = Make();
        h.StartRoutine(Outer(h, inner => inner));
        // The inner enumerator's first step runs within the outer start call too, so no frame is
        // lost on entering it. Its end and the outer resume then share frame 2.
        Assert.Equal(["outer-begin", "step0@0"], h.Steps);
        world.StepFrames(3, Dt);
        Assert.Contains("outer-end@2", h.Steps);

        var (world2, h2) = Make();
        // When the inner one is a routine of its own, the exact frame of the outer resume is left
        // open; only its place after the inner end is checked.
        h2.StartRoutine(Outer(h2, inner => h2.StartRoutine(inner)));
        world2.StepFrames(4, Dt);
        Assert.Contains(h2.Steps, s => s.StartsWith("outer-end", StringComparison.Ordinal));
        Assert.True(h2.Steps.IndexOf("end@2") < h2.Steps.FindIndex(s => s.StartsWith("outer-end", StringComparison.Ordinal)));
    }

    private static IEnumerator AfterPhysics(Host h, List<string> marks)
    {
        yield return Wait.PhysicsStep;
        marks.Add($"after-physics@{h.World.Time.FrameCount}:{h.World.Time.InPhysicsStep}");
    }

    [Fact]
    public void A_physics_wait_resumes_right_after_the_next_physics_step()
    {
        var (world, h) = Make();
        var marks = new List<string>();
        h.StartRoutine(AfterPhysics(h, marks));
        // Two frames of 0.01 s add up to one physics step in the second frame. The `True` in the
        // mark shows that the routine resumes while the world is still in that physics step, not
        // later in the frame.
        world.Step(0.01f); // no physics step this frame
        Assert.Empty(marks);
        world.Step(0.01f);
        Assert.Equal(["after-physics@2:True"], marks);
    }

    /// <summary>
    /// The yield comes first so that the exception is thrown while the world steps, not inside the
    /// start call. The step must swallow it, end the routine and log its text.
    /// </summary>
    private static IEnumerator Throws(Host h)
    {
        yield return null;
        throw new InvalidOperationException("kaput");
    }

    [Fact]
    public void A_failing_routine_ends_with_an_error_line()
    {
        var (world, h) = Make();
        var r = h.StartRoutine(Throws(h));
        world.Step(Dt);
        Assert.False(r.IsRunning);
        Assert.Contains(world.Log.Lines, l => l.Text.Contains("kaput", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_component()
    {
        using var world = new World();
        var go = world.CreateObject("x");
        var h = go.AddComponent<Host>();
        go.SetActive(false);
        // The refused start still returns a handle, one that isn't running. The enumerator isn't
        // advanced at all, or `step0` would be in the list.
        var r = h.StartRoutine(Frames(h, 1));
        Assert.False(r.IsRunning);
        Assert.Empty(h.Steps);
        Assert.Equal(1, world.Log.WarningCount);
    }

    [Fact]
    public void Waiting_routines_allocate_nothing_per_frame()
    {
        using var world = new World();
        var q = world.CreateObject("q").AddComponent<Silent>();
        for (var i = 0; i < 20; i++) q.StartRoutine(Sleep());
        for (var i = 0; i < 20; i++) q.StartRoutine(Forever());
        // Ten frames run before the first reading, so one-time allocations at the start stay out
        // of the measured fifty. The counter covers only the current thread, so work on other
        // threads doesn't disturb it.
        world.StepFrames(10, Dt);
        var before = GC.GetAllocatedBytesForCurrentThread();
        world.StepFrames(50, Dt);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    /// <summary>
    /// Has no update method of its own; `Host` would build a string in each frame and spoil the
    /// allocation count.
    /// </summary>
    private sealed class Silent : Component;

    /// <summary>
    /// The sixty frames of the test make up only 1.2 s, so this wait stays open throughout.
    /// </summary>
    private static IEnumerator Sleep()
    {
        yield return new WaitForSeconds(1000f);
    }

    [Fact]
    public void Delayed_calls_run_after_their_delay_in_scaled_time()
    {
        var (world, h) = Make();
        h.Invoke(nameof(Host.Ping), 0.05f);
        Assert.True(h.IsInvoking(nameof(Host.Ping)));
        world.StepFrames(2, Dt);
        Assert.Equal(0, h.Calls);
        world.Step(Dt);
        Assert.Equal(1, h.Calls);
        Assert.False(h.IsInvoking(nameof(Host.Ping)));
        // Five more frames show that the call is made once and doesn't repeat.
        world.StepFrames(5, Dt);
        Assert.Equal(1, h.Calls);
    }

    [Fact]
    public void Delayed_calls_reach_private_methods_can_be_cancelled_and_end_with_the_owner()
    {
        var (world, h) = Make();
        // The name is given as text because `Hidden` is private and out of reach of `nameof` here.
        h.Invoke("Hidden", 0);
        world.Step(Dt);
        Assert.Equal(100, h.Calls);

        h.Invoke(nameof(Host.Ping), 0.01f);
        h.CancelInvoke(nameof(Host.Ping));
        world.StepFrames(3, Dt);
        Assert.Equal(100, h.Calls);

        // The owner is destroyed while the call is still pending. Three frames pass the 0.05 s
        // delay, so a call that outlived its owner would raise the total to 101.
        h.Invoke(nameof(Host.Ping), 0.05f);
        world.Destroy(h.GameObject);
        world.StepFrames(3, Dt);
        Assert.Equal(100, h.Calls);

        var (w2, h2) = Make();
        h2.Invoke("NoSuchMethod", 0);
        // No step is needed: an unknown method name is reported by the `Invoke` call itself.
        Assert.Equal(1, w2.Log.WarningCount);
    }
}

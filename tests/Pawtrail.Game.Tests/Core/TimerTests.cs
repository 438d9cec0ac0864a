/*
 * Drives the countdown component Timer frame by frame in a real World and checks when it ticks,
 * when its callback runs and when it accepts a new start. xUnit builds a new instance for every
 * test case, so the world, the timer on its Mob and the callback counter start fresh each time.
 * Most tests start a countdown with Count as callback, step the world directly or through
 * RunToEnd, then compare ticks and _calls. Game time passes only through those steps, so results
 * depend on the frame length and not on the machine's speed.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Game.Core;

namespace Pawtrail.Game.Tests.Core;

public sealed class TimerTests : IDisposable
{
    private const float Fps45 = 1f / 45f;
    private readonly World _world = new();
    private readonly Timer _timer;
    private int _calls;

    public TimerTests()
    {
        _timer = _world.CreateObject("Mob").AddComponent<Timer>();
    }

    public void Dispose() => _world.Dispose();

    private void Count() => _calls++;

    /// <summary>Steps until the countdown is over; returns the game-clock readings of its ticks.</summary>
    private List<float> RunToEnd(float dt, int maxFrames = 2000)
    {
        var ticks = new List<float>();
        // The frame cap turns a countdown that never ends into a failed assertion instead of a
        // hang; 2000 frames of 1/45 s are about 44 s of game time.
        for (var f = 0; f < maxFrames && _timer.isTimer(); f++)
        {
            // A tick is recognised by any change of currentTime across one step, so two ticks
            // inside one frame would count as one.
            var before = _timer.currentTime;
            _world.Step(dt);
            if (_timer.currentTime != before) ticks.Add(_world.Time.Time);
        }
        Assert.False(_timer.isTimer(), "the countdown never ended");
        return ticks;
    }

    /// <summary>
    /// The counts are not plain t / 0.1: 1 s takes 10 ticks, but 0.3 s takes 4 and 0.5 s takes 6.
    /// Changing how the remaining time is computed, even only its rounding, can move a row by one.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 3)]
    [InlineData(0.3f, 4)]
    [InlineData(0.5f, 6)]
    [InlineData(1f, 10)]
    [InlineData(1.5f, 15)]
    [InlineData(2f, 20)]
    [InlineData(2.5f, 26)]
    [InlineData(5f, 51)]
    public void A_countdown_lasts_a_whole_number_of_ticks_more_than_a_tenth_apart(float t, int expectedTicks)
    {
        _world.Step(Fps45);
        Assert.True(_timer.StartTimer(t, Count));

        var ticks = RunToEnd(Fps45);

        Assert.Equal(expectedTicks, ticks.Count);
        Assert.Equal(1, _calls);
        // At 45 frames a second four frames last 0.089 s and five last 0.111 s, so the fifth frame
        // after a tick is the first that can tick again.
        for (var i = 1; i < ticks.Count; i++) Assert.True(ticks[i] - ticks[i - 1] > 0.1f, $"ticks {i - 1} and {i} came {ticks[i] - ticks[i - 1]} s apart");
    }

    [Fact]
    public void A_zero_countdown_is_accepted_but_never_runs()
    {
        var other = 0;
        Assert.True(_timer.StartTimer(0, Count));
        Assert.False(_timer.isTimer());
        _world.StepFrames(60, Fps45);
        Assert.Equal(0, _calls);

        // The zero start must leave nothing behind: the timer takes this start at once, and only
        // the new callback runs within the 10 frames, about 0.22 s.
        Assert.True(_timer.StartTimer(0.1f, () => other++));
        _world.StepFrames(10, Fps45);
        Assert.Equal((0, 1), (_calls, other));
    }

    [Fact]
    public void A_negative_countdown_fires_on_its_first_tick()
    {
        Assert.True(_timer.StartTimer(-3, Count));
        Assert.True(_timer.isTimer());
        _world.Step(Fps45);
        Assert.Equal(1, _calls);
        Assert.False(_timer.isTimer());
    }

    [Fact]
    public void A_busy_timer_refuses_a_new_countdown_and_keeps_its_own_callback()
    {
        var dropped = 0;
        Assert.True(_timer.StartTimer(1, Count));
        _world.StepFrames(3, Fps45);
        Assert.False(_timer.StartTimer(0.1f, () => dropped++));

        var ticks = RunToEnd(Fps45);

        Assert.Equal(9, ticks.Count); // the first of its ten ticks came before the refusal
        Assert.Equal((1, 0), (_calls, dropped));
    }

    [Fact]
    public void A_callback_may_start_the_next_countdown_whose_first_tick_comes_a_tenth_later()
    {
        bool? chained = null;
        var setDuringCallback = false;
        var expiredAt = 0f;
        Assert.True(_timer.StartTimer(0.2f, () =>
        {
            expiredAt = _world.Time.Time;
            setDuringCallback = _timer.isTimeSet();
            chained = _timer.StartTimer(0.5f, Count);
        }));
        // Stepping ends in the very frame the callback ran, so the asserts below see the chained
        // countdown before its first tick.
        for (var f = 0; f < 100 && chained is null; f++) _world.Step(Fps45);
        Assert.True(chained);
        Assert.True(setDuringCallback);
        Assert.True(_timer.isTimer());
        Assert.False(_timer.isTimeSet());

        var ticks = RunToEnd(Fps45);

        Assert.Equal(6, ticks.Count);
        // The spacing carries over from one countdown to the next, while a timer that has not
        // ticked yet may tick on its first frame, as the negative countdown shows.
        Assert.True(ticks[0] - expiredAt > 0.1f);
        Assert.Equal(1, _calls);
    }

    /// <summary>
    /// Follows isTimeSet, which is separate from isTimer: after a null callback it stays true, the
    /// next start clears it, and a countdown that ran a callback leaves it false.
    /// </summary>
    [Fact]
    public void After_a_countdown_without_callback_the_timer_stays_set_until_the_next_start()
    {
        Assert.True(_timer.StartTimer(0.3f, null));
        RunToEnd(Fps45);
        _world.StepFrames(30, Fps45);
        Assert.True(_timer.isTimeSet());

        Assert.True(_timer.StartTimer(0.3f, Count));
        Assert.False(_timer.isTimeSet());
        RunToEnd(Fps45);
        Assert.False(_timer.isTimeSet());
        Assert.Equal(1, _calls);
    }

    [Fact]
    public void A_stopped_clock_stops_the_countdown_and_a_disabled_timer_waits()
    {
        _world.Time.TimeScale = 0;
        Assert.True(_timer.StartTimer(0.5f, Count));
        _world.StepFrames(200, Fps45);
        Assert.Equal(0.5f, _timer.currentTime);

        _world.Time.TimeScale = 1;
        _world.StepFrames(12, Fps45); // two or three ticks
        _timer.Enabled = false;
        var left = _timer.currentTime;
        // At a tenth a tick, two or three ticks leave about 0.3 or 0.2, so the range only proves
        // that the countdown has begun and is not over.
        Assert.InRange(left, 0.05f, 0.45f);
        _world.StepFrames(200, Fps45);
        Assert.Equal(left, _timer.currentTime);

        _timer.Enabled = true;
        RunToEnd(Fps45);
        Assert.Equal(1, _calls);
    }

    /// <summary>
    /// Each of these frames is longer than the tenth between ticks, yet yields only one tick. A 1 s
    /// countdown therefore needs 10 frames, which is 1.5 s of game time at 0.15, 2 s at 0.2 and 3 s
    /// at 0.3.
    /// </summary>
    [Theory]
    [InlineData(0.15f)]
    [InlineData(0.2f)]
    [InlineData(0.3f)]
    public void Below_ten_frames_a_second_every_frame_ticks_and_the_countdown_stretches(float dt)
    {
        Assert.True(_timer.StartTimer(1, Count));
        var frames = 0;
        while (_timer.isTimer() && frames < 100)
        {
            _world.Step(dt);
            frames++;
        }
        Assert.Equal(10, frames);
        Assert.Equal(1, _calls);
        Assert.True(_world.Time.Time > 1.4f);
    }

    [Fact]
    public void A_running_timer_allocates_nothing_per_frame()
    {
        Assert.True(_timer.StartTimer(100, Count));
        _world.StepFrames(20, Fps45); // first ticks and the engine's own lists are warm now

        var before = GC.GetAllocatedBytesForCurrentThread();
        _world.StepFrames(100, Fps45);
        // Read before the asserts so that their own allocations stay out; the counter covers the
        // current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // After 120 frames, about 2.7 s, the 100 s countdown must still run, or the zero below
        // would describe an idle timer.
        Assert.True(_timer.isTimer());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_timer_authored_with_time_left_is_a_content_error()
    {
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string>
        {
            ["scenes/Main.yaml"] = """
                objects:
                  - name: Mob
                    components:
                      - type: Timer
                        currentTime: 2
                """,
        }, new ComponentTypes(typeof(Timer).Assembly));
        using var world = new World();
        var ex = Assert.Throws<ContentException>(() => lib.FindScene("Main")!.CreateRoots(world));
        var e = Assert.Single(ex.Errors);
        Assert.Equal(5, e.Line);
        Assert.Contains("leave currentTime at 0", e.Message, StringComparison.Ordinal);
    }
}

/*
 * Drives the speech bubble in a small world of its own, first by calling Show directly and then
 * through a trigger area that the boy is moved into. Bubble and Area build the objects, Step and
 * Put move time on, and SecondsUntil turns a condition into a time to compare with the expected
 * one. The timing tests chain these waits, each starting on the frame where the last one ended, so
 * their order is part of what they measure. The tests share no state, as xUnit makes a new
 * instance, and with it a new world, for each case.
 */
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>
/// The speech bubble, its notifier and trigger areas, built in code. Frames are 1/40 s, so the bubble's
/// 0.1 s typing delay is four frames; times are checked to within a frame, since waits end on the first
/// frame at or past their time.
/// </summary>
public sealed class SpeechBubbleTests : IDisposable
{
    private const float Dt = 1f / 40;

    private readonly World _world = new();

    public SpeechBubbleTests() => _world.MakeCurrent();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Builds a bubble that is switched off, as it is between lines, so Show has to bring it up.
    /// The text in own is what it says when given NULL, and before is what an earlier line left on
    /// the card.
    /// </summary>
    private SpeechBubbleTextCtrl Bubble(string own = "Woof?", float delay = 0.1f, string before = "")
    {
        var go = _world.Obj("Bubble", 0, 2);
        var text = go.AddComponent<Text>();
        text.TextString = before;
        var bubble = go.AddComponent<SpeechBubbleTextCtrl>();
        bubble.bubbleText = text;
        bubble.textOutDelay = delay;
        bubble.speech = own;
        go.SetActive(false);
        return bubble;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _world.Step(Dt);
    }

    /// <summary>The seconds from now until <paramref name="until"/> first holds, stepping frame by frame.</summary>
    private float SecondsUntil(Func<bool> until, float limit = 10)
    {
        // The condition is tested before the first step, so one that holds already gives 0.
        // Otherwise the result is a whole number of frames, and a condition that never comes true
        // ends in an exception instead of an endless loop.
        var t = 0f;
        while (!until())
        {
            Step();
            t += Dt;
            if (t > limit) throw new TimeoutException("never happened");
        }
        return t;
    }

    [Fact]
    public void A_two_letter_line_shows_its_first_letter_at_once_both_a_delay_later_and_hides_three_seconds_after_that()
    {
        Step();
        var bubble = Bubble();
        bubble.Show("Hi");
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.True(bubble.isShowing);
        Assert.Equal("H", bubble.bubbleText!.TextString);

        var both = SecondsUntil(() => bubble.bubbleText.TextString == "Hi");
        Assert.InRange(both, 0.1f - 1e-4f, 0.1f + Dt);
        var hidden = both + SecondsUntil(() => !bubble.GameObject.ActiveSelf);
        // The second letter comes after 0.1 s, its own delay takes another 0.1 s and the hold 3 s,
        // which makes 3.2 s. Two waits are added up, so two frames of lateness are allowed.
        Assert.InRange(hidden, 3.2f - 1e-4f, 3.2f + 2 * Dt);
        Assert.Equal("Hi", bubble.bubbleText.TextString);
    }

    /// <summary>
    /// NULL in capitals stands for the bubble's own line, while null in small letters is typed as
    /// it is. An empty line leaves the earlier text on the card, and the bubble still stays up for
    /// its hold.
    /// </summary>
    [Theory]
    [InlineData("NULL", "", "Woof?")]
    [InlineData("", "Earlier line", "Earlier line")]
    [InlineData("null", "", "null")]
    public void The_line_typed_is_the_bubble_s_own_for_NULL_and_an_empty_line_types_nothing(string given, string before, string shown)
    {
        Step();
        var bubble = Bubble(before: before);
        bubble.bubbleText!.TextString = before;
        bubble.Show(given);
        // Also stops when the bubble hides, so a wrong line fails on the comparison below instead
        // of running into the time limit.
        SecondsUntil(() => bubble.bubbleText.TextString == shown || !bubble.GameObject.ActiveSelf);
        Assert.Equal(shown, bubble.bubbleText.TextString);
        Assert.True(bubble.GameObject.ActiveSelf);
        var hidden = SecondsUntil(() => !bubble.GameObject.ActiveSelf);
        Assert.True(hidden > 3 - Dt, $"hid after {hidden} s");
    }

    // A line given while another was typing used to cut it off mid-word: two speech areas close together
    // lost the first line before anyone could read it.
    [Fact]
    public void Lines_given_while_one_types_wait_in_order_each_shown_whole_a_second_before_the_next_types_from_its_first_letter()
    {
        Step();
        var bubble = Bubble();
        bubble.Show("Good morning");
        // Letters come at frames 0, 4 and 8 and the next is due at frame 12, so nine frames in the
        // line stands at three letters.
        Step(9);
        Assert.Equal("Goo", bubble.bubbleText!.TextString);
        bubble.Show("Look!");
        bubble.Show("Oh");
        Assert.Equal("Goo", bubble.bubbleText.TextString);

        foreach (var (line, next) in new[] { ("Good morning", "L"), ("Look!", "O") })
        {
            SecondsUntil(() => bubble.bubbleText.TextString == line);
            // Starts on the frame the line became whole and ends when the text changes, which must
            // be to the first letter of the next line in the queue.
            var whole = SecondsUntil(() => bubble.bubbleText.TextString != line);
            // The last letter's own delay, then the second.
            Assert.InRange(whole, SpeechBubbleTextCtrl.WholeAtLeastSeconds + 0.1f - 1e-4f, SpeechBubbleTextCtrl.WholeAtLeastSeconds + 0.1f + 2 * Dt);
            Assert.Equal(next, bubble.bubbleText.TextString);
        }
        SecondsUntil(() => bubble.bubbleText.TextString == "Oh");
        var held = SecondsUntil(() => !bubble.GameObject.ActiveSelf);
        // Nothing waits behind the last line, so it gets the full hold: its last letter's 0.1 s
        // and then 3 s.
        Assert.InRange(held, 3.1f - 1e-4f, 3.1f + 2 * Dt);
    }

    [Fact]
    public void A_line_given_once_the_one_up_has_been_whole_a_second_starts_typing_at_once_with_its_own_hold()
    {
        Step();
        var bubble = Bubble();
        bubble.Show("Hi");
        SecondsUntil(() => bubble.bubbleText!.TextString == "Hi");
        // Longer than the 1.1 s that a whole line is kept from the next one, yet well within the
        // 3.1 s before the bubble would hide, so the new line finds it still up and free.
        Step(48); // 1.2 s
        bubble.Show("Look!");
        Assert.Equal("L", bubble.bubbleText!.TextString);
        var full = SecondsUntil(() => bubble.bubbleText.TextString == "Look!");
        // Five letters with the first at once leave four delays, 0.4 s. The 3.1 s checked next
        // starts from the new line's end; had the first line's hold run on, the bubble would have
        // gone about 1.9 s after the second Show.
        Assert.InRange(full, 0.4f - 1e-4f, 0.4f + Dt);
        var hidden = SecondsUntil(() => !bubble.GameObject.ActiveSelf);
        Assert.InRange(hidden, 3.1f - 1e-4f, 3.1f + 2 * Dt);
    }

    // ---- trigger areas: the boy walks in; physics steps between frames ----

    private (SpeechBubbleTrigger Trigger, SpeechBubbleTextCtrl Bubble, GameObject Boy) Area(bool notifier = true)
    {
        var area = _world.Obj("Speech Trigger", 0, 0);
        area.Box(1, 2).IsTrigger = true;
        var trigger = area.AddComponent<SpeechBubbleTrigger>();
        trigger.speech = "Up we go";
        var bubble = Bubble();
        var boy = _world.Obj("Player", -5, 0, tag: "Player");
        boy.Body(gravityScale: 0);
        boy.Box(0.5f, 1.5f);
        if (notifier) boy.AddComponent<SpeechBubbleNotifier>().speechBubble = bubble;
        return (trigger, bubble, boy);
    }

    /// <summary>
    /// Moves the object in one jump, then runs three frames so that physics can find the overlap
    /// and the area can answer it. Three frames are fewer than a letter's four, so a line just
    /// given is still at its first letter.
    /// </summary>
    private void Put(GameObject go, float x)
    {
        go.Transform.Position = new System.Numerics.Vector3(x, 0, 0);
        Step(3);
    }

    [Fact]
    public void The_boy_walking_in_is_given_the_line_once_and_the_area_switches_off_for_good()
    {
        var (trigger, bubble, boy) = Area();
        // Lets the world run with the boy outside, so that the move that follows counts as walking
        // in.
        Step(2);
        Put(boy, 0);
        Assert.True(bubble.GameObject.ActiveSelf);
        Assert.StartsWith("U", bubble.bubbleText!.TextString);
        Assert.False(trigger.GameObject.ActiveSelf);

        // The first line has to be over before he comes back; otherwise the bubble still being up
        // would look like a second giving.
        SecondsUntil(() => !bubble.GameObject.ActiveSelf);
        Put(boy, -5);
        Put(boy, 0);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.Empty(GameContentKit.LinesOf(_world, LogLevel.Error));
    }

    [Fact]
    public void Anything_but_the_boy_leaves_the_area_armed()
    {
        // The boy stays at x -5 throughout, so the crate is the only thing that enters.
        var (trigger, bubble, _) = Area();
        var crate = _world.Obj("Crate", -5, 0);
        crate.Body(gravityScale: 0);
        crate.Box(0.5f, 0.5f);
        Step(2);
        Put(crate, 0);
        Assert.True(trigger.GameObject.ActiveSelf);
        Assert.False(bubble.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_boy_without_a_notifier_is_reported_and_the_area_stays_armed()
    {
        // The area finds the bubble through the boy's notifier, so without one there is nowhere to
        // send the line. It must log an error and stay switched on, not use itself up on a line
        // nobody saw.
        var (trigger, bubble, boy) = Area(notifier: false);
        Step(2);
        Put(boy, 0);
        Assert.True(trigger.GameObject.ActiveSelf);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.Contains(GameContentKit.LinesOf(_world, LogLevel.Error), l => l.Contains("has no SpeechBubbleNotifier"));
    }
}

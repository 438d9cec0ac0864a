/*
 * Tests the cutscene player from script to end. Begin opens a script, chained calls add actions,
 * End marks it built, and Play raises isPlaying and the shared flag in CameraRemindStatus; from
 * there the world's steps move it on. At 1/8 s a frame the fade-in takes eight frames, the ninth
 * starts the actions and the tenth runs the first of them, which is why tests here often begin
 * with Step(9). When the last action finishes, the player goes idle and lowers the flag in that
 * same frame.
 */
using System.Numerics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>The cutscene player, stepped at 1/8 s a frame so that its counts come out exact.</summary>
public sealed class RemindAnimatorTests : IDisposable
{
    /// <summary>
    /// A power of two, so these sums carry no float rounding: 0.5 s is four frames.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly RemindStage _stage = new();

    public RemindAnimatorTests() => _stage.World.Step(Dt);

    public void Dispose() => _stage.Dispose();

    private static bool Flag => CameraRemindStatus.Instance.isRemindWorking;

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _stage.World.Step(Dt);
    }

    [Fact]
    public void A_delay_and_a_trigger_wait_out_the_fade_in_and_the_flag_comes_down_on_the_trigger_s_frame()
    {
        var a = _stage.Actor("Dog");
        var ani = _stage.Animator();
        ani.Begin([]).Delay(0.5f).AnimParamTrigger(a, "Bark").End();
        Assert.Equal(RemindAnimator.Built, ani.completeFlag);
        Assert.False(Flag);

        ani.Play();
        // Entry i holds the state after frame i + 1, so frames[13] is the fourteenth: nine for the
        // fade-in and start, four for the delay, one for the trigger.
        var frames = new List<(int Flag, bool Flag2, bool Playing, bool Bark)>();
        for (var frame = 1; frame <= 20; frame++)
        {
            Step();
            frames.Add((ani.completeFlag, Flag, ani.isPlaying, a.animator!.GetBool("Bark")));
        }

        // Eight fade-in frames carry its count past one second; the ninth sees that and starts the actions.
        Assert.All(frames[..8], f => Assert.Equal((RemindAnimator.Built, true, true, false), (f.Flag, f.Flag2, f.Playing, f.Bark)));
        Assert.Equal(RemindAnimator.Running, frames[8].Flag);
        // Then the half-second delay takes four frames, and the trigger the fifth.
        Assert.All(frames[9..13], f => Assert.Equal((RemindAnimator.Running, true, true, false), (f.Flag, f.Flag2, f.Playing, f.Bark)));
        Assert.Equal((RemindAnimator.Idle, false, false, true), frames[13]);
        Assert.All(frames[14..], f => Assert.False(f.Flag2));
        Assert.Equal(0, ani.index);
    }

    [Fact]
    public void A_once_group_is_one_top_level_action_whose_fades_run_on_the_same_frames()
    {
        var a = _stage.Actor("Boy", alpha: 0);
        var b = _stage.Actor("Dog", alpha: 0);
        var ani = _stage.Animator();
        ani.Begin([]).StartOnce().Fade(a, 0.75f, 0, 0.5f).Fade(b, 0.75f, 0, 0.5f).EndOnce().End();
        // The fades are gathered in actionBundle while the group is open; EndOnce wraps them in
        // one RA_Once, empties the bundle and unties.
        Assert.IsType<RA_Once>(Assert.Single(ani.actions));
        Assert.Empty(ani.actionBundle);
        Assert.False(ani.shouldTie);

        ani.Play();
        Step(9);
        var alphas = new List<float>();
        while (ani.isPlaying)
        {
            Step();
            Assert.Equal(a.spriteRenderer!.Color.A, b.spriteRenderer!.Color.A);
            alphas.Add(a.spriteRenderer.Color.A);
        }
        // 0.75 s at 1/8 s a frame is six frames; one after the other, the fades would take twelve.
        Assert.Equal(6, alphas.Count);
        Assert.Equal(0.5f, alphas[^1], 5);
    }

    [Fact]
    public void The_closing_call_decides_a_group_s_kind_and_an_empty_once_group_takes_one_frame()
    {
        var a = _stage.Actor("A");
        var ani = _stage.Animator();
        // The first EndOnce closes what StartSequence opened and makes it a once group of two; the
        // second, with nothing open, adds an empty one.
        ani.Begin([]).StartSequence().Flip(a, true, false).Delay(0.25f).EndOnce().EndOnce().End();
        Assert.Collection(ani.actions,
            x => Assert.Equal(2, Assert.IsType<RA_Once>(x).actions.Count),
            x => Assert.Empty(Assert.IsType<RA_Once>(x).actions));

        ani.Play();
        Step(9);
        // Frame ten runs the flip and half of the delay together, frame eleven ends the delay and
        // moves index to 1, and frame twelve is spent on the empty group.
        Step();
        Assert.True(a.spriteRenderer!.FlipX);
        Step();
        Assert.Equal(1, ani.index);
        Step();
        Assert.False(ani.isPlaying);
        Assert.False(Flag);
    }

    [Fact]
    public void Alpha_children_turn_white_and_fade_in_with_the_seconds_then_fade_out_after_the_last_action()
    {
        var early = _stage.Actor("Early", alpha: 0.3f);
        var child = _stage.Actor("Child", alpha: 0.3f);
        var ani = _stage.Animator();
        // Begin clears the alpha children, so this one is forgotten and keeps its 0.3; a child has
        // to be added after Begin, and may come after End.
        ani.AddAlphaChild(early);
        ani.Begin([]).Delay(0.125f).End();
        ani.AddAlphaChild(child);

        ani.Play();
        var sprite = child.spriteRenderer!;
        // Play itself takes the first fade-in step, before the world moves, hence 0.125 here and k
        // starting at 2 below.
        Assert.Equal(new Engine.Rendering.Color(1, 1, 1, 0.125f), sprite.Color);
        for (var k = 2; k <= 8; k++)
        {
            Step();
            Assert.Equal(MathF.Min(1, k * Dt), sprite.Color.A, 5);
        }
        Assert.Equal(0.3f, early.spriteRenderer!.Color.A);
        Step(3);
        Assert.False(ani.isPlaying);
        Assert.Equal(RemindAnimator.Idle, ani.completeFlag);
        // The fade-out started in that frame: its first step already took one frame's worth off.
        Assert.Equal(1 - Dt, sprite.Color.A, 5);
        // Seven steps take 0.875 down to 0, and the eighth must not push it below.
        Step(8);
        Assert.Equal(0, sprite.Color.A);
        Assert.Equal(new Vector3(1, 1, 1), new Vector3(sprite.Color.R, sprite.Color.G, sprite.Color.B));
    }

    [Fact]
    public void Playing_before_the_script_is_ended_raises_the_flags_and_starts_nothing()
    {
        var a = _stage.Actor("A");
        var ani = _stage.Animator();
        ani.Begin([]).AnimParamBool(a, "IsMoving", true);
        ani.Play();
        // Thirty frames are 3.75 s, well past the fade-in. The actions wait for End, so a play
        // without it keeps both flags up.
        Step(30);
        Assert.Equal(RemindAnimator.Building, ani.completeFlag);
        Assert.True(ani.isPlaying);
        Assert.True(Flag);
        Assert.False(a.animator!.GetBool("IsMoving"));
    }

    [Fact]
    public void An_action_added_while_the_cutscene_runs_plays_when_its_turn_comes()
    {
        var a = _stage.Actor("A");
        var ani = _stage.Animator();
        ani.Begin([]).Delay(0.25f).End();
        ani.Play();
        Step(10);
        // After ten frames the 0.25 s delay is half done. The new action joins the end of the live
        // list, so frame eleven finishes the delay and frame twelve runs it.
        ani.AnimParamBool(a, "IsMoving", true);
        Step();
        Assert.False(a.animator!.GetBool("IsMoving"));
        Step();
        Assert.True(a.animator.GetBool("IsMoving"));
        Assert.False(ani.isPlaying);
    }

    [Fact]
    public void A_cutscene_played_again_without_a_new_script_runs_its_spent_actions_a_frame_each_and_ends()
    {
        var a = _stage.Actor("A");
        var ani = _stage.Animator();
        ani.Begin([]).Delay(0.25f).StartSequence().Flip(a, true, false).Delay(0.125f).EndSequence().End();
        ani.Play();
        Step(20);
        Assert.False(ani.isPlaying);

        ani.Play();
        // Nothing is rewound: the delay's count is already full and the sequence is past its last
        // member, so each answers false on its first call.
        Step(9);
        Assert.Equal(RemindAnimator.Running, ani.completeFlag);
        Step(2);
        Assert.False(ani.isPlaying);
        Assert.False(Flag);
        Assert.Empty(GameContentKit.LinesOf(_stage.World, LogLevel.Error));
    }

    [Fact]
    public void A_cutscene_with_no_actions_ends_on_its_first_frame_after_the_fade_in()
    {
        var ani = _stage.Animator();
        ani.Begin([]).End();
        ani.Play();
        Step(9);
        Assert.True(Flag);
        Step();
        Assert.False(ani.isPlaying);
        Assert.False(Flag);
    }

    [Fact]
    public void Begin_empties_the_lists_and_keeps_a_snapshot_of_the_transforms_it_is_given()
    {
        var a = _stage.Actor("A");
        a.Transform.Position = new Vector3(3, 4, 5);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var ani = _stage.Animator();
        ani.Begin([]).Delay(1).StartOnce().Delay(1);
        ani.AddAlphaChild(a);
        ani.Begin([a.Transform]);
        Assert.Empty(ani.actions);
        Assert.Empty(ani.actionBundle);
        Assert.Empty(ani.alphaChild);
        Assert.True(ani.shouldTie); // an open group stays open: Begin leaves the tie alone
        var copy = Assert.Single(ani.previousObject);
        // The actor's size lands in localScale; the copy's scale is a separate value, zero here.
        Assert.Equal((new Vector3(3, 4, 5), new Vector3(2, 2, 1), Vector3.Zero), (copy.position, copy.localScale, copy.scale));
    }

    [Fact]
    public void Stop_ends_a_play_at_once_and_fades_out_but_leaves_the_flag_to_its_writers()
    {
        var ani = _stage.Animator();
        ani.Begin([]).Delay(5).End();
        ani.Play();
        Step(12);
        ani.Stop();
        Assert.Equal(RemindAnimator.Idle, ani.completeFlag);
        // A play that runs to its end lowers the flag itself; code that calls Stop has to see to
        // that, since even ten more frames, enough for a full fade-out, do not.
        Assert.True(Flag);
        Step(10);
        Assert.False(ani.isPlaying);
        Assert.True(Flag);
    }

    [Fact]
    public void The_world_s_holder_plays_the_animator_it_holds_and_warns_when_it_holds_none()
    {
        var ani = _stage.Animator();
        ani.Begin([]).Delay(1).End();
        RemindManager.Instance.Play();
        // The holder does not look for an animator in the world: ani is built and ready, yet Play
        // warns until targetAnimator is set.
        Assert.Contains("RemindManager has no cutscene to play.", GameContentKit.LinesOf(_stage.World, LogLevel.Warning));
        Assert.False(ani.isPlaying);

        RemindManager.Instance.targetAnimator = ani;
        RemindManager.Instance.Play();
        Assert.True(ani.isPlaying);
        Assert.True(Flag);
    }
}

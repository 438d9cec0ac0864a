/*
 * Calls cutscene actions by hand, with no player in between, to pin down what one Execute(dt) does
 * and when its answer turns false. True asks for another call, false says this call finished the
 * action. Delays, fades and moves count up the seconds they are given, while flips, sounds and
 * animator parameters finish in one call. A sequence passes a call to one member at a time, a once
 * group to all it has left.
 */
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>The cutscene's actions, called by hand as the player calls them: once a call, until false.</summary>
public sealed class RemindActionTests : IDisposable
{
    private readonly RemindStage _stage = new();

    public void Dispose() => _stage.Dispose();

    /// <summary>The answers of every call, the last one false; gives up after 1000 calls.</summary>
    private static List<bool> Run(RemindAction action, float dt)
    {
        // The action runs at least once, so answers[^1] has an element to read. One that never
        // finishes leaves 1000 answers ending in true, so a count check fails instead of the test
        // hanging.
        var answers = new List<bool>();
        do answers.Add(action.Execute(dt));
        while (answers[^1] && answers.Count < 1000);
        return answers;
    }

    [Theory]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0.5f, 0.125f, 4)]
    public void A_delay_finishes_on_the_first_call_whose_count_reaches_its_time(float time, float dt, int calls)
    {
        // At 0.3 s a call the count goes 0.3, 0.6, 0.9, 1.2, so a 1 s delay ends on the fourth
        // call; a delay of zero still costs one.
        var answers = Run(RA_Delay.Create(time), dt);
        Assert.Equal(calls, answers.Count);
        Assert.All(answers[..^1], Assert.True);
    }

    [Fact]
    public void Instantaneous_actions_in_a_sequence_take_one_call_each()
    {
        var a = _stage.Actor("A");
        var bark = RemindStage.Clip("Bark");
        var seq = RA_Sequence.Create([RA_AnimParam.Create(a, "IsMoving", true), RA_FlipSprite.Create(a, true, false), RA_PlaySE.Create(a, bark)]);

        // The flip must not happen yet: a sequence does not go on to its next member in the same
        // call, even when one finishes at once.
        Assert.True(seq.Execute(0.1f));
        Assert.True(a.animator!.GetBool("IsMoving"));
        Assert.False(a.spriteRenderer!.FlipX);
        Assert.True(seq.Execute(0.1f));
        Assert.True(a.spriteRenderer.FlipX);
        Assert.Equal(0, a.audio!.OneShotCount);
        Assert.False(seq.Execute(0.1f));
        Assert.Equal(1, a.audio.OneShotCount);
        Assert.Equal(3, seq.index);
    }

    [Fact]
    public void A_once_group_runs_its_members_together_and_drops_each_as_it_finishes()
    {
        var a = _stage.Actor("A", alpha: 0);
        var once = RA_Once.Create([RA_Fade.Create(a, 1, 0, 1, new Curve()), RA_AnimParam.Create(a, "Bark")]);

        Assert.True(once.Execute(0.25f));
        Assert.True(a.animator!.GetBool("Bark"));
        // The trigger finished in the first call and was dropped, leaving the fade, whose alpha
        // gains 0.25 a call and reaches 1 on the fourth.
        Assert.Single(once.actions);
        Assert.Equal(0.25f, a.spriteRenderer!.Color.A, 5);
        Assert.True(once.Execute(0.25f));
        Assert.True(once.Execute(0.25f));
        Assert.False(once.Execute(0.25f));
        Assert.Equal(1f, a.spriteRenderer.Color.A, 5);
        Assert.Empty(once.actions);

        Assert.False(RA_Once.Create([]).Execute(0.25f));
    }

    [Fact]
    public void A_once_group_copies_its_members_and_a_sequence_keeps_its_array()
    {
        RemindAction[] acts = [RA_Delay.Create(1), RA_Delay.Create(2)];
        var once = RA_Once.Create(acts);
        var seq = RA_Sequence.Create(acts);
        // A count of 1.5 ends the 1 s delay but not the 2 s one, and the drop happens in the
        // group's own list.
        once.Execute(1.5f);
        Assert.Single(once.actions);
        Assert.Equal(2, acts.Length);
        Assert.Same(acts, seq.actions);
    }

    [Fact]
    public void An_empty_sequence_is_refused_when_made()
        => Assert.Throws<ArgumentException>(() => RA_Sequence.Create([]));

    [Fact]
    public void A_move_to_a_destination_starts_where_the_actor_stands_when_its_turn_comes()
    {
        var a = _stage.Actor("A");
        a.Transform.Position = new Vector3(-50, 0, 0);
        var move = RA_MoveTo.Create(a, 1, new Vector3(10, 4, 0), new Curve());
        a.Transform.Position = new Vector3(2, 0, 0);

        // The start is read in the first Execute, not in Create, so x runs from 2 and not from
        // -50: halfway to 10 is 6. The next call brings the count to 1.25 of 1 s and must stop at
        // the destination.
        Assert.True(move.Execute(0.5f));
        Assert.Equal(new Vector3(6, 2, 0), a.Transform.Position);
        Assert.Equal(new Vector3(2, 0, 0), move.startPosition);
        Assert.False(move.Execute(0.75f));
        Assert.Equal(new Vector3(10, 4, 0), a.Transform.Position);

        // Given both ends, it ignores where the actor stands.
        var fixedMove = RA_MoveTo.Create(a, 1, new Vector3(0, 0, -10), new Vector3(4, 0, -10), new Curve());
        // A quarter of the way from 0 to 4 is 1; starting from the actor's x of 10 would give 8.5.
        fixedMove.Execute(0.25f);
        Assert.Equal(new Vector3(1, 0, -10), a.Transform.Position);
    }

    [Fact]
    public void A_move_by_covers_speed_times_the_sum_of_its_frame_steps()
    {
        var a = _stage.Actor("A");
        var move = RA_MoveBy.Create(a, 2, new Vector3(1, 0, 0), 8);
        var answers = Run(move, 1f / 45);
        // Rounding in the summed 1/45 s steps can add a call to the expected 90, so the distance
        // is worked out from the calls made, with 8 * 2 = 16 as the floor.
        var stepped = answers.Count * (1f / 45);
        Assert.Equal(8 * stepped, a.Transform.Position.X, 3);
        Assert.True(a.Transform.Position.X >= 16 - 1e-3f, $"moved {a.Transform.Position.X}");
        Assert.Equal(0, a.Transform.Position.Y);
    }

    [Fact]
    public void A_fade_changes_only_alpha_along_its_curve_and_lands_on_its_end()
    {
        var a = _stage.Actor("A", alpha: 0);
        // A curve that overshoots past its middle: the fade still never leaves its two alphas.
        var overshoot = new Curve(new Keyframe(0, 0), new Keyframe(0.5f, 1.4f), new Keyframe(1, 1));
        var fade = RA_Fade.Create(a, 1, 0, 0.5f, overshoot);
        var alphas = new List<float>();
        bool running;
        do
        {
            running = fade.Execute(0.25f);
            alphas.Add(a.spriteRenderer!.Color.A);
            Assert.Equal((0.2f, 0.4f, 0.6f), (a.spriteRenderer.Color.R, a.spriteRenderer.Color.G, a.spriteRenderer.Color.B));
        } while (running);
        Assert.Equal(4, alphas.Count);
        Assert.All(alphas, x => Assert.InRange(x, 0, 0.5f));
        // Halfway the curve gives 1.4, which would make the alpha 0.7, so it is held at 0.5.
        Assert.Equal(0.5f, alphas[1]);
        Assert.Equal(0.5f, alphas[^1]);
    }

    [Theory]
    [InlineData(RA_AnimParam.IntParam)]
    [InlineData(RA_AnimParam.FloatParam)]
    [InlineData(RA_AnimParam.BoolParam)]
    [InlineData(RA_AnimParam.TriggerParam)]
    public void An_animator_parameter_of_each_kind_is_set_on_the_first_call(int kind)
    {
        var go = _stage.World.CreateObject("A");
        var a = go.AddComponent<RemindActor>();
        a.animator = go.AnimatorWith(
            ("N", AnimatorParameterType.Int), ("F", AnimatorParameterType.Float),
            ("B", AnimatorParameterType.Bool), ("T", AnimatorParameterType.Trigger));
        // The type of the value picks the Create overload and with it the parameter's kind; no
        // value means a trigger. The literals 0, 1 and 2 have to agree with the constants in
        // InlineData.
        RemindAction act = kind switch
        {
            0 => RA_AnimParam.Create(a, "N", 7),
            1 => RA_AnimParam.Create(a, "F", 2.5f),
            2 => RA_AnimParam.Create(a, "B", true),
            _ => RA_AnimParam.Create(a, "T"),
        };
        Assert.False(act.Execute(0.1f));
        var got = kind switch
        {
            0 => a.animator.GetInteger("N"),
            1 => a.animator.GetFloat("F"),
            2 => a.animator.GetBool("B") ? 1 : 0,
            _ => a.animator.GetBool("T") ? 1 : 0,
        };
        Assert.Equal(kind switch { 0 => 7f, 1 => 2.5f, _ => 1f }, got);
    }
}

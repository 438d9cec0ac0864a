using System.Globalization;
using System.Numerics;
using Pawtrail.Engine.Audio;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>
/// Skipping a cutscene seen before: a skip leaves the scene as a full play leaves it, sounds of the
/// skipped part unheard; a first viewing, a short hold or a hold from before the cutscene skips nothing.
/// </summary>
public sealed class CutsceneSkipTests
{
    private const float Dt = 0.125f;
    private const string Key1 = "Cutscenes.Seen.Test.One";

    // ---- the animator alone: every kind of action, at 1/8 s a frame so that counts come out exact ----

    private static (RemindAnimator Ani, RemindActor A, RemindActor B) Build(RemindStage stage)
    {
        var a = stage.Actor("A");
        var b = stage.Actor("B", alpha: 0);
        // Long enough to be still sounding when the test counts what was heard.
        var bark = AudioClip.FromSamples("Bark", new float[44100 * 20]);
        var ani = stage.Animator();
        ani.seenKey = Key1;
        ani.Begin([])
            .Fade(a, 0.5f, 1, 0.2f)
            .MoveTo(a, 1, new Vector3(3, 1, 0))
            .StartSequence()
                .MoveTo(b, 0.5f, new Vector3(0, 0, 0), new Vector3(2, 2, 5))
                .Delay(0.3f)
                .PlaySE(b, bark)
                .Flip(b, true, false)
            .EndSequence()
            .StartOnce()
                .MoveBy(a, 1, new Vector3(1, 0, 0), 4)
                .AnimParamBool(b, "IsMoving", true)
                .Fade(b, 0.75f, 0, 0.5f)
            .EndOnce()
            .PlaySE(a, bark)
            .Delay(1)
            .AnimParamTrigger(a, "Bark")
            .End();
        return (ani, a, b);
    }

    private static string Describe(RemindActor actor)
    {
        var s = actor.spriteRenderer!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{actor.GameObject.Name} at {actor.Transform.Position:F4} alpha {s.Color.A:F4} flip {s.FlipX}/{s.FlipY} moving {actor.animator!.GetBool("IsMoving")}");
    }

    // Frames after the play: 9 of fade-in, the fade to 13, the move to 21, the sequence to 30 (its sound on 29),
    // the once-group to 38, the second sound on 39, the wait to 47, the trigger on 48. -1 plays it all.
    [Theory]
    [InlineData(-1, 2)]
    [InlineData(3, 0)]
    [InlineData(12, 0)]
    [InlineData(17, 0)]
    [InlineData(27, 0)]
    [InlineData(33, 1)]
    [InlineData(44, 2)]
    public void A_skip_anywhere_in_the_play_ends_every_action_where_a_full_play_ends_it_without_the_sounds_still_to_come(int skipAtFrame, int soundsHeard)
    {
        string[] full;
        using (var stage = new RemindStage())
        {
            var (ani, a, b) = Build(stage);
            stage.World.Prefs.SetInt(Key1, 1);
            ani.Play();
            for (var i = 0; i < 200 && ani.isPlaying; i++) stage.World.Step(Dt);
            stage.World.Step(Dt * 12); // and the fade-out
            full = [Describe(a), Describe(b), $"flag {CameraRemindStatus.Instance.isRemindWorking} playing {ani.isPlaying} phase {ani.completeFlag}"];
        }

        using var skip = new RemindStage();
        var (ani2, a2, b2) = Build(skip);
        skip.World.Prefs.SetInt(Key1, 1);
        ani2.Play();
        for (var i = 0; i < skipAtFrame; i++) skip.World.Step(Dt);
        if (skipAtFrame >= 0)
        {
            Assert.True(ani2.isPlaying);
            Assert.True(ani2.Skip());
            Assert.False(ani2.isPlaying);
            Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        }
        else
        {
            for (var i = 0; i < 200 && ani2.isPlaying; i++) skip.World.Step(Dt);
        }
        skip.World.Step(Dt * 12);
        string[] skipped = [Describe(a2), Describe(b2), $"flag {CameraRemindStatus.Instance.isRemindWorking} playing {ani2.isPlaying} phase {ani2.completeFlag}"];

        Assert.Equal(full, skipped);
        Assert.Equal(soundsHeard, a2.audio!.OneShotCount + b2.audio!.OneShotCount);
        Assert.False(ani2.Skip()); // over: nothing left to skip
    }

    [Fact]
    public void A_first_viewing_cannot_be_skipped_and_a_play_seen_to_its_end_is_remembered()
    {
        using var stage = new RemindStage();
        var (ani, _, _) = Build(stage);
        ani.Play();
        stage.World.Step(Dt * 12);
        Assert.False(ani.CanSkip);
        Assert.False(ani.Skip());
        Assert.True(ani.isPlaying);
        Assert.False(stage.World.Prefs.HasKey(Key1)); // not yet: only a play seen to its end counts
        for (var i = 0; i < 200 && ani.isPlaying; i++) stage.World.Step(Dt);
        Assert.Equal(1, stage.World.Prefs.GetInt(Key1));
    }

    // ---- the chapters' cutscenes, in the real chapters at 45 frames a second ----

    private sealed record Memory(RemindAnimator Ani, GameObject Trigger, string Key, RemindActor[] Actors);

    private static Memory Reach(ChapterFixture run, string chapter)
    {
        run.Step(2);
        switch (chapter)
        {
            case "Meadow":
            {
                var t = run.The<RemindAnimTrigger_P0C1>();
                return new Memory(t.remindAni!, t.GameObject, "Cutscenes.Seen.Meadow.P0C1", [t.dog!, t.realDog!, t.cam!, .. t.speechBubbles]);
            }
            case "Orchard":
            {
                // Past the Blockie's gate, a few steps short of the memory.
                run.Boy.Transform.Position = new Vector3(58, -1.2f, 0);
                run.Dog.Transform.Position = new Vector3(57, -2, 0);
                var t = run.The<RemindAnimTrigger_P0C2>();
                return new Memory(t.remindAni!, t.GameObject, "Cutscenes.Seen.Orchard.P0C2", [t.boy!, t.littleDog!, t.bigDog!, t.cam!]);
            }
            default:
            {
                var t = run.The<RemindAnimTrigger_P0C3>();
                return new Memory(t.remindAni!, t.GameObject, "Cutscenes.Seen.Lakeside.P0C3", [t.dogSound!, t.cam!, .. t.speechBubbles]);
            }
        }
    }

    // Walks right until the memory starts, then lets go of every key.
    private static void WalkIn(ChapterFixture run, Memory memory, Action<InputState>? alsoHeld = null)
    {
        while (!memory.Ani.isPlaying)
        {
            run.Step(1, i =>
            {
                i.SetKey(Key.Right, true);
                alsoHeld?.Invoke(i);
            });
            Assert.True(run.Frame < 45 * 40, "the boy never reached the memory");
        }
        run.Step(1, i => i.SetKey(Key.Right, false));
    }

    private static void PlayOut(ChapterFixture run, Memory memory)
    {
        for (var i = 0; i < 45 * 30 && memory.Ani.isPlaying; i++) run.Step();
        Assert.False(memory.Ani.isPlaying);
        run.Step(3); // the trigger's step after the play, and a little of what follows it
    }

    // What the play leaves, positions apart: a dog the cutscene ran in is a body, still settling on its
    // feet a few frames on, so positions are compared to a hair rather than to the digit.
    private static (string[] Lines, Vector3[] Positions) EndState(ChapterFixture run, Memory memory)
    {
        static string F(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v:F3}");
        var lines = new List<string>();
        var positions = new List<Vector3>();
        foreach (var a in memory.Actors)
        {
            if (a.GameObject.IsDestroyed)
            {
                lines.Add($"{a.GameObject.Name}: gone");
                continue;
            }
            positions.Add(a.Transform.Position);
            lines.Add($"{a.GameObject.Name}: turned {F(a.Transform.LocalEulerAngles)} active {a.GameObject.ActiveInHierarchy}"
                + (a.spriteRenderer is { } s ? string.Create(CultureInfo.InvariantCulture, $" alpha {s.Color.A:F3} flip {s.FlipX}") : ""));
        }
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        lines.Add($"trigger gone {memory.Trigger.IsDestroyed}");
        lines.Add($"flag {CameraRemindStatus.Instance.isRemindWorking}");
        lines.Add($"dog follows {follow.Enabled}/{follow.shouldFollow}/{follow.ShouldRun} {follow.GetCurrentTarget()?.GameObject.Name}");
        positions.Add(run.Dog.Transform.Position);
        positions.Add(run.Boy.Transform.Position);
        return ([.. lines], [.. positions]);
    }

    [Theory]
    [InlineData("Meadow", 0, 0)]
    [InlineData("Meadow", 14, 1)]
    [InlineData("Orchard", 2, 0)]
    [InlineData("Lakeside", 9, 0)]
    public void A_skipped_chapter_memory_ends_as_a_full_play_ends_it_and_its_after_play_step_runs(string chapter, int skipAfterSeconds, int barksHeard)
    {
        (string[] Lines, Vector3[] Positions) full;
        using (var run = new ChapterFixture(chapter))
        {
            var memory = Reach(run, chapter);
            WalkIn(run, memory);
            PlayOut(run, memory);
            full = EndState(run, memory);
            Assert.Equal(1, run.Sounds.Count("Bark"));
            Assert.Equal(1, run.World.Prefs.GetInt(memory.Key));
        }

        using var again = new ChapterFixture(chapter);
        var seen = Reach(again, chapter);
        again.World.Prefs.SetInt(seen.Key, 1);
        WalkIn(again, seen);
        again.IdleUntil(again.Frame + 45 * skipAfterSeconds);
        var heldFrom = again.Frame;
        while (seen.Ani.isPlaying)
        {
            again.Step(1, i => i.SetKey(Key.Enter, true));
            Assert.True(again.Frame - heldFrom <= 47, "a second's hold did not skip");
        }
        Assert.True(again.Frame - heldFrom >= 45, "skipped before a second's hold");
        PlayOut(again, seen);

        var skipped = EndState(again, seen);
        Assert.Equal(full.Lines, skipped.Lines);
        Assert.Equal(full.Positions.Length, skipped.Positions.Length);
        for (var i = 0; i < full.Positions.Length; i++)
            Assert.True(Vector3.Distance(full.Positions[i], skipped.Positions[i]) < 0.02f, $"position {i}: {full.Positions[i]} after a full play, {skipped.Positions[i]} after a skip");
        Assert.Equal(barksHeard, again.Sounds.Count("Bark"));
        Assert.Contains(again.World.Log.Lines, l => l.Text == $"Cutscene skipped: {seen.Key}");
    }

    public enum Hold { FirstViewing, TwoShortHolds, ThumbFromTheWalkIn }

    [Theory]
    [InlineData(Hold.FirstViewing)]
    [InlineData(Hold.TwoShortHolds)]
    [InlineData(Hold.ThumbFromTheWalkIn)]
    public void A_first_viewing_a_short_hold_and_a_touch_held_since_before_the_memory_skip_nothing(Hold hold)
    {
        using var run = new ChapterFixture("Meadow");
        var memory = Reach(run, "Meadow");
        if (hold != Hold.FirstViewing) run.World.Prefs.SetInt(memory.Key, 1);
        var thumb = new Vector2(360, 240); // on the joystick, steering right
        if (hold == Hold.ThumbFromTheWalkIn) run.Step(1, i => i.SetTouch(0, TouchPhase.Began, thumb));
        WalkIn(run, memory);
        switch (hold)
        {
            case Hold.FirstViewing:
                run.Step(90, i => i.SetKey(Key.Enter, true));
                break;
            case Hold.TwoShortHolds:
                run.Step(40, i => i.SetKey(Key.Enter, true));
                run.Step(1, i => i.SetKey(Key.Enter, false));
                run.Step(40, i => i.SetKey(Key.Enter, true));
                run.Step(1, i => i.SetKey(Key.Enter, false));
                break;
            case Hold.ThumbFromTheWalkIn:
                run.Step(90);
                Assert.True(run.World.Input.TryGetTouch(0, out _));
                break;
        }
        Assert.True(memory.Ani.isPlaying);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Text.StartsWith("Cutscene skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_gamepad_s_Back_held_a_second_skips_a_memory_seen_before_and_the_ring_fills_meanwhile()
    {
        using var run = new ChapterFixture("Lakeside");
        var memory = Reach(run, "Lakeside");
        run.World.Prefs.SetInt(memory.Key, 1);
        var hold = run.The<CutsceneSkipHold>();
        WalkIn(run, memory);
        Assert.True(hold.card!.ActiveSelf); // it shows for a moment as the memory starts
        run.Step(22, i => i.SetGamepadButton(GamepadButton.Select, true));
        Assert.InRange(hold.fill!.FillAmount, 0.4f, 0.6f);
        Assert.True(hold.card.ActiveSelf);
        run.Step(24, i => i.SetGamepadButton(GamepadButton.Select, true));
        Assert.False(memory.Ani.isPlaying);
        run.Step(30, i => i.SetGamepadButton(GamepadButton.Select, false));
        Assert.False(hold.card.ActiveSelf);
        Assert.Equal(0, run.Sounds.Count("Bark"));
    }
}

/*
 * Runs the Reapie monster in a small engine world, frame by frame, and reads back its position,
 * colour, state, timer and the world's log. Reapie builds the monster without running a frame,
 * while Rig adds the boy and runs one, so a test starting from Rig finds the parts already fetched
 * and the first step or wind-up already begun. Tests then move the boy with Put or call the dog's
 * reactions directly, and advance with Frame, Frames or Until. A moved boy is noticed only once
 * another frame has run. The world lives as long as the test instance and is disposed with it.
 */
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Core;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Player;

namespace Pawtrail.Game.Tests.Monsters;

public sealed class MobReapieTests : IDisposable
{
    /// <summary>
    /// Seconds in one frame; the tests use it to turn speeds into steps per frame and frame counts
    /// into seconds.
    /// </summary>
    private const float Dt = ActorKit.Dt;

    /// <summary>Far outside any sensing area.</summary>
    private const float Away = 40;

    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A Reapie at x 0 whose sensing area reaches <paramref name="sense"/> either side, and the boy (a
    /// floating dynamic box with 10 hit points) at <paramref name="boyX"/>. One frame has run.
    /// </summary>
    private (MobReapie Mob, GameObject Boy, PlayerHPCtrl Hp) Rig(float boyX = Away, bool hide = false, float walkLength = 9, float walkPower = 1, float sense = 4, float deadTime = 1)
    {
        var go = Reapie(0, hide, walkLength, walkPower, sense, deadTime);
        var boy = _world.Obj("Player", boyX, 0, "Player");
        // Without gravity he stays at the height Put gives him, so only the distance along x
        // decides what the Reapie does.
        boy.Body(gravityScale: 0);
        boy.Box(0.6f, 1.6f);
        var hp = boy.AddComponent<PlayerHPCtrl>();
        hp.hp = 10;
        // This frame runs the Reapie's start and first update: with the boy far off it has walked
        // one step left, and with him at 2 it is already in Attack.
        _world.Frame();
        return (go.GetComponent<MobReapie>()!, boy, hp);
    }

    /// <summary>
    /// Runs no frame, so info, timer and the other fetched parts are unset until the caller steps
    /// the world. That also leaves the caller time to move the monster or hand it to a gate first.
    /// </summary>
    private GameObject Reapie(float x, bool hide = false, float walkLength = 9, float walkPower = 1, float sense = 4, float deadTime = 1)
    {
        var go = _world.Obj("Reapie", x, 0, "Monster");
        go.AddComponent<MonsterInfo>().type = MonsterType.Reapie;
        go.AddComponent<Timer>();
        go.AnimatorWith(("Apear", AnimatorParameterType.Trigger), ("Run", AnimatorParameterType.Trigger));
        go.AddComponent<SpriteRenderer>();
        go.Body(RigidbodyType2D.Kinematic, 0);
        var area = _world.Obj("SenseArea", x, 0);
        area.Transform.SetParent(go.Transform);
        // The box is centred on the monster, so its width is twice the reach: sense 4 gives a box
        // 8 wide, from -4 to 4 around it.
        area.Box(2 * sense, 3).IsTrigger = true;
        var mob = go.AddComponent<MobReapie>();
        mob.Hide = hide;
        mob.WalkLength = walkLength;
        mob.WalkPower = walkPower;
        mob.DeadTime = deadTime;
        return go;
    }

    private static void Put(GameObject boy, float x) => boy.Transform.Position = new Vector3(x, 0, 0);

    private static float X(MobReapie mob) => mob.Transform.Position.X;

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="seconds"/> of them; the frames taken.</summary>
    private int Until(Func<bool> done, float seconds = 10)
    {
        var frames = 0;
        // The condition is tested before a frame is run, so one that already holds returns 0.
        // Running out of time fails in the assert below, not in the caller.
        for (; !done() && frames < seconds / Dt; frames++) _world.Frame();
        Assert.True(done(), $"not within {seconds} s");
        return frames;
    }

    /// <summary>
    /// Alpha is left out of the match, so a hidden Reapie in its flash counts as red although
    /// nothing can be seen.
    /// </summary>
    private static bool Red(MobReapie mob) => mob.sprite!.Color is { R: 1, G: 0, B: 0 };

    [Fact]
    public void The_first_frame_fetches_its_parts_marks_the_patrols_middle_and_hides()
    {
        // Starting at 3 rather than 0 shows that originPos is read from the transform and not left
        // at its default.
        var go = Reapie(3, hide: true);
        _world.Frame();
        var mob = go.GetComponent<MobReapie>()!;
        Assert.NotNull(mob.info);
        Assert.NotNull(mob.timer);
        Assert.NotNull(mob.ani);
        Assert.NotNull(mob.rigid);
        Assert.NotNull(mob.sprite);
        // The middle is taken before the first step: the monster has walked by now, but originPos
        // is still exactly 3.
        Assert.Equal(new Vector3(3, 0, 0), mob.originPos);
        // moveFlag 1 is the walk to the left with the sprite unflipped, 2 the walk to the right
        // with it flipped.
        Assert.Equal(1, mob.moveFlag);
        Assert.Equal(StateType.Move, mob.info!.state);
        Assert.Equal(new Color(1, 1, 1, 0), mob.sprite!.Color);
        Assert.False(mob.isHide || mob.isHideEnd);
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(2, 2)]
    [InlineData(0.5f, 0.5f)]
    public void It_patrols_between_its_ends_at_three_times_WalkPower_turning_on_the_first_frame_past_each(float walkLength, float walkPower)
    {
        var (mob, _, _) = Rig(walkLength: walkLength, walkPower: walkPower);
        // With WalkPower 1 the speed is 3 units a second, so one frame covers 3 * Dt.
        var step = 3 * walkPower * Dt;
        Assert.Equal(-step, X(mob), 4);
        Assert.False(mob.sprite!.FlipX);

        float min = 0, max = 0;
        var turns = 0;
        var flag = mob.moveFlag;
        // Long enough for four full crossings, plus ten frames. For length 9 and power 1 a
        // crossing is 18 units or 6 s, so 24 s in all; starting from the middle, the turns fall
        // near 3, 9, 15 and 21 s.
        for (var i = 0; i < 2 * 4 * walkLength / (3 * walkPower) / Dt + 10; i++)
        {
            var before = X(mob);
            _world.Frame();
            // The step keeps its full length on the turning frame too; there is no pause at an
            // end.
            Assert.Equal(step, MathF.Abs(X(mob) - before), 4);
            Assert.Equal(mob.moveFlag == 2, mob.sprite.FlipX);
            Assert.Equal(0f, mob.Transform.Position.Y);
            if (mob.moveFlag != flag)
            {
                turns++;
                flag = mob.moveFlag;
                // The turn comes on the first frame that finds it past the end.
                Assert.True(flag == 2 ? before < -walkLength : before > walkLength, $"turned at {before}");
            }
            min = MathF.Min(min, X(mob));
            max = MathF.Max(max, X(mob));
        }
        Assert.InRange(turns, 3, 5);
        // The end has to be passed before the turn comes, so the walk always overshoots it; two
        // steps is the most allowed.
        Assert.InRange(min, -walkLength - 2 * step, -walkLength);
        Assert.InRange(max, walkLength, walkLength + 2 * step);
    }

    [Fact]
    public void The_boy_in_its_area_sets_it_after_him_and_leaving_sends_it_back_to_its_patrol()
    {
        var (mob, boy, hp) = Rig();
        Put(boy, 3.5f);
        _world.Frame();
        Assert.Equal(StateType.Find, mob.info!.state);
        Assert.Same(boy, mob.player);
        Assert.True(mob.ani!.GetBool("Apear"));

        // It turns and walks right, towards him, until it is close enough to hit.
        var start = X(mob);
        _world.Frame();
        Assert.True(X(mob) > start);
        Assert.True(mob.sprite!.FlipX);
        Until(() => mob.info.state == StateType.Attack);
        // The chase ends on the first frame that finds the gap under 2.5, so it stops less than
        // 0.1 inside that distance.
        Assert.InRange(3.5f - X(mob), 2.4f, 2.5f);
        var stood = X(mob);
        _world.Frames(20);
        Assert.Equal(stood, X(mob));

        // Running off a little: it follows again, without hitting from afar.
        Put(boy, X(mob) + 3.2f);
        // A gap of 3.2 is beyond the hitting distance of 2.5 but inside the sensing reach of 4, so
        // the state falls back to Find and not to Move.
        _world.Frame();
        Assert.Equal(StateType.Find, mob.info.state);
        Until(() => mob.info.state == StateType.Attack);

        Put(boy, Away);
        _world.Frame();
        Assert.Equal(StateType.Move, mob.info.state);
        // It walks on the way it last went, to that end of its patrol, then back to the other.
        var hpLeft = hp.hp;
        Assert.Equal(2, mob.moveFlag);
        Until(() => mob.moveFlag == 1);
        Assert.InRange(X(mob), 9, 9.2f);
        Until(() => X(mob) < -9);
        // The walk to 9 and back past -9 takes well over 6 s, and a hit comes about every 1.5 s,
        // so hits that went on after he left would cost more than the one point allowed here.
        Assert.InRange(hp.hp, hpLeft - 1, hpLeft);
    }

    /// <summary>
    /// The limit is strict: a gap of exactly 2.5 is too far, even for a Reapie already attacking,
    /// while 2.49 on either side is close enough.
    /// </summary>
    [Theory]
    [InlineData(2.5f, StateType.Find, StateType.Find)]
    [InlineData(2.49f, StateType.Find, StateType.Attack)]
    [InlineData(-2.49f, StateType.Find, StateType.Attack)]
    [InlineData(2.5f, StateType.Attack, StateType.Find)]
    [InlineData(1f, StateType.Attack, StateType.Attack)]
    public void It_hits_only_closer_than_two_and_a_half_units(float d, StateType from, StateType to)
    {
        var (mob, boy, _) = Rig();
        // UpdateState is called by hand below, outside a frame, so the world is made the current
        // one first.
        _world.MakeCurrent();
        mob.player = boy;
        // Writing the state straight into info enters nothing, so the timer is still idle. The
        // case that starts and stays in Attack depends on this to find no wind-up running.
        mob.info!.state = from;
        Put(boy, X(mob) + d);
        mob.UpdateState();
        Assert.Equal(to, mob.info.state);
        // A fresh Attack starts its wind-up; one it was already in is left running as it was.
        Assert.Equal(from != StateType.Attack && to == StateType.Attack, mob.timer!.isTimer());
    }

    [Fact]
    public void Close_by_it_stands_and_hits_once_per_white_second_and_red_half_second()
    {
        var (mob, boy, hp) = Rig(boyX: 2);
        Assert.Equal(StateType.Attack, mob.info!.state);
        // The wind-up counts down from one second, and the hit falls when it ends, together with
        // the turn to red.
        Assert.Equal(1f, mob.timer!.currentTime, 4);
        var x = X(mob);
        // With the log emptied, the number of "attack" lines equals the loop's hit count.
        _world.Log.Clear();

        for (var hit = 1; hit <= 3; hit++)
        {
            var white = Until(() => Red(mob), 2) * Dt;
            Assert.Equal(10 - hit, hp.hp);
            Assert.Equal(hit, _world.Log.Lines.Count(l => l.Text == "attack"));
            Assert.True(mob.isAttack);
            Assert.Equal(0.5f, mob.timer.currentTime, 4);
            // The first wait may be shorter, down to 0.8 s, because its wind-up began before the
            // counting did; later ones are counted from the end of the red and last the full
            // second.
            Assert.InRange(white, hit == 1 ? 0.8f : 1f, 1.3f);

            var red = Until(() => !Red(mob), 1) * Dt;
            Assert.InRange(red, 0.5f, 0.75f);
            Assert.Equal(new Color(1, 1, 1, 1), mob.sprite!.Color);
            Assert.False(mob.isAttack);
            // The point was lost as the red began; the rest of the flash takes no more.
            Assert.Equal(10 - hit, hp.hp);
        }
        Assert.Equal(x, X(mob));
        Assert.Same(boy, mob.player);
    }

    [Fact]
    public void Leaving_during_the_wind_up_calls_the_hit_off()
    {
        var (mob, boy, hp) = Rig(boyX: 2);
        // Ten frames are well short of the one-second wind-up, so no hit has fallen yet.
        _world.Frames(10);
        Put(boy, Away);
        _world.Frame();
        Assert.Equal(StateType.Move, mob.info!.state);
        var x = X(mob);
        _world.Frame();
        Assert.True(X(mob) > x, "it does not walk on at once");
        // Waiting until the timer is idle, and 50 frames more, gives a hit still pending its
        // chance to land before the checks that none did.
        Until(() => !mob.timer!.isTimer(), 2);
        _world.Frames(50);
        Assert.Equal(10, hp.hp);
        Assert.False(Red(mob));
        Assert.DoesNotContain(_world.Log.Lines, l => l.Text == "attack");
    }

    [Fact]
    public void Leaving_during_the_red_flash_leaves_it_red_and_standing_until_the_flash_is_over()
    {
        var (mob, boy, hp) = Rig(boyX: 2);
        Until(() => Red(mob), 2);
        Put(boy, Away);
        _world.Frame();
        Assert.Equal(StateType.Move, mob.info!.state);
        // The state is already Move, but isAttack holds the monster in place through the red half
        // second. Walking resumes on the frame after the colour is white again.
        var x = X(mob);
        while (Red(mob))
        {
            Assert.True(mob.isAttack);
            Assert.Equal(x, X(mob));
            _world.Frame();
        }
        Assert.False(mob.isAttack);
        Assert.Equal(new Color(1, 1, 1, 1), mob.sprite!.Color);
        Assert.False(mob.timer!.isTimer());
        _world.Frame();
        Assert.True(X(mob) > x);
        _world.Frames(100);
        Assert.Equal(9, hp.hp);
    }

    [Fact]
    public void Hidden_it_hits_unseen_until_a_bark_fades_it_in_over_a_second()
    {
        var (mob, _, hp) = Rig(boyX: 2, hide: true);
        Until(() => Red(mob), 2);
        Assert.Equal(9, hp.hp);
        // Turning red changes only the colour and keeps the alpha at 0, so the hit lands while the
        // monster stays unseen.
        Assert.Equal(0f, mob.sprite!.Color.A);

        mob.Dog_Howling();
        Assert.Contains(_world.Log.Lines, l => l.Text == "Dog::Howling-Reapie");
        Assert.True(mob.isHide);
        _world.Frame();
        // The reveal lifts the alpha by 1 a second, so a single frame adds exactly Dt.
        Assert.Equal(Dt, mob.sprite.Color.A, 4);
        // The added 1 counts the frame already run above.
        var frames = Until(() => mob.isHideEnd, 2) + 1;
        Assert.InRange(frames, 1 / Dt, 1 / Dt + 2);
        // The reveal ends only once the alpha has gone past 1, and it is not clamped back.
        Assert.True(mob.sprite.Color.A > 1);

        // Shown now: another bark only says so.
        var a = mob.sprite.Color.A;
        mob.Dog_Howling();
        _world.Frame();
        Assert.Equal(a, mob.sprite.Color.A);
        Assert.True(mob.isHide && mob.isHideEnd);
    }

    /// <summary>
    /// A reveal that lands on full alpha exactly never ends: it keeps lifting the alpha by 1 a second, so a
    /// run after it fades only at DeadTime less 1 a second.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f - Dt)]
    public void A_reveal_landing_on_full_alpha_exactly_stays_unended_and_holds_back_the_fade_of_a_run(float deadTime, float alphaAfterAFrame)
    {
        var (mob, _, _) = Rig(hide: true, deadTime: deadTime);
        mob.Dog_Howling();
        // The exact value is set by hand, because adding Dt again and again need not land on it.
        // At exactly 1 the reveal adds nothing and does not end either.
        mob.sprite!.Color = mob.sprite.Color with { A = 1 };
        _world.Frame();
        Assert.False(mob.isHideEnd);

        mob.Dog_Attack();
        _world.Frame();
        // With DeadTime 1 the run takes Dt away, which puts the alpha below 1, and the open reveal
        // adds Dt back, leaving 1. With DeadTime 2 it loses 2 * Dt and regains Dt, leaving 1 - Dt.
        Assert.Equal(alphaAfterAFrame, mob.sprite.Color.A, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void A_dog_attack_stops_it_fades_it_at_DeadTime_a_second_and_switches_it_off(float deadTime)
    {
        var (mob, _, _) = Rig(deadTime: deadTime);
        mob.Dog_Attack();
        Assert.Equal(StateType.Run, mob.info!.state);
        Assert.True(mob.ani!.GetBool("Run"));
        Assert.Equal(deadTime, mob.timer!.currentTime, 4);
        Assert.Contains(_world.Log.Lines, l => l.Text == "Dog::Attack-Reapie");

        var x = X(mob);
        _world.Frame();
        // DeadTime is both the fading speed and the seconds until switch-off. At 0.5 the alpha has
        // lost only about 0.25 when the object goes; at 3 it is used up after a third of a second
        // and the object stays on unseen for the rest.
        Assert.Equal(1 - deadTime * Dt, mob.sprite!.Color.A, 4);
        var frames = Until(() => !mob.GameObject.ActiveSelf, deadTime * 1.3f + 0.2f);
        Assert.True(frames * Dt >= deadTime - 0.1f);
        Assert.Equal(x, X(mob));
    }

    /// <summary>The dog mostly reaches it mid-rhythm, its timer busy with a hit: it goes all the same, on time.</summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(true, 2f)]
    public void A_dog_attack_while_it_hits_the_boy_switches_it_off_DeadTime_later_for_good(bool inTheRedFlash, float deadTime)
    {
        var (mob, _, hp) = Rig(boyX: 2, deadTime: deadTime);
        if (inTheRedFlash) Until(() => Red(mob), 2);
        else _world.Frames(5);
        // Makes sure the timer really is busy, as the case is about the run taking it over.
        Assert.True(mob.timer!.isTimer());
        var hpThen = hp.hp;
        mob.Dog_Attack();
        Assert.Equal(StateType.Run, mob.info!.state);
        var frames = Until(() => !mob.GameObject.ActiveSelf, deadTime + 1);
        // The run counts its own full DeadTime: what was left of the wind-up or flash neither
        // delays the switch-off nor brings it forward.
        Assert.InRange(frames * Dt, deadTime - 0.1f, deadTime + 0.1f);
        // A wind-up cut short by the dog never delivers its hit.
        Assert.Equal(hpThen, hp.hp);
    }

    [Fact]
    public void The_boy_stepping_in_while_it_runs_sets_it_walking_after_him_and_it_still_goes()
    {
        var (mob, boy, _) = Rig();
        mob.Dog_Attack();
        _world.Frame();
        Put(boy, 3.9f);
        _world.Frame();
        Assert.Equal(StateType.Find, mob.info!.state);
        var x = X(mob);
        _world.Frame();
        Assert.True(X(mob) > x);
        // The countdown begun by Dog_Attack survives the change to Find, so the monster still goes
        // after the default DeadTime of 1 s.
        Until(() => !mob.GameObject.ActiveSelf, 2);
    }

    [Fact]
    public void ReapieTest_keeps_its_Reapie_off_until_the_boy_walks_in_and_never_brings_back_one_the_dog_sent_off()
    {
        var gate = _world.Obj("Gate", 10, 0);
        gate.Body(RigidbodyType2D.Static, 0);
        gate.Box(1, 3).IsTrigger = true;
        // ReapieTest is a component and not a test class: it switches its Reapie off at the start
        // and on again when the boy enters its trigger.
        var test = gate.AddComponent<ReapieTest>();
        var reapie = Reapie(20);
        test.Reapie__ = reapie;
        var boy = _world.Obj("Player", Away, 0, "Player");
        boy.Body(gravityScale: 0);
        boy.Box(0.6f, 1.6f);
        // Parked 3 units above the boy, so that the two bodies do not overlap while both wait at x
        // 40.
        var dog = _world.Obj("Dog", Away, 3, "Dog");
        dog.Body(gravityScale: 0);
        dog.Box(0.6f, 0.6f);
        _world.Frame();
        Assert.False(reapie.ActiveSelf);

        // Only the boy opens it; its patrol starts from where it stands when he does.
        dog.Transform.Position = new Vector3(10, 0, 0);
        _world.Frames(2);
        Assert.False(reapie.ActiveSelf);
        // Moved while switched off. From 15 its sensing area starts at 11, so the boy standing in
        // the gate at 10 opens it without being sensed.
        reapie.Transform.Position = new Vector3(15, 0, 0);
        Put(boy, 10);
        _world.Frame();
        Assert.True(reapie.ActiveSelf);
        Assert.Contains(_world.Log.Lines, l => l.Text == "Trigger");
        // The Reapie's own first frame comes only after it has been switched on, and that is when
        // originPos is taken.
        _world.Frame();
        var mob = reapie.GetComponent<MobReapie>()!;
        Assert.Equal(new Vector3(15, 0, 0), mob.originPos);

        mob.Dog_Attack();
        Until(() => !reapie.ActiveSelf, 2);
        // He has to leave the gate first, or standing at 10 again would not count as a new entry.
        Put(boy, Away);
        _world.Frames(2);
        Put(boy, 10);
        _world.Frame();
        // Sent off by the dog it stays gone, though the boy walks in again.
        Assert.False(reapie.ActiveSelf);
        // The second line proves that the gate did notice him again, so the Reapie stayed off by
        // choice; it also shows that the dog's visit wrote none.
        Assert.Equal(2, _world.Log.Lines.Count(l => l.Text == "Trigger"));
    }
}

/*
 * Drives a MobSharpnie through its life in a small physics world: hiding, leaping up at a bark,
 * running off once it touches the background, or attacking when an animation event fires.
 * Sharpnie() builds the monster and steps the world once, so its fetched fields are filled and its
 * state is Hide before a test goes on. From there a test either steps the world and lets things
 * happen, or forces a state with Put and hands a collider from Toucher straight to ContactBegins.
 * States, flags and timers are read right after a call, velocities after one more step.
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

public sealed class MobSharpnieTests : IDisposable
{
    private const float Dt = 0.05f;
    /// <summary>
    /// Where a blocked boy is expected to land. It differs from each starting place used here in
    /// both X and Y, so a boy left alone can't pass for one put back.
    /// </summary>
    private static readonly Vector3 Back = new(-4, 1, 0);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds, logs and timers
    /// aren't shared between cases.
    /// </summary>
    private readonly World _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>A floating Sharpnie (no gravity, so only its own forces move it) with its two trigger children.</summary>
    private MobSharpnie Sharpnie(float jumpPower = 30, Action<AnimationClip>? idleClip = null)
    {
        var go = _world.Obj("Sharpnie", 0, 0, "Monster");
        // Starts in Fly so that finding Hide after the first step proves the monster set it
        // itself.
        go.AddComponent<MonsterInfo>().state = StateType.Fly;
        go.AddComponent<Timer>();
        var animator = go.AnimatorWith(("Suprise", AnimatorParameterType.Trigger), ("Run", AnimatorParameterType.Trigger), ("None", AnimatorParameterType.Trigger));
        // Runs before the monster is added and the world is stepped, so a test can shape the first
        // state's clip before anything plays.
        idleClip?.Invoke(animator.Controller!.States[0].Clip);
        go.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, 0);
        go.Body(gravityScale: 0);
        foreach (var name in new[] { "Hide", "Appear" })
        {
            // The children are found by these names: the first-frame test expects hideCollision
            // and appearCollision to be "Hide" and "Appear".
            var child = _world.Obj(name, 0, 0);
            child.Transform.SetParent(go.Transform);
            child.Box(1, 1).IsTrigger = true;
        }
        var mob = go.AddComponent<MobSharpnie>();
        mob.JumpPower = jumpPower;
        mob.returnPosition = Back;
        // This step runs the monster's first frame. Without it info, timer, ani, rigid and sprite
        // would not be fetched yet, and the ! on them in the tests would hide a null.
        _world.Step(Dt);
        return mob;
    }

    /// <summary>
    /// Makes a tagged collider to touch the monster with. At the default x of 3 it lies clear of
    /// the one-unit triggers around the origin, so contact comes from the test's own ContactBegins
    /// call.
    /// </summary>
    private Collider2D Toucher(string tag, float x = 3)
    {
        var go = _world.Obj(tag + "Thing", x, 0, tag);
        return go.Box(0.5f, 0.5f);
    }

    private void Frames(float seconds)
    {
        // Adds up floats, so the number of steps is seconds / Dt give or take one for rounding: 3
        // seconds is about 60 steps.
        for (var t = 0f; t < seconds; t += Dt) _world.Step(Dt);
    }

    /// <summary>
    /// Writes the state directly, skipping whatever a real transition would also do to timer,
    /// triggers or colliders. Needs a monster whose first frame has run, or info is null.
    /// </summary>
    private static void Put(MobSharpnie mob, StateType state) => mob.info!.state = state;

    [Fact]
    public void The_first_frame_fetches_its_parts_shows_the_hiding_collider_and_hides()
    {
        var mob = Sharpnie();
        Assert.NotNull(mob.info);
        Assert.NotNull(mob.timer);
        Assert.NotNull(mob.ani);
        Assert.NotNull(mob.rigid);
        Assert.NotNull(mob.sprite);
        Assert.Equal("Hide", mob.hideCollision!.Name);
        Assert.Equal("Appear", mob.appearCollision!.Name);
        Assert.True(mob.hideCollision.ActiveSelf);
        Assert.False(mob.appearCollision.ActiveSelf);
        Assert.Equal(StateType.Hide, mob.info!.state);
    }

    [Fact]
    public void A_bark_while_hiding_leaps_up_startled_and_later_brings_the_appearing_collider()
    {
        var mob = Sharpnie();
        mob.Dog_Howling();
        Assert.Equal(StateType.Bikuri, mob.info!.state);
        Assert.True(_world.Log.Contains("Dog::Howling-Sharpnie"));
        Assert.False(mob.hideCollision!.ActiveSelf);
        Assert.True(mob.ani!.GetBool("Suprise"));
        // The wait is a hundredth of JumpPower: the default 30 gives 0.3 seconds, and the 50 used
        // further down gives 0.5.
        Assert.Equal(0.3f, mob.timer!.currentTime, 5);

        // The bark's push shows up as velocity once physics has run, hence the step before reading
        // it. With no gravity, X must stay exactly 0: the leap goes straight up.
        _world.Step(Dt);
        Assert.True(mob.rigid!.Velocity.Y > 0);
        Assert.Equal(0f, mob.rigid.Velocity.X);

        // Checks before each step that the collider is still off, so the very step that ends the
        // countdown has to be the one that switches it on.
        while (mob.timer.isTimer())
        {
            Assert.False(mob.appearCollision!.ActiveSelf);
            _world.Step(Dt);
        }
        Assert.True(mob.appearCollision!.ActiveSelf);
    }

    [Fact]
    public void A_startled_Sharpnie_fades_in_at_RunTime_alpha_a_second()
    {
        var mob = Sharpnie();
        mob.RunTime = 2;
        mob.Dog_Howling();
        _world.Step(Dt);
        // The sprite starts at alpha 0, so one step of 0.05 seconds at RunTime 2 gives 0.1.
        Assert.Equal(2 * Dt, mob.sprite!.Color.A, 4);
    }

    [Fact]
    public void The_leap_grows_with_JumpPower_and_so_does_the_wait_for_the_appearing_collider()
    {
        var weak = Sharpnie(30);
        var strong = Sharpnie(50);
        weak.Dog_Howling();
        strong.Dog_Howling();
        Assert.Equal(0.5f, strong.timer!.currentTime, 5);
        _world.Step(Dt);
        // Both have the same body and no gravity, so their speeds compare as their JumpPower does:
        // 50 / 30 = 5 / 3.
        Assert.Equal(5f / 3, strong.rigid!.Velocity.Y / weak.rigid!.Velocity.Y, 3);
        while (weak.timer!.isTimer()) _world.Step(Dt);
        // The weak one's 0.3 seconds are over while the strong one still has about 0.2 to go.
        Assert.False(strong.appearCollision!.ActiveSelf);
        while (strong.timer.isTimer()) _world.Step(Dt);
        Assert.True(strong.appearCollision.ActiveSelf);
    }

    [Theory]
    [InlineData(StateType.Bikuri)]
    [InlineData(StateType.Attack)]
    [InlineData(StateType.Run)]
    [InlineData(StateType.None)]
    public void A_bark_in_any_other_state_writes_nothing_and_changes_nothing(StateType state)
    {
        var mob = Sharpnie();
        Put(mob, state);
        // Drops whatever the setup logged, so that an empty log afterwards speaks for the bark
        // alone.
        _world.Log.Clear();
        mob.Dog_Howling();
        Assert.Empty(_world.Log.Lines);
        Assert.Equal(state, mob.info!.state);
        Assert.True(mob.hideCollision!.ActiveSelf);
        Assert.False(mob.timer!.isTimer());
        Assert.False(mob.ani!.GetBool("Suprise"));
    }

    [Theory]
    [InlineData("Attack")]
    [InlineData("Switch")]
    public void The_attack_and_the_sirens_switch_reach_a_Sharpnie_through_the_shared_reactions_and_only_log(string reaction)
    {
        var mob = Sharpnie();
        _world.Log.Clear();
        // Looks the component up by interface, the way a caller that doesn't know the Sharpnie
        // type would reach it.
        if (reaction == "Attack") mob.GameObject.GetComponent<IAttackReaction>()!.Dog_Attack();
        else mob.GameObject.GetComponent<ISwitchReaction>()!.Dog_Switch();

        // The "-Virtual" ending marks the base class's own reaction, so this shows that the
        // Sharpnie leaves these two as inherited, unlike its howling.
        Assert.Equal([$"Dog::{reaction}-Virtual"], _world.Log.Lines.Select(l => l.Text));
        Assert.Equal(StateType.Hide, mob.info!.state);
        Assert.True(mob.hideCollision!.ActiveSelf);
        Assert.False(mob.timer!.isTimer());
    }

    /// <summary>
    /// Crosses four states with four tags into 16 cases. Three of them do something; the other 13
    /// guard against a reaction that is too broad, such as "Ground" being taken for "Background".
    /// </summary>
    public static TheoryData<StateType, string> Contacts()
    {
        var data = new TheoryData<StateType, string>();
        foreach (var state in new[] { StateType.Hide, StateType.Bikuri, StateType.Attack, StateType.Run })
            foreach (var tag in new[] { "Player", "Background", "Ground", "Monster" })
                data.Add(state, tag);
        return data;
    }

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_acts_only_for_the_boy_while_hiding_and_the_background_while_startled_or_attacking(StateType state, string tag)
    {
        var mob = Sharpnie();
        Put(mob, state);
        var other = Toucher(tag);
        mob.ContactBegins(other);

        var blocked = state == StateType.Hide && tag == "Player";
        var runs = state == StateType.Bikuri && tag == "Background";
        var attacks = state == StateType.Attack && tag == "Background";

        // The boy is remembered as well as moved, because PlayerStep later needs to know whom to
        // sting.
        Assert.Equal(blocked ? other.GameObject : null, mob.player);
        // Anything not blocked stays at (3, 0, 0), where Toucher placed it.
        Assert.Equal(blocked ? Back : new Vector3(3, 0, 0), other.Transform.Position);
        // An attacking Sharpnie gets its "None" trigger on the background but keeps the Attack
        // state; a startled one changes to Run.
        Assert.Equal(runs ? StateType.Run : state, mob.info!.state);
        Assert.Equal(runs, mob.ani!.GetBool("Run"));
        Assert.Equal(runs, mob.timer!.isTimer());
        Assert.Equal(attacks, mob.ani.GetBool("None"));
        _world.Step(Dt);
        Assert.Equal(runs, mob.rigid!.Velocity.X > 0);
    }

    [Fact]
    public void The_boy_is_put_back_at_every_new_contact_while_it_hides()
    {
        var mob = Sharpnie();
        var boy = Toucher("Player");
        mob.ContactBegins(boy);
        // Moves him off the return position first, otherwise the second contact could do nothing
        // and still pass.
        boy.Transform.Position = new Vector3(1, 0, 0);
        mob.ContactBegins(boy);
        Assert.Equal(Back, boy.Transform.Position);
    }

    [Fact]
    public void A_real_walk_into_the_hiding_collider_puts_the_boy_back()
    {
        var mob = Sharpnie();
        var boy = Toucher("Player", x: 2);
        boy.GameObject.Body(gravityScale: 0);
        // His half-unit box now spans 0.25 to 0.75 and overlaps the hiding trigger's -0.5 to 0.5,
        // so physics itself reports the contact.
        boy.Transform.Position = new Vector3(0.5f, 0, 0);
        _world.Step(Dt);
        _world.Step(Dt);
        Assert.Same(boy.GameObject, mob.player);
        Assert.Equal(Back.X, boy.Transform.Position.X, 3);
    }

    [Fact]
    public void Touching_ground_after_the_leap_runs_off_fades_out_and_switches_off_after_RunTime()
    {
        var mob = Sharpnie();
        mob.Dog_Howling();
        while (mob.timer!.isTimer()) _world.Step(Dt);
        // Sets a known alpha, since the short leap fades it in just partly. One step then takes it
        // from 1 to 1 - 0.05 = 0.95.
        mob.sprite!.Color = Color.White;
        mob.ContactBegins(Toucher("Background"));
        Assert.Equal(StateType.Run, mob.info!.state);
        _world.Step(Dt);
        Assert.Equal(1 - Dt, mob.sprite.Color.A, 4);
        Assert.Equal(1f, mob.timer.currentTime, 5);
        // The cap of 100 steps, 5 seconds, turns a countdown that doesn't end into a failed
        // assertion instead of a hang.
        for (var frames = 0; mob.timer.isTimer() && frames < 100; frames++)
        {
            Assert.True(mob.GameObject.ActiveSelf);
            _world.Step(Dt);
        }
        Assert.False(mob.GameObject.ActiveSelf);
    }

    [Fact]
    public void Ground_touched_while_the_leap_still_counts_refuses_the_runs_countdown()
    {
        var mob = Sharpnie();
        mob.Dog_Howling();
        _world.Step(Dt);
        // One step into the leap its 0.3 second countdown is still running, and a running timer
        // doesn't take the new one. State and trigger change to Run all the same.
        mob.ContactBegins(Toucher("Background"));
        Assert.Equal(StateType.Run, mob.info!.state);
        Assert.True(mob.ani!.GetBool("Run"));

        Frames(3);
        // What ran out was the leap's countdown, so the appearing collider came on and the object
        // was not switched off: it goes on running with its alpha faded to 0 or below.
        Assert.True(mob.appearCollision!.ActiveSelf);
        Assert.True(mob.GameObject.ActiveSelf);
        Assert.True(mob.sprite!.Color.A <= 0);
        Assert.True(mob.rigid!.Velocity.X > 0);
    }

    [Fact]
    public void PlayerStep_from_an_animation_event_stings_the_boy_met_while_hiding()
    {
        // Gives the first clip an extra frame, so that there is a frame 1 for the event to sit on.
        var mob = Sharpnie(idleClip: clip => clip.Frames.Add("sting"));
        var boy = Toucher("Player");
        var hp = boy.GameObject.AddComponent<PlayerHPCtrl>();
        hp.hp = 3;
        var boyBody = boy.GameObject.Body(gravityScale: 0);
        // Has to come before the event: this contact stores the boy in player, and he is the one
        // who loses the hit point.
        mob.ContactBegins(boy);

        // Added after the setup step, so the event can't fire before there is a boy to sting.
        mob.ani!.Controller!.States[0].Clip.Events.Add(new AnimationEvent { Frame = 1, Method = nameof(MobSharpnie.PlayerStep) });
        // Advances the animator alone, with no world step, so the changes checked next come from
        // the event calling PlayerStep by name.
        mob.ani.Advance(1f / 8);

        Assert.True(_world.Log.Contains("Player::Step-Sharpnie"));
        Assert.Equal(2, hp.hp);
        Assert.Equal(StateType.Attack, mob.info!.state);
        Assert.False(mob.hideCollision!.ActiveSelf);
        Assert.True(mob.timer!.isTimer());
        Assert.True(mob.sprite!.Color.A > 0);
        _world.Step(Dt);
        Assert.True(boyBody.Velocity.Y > 0);

        mob.ContactBegins(Toucher("Background"));
        Assert.True(mob.ani.GetBool("None"));
        Assert.Equal(StateType.Attack, mob.info.state);
    }
}

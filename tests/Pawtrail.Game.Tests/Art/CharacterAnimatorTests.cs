/*
 * Drives the boy's and the dog's animator controllers from the real content with the parameters
 * they declare, and checks the current state and the sprite on show. Actor builds a world with the
 * art installed and one animated object; each playing test sets flags or triggers, steps at 60
 * frames a second and reads the result. The boy's expectations come from a generated table, the
 * dog's from Wanted, which turns four flags into one pose. Frame counts matter here, since they
 * bracket how long a pose holds and when it hands back.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;

namespace Pawtrail.Game.Tests.Art;

/// <summary>The boy's and the dog's animator controllers, as the content folder has them, played on a sprite.</summary>
public sealed class CharacterAnimatorTests
{
    private const float Dt = 1f / 60f;

    private static readonly string[] s_dogStates = ["Idle", "Walk", "Run", "CarryIdle", "CarryWalk", "CarryRun", "Sit", "Bark"];
    private static readonly string[] s_boyStates = ["Idle", "Walk", "Aim", "Throw"];

    private static AnimatorController Controller(string name) => GameContentKit.RealContent().Asset<AnimatorController>(name);

    /// <summary>
    /// The caller owns the returned world and must dispose it. The art goes in first, and the
    /// object joins the active scene only once its renderer and controller are in place.
    /// </summary>
    private static World Actor(string controller, out Animator animator, out SpriteRenderer renderer)
    {
        var world = new World();
        GameArt.Install(world);
        var go = new GameObject(controller);
        renderer = go.AddComponent<SpriteRenderer>();
        animator = go.AddComponent<Animator>();
        animator.Controller = Controller(controller);
        world.Scenes.Active.Add(go);
        return world;
    }

    [Theory]
    [InlineData("Boy")]
    [InlineData("Dog")]
    public void The_controller_is_sound_and_shows_only_painted_frames(string name)
    {
        var controller = Controller(name);
        Assert.Empty(controller.Validate());
        // The two checks below work in opposite directions, so together they demand equal sets: a
        // frame that isn't painted fails the first, a painted frame no clip uses fails the second.
        var painted = new HashSet<string>(name == "Boy" ? BoyArt.Names : DogArt.Names);
        var shown = controller.States.SelectMany(s => s.Clip.Frames).ToHashSet();
        Assert.Subset(painted, shown);
        // And every painted frame is used somewhere.
        Assert.Superset(painted, shown);
    }

    [Theory]
    [InlineData("Boy", "IsMoving,PrepareThrowing,Throwing")]
    [InlineData("Dog", "ShouldSitDown,IsWalking,IsRunning,IsReturningWithBall,Bark")]
    public void The_controller_has_the_parameters_the_game_sets(string name, string parameters)
    {
        using var world = Actor(name, out var animator, out _);
        foreach (var p in parameters.Split(',')) Assert.True(animator.HasParameter(p), $"{name} lacks '{p}'");
    }

    // ---- the boy ----

    public static TheoryData<string, bool, string, string, string> BoyCases()
    {
        // Four states, two values of IsMoving and three trigger choices give 24 rows.
        var data = new TheoryData<string, bool, string, string, string>();
        foreach (var from in s_boyStates)
        {
            foreach (var moving in new[] { false, true })
            {
                // Where the boy ends up once triggers and one-shot clips are spent; only IsMoving
                // decides it.
                var rest = moving ? "Walk" : "Idle";
                // Without a trigger, Throw stays for the next frame, and Aim stays only while he
                // stands. From Aim with IsMoving true the next state is Walk; with it false it is
                // Aim, then Idle later.
                data.Add(from, moving, "", from is "Throw" ? "Throw" : from is "Aim" && !moving ? "Aim" : rest, rest);
                data.Add(from, moving, "PrepareThrowing", "Aim", rest);
                data.Add(from, moving, "Throwing", "Throw", rest);
            }
        }
        return data;
    }

    /// <summary>
    /// From each state, with "IsMoving" either way and no trigger or one of the two: the state one frame later
    /// (a trigger wins at once; walking off cancels a wind-up; a throw plays out) and once everything has played.
    /// </summary>
    [Theory]
    [MemberData(nameof(BoyCases))]
    public void The_boy_lands_in_a_sensible_state_for_every_mix_of_parameters(string from, bool moving, string trigger, string next, string settled)
    {
        using var world = Actor("Boy", out var animator, out var renderer);
        world.Step(Dt);
        animator.Play(from);
        animator.SetBool("IsMoving", moving);
        if (trigger.Length > 0) animator.SetTrigger(trigger);
        world.Step(Dt);
        Assert.Equal(next, animator.CurrentStateName);
        Assert.StartsWith("boy/", renderer.Sprite, StringComparison.Ordinal);
        // Three seconds, long enough for a wind-up or a throw to run out. A wind-up nobody follows
        // with a throw must therefore also fall back by itself.
        world.StepFrames(180, Dt);
        Assert.Equal(settled, animator.CurrentStateName);
    }

    [Fact]
    public void The_wind_up_holds_its_pose_while_the_aim_sweeps_and_the_throw_hands_back_within_a_second()
    {
        using var world = Actor("Boy", out var animator, out var renderer);
        animator.SetTrigger("PrepareThrowing");
        // One second into the wind-up it must still be in Aim on its second frame, so the clip may
        // neither loop back to the first nor end by then.
        world.StepFrames(60, Dt);
        Assert.Equal(("Aim", BoyArt.Aim1), (animator.CurrentStateName, renderer.Sprite));
        animator.SetTrigger("Throwing");
        world.Step(Dt);
        Assert.Equal(("Throw", BoyArt.Throw0), (animator.CurrentStateName, renderer.Sprite));
        // The throw has already had one frame, so it must be over 61 frames after its trigger.
        world.StepFrames(60, Dt);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    // ---- the dog ----

    /// <summary>The pose the dog's flags ask for: sitting wins, running beats walking, the ball picks the carrying pose.</summary>
    private static string Wanted(bool sit, bool walk, bool run, bool ball)
        => sit ? "Sit" : (run, walk, ball) switch
        {
            (true, _, false) => "Run",
            (true, _, true) => "CarryRun",
            (false, true, false) => "Walk",
            (false, true, true) => "CarryWalk",
            (false, false, false) => "Idle",
            (false, false, true) => "CarryIdle",
        };

    /// <summary>
    /// Eight states times sixteen flag values give 128 cases; the flags travel as one number to
    /// keep the rows short.
    /// </summary>
    public static TheoryData<string, int> DogCases()
    {
        var data = new TheoryData<string, int>();
        foreach (var from in s_dogStates)
            for (var flags = 0; flags < 16; flags++) data.Add(from, flags);
        return data;
    }

    [Theory]
    [MemberData(nameof(DogCases))]
    public void The_dog_goes_straight_to_the_pose_its_flags_ask_for_from_any_state(string from, int flags)
    {
        // Bit 0 is sit, 1 walk, 2 run and 3 ball. Flags 10 is walk and ball, so CarryWalk; flags
        // 11 adds sit, which overrides both.
        bool sit = (flags & 1) != 0, walk = (flags & 2) != 0, run = (flags & 4) != 0, ball = (flags & 8) != 0;
        using var world = Actor("Dog", out var animator, out var renderer);
        world.Step(Dt);
        animator.Play(from);
        animator.SetBool("ShouldSitDown", sit);
        animator.SetBool("IsWalking", walk);
        animator.SetBool("IsRunning", run);
        animator.SetBool("IsReturningWithBall", ball);
        world.Step(Dt);
        var wanted = Wanted(sit, walk, run, ball);
        // A bark plays out first unless the dog is told to sit.
        Assert.Equal(from == "Bark" && !sit ? "Bark" : wanted, animator.CurrentStateName);
        // One second lets a bark started by Play finish; the other poses must simply hold, as the
        // flags do not change.
        world.StepFrames(60, Dt);
        Assert.Equal(wanted, animator.CurrentStateName);
        Assert.StartsWith("dog/", renderer.Sprite, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false, false, "Idle")]
    [InlineData(true, false, "Walk")]
    [InlineData(false, true, "Idle")]
    public void A_bark_plays_once_over_standing_or_walking_then_hands_back(bool walk, bool ballBefore, string after)
    {
        using var world = Actor("Dog", out var animator, out var renderer);
        animator.SetBool("IsWalking", walk);
        animator.SetBool("IsReturningWithBall", ballBefore);
        // Lets the dog settle in the pose of its flags, so that the bark interrupts that pose and
        // not the controller's start.
        world.StepFrames(10, Dt);
        animator.SetTrigger("Bark");
        // The dog's state holder drops the ball flag as it barks.
        animator.SetBool("IsReturningWithBall", false);
        world.Step(Dt);
        Assert.Equal(("Bark", DogArt.Bark0), (animator.CurrentStateName, renderer.Sprite));
        // 21 frames after the trigger, about 0.35 s, the bark still plays; 41 frames after, about
        // 0.68 s, it must be over. A bark clip retimed outside that window fails here.
        world.StepFrames(20, Dt);
        Assert.Equal("Bark", animator.CurrentStateName);
        world.StepFrames(20, Dt);
        Assert.Equal(after, animator.CurrentStateName);
    }

    [Fact]
    public void A_sitting_dog_lets_a_bark_go_and_does_not_bark_when_it_stands_up()
    {
        using var world = Actor("Dog", out var animator, out _);
        animator.SetBool("ShouldSitDown", true);
        world.Step(Dt);
        animator.SetTrigger("Bark");
        // The trigger has to be used up while the dog sits. If it stayed pending, the dog would
        // bark on rising, which the check two frames after standing up would catch.
        world.StepFrames(5, Dt);
        Assert.Equal("Sit", animator.CurrentStateName);
        animator.SetBool("ShouldSitDown", false);
        world.StepFrames(2, Dt);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_sit_cuts_a_bark_short()
    {
        using var world = Actor("Dog", out var animator, out _);
        animator.SetTrigger("Bark");
        // One step is enough to enter Bark, so the sit flag below arrives in the middle of the
        // clip.
        world.Step(Dt);
        animator.SetBool("ShouldSitDown", true);
        world.Step(Dt);
        Assert.Equal("Sit", animator.CurrentStateName);
    }
}

/*
 * Checks how an Animator moves between states, shows its clip's frames, fires events and keeps
 * triggers, and how a faulty controller is reported. The playing tests build a world around the
 * controller from Dog, set parameters, step the world by Dt and then read the animator's state or
 * what FrameSink recorded. The validation tests need no world: they call Validate directly or load
 * a controller from YAML text. Clips run at 10 frames a second and a step is 0.02 s, so five steps
 * make one clip frame, and the step counts below rest on that.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Animation;

internal sealed class FrameSink : Component, ISpriteFrameTarget
{
    public List<string> Shown = [];
    public int Steps;
    public void ShowAnimationFrame(string spriteName) => Shown.Add(spriteName);
    /// <summary>
    /// The Walk clip's event names this method by the string "PlayerStep", so renaming one without
    /// the other leaves Steps at 0.
    /// </summary>
    public void PlayerStep() => Steps++;
}

public sealed class AnimatorTests : IDisposable
{
    // Every world a helper makes goes with the test.
    private readonly List<World> _worlds = [];

    /// <summary>
    /// xUnit makes a new instance of the class for each test case and disposes it afterwards, so
    /// the list holds just the worlds of one test, and they go even when an assertion fails.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    private const float Dt = 0.02f;

    /// <summary>
    /// Builds a new controller on each call, so a test may spoil its copy without touching
    /// another's. Bark can be entered from any state by its trigger; its clip doesn't loop and
    /// lasts 2 frames / 10 = 0.2 s, after which the exit time of 1, one full run of the clip, leads
    /// back to Idle without a condition.
    /// </summary>
    private static AnimatorController Dog() => new()
    {
        Parameters =
        [
            new AnimatorParameter { Name = "IsWalking", Type = AnimatorParameterType.Bool },
            new AnimatorParameter { Name = "Speed", Type = AnimatorParameterType.Float },
            new AnimatorParameter { Name = "Bark", Type = AnimatorParameterType.Trigger },
        ],
        States =
        [
            new AnimatorState { Name = "Idle", Clip = new AnimationClip { Frames = ["idle0", "idle1"], FrameRate = 10 } },
            new AnimatorState
            {
                Name = "Walk",
                Clip = new AnimationClip { Frames = ["walk0", "walk1", "walk2"], FrameRate = 10, Events = [new AnimationEvent { Frame = 1, Method = "PlayerStep" }] },
            },
            new AnimatorState { Name = "Bark", Clip = new AnimationClip { Frames = ["bark0", "bark1"], FrameRate = 10, Loop = false } },
        ],
        Transitions =
        [
            new AnimatorTransition { From = "Any", To = "Bark", Conditions = [new AnimatorCondition { Parameter = "Bark", Mode = ConditionMode.If }] },
            new AnimatorTransition { From = "Idle", To = "Walk", Conditions = [new AnimatorCondition { Parameter = "IsWalking", Mode = ConditionMode.If }] },
            new AnimatorTransition { From = "Walk", To = "Idle", Conditions = [new AnimatorCondition { Parameter = "IsWalking", Mode = ConditionMode.IfNot }] },
            new AnimatorTransition { From = "Bark", To = "Idle", ExitTime = 1f },
        ],
        DefaultState = "Idle",
    };

    /// <summary>
    /// The sink and the controller are in place before the object joins the active scene, so the
    /// animator has both from its first frame there. The world goes into the list that Dispose
    /// empties of live worlds.
    /// </summary>
    private (World, Animator, FrameSink) Make()
    {
        var world = new World();
        _worlds.Add(world);
        var go = new GameObject("dog");
        var sink = go.AddComponent<FrameSink>();
        var anim = go.AddComponent<Animator>();
        anim.Controller = Dog();
        world.Scenes.Active.Add(go);
        return (world, anim, sink);
    }

    /// <summary>
    /// No FrameSink here: the Image itself must take the frames. The sprite is read only after a
    /// step, both for the first idle frame and for the bark the trigger starts. This world is
    /// disposed by its own using, not through the list.
    /// </summary>
    [Fact]
    public void An_animator_on_a_UI_image_shows_its_frames_as_the_image_s_sprite()
    {
        using var world = new World();
        var go = new GameObject("button");
        var image = go.AddComponent<Pawtrail.Engine.UI.Image>();
        go.AddComponent<Animator>().Controller = Dog();
        world.Scenes.Active.Add(go);
        world.StepFrames(1, Dt);
        Assert.Equal("idle0", image.Sprite);

        go.GetComponent<Animator>()!.SetTrigger("Bark");
        world.StepFrames(1, Dt);

        Assert.Equal("bark0", image.Sprite);
    }

    [Fact]
    public void Starts_in_the_default_state_and_cycles_its_frames_with_the_frame_time()
    {
        var (world, anim, sink) = Make();
        Assert.Equal("Idle", anim.CurrentStateName);
        world.StepFrames(5, Dt); // 0.1 s: the second frame
        Assert.Equal("idle1", anim.CurrentFrame);
        // Ten steps make 0.2 s, the full length of the two-frame clip, so it wraps round to its
        // first frame.
        world.StepFrames(5, Dt);
        Assert.Equal("idle0", anim.CurrentFrame);
        // Three entries for ten steps: the target hears of a frame when it changes, the first one
        // included, not on each step.
        Assert.Equal(["idle0", "idle1", "idle0"], sink.Shown);
    }

    [Fact]
    public void Bool_transitions_both_ways_and_animation_events_fire_on_their_frame()
    {
        var (world, anim, sink) = Make();
        anim.SetBool("IsWalking", true);
        world.Step(Dt);
        Assert.Equal("Walk", anim.CurrentStateName);
        // Five more steps bring Walk to its frame 1, which carries the event; the count must be
        // exactly 1, so staying on a frame for several steps may not fire it again.
        world.StepFrames(5, Dt);
        Assert.Equal(1, sink.Steps);
        anim.SetBool("IsWalking", false);
        world.Step(Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_transition_that_uses_it_and_the_exit_time_returns()
    {
        var (world, anim, _) = Make();
        anim.SetTrigger("Bark");
        world.Step(Dt);
        Assert.Equal("Bark", anim.CurrentStateName);
        world.Step(Dt);
        Assert.Equal("Bark", anim.CurrentStateName); // consumed: no restart, no second entry
        // Twelve steps are 0.24 s, more than the 0.2 s the bark lasts, so the exit time has passed
        // with a little to spare for rounding.
        world.StepFrames(12, Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_waits_until_a_transition_can_use_it()
    {
        var (world, anim, _) = Make();
        // A disabled animator still accepts the trigger but takes no transition while the world
        // steps; the trigger stays set and is used on the first step after enabling.
        anim.Enabled = false;
        anim.SetTrigger("Bark");
        world.StepFrames(3, Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.Enabled = true;
        world.Step(Dt);
        Assert.Equal("Bark", anim.CurrentStateName);
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_warn_once_and_change_nothing()
    {
        var (world, anim, _) = Make();
        // Three calls with the same unknown name may add just one warning. Speed exists but is a
        // Float, so SetBool on it gives the second, and the GetBool below must add no third.
        for (var i = 0; i < 3; i++) anim.SetBool("IsFlying", true);
        anim.SetBool("Speed", true);
        Assert.False(anim.GetBool("IsFlying"));
        Assert.Equal(2, world.Log.WarningCount); // once for the unknown name, once for the wrong kind
        Assert.Equal(1, world.Log.Lines.Count(l => l.Text.Contains("'IsFlying'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Validation_names_every_authoring_mistake()
    {
        // Three separate mistakes go into one copy: a transition from a missing state, an If
        // condition on a Float parameter, and a missing default state. Each must give one error,
        // and the untouched controller checked at the end gives none.
        var c = Dog();
        c.Transitions.Add(new AnimatorTransition { From = "Nowhere", To = "Walk" });
        c.Transitions.Add(new AnimatorTransition { From = "Idle", To = "Walk", Conditions = [new AnimatorCondition { Parameter = "Speed", Mode = ConditionMode.If }] });
        c.DefaultState = "Sleep";
        var errors = c.Validate();
        Assert.Equal(3, errors.Count);
        Assert.Contains(errors, e => e.Contains("'Nowhere'", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Speed", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("'Sleep'", StringComparison.Ordinal));
        Assert.Empty(Dog().Validate());
    }

    /// <summary>A controller file that can't play, the line its one error is at, and a piece of the message.</summary>
    public static TheoryData<string, int, string> UnplayableControllers => new()
    {
        { "type: AnimatorController\nStates:\n  - Name: A\n    Clip: {Frames: [a], FrameRate: .nan}\n", 4, ".nan is not a finite number" },
        { "type: AnimatorController\nStates:\n  - Name: A\n    Clip: {Frames: [a], FrameRate: .inf}\n", 4, ".inf is not a finite number" },
        { "type: AnimatorController\nStates:\n  - Name: A\n    Clip: {Frames: []}\n", 3, "state 'A' has a clip without frames" },
        { "type: AnimatorController\nDefaultState: B\nStates:\n  - Name: A\n    Clip: {Frames: [a]}\n", 2, "default state 'B' does not exist" },
        { "type: AnimatorController\nStates:\n  - Name: A\n    Clip: {Frames: [a]}\nTransitions:\n  - {From: A, To: C}\n", 6, "transition 0: no state 'C'" },
    };

    [Theory]
    [MemberData(nameof(UnplayableControllers))]
    public void A_controller_that_cannot_play_is_a_content_error_at_its_key(string yaml, int line, string fragment)
    {
        // The asset is asked for by its bare file name, without folder or extension. The types
        // come from the engine's own assembly, which is where AnimatorController lives.
        var lib = ContentLibrary.FromFiles(new Dictionary<string, string> { ["data/Anim.yaml"] = yaml }, new ComponentTypes(typeof(AnimatorController).Assembly));
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Asset<AnimatorController>("Anim")).Errors);
        Assert.Contains(fragment, error.Message, StringComparison.Ordinal);
        Assert.Equal(line, error.Line);
    }
}

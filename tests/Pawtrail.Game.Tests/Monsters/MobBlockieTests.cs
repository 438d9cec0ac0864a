/*
 * Follows the Blockie through its states one physics step at a time. It bobs in Fly until
 * Dog_Switch puts it in None, where it stands still; its timer then takes it on to Bikuri, where
 * it shakes and blocks, and to Run, where it flies off fading until its object is switched off.
 * Rig builds a world around the template with given settings, and Until steps that world while
 * counting timer ticks, the unit in which the lengths of the states are checked.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Game.Art;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>The content's Blockie: its bob, the startle chain a switch sets off, and its barrier.</summary>
public sealed class MobBlockieTests
{
    private const float Dt = 1f / 50;

    /// <summary>
    /// The argument is pasted in as the template's set mapping, so a test can override fields of
    /// several components at once; the default is an empty mapping.
    /// </summary>
    private static World Rig(string blockieSet = "{}")
    {
        var lib = Library(null,
            ("scenes/Main.yaml", $$"""
                objects:
                  - template: Blockie
                    position: [0, 0]
                    set: {{blockieSet}}
                """),
            ("templates/monsters/Blockie.yaml", ContentFile("templates/monsters/Blockie.yaml")),
            ("data/animators/Blockie.yaml", ContentFile("data/animators/Blockie.yaml")));
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    private static MobBlockie The(World world) => world.FindObjectOfType<MobBlockie>(includeInactive: true)!;

    /// <summary>Steps until <paramref name="done"/>, returning the timer's ticks on the way.</summary>
    private static int Until(World world, MobBlockie mob, Func<bool> done, int max = 400)
    {
        // The condition is tested before each step and once more in the final assertion, so one
        // with side effects runs one time more than there were steps plus one. The mob's timer
        // must exist by the time this is called.
        var ticks = 0;
        for (var frames = 0; !done() && frames < max; frames++)
        {
            var before = mob.timer!.currentTime;
            world.Step(Dt);
            // Only steps that change the timer's reading count, so the result can be much smaller
            // than the number of steps taken.
            if (mob.timer.currentTime != before) ticks++;
        }
        Assert.True(done(), "it never got there");
        return ticks;
    }

    [Fact]
    public void The_bob_dips_below_the_start_first_then_swings_between_its_two_heights()
    {
        using var world = Rig("{MobBlockie: {FlyLength: 0.4, FlyStrength: 1}}");
        world.Step(Dt);
        var mob = The(world);
        Assert.Equal(StateType.Fly, mob.info!.state);
        // Both are positions worked out from the start at the origin: flyPos lies FlyLength above
        // it, bikuriPos 0.25 to its right.
        Assert.Equal(new Vector3(0, 0.4f, 0), mob.flyPos);
        Assert.Equal(new Vector3(0.25f, 0, 0), mob.bikuriPos);
        Assert.Equal(0f, mob.sprite!.Color.A); // hidden
        Assert.True(mob.Transform.Position.Y < 0);
        Assert.True(mob.Flag);
        float low = 0, high = 0;
        for (var i = 0; i < 150; i++)
        {
            world.Step(Dt);
            low = MathF.Min(low, mob.Transform.Position.Y);
            high = MathF.Max(high, mob.Transform.Position.Y);
        }
        // The bob may pass either height by at most one step before it turns, here 0.02, so it
        // stays between -0.02 and 0.42 and has to reach 0.4.
        Assert.InRange(low, -Dt - 1e-4f, 0);
        Assert.InRange(high, 0.4f, 0.4f + Dt + 1e-4f);
        Assert.Equal(0f, mob.Transform.Position.X);
    }

    [Fact]
    public void With_FlyLength_0_it_jitters_about_its_start_never_going_two_frames_without_a_turn()
    {
        using var world = Rig("{MobBlockie: {FlyLength: 0}}");
        world.Step(Dt);
        var mob = The(world);
        var flag = mob.Flag;
        var sinceTurn = 0;
        for (var i = 0; i < 60; i++)
        {
            world.Step(Dt);
            // Counts the steps since Flag last changed. At most 1 is allowed, so a turn comes at
            // least every second step.
            sinceTurn = mob.Flag == flag ? sinceTurn + 1 : 0;
            flag = mob.Flag;
            Assert.InRange(sinceTurn, 0, 1);
            Assert.InRange(mob.Transform.Position.Y, -Dt - 1e-4f, Dt + 1e-4f);
        }
    }

    [Fact]
    public void A_switch_freezes_it_for_10_ticks_shakes_it_for_15_then_it_flies_up_right_fading_for_26_and_is_gone()
    {
        // Shown and painted white, it starts at alpha 1, which the fade sums below count down
        // from.
        using var world = Rig("{MobBlockie: {Hide: false}, SpriteRenderer: {Color: \"#ffffff\"}}");
        // Some bobbing first, so the switch comes in mid-swing and the later height checks compare
        // with where it was, not with its start.
        world.Frames(20);
        var mob = The(world);
        var at = mob.Transform.Position;
        mob.Dog_Switch();
        Assert.Equal(StateType.None, mob.info!.state);
        Assert.True(world.Log.Contains("Dog::Switch-Blockie"));
        // The timer already reads 1 when Dog_Switch returns, before any step; the 10 ticks counted
        // next come after that.
        Assert.Equal(1f, mob.timer!.currentTime);
        Assert.Equal(10, Until(world, mob, () => mob.info.state != StateType.None));
        Assert.Equal(StateType.Bikuri, mob.info.state);
        // It stood still, and shakes at the height the bob had reached: its first step of the shake is right.
        Assert.Equal(at.Y, mob.Transform.Position.Y);
        // The step that ends the freeze already makes the first move of the shake, 0.04 to the
        // right.
        Assert.Equal(at.X + 2 * Dt, mob.Transform.Position.X, 4);

        float left = at.X, right = at.X;
        // The condition doubles as a check on every step of the shake. It returns as soon as the
        // state has changed, so these checks are not applied to the flight, where the box is a
        // trigger and the height changes.
        var shaking = Until(world, mob, () =>
        {
            if (mob.info.state != StateType.Bikuri) return true;
            Assert.False(mob.GetComponent<BoxCollider2D>()!.IsTrigger, "it blocks while it shakes");
            Assert.Equal(at.Y, mob.Transform.Position.Y);
            left = MathF.Min(left, mob.Transform.Position.X);
            right = MathF.Max(right, mob.Transform.Position.X);
            return false;
        });
        Assert.Equal(15, shaking);
        Assert.True(right > at.X + 0.25f && left < at.X + 0.1f);

        Assert.Equal(StateType.Run, mob.info.state);
        Assert.True(mob.GetComponent<BoxCollider2D>()!.IsTrigger);
        var start = mob.Transform.Position;
        var frames = 0;
        // The counter goes up at each test and first exceeds 25 on the 26th, so exactly 25 steps
        // are taken: at speeds 5 and 2.5 that is 2.5 to the right and 1.25 up.
        var flight = Until(world, mob, () => ++frames > 25);
        var moved = mob.Transform.Position - start;
        Assert.Equal(25 * Dt * 5, moved.X, 3);
        Assert.Equal(25 * Dt * 2.5f, moved.Y, 3);
        // Alpha falls by 0.01 a step, so 26 steps leave 0.74.
        Assert.Equal(1 - 26 * Dt * 0.5f, mob.sprite!.Color.A, 3); // the take-off frame faded it too

        // The ticks of those 25 steps and of the rest add up to the whole flight. Ticks are rarer
        // than steps: fading from 1 to 0 at 0.01 a step takes about 100 steps, yet only 26 ticks
        // pass.
        Assert.Equal(26, flight + Until(world, mob, () => !mob.GameObject.ActiveSelf));
        Assert.True(mob.sprite.Color.A <= 0);
        Assert.True(world.Log.Contains("Blockie::RunClear"));
    }

    [Theory]
    [InlineData(StateType.Bikuri)]
    [InlineData(StateType.Run)]
    public void A_second_switch_stops_it_where_it_is_but_the_chain_carries_on_on_time(StateType switchedIn)
    {
        using var world = Rig("{MobBlockie: {Hide: false}, SpriteRenderer: {Color: \"#ffffff\"}}");
        // The twin is set up alike and stepped in lockstep but switched only once, so it serves as
        // the reference for the timing.
        using var twin = Rig("{MobBlockie: {Hide: false}, SpriteRenderer: {Color: \"#ffffff\"}}");
        world.Frames(5);
        twin.Frames(5);
        var mob = The(world);
        var other = The(twin);
        mob.Dog_Switch();
        other.Dog_Switch();
        for (var i = 0; mob.info!.state != switchedIn && i < 400; i++)
        {
            world.Step(Dt);
            twin.Step(Dt);
        }
        // Ten more frames put the second switch inside the state rather than on its first step.
        world.Frames(10);
        twin.Frames(10);

        mob.Dog_Switch();
        Assert.Equal(StateType.None, mob.info.state);
        var held = mob.Transform.Position;
        var alpha = mob.sprite!.Color.A;
        // The twin, switched once, keeps to the same countdown: the second switch could not start its own.
        for (var i = 0; other.GameObject.ActiveSelf && i < 400; i++)
        {
            // Taken before the step, so that a change of the twin's state shows afterwards; in
            // that same step the mob has to be in the same state.
            var state = other.info!.state;
            world.Step(Dt);
            twin.Step(Dt);
            // For as long as the second switch holds it in None, neither its position nor its
            // alpha may change.
            if (mob.info.state == StateType.None)
            {
                Assert.Equal(held, mob.Transform.Position);
                Assert.Equal(alpha, mob.sprite.Color.A);
            }
            if (other.info.state != state) Assert.Equal(other.info.state, mob.info.state);
        }
        Assert.False(mob.GameObject.ActiveSelf);
        // Stopped after about eleven steps of fading it keeps an alpha near 0.9, where an
        // undisturbed flight would have gone down to 0.
        if (switchedIn == StateType.Run) Assert.True(mob.sprite.Color.A > 0.3f, "it kept its alpha where it stopped");
    }

    [Fact]
    public void Its_box_bars_a_walker_until_it_flies_and_then_lets_him_through()
    {
        // FlyLength 0 keeps the box within a step of y 0, level with the walker, so he cannot slip
        // past a bobbing Blockie.
        using var world = Rig("{MobBlockie: {FlyLength: 0, Hide: false}}");
        var walker = world.Obj("Walker", -2, 0);
        walker.Layer = 13;
        var body = walker.Body(gravityScale: 0);
        walker.Box(0.5f, 0.5f);
        void Walk(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Set again before every step, since running into the box would otherwise take his
                // speed and he would stop pressing against it.
                body.Velocity = new Vector2(3, 0);
                world.Step(Dt);
            }
        }
        // With nothing in the way, 60 steps of 0.06 would carry him 3.6 units, from -2 to 1.6;
        // ending between -1 and -0.7 shows that the box held him.
        Walk(60);
        Assert.InRange(walker.Transform.Position.X, -1, -0.7f);

        var mob = The(world);
        // He keeps walking through the freeze and the shake, and the way opens only once Run has
        // made the box a trigger.
        mob.Dog_Switch();
        while (mob.info!.state != StateType.Run) Walk(1);
        Walk(30);
        Assert.True(walker.Transform.Position.X > 1, "the flying Blockie still bars the way");
    }

    [Theory]
    [InlineData("FlyLength", -0.5f, "0 or more")]
    [InlineData("SupriseTime", 0f, "the shake would never end")]
    [InlineData("RunTime", 0f, "the flight would never end")]
    public void A_value_that_would_strand_it_is_refused_at_its_line(string field, float value, string problem)
    {
        // Filled in by Replace, so the braces of the YAML can stand as they are; the invariant
        // culture keeps -0.5 from being written with a comma.
        var lib = Library(null,
            ("templates/chapters/Chapter.yaml", """
                object:
                  name: Chapter
                  children:
                    - template: Blockie
                      set: {MobBlockie: {FIELD: VALUE}}
                """.Replace("FIELD", field).Replace("VALUE", value.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            ("templates/monsters/Blockie.yaml", ContentFile("templates/monsters/Blockie.yaml")),
            ("data/animators/Blockie.yaml", ContentFile("data/animators/Blockie.yaml")));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 5 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }
}

/*
 * Checks the bridge that MobConnectie lays out of BridgePiece planks, in two fixtures. The first
 * builds small scenes and templates from inline text, and looks at the row's layout, its
 * rebuilding when Number changes and the content errors raised when a template cannot make a
 * bridge. The second plays the whole BridgeRig scene with the boy and the dog: a plank's
 * countdown, the cascade, the fade-out and the bark. The row is laid by a step and not by loading,
 * so a test has to step its world before it reads planks, size or joints.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>The content's bridge on its own: how it lays its row, rebuilds it, and what content it refuses.</summary>
public sealed class MobConnectieTests
{
    private const float Dt = 1f / 50;

    /// <summary>
    /// The set text is spliced into the scene as a YAML flow mapping, so "{}" keeps the template's
    /// own values. The bridge stands at (3, 1), which makes plank i's world position (3 + 2i, 1).
    /// The returned world has not been stepped, so it holds no planks yet, and the caller disposes
    /// it.
    /// </summary>
    private static World Bridge(string set = "{}")
    {
        var lib = Library(null,
            ("scenes/Main.yaml", $$"""
                objects:
                  - template: Connectie
                    position: [3, 1]
                    set: {{set}}
                """),
            ("templates/monsters/Connectie.yaml", ContentFile("templates/monsters/Connectie.yaml")),
            ("templates/monsters/BridgePiece.yaml", ContentFile("templates/monsters/BridgePiece.yaml")));
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    private static MobConnectie The(World world) => world.FindObjectOfType<MobConnectie>(includeInactive: true)!;

    /// <summary>
    /// Names come in child order, so comparing the result checks the order of the row as well as
    /// its members, with End kept behind the last plank.
    /// </summary>
    private static string[] Row(MobConnectie mob)
        => Enumerable.Range(0, mob.Transform.ChildCount).Select(i => mob.Transform.GetChild(i).GameObject.Name).ToArray();

    [Fact]
    public void Five_planks_lie_two_apart_between_the_posts_each_held_to_the_one_before_and_none_sags()
    {
        using var world = Bridge();
        world.Step(Dt);
        var mob = The(world);
        Assert.Equal(["Start", "Bridge 1", "Bridge 2", "Bridge 3", "Bridge 4", "Bridge 5", "End"], Row(mob));
        Assert.Equal(5, mob.size);
        Assert.Equal(StateType.None, mob.info!.state);
        // Child 0 is the start post, so the loop covers the five planks and then the end post at
        // 6. Each joint has to name the body of the child before it, which makes one unbroken
        // chain from Start to End.
        for (var i = 1; i <= 6; i++)
        {
            var t = mob.Transform.GetChild(i);
            Assert.Equal(new Vector3(2 * i, 0, 0), t.LocalPosition);
            Assert.Same(mob.Transform.GetChild(i - 1).GameObject.GetComponent<Rigidbody2D>(), t.GameObject.GetComponent<FixedJoint2D>()!.ConnectedBody);
        }
        Assert.Equal(12f, mob.end!.Transform.Position.X - mob.start!.Transform.Position.X);

        // The joints are now put under load: after 100 frames plank 5, for one, must still be at x
        // = 3 + 10 = 13 and y = 1.
        world.Frames(100);
        for (var i = 1; i <= 5; i++)
        {
            var p = mob.Transform.GetChild(i).Position;
            Assert.Equal(3 + 2 * i, p.X, 3);
            Assert.Equal(1, p.Y, 3);
        }
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(0)]
    public void Changing_Number_before_any_break_rebuilds_the_row_on_the_next_frame_moving_the_end_post(int number)
    {
        // The first step lays the default five planks, so every case is a true rebuild: down to 3,
        // up to 8, or down to none. The end post sits at 2 * (number + 1), which gives 8, 18 and
        // 2.
        using var world = Bridge();
        world.Step(Dt);
        var mob = The(world);
        mob.Number = number;
        world.Step(Dt);
        Assert.Equal(number, mob.size);
        Assert.Equal(["Start", .. Enumerable.Range(1, number).Select(k => $"Bridge {k}"), "End"], Row(mob));
        Assert.Equal(new Vector3(2 * (number + 1), 0, 0), mob.end!.Transform.LocalPosition);
        // The child at index number is the last plank. With number 0 it is the start post itself,
        // so the end post is then joined straight to Start.
        var last = mob.Transform.GetChild(number).GameObject.GetComponent<Rigidbody2D>();
        Assert.Same(last, mob.end.GetComponent<FixedJoint2D>()!.ConnectedBody);
    }

    [Fact]
    public void A_bridge_of_no_planks_leaves_its_end_post_where_it_was_put()
    {
        // Number is 0 from the start here, so no planks are ever laid, unlike the rebuild down to
        // 0 above. With nothing in the row, isAllbreak already answers true.
        using var world = Bridge("{MobConnectie: {Number: 0}}");
        world.Frames(3);
        var mob = The(world);
        Assert.Equal(["Start", "End"], Row(mob));
        Assert.Equal(new Vector3(2, 0, 0), mob.end!.Transform.LocalPosition);
        Assert.True(mob.isAllbreak());
    }

    [Theory]
    [InlineData("Number: -1", "Number", "0 or more")]
    [InlineData("Template: ~", "Template", "names no piece")]
    [InlineData("Template: {template: Plain}", "Template", "no BridgeCollision")]
    [InlineData("Template: {template: Untagged}", "Template", "not tagged \"Background\"")]
    public void A_bridge_that_could_not_be_built_is_refused_at_load_naming_its_field(string fields, string field, string problem)
    {
        var lib = Library(null,
            ("templates/monsters/Connectie.yaml", ContentFile("templates/monsters/Connectie.yaml")),
            ("templates/monsters/BridgePiece.yaml", ContentFile("templates/monsters/BridgePiece.yaml")),
            ("templates/Plain.yaml", "object:\n  name: Plain\n  components:\n    - type: Rigidbody2D\n    - type: FixedJoint2D\n"),
            ("templates/Untagged.yaml", "object:\n  name: Untagged\n  layer: 8\n  components:\n    - type: Rigidbody2D\n    - type: FixedJoint2D\n"
                + "    - type: BoxCollider2D\n    - {type: BoxCollider2D, IsTrigger: true}\n    - type: BridgeCollision\n"),
            ("templates/Chapter.yaml", $"object:\n  name: Chapter\n  children:\n    - {{template: Connectie, set: {{MobConnectie: {{{fields}}}}}}}\n"));
        // Creating the library does not throw; the error comes when the template is asked for.
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }

    [Theory]
    [InlineData("", "exactly two children")]
    [InlineData("    - {name: Start, components: [{type: Rigidbody2D}]}\n", "exactly two children")]
    [InlineData("    - {name: Start}\n    - {name: End, components: [{type: Rigidbody2D}, {type: FixedJoint2D}]}\n", "the start anchor, needs a Rigidbody2D")]
    [InlineData("    - {name: Start, components: [{type: Rigidbody2D}]}\n    - {name: End, components: [{type: Rigidbody2D}]}\n", "the end anchor, needs a Rigidbody2D and a FixedJoint2D")]
    public void A_bridge_without_its_two_anchors_is_refused_at_load(string children, string problem)
    {
        var lib = Library(null,
            ("templates/monsters/BridgePiece.yaml", ContentFile("templates/monsters/BridgePiece.yaml")),
            ("templates/Chapter.yaml", "object:\n  name: Chapter\n  components:\n    - {type: MobConnectie, Template: {template: BridgePiece}}\n"
                + (children.Length == 0 ? "" : "  children:\n" + children)));
        // This world serves only to supply the sprite library that the rules take, and it is gone
        // before the template is loaded. The rules have to be installed ahead of that load.
        using (var world = new World())
        {
            GameArt.Install(world);
            GameContentRules.Install(lib, world.Services.Get<SpriteLibrary>());
        }
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 4 && e.Message.Contains(problem));
    }
}

/// <summary>
/// The bridge in its rig, played at 45 frames a second: the boy dropped onto plank 3 breaks it, the
/// cascade takes the planks towards the start post, and a bark reveals what is left of a hidden bridge.
/// </summary>
public sealed class BridgeRigTests : IDisposable
{
    /// <summary>
    /// Forty-five frames make one second, so Step(45) plays a second and Step(60) a third longer.
    /// </summary>
    private const float Dt = 1f / 45;

    private readonly World _world;
    private readonly SoundSpy _sounds;

    /// <summary>
    /// The test framework makes a new instance for each case, so every case starts from an unbroken
    /// bridge. The spy is attached before the first step and so hears the scene from its beginning.
    /// </summary>
    public BridgeRigTests()
    {
        _world = LoadRealScene("BridgeRig");
        _sounds = SoundSpy.On(_world);
    }

    public void Dispose() => _world.Dispose();

    private MobConnectie Mob => _world.FindObjectOfType<MobConnectie>(includeInactive: true)!;

    // The planks are laid in the first frame.
    private GameObject Piece(int k)
    {
        // A size of 0 can mean "not laid yet" or "all broken", and isBreak tells them apart, so
        // reading a plank of a fully broken bridge does not move the world on. The first call on a
        // fresh world does cost one frame. Switched-off planks are found too, which the fade tests
        // rely on.
        if (Mob.size == 0 && !Mob.isBreak) Step();
        return _world.AllObjects().Single(o => o.Name == $"Bridge {k}");
    }

    private BridgeCollision Part(int k) => Piece(k).GetComponent<BridgeCollision>()!;

    private PlayerMoveCtrl Boy => _world.FindObjectOfType<PlayerMoveCtrl>()!;

    private int Count(string line) => _world.Log.Lines.Count(l => l.Text == line);

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Input.BeginFrame();
            _world.Step(Dt);
        }
    }

    /// <summary>Steps until plank <paramref name="k"/> breaks, returning its timer's ticks from the boy's landing on.</summary>
    private int UntilBreak(int k)
    {
        // A currentTime of 0 means the countdown has not begun. If the boy has already landed, the
        // wait is skipped, and ticks spent before the call count as one at most.
        var timer = Piece(k).GetComponent<Game.Core.Timer>()!;
        for (var i = 0; i < 200 && timer.currentTime == 0; i++) Step();
        Assert.True(timer.currentTime != 0, "the boy never landed");
        // The first tick comes in the landing frame itself.
        var ticks = timer.currentTime < Mob.BreakTime ? 1 : 0;
        // A tick is seen as a change of currentTime across one frame, so no more than one is
        // counted per frame. The limit of 200 frames keeps a plank that never breaks from hanging
        // the test.
        for (var i = 0; i < 200 && !Part(k).isDrop; i++)
        {
            var before = timer.currentTime;
            Step();
            if (timer.currentTime != before) ticks++;
        }
        Assert.True(Part(k).isDrop, "it never broke");
        return ticks;
    }

    [Fact]
    public void The_boy_on_plank_3_breaks_3_2_and_1_together_after_6_ticks_and_4_and_5_stay_up_held_from_the_start()
    {
        Assert.Equal(6, UntilBreak(3));
        var mob = Mob;
        Assert.Equal(3, _sounds.Count("Bridge"));
        Assert.True(mob.isBreak);
        // size counts what is left of the row: 5 planks less the 3 broken make 2.
        Assert.Equal(2, mob.size);
        foreach (var k in new[] { 1, 2, 3 })
        {
            Assert.True(Part(k).isDrop);
            Assert.False(Piece(k).GetComponent<FixedJoint2D>()!.Enabled);
        }
        foreach (var k in new[] { 4, 5 })
        {
            Assert.False(Part(k).isDrop);
            Assert.True(Piece(k).GetComponent<FixedJoint2D>()!.Enabled);
        }
        // The gap is bridged by joints alone: plank 4 now hangs from the start post, while 5 and
        // the end post keep their earlier neighbours.
        Assert.Same(mob.start!.GetComponent<Rigidbody2D>(), Piece(4).GetComponent<FixedJoint2D>()!.ConnectedBody);
        Assert.Same(Piece(4).GetComponent<Rigidbody2D>(), Piece(5).GetComponent<FixedJoint2D>()!.ConnectedBody);
        Assert.Same(Piece(5).GetComponent<Rigidbody2D>(), mob.end!.GetComponent<FixedJoint2D>()!.ConnectedBody);

        // Frozen from now on: a new Number builds nothing.
        mob.Number = 8;
        Step(45);
        // Two posts and five planks make 7: broken planks stay children of the bridge, so child
        // indexes do not shift.
        Assert.Equal(7, mob.Transform.ChildCount);
        Assert.Equal(2, mob.size);
        foreach (var k in new[] { 4, 5 })
        {
            Assert.Equal(4 + 2 * k, Piece(k).Transform.Position.X, 3);
            Assert.Equal(-2.15f, Piece(k).Transform.Position.Y, 3);
        }
        foreach (var k in new[] { 1, 2, 3 }) Assert.True(Piece(k).Transform.Position.Y < -3.5f, $"plank {k} did not fall");
        Assert.Equal(3, _sounds.Count("Bridge"));
    }

    [Fact]
    public void The_broken_planks_fade_out_and_are_switched_off_20_ticks_after_the_break_and_leave_the_boys_ground_list()
    {
        var timer = Piece(3).GetComponent<Game.Core.Timer>()!;
        for (var i = 0; i < 200 && timer.currentTime == 0; i++) Step();
        // The boy's ground list may take the plank in a few frames after the countdown starts. It
        // must be there before the break, or the final check on that list would prove nothing.
        for (var i = 0; i < 5 && !Boy.onGrounds.Contains(Piece(3)); i++) Step();
        Assert.Contains(Piece(3), Boy.onGrounds);
        UntilBreak(3);

        var ticks = 0;
        for (var i = 0; i < 200 && Piece(3).ActiveSelf; i++)
        {
            // The same timer that ran the break countdown now runs the removal, so its changes are
            // counted again. Alpha is read before the step to compare each frame with the one
            // before.
            var before = timer.currentTime;
            var alpha = Piece(3).GetComponent<SpriteRenderer>()!.Color.A;
            Step();
            if (timer.currentTime != before) ticks++;
            if (Piece(3).ActiveSelf) Assert.True(Piece(3).GetComponent<SpriteRenderer>()!.Color.A <= alpha);
        }
        Assert.Equal(20, ticks);
        foreach (var k in new[] { 1, 2, 3 })
        {
            Assert.False(Piece(k).ActiveSelf);
            Assert.True(Piece(k).GetComponent<SpriteRenderer>()!.Color.A <= 0);
        }
        Step();
        Assert.DoesNotContain(Boy.onGrounds, g => g.Name.StartsWith("Bridge ", StringComparison.Ordinal) && !g.ActiveSelf);
        Assert.True(Piece(4).ActiveSelf && Piece(5).ActiveSelf);
    }

    [Fact]
    public void A_plank_the_cascade_breaks_while_its_own_countdown_runs_breaks_again_when_that_runs_out()
    {
        var timer3 = Piece(3).GetComponent<Game.Core.Timer>()!;
        for (var i = 0; i < 200 && timer3.currentTime == 0; i++) Step();
        // The boy's foot reaching plank 2 as well, a few frames after he landed on 3.
        Step(4);
        var part2 = Part(2);
        // Plank 2's countdown is started by hand, four frames behind plank 3's. The cascade
        // therefore reaches it first, and its own callback is still pending.
        Assert.True(part2.timer!.StartTimer(Mob.BreakTime, part2.BreakHere));
        UntilBreak(3);
        Assert.Equal(3, _sounds.Count("Bridge"));
        Assert.Equal(2, Mob.size);

        for (var i = 0; i < 30 && _sounds.Count("Bridge") == 3; i++) Step();
        // The cascade gave 3 sounds and left size at 2. The late BreakHere on plank 2 adds one
        // sound and takes one more off size.
        Assert.Equal(4, _sounds.Count("Bridge"));
        Assert.Equal(1, Mob.size);
        // Its removal countdown only starts now, so it outlasts plank 3.
        for (var i = 0; i < 200 && Piece(3).ActiveSelf; i++) Step();
        Assert.True(Piece(2).ActiveSelf);
        for (var i = 0; i < 20 && Piece(2).ActiveSelf; i++) Step();
        Assert.False(Piece(2).ActiveSelf);
    }

    // Breaks in the order given, the boy kept off the bridge: a cascade stops at a plank already loose,
    // and the last plank's break takes the whole row, the end post then held from the start post.
    [Theory]
    [InlineData(new[] { 1, 2 }, 2, new[] { 3, 4, 5 })]
    [InlineData(new[] { 2, 4 }, 4, new[] { 5 })]
    [InlineData(new[] { 5 }, 5, new int[0])]
    public void Each_break_takes_the_still_joined_planks_towards_the_start_and_no_more(int[] breaks, int sounds, int[] standing)
    {
        Step(2);
        // The planks stand at x = 4 + 2k, from 6 to 14, so x = 20 is clear of them and no landing
        // starts a countdown.
        Boy.Transform.Position = new Vector3(20, -1.2f, 0);
        foreach (var k in breaks)
        {
            // BreakHere skips the countdown. For { 2, 4 }, plank 2 takes 1 with it, then 4 takes 3
            // and stops at the loose 2: four sounds, with plank 5 left standing.
            Part(k).BreakHere();
            Step();
        }
        Assert.Equal(sounds, _sounds.Count("Bridge"));
        Assert.Equal(standing.Length, Mob.size);
        for (var k = 1; k <= 5; k++) Assert.Equal(!standing.Contains(k), Part(k).isDrop);
        var first = standing.Length == 0 ? Mob.end! : Piece(standing[0]);
        Assert.Same(Mob.start!.GetComponent<Rigidbody2D>(), first.GetComponent<FixedJoint2D>()!.ConnectedBody);
        Step(45);
        foreach (var k in standing) Assert.Equal(-2.15f, Piece(k).Transform.Position.Y, 3);
        Assert.Empty(LinesOf(_world, Engine.Services.LogLevel.Error));
    }

    [Fact]
    public void The_dog_senses_the_bridge_and_its_bark_reaches_it()
    {
        Step(5);
        // Written out instead of calling Step(), because the key has to be set between BeginFrame
        // and the world's step.
        _world.Input.BeginFrame();
        _world.Input.SetKey(Key.B, true);
        _world.Step(Dt);
        Step(2);
        // Once: the dog's own body on the planks never touches what it senses the bridge by.
        Assert.Single(_world.FindObjectOfType<Game.Dog.DogFeelingCtrl>()!.DetectedList, g => g == Mob.GameObject);
        Assert.Equal(1, Count("Dog::Howling-Connect"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_bark_reveals_the_planks_from_child_1_to_the_current_size_of_a_hidden_bridge_only(bool hide, bool breakFirst)
    {
        // Hide is set before the first step, since that step lays the planks and gives them their
        // hidden colour.
        Mob.Hide = hide;
        Step(2);
        var authored = Piece(4).GetComponent<SpriteRenderer>()!.Color;
        if (hide) Assert.All(Enumerable.Range(1, 5), k => Assert.Equal(new Color(1, 1, 1, 0), Piece(k).GetComponent<SpriteRenderer>()!.Color));
        if (breakFirst) UntilBreak(3);
        else Boy.Transform.Position = new Vector3(20, -1.2f, 0); // off to the far side before he lands

        Mob.Dog_Howling();
        Assert.Equal(1, Count("Dog::Howling-Connect"));
        // This holds in all three cases, even for a bridge that was never hidden, so the bridge's
        // isHide does not show that planks were revealed. Each plank's own isHide does.
        Assert.True(Mob.isHide);
        // The row keeps its children after a break, so children 1 and 2 are the fallen planks.
        var revealed = !hide ? [] : breakFirst ? new[] { 1, 2 } : new[] { 1, 2, 3, 4, 5 };
        for (var k = 1; k <= 5; k++) Assert.Equal(revealed.Contains(k), Part(k).isHide);

        Step(60);
        foreach (var k in revealed.Where(k => !breakFirst))
        {
            var c = Piece(k).GetComponent<SpriteRenderer>()!.Color;
            Assert.True(Part(k).isHideEnd);
            // The fade-in finishes past full opacity, so the check asks for more than 1 and not
            // for exactly 1.
            Assert.True(c.A > 1);
            // The plank's own picture comes back, not a black silhouette of it.
            Assert.Equal((1f, 1f, 1f), (c.R, c.G, c.B));
        }
        if (!hide) Assert.Equal(authored, Piece(4).GetComponent<SpriteRenderer>()!.Color);
        // Plank 4 still stands, but size is 2 after the break, so the bark stops at child 2 and
        // leaves it invisible.
        if (breakFirst) Assert.Equal(0f, Piece(4).GetComponent<SpriteRenderer>()!.Color.A);

        // A second bark is logged again, so having been revealed once does not stop the bridge
        // from answering.
        Mob.Dog_Howling();
        Assert.Equal(2, Count("Dog::Howling-Connect"));
    }
}

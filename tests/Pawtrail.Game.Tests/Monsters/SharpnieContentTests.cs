/*
 * Checks the Sharpnie's real template, animator and artwork together, where its behaviour depends
 * on gravity and a solid ground as well as on its code. Meadowish() loads a small scene with a
 * strip of ground and paints the sprites, and Find() picks the monster out of it. One test plays a
 * whole life from bark to disappearance, one visits the animator's poses, and one measures the
 * painted frames without loading any scene.
 */
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Monsters;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>The Sharpnie as the content folder has it: its template, animator and painted frames.</summary>
public sealed class SharpnieContentTests
{
    private const float Dt = 1f / 50;

    /// <summary>
    /// The ground's box is one unit high and centred at -0.5, so its top is at 0, right where the
    /// Sharpnie is placed. Its Background tag matters: that is the tag whose contact turns a
    /// startled Sharpnie into a running one.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Ground
            tag: Background
            layer: 8
            position: [0, -0.5]
            components:
              - type: BoxCollider2D
                Size: [40, 1]
          - template: Sharpnie
            position: [0, 0]
        """;

    private static World Meadowish()
    {
        var lib = Library(null,
            ("scenes/Main.yaml", Scene),
            ("templates/monsters/Sharpnie.yaml", ContentFile("templates/monsters/Sharpnie.yaml")),
            ("data/animators/Sharpnie.yaml", ContentFile("data/animators/Sharpnie.yaml")));
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    /// <summary>
    /// Looks through the root objects and expects exactly one match; none or two would throw.
    /// </summary>
    private static MobSharpnie Find(World world)
        => world.Scenes.Active.Roots.Select(r => r.GetComponent<MobSharpnie>()).Single(m => m is not null)!;

    [Fact]
    public void The_template_hides_a_transparent_Sharpnie_that_a_bark_sends_leaping_running_and_gone()
    {
        using var world = Meadowish();
        // Half a second for gravity to settle it on the ground. If its body didn't hold, it would
        // have sunk by then.
        world.StepFrames(25, Dt);
        var mob = Find(world);
        Assert.Equal("Monster", mob.Tag);
        Assert.Equal(MonsterType.Sharpnie, mob.info!.type);
        Assert.Equal(StateType.Hide, mob.info.state);
        Assert.Equal(0f, mob.sprite!.Color.A);
        Assert.True(mob.Transform.Position.Y > -0.05f, "it sinks into the ground");

        mob.Dog_Howling();
        var top = 0f;
        var frames = 0;
        // Runs until landing ends the startled state, for at most 200 steps, or 4 seconds, while
        // keeping the highest point reached.
        for (; mob.info.state == StateType.Bikuri && frames < 200; frames++)
        {
            world.Step(Dt);
            top = MathF.Max(top, mob.Transform.Position.Y);
        }
        Assert.Equal(StateType.Run, mob.info.state);
        Assert.True(top > 0.5f, $"the leap only reached {top}");
        // The leap's countdown has to be over by the time it lands. Otherwise the timer would
        // still be busy, the run's countdown would not start, and the Sharpnie would not be
        // switched off at the end.
        Assert.True(mob.appearCollision!.ActiveSelf);
        // The animator acts on the trigger in the next step, so its state is read one step after
        // the landing.
        world.Step(Dt);
        Assert.Equal("Run", mob.ani!.CurrentStateName);

        var x = mob.Transform.Position.X;
        for (frames = 0; mob.GameObject.ActiveSelf && frames < 200; frames++) world.Step(Dt);
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.True(mob.Transform.Position.X > x + 1, "it did not run off to the right");
    }

    [Theory]
    [InlineData("Suprise", "Suprise")]
    [InlineData("Run", "Run")]
    [InlineData("None", "None")]
    public void Each_trigger_reaches_its_pose_and_every_frame_is_painted(string trigger, string state)
    {
        using var world = Meadowish();
        world.Step(Dt);
        var mob = Find(world);
        // Goes through another trigger first: "None" is fired after "Run", the other two after
        // "Suprise". In the "Suprise" row the trigger is thus fired twice, and the pose must hold.
        mob.ani!.SetTrigger(trigger == "None" ? "Run" : "Suprise");
        world.Step(Dt);
        mob.ani.SetTrigger(trigger);
        world.Step(Dt);
        Assert.Equal(state, mob.ani.CurrentStateName);

        var library = world.Singleton<SpriteLibrary>();
        // Goes over each state of the controller and not just the one reached, so a misspelt frame
        // name fails in every row.
        foreach (var s in mob.ani.Controller!.States)
            foreach (var frame in s.Clip.Frames)
                Assert.True(library.Contains(frame), $"{frame} is not painted");
    }

    [Fact]
    public void The_frames_share_a_canvas_stand_on_the_pivot_and_are_about_a_unit_tall()
    {
        using var world = new World();
        GameArt.Install(world);
        var library = world.Singleton<SpriteLibrary>();
        // Measures by the painter's list of names, so a frame is checked even if no animator state
        // plays it.
        foreach (var name in MonsterArt.Names)
        {
            var sprite = library.Find(name)!;
            Assert.Equal((MonsterArt.SharpnieSize, MonsterArt.SharpniePivot), (sprite.Size, sprite.Pivot));
            var b = sprite.Drawing!.Bounds();
            Assert.True(b.Min.X >= 0 && b.Min.Y >= 0 && b.Max.X <= sprite.Size.X && b.Max.Y <= sprite.Size.Y, $"{name} spills out: {b}");
            // The feet may lie 0.03 under the pivot's line or 0.07 over it; more would look sunk
            // or floating.
            Assert.InRange(b.Min.Y, sprite.Pivot.Y * sprite.Size.Y - 0.03f, sprite.Pivot.Y * sprite.Size.Y + 0.07f);
        }
        // Bounds the idle figure's height, which the canvas check can't do: a tiny drawing would
        // fit the canvas too.
        Assert.InRange(library.Find(MonsterArt.SharpnieIdle0)!.Drawing!.Bounds().Size.Y, 0.85f, 1.1f);
    }
}


/*
 * Tests the Reapie's real content files rather than one assembled in code. Files pairs the
 * project, template and animator files with a small scene, Loaded builds a world from them with
 * the content rules and the art installed, and Actors adds the boy and the dog's nose. The
 * remaining tests compare the animator's frames with the painted ones, and feed in altered content
 * to see that it is refused with an error naming the right line.
 */
using System.Numerics;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Art;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Monsters;
using Pawtrail.Game.Player;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Monsters;

/// <summary>The Reapie as the content folder has it: its template on the game's layers, its animator and its frames.</summary>
public sealed class ReapieContentTests
{
    private const string Scene = """
        objects:
          - template: Reapie
            position: [0, 0]
            set: {MobReapie: {WalkLength: 3}}
        """;

    /// <summary>
    /// The scene is the caller's own text; the other entries are read from the content folder, so a
    /// change to those files reaches these tests.
    /// </summary>
    private static (string, string)[] Files(string scene) =>
    [
        ("project.yaml", ContentFile("project.yaml")),
        ("scenes/Main.yaml", scene),
        ("templates/monsters/Reapie.yaml", ContentFile("templates/monsters/Reapie.yaml")),
        ("data/animators/Reapie.yaml", ContentFile("data/animators/Reapie.yaml")),
    ];

    private static SpriteLibrary Painted()
    {
        // A short-lived world, needed only so that the art has somewhere to register its sprites.
        // It gives the content rules a sprite library before the world under test exists.
        using var world = new World();
        GameArt.Install(world);
        return world.Services.Get<SpriteLibrary>();
    }

    private static World Loaded()
    {
        var lib = Library(null, Files(Scene));
        // The rules go in before the scene is loaded, so that the template is checked as it is
        // read.
        GameContentRules.Install(lib, Painted());
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    /// <summary>The boy on the actors' layer, with 5 hit points, and the dog's nose on the senses' layer, both far off.</summary>
    private static (GameObject Boy, PlayerHPCtrl Hp, DogFeelingCtrl Nose) Actors(World world)
    {
        // At 30 and -30 both stand far outside a patrol of 3 units either side and its sensing
        // area, so nothing happens until a test moves them.
        var boy = world.Obj("Player", 30, 0, "Player");
        boy.Layer = 13;
        boy.Body(gravityScale: 0);
        boy.Box(0.6f, 1.6f);
        var hp = boy.AddComponent<PlayerHPCtrl>();
        hp.hp = 5;
        var nose = world.Obj("Nose", -30, 0);
        nose.Layer = 14;
        nose.Body(gravityScale: 0);
        nose.AddComponent<Engine.Physics.CircleCollider2D>().IsTrigger = true;
        return (boy, hp, nose.AddComponent<DogFeelingCtrl>());
    }

    /// <summary>
    /// Inactive objects are included, so a Reapie that has been switched off is still found.
    /// </summary>
    private static MobReapie Find(World world) => world.FindObjectOfType<MobReapie>(includeInactive: true)!;

    [Fact]
    public void The_template_hides_a_Reapie_that_the_dog_can_sense_and_the_boy_walks_through_until_it_hits_him()
    {
        using var world = Loaded();
        var (boy, hp, nose) = Actors(world);
        world.Frame();
        var mob = Find(world);
        Assert.Equal("Monster", mob.Tag);
        Assert.Equal(MonsterType.Reapie, mob.info!.type);
        Assert.Equal(StateType.Move, mob.info.state);
        Assert.Equal(0f, mob.sprite!.Color.A);

        // The dog's nose finds the Reapie itself, not just its sensing area.
        nose.Transform.Position = mob.Transform.Position + new Vector3(0, 0.5f, 0);
        world.Frames(2);
        Assert.Contains(mob.GameObject, nose.GetDetectedListByTag("Monster"));
        // The nose is taken away again so that it plays no part in the hunt that follows.
        nose.Transform.Position = new Vector3(-30, 0, 0);

        // 3.5 units is inside the sensing area but too far to hit, so Find comes first and Attack
        // only after some walking.
        boy.Transform.Position = mob.Transform.Position + new Vector3(3.5f, 0, 0);
        world.Frame();
        Assert.Equal(StateType.Find, mob.info.state);
        // Gives the animator time to get through to Hunt; the state itself changed a frame after
        // he stepped in.
        world.Frames(30);
        Assert.Equal("Hunt", mob.ani!.CurrentStateName);
        // Stops at the first lost point, or after 200 frames, so a Reapie that never hits fails
        // the next check instead of hanging the test.
        for (var i = 0; hp.hp == 5 && i < 200; i++) world.Frame();
        Assert.Equal(4, hp.hp);
        Assert.Equal(StateType.Attack, mob.info.state);

        // The boy walks through its body, which stays where it stood.
        var x = mob.Transform.Position.X;
        // He is put right on top of it. With no gap it goes on attacking and stands still, so any
        // change of x would come from the bodies pushing each other.
        boy.Transform.Position = new Vector3(x, 0, 0);
        world.Frames(10);
        Assert.Equal(x, mob.Transform.Position.X);

        mob.Dog_Attack();
        world.Frame();
        Assert.Equal("Run", mob.ani.CurrentStateName);
    }

    [Fact]
    public void Every_frame_its_animator_plays_is_painted_on_one_canvas_standing_on_the_pivot()
    {
        using var world = Loaded();
        var library = world.Services.Get<SpriteLibrary>();
        var controller = Find(world).GameObject.GetComponent<Engine.Animation.Animator>()!.Controller!;
        var played = controller.States.SelectMany(s => s.Clip.Frames).Distinct().ToList();
        // Compared as whole sorted lists, so a frame that is played but not painted fails, and so
        // does one painted but never played.
        Assert.Equal(ReapieArt.Names.OrderBy(n => n), played.OrderBy(n => n));
        foreach (var name in played)
        {
            var sprite = library.Find(name)!;
            // With one size and one pivot for all, the figure does not jump when the animation
            // changes frame.
            Assert.Equal((ReapieArt.Size, ReapieArt.Pivot), (sprite.Size, sprite.Pivot));
            var b = sprite.Drawing!.Bounds();
            Assert.True(b.Min.X >= 0 && b.Min.Y >= 0 && b.Max.X <= sprite.Size.X && b.Max.Y <= sprite.Size.Y, $"{name} spills out: {b}");
            // The pivot is a fraction of the canvas, so multiplying by the height gives the ground
            // line. The lowest point drawn may sit 0.03 below it to 0.1 above.
            Assert.InRange(b.Min.Y, sprite.Pivot.Y * sprite.Size.Y - 0.03f, sprite.Pivot.Y * sprite.Size.Y + 0.1f);
        }
    }

    [Theory]
    [InlineData("WalkLength", "-1", "must be 0 or more")]
    [InlineData("DeadTime", "0", "would never go")]
    [InlineData("WalkPower", ".nan", "is not a finite number")]
    public void A_value_that_would_break_it_is_refused_at_its_line(string field, string value, string problem)
    {
        // The bad value is set where a chapter uses the template, not in the template itself. In
        // this text the "set" entry is the fifth line, which is where the error has to point.
        var lib = Library(null, [.. Files(Scene), ("templates/chapters/Chapter.yaml", """
            object:
              name: Chapter
              children:
                - template: Reapie
                  set: {MobReapie: {FIELD: VALUE}}
            """.Replace("FIELD", field, StringComparison.Ordinal).Replace("VALUE", value, StringComparison.Ordinal))]);
        GameContentRules.Install(lib, Painted());
        // Nothing is refused until the template is asked for; that is when it is read and checked.
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml", StringComparison.Ordinal) && e.Line == 5 && e.Path.EndsWith(field, StringComparison.Ordinal) && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_Reapie_without_its_sensing_area_is_refused_at_its_line()
    {
        var template = ContentFile("templates/monsters/Reapie.yaml");
        // Cuts the template off at its children, which removes the sensing area. The MobReapie
        // entry has to come before them, as the next line looks for it in what is left.
        var blind = template[..template.IndexOf("  children:", StringComparison.Ordinal)];
        // The line breaks before the entry, plus one, give its line number, so the test keeps up
        // when the template is edited.
        var line = blind[..blind.IndexOf("- type: MobReapie", StringComparison.Ordinal)].Count(c => c == '\n') + 1;
        // The original entry is filtered out first, so that the path is listed only once, with the
        // cut text.
        var lib = Library(null, [.. Files(Scene).Where(f => f.Item1 != "templates/monsters/Reapie.yaml"), ("templates/monsters/Reapie.yaml", blind)]);
        GameContentRules.Install(lib, Painted());
        var error = Assert.Single(Assert.Throws<ContentException>(() => lib.Template("Reapie")).Errors);
        Assert.True(error.File.EndsWith("Reapie.yaml", StringComparison.Ordinal) && error.Line == line && error.Message.Contains("needs its sensing area", StringComparison.Ordinal), error.ToString());
    }
}

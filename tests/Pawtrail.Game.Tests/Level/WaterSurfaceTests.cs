/*
 * Loads the Water template into a small scene and checks the layout it builds and the movement of
 * its glints frame by frame. Rig pastes the given settings into the scene text, loads it and
 * installs the art before a test runs a frame. The other test loads a chapter with an impossible
 * size and expects the load itself to fail, naming the place of the bad value.
 */
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Rendering;
using Pawtrail.Game.Art;
using Pawtrail.Game.Level;
using Pawtrail.Game.Tests.Player;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Level;

/// <summary>The content's water: its tiles, and glints that drift along the surface and come round again.</summary>
public sealed class WaterSurfaceTests
{
    private static Engine.Loop.World Rig(string set)
    {
        var lib = Library(null,
            ("scenes/Main.yaml", $$"""
                objects:
                  - template: Water
                    position: [4, -2]
                    set: {{set}}
                """),
            ("templates/props/Water.yaml", ContentFile("templates/props/Water.yaml")));
        var world = LoadScene(lib);
        GameArt.Install(world);
        return world;
    }

    [Fact]
    public void It_lays_its_tiles_and_its_glints_drift_right_and_come_round_within_the_water()
    {
        using var world = Rig("{WaterSurface: {length: 6, depth: 3, glintSpeed: 2, glintsPerTile: 1}}");
        var water = world.FindObjectOfType<WaterSurface>()!;
        var renderers = water.GameObject.GetComponentsInChildren<SpriteRenderer>();
        // A length of 6 takes three surface tiles, so a tile is 2 long, and one glint per tile
        // makes three glints. That is also why a length of 5 is refused below.
        Assert.Equal(3, renderers.Count(r => r.Sprite == FishArt.WaterSurface));
        Assert.Single(renderers, r => r.Sprite == FishArt.WaterDeep);
        var glints = renderers.Where(r => r.Sprite == FishArt.WaterGlint).Select(r => r.Transform).ToList();
        Assert.Equal(3, glints.Count);

        var before = glints[0].LocalPosition.X;
        world.Frame();
        Assert.Equal(before + 2 * ActorKit.Dt, glints[0].LocalPosition.X, 4);
        var wrapped = false;
        // At speed 2 a glint moves 0.04 a frame, so 200 frames make 8 units, more than the length
        // of 6, and it must come round at least once.
        for (var i = 0; i < 200; i++)
        {
            var x = glints[0].LocalPosition.X;
            world.Frame();
            // Glints drift right, so a smaller x than the frame before can only be the jump back.
            wrapped |= glints[0].LocalPosition.X < x;
            // Half a glint's width is kept free at both ends, so the whole sprite stays over the
            // water.
            foreach (var g in glints) Assert.InRange(g.LocalPosition.X, FishArt.GlintSize.X / 2, 6 - FishArt.GlintSize.X / 2);
        }
        Assert.True(wrapped, "the glint never came round again");
    }

    [Theory]
    [InlineData("length", "5", "whole number of surface tiles")]
    [InlineData("length", "0", "above 0")]
    [InlineData("depth", "-1", "0 or more")]
    public void A_stretch_that_cannot_be_laid_out_is_refused_at_its_line(string field, string value, string problem)
    {
        var lib = Library(null,
            ("templates/chapters/Chapter.yaml", $$$"""
                object:
                  name: Chapter
                  children:
                    - template: Water
                      set: {WaterSurface: {{{{field}}}: {{{value}}}}}
                """),
            ("templates/props/Water.yaml", ContentFile("templates/props/Water.yaml")));
        var ex = Assert.Throws<ContentException>(() => lib.Template("Chapter"));
        Assert.Contains(ex.Errors, e => e.File.EndsWith("Chapter.yaml") && e.Line == 5 && e.Path.EndsWith(field) && e.Message.Contains(problem));
    }
}

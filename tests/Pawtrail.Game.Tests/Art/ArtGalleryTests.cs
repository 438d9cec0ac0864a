/*
 * Loads the real ArtGallery scene, installs the game's art into its world and steps it by hand at
 * 45 frames a second. One test gathers the names of sprites that become visible and compares them
 * with the whole sprite library. The other feeds arrow keys to the camera's GalleryPages and
 * follows its page number and the camera's x.
 */
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Art;

/// <summary>The art gallery promises every painted sprite: it is watched for a few seconds, as a visitor would.</summary>
public sealed class ArtGalleryTests
{
    [Fact]
    public void Every_sprite_the_game_paints_is_shown_in_the_gallery_within_a_few_seconds()
    {
        using var world = LoadScene(RealContent(), "ArtGallery");
        GameArt.Install(world);
        // Renderers and images are listed once, before the first step, so a component added while
        // the scene runs is not watched.
        var objects = world.AllObjects();
        var renderers = objects.SelectMany(o => o.GetComponents<SpriteRenderer>()).ToList();
        var images = objects.SelectMany(o => o.GetComponents<Image>()).ToList();

        // The puppets cycle their clips and replay their one-shot poses every few seconds.
        var shown = new HashSet<string>(StringComparer.Ordinal);
        // 270 steps of 1/45 s make six seconds; a sprite counts if it is visible in just one of
        // them.
        for (var frame = 0; frame < 6 * 45; frame++)
        {
            world.Step(1f / 45);
            foreach (var r in renderers)
                if (r.Visible && r.Color.A > 0) shown.Add(r.Sprite);
            foreach (var i in images)
                if (i.IsActiveAndEnabled && i.Color.A > 0 && i.Sprite is { } name) shown.Add(name);
        }

        var missing = world.Services.Get<SpriteLibrary>().Sprites.Select(s => s.Name).Where(n => !shown.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "not in the gallery: " + string.Join(", ", missing));
    }
}

public sealed class GalleryPagesTests
{
    [Fact]
    public void The_arrow_keys_turn_the_gallery_a_page_at_a_time_and_stop_at_its_ends()
    {
        using var world = LoadScene(RealContent(), "ArtGallery");
        GameArt.Install(world);
        var camera = world.FindWithTag("MainCamera")!;
        var pages = camera.GetComponent<Pawtrail.Game.DevRigs.GalleryPages>()!;
        var x0 = camera.Transform.Position.X;
        // One press takes two steps, key down and then key up, so repeated calls are separate
        // presses and not one long hold.
        void Press(Pawtrail.Engine.Input.Key key)
        {
            world.Input.BeginFrame();
            world.Input.SetKey(key, true);
            world.Step(1f / 45);
            world.Input.BeginFrame();
            world.Input.SetKey(key, false);
            world.Step(1f / 45);
        }

        Press(Pawtrail.Engine.Input.Key.Left); // already on the first page
        Assert.Equal(x0, camera.Transform.Position.X);
        // With 4 pages, three presses reach page 3 and the fourth must change nothing.
        for (var i = 0; i < pages.pages; i++) Press(Pawtrail.Engine.Input.Key.Right); // one more than there are
        var last = pages.pages - 1;
        Assert.Equal((last, x0 + last * pages.pageWidth), (pages.Page, camera.Transform.Position.X));
        Press(Pawtrail.Engine.Input.Key.Left);
        Assert.Equal((last - 1, x0 + (last - 1) * pages.pageWidth), (pages.Page, camera.Transform.Position.X));
    }
}

using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class SpriteNeedsTests
{
    /// <summary>Holds templates for later: those of the list are only ever cloned in the scene "Play".</summary>
    public sealed class Spawner : Component
    {
        public GameObject? anyScene;

        [ClonedInScene("Play")]
        public List<GameObject> playOnly = [];
    }

    private static readonly string[] s_names = ["plain", "big", "hidden", "frame", "spawned", "later", "spark"];

    /// <summary>
    /// A camera at 100 pixels a unit; "plain" at scale 1, "big" on an object at scale 2, "hidden" on an
    /// inactive child, stretched to twice its width; an animator whose clip shows "frame"; a spawner whose
    /// template draws "spawned" and whose chapter-like list holds "later"; particles of "spark" that grow
    /// to three times 0.5 units.
    /// </summary>
    private static World Scene(string name)
    {
        var world = new World();
        var library = world.Services.Get<SpriteLibrary>();
        foreach (var n in s_names) library.Paint(n, new Vector2(1, 1), d => d.Circle(new(0.5f, 0.5f), 0.5f));
        world.Scenes.Register(name, w =>
        {
            var cam = new GameObject("Cam") { Tag = "MainCamera" };
            cam.AddComponent<Camera>().OrthographicSize = Camera.ScreenHeight / 200f;

            var plain = new GameObject("Plain");
            plain.AddComponent<SpriteRenderer>().Sprite = "plain";
            var big = new GameObject("Big");
            big.Transform.LocalScale = new Vector3(2, 2, 1);
            big.AddComponent<SpriteRenderer>().Sprite = "big";
            var hidden = new GameObject("Hidden");
            var r = hidden.AddComponent<SpriteRenderer>();
            r.Sprite = "hidden";
            r.Size = new Vector2(2, 1);
            hidden.SetActive(false);
            hidden.Transform.SetParent(plain.Transform, false);

            var walker = new GameObject("Walker");
            walker.AddComponent<SpriteRenderer>();
            var controller = new AnimatorController { States = [new AnimatorState { Name = "Walk", Clip = new AnimationClip { Frames = ["frame"] } }] };
            walker.AddComponent<Animator>().Controller = controller;

            var template = new GameObject("Template");
            template.AddComponent<SpriteRenderer>().Sprite = "spawned";
            var chapter = new GameObject("Chapter");
            chapter.AddComponent<SpriteRenderer>().Sprite = "later";
            var spawner = new GameObject("Spawner").AddComponent<Spawner>();
            spawner.anyScene = template;
            spawner.playOnly.Add(chapter);

            var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            sparks.Shape = ParticleShape.Sprite;
            sparks.SpriteName = "spark";
            sparks.SizeMin = 0.25f;
            sparks.SizeMax = 0.5f;
            sparks.EndSizeScale = 3;
            return [cam, plain, big, walker, spawner.GameObject, sparks.GameObject];
        });
        Assert.True(world.Scenes.LoadNow(name));
        return world;
    }

    [Theory]
    [InlineData("Title", new[] { 100f, 200, 200, 100, 100, 0, 150 })]
    [InlineData("Play", new[] { 100f, 200, 200, 100, 100, 100, 150 })]
    public void A_scene_needs_what_its_objects_their_animations_particles_and_templates_draw_at_the_size_they_draw_it(string scene, float[] densities)
    {
        using var world = Scene(scene);
        var needs = SpriteNeeds.Of(world);
        var library = world.Services.Get<SpriteLibrary>();

        Assert.Equal(densities, s_names.Select(n => needs.DensityOf(library.Find(n)!).X));
        // Stretched across, not up.
        Assert.Equal(new Vector2(200, 100), needs.DensityOf(library.Find("hidden")!));
    }

    // What active objects and the scene's cloned-in list show goes first when a window bakes; an inactive
    // child's sprite or another template's can wait for the frames after.
    [Fact]
    public void What_is_shown_soon_is_told_apart_from_what_inactive_objects_and_templates_may_show_later()
    {
        using var world = Scene("Play");
        var needs = SpriteNeeds.Of(world);
        Assert.Equal(["big", "frame", "later", "plain", "spark"], needs.ShownSoon.Select(s => s.Name).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.9f, 1f, 1f)]
    // A few percent over a step is still that step.
    [InlineData(1.03f, 1f, 1f)]
    [InlineData(1.1f, 1.4142135f, 1f)]
    [InlineData(7f, 8f, 1f)]
    // In the world the steps start at the camera's scale: a sprite drawn at its size is baked at just that.
    [InlineData(100f, 100f, 100f)]
    [InlineData(103f, 100f, 100f)]
    [InlineData(110f, 141.42136f, 100f)]
    [InlineData(60f, 70.71068f, 100f)]
    public void Densities_round_up_in_steps_of_the_square_root_of_two_from_the_size_a_sprite_is_drawn_at(float seen, float baked, float unit)
    {
        // Large enough in texels that neither the floor nor the cap comes into it.
        var sprite = Sprite.FromDrawing("s", new Vector2(100 / unit), new VectorDrawing());
        Assert.Equal(baked, SpriteNeeds.Bucket(seen, sprite, unit), 3);
    }

    [Fact]
    public void Each_side_rounds_on_its_own_and_keeps_under_its_own_cap()
    {
        var sprite = Sprite.FromDrawing("s", new Vector2(1, 1), new VectorDrawing());
        Assert.Equal(new Vector2(2048, 1448.1547f), SpriteNeeds.Bucket(new Vector2(2000, 1120), sprite));
    }

    [Fact]
    public void Densities_keep_a_texture_between_its_floor_and_its_cap()
    {
        var sprite = Sprite.FromDrawing("s", new Vector2(10, 5), new VectorDrawing());
        // The floor is a texture's longer side: 32 texels over 10 units, rounded up to its step.
        Assert.InRange(SpriteNeeds.Bucket(0.01f, sprite), SpriteNeeds.MinSide / 10, SpriteNeeds.MinSide / 10 * MathF.Sqrt(2));
        Assert.Equal(SpriteNeeds.MaxSide / 10f, SpriteNeeds.Bucket(1e6f, sprite), 3);
    }
}

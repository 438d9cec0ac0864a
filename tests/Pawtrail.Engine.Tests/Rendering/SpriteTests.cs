/*
 * Checks sprites from their registration in a SpriteLibrary to the draw commands made of them.
 * Most tests take a world and a renderer from Make, change the renderer or its transform, and read
 * the outcome through Single, which collects the world and insists on one command. Others work on
 * a bare library, count warnings and allocations over repeated collects, or let an Animator change
 * the sprite as the world steps. A renderer holds only a sprite's name, so the library is searched
 * when the world is collected and sprites may be registered late.
 */
using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class SpriteTests : IDisposable
{
    // Every world a helper makes goes with the test.
    private readonly List<World> _worlds = [];

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, also when an
    /// assertion failed. A world its test has already disposed is disposed here again, so
    /// World.Dispose has to stand a second call.
    /// </summary>
    public void Dispose()
    {
        foreach (var w in _worlds) w.Dispose();
    }

    /// <summary>
    /// Draws one circle in the middle of the sprite, with a radius of 0.4 of the shorter side so
    /// that it stays inside the bounds. A null pivot is passed on to FromDrawing.
    /// </summary>
    private static Sprite Blob(string name, float w = 1, float h = 1, Vector2? pivot = null)
    {
        var d = new VectorDrawing();
        d.Circle(new Vector2(w, h) * 0.5f, MathF.Min(w, h) * 0.4f);
        return Sprite.FromDrawing(name, new Vector2(w, h), d, pivot);
    }

    /// <summary>
    /// Registers "dog" first, which gives it number 0, and makes it 2 by 1 with its pivot at the
    /// bottom; tests below rely on all three. The name given is put on the renderer unchecked, so a
    /// test can ask for one the library lacks.
    /// </summary>
    private (World, SpriteRenderer) Make(string sprite = "dog")
    {
        var world = new World();
        _worlds.Add(world);
        var lib = world.Services.Get<SpriteLibrary>();
        lib.Register(Blob("dog", 2, 1, Sprite.BottomCenterPivot));
        lib.Register(Blob("boy", 1, 2));
        var r = world.CreateObject("actor").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return (world, r);
    }

    private static DrawCommand Single(World world)
    {
        var list = new DrawList();
        RenderCollector.Collect(world, list);
        Assert.Equal(1, list.Count);
        return list[0];
    }

    [Fact]
    public void The_library_finds_sprites_by_name_and_number_and_refuses_a_second_sprite_of_a_name()
    {
        var lib = new SpriteLibrary();
        var dog = Blob("dog");
        var boy = Blob("boy");
        Assert.Equal(0, lib.Register(dog));
        Assert.Equal(1, lib.Register(boy));
        Assert.Equal(0, lib.Register(dog)); // the same sprite again is harmless

        Assert.True(lib.TryGet("boy", out var found));
        Assert.Same(boy, found);
        Assert.Same(dog, lib[lib.IdOf("dog")]);
        Assert.Equal(-1, lib.IdOf("cat"));
        Assert.Null(lib.Find("Dog")); // names are case-sensitive
        var ex = Assert.Throws<InvalidOperationException>(() => lib.Register(Blob("dog")));
        Assert.Contains("'dog'", ex.Message, StringComparison.Ordinal);

        var version = lib.Version;
        var newDog = Blob("dog", 3, 3);
        // A replaced sprite keeps its number, so numbers already handed out still lead to the
        // right name; the higher version is what tells of the change.
        Assert.Equal(0, lib.Replace(newDog));
        Assert.Same(newDog, lib.Find("dog"));
        Assert.True(lib.Version > version);
    }

    [Fact]
    public void Painting_registers_a_vector_sprite_with_its_size_and_pivot()
    {
        var lib = new SpriteLibrary();
        var sprite = lib.Paint("leaf", new Vector2(2, 1), d => d.Circle(new(1, 0.5f), 0.4f).Fill(Color.Green), Sprite.BottomCenterPivot);
        Assert.Same(sprite, lib.Find("leaf"));
        Assert.Equal((new Vector2(2, 1), new Vector2(0.5f, 0)), (sprite.Size, sprite.Pivot));
        // Fill styles the circle just added and does not add a shape.
        Assert.Single(sprite.Drawing!.Shapes);
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.FromDrawing("flat", new Vector2(1, 0), new VectorDrawing()));
    }

    [Fact]
    public void A_sprite_renderer_emits_its_sprite_with_size_pivot_colour_and_placement()
    {
        var (world, r) = Make();
        r.Color = new Color(1, 0.5f, 0.5f, 0.25f);
        r.Transform.LocalPosition = new Vector3(3, 4, 2);
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        r.Transform.LocalScale = new Vector3(2, 3, 1);

        var c = Single(world);

        Assert.Equal(DrawKind.Sprite, c.Kind);
        Assert.Equal(("dog", 0), (c.SpriteName, c.SpriteId));
        Assert.Equal(new Vector2(3, 4), c.Position);
        // The sprite's 2 by 1 times the scale of 2 by 3 gives 4 by 3. The pivot stays (0.5, 0),
        // being a fraction of the size.
        Assert.Equal(4f, c.Size.X, 4);
        Assert.Equal(3f, c.Size.Y, 4);
        Assert.Equal(30f, c.Rotation, 3);
        Assert.Equal(2f, c.Depth);
        Assert.Equal(new Vector2(0.5f, 0), c.Pivot);
        Assert.Equal(new Color(1, 0.5f, 0.5f, 0.25f), c.Color);
        Assert.Equal(SpriteFlip.None, c.Flip);
        world.Dispose();
    }

    [Theory]
    [InlineData(false, false, 1, SpriteFlip.None)]
    [InlineData(true, false, 1, SpriteFlip.X)]
    [InlineData(false, true, 1, SpriteFlip.Y)]
    [InlineData(true, true, 1, SpriteFlip.X | SpriteFlip.Y)]
    // A transform mirrored left to right reads as half a turn plus a top-to-bottom flip: the same picture.
    [InlineData(false, false, -1, SpriteFlip.Y)]
    [InlineData(true, false, -1, SpriteFlip.X | SpriteFlip.Y)]
    public void Flips_reach_the_draw_command(bool flipX, bool flipY, float scaleX, SpriteFlip expected)
    {
        var (world, r) = Make();
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.Transform.LocalScale = new Vector3(scaleX, 1, 1);

        var c = Single(world);

        Assert.Equal(expected, c.Flip);
        // Half a turn may come out as 180 or -180, which are the same rotation, so only its size
        // is compared.
        Assert.Equal(scaleX < 0 ? 180f : 0f, MathF.Abs(c.Rotation), 3);
        Assert.Equal(new Vector2(2, 1), c.Size); // never negative
        world.Dispose();
    }

    [Fact]
    public void A_size_override_replaces_the_sprites_own_size()
    {
        var (world, r) = Make();
        r.Size = new Vector2(0.5f, 0.25f);
        r.Transform.LocalScale = new Vector3(2, 2, 1);
        // 0.5 by 0.25 doubled by the scale; the dog's own 2 by 1 has no part in it.
        Assert.Equal(new Vector2(1, 0.5f), Single(world).Size);
        world.Dispose();
    }

    [Fact]
    public void An_unknown_sprite_draws_nothing_and_is_reported_once_per_name()
    {
        var (world, r) = Make("cat");
        var other = world.CreateObject("other").AddComponent<SpriteRenderer>();
        other.Sprite = "cat";
        var third = world.CreateObject("third").AddComponent<SpriteRenderer>();
        third.Sprite = "bird";
        world.CreateObject("blank").AddComponent<SpriteRenderer>(); // no name: nothing, and no warning

        var list = new DrawList();
        // Three renderers with unknown names over three collects would make nine warnings if each
        // miss were reported; one per name makes two.
        for (var i = 0; i < 3; i++) RenderCollector.Collect(world, list);

        Assert.Equal(0, list.Count);
        Assert.Equal(2, world.Log.WarningCount);
        Assert.Single(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'cat'", StringComparison.Ordinal));

        // Registered later, it shows up without the renderer being told.
        world.Services.Get<SpriteLibrary>().Register(Blob("cat"));
        RenderCollector.Collect(world, list);
        // Both renderers named "cat" now draw, while "bird" is still missing. Collect starts the
        // list afresh, so these two come from the last call alone.
        Assert.Equal(2, list.Count);
        Assert.Equal("cat", r.CurrentSprite?.Name);
        world.Dispose();
    }

    [Fact]
    public void Drawing_sprites_again_allocates_nothing_even_for_a_missing_one()
    {
        var (world, r) = Make();
        r.FlipX = true;
        world.CreateObject("lost").AddComponent<SpriteRenderer>().Sprite = "cat";
        var list = new DrawList();
        // The first collect may allocate, as the list grows and the missing "cat" is reported; it
        // has to come before the count is taken.
        RenderCollector.Collect(world, list);
        // The count is for this thread only, so tests running on other threads don't disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++) RenderCollector.Collect(world, list);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1, list.Count);
        world.Dispose();
    }

    [Fact]
    public void An_animator_drives_the_sprite_renderer_on_its_object()
    {
        var controller = new AnimatorController
        {
            Parameters = [new AnimatorParameter { Name = "Walk", Type = AnimatorParameterType.Bool }],
            States =
            [
                new AnimatorState { Name = "Idle", Clip = new AnimationClip { Frames = ["dog", "boy"], FrameRate = 10 } },
                new AnimatorState { Name = "Walk", Clip = new AnimationClip { Frames = ["boy"], FrameRate = 10 } },
            ],
            Transitions = [new AnimatorTransition { From = "Idle", To = "Walk", Conditions = [new AnimatorCondition { Parameter = "Walk", Mode = ConditionMode.If }] }],
        };
        using var world = new World();
        var lib = world.Services.Get<SpriteLibrary>();
        lib.Register(Blob("dog", 2, 1));
        lib.Register(Blob("boy", 1, 2));
        var go = new GameObject("dog");
        var renderer = go.AddComponent<SpriteRenderer>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        world.Scenes.Active.Add(go);

        // Adding the object to the active scene is enough to show the first frame, before the
        // world has stepped.
        Assert.Equal("dog", renderer.Sprite);
        Assert.Equal("dog", Single(world).SpriteName);
        // Five steps of 0.02 s make 0.1 s, which is one frame at a rate of 10. Five more bring the
        // two-frame clip back to its start.
        world.StepFrames(5, 0.02f);
        Assert.Equal("boy", renderer.Sprite);
        var c = Single(world);
        Assert.Equal(("boy", new Vector2(1, 2)), (c.SpriteName, c.Size));
        world.StepFrames(5, 0.02f);
        Assert.Equal("dog", renderer.Sprite);
        animator.SetBool("Walk", true);
        // Idle has just come back to "dog" and would show it for 0.1 s, so "boy" after a single
        // step can only come from the transition to Walk.
        world.Step(0.02f);
        Assert.Equal("boy", renderer.Sprite);
        world.Dispose();
    }
}

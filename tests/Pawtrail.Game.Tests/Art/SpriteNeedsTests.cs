using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Tests.Chapters;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;

namespace Pawtrail.Game.Tests.Art;

/// <summary>
/// A window bakes what a scene can draw while the scene loads. These runs draw the whole game headless and
/// hold every sprite drawn against what its scene was found to need when it loaded: a sprite missed there,
/// or needed smaller than it is drawn, would be baked in the middle of play.
/// </summary>
public sealed class SpriteNeedsTests
{
    private const float Dt = 1f / 45;

    private sealed class Watch(World world)
    {
        private readonly DrawList _world = new();
        private readonly DrawList _ui = new();
        private readonly SpriteLibrary _library = world.Services.Get<SpriteLibrary>();
        private SpriteNeeds? _needs;
        private int _load = -1;
        private int _version;

        public SortedSet<string> Missed { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Drawn { get; } = new(StringComparer.Ordinal);

        public void Frame()
        {
            // Looked at again, as a window does, when a scene loads or what it can draw changes in place.
            var version = world.Services.Find<SpritePreload>()?.Version ?? 0;
            if (world.Scenes.LoadCount != _load || version != _version)
            {
                _needs = SpriteNeeds.Of(world);
                _load = world.Scenes.LoadCount;
                _version = version;
            }
            RenderCollector.Collect(world, _world, _ui);
            if (Engine.Rendering.Camera.FindMain(world) is { } camera) Check(_world, camera.PixelsPerUnit);
            Check(_ui, 1f);
            if (UiSystem.Find(world) is { } ui)
            {
                ui.Collect();
                Check(ui.DrawList, 1f);
            }
        }

        private void Check(DrawList list, float pixelsPerUnit)
        {
            for (var i = 0; i < list.Count; i++)
            {
                ref readonly var c = ref list[i];
                if (c.Kind != DrawKind.Sprite || (uint)c.SpriteId >= (uint)_library.Count) continue;
                var sprite = _library[c.SpriteId];
                Drawn.Add(sprite.Name);
                var need = _needs!.DensityOf(sprite);
                var seen = pixelsPerUnit * c.Size / sprite.Size;
                var (baked, shown) = (SpriteNeeds.Bucket(need, sprite, _needs.UnitOf(sprite)), SpriteNeeds.Bucket(seen, sprite, pixelsPerUnit));
                if (need == Vector2.Zero) Missed.Add($"{world.Scenes.ActiveName}: {sprite.Name} is not among the scene's needs");
                else if (sprite.Drawing is not null && (shown.X > baked.X || shown.Y > baked.Y))
                    Missed.Add($"{world.Scenes.ActiveName}: {sprite.Name} is needed at {need:0.#} texels a unit but drawn at {seen:0.#} ({c.Size} of {sprite.Size} at {pixelsPerUnit})");
            }
        }
    }

    [Theory]
    [InlineData("Meadow", "walk.txt", 2120)]
    [InlineData("Orchard", "doors.txt", 3200)]
    [InlineData("Lakeside", "bridge.txt", 1750)]
    public void Every_sprite_a_chapter_walk_draws_was_needed_at_its_size_when_the_chapter_scene_loaded(string chapter, string demo, int frames)
    {
        using var fx = new ChapterFixture(chapter);
        fx.PlayDemo(demo);
        fx.Step();
        var watch = new Watch(fx.World);
        watch.Frame();
        for (var frame = 1; frame < frames; frame++)
        {
            fx.Step();
            watch.Frame();
        }

        Assert.True(watch.Missed.Count == 0, string.Join("\n", watch.Missed));
    }

    [Fact]
    public void Every_sprite_the_whole_game_draws_was_needed_at_its_size_when_its_scene_loaded()
    {
        using var world = TitleSceneTests.Title(PreferenceStore.InMemory());
        var script = new InputScriptPlayer(GameContentKit.DemoScript("game.txt"), world.Log);
        var watch = new Watch(world);
        watch.Frame();
        for (var frame = 0; frame < 45 * 216; frame++)
        {
            world.Input.BeginFrame();
            script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
            world.Step(Dt);
            watch.Frame();
        }

        Assert.True(watch.Missed.Count == 0, string.Join("\n", watch.Missed));
        // The run did go through the chapters: their own art was drawn.
        Assert.True(watch.Drawn.Count > 20, string.Join(", ", watch.Drawn));
    }
}

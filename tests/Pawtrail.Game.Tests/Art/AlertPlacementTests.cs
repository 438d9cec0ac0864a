using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Art;
using Pawtrail.Game.Dog;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Art;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>The alert badge of the chapter scene, where a player sees it: over the dog, and out of a leaping Sharpnie's face.</summary>
public sealed class AlertPlacementTests
{
    private sealed class Scene : IDisposable
    {
        public readonly World World;
        public readonly Camera Camera;
        public readonly Vector3 Dog;
        public readonly Rect Badge;
        /// <summary>The dog's picture in the world, whichever way it faces.</summary>
        public readonly Rect DogBox;

        public Scene()
        {
            World = LoadScene(RealContent(), "ChapterPlayScene");
            GameArt.Install(World);
            World.StepFrames(1, 1f / 45);
            var dog = World.AllObjects().Single(o => o.Name == "Dog");
            Dog = dog.Transform.Position;
            Camera = Camera.FindMain(World)!;

            var alert = World.AllObjects().Single(o => o.Name == "Alert");
            alert.SetActive(true);
            alert.GetComponent<UIAttachToWorld>()!.Attach(null);
            Badge = alert.GetComponent<UIRect>()!.ScreenRect;

            var sprite = World.Services.Get<SpriteLibrary>().Find(DogArt.Idle0)!;
            var b = sprite.Drawing!.Bounds();
            var pivot = sprite.Pivot * sprite.Size;
            var reach = MathF.Max(pivot.X - b.Min.X, b.Max.X - pivot.X);
            DogBox = Rect.FromMinMax(new Vector2(Dog.X - reach, Dog.Y + b.Min.Y - pivot.Y), new Vector2(Dog.X + reach, Dog.Y + b.Max.Y - pivot.Y));
        }

        public Rect OnScreen(Rect world)
        {
            var a = Camera.WorldToScreenPoint(new Vector3(world.Min, 0));
            var b = Camera.WorldToScreenPoint(new Vector3(world.Max, 0));
            return Rect.FromMinMax(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_badge_hangs_just_over_the_dogs_back_big_enough_to_read()
    {
        using var scene = new Scene();
        var dog = scene.OnScreen(scene.DogBox);
        Assert.InRange(scene.Badge.Width, 64, 100);
        Assert.InRange(scene.Badge.Center.X, dog.X + dog.Width * 0.3f, dog.X + dog.Width * 0.7f);
        // Its tail reaches down to the top of the dog without sinking into it.
        Assert.InRange(scene.Badge.Y, dog.Max.Y - 20, dog.Max.Y + 10);
    }

    /// <summary>
    /// A Sharpnie beside the dog, <paramref name="gap"/> units between their middles, as a fraction of
    /// "touching" (the dog's half-length plus the Sharpnie's round body): 1 is nose to spines, 0.35 is the
    /// dog half across a Sharpnie it walked over while it hid. Sharpnies lie ahead of the pair, mostly right.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.35f)]
    [InlineData(-1f)]
    public void A_Sharpnie_leaping_beside_the_dog_never_has_its_eyes_under_the_badge(float gap)
    {
        using var scene = new Scene();
        const float body = 0.32f;
        var x = scene.Dog.X + gap * (scene.DogBox.Width / 2 + body);
        // It faces right always: its eyes sit from just behind its middle to a third of a unit ahead, 0.4 to
        // 0.7 above its feet, through every frame of the leap.
        for (var lift = 0f; lift <= 2.6f; lift += 0.1f)
        {
            var eyes = scene.OnScreen(Rect.FromMinMax(new Vector2(x - 0.03f, scene.Dog.Y + lift + 0.4f), new Vector2(x + 0.28f, scene.Dog.Y + lift + 0.7f)));
            Assert.False(eyes.Overlaps(scene.Badge), $"{lift} units up, its eyes {eyes} are under the badge {scene.Badge}");
        }
    }
}

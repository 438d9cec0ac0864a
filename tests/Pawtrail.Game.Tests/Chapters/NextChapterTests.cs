using System.Numerics;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Physics;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Camera;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Player;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Player;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>The real chapter scene playing Meadow, then the next chapter cloned in its place, as the stage-clear button does it.</summary>
public sealed class NextChapterTests
{
    private const float Dt = 1f / 45;

    /// <summary>A second chapter: its own arrangement and one long ground piece.</summary>
    private static GameObject Orchard()
    {
        var root = new GameObject("Orchard") { Tag = "StageData" };
        var setting = root.AddComponent<ChapterSetting>();
        setting.orthographicSize = 6f;
        setting.cameraPosition = new Vector2(20, 1.5f);
        setting.cameraXBoundary = new Vector2(20, 90);
        setting.distance = 1.5f;
        setting.playerPosition = new Vector2(18, 3);
        setting.playerScale = 1.2f;
        setting.dogPosition = new Vector2(14.5f, 3);
        setting.dogScale = 0.9f;
        setting.showSkill = [true, false, true];
        var ground = new GameObject("Orchard Ground") { Tag = "Background", Layer = 8 };
        ground.Transform.SetParent(root.Transform, false);
        ground.Transform.LocalPosition = new Vector3(50, 1, 0);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(80, 1);
        return root;
    }

    private static List<GameObject> All(World world, Func<GameObject, bool> which) => [.. world.AllObjects().Where(which)];

    // At 100 frames a second every other frame has no physics step: no contact ends in it before the old chapter goes.
    [Theory]
    [InlineData(false, 45)] // the boy and the dog stand near the start
    [InlineData(true, 45)]  // the boy rides Meadow's platform, the dog sitting aboard: both are its children
    [InlineData(true, 100)]
    public void The_next_chapter_rearranges_the_same_camera_boy_and_dog_and_leaves_no_second_of_anything(bool riding, int fps)
    {
        using var run = new ChapterFixture(story: false);
        var world = run.World;
        run.Step(30);

        var registry = SceneSetting.Instance!;
        var camera = registry.MainCamera!;
        var boy = registry.Player!;
        var dog = registry.Dog!;
        var meadow = Assert.Single(world.FindAllWithTag("StageData"));
        if (riding)
        {
            var platform = All(world, o => o.Name == "Platform").Single();
            boy.Transform.Position = platform.Transform.Position + new Vector3(0, 1.02f, 0);
            world.StepFrames(40, Dt);
            Assert.Same(platform.Transform, boy.Transform.Parent);
            // Left behind, the dog leaps aboard below the boy as the platform's child.
            dog.Transform.Position = new Vector3(40, -2, 0);
            world.StepFrames(2, Dt);
            Assert.Same(platform.Transform, dog.Transform.Parent);
        }

        // A frame with a physics step, so that at 100 frames a second the frame of the press has none.
        var dt = 1f / fps;
        for (var stepped = false; !stepped;)
        {
            var at = world.Time.FixedTime;
            world.Step(dt);
            stepped = world.Time.FixedTime != at;
        }
        world.Destroy(meadow);
        var orchard = world.Instantiate(Orchard());

        // Arranged at once, in the frame of the press.
        Assert.Equal(new Vector3(20, 1.5f, -10), camera.Transform.Position);
        Assert.Equal(6f, camera.GetComponent<Camera>()!.OrthographicSize);
        var follow = camera.GetComponent<CameraFollowCtrl>()!;
        Assert.Equal(new Vector2(20, 90), follow.xPosBoundary);
        Assert.Equal(1.5f, follow.distance);
        Assert.True(Vector2.Distance(new Vector2(18, 3), boy.Transform.Xy()) < 1e-4f, $"the boy is at {boy.Transform.Position}");
        Assert.True(Vector2.Distance(new Vector2(14.5f, 3), dog.Transform.Xy()) < 1e-4f, $"the dog is at {dog.Transform.Position}");
        Assert.Equal([true, false, true, false], registry.Skills.Select(s => s.ActiveSelf));

        world.StepFrames(2 * fps, dt);

        Assert.False(meadow.Exists());
        Assert.Same(orchard, Assert.Single(world.FindAllWithTag("StageData")));
        Assert.Same(boy, Assert.Single(All(world, o => o.Name == "Player")));
        Assert.Same(dog, Assert.Single(All(world, o => o.Name == "Dog")));
        Assert.Same(camera, Assert.Single(world.FindAllWithTag("MainCamera")));
        Assert.Same(registry, SceneSetting.Instance);
        Assert.Empty(All(world, o => o.CompareTag("Monster") || o.Name == "Platform"));

        // The actors play on in the new chapter: standing on its ground at their new sizes, the camera in its bounds.
        Assert.True(boy.Exists() && boy.ActiveInHierarchy && dog.Exists() && dog.ActiveInHierarchy);
        Assert.Null(boy.Transform.Parent);
        Assert.Null(dog.Transform.Parent);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1.2f), boy.Transform.LocalScale);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), dog.Transform.LocalScale);
        var move = boy.GetComponent<PlayerMoveCtrl>()!;
        Assert.Null(move.movingGround);
        Assert.Equal((13, 13), (boy.Layer, dog.Layer)); // off the riding layer
        Assert.Equal([orchard.Transform.GetChild(0).GameObject], move.onGrounds);
        Assert.InRange(boy.Transform.Position.Y, 1.5f, 3f);
        Assert.InRange(dog.Transform.Position.Y, 1.4f, 3f);
        Assert.NotEqual(EEntityState.AUTO_SIT, dog.GetComponent<DogAnimationParamCtrl>()!.CurrentState);
        Assert.InRange(camera.Transform.Position.X, 20, 90);
        Assert.False(dog.GetComponent<DogFeelingCtrl>()!.alert!.GameObject.ActiveSelf);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

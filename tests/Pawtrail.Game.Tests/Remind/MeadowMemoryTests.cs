using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Remind;

namespace Pawtrail.Game.Tests.Remind;

/// <summary>
/// The memory in Meadow's hollow, in the real chapter at 45 frames a second: the boy walks in alone, the
/// cutscene holds him while it plays, and the dog that ran up to him follows him from then on.
/// </summary>
public sealed class MeadowMemoryTests
{
    private static RemindAnimTrigger_P0C1 Trigger(ChapterFixture run) => run.The<RemindAnimTrigger_P0C1>();

    // Holds right until the memory starts, then through it; returns the frames it held the flag up.
    private static int WalkThroughTheMemory(ChapterFixture run, Action? eachFrame = null)
    {
        if (run.Frame == 0) run.Step(); // the chapter comes in the first frame
        return run.WalkThroughMemory(Trigger(run).remindAni!, 45 * 10, eachFrame);
    }

    [ChapterFact("Meadow")]
    public void The_dog_waits_in_the_hollow_with_the_bark_and_sit_buttons_hidden_until_it_joins_the_boy()
    {
        using var run = new ChapterFixture();
        run.Step(3);
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        Assert.False(follow.Enabled);
        var waitsAt = run.Chapter.GetComponent<DogWaitsAt>()!.dogPosition;
        Assert.True(Vector2.Distance(waitsAt, new Vector2(run.Dog.Transform.Position.X, run.Dog.Transform.Position.Y)) < 0.01f, $"the dog waits at {run.Dog.Transform.Position}, not {waitsAt}");
        Assert.Equal(EDirection.LEFT, follow.GetFacingDirection());
        var skills = SceneSetting.Instance!.Skills;
        Assert.All(skills, s => Assert.False(s.ActiveSelf));

        run.HoldUntil(200, Key.Right);
        Assert.InRange(run.Dog.Transform.Position.X, waitsAt.X - 0.1f, waitsAt.X + 0.1f); // it does not come to him on its own

        WalkThroughTheMemory(run);
        run.Step(2);
        Assert.True(follow.Enabled);
        Assert.Equal([false, true, true, false], skills.Select(s => s.ActiveSelf));
    }

    [ChapterFact("Meadow")]
    public void After_the_memory_the_real_dog_follows_the_boy_level_with_him_and_the_area_and_its_figures_are_gone()
    {
        using var run = new ChapterFixture();
        run.Step();
        var trigger = Trigger(run);
        var area = trigger.GameObject;
        var memoryDog = trigger.dog!.GameObject;
        var memorySprite = trigger.dog.spriteRenderer!;
        var bubbles = trigger.speechBubbles.Select(b => b.GameObject).ToList();
        var camera = run.Camera.Transform;
        var cameraXs = new HashSet<float>();
        var memoryAlpha = 0f;
        var boyX = float.NaN;

        var frames = WalkThroughTheMemory(run, () =>
        {
            cameraXs.Add(MathF.Round(camera.Position.X, 2));
            memoryAlpha = MathF.Max(memoryAlpha, memorySprite.Color.A);
            if (float.IsNaN(boyX)) boyX = run.Boy.Transform.Position.X;
            Assert.Equal(boyX, run.Boy.Transform.Position.X, 3); // he stands while it plays
        });
        // A second's fade-in and 18.3 s of actions, each a whole number of frames.
        Assert.InRange(frames, 869, 869 + 30);
        Assert.Equal(0.5f, memoryAlpha, 3);
        Assert.Contains(32.18f, cameraXs);
        Assert.Contains(28.76f, cameraXs);
        Assert.Contains(33.7f, cameraXs);
        Assert.Equal(1, run.Sounds.Count("Bark"));

        run.Step(); // the frame that finds the play over
        var dog = run.Dog.Transform;
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        Assert.True(follow.Enabled);
        Assert.True(follow.shouldFollow);
        Assert.False(follow.ShouldRun);
        Assert.Same(run.Boy.Transform, follow.GetCurrentTarget());
        Assert.Equal(Vector3.Zero, dog.LocalEulerAngles);
        Assert.InRange(dog.Position.X, 28.8f, 29f); // where the run in left it, a step on
        Assert.Equal(run.Boy.Transform.Position.Z, dog.Position.Z);
        run.Step();
        Assert.True(area.IsDestroyed);
        Assert.True(memoryDog.IsDestroyed);
        Assert.All(bubbles, b => Assert.True(b.IsDestroyed));

        // On together across the hollow: the dog walks after him at its pace, neither creeping nor leaping.
        var startX = dog.Position.X;
        var lastX = startX;
        for (var i = 0; i < 40; i++)
        {
            run.HoldUntil(run.Frame + 1, Key.Right);
            Assert.True(MathF.Abs(dog.Position.X - lastX) < 0.5f, $"the dog jumped from {lastX} to {dog.Position.X}");
            lastX = dog.Position.X;
        }
        Assert.True(lastX - startX > 0.5f, $"the dog crept from {startX} to {lastX}");
        Assert.InRange(run.Boy.Transform.Position.X - dog.Position.X, 0, 3);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level is LogLevel.Error or LogLevel.Warning);
    }

    [ChapterFact("Meadow")]
    public void The_real_dog_is_put_back_level_with_the_boy_after_the_run_in_that_left_it_deep()
    {
        using var run = new ChapterFixture();
        run.Step();
        var ani = Trigger(run).remindAni!;
        var deepest = 0f;
        WalkThroughTheMemory(run, () => deepest = MathF.Max(deepest, run.Dog.Transform.Position.Z));
        Assert.Equal(124f, deepest, 3); // the run in takes it to the cutscene's depth
        run.Step();
        Assert.Equal(0f, run.Dog.Transform.Position.Z);
    }

    [ChapterFact("Meadow")]
    public void Walking_back_into_the_hollow_after_the_memory_plays_nothing_again()
    {
        using var run = new ChapterFixture();
        WalkThroughTheMemory(run);
        run.HoldUntil(run.Frame + 45, Key.Right);
        run.HoldUntil(run.Frame + 90, Key.Left);
        Assert.True(run.Boy.Transform.Position.X < 26, "he walked back over the spot");
        run.HoldUntil(run.Frame + 90, Key.Right);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
        Assert.Empty(run.World.FindObjectsOfType<RemindAnimTrigger_P0C1>(includeInactive: true));
        Assert.Equal(1, run.Sounds.Count("Bark"));
    }

    [ChapterFact("Meadow")]
    public void Something_else_walking_into_the_area_leaves_it_armed()
    {
        using var run = new ChapterFixture();
        run.Step(2);
        run.Add("""
            - name: Stray Ball
              position: [27, -2.3]
              components:
                - type: Rigidbody2D
                - type: CircleCollider2D
                  Radius: 0.2
            """);
        run.Step(20);
        Assert.False(Trigger(run).isExecuted);
        Assert.False(CameraRemindStatus.Instance.isRemindWorking);
    }

    [ChapterFact("Meadow")]
    public void A_chapter_left_before_the_dog_joined_hands_the_next_one_a_dog_that_follows()
    {
        using var run = new ChapterFixture();
        run.Step(3);
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        Assert.False(follow.Enabled);
        run.World.Destroy(run.Chapter);
        run.Step(2);
        Assert.True(follow.Enabled);
        Assert.True(follow.shouldFollow);
        Assert.Same(run.Boy.Transform, follow.GetCurrentTarget());
    }
}

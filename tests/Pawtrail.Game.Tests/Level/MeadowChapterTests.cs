using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Core;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Level;

namespace Pawtrail.Game.Tests.Level;

/// <summary>The real chapter scene with Meadow cloned in, walked through headless as the demo script does.</summary>
public sealed class MeadowChapterTests
{
    [ChapterFact("Meadow")]
    public void The_chapter_places_its_actors_and_shows_its_skill_buttons()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(2);
        var setting = run.Chapter.GetComponent<Pawtrail.Game.Chapters.ChapterSetting>()!;
        var cam = run.Camera.Transform.Position;
        Assert.Equal(setting.cameraPosition.X, cam.X, 3);
        Assert.Equal(setting.cameraPosition.Y, cam.Y, 1);
        Assert.Equal(-10f, cam.Z); // the camera keeps its depth
        Assert.Equal(setting.playerPosition.X, run.Boy.Transform.Position.X, 3);
        var skills = SceneSetting.Instance!.Skills;
        Assert.Equal([false, true, true, false], skills.Select(s => s.ActiveSelf));
    }

    // One round trip of the platform over the gap, in frames: what the bark lesson's wait costs the walk.
    private const int Lap = 304;

    [ChapterFact("Meadow")]
    public void The_boy_walks_right_over_the_hill_onto_the_platform_with_the_dog_behind_and_the_camera_following()
    {
        using var run = new ChapterFixture(story: false);
        run.HoldUntil(100, Key.Right);
        Assert.InRange(run.Boy.Transform.Position.X, 11, 14);
        Assert.True(run.Dog.Transform.Position.X < run.Boy.Transform.Position.X, "the dog trails the boy");
        Assert.InRange(run.Boy.Transform.Position.X - run.Dog.Transform.Position.X, 0f, 3.1f);
        Assert.Equal(EDirection.RIGHT, run.Dog.GetComponent<DogFollowCtrl>()!.GetFacingDirection());

        run.HoldUntil(135, Key.Right); // on the way up the knoll
        var up = run.Boy.Transform.Position;
        Assert.InRange(up.X, 13, 17);
        Assert.True(up.Y > -1.0f, $"the boy should have climbed, he is at {up}");

        // At the fence the bark lesson holds the boy, short of the hidden Sharpnie, until the dog barks it away.
        run.HoldUntil(419, Key.Right);
        Assert.InRange(run.Boy.Transform.Position.X, 43, 44.6f);
        Assert.True(CameraRemindStatus.Instance.isRemindWorking);
        run.IdleUntil(432);
        run.Press(Key.B);
        Assert.Equal(1, run.Sounds.Count("Howling"));
        run.HoldUntil(run.Frame + 1, Key.Right);
        while (CameraRemindStatus.Instance.isRemindWorking) run.Step();
        // Up to the gap, wait for the platform, step on and ride (the demo script's timing: the platform
        // comes round every 304 frames).
        run.HoldUntil(run.Frame + 79, Key.Right);
        run.IdleUntil(584 + Lap);
        run.HoldUntil(608 + Lap, Key.Right);
        run.IdleUntil(650 + Lap);
        Assert.Same(run.The<DirectinalMovingGround>().Transform, run.Boy.Transform.Parent);
        Assert.Equal(EEntityState.AUTO_SIT, run.Dog.GetComponent<DogAnimationParamCtrl>()!.CurrentState);
        var cam = run.Camera.Transform.Position;
        var bounds = run.Chapter.GetComponent<Pawtrail.Game.Chapters.ChapterSetting>()!.cameraXBoundary;
        Assert.InRange(cam.X, bounds.X, bounds.Y);
        Assert.True(MathF.Abs(cam.X - run.Boy.Transform.Position.X) < 3, "the camera keeps up with the boy");

        run.IdleUntil(738 + Lap);
        run.HoldUntil(805 + Lap, Key.Right); // stuck at the second Sharpnie: stop, let the dog settle, bark
        Assert.InRange(run.Boy.Transform.Position.X, 64.5f, 66.2f);
        run.IdleUntil(837 + Lap);
        run.Press(Key.B);
        run.HoldUntil(run.Frame + 400, Key.Right);
        Assert.InRange(run.Boy.Transform.Position.X, 70, 80);
        Assert.Equal(bounds.Y, run.Camera.Transform.Position.X, 3); // held at the chapter's end
        // Walked up to the gap he steps off its edge before the platform comes and is put back, which is
        // heard; the cottage door at the end chimes once as he walks in.
        Assert.Equal([("Bgm", true), ("Bgm Meadow", true), ("Howling", false), ("Fall", false), ("Howling", false), ("ClearDoor In", false)], run.Sounds.Requests);
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [ChapterFact("Meadow")]
    public void The_Sharpnie_demo_barks_the_first_Sharpnie_out_of_the_fence_and_it_is_gone_seconds_later()
    {
        using var run = new ChapterFixture();
        run.PlayDemo("sharpnie.txt");
        run.StepPlaying(418); // 9.3 s besides the memory: walked into the hidden Sharpnie, put back each time
        var gate = run.Named("Sharpnie Gate");
        Assert.InRange(run.Boy.Transform.Position.X, 43, 44.6f);
        Assert.True(run.Named("Alert").ActiveSelf, "the dog senses it");
        Assert.DoesNotContain(run.World.Log.Lines, l => l.Text == "Dog::Howling-Sharpnie");

        run.Step(43); // stopped, and the bark once the dog has caught up
        Assert.Contains(run.World.Log.Lines, l => l.Text == "Dog::Howling-Sharpnie");
        Assert.True(gate.ActiveSelf);
        run.Step(180); // 4 s on
        Assert.False(gate.ActiveSelf);
        Assert.True(run.Boy.Transform.Position.X > 48, "the way through the fence is free");
        Assert.True(run.Named("Sharpnie Meadow End").ActiveSelf, "the far one was out of the bark's reach");
    }

    [ChapterFact("Meadow")]
    public void The_bark_demo_howls_and_the_flowers_hidden_in_the_grass_fade_in()
    {
        using var run = new ChapterFixture();
        var flowers = new[] { "Hidden Flowers", "Hidden Flowers 2" };
        run.Step(2);
        Assert.All(flowers, f => Assert.Equal(0f, run.Named(f).GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A));

        run.PlayDemo("bark.txt");
        run.Step(45 * 32);

        Assert.Equal(1, run.Sounds.Count("Howling"));
        Assert.All(flowers, f => Assert.True(run.Named(f).GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A > 0.9f, $"{f} did not fade in"));
    }

    [ChapterFact("Meadow")]
    public void A_boy_who_falls_into_the_gap_comes_back_at_its_near_side()
    {
        using var run = new ChapterFixture();
        run.Step(2);
        run.Boy.Transform.Position = new Vector3(56, -4, 0); // over the gap, below the platform
        run.Step(60);
        Assert.InRange(run.Boy.Transform.Position.X, 49.5f, 51.5f);
        Assert.True(run.Boy.Transform.Position.Y > -2.5f);
    }

    [ChapterFact("Meadow")]
    public void Two_headless_walks_give_the_same_positions()
    {
        static Vector3[] Once()
        {
            using var run = new ChapterFixture();
            run.HoldUntil(600, Key.Right);
            return [run.Boy.Transform.Position, run.Dog.Transform.Position, run.Camera.Transform.Position];
        }
        Assert.Equal(Once(), Once());
    }
}

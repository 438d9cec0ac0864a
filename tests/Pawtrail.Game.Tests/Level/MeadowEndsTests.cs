using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>How Meadow opens and closes on screen: where the boy and the dog stand against the view and the on-screen controls.</summary>
public sealed class MeadowEndsTests
{
    private const float Dt = 1f / 45;

    // A body's half width on screen, in units (the boy's and the dog's drawn shapes, not their padded sprites).
    private const float HalfBody = 0.55f;

    private static Camera CameraOf(ChapterFixture run) => run.Camera.GetComponent<Camera>()!;

    private static float ScreenX(ChapterFixture run, GameObject o) => CameraOf(run).WorldToScreenPoint(o.Transform.Position).X;

    [ChapterFact("Meadow")]
    public void The_dog_starts_beside_the_boy_in_view_and_stays_there_through_a_long_first_frame()
    {
        using var run = new ChapterFixture(story: false);
        run.Step();
        run.World.Step(1f / 3); // a window's first frame can be this long
        run.World.StepFrames(20, Dt);
        var boy = run.Boy;
        var dog = run.Dog;
        var start = run.Chapter.GetComponent<ChapterSetting>()!.dogPosition;
        Assert.Equal(start.X, dog.Transform.Position.X, 2);
        Assert.True(boy.Transform.Position.X - dog.Transform.Position.X >= 2 * HalfBody, "the dog stands clear of the boy, behind him");
        var joystick = run.Named("Joystick").GetComponent<UIRect>()!.ScreenRect;
        Assert.True(ScreenX(run, dog) - HalfBody * CameraOf(run).PixelsPerUnit > joystick.X + joystick.Width, "the dog stands clear of the joystick");
    }

    [ChapterFact("Meadow")]
    public void At_the_end_of_the_walk_the_boy_and_the_dog_stand_in_the_held_view_clear_of_the_skill_buttons()
    {
        using var run = new ChapterFixture();
        run.PlayDemo("walk.txt");
        run.StepPlaying(45 * 34);
        var camera = CameraOf(run);
        var boundary = camera.GetComponent<Pawtrail.Game.Camera.CameraFollowCtrl>()!.xPosBoundary;
        Assert.Equal(boundary.Y, camera.Transform.Position.X, 3); // the view is held at its last x
        var boy = run.Boy;
        Assert.True(boy.Transform.Position.X > 74, $"the boy reached the end, he is at {boy.Transform.Position.X}");
        var buttons = camera.GetComponent<SceneSetting>()!.Skills.Where(s => s.ActiveInHierarchy).Select(s => s.GetComponent<UIRect>()!.ScreenRect).ToList();
        Assert.NotEmpty(buttons);
        foreach (var actor in new[] { boy, run.Dog })
        {
            var x = ScreenX(run, actor);
            var reach = HalfBody * camera.PixelsPerUnit;
            Assert.InRange(x, reach, Camera.ScreenWidth - reach);
            Assert.All(buttons, b => Assert.True(x + reach < b.X, $"{actor.Name} at {x} px reaches under a button starting at {b.X} px"));
        }
        ChapterExitAssert.Cleared(run);
    }
}

using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Core;
using Pawtrail.Game.Progress;

namespace Pawtrail.Game.Tests.Level;

using Camera = Pawtrail.Engine.Rendering.Camera;

/// <summary>How Meadow opens and closes on screen: where the boy and the dog stand against the view and the on-screen controls.</summary>
public sealed class MeadowEndsTests
{
    private const float Dt = 1f / 45;

    // A body's half width on screen, in units (the boy's and the dog's drawn shapes, not their padded sprites).
    private const float HalfBody = 0.55f;

    private sealed class Run : IDisposable
    {
        public readonly World World = new();

        public Run()
        {
            var content = GameContentKit.RealContent();
            content.Install(World);
            GameSetup.Install(World, content);
            Assert.True(World.Scenes.LoadNow("ChapterPlayScene"), string.Join("\n", World.Log.Lines.Select(l => l.Text)));
            ChapterStarter.Place(World, "Meadow");
        }

        public GameObject Named(string name) => World.AllObjects().Single(o => o.Name == name);

        public Camera Camera => World.FindWithTag(Camera.MainCameraTag)!.GetComponent<Camera>()!;

        public float ScreenX(GameObject o) => Camera.WorldToScreenPoint(o.Transform.Position).X;

        public float PixelsPerUnit => Camera.PixelsPerUnit;

        public void Play(string demo, int frames)
        {
            var script = new InputScriptPlayer(InputScript.Parse(GameContentKit.DemoScript(demo), demo), World.Log);
            for (var i = 0; i < frames; i++)
            {
                World.Input.BeginFrame();
                script.ApplyDue(World.Input, World.Time.UnscaledTimeAsDouble);
                World.Step(Dt);
            }
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_dog_starts_beside_the_boy_in_view_and_stays_there_through_a_long_first_frame()
    {
        using var run = new Run();
        run.World.Step(Dt);
        run.World.Step(1f / 3); // a window's first frame can be this long
        run.World.StepFrames(20, Dt);
        var boy = run.Named("Player");
        var dog = run.Named("Dog");
        var start = run.World.AllObjects().Single(o => o.Name == "Meadow").GetComponent<ChapterSetting>()!.dogPosition;
        Assert.Equal(start.X, dog.Transform.Position.X, 2);
        Assert.True(boy.Transform.Position.X - dog.Transform.Position.X >= 2 * HalfBody, "the dog stands clear of the boy, behind him");
        var joystick = run.Named("Joystick").GetComponent<UIRect>()!.ScreenRect;
        Assert.True(run.ScreenX(dog) - HalfBody * run.PixelsPerUnit > joystick.X + joystick.Width, "the dog stands clear of the joystick");
    }

    [Fact]
    public void At_the_end_of_the_walk_the_boy_and_the_dog_stand_in_the_held_view_clear_of_the_skill_buttons()
    {
        using var run = new Run();
        run.Play("walk.txt", 45 * 32);
        var camera = run.Camera;
        var boundary = camera.GetComponent<Pawtrail.Game.Camera.CameraFollowCtrl>()!.xPosBoundary;
        Assert.Equal(boundary.Y, camera.Transform.Position.X, 3); // the view is held at its last x
        var boy = run.Named("Player");
        Assert.True(boy.Transform.Position.X > 74, $"the boy reached the end, he is at {boy.Transform.Position.X}");
        var buttons = camera.GetComponent<SceneSetting>()!.Skills.Where(s => s.ActiveInHierarchy).Select(s => s.GetComponent<UIRect>()!.ScreenRect).ToList();
        Assert.NotEmpty(buttons);
        foreach (var actor in new[] { boy, run.Named("Dog") })
        {
            var x = run.ScreenX(actor);
            var reach = HalfBody * run.PixelsPerUnit;
            Assert.InRange(x, reach, Camera.ScreenWidth - reach);
            Assert.All(buttons, b => Assert.True(x + reach < b.X, $"{actor.Name} at {x} px reaches under a button starting at {b.X} px"));
        }
    }
}

/*
 * Plays recorded input scripts against real scenes and checks the state they end in, and for the
 * settings demo also the state halfway. Two tests let ChapterFixture play the script while they
 * step it, and the last drives the world and its InputScriptPlayer by hand. The step counts belong
 * to the timing inside the scripts, so changing a script may mean changing them.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Dog;
using Pawtrail.Game.Guidance;
using Pawtrail.Game.Remind;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests;

/// <summary>The demo scripts no chapter test plays elsewhere, each played to its end and held to what its header says.</summary>
public sealed class DemoScriptTests
{
    [Fact]
    public void The_meadow_story_demo_meets_the_dog_in_the_hollow_and_walks_on_up_the_bank_with_it()
    {
        using var run = new ChapterFixture("Meadow");
        run.PlayDemo("meadow-story.txt");
        run.Step(45 * 30);

        // Inactive objects are searched too, so the trigger has to be gone and not merely switched
        // off.
        Assert.Empty(run.World.FindObjectsOfType<RemindAnimTrigger_P0C1>(includeInactive: true));
        var follow = run.Dog.GetComponent<DogFollowCtrl>()!;
        Assert.True(follow.Enabled);
        Assert.Same(run.Boy.Transform, follow.target);
        Assert.True(run.Boy.Transform.Position.X > 34, $"the boy stopped at {run.Boy.Transform.Position.X}");
        // The dog may trail the boy by up to 3 units on X or be at most 1 ahead of him.
        Assert.InRange(run.Dog.Transform.Position.X, run.Boy.Transform.Position.X - 3, run.Boy.Transform.Position.X + 1);
        Assert.Empty(run.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_settings_demo_pauses_turns_the_joystick_see_through_and_plays_on()
    {
        using var run = new ChapterFixture("Meadow", story: false);
        run.PlayDemo("settings.txt");
        // After 110 steps the script has the menu open, and the next 90 must see it closed. The
        // script has to keep running while the time scale is 0.
        run.Step(110);
        var settings = run.The<SettingUIScript>();
        Assert.True(settings.isPause);
        Assert.Equal(0, run.World.Time.TimeScale);

        run.Step(90);
        Assert.False(settings.isPause);
        Assert.Equal(1, run.World.Time.TimeScale);
        var joystick = run.Named("Joystick");
        Assert.True(joystick.ActiveInHierarchy);
        // The joystick stays active and only its images have zero alpha, so it is see-through
        // rather than switched off.
        Assert.All(joystick.GetComponent<ImageCheck>()!.ImagePool, i => Assert.Equal(0f, i.Color.A));
        Assert.Empty(run.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_remind_demo_sits_out_the_sample_cutscene_and_walks_the_boy_into_his_line()
    {
        using var world = LoadRealScene("RemindRig");
        var script = new InputScriptPlayer(DemoScript("remind.txt"), world.Log);
        var ani = world.FindObjectOfType<RemindAnimator>()!;
        var spoke = false;
        for (var frame = 0; frame < 45 * 13; frame++)
        {
            // The order matters: a new input frame is begun, the script's due input goes in, and
            // only then does the step read it. Unscaled time keeps the script going even if the
            // game's time is slowed.
            world.Input.BeginFrame();
            script.ApplyDue(world.Input, world.Time.UnscaledTimeAsDouble);
            world.Step(ChapterFixture.Dt);
            // Remembers that the bubble had text in some frame, since it may be empty again by the
            // end.
            spoke |= world.FindObjectOfType<SpeechBubbleTextCtrl>() is { bubbleText.TextString.Length: > 0 };
        }
        Assert.False(ani.isPlaying);
        Assert.True(spoke, "the boy never said his line");
        Assert.Empty(LinesOf(world, LogLevel.Error));
    }
}

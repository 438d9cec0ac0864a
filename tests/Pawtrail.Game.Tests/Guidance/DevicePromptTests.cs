/*
 * Runs whole chapters without their story and feeds them keys, pad buttons and touches, to check
 * that prompts and on-screen controls follow the device used last. The text tests use one device
 * after another and read the lines on the card or in a lesson. The fade tests press a key, wait
 * out FadeAfter and FadeOutSeconds at 45 frames a second, then read the alpha that UiSystem draws
 * with, which is separate from the image's own colour. Device use carries over from step to step
 * within a test, so the order of the inputs matters.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Guidance;

/// <summary>The controls card and the lessons name the device in hand; the on-screen controls fade while the keys or a pad are used.</summary>
public sealed class DevicePromptTests
{
    /// <summary>
    /// Looks the text up afresh at each call, so a test reads what the card says after its latest
    /// step.
    /// </summary>
    private static string SkillsLine(ChapterFixture run) => run.Named("Line 2").GetComponent<Text>()!.TextString;

    private static string WalkLine(ChapterFixture run) => run.Named("Line 1").GetComponent<Text>()!.TextString;

    [Fact]
    public void The_controls_card_names_the_keys_buttons_or_taps_of_the_device_used_last_switching_at_once()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(2);
        Assert.Equal("Bark: B or gamepad X     Sit: S or gamepad Y", SkillsLine(run)); // nothing used yet: as authored

        // Left Shift is named by none of the prompts here, so it marks the keys as the device in
        // use without asking for a bark or a sit. The shoulder buttons do the same for the pad.
        run.Press(Key.LeftShift);
        Assert.Equal("Bark: B     Sit: S", SkillsLine(run));
        Assert.Equal("Walk with Left arrow / Right arrow or A / D     Settings: Esc", WalkLine(run));

        run.Step(1, i => i.SetGamepadButton(GamepadButton.RightShoulder, true));
        Assert.Equal("Bark: X button     Sit: Y button", SkillsLine(run));
        Assert.Contains("Settings: Start button", WalkLine(run));

        run.Step(1, i => i.SetTouch(3, TouchPhase.Began, new Vector2(1500, 900)));
        // The finger is lifted before the line is read: touch stays the device in hand after the
        // touch has ended.
        run.Step(1, i => i.SetTouch(3, TouchPhase.Ended, new Vector2(1500, 900)));
        Assert.Equal("Bark: tap the bark button     Sit: tap the sit button", SkillsLine(run));

        ControlBindings.Of(run.World).TryRebindKey(ControlAction.Bark, Key.G);
        // Touch was used last, so a key has to be pressed before the card names keys again; only
        // then can the new G show in place of B.
        run.Press(Key.LeftShift);
        Assert.Equal("Bark: G     Sit: S", SkillsLine(run));
    }

    [Fact]
    public void The_bark_lesson_line_follows_the_device()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(2);
        // The name Line alone does not tell the lessons apart, so the path picks the one under the
        // bark lesson; Single fails the test if none or several match.
        var line = run.World.AllObjects().Single(o => o.Name == "Line" && o.Path.Contains("Bark Tutorial", StringComparison.Ordinal)).GetComponent<Text>()!;
        line.Transform.Parent!.Parent!.GameObject.SetActive(true); // the lesson shows, as when the boy walks in
        run.Step(1);
        Assert.Equal("Press Bark (B or gamepad X) to call out!", line.TextString);
        run.Press(Key.LeftShift);
        Assert.Equal("Press Bark (B) to call out!", line.TextString);
        run.Step(1, i => i.SetGamepadButton(GamepadButton.LeftShoulder, true));
        Assert.Equal("Press Bark (X button) to call out!", line.TextString);
    }

    [Fact]
    public void Keys_fade_the_on_screen_controls_at_draw_time_only_a_faded_button_still_takes_its_key_and_a_touch_brings_them_back()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(3);
        var ui = UiSystem.Find(run.World)!;
        var joystick = run.Named("Joystick");
        var bark = run.Named("BarkButton");
        var joystickImage = joystick.GetComponent<Image>()!;
        var check = joystick.GetComponent<ImageCheck>()!;
        check.ImageChecking(false); // the settings' "hide the joystick": alpha 0, and it must stay so
        // Kept to show that the fade leaves the image's colour alone. If the fade wrote its alpha
        // there, bringing the controls back could undo the player's choice to hide the joystick.
        var hidden = joystickImage.Color;
        var barkColour = bark.GetComponent<Image>()!.Color;

        run.Press(Key.LeftShift);
        // The cast drops any part of a frame, and the five extra frames carry the wait past the
        // end of the fade.
        run.Step((int)((OnScreenControlsFade.FadeAfter + OnScreenControlsFade.FadeOutSeconds) * 45) + 5);
        Assert.Equal(0f, ui.DrawAlphaOf(joystick));
        Assert.Equal(0f, ui.DrawAlphaOf(bark));
        Assert.Equal(hidden, joystickImage.Color);
        Assert.Equal(barkColour, bark.GetComponent<Image>()!.Color);

        run.Press(Key.B);
        // A delay above zero shows that the button took the bark, though it is drawn at alpha 0.
        Assert.True(run.The<BarkButtonCtrl>().currentDelay > 0, "a faded bark button took no key");

        // Shown again through the setting before the touch, so the image's own alpha is 1 already
        // and the fade alone accounts for what is drawn until it is back in.
        check.ImageChecking(true);
        Assert.Equal(1f, joystickImage.Color.A);
        run.Step(1, i => i.SetTouch(1, TouchPhase.Began, new Vector2(1500, 900)));
        run.Step(1, i => i.SetTouch(1, TouchPhase.Ended, new Vector2(1500, 900)));
        run.Step((int)(OnScreenControlsFade.FadeInSeconds * 45) + 2);
        Assert.Equal(1f, ui.DrawAlphaOf(joystick));
        Assert.Equal(1f, ui.DrawAlphaOf(bark));
        Assert.Equal(1f, joystickImage.Color.A);
    }

    // Faded out of the way after four seconds of keys, the buttons left the lessons' arrows pulsing at empty grass.
    [Theory]
    [InlineData("Meadow", "Bark Tutorial", "Bark Tutorial", "BarkButton", "Press Bark (B) to call out!")]
    [InlineData("Orchard", "Throw Tutorial", "Throw Lesson Area", "ThrowButton", "Hold Throw (T), let go to throw!")]
    [InlineData("Orchard", "Sit Tutorial", null, "SitButton", "Press Sit (S): sit, then stand!")]
    public void With_keys_in_use_past_the_fade_a_lesson_on_keeps_its_button_in_full_view_and_names_the_key(
        string chapter, string lesson, string? area, string button, string prompt)
    {
        using var run = new ChapterFixture(chapter, story: false);
        run.Step(3);
        var ui = UiSystem.Find(run.World)!;
        var lessonObject = run.Named(lesson);
        run.Press(Key.LeftShift);
        run.Step((int)((OnScreenControlsFade.FadeAfter + OnScreenControlsFade.FadeOutSeconds) * 45) + 5);
        Assert.Equal(0f, ui.DrawAlphaOf(run.Named("Joystick")));

        // The lesson comes on as in play: the boy steps into its area, or the lesson before switches it on.
        if (area is null) lessonObject.SetActive(true);
        else run.Boy.Transform.Position = run.Named(area).Transform.Position + new System.Numerics.Vector3(0, 0.8f, 0);
        // A second for the lesson to come on and its button to return to full view. No other
        // device is used meanwhile, so the prompt names just the key.
        run.Step(45);

        Assert.True(run.Named(button).ActiveInHierarchy);
        Assert.Equal(1f, ui.DrawAlphaOf(run.Named(button)));
        var line = run.World.AllObjects().Single(o => o.Name == "Line" && o.Path.Contains(lesson, StringComparison.Ordinal)).GetComponent<Text>()!;
        Assert.True(line.GameObject.ActiveInHierarchy, "the lesson's line is not up");
        Assert.Equal(prompt, line.TextString);
        Assert.Equal(0f, ui.DrawAlphaOf(run.Named("Joystick"))); // the rest stays out of the way
    }

    [Fact]
    public void Kept_on_screen_controls_never_fade()
    {
        using var run = new ChapterFixture(story: false);
        // Set before the first frame, then given the same wait that fades the joystick in the
        // other tests, so a full alpha here is not merely a reading taken too early.
        GameOptions.Of(run.World).KeepOnScreenControls = true;
        run.Step(3);
        run.Press(Key.LeftShift);
        run.Step((int)((OnScreenControlsFade.FadeAfter + OnScreenControlsFade.FadeOutSeconds) * 45) + 5);
        Assert.Equal(1f, UiSystem.Find(run.World)!.DrawAlphaOf(run.Named("Joystick")));
    }
}

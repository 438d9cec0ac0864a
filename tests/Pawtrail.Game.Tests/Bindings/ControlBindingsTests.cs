/*
 * Exercises ControlBindings at three levels: alone in a bare World, through preference files on
 * disk, and inside a running chapter driven by simulated input. A rebind is tried, its outcome
 * read, and the binding then checked by lookup or by what the game does. Restarts are played by
 * opening several worlds in turn on one directory. The controls page tests use the same bindings
 * object as the running chapter, so a press on the page can be checked both in the cell's text and
 * in the binding.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.UI;
using Pawtrail.Game.Bindings;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Core;
using Pawtrail.Game.Player;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Bindings;

/// <summary>The player's bindings: rebinding in the chapter, clashes, the reset, the preference file and the controls page.</summary>
public sealed class ControlBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test case gets an empty
    /// directory and none sees another's preferences.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-controls-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The bark button's remaining delay serves as the sign of a bark: above zero after one, zero
    /// or less when none has happened.
    /// </summary>
    private static float BarkDelay(ChapterFixture run) => run.The<BarkButtonCtrl>().currentDelay;

    [Fact]
    public void A_rebound_key_drives_its_action_and_the_old_key_no_longer_does()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(3);
        var bindings = ControlBindings.Of(run.World);
        Assert.True(bindings.TryRebindKey(ControlAction.Bark, Key.G).Accepted);
        Assert.True(bindings.TryRebindKey(ControlAction.SteerRight, Key.L).Accepted);
        Assert.True(bindings.TryRebindKey(ControlAction.Settings, Key.P).Accepted);

        // The old key goes first. After a real bark the delay is above zero, and the old key could
        // no longer be shown to do nothing.
        run.Press(Key.B);
        Assert.True(BarkDelay(run) <= 0, "the old bark key still barks");
        run.Press(Key.G);
        Assert.True(BarkDelay(run) > 0, "the new bark key does not bark");

        // Taken once and used for both walks: the old key must leave the boy here to two decimals,
        // and the new one must carry him more than half a unit to the right.
        var x = run.Boy.Transform.Position.X;
        run.HoldUntil(run.Frame + 20, Key.Right);
        Assert.Equal(x, run.Boy.Transform.Position.X, 2);
        run.HoldUntil(run.Frame + 20, Key.L);
        Assert.True(run.Boy.Transform.Position.X > x + 0.5f, "the new steering key does not walk the boy");
        run.IdleUntil(run.Frame + 2);

        var settings = run.The<SettingUIScript>();
        // Tried while the panel is closed, so a pause flag that stays false shows Escape has lost
        // its action.
        run.Press(Key.Escape);
        Assert.False(settings.isPause);
        run.Press(Key.P);
        Assert.True(settings.isPause);
    }

    /// <summary>
    /// Escape counts as taken, not reserved, because it is the Settings action's own key. For the
    /// Reserved rows the last argument is never compared.
    /// </summary>
    [Theory]
    [InlineData(ControlAction.Bark, Key.S, RebindOutcome.TakenByAnother, ControlAction.Sit)]
    [InlineData(ControlAction.Throw, Key.Left, RebindOutcome.TakenByAnother, ControlAction.SteerLeft)]
    [InlineData(ControlAction.Bark, Key.Enter, RebindOutcome.Reserved, default(ControlAction))]
    [InlineData(ControlAction.Sit, Key.A, RebindOutcome.Reserved, default(ControlAction))]
    [InlineData(ControlAction.Attack, Key.Escape, RebindOutcome.TakenByAnother, ControlAction.Settings)]
    [InlineData(ControlAction.Attack, Key.H, RebindOutcome.Reserved, default(ControlAction))]
    public void A_key_another_action_has_or_the_menus_keep_is_refused(ControlAction action, Key key, RebindOutcome outcome, ControlAction other)
    {
        using var world = new World();
        var bindings = ControlBindings.Of(world);
        var result = bindings.TryRebindKey(action, key);
        Assert.Equal(outcome, result.Outcome);
        if (outcome == RebindOutcome.TakenByAnother) Assert.Equal(other, result.Other);
        Assert.Equal(ControlBindings.DefaultKey(action), bindings.KeyOf(action));
        // Neither looking up the bindings nor a refused rebind may write a preference.
        Assert.Empty(world.Prefs.Keys);
    }

    [Theory]
    [InlineData(ControlAction.Bark, GamepadButton.South, RebindOutcome.TakenByAnother)]
    [InlineData(ControlAction.Bark, GamepadButton.DpadUp, RebindOutcome.Reserved)]
    [InlineData(ControlAction.Bark, GamepadButton.RightShoulder, RebindOutcome.Done)]
    public void Pad_buttons_clash_the_same_way(ControlAction action, GamepadButton button, RebindOutcome outcome)
    {
        using var world = new World();
        var bindings = ControlBindings.Of(world);
        Assert.Equal(outcome, bindings.TryRebindPad(action, button).Outcome);
        // A refusal must leave the default in place, so the expected button depends on the
        // outcome.
        Assert.Equal(outcome == RebindOutcome.Done ? button : ControlBindings.DefaultPad(action), bindings.PadOf(action));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_a_reset_restores_the_defaults_and_drops_the_stored_keys()
    {
        // The block disposes the first world before the file is read or opened again, as quitting
        // the game would.
        using (var first = new World())
        {
            first.Prefs = PreferenceStore.Open(_dir);
            var bindings = ControlBindings.Of(first);
            Assert.False(File.Exists(Path.Combine(_dir, PreferenceStore.FileName)), "bindings were written before any rebind");
            bindings.TryRebindKey(ControlAction.Bark, Key.G);
            bindings.TryRebindPad(ControlAction.Sit, GamepadButton.LeftShoulder);
        }
        // Keys are stored by name, not number. The match includes the spacing after the colon, so
        // a change in how the file is laid out fails here too.
        Assert.Contains("\"Controls.Bark.Key\": \"G\"", File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));

        using (var second = new World())
        {
            second.Prefs = PreferenceStore.Open(_dir);
            var bindings = ControlBindings.Of(second);
            Assert.Equal(Key.G, bindings.KeyOf(ControlAction.Bark));
            Assert.Equal(GamepadButton.LeftShoulder, bindings.PadOf(ControlAction.Sit));
            // Key and pad are stored apart: only Sit's pad button was rebound, so its key is still
            // the default.
            Assert.Equal(Key.S, bindings.KeyOf(ControlAction.Sit));
            bindings.ResetToDefaults();
            Assert.Equal(Key.B, bindings.KeyOf(ControlAction.Bark));
            Assert.Equal(GamepadButton.North, bindings.PadOf(ControlAction.Sit));
        }

        // A third world shows that the reset reached the disk and not just the second world's
        // memory.
        using var third = new World();
        third.Prefs = PreferenceStore.Open(_dir);
        Assert.DoesNotContain(third.Prefs.Keys, k => k.StartsWith(ControlBindings.PrefsPrefix, StringComparison.Ordinal));
        Assert.Equal(Key.B, ControlBindings.Of(third).KeyOf(ControlAction.Bark));
    }

    [Fact]
    public void Unknown_or_bad_stored_values_are_ignored_with_a_warning_naming_their_key()
    {
        // Each entry is a different case: a name that is no key, a number where a name belongs, a
        // reserved key, one key given to two actions, an action that does not exist, and a
        // preference that is no binding at all.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), """
            {"Controls.Bark.Key": "Banana", "Controls.Sit.Pad": 5, "Controls.Attack.Key": "Enter",
             "Controls.Throw.Key": "G", "Controls.Sit.Key": "G", "Controls.Jump.Key": "Q", "1_Save": 2}
            """);
        using var world = new World();
        world.Prefs = PreferenceStore.Open(_dir);
        var bindings = ControlBindings.Of(world);

        Assert.Equal(Key.B, bindings.KeyOf(ControlAction.Bark));
        Assert.Equal(GamepadButton.North, bindings.PadOf(ControlAction.Sit));
        Assert.Equal(Key.F, bindings.KeyOf(ControlAction.Attack));
        // A good value among bad ones is still taken; one bad entry does not throw away the rest.
        Assert.Equal(Key.G, bindings.KeyOf(ControlAction.Throw));
        Assert.Equal(Key.S, bindings.KeyOf(ControlAction.Sit)); // G was the throw's already
        var warnings = GameContentKit.LinesOf(world, LogLevel.Warning).ToList();
        // The quotes around the key make the warning name the whole key exactly, so a line that
        // only mentions the action is not enough.
        foreach (var key in new[] { "Controls.Bark.Key", "Controls.Sit.Pad", "Controls.Attack.Key", "Controls.Sit.Key" })
            Assert.Contains(warnings, w => w.Contains($"\"{key}\"", StringComparison.Ordinal));
        // Reading the bindings leaves other preferences in the same file as they were.
        Assert.Equal(2, world.Prefs.GetInt("1_Save"));
    }

    private static Vector2 CentreOf(GameObject go) => go.GetComponent<UIRect>()!.ScreenRect.Center;

    /// <summary>
    /// A click takes two frames, one with the button down and one with it up. The centre is worked
    /// out once, so both land on the same point even if the press moves the object.
    /// </summary>
    private static void Tap(ChapterFixture run, GameObject go)
    {
        var at = CentreOf(go);
        run.Step(1, i => i.SetMouse(at, true));
        run.Step(1, i => i.SetMouse(at, false));
    }

    /// <summary>
    /// The parent's name tells apart cells of the same name in different rows. Single throws when
    /// there is no match or more than one, so a renamed row fails at once.
    /// </summary>
    private static GameObject Cell(ChapterFixture run, string row, string cell)
        => run.World.AllObjects().Single(o => o.Name == cell && o.Transform.Parent?.GameObject.Name == row);

    [Fact]
    public void The_controls_page_rebinds_by_the_next_press_refuses_a_clash_and_Escape_gives_up_the_wait()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(3);
        var settings = run.The<SettingUIScript>();
        var page = run.The<ControlsPageCtrl>();
        var bindings = ControlBindings.Of(run.World);
        run.Press(Key.Escape);
        Assert.True(settings.isPause);
        Tap(run, run.Named("Controls Tab"));
        // The tab swaps pages: the controls page shows and the panel's own toggle is switched off.
        Assert.True(page.GameObject.ActiveInHierarchy);
        Assert.False(run.Named("Joystick Toggle").ActiveSelf);

        var barkKey = Cell(run, "Bark Row", "Key Cell");
        // The label must be the cell's first child. It is fetched once and read again after each
        // change, so the page has to update this object and not replace it.
        var barkText = barkKey.Transform.GetChild(0).GameObject.GetComponent<Text>()!;
        Assert.Equal("B", barkText.TextString);
        Tap(run, barkKey);
        Assert.Equal(ControlsPageCtrl.WaitingForKey, barkText.TextString);
        run.Press(Key.G);
        Assert.Equal(Key.G, bindings.KeyOf(ControlAction.Bark));
        Assert.Equal("G", barkText.TextString);

        // A clash is said and refused.
        Tap(run, barkKey);
        // T is Throw's default key. Bark must keep G, the binding from just before, and not fall
        // back to its default B.
        run.Press(Key.T);
        Assert.Equal(Key.G, bindings.KeyOf(ControlAction.Bark));
        Assert.Contains("already Throw", run.Named("Status").GetComponent<Text>()!.TextString);

        // Escape ends the wait only: the panel stays open.
        Tap(run, barkKey);
        // Escape is also the key that closes the panel, so the wait has to use up this press;
        // otherwise the pause would end with it.
        run.Press(Key.Escape);
        Assert.Null(page.Waiting);
        Assert.True(settings.isPause);
        Assert.Equal("G", barkText.TextString);

        Tap(run, run.Named("Reset Button"));
        Assert.Equal("B", barkText.TextString);

        // Closing the panel from the page brings the panel's own page back for next time.
        run.Press(Key.Escape);
        Assert.False(settings.isPause);
        // The panel is opened again because ActiveInHierarchy needs active parents, and the toggle
        // could not pass while the panel is closed.
        run.Press(Key.Escape);
        Assert.True(run.Named("Joystick Toggle").ActiveInHierarchy);
        Assert.False(page.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_page_works_by_keys_and_a_pad_cell_takes_the_next_pad_button()
    {
        using var run = new ChapterFixture(story: false);
        run.Step(3);
        var page = run.The<ControlsPageCtrl>();
        var bindings = ControlBindings.Of(run.World);
        run.Press(Key.Escape);
        // Opened by a direct call, so no pointer is involved; the rest of the test goes by keys
        // and pad alone.
        page.Open();
        run.Step(1);
        // The first press lands on the top row and does not step past it, so four presses reach
        // the fourth row.
        for (var i = 0; i < 4; i++) run.Press(Key.Down); // steer left, steer right, throw, bark
        run.Press(Key.Enter);
        Assert.Equal(ControlAction.Bark, page.Waiting?.action);
        run.Press(Key.J);
        Assert.Equal(Key.J, bindings.KeyOf(ControlAction.Bark));

        // Right moves from the key cell to the pad cell of the same row, so the action waited for
        // is still Bark.
        run.Press(Key.Right);
        run.Press(Key.Enter);
        Assert.Equal(ControlAction.Bark, page.Waiting?.action);
        run.Press(Key.K); // a key does not answer a pad cell
        Assert.NotNull(page.Waiting);
        // Press and release come in separate frames, as from a real pad.
        run.Step(1, i => i.SetGamepadButton(GamepadButton.RightShoulder, true));
        run.Step(1, i => i.SetGamepadButton(GamepadButton.RightShoulder, false));
        Assert.Equal(GamepadButton.RightShoulder, bindings.PadOf(ControlAction.Bark));
        // Still J: the K pressed during the pad wait was not quietly taken as a new key either.
        Assert.Equal(Key.J, bindings.KeyOf(ControlAction.Bark));
        // The shoulder was the rebind's press, not a turn of the card's tabs.
        Assert.True(page.GameObject.ActiveInHierarchy);
        Assert.True(run.The<SettingUIScript>().isPause);
    }
}

/*
 * Checks when and how a parsed input script reaches the game's input. Some tests drive an
 * InputScriptPlayer by hand, calling BeginFrame and then ApplyDue for each frame. The others run a
 * headless host over a test world and read what its walker component recorded. Frame times decide
 * the results: an event waits for the first frame that starts at or after its time, and a click
 * that cannot land ends the run.
 */
using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.Tests.Hosting;

namespace Pawtrail.Engine.Tests.Input;

public class InputScriptPlayerTests
{
    // Frame k starts at (k - 1) / fps; an event at T lands in the first frame starting at or after T.
    [Theory]
    [InlineData(45, "0", 1)]
    [InlineData(45, "0.001", 2)]
    [InlineData(45, "1", 46)]
    [InlineData(45, "1.0001", 47)]
    [InlineData(30, "0.5", 16)]
    [InlineData(60, "0.0166666", 2)]
    [InlineData(60, "0.0167", 3)]
    [InlineData(10, "2.95", 31)]
    public void EventAppliesInTheFirstFrameStartingAtOrAfterItsTime(int fps, string time, int expectedFrame)
    {
        using var world = HostTestScene.MakeWorld();
        var script = InputScript.Parse($"{time} key Space down");
        // Three frames beyond the expected one let an event that comes late show up as a wrong
        // frame number instead of as no press at all.
        using var host = HostTestScene.Headless(world, expectedFrame + 3, script, fps);
        host.Run();
        Assert.Equal(expectedFrame, HostTestScene.Walker(world).firstSpaceFrame);
    }

    [Fact]
    public void PadEventHoldsItsButtonOnAPadThatNowCountsAsConnected()
    {
        using var log = new DebugLog();
        var input = new InputState();
        // The script's name Back stands for the button the engine calls Select.
        var player = new InputScriptPlayer(InputScript.Parse("0 pad Back down\n1 pad Back up"), log);
        // BeginFrame has to come before ApplyDue: it clears the last frame's edges, and would wipe
        // the new ones if it ran after.
        input.BeginFrame();
        player.ApplyDue(input, 0);
        Assert.True(input.IsGamepadConnected);
        Assert.True(input.WasGamepadButtonPressed(GamepadButton.Select));
        input.BeginFrame();
        // Nothing is due at 0.5 s, so the button stays held only because its state carries over
        // from frame to frame.
        player.ApplyDue(input, 0.5);
        Assert.True(input.IsGamepadButtonHeld(GamepadButton.Select));
        input.BeginFrame();
        player.ApplyDue(input, 1);
        Assert.False(input.IsGamepadButtonHeld(GamepadButton.Select));
        Assert.True(input.WasGamepadButtonReleased(GamepadButton.Select));
    }

    [Fact]
    public void ClickPressesAndReleasesOnTheObjectsCentreInTwoFrames()
    {
        using var world = HostTestScene.MakeWorld();
        using var host = HostTestScene.Headless(world, 10, InputScript.Parse("0.1 click PlayButton"));
        // The resolver turns a name into a point on the screen, or into a reason why it cannot be
        // clicked.
        host.Script!.ResolveObject = name => name == "PlayButton" ? ClickTarget.At(new Vector2(960, 300)) : ClickTarget.Fails("none");
        host.Run();
        var walker = HostTestScene.Walker(world);
        Assert.Equal(6, walker.firstClickFrame); // 5 / 45 is the first frame start after 0.1 s
        // One click line takes two frames: the press lands in frame 6 and the release in frame 7.
        Assert.Equal(7, walker.firstReleaseFrame);
        Assert.Equal(new Vector2(960, 300), walker.lastMouse);
        Assert.True(host.Script.IsFinished);
    }

    [Theory]
    [InlineData(false, "there is no UI to click on")]
    [InlineData(true, "no UI object has that name")]
    public void ClickThatCannotLandStopsTheRunBeforeItsFrameNamingTheLine(bool hostsResolver, string problem)
    {
        using var world = HostTestScene.MakeWorld();
        var script = InputScript.Parse("0 key Right down\n# then\n0.1 click Nowhere\n0.1 key Space down\n", "walk.txt");
        using var host = HostTestScene.Headless(world, 20, script);
        // The host brings a resolver of its own, which is why the other row fails on the name.
        // Clearing it gives the failure for having no UI.
        if (!hostsResolver) host.Script!.ResolveObject = null;
        // Run returns true even though the script failed; the failure shows in ScriptFailed, in
        // Failure and in the log.
        Assert.True(host.Run());
        var expected = $"walk.txt:3: click Nowhere: {problem}";
        Assert.Equal(expected, host.Script!.Failure);
        Assert.True(host.ScriptFailed);
        Assert.True(world.Log.Contains(expected, LogLevel.Error));
        // Frame 6 starts at 5 / 45 s, when the click is due: it is never stepped, and nothing after the click applies.
        Assert.Equal(5, host.FramesRun);
        var walker = HostTestScene.Walker(world);
        // Space is due at the same 0.1 s as the click but is written after it, so it is never
        // applied, and the field keeps its -1 for "not seen".
        Assert.Equal(-1, walker.firstSpaceFrame);
        Assert.Equal(0, walker.clicks);
    }

    // A quick tap written as a press and a release at one time is one frame's press and release.
    [Theory]
    [InlineData("0.5 key Enter down\n0.5 key Enter up", false)]
    [InlineData("0.5 pad South down\n0.5 pad South up", true)]
    public void A_press_and_release_due_in_one_frame_keep_both_edges_of_that_frame(string text, bool pad)
    {
        using var log = new DebugLog();
        var input = new InputState();
        var player = new InputScriptPlayer(InputScript.Parse(text), log);
        input.BeginFrame();
        player.ApplyDue(input, 0.5);
        Assert.True(pad ? input.WasGamepadButtonPressed(GamepadButton.South) : input.WasKeyPressed(Key.Enter));
        Assert.True(pad ? input.WasGamepadButtonReleased(GamepadButton.South) : input.WasKeyReleased(Key.Enter));
        // The key ends the frame up, so a game that only asked whether it is held would miss the
        // tap; the two edges are what carry it.
        Assert.False(pad ? input.IsGamepadButtonHeld(GamepadButton.South) : input.IsKeyHeld(Key.Enter));
    }

    [Fact]
    public void HeldKeyFromTheScriptStaysHeldUntilReleased()
    {
        using var world = HostTestScene.MakeWorld();
        // 0.5 s of Right at 2.5 units a second; the key goes up at the start of frame 24.
        using var host = HostTestScene.Headless(world, 45, InputScript.Parse("0 key Right down\n0.5 key Right up"));
        host.Run();
        var x = HostTestScene.Walker(world).Transform.Position.X;
        // The walker starts at x = 1. The release at 0.5 s falls between frame 23 (22 / 45 =
        // 0.489) and frame 24 (23 / 45 = 0.511), so Right is held for 23 steps of 2.5 / 45 units,
        // which ends near 2.278.
        Assert.Equal(1f + 23 * 2.5f / 45f, x, 4);
    }
}

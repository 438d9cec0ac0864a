/*
 * Checks the per-frame input record for keys, mouse and touches. The Set methods and PressKey
 * report what a device does, while BeginFrame starts a new frame: it drops the pressed and
 * released edges and the mouse movement but keeps what is held. The tests call these by hand in
 * the order a backend would, then read the queries a game would use.
 */
using System.Numerics;
using Pawtrail.Engine.Input;

namespace Pawtrail.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void KeyEdgesLastOneFrame()
    {
        var input = new InputState();
        input.SetKey(Key.Left, true);
        Assert.True(input.IsKeyHeld(Key.Left) && input.WasKeyPressed(Key.Left));

        input.BeginFrame();
        input.SetKey(Key.Left, true); // a backend reports the level every frame
        Assert.True(input.IsKeyHeld(Key.Left));
        Assert.False(input.WasKeyPressed(Key.Left));

        input.BeginFrame();
        // The release edge comes from the change from held to up, and it lasts only until the next
        // BeginFrame.
        input.SetKey(Key.Left, false);
        Assert.False(input.IsKeyHeld(Key.Left));
        Assert.True(input.WasKeyReleased(Key.Left));
        Assert.False(input.IsKeyHeld(Key.Right));

        input.BeginFrame();
        Assert.False(input.WasKeyReleased(Key.Left));
    }

    [Fact]
    public void PressAndReleaseInOneFrameAreBothSeen()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        input.SetKey(Key.Space, false);
        input.SetMouse(new Vector2(5, 5), true);
        input.SetMouse(new Vector2(5, 5), false);
        // Both edges are noted as the changes arrive. Comparing the state at the start and the end
        // of the frame would find the key up both times and lose the tap.
        Assert.True(input.WasKeyPressed(Key.Space) && input.WasKeyReleased(Key.Space) && !input.IsKeyHeld(Key.Space));
        Assert.True(input.WasMousePressed && input.WasMouseReleased && !input.IsMouseHeld);
    }

    // A backend that polls once a frame learns of a tap between two polls from its queue of presses:
    // a key up at both polls is still pressed and released in the frame, and one held at both was let
    // go and pressed again.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_press_learnt_between_polls_gives_the_frame_its_edges_whatever_the_key_is_now(bool heldBefore, bool heldNow)
    {
        var input = new InputState();
        input.SetKey(Key.Enter, heldBefore);
        input.BeginFrame();
        // The queued press is reported before the polled level, so SetKey then settles whether the
        // key ends the frame held or up.
        input.PressKey(Key.Enter);
        input.SetKey(Key.Enter, heldNow);
        Assert.True(input.WasKeyPressed(Key.Enter));
        // Up before and up now means pressed, then released. Held before and held now means
        // released, then pressed again. Only a key that was up and is now held would have no
        // release.
        Assert.Equal(!heldNow || heldBefore, input.WasKeyReleased(Key.Enter));
        Assert.Equal(heldNow, input.IsKeyHeld(Key.Enter));
    }

    [Fact]
    public void MouseMovesWithoutChangingTheButtonUnlessAsked()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(10, 20), true);
        input.BeginFrame();
        // Leaving out the button argument moves the pointer and keeps the button as it was.
        input.SetMouse(new Vector2(15, 18));
        input.SetMouse(new Vector2(16, 18));
        Assert.True(input.IsMouseHeld);
        Assert.False(input.WasMousePressed);
        Assert.Equal(new Vector2(16, 18), input.MousePosition);
        // Movement adds up over the frame: (5, -2) from the first move and (1, 0) from the second
        // make (6, -2), measured from where the last frame ended.
        Assert.Equal(new Vector2(6, -2), input.MouseDelta);
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.MouseDelta);
    }

    [Fact]
    public void TouchGoesThroughItsPhasesAndLeavesTheFrameAfterItEnds()
    {
        var input = new InputState();
        input.SetTouch(7, TouchPhase.Began, new Vector2(100, 100));
        Assert.Equal(new Touch(7, TouchPhase.Began, new Vector2(100, 100), Vector2.Zero), input.Touches[0]);

        // A finger with no report in the new frame stays in the list as Stationary.
        input.BeginFrame();
        Assert.Equal(TouchPhase.Stationary, input.Touches[0].Phase);

        input.SetTouch(7, TouchPhase.Moved, new Vector2(130, 90));
        Assert.True(input.TryGetTouch(7, out var moved));
        Assert.Equal(new Touch(7, TouchPhase.Moved, new Vector2(130, 90), new Vector2(30, -10)), moved);

        input.BeginFrame();
        // An ended touch stays listed for the rest of its frame so that a game can see the lift,
        // and the next BeginFrame removes it.
        input.SetTouch(7, TouchPhase.Ended, new Vector2(130, 90));
        Assert.Equal(TouchPhase.Ended, input.Touches[0].Phase);

        input.BeginFrame();
        Assert.Equal(0, input.TouchCount);
        Assert.False(input.TryGetTouch(7, out _));
    }

    [Theory]
    [InlineData(TouchPhase.Moved, 1)]
    [InlineData(TouchPhase.Stationary, 1)]
    [InlineData(TouchPhase.Ended, 0)]
    [InlineData(TouchPhase.Cancelled, 0)]
    public void AnUnknownFingerBeginsUnlessItIsLifting(TouchPhase phase, int count)
    {
        var input = new InputState();
        // A finger first heard of in mid-gesture is turned into Began, so a game sees a start
        // before anything else. A lift or cancel with no start is dropped.
        input.SetTouch(2, phase, new Vector2(1, 1));
        Assert.Equal(count, input.TouchCount);
        if (count == 1) Assert.Equal(TouchPhase.Began, input.Touches[0].Phase);
    }

    [Fact]
    public void ReleaseAllLetsGoOfEverything()
    {
        var input = new InputState();
        input.SetKey(Key.A, true);
        input.SetMouse(Vector2.One, true);
        input.SetTouch(1, TouchPhase.Began, Vector2.One);
        // Starting a new frame first clears the press edges, so what is seen below comes from
        // ReleaseAll alone.
        input.BeginFrame();
        input.ReleaseAll();
        Assert.True(input.WasKeyReleased(Key.A) && !input.IsKeyHeld(Key.A));
        Assert.True(input.WasMouseReleased && !input.IsMouseHeld);
        // The touch becomes Cancelled rather than Ended, which lets a game tell a forced release
        // from a finger that was lifted.
        Assert.Equal(TouchPhase.Cancelled, input.Touches[0].Phase);
    }
}

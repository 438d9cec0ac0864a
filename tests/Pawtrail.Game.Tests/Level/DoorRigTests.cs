/*
 * Plays the DoorRig scene from start to rest with the right arrow key as its sole input. The scene
 * is loaded afresh, stepped one frame at a time while the key is held, then run on with the key up
 * so that the dog can catch up and the gates can settle. What shows only in passing, the push and
 * an early press of the plate, is gathered frame by frame; the resting state is checked once at
 * the end.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Level;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Level;

/// <summary>
/// The door rig through the real content, at 45 frames a second: the boy walks right over the push button,
/// through its gate and past the plate, and the dog trots after him.
/// </summary>
public sealed class DoorRigTests : IDisposable
{
    private const float Dt = 1f / 45;

    private readonly World _world;

    public DoorRigTests()
    {
        _world = LoadRealScene("DoorRig");
    }

    public void Dispose() => _world.Dispose();

    private GameObject Named(string name) => _world.AllObjects().Single(o => o.Name == name);

    /// <summary>
    /// The key is set again after BeginFrame on each pass, so the step that follows sees the wanted
    /// state whatever the last call left.
    /// </summary>
    private void Step(int frames, bool right)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Input.BeginFrame();
            _world.Input.SetKey(Key.Right, right);
            _world.Step(Dt);
        }
    }

    [Fact]
    public void The_button_gate_lets_the_pair_through_and_shuts_behind_them_and_the_dog_on_the_plate_opens_its_gate_for_good()
    {
        var boy = Named("Player");
        var dog = Named("Dog");
        var buttonGate = Named("Button Gate").GetComponent<DoorOpenCtrl>()!;
        var plateGate = Named("Plate Gate").GetComponent<DoorOpenCtrl>()!;
        var button = Named("PushButton").GetComponent<ButtonPushCtrl>()!;
        var plate = Named("PressurePlate").GetComponent<PressurePlate>()!;
        Step(5, right: false);
        // Both gates are shut at y -2; an open one stands at 0.
        Assert.Equal(-2, buttonGate.Transform.Position.Y, 3);
        Assert.Equal(-2, plateGate.Transform.Position.Y, 3);

        // Walk until the boy has stopped just past the plate.
        var pushed = false;
        var plateTouchedByBoy = false;
        for (var i = 0; i < 95; i++)
        {
            Step(1, right: true);
            pushed |= button.isPush;
            var x = boy.Transform.Position.X;
            // Counts only frames with the boy within 0.5 of the plate and the dog more than 1
            // away, so that the dog's own press is not blamed on the boy.
            if (MathF.Abs(x - plate.Transform.Position.X) < 0.5f && MathF.Abs(dog.Transform.Position.X - plate.Transform.Position.X) > 1f)
                plateTouchedByBoy |= plate.IsPressed;
        }
        Assert.True(pushed);
        Assert.False(plateTouchedByBoy);
        Step(90, right: false);

        Assert.True(boy.Transform.Position.X > buttonGate.Transform.Position.X + 1, $"the boy is at {boy.Transform.Position.X}");
        Assert.True(dog.Transform.Position.X > buttonGate.Transform.Position.X + 1, $"the dog is at {dog.Transform.Position.X}");
        Assert.False(button.isPush);
        Assert.Equal(-2, buttonGate.Transform.Position.Y, 3);

        Assert.True(plate.IsPressed, $"the dog is at {dog.Transform.Position.X}, the plate at {plate.Transform.Position.X}");
        Assert.True(plateGate.isOpen);
        Assert.Equal(0, plateGate.Transform.Position.Y, 3);
        Assert.Equal(plate.pressedPosition.Y, plate.animatingObject!.Transform.Position.Y, 4);
        Assert.Empty(LinesOf(_world, LogLevel.Error));
    }
}

namespace Pawtrail.Engine.Input;

/// <summary>A kind of input device, as far as prompts and on-screen controls care.</summary>
public enum InputDevice { None, Keyboard, Gamepad, Touch, Mouse }

/// <summary>Which device the player used last, so that prompts can name its keys and the screen can make room.</summary>
public sealed partial class InputState
{
    // A still mouse reports the same place every frame; only a real move means the hand is on it.
    private const float MouseMoveThreshold = 4f;

    /// <summary>The device of the last press (or touch, mouse move, stick lean); None until the first.</summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>Bumped whenever <see cref="LastDevice"/> changes, so a reader can notice a switch cheaply.</summary>
    public int DeviceRevision { get; private set; }

    /// <summary>Sets the device used last, as the devices' writers do; a script or a test may name one outright.</summary>
    public void NoteDevice(InputDevice device)
    {
        if (device == LastDevice || device == InputDevice.None) return;
        LastDevice = device;
        DeviceRevision++;
    }
}

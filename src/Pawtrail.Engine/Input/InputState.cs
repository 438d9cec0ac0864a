namespace Pawtrail.Engine.Input;

/// <summary>
/// The input devices as the game sees them this frame. The backend (or an input script) writes raw
/// device events into it before each frame; game code only reads.
/// </summary>
public sealed class InputState
{
}

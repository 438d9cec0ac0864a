using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// What the host needs from a platform backend: a window (or none), device input, drawing and sound.
/// The headless backend does nothing, so that a run without a display behaves like one with it.
/// </summary>
public interface IBackend : IDisposable
{
    bool IsHeadless { get; }

    /// <summary>True once the user has closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Reads the devices into the world's input state, before the frame is stepped.</summary>
    void PollInput(World world);

    /// <summary>Draws the world's current frame.</summary>
    void Present(World world);

    /// <summary>
    /// Saves the last presented frame as a PNG, whole or not at all; false when there is nothing to save
    /// (headless). A file that could not be written throws (<see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>) and leaves the old one as it was.
    /// </summary>
    bool SaveScreenshot(string path);
}

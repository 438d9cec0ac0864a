using Pawtrail.Engine.Loop;

namespace Pawtrail.Engine.Hosting;

/// <summary>No window, no devices, no sound: the backend of tests and of --headless runs.</summary>
public sealed class HeadlessBackend : IBackend
{
    public bool IsHeadless => true;

    public bool ShouldClose => false;

    /// <summary>How many frames have been handed over for drawing.</summary>
    public int PresentedFrames { get; private set; }

    public void PollInput(World world) { }

    public void Present(World world) => PresentedFrames++;

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}

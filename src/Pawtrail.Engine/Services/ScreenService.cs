namespace Pawtrail.Engine.Services;

/// <summary>
/// The screen as the game sees it: always 1920 × 1080 logical pixels whatever the window's size, plus
/// the display requests (resolution, vertical sync, target frame rate) that the backend applies.
/// </summary>
public sealed class ScreenService
{
    public const int LogicalWidth = 1920;
    public const int LogicalHeight = 1080;

    public int Width => LogicalWidth;
    public int Height => LogicalHeight;

    public int RequestedWidth { get; private set; } = LogicalWidth;
    public int RequestedHeight { get; private set; } = LogicalHeight;
    public bool FullScreen { get; private set; }

    /// <summary>0: do not wait for the display's refresh.</summary>
    public int VSyncCount { get; set; }

    public int TargetFrameRate { get; set; } = 45;

    /// <summary>Bumped on every request so that the backend applies each one once.</summary>
    public int RequestVersion { get; private set; }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        FullScreen = fullScreen;
        RequestVersion++;
    }
}

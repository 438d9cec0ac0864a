namespace Pawtrail.Engine.Services;

/// <summary>
/// The screen as the game sees it: always 1920 × 1080 logical pixels whatever the window's size, plus
/// the display requests (resolution, vertical sync, target frame rate) that the backend applies.
/// <para>
/// Scenes ask for a window of their own; once the player has chosen one (toggled full screen or resized
/// the window), that choice wins over every later request, so a scene load never undoes it. The backend
/// shows <see cref="WindowWidth"/>, <see cref="WindowHeight"/> and <see cref="WindowFullScreen"/>.
/// </para>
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

    /// <summary>The window the player chose, or null while the scenes' requests rule.</summary>
    public WindowChoice? PlayerChoice { get; private set; }

    /// <summary>Heard whenever the player's choice changes (to remember it).</summary>
    public event Action<WindowChoice>? PlayerChose;

    /// <summary>The frame is scaled by whole numbers only (bars around it), for crisp pixels.</summary>
    public bool WholeNumberScaling { get; set; }

    public int WindowWidth => PlayerChoice?.Width ?? RequestedWidth;
    public int WindowHeight => PlayerChoice?.Height ?? RequestedHeight;
    public bool WindowFullScreen => PlayerChoice?.FullScreen ?? FullScreen;

    /// <summary>A scene's request; kept, and shown unless the player has chosen.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedWidth = width;
        RequestedHeight = height;
        FullScreen = fullScreen;
        RequestVersion++;
    }

    /// <summary>
    /// The player switched full screen on or off; <paramref name="windowWidth"/> and
    /// <paramref name="windowHeight"/> are the windowed size to come back to.
    /// </summary>
    public void ToggleFullScreen(int windowWidth, int windowHeight)
    {
        var windowed = PlayerChoice is { } c && c.FullScreen ? (c.Width, c.Height) : (windowWidth, windowHeight);
        Choose(new WindowChoice(windowed.Item1, windowed.Item2, !WindowFullScreen), apply: true);
    }

    /// <summary>The player resized the window: it already has that size, so nothing is applied.</summary>
    public void PlayerResized(int width, int height)
    {
        if (width <= 0 || height <= 0 || WindowFullScreen) return;
        if (PlayerChoice is { FullScreen: false } c && c.Width == width && c.Height == height) return;
        Choose(new WindowChoice(width, height, false), apply: false);
    }

    /// <summary>A choice remembered from an earlier run, shown from now on.</summary>
    public void RestorePlayerChoice(WindowChoice choice)
    {
        if (choice.Width <= 0 || choice.Height <= 0) return;
        PlayerChoice = choice;
        RequestVersion++;
    }

    private void Choose(WindowChoice choice, bool apply)
    {
        PlayerChoice = choice;
        if (apply) RequestVersion++;
        PlayerChose?.Invoke(choice);
    }
}

/// <summary>A window the player chose: its windowed size, and whether it is shown full screen instead.</summary>
public readonly record struct WindowChoice(int Width, int Height, bool FullScreen);

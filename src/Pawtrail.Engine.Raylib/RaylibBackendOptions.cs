using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>How the window is opened. The frame is always drawn at 1920 × 1080 and scaled to the window.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1920;
    public int Height { get; init; } = 1080;
    public string Title { get; init; } = "Pawtrail";
    public bool Resizable { get; init; } = true;

    /// <summary>Where raylib's own lines go; null: raylib prints them itself, unless <see cref="LogLater"/>.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>
    /// The log is handed over once the window is open (<see cref="RaylibBackend.UseLog"/>), for a window
    /// opened while the game's world is still being made: raylib's lines are held until then.
    /// </summary>
    public bool LogLater { get; init; }

    /// <summary>The host's pace; the backend never waits on its own.</summary>
    public int TargetFps { get; init; } = 45;
}

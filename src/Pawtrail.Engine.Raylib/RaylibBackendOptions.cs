using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>How the window is opened. The frame is always drawn at 1920 × 1080 and scaled to the window.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 1920;
    public int Height { get; init; } = 1080;
    public string Title { get; init; } = "Pawtrail";
    public bool Resizable { get; init; } = true;

    /// <summary>Where raylib's own lines go; null: raylib prints them itself.</summary>
    public DebugLog? Log { get; init; }

    /// <summary>The host's pace; the backend never waits on its own.</summary>
    public int TargetFps { get; init; } = 45;
}

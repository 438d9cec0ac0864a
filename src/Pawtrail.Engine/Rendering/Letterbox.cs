using System.Numerics;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// How the logical 1920 × 1080 frame sits in a window of any size: scaled to fit whole, centred, with bars
/// on the sides that do not match 16:9. Window pixels run from the top-left corner with y down; logical
/// pixels from the lower-left corner with y up.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    public const float LogicalWidth = ScreenService.LogicalWidth;
    public const float LogicalHeight = ScreenService.LogicalHeight;

    /// <param name="wholeNumbers">
    /// Scale by whole numbers only, or by 1 / n when the window is smaller than the frame, so every logical
    /// pixel covers the same number of window pixels: crisp, with wider bars.
    /// </param>
    public static Letterbox For(int windowWidth, int windowHeight, bool wholeNumbers = false)
    {
        var scale = MathF.Min(Math.Max(1, windowWidth) / LogicalWidth, Math.Max(1, windowHeight) / LogicalHeight);
        if (wholeNumbers) scale = scale >= 1 ? MathF.Floor(scale) : 1f / MathF.Ceiling(1f / scale);
        return new Letterbox(scale, (windowWidth - LogicalWidth * scale) * 0.5f, (windowHeight - LogicalHeight * scale) * 0.5f);
    }

    /// <summary>Where the frame goes in the window: x, y of its top-left corner, then its width and height.</summary>
    public Rect Viewport => new(OffsetX, OffsetY, LogicalWidth * Scale, LogicalHeight * Scale);

    public Vector2 WindowToLogical(Vector2 window)
        => new((window.X - OffsetX) / Scale, LogicalHeight - (window.Y - OffsetY) / Scale);

    public Vector2 LogicalToWindow(Vector2 logical)
        => new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);
}

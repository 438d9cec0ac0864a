/*
 * Checks how the 1920 by 1080 logical frame is fitted into a window of another shape, and how
 * points convert between window pixels, with y down, and logical pixels, with y up.
 */
using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    /// <summary>
    /// The scale is the smaller of width / 1920 and height / 1080. For 1280 by 1024 that is 0.6667,
    /// so the frame is 720 high and (1024 - 720) / 2 = 152 is left above and below.
    /// </summary>
    [Theory]
    // window size | scale, bar offsets
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(960, 540, 0.5f, 0f, 0f)]
    [InlineData(1280, 1024, 0.6666667f, 0f, 152f)]
    [InlineData(2560, 1080, 1f, 320f, 0f)]
    [InlineData(3840, 2400, 2f, 0f, 120f)]
    public void The_frame_is_scaled_to_fit_whole_and_centred(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.For(width, height);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void Window_corners_of_the_frame_map_to_logical_corners_with_y_up(int width, int height)
    {
        var box = Letterbox.For(width, height);
        var view = box.Viewport;

        Assert.Equal(new Vector2(0, 1080), Round(box.WindowToLogical(new Vector2(view.X, view.Y))));
        Assert.Equal(new Vector2(1920, 0), Round(box.WindowToLogical(new Vector2(view.X + view.Width, view.Y + view.Height))));
        Assert.Equal(new Vector2(960, 540), Round(box.WindowToLogical(new Vector2(width / 2f, height / 2f))));

        var p = new Vector2(123.5f, 987.25f);
        var back = box.WindowToLogical(box.LogicalToWindow(p));
        Assert.Equal(p.X, back.X, 2);
        Assert.Equal(p.Y, back.Y, 2);
    }

    /// <summary>
    /// Strips float noise so that whole vectors can be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}

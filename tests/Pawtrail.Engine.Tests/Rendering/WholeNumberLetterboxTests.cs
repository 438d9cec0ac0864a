using System.Numerics;
using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class WholeNumberLetterboxTests
{
    [Theory]
    // window size | scale, bar offsets
    [InlineData(1920, 1080, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 1f, 320f, 180f)]   // 1.33 fits; 1 is the whole number below
    [InlineData(3840, 2160, 2f, 0f, 0f)]
    [InlineData(4000, 2300, 2f, 80f, 70f)]
    [InlineData(1280, 720, 0.5f, 160f, 90f)]   // smaller than the frame: a whole fraction, 1/2
    [InlineData(600, 400, 0.25f, 60f, 65f)]    // 0.31 fits: 1/4
    public void Whole_number_scaling_keeps_every_logical_pixel_the_same_size_with_bars_around(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.For(width, height, wholeNumbers: true);
        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.OffsetX, 2);
        Assert.Equal(offsetY, box.OffsetY, 2);
        // The mouse still lands where it points.
        var centre = box.WindowToLogical(new Vector2(width / 2f, height / 2f));
        Assert.Equal(new Vector2(960, 540), centre);
    }

    [Fact]
    public void Off_it_scales_to_fit_as_before()
        => Assert.Equal(Letterbox.For(2560, 1440), Letterbox.For(2560, 1440, wholeNumbers: false));
}

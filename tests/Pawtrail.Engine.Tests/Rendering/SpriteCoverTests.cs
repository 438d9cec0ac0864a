using Pawtrail.Engine.Rendering;

namespace Pawtrail.Engine.Tests.Rendering;

public sealed class SpriteCoverTests
{
    private const int M = SpriteCover.Margin;

    /// <summary>A 64 × 64 picture: rows from <paramref name="solidFrom"/> down opaque, the rows above see-through from <paramref name="paintFrom"/>, the rest empty.</summary>
    private static byte[] Picture(int paintFrom, int solidFrom, int w = 64, int h = 64)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                px[(y * w + x) * 4 + 3] = y >= solidFrom ? (byte)255 : y >= paintFrom ? (byte)100 : (byte)0;
        return px;
    }

    [Theory]
    // A hill: empty sky, a see-through skyline, an opaque body. The band keeps off the skyline by the margin.
    [InlineData(10, 30, 10 - M, 64, 30 + M, 64)]
    // Opaque from the first painted row, right under the empty part: the band still keeps off the see-through rows.
    [InlineData(20, 20, 20 - M, 64, 20 + M, 64)]
    // Too thin an opaque part is no band at all.
    [InlineData(0, 64 - SpriteCover.MinBand + 2, 0, 64, 0, 0)]
    // Nothing opaque: the used rows only.
    [InlineData(40, 64, 40 - M, 64, 0, 0)]
    public void The_used_rows_and_the_opaque_band_of_a_picture(int paintFrom, int solidFrom, int top, int bottom, int opaqueTop, int opaqueBottom)
    {
        var cover = SpriteCover.Of(Picture(paintFrom, solidFrom), 64, 64);

        Assert.Equal((0, 64), (cover.Left, cover.Right));
        Assert.Equal((top, bottom), (cover.Top, cover.Bottom));
        Assert.Equal((opaqueTop, opaqueBottom), (cover.OpaqueTop, cover.OpaqueBottom));
        Assert.False(cover.IsOpaque);
    }

    [Fact]
    public void A_wholly_opaque_picture_is_one_band_and_an_empty_one_draws_nothing()
    {
        var solid = SpriteCover.Of(Picture(0, 0), 64, 64);
        Assert.True(solid.IsOpaque);
        Assert.Equal((0, 64), (solid.OpaqueTop, solid.OpaqueBottom));

        var empty = SpriteCover.Of(new byte[64 * 64 * 4], 64, 64);
        Assert.True(empty.IsEmpty);
    }

    [Fact]
    public void One_see_through_texel_makes_a_picture_blended_and_splits_its_band_round_it()
    {
        var px = Picture(0, 0);
        px[(40 * 64 + 7) * 4 + 3] = 254;
        var cover = SpriteCover.Of(px, 64, 64);

        Assert.False(cover.IsOpaque);
        // The longer run of opaque rows, above the odd one, kept off it by the margin.
        Assert.Equal((0, 40 - M), (cover.OpaqueTop, cover.OpaqueBottom));
    }

    [Fact]
    public void Empty_columns_are_trimmed_to_within_the_margin_and_leave_no_band()
    {
        // Paint only in columns 20..39: the used part is those columns and the margin round them; rows
        // are opaque only within the paint, so no row is opaque across the used part.
        const int w = 64, h = 64;
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 20; x < 40; x++) px[(y * w + x) * 4 + 3] = 255;
        var cover = SpriteCover.Of(px, w, h);

        Assert.Equal((20 - M, 40 + M), (cover.Left, cover.Right));
        Assert.False(cover.HasBand);
    }

    [Theory]
    [InlineData(10, 30)]
    [InlineData(0, 0)]
    [InlineData(64, 64)]
    public void A_picture_surveyed_by_its_alpha_alone_gives_the_same_cover(int paintFrom, int solidFrom)
    {
        var px = Picture(paintFrom, solidFrom);
        // Columns trimmed and a band split too.
        for (var y = 0; y < 64; y++) px[(y * 64 + 2) * 4 + 3] = 0;
        px[(50 * 64 + 30) * 4 + 3] = 7;
        var alpha = new byte[64 * 64];
        for (var i = 0; i < alpha.Length; i++) alpha[i] = px[i * 4 + 3];

        Assert.Equal(SpriteCover.Of(px, 64, 64), SpriteCover.OfAlpha(alpha, 64, 64));
    }
}

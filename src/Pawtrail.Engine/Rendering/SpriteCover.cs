namespace Pawtrail.Engine.Rendering;

/// <summary>
/// Which part of a sprite's texture is worth drawing and how, in texels with rows from the top: the
/// columns and rows that hold anything, and within them a band of whole rows that are opaque (a hill's
/// body under its see-through skyline, a ground tile's soil under its grass). The band is drawn without
/// blending, the rest blended, and what lies outside the used part not at all.
/// </summary>
public readonly record struct SpriteCover(int Width, int Height, int Left, int Right, int Top, int Bottom, int OpaqueTop, int OpaqueBottom)
{
    /// <summary>Texels kept round what is used and off the edges of the opaque band: the filter reaches that far.</summary>
    public const int Margin = 3;

    /// <summary>A band thinner than this is not worth a draw of its own.</summary>
    public const int MinBand = 16;

    public bool IsEmpty => Right <= Left || Bottom <= Top;

    /// <summary>Every texel opaque: the whole picture is drawn without blending.</summary>
    public bool IsOpaque => !IsEmpty && OpaqueTop == 0 && OpaqueBottom == Height && Left == 0 && Right == Width;

    public bool HasBand => OpaqueBottom > OpaqueTop;

    /// <summary>Drawn whole, in one piece.</summary>
    public bool IsWhole => Left == 0 && Right == Width && Top == 0 && Bottom == Height && !HasBand;

    public static SpriteCover Whole(int w, int h) => new(w, h, 0, w, 0, h, 0, 0);

    /// <summary>Surveys premultiplied or straight RGBA bytes (only alpha is read).</summary>
    public static SpriteCover Of(ReadOnlySpan<byte> rgba, int w, int h) => Survey(rgba, w, h, 4, 3);

    /// <summary>Surveys a picture's alpha alone, a byte a texel (gathered a strip at a time from a large bake).</summary>
    public static SpriteCover OfAlpha(ReadOnlySpan<byte> alpha, int w, int h) => Survey(alpha, w, h, 1, 0);

    private static SpriteCover Survey(ReadOnlySpan<byte> rgba, int w, int h, int texel, int a0)
    {
        int left = w, right = 0, top = h, bottom = 0;
        var allOpaque = true;
        for (var y = 0; y < h; y++)
        {
            var row = rgba.Slice(y * w * texel, w * texel);
            for (var x = 0; x < w; x++)
            {
                var a = row[x * texel + a0];
                if (a != 255) allOpaque = false;
                if (a == 0) continue;
                if (x < left) left = x;
                if (x >= right) right = x + 1;
                if (y < top) top = y;
                bottom = y + 1;
            }
        }
        if (allOpaque) return new(w, h, 0, w, 0, h, 0, h);
        if (right <= left) return new(w, h, 0, 0, 0, 0, 0, 0);
        left = Math.Max(0, left - Margin);
        right = Math.Min(w, right + Margin);
        top = Math.Max(0, top - Margin);
        bottom = Math.Min(h, bottom + Margin);

        // The longest run of rows opaque from the left of what is used to its right.
        int bestTop = 0, bestBottom = 0, runTop = -1;
        for (var y = top; y <= bottom; y++)
        {
            var opaque = y < bottom && RowOpaque(rgba.Slice(y * w * texel, w * texel), left, right, texel, a0);
            if (opaque && runTop < 0) runTop = y;
            if (opaque || runTop < 0) continue;
            if (y - runTop > bestBottom - bestTop) (bestTop, bestBottom) = (runTop, y);
            runTop = -1;
        }
        // Kept off the band's edges where it meets see-through rows, so that filtering never mixes those into it.
        if (bestTop > top) bestTop += Margin;
        if (bestBottom < bottom) bestBottom -= Margin;
        if (bestBottom - bestTop < MinBand) bestTop = bestBottom = 0;
        return new(w, h, left, right, top, bottom, bestTop, bestBottom);
    }

    private static bool RowOpaque(ReadOnlySpan<byte> row, int left, int right, int texel, int a0)
    {
        for (var x = left; x < right; x++)
            if (row[x * texel + a0] != 255) return false;
        return true;
    }
}

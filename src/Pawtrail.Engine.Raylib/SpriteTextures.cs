using Pawtrail.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Textures of the sprites drawn, made on first use. A vector sprite is rasterised at four times the size it
/// is seen at and averaged down, which smooths its edges, at a density (texels per sprite unit) rounded up in
/// steps of √2, so that a zoom does not bake it over and over; a sprite seen larger than before is baked
/// again, larger. Textures hold premultiplied alpha (so that filtering and mipmaps do not darken soft
/// edges) and are drawn with the matching blend. Textures not drawn for a while are let go.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const int Supersample = 4;

    /// <summary>The longest side of a baked texture.</summary>
    public const int MaxSide = 2048;

    private const int MaxBakeSide = 4096;
    /// <summary>The fewest texels a baked sprite has along its longer side, however small it is seen.</summary>
    private const float MinSide = 32;
    private const int SweepEvery = 600;
    private const int KeepUnused = 1800;
    private const int TrianglesPerBatch = 1024;

    private sealed class Entry
    {
        public Texture2D Texture;
        public float Density;
        public int LastUsed;
    }

    private readonly Dictionary<Sprite, Entry> _entries = [];
    private readonly List<Sprite> _stale = [];
    private readonly VectorMesh _mesh = new();
    private int _frame;

    public int Count => _entries.Count;

    /// <summary>Sprites baked since the start, for the curious.</summary>
    public int Bakes { get; private set; }

    /// <summary>
    /// Makes sure every sprite of the list has a texture detailed enough for how large it is drawn;
    /// <paramref name="pixelsPerUnit"/> is the pass's scale (the camera's, or 1 for the UI). Runs outside any
    /// texture mode, since baking draws into a target of its own.
    /// </summary>
    public void Prepare(DrawList list, SpriteLibrary library, float pixelsPerUnit)
    {
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind != DrawKind.Sprite || (uint)c.SpriteId >= (uint)library.Count) continue;
            var sprite = library[c.SpriteId];
            var seen = pixelsPerUnit * MathF.Max(c.Size.X / sprite.Size.X, c.Size.Y / sprite.Size.Y);
            Ensure(sprite, seen);
        }
    }

    /// <summary>Bakes every sprite of the library as seen at its own size, so that the first frames need not.</summary>
    public void PrepareAll(SpriteLibrary library, float pixelsPerUnit)
    {
        for (var i = 0; i < library.Count; i++) Ensure(library[i], pixelsPerUnit);
    }

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (_entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = _frame;
            texture = e.Texture;
            return true;
        }
        texture = default;
        return false;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEvery != 0) return;
        foreach (var (sprite, e) in _entries)
            if (_frame - e.LastUsed > KeepUnused) _stale.Add(sprite);
        foreach (var sprite in _stale)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    private void Ensure(Sprite sprite, float seenDensity)
    {
        var exists = _entries.TryGetValue(sprite, out var e);
        if (sprite.Drawing is null)
        {
            if (exists || sprite.Pixels is null) return;
            _entries[sprite] = new Entry { Texture = UploadPixels(sprite.Pixels), Density = float.PositiveInfinity, LastUsed = _frame };
            Bakes++;
            return;
        }
        var density = Bucket(seenDensity, sprite);
        if (exists && e!.Density >= density) return;
        var texture = BakeDrawing(sprite.Drawing, sprite, density);
        if (exists) Raylib.UnloadTexture(e!.Texture);
        _entries[sprite] = new Entry { Texture = texture, Density = density, LastUsed = _frame };
        Bakes++;
    }

    private static float Bucket(float density, Sprite sprite)
    {
        var longest = MathF.Max(sprite.Size.X, sprite.Size.Y);
        var cap = MaxSide / longest;
        // A floor on the texture's size, not on texels per unit: a UI sprite is measured in pixels, and a
        // per-unit floor would bake a 180-pixel button eight times over.
        var floor = MinSide / longest;
        if (!(density > floor)) density = floor;
        var step = MathF.Pow(2, MathF.Ceiling(MathF.Log2(density) * 2 - 1e-4f) / 2);
        return MathF.Min(step, cap);
    }

    private Texture2D BakeDrawing(VectorDrawing drawing, Sprite sprite, float density)
    {
        var w = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * density), 1, MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * density), 1, MaxSide);
        var ss = Supersample;
        while (ss > 1 && (w * ss > MaxBakeSide || h * ss > MaxBakeSide)) ss--;
        var bw = w * ss;
        var bh = h * ss;
        var sx = bw / sprite.Size.X;
        var sy = bh / sprite.Size.Y;
        _mesh.Clear();
        // A third of a fine pixel: curves are rounder than the averaging can tell.
        drawing.Tessellate(0.3f / MathF.Max(sx, sy), _mesh);

        var target = Raylib.LoadRenderTexture(bw, bh);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // Premultiplied all the way: a see-through shape over nothing keeps its colour.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Sprite y runs up and raylib's down: drawn as they are, the rows come back top row first, as
        // textures want them.
        var v = _mesh.Vertices;
        for (var start = 0; start < v.Length; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(v.Length, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i < end; i++)
            {
                var c = v[i].Color;
                var a = Math.Clamp(c.A, 0f, 1f);
                Rlgl.Color4ub(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
                Rlgl.Vertex2f(v[i].Position.X * sx, v[i].Position.Y * sy);
            }
            Rlgl.End();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        var pixels = new byte[w * h * 4];
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            BoxDown((byte*)image.Data, bw, bh, ss, pixels, w, h);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return Upload(pixels, w, h);
    }

    /// <summary>Each texel the average of its ss × ss fine pixels: their coverage becomes a smooth edge.</summary>
    private static void BoxDown(byte* src, int bw, int bh, int ss, byte[] dst, int w, int h)
    {
        var n = ss * ss;
        var half = n / 2;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (var j = 0; j < ss; j++)
                {
                    var row = src + ((y * ss + j) * bw + x * ss) * 4;
                    for (var i = 0; i < ss; i++)
                    {
                        r += row[0];
                        g += row[1];
                        b += row[2];
                        a += row[3];
                        row += 4;
                    }
                }
                var o = (y * w + x) * 4;
                dst[o] = (byte)((r + half) / n);
                dst[o + 1] = (byte)((g + half) / n);
                dst[o + 2] = (byte)((b + half) / n);
                dst[o + 3] = (byte)((a + half) / n);
            }
        }
        _ = bh;
    }

    private static Texture2D UploadPixels(RgbaImage image)
    {
        var src = image.Pixels;
        var pixels = new byte[src.Length];
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            pixels[i] = (byte)((src[i] * a + 127) / 255);
            pixels[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            pixels[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            pixels[i + 3] = a;
        }
        return Upload(pixels, image.Width, image.Height);
    }

    private static Texture2D Upload(byte[] premultiplied, int w, int h)
    {
        Texture2D texture;
        fixed (byte* p = premultiplied)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);
}

using Pawtrail.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Textures of the sprites drawn, baked while a scene loads (what it can draw, <see cref="SpriteNeeds"/>)
/// and otherwise on first use. A vector sprite is rasterised at four times the size it is seen at and
/// averaged down on the GPU (the fine picture's mipmap two levels down is that average), which smooths
/// its edges, at a density rounded up in steps of √2 (<see cref="SpriteNeeds.Bucket"/>); a sprite seen
/// larger than before is baked again, larger. Textures hold premultiplied alpha (so that filtering and
/// mipmaps do not darken soft edges) and are drawn with the matching blend; a texture without one
/// see-through texel is marked opaque, to be drawn without blending. Textures not drawn for a while are
/// let go.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const int Supersample = 4;

    private const int MaxBakeSide = 4096;
    private const int SweepEvery = 600;
    private const int KeepUnused = 1800;
    private const int TrianglesPerBatch = 1024;

    private sealed class Entry
    {
        public Texture2D Texture;
        public float Density;
        public bool Opaque;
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

    /// <summary>Bakes every sprite a scene can draw, each at the density it is needed at.</summary>
    public void Prepare(SpriteNeeds needs)
    {
        foreach (var (sprite, density) in needs.Densities) Ensure(sprite, density);
    }

    /// <summary>The sprite's texture, and whether every texel of it is opaque.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out bool opaque)
    {
        if (_entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = _frame;
            texture = e.Texture;
            opaque = e.Opaque;
            return true;
        }
        texture = default;
        opaque = false;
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
            _entries[sprite] = new Entry { Texture = UploadPixels(sprite.Pixels), Density = float.PositiveInfinity, Opaque = IsOpaque(sprite.Pixels), LastUsed = _frame };
            Bakes++;
            return;
        }
        var density = SpriteNeeds.Bucket(seenDensity, sprite);
        if (exists && e!.Density >= density) return;
        var texture = BakeDrawing(sprite.Drawing, sprite, density);
        if (exists) Raylib.UnloadTexture(e!.Texture);
        _entries[sprite] = new Entry { Texture = texture, Density = density, Opaque = IsOpaque(texture), LastUsed = _frame };
        Bakes++;
    }

    private Texture2D BakeDrawing(VectorDrawing drawing, Sprite sprite, float density)
    {
        var w = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * density), 1, SpriteNeeds.MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * density), 1, SpriteNeeds.MaxSide);
        var ss = Supersample;
        while (ss > 1 && (w * ss > MaxBakeSide || h * ss > MaxBakeSide)) ss--;
        var bw = w * ss;
        var bh = h * ss;
        var sx = bw / sprite.Size.X;
        var sy = bh / sprite.Size.Y;
        _mesh.Clear();
        // A third of a fine pixel: curves are rounder than the averaging can tell.
        drawing.Tessellate(0.3f / MathF.Max(sx, sy), _mesh);

        var fine = LoadColorTarget(bw, bh);
        Raylib.BeginTextureMode(fine);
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

        // Averaged down on the GPU: the fine picture's mipmaps are box averages, and drawing it at a
        // quarter of its size samples the level that holds each texel's ss × ss fine pixels.
        Raylib.GenTextureMipmaps(ref fine.Texture);
        Raylib.SetTextureFilter(fine.Texture, TextureFilter.Trilinear);
        var target = LoadColorTarget(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // A negative height keeps the rows in the order the fine target holds them.
        Raylib.DrawTexturePro(fine.Texture, new Rectangle(0, 0, bw, -bh), new Rectangle(0, 0, w, h), System.Numerics.Vector2.Zero, 0, RlColor.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Raylib.UnloadRenderTexture(fine);
        // The framebuffer goes; its texture is the sprite's.
        Rlgl.UnloadFramebuffer(target.Id);
        var texture = target.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A framebuffer with a colour texture and no depth buffer: sprites are flat.</summary>
    private static RenderTexture2D LoadColorTarget(int w, int h)
    {
        var id = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(id);
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(id, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.DisableFramebuffer();
        return new RenderTexture2D
        {
            Id = id,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    /// <summary>
    /// Whether every texel is opaque, read back once while baking (the texture alone, never the fine
    /// picture): an opaque sprite is drawn without blending, which a software renderer does far faster.
    /// </summary>
    private static bool IsOpaque(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null) return false;
            var p = (byte*)image.Data;
            var n = image.Width * image.Height;
            for (var i = 0; i < n; i++)
                if (p[i * 4 + 3] != 255) return false;
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static bool IsOpaque(RgbaImage image)
    {
        var px = image.Pixels;
        for (var i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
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

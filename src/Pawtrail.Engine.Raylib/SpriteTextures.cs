using System.Numerics;
using Pawtrail.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Textures of the sprites drawn, baked while a scene loads (what it can draw, <see cref="SpriteNeeds"/>)
/// and otherwise on first use. A vector sprite is rasterised at four times the size it is seen at (twice,
/// for large ones) and averaged down on the GPU, which smooths its edges, at a density rounded up in
/// steps of √2 from the size it is drawn at (<see cref="SpriteNeeds.Bucket(Vector2, Sprite, float)"/>);
/// a sprite seen larger than before is baked again, larger. Textures hold premultiplied alpha (so that filtering does not darken soft edges) and are drawn
/// with the matching blend; each is surveyed once for what of it is empty and what opaque
/// (<see cref="SpriteCover"/>). A large picture is baked a strip of rows at a time, so that its fine
/// target stays small. Textures not drawn for a while are let go, and those a scene's new needs leave out
/// as soon as nothing draws them.
/// </summary>
internal sealed unsafe class SpriteTextures : IDisposable
{
    public const int Supersample = 4;

    private const int MaxBakeSide = 4096;
    private const int LargeTexels = 512 * 512;
    /// <summary>The longer side of a picture that is only shading.</summary>
    private const int ShadingSide = 128;
    private const int SweepEvery = 600;
    private const int KeepUnused = 1800;
    /// <summary>Frames after new needs are taken on until what they left out and nothing drew since is let go.</summary>
    private const int LetGoAfter = 3;
    private const int TrianglesPerBatch = 1024;
    /// <summary>The most fine pixels a bake fills in one target (8 MiB of them); a larger picture is baked in strips.</summary>
    private const long StripFinePixels = 2_097_152;

    private sealed class Entry
    {
        public Texture2D Texture;
        public Vector2 Density;
        public SpriteCover Cover;
        public int LastUsed;
        /// <summary>Needed by the scene now loaded: not let go for being unused.</summary>
        public bool Kept;
    }
    private readonly Dictionary<Sprite, Entry> _entries = [];
    private readonly Queue<(Sprite Sprite, Vector2 Density, float Unit)> _pending = new();
    // What the loaded scene needs and has not all been baked yet: baking one of these on sight is no miss.
    private readonly HashSet<Sprite> _needed = [];
    private readonly List<Sprite> _stale = [];
    private readonly VectorMesh _mesh = new();
    private int _frame;
    private int _letGoAt = -1;

    public int Count => _entries.Count;

    /// <summary>Sprites baked since the start, for the curious.</summary>
    public int Bakes { get; private set; }

    /// <summary>The names of the sprites baked since the list was last cleared that the loaded scene's needs had missed.</summary>
    public List<string> Baked { get; } = [];

    /// <summary>The texels held now, in bytes.</summary>
    public long Bytes { get; private set; }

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
            Ensure(sprite, pixelsPerUnit * c.Size / sprite.Size, pixelsPerUnit);
        }
    }

    /// <summary>
    /// Takes on what a newly loaded scene can draw, each sprite at the density it is needed at, to be baked
    /// by <see cref="BakePending"/> a slice a frame (what a frame shows is baked at once, when it shows it).
    /// </summary>
    /// <remarks>
    /// They are kept for as long as the scene is, drawn lately or not: the last chapter of a scene may be
    /// cloned in long after it loaded. What the scene before needed and these do not is let go before they
    /// are baked (else both are held at once, the most memory a window ever holds): at once after a load,
    /// whose first frame this is, and otherwise once nothing has drawn it for a few frames (a chapter on
    /// its way out may still show).
    /// </remarks>
    public void Need(SpriteNeeds needs, bool loaded)
    {
        foreach (var e in _entries.Values) e.Kept = false;
        _needed.Clear();
        _pending.Clear();
        _tessellating.Clear();
        foreach (var (sprite, density) in needs.Densities)
        {
            _needed.Add(sprite);
            var unit = needs.UnitOf(sprite);
            if (_entries.TryGetValue(sprite, out var e))
            {
                e.Kept = true;
                var want = SpriteNeeds.Bucket(density, sprite, unit);
                if (e.Density.X >= want.X && e.Density.Y >= want.Y) continue;
            }
            _pending.Enqueue((sprite, density, unit));
            StartTessellating(sprite, density, unit);
        }
        if (loaded) LetGo(keepUnused: -1);
        else _letGoAt = _frame + LetGoAfter;
    }

    /// <summary>
    /// Bakes at once, for the scene's first frame, the waiting sprites shown soon (<see cref="SpriteNeeds.ShownSoon"/>:
    /// an animation's next frames show within moments, several in one frame, and a chapter cloned in shows
    /// dozens at once) and those that fill more than <paramref name="finePixels"/> (one long stretch of GPU
    /// filling that no slice of a frame holds).
    /// </summary>
    public void BakeUrgentPending(IReadOnlySet<Sprite> shownSoon, long finePixels)
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            var (sprite, density, unit) = _pending.Dequeue();
            if (shownSoon.Contains(sprite) || (sprite.Drawing is not null && FinePixels(sprite, SpriteNeeds.Bucket(density, sprite, unit)) > finePixels))
                Ensure(sprite, density, unit);
            else _pending.Enqueue((sprite, density, unit));
        }
        if (_pending.Count == 0) _needed.Clear();
    }

    /// <summary>Sprites the loaded scene needs that are still waiting to be baked.</summary>
    public int Pending => _pending.Count;

    /// <summary>The longest single bake since the last <see cref="Need"/>, in ms.</summary>
    public double LongestBakeMs { get; private set; }

    /// <summary>
    /// Bakes waiting sprites until <paramref name="budgetTicks"/> (Stopwatch ticks) have gone, at least one;
    /// a negative budget bakes them all. Returns how many it took off the queue.
    /// </summary>
    public int BakePending(long budgetTicks)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var taken = 0;
        while (_pending.Count > 0)
        {
            var (sprite, density, unit) = _pending.Dequeue();
            var before = System.Diagnostics.Stopwatch.GetTimestamp();
            Ensure(sprite, density, unit);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            LongestBakeMs = Math.Max(LongestBakeMs, (now - before) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
            taken++;
            if (budgetTicks >= 0 && now - started >= budgetTicks) break;
        }
        if (_pending.Count == 0) _needed.Clear();
        return taken;
    }

    /// <summary>Starts the longest-bake figure afresh.</summary>
    public void ResetLongest() => LongestBakeMs = 0;

    /// <summary>The sprite's texture, and which of its texels are see-through, opaque or empty.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out SpriteCover cover)
    {
        if (_entries.TryGetValue(sprite, out var e))
        {
            e.LastUsed = _frame;
            texture = e.Texture;
            cover = e.Cover;
            return true;
        }
        texture = default;
        cover = default;
        return false;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame == _letGoAt) LetGo(LetGoAfter - 1);
        else if (_frame % SweepEvery == 0) LetGo(KeepUnused);
    }

    /// <summary>Lets go of the textures no need keeps that have not been drawn for more than <paramref name="keepUnused"/> frames.</summary>
    private void LetGo(int keepUnused)
    {
        foreach (var (sprite, e) in _entries)
            if (!e.Kept && _frame - e.LastUsed > keepUnused) _stale.Add(sprite);
        foreach (var sprite in _stale)
        {
            Bytes -= SizeOf(_entries[sprite].Texture);
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }
        _stale.Clear();
    }

    private static long SizeOf(Texture2D t) => (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    /// <summary><paramref name="unit"/>: the density the sprite shows at drawn at its own size, where its steps start.</summary>
    private void Ensure(Sprite sprite, Vector2 seenDensity, float unit)
    {
        var exists = _entries.TryGetValue(sprite, out var e);
        if (sprite.Drawing is null)
        {
            if (exists || sprite.Pixels is null) return;
            _entries[sprite] = new Entry { Texture = UploadPixels(sprite.Pixels), Density = new Vector2(float.PositiveInfinity), Cover = SurveyPixels(sprite.Pixels), LastUsed = _frame, Kept = _needed.Contains(sprite) };
            Bytes += SizeOf(_entries[sprite].Texture);
            Bakes++;
            return;
        }
        var density = SpriteNeeds.Bucket(seenDensity, sprite, unit);
        if (exists && e!.Density.X >= density.X && e.Density.Y >= density.Y) return;
        // Larger along one side need not mean smaller along the other.
        if (exists) density = Vector2.Max(density, e!.Density);
        var (texture, cover) = BakeDrawing(sprite.Drawing, sprite, density);
        if (exists)
        {
            Bytes -= SizeOf(e!.Texture);
            Raylib.UnloadTexture(e.Texture);
        }
        var needed = _needed.Contains(sprite);
        _entries[sprite] = new Entry { Texture = texture, Density = density, Cover = cover, LastUsed = _frame, Kept = needed || (exists && e!.Kept) };
        Bytes += SizeOf(texture);
        Bakes++;
        if (!needed) Baked.Add(sprite.Name);
    }

    /// <summary>
    /// Bakes a small picture and lets it go. On software GL the first fill, the first averaging down and
    /// the first read-back each set up code of their own, tens of ms in all: better spent while the content
    /// loads than in the title's first frame.
    /// </summary>
    public void WarmUp()
    {
        var drawing = new VectorDrawing();
        drawing.Circle(new Vector2(0.5f, 0.5f), 0.4f).Fill(new Rendering.Color(0.9f, 0.6f, 0.3f, 0.8f)).Outline(Rendering.Color.Black, 0.05f);
        var sprite = Sprite.FromDrawing("warm-up", Vector2.One, drawing);
        var (texture, _) = BakeDrawing(drawing, sprite, new Vector2(16));
        Raylib.UnloadTexture(texture);
    }

    /// <summary>The texture's size, its supersampling and the tessellation's tolerance for a bake at this density.</summary>
    private static (int W, int H, int Ss, float Tolerance) Plan(Sprite sprite, Vector2 density)
    {
        var w = Math.Clamp((int)MathF.Ceiling(sprite.Size.X * density.X), 1, SpriteNeeds.MaxSide);
        var h = Math.Clamp((int)MathF.Ceiling(sprite.Size.Y * density.Y), 1, SpriteNeeds.MaxSide);
        // Large pictures are broad shapes whose edges are a small share of them: half the supersampling
        // smooths those as well, at a quarter of the filling.
        var ss = w * h > LargeTexels ? Supersample / 2 : Supersample;
        while (ss > 1 && (w * ss > MaxBakeSide || h * ss > MaxBakeSide)) ss--;
        // A third of a fine pixel: curves are rounder than the averaging can tell.
        return (w, h, ss, 0.3f / MathF.Max(w * ss / sprite.Size.X, h * ss / sprite.Size.Y));
    }

    /// <summary>Fine pixels a bake at this density fills: what it costs the GPU.</summary>
    private static long FinePixels(Sprite sprite, Vector2 density)
    {
        var (w, h, ss, _) = Plan(sprite, density);
        return (long)w * h * ss * ss;
    }

    // Turning a drawing into triangles is plain arithmetic and half a bake's time: done on worker threads
    // for the whole of a scene's needs while the first frames draw, the main thread only fills them in.
    private readonly Dictionary<Sprite, (float Tolerance, Task<VectorMesh> Mesh)> _tessellating = [];

    private void StartTessellating(Sprite sprite, Vector2 density, float unit)
    {
        if (sprite.Drawing is not { } drawing || _tessellating.ContainsKey(sprite)) return;
        var tolerance = Plan(sprite, SpriteNeeds.Bucket(density, sprite, unit)).Tolerance;
        _tessellating[sprite] = (tolerance, Task.Run(() => drawing.Tessellate(tolerance)));
    }

    private VectorMesh TessellateNow(VectorDrawing drawing, Sprite sprite, float tolerance)
    {
        // One a worker is on is waited for; one no worker has come to yet could keep this frame waiting
        // behind the whole queue, so it is made here.
        if (_tessellating.Remove(sprite, out var made) && made.Tolerance == tolerance
            && made.Mesh.Status is TaskStatus.Running or TaskStatus.RanToCompletion) return made.Mesh.Result;
        _mesh.Clear();
        drawing.Tessellate(tolerance, _mesh);
        return _mesh;
    }

    private (Texture2D Texture, SpriteCover Cover) BakeDrawing(VectorDrawing drawing, Sprite sprite, Vector2 density)
    {
        var (w, h, ss, tolerance) = Plan(sprite, density);
        var mesh = TessellateNow(drawing, sprite, tolerance);
        if (IsOnlyShading(mesh, sprite.Size))
        {
            // No edge inside the picture, only colours running between its sides (a sky): filtering a
            // small texture up draws the same gradient, so it is made small and not supersampled.
            var k = MathF.Min(1f, ShadingSide / (float)Math.Max(w, h));
            w = Math.Max(2, (int)MathF.Ceiling(w * k));
            h = Math.Max(2, (int)MathF.Ceiling(h * k));
            ss = 1;
        }
        var v = mesh.Vertices;
        var rows = (int)Math.Clamp(StripFinePixels / ((long)w * ss * ss), 1, h);
        if (rows >= h)
        {
            var whole = BakeRows(v, sprite, w, h, ss, 0, h);
            return (Keep(whole), Survey(whole.Texture));
        }

        // A large picture, a strip of rows at a time: its fine target would otherwise be tens of MiB for a
        // moment (a sky, a hill), which is what a window's peak memory was made of. Each strip is averaged
        // down on its own (strips start on whole texels, so the averaging is the same) and copied into place.
        var target = LoadColorTarget(w, h);
        var alpha = System.Buffers.ArrayPool<byte>.Shared.Rent(w * h);
        try
        {
            for (var r0 = 0; r0 < h; r0 += rows)
            {
                var r1 = Math.Min(h, r0 + rows);
                var strip = BakeRows(v, sprite, w, h, ss, r0, r1);
                ReadAlpha(strip.Texture, alpha.AsSpan(r0 * w, (r1 - r0) * w));
                Raylib.BeginTextureMode(target);
                // Texel for texel: copied, not blended. Rows keep their order, as in the averaging.
                Rlgl.DisableColorBlend();
                Raylib.DrawTexturePro(strip.Texture, new Rectangle(0, 0, w, -(r1 - r0)), new Rectangle(0, h - r1, w, r1 - r0), Vector2.Zero, 0, RlColor.White);
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
                Raylib.EndTextureMode();
                Raylib.UnloadRenderTexture(strip);
            }
            return (Keep(target), SpriteCover.OfAlpha(alpha.AsSpan(0, w * h), w, h));
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(alpha);
        }
    }

    /// <summary>
    /// Fills rows <paramref name="r0"/> to <paramref name="r1"/> (from the top) of a w × h texture of the
    /// drawing: rasterised <paramref name="ss"/> times finer, then averaged down on the GPU.
    /// </summary>
    private static RenderTexture2D BakeRows(ReadOnlySpan<MeshVertex> v, Sprite sprite, int w, int h, int ss, int r0, int r1)
    {
        var bw = w * ss;
        var fh = (r1 - r0) * ss;
        var sx = bw / sprite.Size.X;
        var sy = h * ss / sprite.Size.Y;
        // Where the strip's top edge lies in the whole fine picture, in raylib's y.
        var oy = (h - r1) * ss;
        var strip = r1 - r0 < h;

        var fine = LoadColorTarget(bw, fh);
        Raylib.BeginTextureMode(fine);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.DisableBackfaceCulling();
        // Premultiplied all the way: a see-through shape over nothing keeps its colour.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Sprite y runs up and raylib's down: drawn as they are, the rows come back top row first, as
        // textures want them.
        for (var start = 0; start < v.Length; start += TrianglesPerBatch * 3)
        {
            var end = Math.Min(v.Length, start + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i + 2 < end; i += 3)
            {
                var (y0, y1, y2) = (v[i].Position.Y * sy - oy, v[i + 1].Position.Y * sy - oy, v[i + 2].Position.Y * sy - oy);
                // Another strip's triangle is left out.
                if (strip && (MathF.Max(y0, MathF.Max(y1, y2)) < 0 || MathF.Min(y0, MathF.Min(y1, y2)) > fh)) continue;
                Corner(v[i], sx, y0);
                Corner(v[i + 1], sx, y1);
                Corner(v[i + 2], sx, y2);
            }
            Rlgl.End();
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // Averaged down on the GPU, halving at a time: a bilinear sample in the middle of four texels is
        // their average, so two halvings give each texel the mean of its 4 × 4 fine pixels.
        var rh = r1 - r0;
        var current = fine;
        int cw = bw, ch = fh;
        while (cw > w || ch > rh)
        {
            var nw = cw >= 2 * w ? cw / 2 : w;
            var nh = ch >= 2 * rh ? ch / 2 : rh;
            Raylib.SetTextureFilter(current.Texture, TextureFilter.Bilinear);
            var half = LoadColorTarget(nw, nh);
            Raylib.BeginTextureMode(half);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            // A negative height keeps the rows in the order the finer target holds them.
            Raylib.DrawTexturePro(current.Texture, new Rectangle(0, 0, cw, -ch), new Rectangle(0, 0, nw, nh), Vector2.Zero, 0, RlColor.White);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            Raylib.UnloadRenderTexture(current);
            (current, cw, ch) = (half, nw, nh);
        }
        return current;
    }

    private static void Corner(in MeshVertex vertex, float sx, float y)
    {
        var c = vertex.Color;
        var a = Math.Clamp(c.A, 0f, 1f);
        Rlgl.Color4ub(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
        Rlgl.Vertex2f(vertex.Position.X * sx, y);
    }

    /// <summary>
    /// The framebuffer goes; its texture is the sprite's. Baked at the size it is seen at (never more
    /// than √2 larger), a sprite needs no mipmaps: bilinear filtering reads it cleanly.
    /// </summary>
    private static Texture2D Keep(RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        var texture = target.Texture;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The alpha of a strip's texels, read back once (the strip alone, never the fine picture).</summary>
    private static void ReadAlpha(Texture2D texture, Span<byte> alpha)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null) alpha.Fill(128);
            else
            {
                var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
                for (var i = 0; i < alpha.Length && i * 4 + 3 < px.Length; i++) alpha[i] = px[i * 4 + 3];
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Whether the triangles tile the picture's rectangle with corners only on its border, each corner one
    /// colour wherever it is met: then nothing inside has an edge, and the colours only run between sides.
    /// </summary>
    private static bool IsOnlyShading(VectorMesh mesh, Vector2 size)
    {
        var v = mesh.Vertices;
        if (v.Length == 0 || v.Length > 96) return false;
        var eps = MathF.Max(size.X, size.Y) * 1e-4f;
        var area = 0f;
        for (var i = 0; i + 2 < v.Length; i += 3)
        {
            var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        if (MathF.Abs(area - size.X * size.Y) > size.X * size.Y * 1e-3f) return false;
        for (var i = 0; i < v.Length; i++)
        {
            var (x, y) = (v[i].Position.X, v[i].Position.Y);
            if (!(MathF.Abs(x) <= eps || MathF.Abs(x - size.X) <= eps || MathF.Abs(y) <= eps || MathF.Abs(y - size.Y) <= eps)) return false;
            for (var j = 0; j < i; j++)
                if (Vector2.DistanceSquared(v[i].Position, v[j].Position) <= eps * eps && v[i].Color != v[j].Color) return false;
        }
        return true;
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
    /// Where a texture is empty and where it is opaque, read back once while baking (the texture alone,
    /// never the fine picture): what is empty need not be drawn, and what is opaque is drawn without
    /// blending, both of which a software renderer does far faster.
    /// </summary>
    private static SpriteCover Survey(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Data is null) return SpriteCover.Whole(texture.Width, texture.Height);
            return SpriteCover.Of(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static SpriteCover SurveyPixels(RgbaImage image) => SpriteCover.Of(image.Pixels, image.Width, image.Height);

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

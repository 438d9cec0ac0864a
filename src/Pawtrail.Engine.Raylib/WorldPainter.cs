using System.Numerics;
using Pawtrail.Engine.Rendering;
using Raylib_cs;
using Color = Pawtrail.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Draws a sorted draw list into the current raylib target (the 1920 × 1080 frame) as the camera sees it.
/// Raylib's pixels run from the top-left with y down and clockwise angles; the world's y is up and its
/// angles counter-clockwise, so every y and every angle flips here.
/// </summary>
internal sealed unsafe class WorldPainter(FontSet fonts, NativeTextCache texts, SpriteTextures sprites)
{
    private const float LetterSpacing = 0.01f;
    private const float LineSpacing = 0.15f;
    private const int TrianglesPerBatch = 1024;

    /// <summary>How soft the edges of lines are, in pixels: the frame has no anti-aliasing of its own.</summary>
    private const float Feather = 1.2f;

    /// <summary>How far a round join or a ring may stray from a true arc, in pixels.</summary>
    private const float ArcTolerance = 0.3f;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private Vector2[] _scratch = new Vector2[256];
    private readonly StrokeMesh _stroke = new();
    private float _ppu;
    private Vector2 _camera;
    private Rect _view;
    private SpriteLibrary? _library;
    private enum Blend { Straight, Premultiplied, Opaque }

    private Blend _blend;

    public int DrawnLastFrame { get; private set; }

    /// <summary>
    /// The frame's blend: plain alpha blending would also blend the frame's own alpha, leaving see-through
    /// pixels under every soft edge that then darken on the window and in screenshots, so alpha adds up
    /// towards opaque instead.
    /// </summary>
    public static void BeginFrameBlend()
    {
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Draws the list as the camera sees it.</summary>
    public void Paint(DrawList list, Camera camera, SpriteLibrary library)
    {
        var p = camera.Transform.Position;
        Paint(list, new Vector2(p.X, p.Y), camera.PixelsPerUnit, library);
    }

    /// <summary>
    /// Draws the list with <paramref name="viewCenter"/> at the frame's centre and <paramref name="pixelsPerUnit"/>
    /// pixels to a unit. A list in logical pixels (y up from the lower-left corner, as the UI works) is
    /// the view centred on (960, 540) at one pixel per unit.
    /// </summary>
    public void Paint(DrawList list, Vector2 viewCenter, float pixelsPerUnit, SpriteLibrary library)
    {
        _camera = viewCenter;
        _ppu = pixelsPerUnit;
        _library = library;
        var half = new Vector2(Camera.ScreenWidth, Camera.ScreenHeight) * (0.5f / pixelsPerUnit);
        _view = Rect.FromMinMax(viewCenter - half, viewCenter + half);
        var drawn = 0;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            if (IsOutOfView(c) || IsInvisible(c)) continue;
            drawn++;
            // Sprite textures hold premultiplied alpha (DrawSprite picks between that and no blending at
            // all); everything else is drawn with straight alpha.
            if (c.Kind != DrawKind.Sprite) Use(Blend.Straight);
            switch (c.Kind)
            {
                case DrawKind.Rectangle: DrawRectangle(c); break;
                case DrawKind.RoundedRectangle: DrawRoundedRectangle(c); break;
                case DrawKind.Circle: DrawCircle(c); break;
                case DrawKind.Ellipse: DrawEllipse(c); break;
                case DrawKind.Polygon: DrawPolygon(list.PointsOf(c), c); break;
                case DrawKind.Polyline: DrawPolyline(list.PointsOf(c), c); break;
                case DrawKind.Text: DrawText(c); break;
                case DrawKind.Sprite: DrawSprite(c); break;
            }
        }
        Use(Blend.Straight);
        DrawnLastFrame = drawn;
    }

    private void Use(Blend blend)
    {
        if (blend == _blend) return;
        // Blending is switched outside raylib's batch: what is queued is drawn under the old state first.
        if (_blend == Blend.Opaque || blend == Blend.Opaque) Rlgl.DrawRenderBatchActive();
        if (_blend == Blend.Opaque) Rlgl.EnableColorBlend();
        _blend = blend;
        switch (blend)
        {
            case Blend.Opaque: Rlgl.DisableColorBlend(); break;
            case Blend.Premultiplied: Rlgl.SetBlendMode(BlendMode.AlphaPremultiply); break;
            default: BeginFrameBlend(); break;
        }
    }

    /// <summary>
    /// Whether the list begins with an opaque picture over the whole frame (a sky): then clearing the
    /// frame first would only fill every pixel twice.
    /// </summary>
    public bool StartsWithOpaqueBackdrop(DrawList list, Camera camera, SpriteLibrary library)
    {
        if (list.Count == 0) return false;
        ref readonly var c = ref list[0];
        if (c.Kind != DrawKind.Sprite || c.Rotation != 0 || c.Color.A < 1 || c.Uv != Rect.Unit || (uint)c.SpriteId >= (uint)library.Count) return false;
        if (!sprites.TryGet(library[c.SpriteId], out _, out var cover) || !cover.IsOpaque) return false;
        var ppu = camera.PixelsPerUnit;
        var at = camera.Transform.Position;
        var pos = new Vector2((c.Position.X - at.X) * ppu + Camera.ScreenWidth * 0.5f, Camera.ScreenHeight * 0.5f - (c.Position.Y - at.Y) * ppu);
        var size = c.Size * ppu;
        var pivotX = (c.Flip & SpriteFlip.X) != 0 ? 1 - c.Pivot.X : c.Pivot.X;
        var pivotY = (c.Flip & SpriteFlip.Y) != 0 ? 1 - c.Pivot.Y : c.Pivot.Y;
        var left = pos.X - pivotX * size.X;
        var top = pos.Y - (1 - pivotY) * size.Y;
        return left <= 0 && top <= 0 && left + size.X >= Camera.ScreenWidth && top + size.Y >= Camera.ScreenHeight;
    }

    public static RlColor ToRaylib(Color c)
        => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float f) => (byte)(Math.Clamp(f, 0f, 1f) * 255f + 0.5f);

    private Vector2 ToPixels(Vector2 world)
        => new((world.X - _camera.X) * _ppu + Camera.ScreenWidth * 0.5f, Camera.ScreenHeight * 0.5f - (world.Y - _camera.Y) * _ppu);

    private bool IsOutOfView(in DrawCommand c)
    {
        // Points and text have no cheap bounds here; everything else fits in a circle round its centre.
        if (c.Kind is DrawKind.Polygon or DrawKind.Polyline or DrawKind.Text) return false;
        var reach = c.Size.Length() * (c.Kind == DrawKind.Sprite ? 1f : 0.5f);
        return c.Position.X + reach < _view.X || c.Position.X - reach > _view.X + _view.Width
            || c.Position.Y + reach < _view.Y || c.Position.Y - reach > _view.Y + _view.Height;
    }

    /// <summary>
    /// Nothing to see: a fade at zero, a picture waiting to be faded in. A software renderer would still
    /// blend every pixel it covers.
    /// </summary>
    private static bool IsInvisible(in DrawCommand c) => c.Kind switch
    {
        DrawKind.Sprite or DrawKind.Text => c.Color.A <= 0,
        DrawKind.Rectangle or DrawKind.RoundedRectangle or DrawKind.Circle or DrawKind.Ellipse or DrawKind.Polygon => !c.HasFill && !c.HasOutline,
        _ => false,
    };

    // ---- shapes ----

    private void DrawRectangle(in DrawCommand c)
    {
        var center = ToPixels(c.Position);
        var size = c.Size * _ppu;
        if (c.HasFill)
            Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size * 0.5f, -c.Rotation, ToRaylib(c.Color));
        if (c.HasOutline)
        {
            BeginLocal(center, c.Rotation);
            Raylib.DrawRectangleLinesEx(new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), Thickness(c, size), ToRaylib(c.OutlineColor));
            Rlgl.PopMatrix();
        }
    }

    private void DrawRoundedRectangle(in DrawCommand c)
    {
        var center = ToPixels(c.Position);
        var size = c.Size * _ppu;
        var radius = c.CornerRadius * _ppu;
        BeginLocal(center, c.Rotation);
        if (c.HasFill)
            Raylib.DrawRectangleRounded(new Rectangle(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y), Roundness(radius, size), 0, ToRaylib(c.Color));
        if (c.HasOutline)
        {
            // Raylib strokes outside the rectangle given; ours stays inside the shape's edge.
            var w = Thickness(c, size);
            var inner = size - new Vector2(2 * w);
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(-inner.X * 0.5f, -inner.Y * 0.5f, inner.X, inner.Y),
                Roundness(MathF.Max(0, radius - w), inner), 0, w, ToRaylib(c.OutlineColor));
        }
        Rlgl.PopMatrix();
    }

    private static float Roundness(float radius, Vector2 size)
    {
        var shorter = MathF.Min(size.X, size.Y);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0, 1);
    }

    private void DrawCircle(in DrawCommand c)
    {
        var center = ToPixels(c.Position);
        var r = c.Size.X * 0.5f * _ppu;
        if (c.HasFill) Raylib.DrawCircleSector(center, r, 0, 360, 0, ToRaylib(c.Color));
        if (!c.HasOutline) return;
        // A ring (a wave, a bubble) is a closed line along the middle of the band inside the edge, so that
        // it gets the lines' soft edges.
        var w = MathF.Min(c.OutlineWidth * _ppu, r);
        var mid = r - w * 0.5f;
        if (mid <= 0) return;
        var n = Math.Max(12, StrokeTessellator.ArcSteps(mid, 2 * MathF.PI, ArcTolerance));
        var pts = Scratch(n);
        for (var i = 0; i < n; i++)
        {
            var (sin, cos) = MathF.SinCos(i * 2 * MathF.PI / n);
            pts[i] = center + new Vector2(cos * mid, sin * mid);
        }
        _stroke.Clear();
        StrokeTessellator.Stroke(pts.AsSpan(0, n), true, w, w, LineJoin.Miter, LineCap.Butt, ArcTolerance, _stroke, Feather);
        DrawTriangles(_stroke.Vertices, c.OutlineColor, c.OutlineColor);
    }

    private void DrawEllipse(in DrawCommand c)
    {
        // Raylib's own ellipse has 36 corners and no rotation: big soft clouds need more of both.
        var center = ToPixels(c.Position);
        var radii = c.Size * 0.5f * _ppu;
        var n = Math.Clamp((int)(MathF.PI * (radii.X + radii.Y) / 6f), 24, 240);
        var (sin, cos) = MathF.SinCos(c.Rotation * (MathF.PI / 180f));
        if (c.HasFill)
        {
            var pts = Scratch(n + 2);
            pts[0] = center;
            for (var i = 0; i <= n; i++) pts[i + 1] = EllipsePoint(center, radii, sin, cos, i * (2 * MathF.PI / n));
            fixed (Vector2* p = pts) Raylib.DrawTriangleFan(p, n + 2, ToRaylib(c.Color));
        }
        if (c.HasOutline)
        {
            var w = MathF.Min(c.OutlineWidth * _ppu, MathF.Min(radii.X, radii.Y));
            var inner = radii - new Vector2(w);
            var pts = Scratch(2 * n + 2);
            for (var i = 0; i <= n; i++)
            {
                var a = i * (2 * MathF.PI / n);
                pts[2 * i] = EllipsePoint(center, radii, sin, cos, a);
                pts[2 * i + 1] = EllipsePoint(center, inner, sin, cos, a);
            }
            fixed (Vector2* p = pts) Raylib.DrawTriangleStrip(p, 2 * n + 2, ToRaylib(c.OutlineColor));
        }
    }

    private static Vector2 EllipsePoint(Vector2 center, Vector2 radii, float sin, float cos, float angle)
    {
        var (s, k) = MathF.SinCos(angle);
        var x = radii.X * k;
        var y = radii.Y * s;
        return new Vector2(center.X + cos * x - sin * y, center.Y - (sin * x + cos * y));
    }

    private void DrawPolygon(ReadOnlySpan<Vector2> world, in DrawCommand c)
    {
        var n = world.Length;
        if (n < 3) return;
        // Points first, then the fan (centre, points, first point again), then the outline's inner corners.
        var buffer = Scratch(3 * n + 2);
        var pts = buffer.AsSpan(0, n);
        var center = Vector2.Zero;
        for (var i = 0; i < n; i++)
        {
            pts[i] = ToPixels(world[i]);
            center += pts[i];
        }
        center /= n;
        if (c.HasFill)
        {
            // A fan from the middle fills convex polygons and star-shaped ones (stars, blobs) alike.
            var fan = buffer.AsSpan(n, n + 2);
            fan[0] = center;
            pts.CopyTo(fan[1..]);
            fan[n + 1] = pts[0];
            fixed (Vector2* p = fan) Raylib.DrawTriangleFan(p, n + 2, ToRaylib(c.Color));
        }
        if (!c.HasOutline) return;

        // A mitred band inside the edge: each corner moves in along both of its edges' normals.
        var area = 0f;
        for (var i = 0; i < n; i++) area += Cross(pts[i], pts[(i + 1) % n]);
        var side = area >= 0 ? 1f : -1f;
        var w = c.OutlineWidth * _ppu;
        var inner = buffer.AsSpan(2 * n + 2, n);
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var here = pts[i];
            var next = pts[(i + 1) % n];
            var n1 = InwardNormal(prev, here, side);
            var n2 = InwardNormal(here, next, side);
            var d = MathF.Max(0.2f, 1 + Vector2.Dot(n1, n2));
            inner[i] = here + (n1 + n2) * (w / d);
        }
        var color = ToRaylib(c.OutlineColor);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Raylib.DrawTriangle(pts[i], pts[j], inner[j], color);
            Raylib.DrawTriangle(pts[i], inner[j], inner[i], color);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static Vector2 InwardNormal(Vector2 a, Vector2 b, float side)
    {
        var e = b - a;
        var len = e.Length();
        return len <= 0 ? Vector2.Zero : new Vector2(-e.Y, e.X) * (side / len);
    }

    private void DrawPolyline(ReadOnlySpan<Vector2> world, in DrawCommand c)
    {
        var n = world.Length;
        if (n < 2 || (c.LineWidth <= 0 && c.EndLineWidth <= 0)) return;
        if (c.Color.A <= 0 && c.EndColor.A <= 0) return;
        var pts = Scratch(n);
        for (var i = 0; i < n; i++) pts[i] = ToPixels(world[i]);
        _stroke.Clear();
        StrokeTessellator.Stroke(pts.AsSpan(0, n), c.Closed, c.LineWidth * _ppu, c.EndLineWidth * _ppu, c.Join, c.Cap, ArcTolerance, _stroke, Feather);
        DrawTriangles(_stroke.Vertices, c.Color, c.EndColor);
    }

    /// <summary>
    /// Triangles whose colour runs from <paramref name="start"/> to <paramref name="end"/> by each corner's place
    /// along the line, faded by its coverage.
    /// </summary>
    private static void DrawTriangles(ReadOnlySpan<StrokeVertex> v, Color start, Color end)
    {
        var same = start == end;
        for (var first = 0; first < v.Length; first += TrianglesPerBatch * 3)
        {
            var last = Math.Min(v.Length, first + TrianglesPerBatch * 3);
            Rlgl.CheckRenderBatchLimit(last - first);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = first; i < last; i++)
            {
                var col = same ? start : Color.Lerp(start, end, v[i].T);
                Rlgl.Color4ub(ToByte(col.R), ToByte(col.G), ToByte(col.B), ToByte(col.A * v[i].Coverage));
                Rlgl.Vertex2f(v[i].Position.X, v[i].Position.Y);
            }
            Rlgl.End();
        }
    }

    // ---- text and sprites ----

    private void DrawText(in DrawCommand c)
    {
        var size = c.Size.Y * _ppu;
        if (c.Text is null || size < 1) return;
        var font = c.FontStyle == FontStyle.Bold ? fonts.Bold : fonts.Regular;
        var spacing = size * LetterSpacing;
        Raylib.SetTextLineSpacing((int)(size * LineSpacing));
        var text = texts.Get(c.Text);
        var extent = Raylib.MeasureTextEx(font, text, size, spacing);
        var origin = new Vector2(
            c.Alignment switch { TextAlignment.Left => 0, TextAlignment.Right => extent.X, _ => extent.X * 0.5f },
            c.VerticalAlignment switch { TextVerticalAlignment.Top => 0, TextVerticalAlignment.Bottom => extent.Y, _ => extent.Y * 0.5f });
        Raylib.DrawTextPro(font, text, ToPixels(c.Position), origin, -c.Rotation, size, spacing, ToRaylib(c.Color));
    }

    private void DrawSprite(in DrawCommand c)
    {
        if (_library is null || (uint)c.SpriteId >= (uint)_library.Count) return;
        if (!sprites.TryGet(_library[c.SpriteId], out var texture, out var cover) || cover.IsEmpty) return;
        var pos = ToPixels(c.Position);
        var size = c.Size * _ppu;
        var flipX = (c.Flip & SpriteFlip.X) != 0;
        var flipY = (c.Flip & SpriteFlip.Y) != 0;
        // A flip mirrors the picture about its pivot, which stays on the object.
        var pivot = new Vector2(flipX ? 1 - c.Pivot.X : c.Pivot.X, flipY ? 1 - c.Pivot.Y : c.Pivot.Y);
        var origin = new Vector2(pivot.X * size.X, (1 - pivot.Y) * size.Y);
        var tint = Premultiply(c.Color);
        // An opaque picture at full strength covers what is under it: a copy, not a blend.
        var solid = c.Color.A >= 1f;
        var uv = c.Uv;
        if (c.Rotation != 0 || uv != Rect.Unit || cover.IsWhole)
        {
            var source = new Rectangle(uv.X * texture.Width, (1 - uv.Y - uv.Height) * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
            if (flipX) source.Width = -source.Width;
            if (flipY) source.Height = -source.Height;
            Use(solid && cover.IsOpaque ? Blend.Opaque : Blend.Premultiplied);
            Raylib.DrawTexturePro(texture, source, new Rectangle(pos.X, pos.Y, size.X, size.Y), origin, -c.Rotation, tint);
            return;
        }
        // Upright and whole: only the used part is drawn, its opaque band without blending.
        var topLeft = pos - origin;
        var hasBand = solid && cover.HasBand;
        var bandTop = hasBand ? cover.OpaqueTop : cover.Bottom;
        var bandBottom = hasBand ? cover.OpaqueBottom : cover.Bottom;
        DrawRows(texture, cover, cover.Top, bandTop, topLeft, size, flipX, flipY, tint, Blend.Premultiplied);
        DrawRows(texture, cover, bandTop, bandBottom, topLeft, size, flipX, flipY, tint, Blend.Opaque);
        DrawRows(texture, cover, bandBottom, cover.Bottom, topLeft, size, flipX, flipY, tint, Blend.Premultiplied);
    }

    /// <summary>Texel rows <paramref name="top"/> to <paramref name="bottom"/> of the used columns, where they fall in the sprite's rectangle.</summary>
    private void DrawRows(Texture2D texture, in SpriteCover cover, int top, int bottom, Vector2 topLeft, Vector2 size,
        bool flipX, bool flipY, RlColor tint, Blend blend)
    {
        if (bottom <= top) return;
        float w = cover.Width, h = cover.Height;
        var x0 = (flipX ? w - cover.Right : cover.Left) / w;
        var y0 = (flipY ? h - bottom : top) / h;
        var dest = new Rectangle(topLeft.X + x0 * size.X, topLeft.Y + y0 * size.Y, (cover.Right - cover.Left) / w * size.X, (bottom - top) / h * size.Y);
        var source = new Rectangle(cover.Left, top, flipX ? -(cover.Right - cover.Left) : cover.Right - cover.Left, flipY ? -(bottom - top) : bottom - top);
        Use(blend);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    private static RlColor Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new RlColor(ToByte(c.R * a), ToByte(c.G * a), ToByte(c.B * a), ToByte(a));
    }

    // ---- plumbing ----

    private float Thickness(in DrawCommand c, Vector2 sizePixels)
        => MathF.Min(c.OutlineWidth * _ppu, MathF.Min(sizePixels.X, sizePixels.Y) * 0.5f);

    /// <summary>Moves raylib's origin to <paramref name="center"/> and turns it by a world angle; end with PopMatrix.</summary>
    private static void BeginLocal(Vector2 center, float rotation)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0);
        if (rotation != 0) Rlgl.Rotatef(-rotation, 0, 0, 1);
    }

    private Vector2[] Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
        return _scratch;
    }
}

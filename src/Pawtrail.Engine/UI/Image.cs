using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>The ellipse that fills the rectangle: a circle when it is square.</summary>
    Circle,
    /// <summary>The band of a circle's edge, <see cref="Image.Thickness"/> pixels wide.</summary>
    Ring,
}

public enum FillMethod
{
    /// <summary>Always whole; <see cref="Image.FillAmount"/> is not used.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie sweeping round the centre.</summary>
    Radial360,
}

/// <summary>Where a fill starts. Default: left for horizontal, bottom for vertical, top (twelve o'clock) for radial.</summary>
public enum FillOrigin { Default, Left, Right, Bottom, Top }

/// <summary>
/// A coloured shape, or a named sprite, filling its rectangle; part of it can be shown with a fill
/// (cool-down pies, progress bars). A partly filled image has no outline; a partly filled rounded
/// rectangle shrinks into a shorter rounded rectangle, as a progress bar does; a radial fill of a sprite
/// shows as a pie of the image's shape in its colour.
/// </summary>
public sealed class Image : UIGraphic, Animation.ISpriteFrameTarget
{
    private const float MaxArcStepDegrees = 4f;

    private float _fillAmount = 1;
    private SpriteLibrary? _library;
    private string? _resolvedName;
    private int _resolvedId = -1;
    private int _resolvedVersion = -1;

    /// <summary>A sprite by name; when null the <see cref="Shape"/> is drawn.</summary>
    [SerializeField, SpriteName]
    public string? Sprite { get; set; }

    /// <summary>An animator on the image's object shows its frames here, as on a sprite renderer.</summary>
    public void ShowAnimationFrame(string spriteName) => Sprite = spriteName;

    [SerializeField]
    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>Pixels, for <see cref="ImageShape.RoundedRectangle"/>; at most half the shorter side.</summary>
    [SerializeField]
    public float CornerRadius { get; set; } = 16;

    /// <summary>Pixels, the width of a <see cref="ImageShape.Ring"/>.</summary>
    [SerializeField]
    public float Thickness { get; set; } = 12;

    [SerializeField]
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.25f);

    /// <summary>Pixels inside the edge; 0 for none.</summary>
    [SerializeField]
    public float OutlineWidth { get; set; }

    /// <summary>Pixels; a copy of the shape in <see cref="ShadowColor"/> is drawn this far behind it. Zero for none.</summary>
    [SerializeField]
    public Vector2 ShadowOffset { get; set; }

    [SerializeField]
    public Color ShadowColor { get; set; } = new(0.1f, 0.12f, 0.2f, 0.22f);

    [SerializeField]
    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 (nothing shown) to 1 (whole); values outside are clamped.</summary>
    [SerializeField]
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    [SerializeField]
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Default;

    /// <summary>A radial fill grows clockwise from its origin (else counter-clockwise).</summary>
    [SerializeField]
    public bool FillClockwise { get; set; } = true;

    /// <summary>Sets the alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = Color with { A = alpha };

    protected internal override void Draw(UiDrawContext ui)
    {
        var rect = ui.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var fill = FillMethod == FillMethod.None ? 1f : _fillAmount;
        if (fill <= 0) return;
        var color = Multiply(Multiply(Color, StateTint), ui.Tint);
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
        {
            var shadow = Multiply(ShadowColor, ui.Tint) with { A = ShadowColor.A * ui.Tint.A * color.A };
            var shadowRect = new Rect(rect.X + ShadowOffset.X, rect.Y + ShadowOffset.Y, rect.Width, rect.Height);
            DrawBody(ui, shadowRect, fill, shadow, default, useSprite: false);
        }
        // The outline fades with the image, so that an image hidden by its alpha is hidden whole.
        var outline = Multiply(Multiply(OutlineColor, StateTint), ui.Tint) with { A = OutlineColor.A * StateTint.A * ui.Tint.A * Color.A };
        DrawBody(ui, rect, fill, color, outline, useSprite: Sprite is not null);
    }

    protected internal override bool HitTest(Vector2 local, Rect rect)
    {
        if (Shape is not (ImageShape.Circle or ImageShape.Ring)) return rect.Contains(local);
        var half = rect.Size * 0.5f;
        if (half.X <= 0 || half.Y <= 0) return false;
        var q = (local - rect.Center) / half;
        return q.LengthSquared() <= 1;
    }

    private void DrawBody(UiDrawContext ui, Rect rect, float fill, Color color, Color outline, bool useSprite)
    {
        if (fill >= 1)
        {
            DrawWhole(ui, rect, color, outline, useSprite);
            return;
        }
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            case FillMethod.Vertical:
                DrawLinearFill(ui, rect, fill, color, useSprite);
                break;
            case FillMethod.Radial360:
                if (Shape == ImageShape.Ring) DrawRingArc(ui, rect, fill, color);
                else DrawPie(ui, rect, fill, color);
                break;
        }
    }

    private void DrawWhole(UiDrawContext ui, Rect rect, Color color, Color outline, bool useSprite)
    {
        var list = ui.List;
        var center = ui.ToList(rect.Center);
        var size = rect.Size * ui.Scale;
        var k = ui.UniformScale;
        var rotation = ui.Rotation;
        var ow = OutlineWidth * k;
        if (useSprite)
        {
            list.AddSprite(SpriteId(), Sprite, center, size, rotation, Rect.Unit, color);
            return;
        }
        switch (Shape)
        {
            case ImageShape.Rectangle:
                list.AddRectangle(center, size, rotation, color, outline, ow);
                break;
            case ImageShape.RoundedRectangle:
                list.AddRoundedRectangle(center, size, rotation, CornerRadius * k, color, outline, ow);
                break;
            case ImageShape.Circle:
                if (IsSquare(size)) list.AddCircle(center, size.X * 0.5f, color, outline, ow);
                else list.AddEllipse(center, size, rotation, color, outline, ow);
                break;
            case ImageShape.Ring:
                var t = RingThickness(rect) * k;
                if (IsSquare(size)) list.AddCircle(center, size.X * 0.5f, Color.Clear, color, t);
                else list.AddEllipse(center, size, rotation, Color.Clear, color, t);
                break;
        }
    }

    /// <summary>The sprite's number in the world's library (looked up again only when the name or the library changes), or -1, reported once.</summary>
    private int SpriteId()
    {
        _library ??= World.Services.Get<SpriteLibrary>();
        if (!ReferenceEquals(_resolvedName, Sprite) || _resolvedVersion != _library.Version)
        {
            _resolvedName = Sprite;
            _resolvedVersion = _library.Version;
            _resolvedId = _library.IdOf(Sprite);
        }
        if (_resolvedId < 0 && Sprite is not null) _library.WarnMissing(Sprite, World.Log, this);
        return _resolvedId;
    }

    private static bool IsSquare(Vector2 size) => MathF.Abs(size.X - size.Y) <= 1e-4f * MathF.Max(size.X, size.Y);

    private float RingThickness(Rect rect) => Math.Clamp(Thickness, 0, MathF.Min(rect.Width, rect.Height) * 0.5f);

    // ---- horizontal and vertical fills ----

    private void DrawLinearFill(UiDrawContext ui, Rect rect, float fill, Color color, bool useSprite)
    {
        var horizontal = FillMethod == FillMethod.Horizontal;
        var fromFar = horizontal ? FillOrigin == FillOrigin.Right : FillOrigin == FillOrigin.Top;
        Rect part;
        Rect uv;
        if (horizontal)
        {
            var w = rect.Width * fill;
            part = new Rect(fromFar ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
            uv = new Rect(fromFar ? 1 - fill : 0, 0, fill, 1);
        }
        else
        {
            var h = rect.Height * fill;
            part = new Rect(rect.X, fromFar ? rect.Y + rect.Height - h : rect.Y, rect.Width, h);
            uv = new Rect(0, fromFar ? 1 - fill : 0, 1, fill);
        }
        var list = ui.List;
        if (useSprite)
        {
            list.AddSprite(SpriteId(), Sprite, ui.ToList(part.Center), part.Size * ui.Scale, ui.Rotation, uv, color);
            return;
        }
        // The cut edge: keep points on the origin's side of it.
        var axis = horizontal ? 0 : 1;
        var sign = fromFar ? -1f : 1f;
        var limit = horizontal ? (fromFar ? part.X : part.X + part.Width) : (fromFar ? part.Y : part.Y + part.Height);
        switch (Shape)
        {
            case ImageShape.Rectangle:
                list.AddRectangle(ui.ToList(part.Center), part.Size * ui.Scale, ui.Rotation, color);
                break;
            case ImageShape.RoundedRectangle:
                list.AddRoundedRectangle(ui.ToList(part.Center), part.Size * ui.Scale, ui.Rotation, CornerRadius * ui.UniformScale, color);
                break;
            case ImageShape.Circle:
            {
                var outlinePts = Ellipse(ui.Scratch(ArcPoints(rect, 360)), rect.Center, rect.Size * 0.5f);
                var clipped = ClipHalfPlane(outlinePts, ui.Scratch2(outlinePts.Length + 2), axis, sign, limit);
                if (clipped.Length < 3) return;
                var dst = list.AddPolygon(clipped.Length, color);
                for (var i = 0; i < clipped.Length; i++) dst[i] = ui.ToList(clipped[i]);
                break;
            }
            case ImageShape.Ring:
            {
                var t = RingThickness(rect);
                var mid = Ellipse(ui.Scratch(ArcPoints(rect, 360)), rect.Center, rect.Size * 0.5f - new Vector2(t * 0.5f));
                DrawClippedLoop(ui, mid, axis, sign, limit, t * ui.UniformScale, color);
                break;
            }
        }
    }

    /// <summary>Sutherland–Hodgman against one edge: keeps the part where sign × (p[axis] − limit) ≤ 0.</summary>
    private static Span<Vector2> ClipHalfPlane(ReadOnlySpan<Vector2> poly, Span<Vector2> output, int axis, float sign, float limit)
    {
        var n = 0;
        for (var i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            var da = sign * (Coord(a, axis) - limit);
            var db = sign * (Coord(b, axis) - limit);
            if (da <= 0) output[n++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) output[n++] = Vector2.Lerp(a, b, da / (da - db));
        }
        return output[..n];
    }

    private static float Coord(Vector2 p, int axis) => axis == 0 ? p.X : p.Y;

    /// <summary>The runs of a closed loop that lie on the kept side, each as a thick polyline.</summary>
    private static void DrawClippedLoop(UiDrawContext ui, ReadOnlySpan<Vector2> loop, int axis, float sign, float limit, float width, Color color)
    {
        var n = loop.Length;
        bool Inside(Vector2 p) => sign * (Coord(p, axis) - limit) <= 0;
        Vector2 Cut(Vector2 a, Vector2 b)
        {
            var da = sign * (Coord(a, axis) - limit);
            var db = sign * (Coord(b, axis) - limit);
            return Vector2.Lerp(a, b, da / (da - db));
        }
        var start = -1;
        for (var i = 0; i < n; i++)
        {
            if (Inside(loop[i])) continue;
            start = i;
            break;
        }
        var run = ui.Scratch2(n + 2);
        if (start < 0)
        {
            for (var i = 0; i < n; i++) run[i] = ui.ToList(loop[i]);
            ui.List.AddPolyline(run[..n], width, color, closed: true);
            return;
        }
        var count = 0;
        for (var k = 1; k <= n; k++)
        {
            var prev = loop[(start + k - 1) % n];
            var cur = loop[(start + k) % n];
            var inPrev = Inside(prev);
            var inCur = Inside(cur);
            if (!inPrev && inCur)
            {
                count = 0;
                run[count++] = ui.ToList(Cut(prev, cur));
                run[count++] = ui.ToList(cur);
            }
            else if (inPrev && inCur)
            {
                run[count++] = ui.ToList(cur);
            }
            else if (inPrev && !inCur)
            {
                run[count++] = ui.ToList(Cut(prev, cur));
                if (count >= 2) ui.List.AddPolyline(run[..count], width, color);
                count = 0;
            }
        }
    }

    // ---- radial fills ----

    /// <summary>From and to (degrees counter-clockwise from +x, from ≤ to) of the part a radial fill shows.</summary>
    private (float From, float To) RadialSpan(float fill)
    {
        var origin = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Left => 180f,
            FillOrigin.Bottom => 270f,
            _ => 90f,
        };
        var sweep = fill * 360f;
        return FillClockwise ? (origin - sweep, origin) : (origin, origin + sweep);
    }

    /// <summary>
    /// A pie of the shape, as convex pieces of at most 90° each. Angles are measured with the rectangle
    /// squashed to a square, so a wide image shows a stretched pie.
    /// </summary>
    private void DrawPie(UiDrawContext ui, Rect rect, float fill, Color color)
    {
        var center = rect.Center;
        var half = rect.Size * 0.5f;
        var outlinePts = Shape switch
        {
            ImageShape.RoundedRectangle => RoundedOutline(ui.Scratch(4 * (CornerSteps + 1)), rect, CornerRadius),
            ImageShape.Circle => Ellipse(ui.Scratch(ArcPoints(rect, 360)), center, half),
            _ => RectOutline(ui.Scratch(4), rect),
        };
        // In the squashed square, so that angles mean the same on every side.
        for (var i = 0; i < outlinePts.Length; i++) outlinePts[i] = (outlinePts[i] - center) / half;
        var (from, to) = RadialSpan(fill);
        var pieces = Math.Max(1, (int)MathF.Ceiling((to - from) / 90f - 1e-4f));
        var step = (to - from) / pieces;
        for (var p = 0; p < pieces; p++)
            AddWedge(ui, outlinePts, from + p * step, from + (p + 1) * step, center, half, color);
    }

    private static void AddWedge(UiDrawContext ui, ReadOnlySpan<Vector2> unit, float fromDeg, float toDeg, Vector2 center, Vector2 half, Color color)
    {
        var n = unit.Length;
        var d0 = Direction(fromDeg);
        var d1 = Direction(toDeg);
        var e0 = EdgeCrossing(unit, d0, out var p0);
        var e1 = EdgeCrossing(unit, d1, out var p1);
        var between = (e1 - e0 + n) % n;
        var dst = ui.List.AddPolygon(3 + between, color);
        var k = 0;
        dst[k++] = ui.ToList(center);
        dst[k++] = ui.ToList(center + p0 * half);
        for (var j = 1; j <= between; j++) dst[k++] = ui.ToList(center + unit[(e0 + j) % n] * half);
        dst[k] = ui.ToList(center + p1 * half);
    }

    private static Vector2 Direction(float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2(c, s);
    }

    /// <summary>The edge (from point i to i + 1) of a counter-clockwise outline round the origin that the ray along d crosses.</summary>
    private static int EdgeCrossing(ReadOnlySpan<Vector2> poly, Vector2 d, out Vector2 point)
    {
        var n = poly.Length;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % n];
            if (Cross(a, d) < -1e-6f || Cross(d, b) <= 1e-6f) continue;
            var e = b - a;
            var denom = Cross(d, e);
            var t = MathF.Abs(denom) < 1e-9f ? a.Length() : Cross(a, e) / denom;
            point = d * t;
            return i;
        }
        point = d;
        return 0;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private void DrawRingArc(UiDrawContext ui, Rect rect, float fill, Color color)
    {
        var t = RingThickness(rect);
        var radii = rect.Size * 0.5f - new Vector2(t * 0.5f);
        var (from, to) = RadialSpan(fill);
        var count = Math.Max(2, (int)MathF.Ceiling((to - from) / MaxArcStepDegrees) + 1);
        var dst = ui.List.AddPolyline(count, t * ui.UniformScale, color);
        for (var i = 0; i < count; i++)
        {
            var d = Direction(from + (to - from) * i / (count - 1));
            dst[i] = ui.ToList(rect.Center + d * radii);
        }
    }

    // ---- outlines, counter-clockwise in the graphic's pixels ----

    private const int CornerSteps = 8;

    /// <summary>Points round an ellipse: about one every eight of the canvas's pixels, within sensible bounds.</summary>
    private static int ArcPoints(Rect rect, float degrees)
    {
        var r = MathF.Max(rect.Width, rect.Height) * 0.5f;
        var perimeter = 2 * MathF.PI * r * degrees / 360f;
        return Math.Clamp((int)(perimeter / 8f), 32, 128);
    }

    private static Span<Vector2> Ellipse(Span<Vector2> into, Vector2 center, Vector2 radii)
    {
        for (var i = 0; i < into.Length; i++)
        {
            var (s, c) = MathF.SinCos(i * (2 * MathF.PI / into.Length));
            into[i] = center + new Vector2(c * radii.X, s * radii.Y);
        }
        return into;
    }

    private static Span<Vector2> RectOutline(Span<Vector2> into, Rect r)
    {
        into[0] = new Vector2(r.X, r.Y);
        into[1] = new Vector2(r.X + r.Width, r.Y);
        into[2] = new Vector2(r.X + r.Width, r.Y + r.Height);
        into[3] = new Vector2(r.X, r.Y + r.Height);
        return into;
    }

    private static Span<Vector2> RoundedOutline(Span<Vector2> into, Rect r, float radius)
    {
        radius = Math.Clamp(radius, 0, MathF.Min(r.Width, r.Height) * 0.5f);
        Span<Vector2> centers =
        [
            new(r.X + r.Width - radius, r.Y + radius),
            new(r.X + r.Width - radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + r.Height - radius),
            new(r.X + radius, r.Y + radius),
        ];
        var k = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            var start = -90f + corner * 90f;
            for (var s = 0; s <= CornerSteps; s++)
                into[k++] = centers[corner] + Direction(start + 90f * s / CornerSteps) * radius;
        }
        return into[..k];
    }
}

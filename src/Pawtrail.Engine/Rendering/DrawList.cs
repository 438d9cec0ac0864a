using System.Numerics;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// A frame's draw commands in world space, sorted by sorting layer, order, depth (far first) and then
/// emission order. Reused from frame to frame: once its buffers have grown to a scene's size, filling
/// and sorting it allocates nothing.
/// </summary>
public sealed class DrawList
{
    private DrawCommand[] _commands;
    private int[] _order;
    private Vector2[] _points;
    private int _count;
    private int _pointCount;
    private int _layer = SortingLayers.DefaultIndex;
    private int _sortingOrder;
    private float _depth;
    private readonly Comparison<int> _compare;

    public DrawList(int commandCapacity = 256, int pointCapacity = 1024)
    {
        _commands = new DrawCommand[Math.Max(1, commandCapacity)];
        _order = new int[_commands.Length];
        _points = new Vector2[Math.Max(1, pointCapacity)];
        _compare = Compare;
    }

    public int Count => _count;

    public bool IsSorted { get; private set; }

    /// <summary>The command at a place in drawing order (emission order until <see cref="Sort"/>).</summary>
    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _commands[_order[index]];
        }
    }

    /// <summary>The points of a polygon or polyline command.</summary>
    public ReadOnlySpan<Vector2> PointsOf(in DrawCommand command) => _points.AsSpan(command.PointStart, command.PointCount);

    public void Clear()
    {
        _count = 0;
        _pointCount = 0;
        IsSorted = false;
        SetSortKey(SortingLayers.DefaultIndex, 0, 0);
    }

    /// <summary>Layer, order and depth for the commands added from now on; the collector sets it per renderer.</summary>
    public void SetSortKey(int layer, int order, float depth)
    {
        _layer = layer;
        _sortingOrder = order;
        _depth = depth;
    }

    public void Sort()
    {
        _order.AsSpan(0, _count).Sort(_compare);
        IsSorted = true;
    }

    // ---- shapes ----

    public void AddRectangle(Vector2 center, Vector2 size, float rotation, Color fill, Color outline = default, float outlineWidth = 0)
    {
        ref var c = ref Next(DrawKind.Rectangle, fill);
        c.Position = center;
        c.Size = size;
        c.Rotation = rotation;
        SetOutline(ref c, outline, outlineWidth);
    }

    public void AddRoundedRectangle(Vector2 center, Vector2 size, float rotation, float cornerRadius, Color fill, Color outline = default, float outlineWidth = 0)
    {
        ref var c = ref Next(DrawKind.RoundedRectangle, fill);
        c.Position = center;
        c.Size = size;
        c.Rotation = rotation;
        c.CornerRadius = Math.Clamp(cornerRadius, 0, MathF.Min(MathF.Abs(size.X), MathF.Abs(size.Y)) * 0.5f);
        SetOutline(ref c, outline, outlineWidth);
    }

    public void AddCircle(Vector2 center, float radius, Color fill, Color outline = default, float outlineWidth = 0)
    {
        ref var c = ref Next(DrawKind.Circle, fill);
        c.Position = center;
        c.Size = new Vector2(radius * 2, radius * 2);
        SetOutline(ref c, outline, outlineWidth);
    }

    /// <summary>An ellipse filling <paramref name="size"/> (its full width and height), turned by <paramref name="rotation"/>.</summary>
    public void AddEllipse(Vector2 center, Vector2 size, float rotation, Color fill, Color outline = default, float outlineWidth = 0)
    {
        ref var c = ref Next(DrawKind.Ellipse, fill);
        c.Position = center;
        c.Size = size;
        c.Rotation = rotation;
        SetOutline(ref c, outline, outlineWidth);
    }

    public void AddTriangle(Vector2 a, Vector2 b, Vector2 cc, Color fill, Color outline = default, float outlineWidth = 0)
    {
        var points = AddPolygon(3, fill, outline, outlineWidth);
        points[0] = a;
        points[1] = b;
        points[2] = cc;
    }

    /// <summary>A convex (or star-shaped) polygon; its points are copied.</summary>
    public void AddPolygon(ReadOnlySpan<Vector2> points, Color fill, Color outline = default, float outlineWidth = 0)
        => points.CopyTo(AddPolygon(points.Length, fill, outline, outlineWidth));

    /// <summary>A convex (or star-shaped) polygon of <paramref name="pointCount"/> points, written by the caller into the span returned (before the next add).</summary>
    public Span<Vector2> AddPolygon(int pointCount, Color fill, Color outline = default, float outlineWidth = 0)
    {
        ref var c = ref Next(DrawKind.Polygon, fill);
        SetOutline(ref c, outline, outlineWidth);
        c.Closed = true;
        return TakePoints(ref c, pointCount);
    }

    // ---- lines ----

    public void AddLine(Vector2 from, Vector2 to, float width, Color color)
    {
        var points = AddPolyline(2, width, color);
        points[0] = from;
        points[1] = to;
    }

    public void AddPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false)
        => points.CopyTo(AddPolyline(points.Length, width, color, closed));

    /// <summary>
    /// A polyline of <paramref name="pointCount"/> points of one colour and width with round joins, written by
    /// the caller into the span returned (before the next add).
    /// </summary>
    public Span<Vector2> AddPolyline(int pointCount, float width, Color color, bool closed = false)
        => AddPolyline(pointCount, width, width, color, color, closed, LineJoin.Round);

    /// <summary>
    /// A polyline whose colour and width run from their start to their end values along its length (a
    /// closed one comes back to its first point with the end values). The caller writes its points into the
    /// span returned (before the next add).
    /// </summary>
    public Span<Vector2> AddPolyline(int pointCount, float startWidth, float endWidth, Color startColor, Color endColor,
        bool closed = false, LineJoin join = LineJoin.Miter, LineCap cap = LineCap.Butt)
    {
        ref var c = ref Next(DrawKind.Polyline, startColor);
        c.EndColor = endColor;
        c.LineWidth = MathF.Max(0, startWidth);
        c.EndLineWidth = MathF.Max(0, endWidth);
        c.Closed = closed;
        c.Join = join;
        c.Cap = cap;
        return TakePoints(ref c, pointCount);
    }

    // ---- text and sprites ----

    /// <summary>Text anchored at <paramref name="position"/>; <paramref name="lineHeight"/> in world units.</summary>
    public void AddText(string text, Vector2 position, float lineHeight, Color color,
        TextAlignment alignment = TextAlignment.Center, TextVerticalAlignment verticalAlignment = TextVerticalAlignment.Middle,
        float rotation = 0, FontStyle style = FontStyle.Regular)
    {
        ref var c = ref Next(DrawKind.Text, color);
        c.Text = text;
        c.Position = position;
        c.Size = new Vector2(0, lineHeight);
        c.Rotation = rotation;
        c.Alignment = alignment;
        c.VerticalAlignment = verticalAlignment;
        c.FontStyle = style;
    }

    /// <summary>
    /// A textured quad of <paramref name="size"/> world units whose <paramref name="pivot"/> (0..1 from its
    /// lower-left corner) sits at <paramref name="position"/>.
    /// </summary>
    public void AddSprite(int spriteId, string? spriteName, Vector2 position, Vector2 size, float rotation, Rect uv, Color tint,
        SpriteFlip flip = SpriteFlip.None, Vector2? pivot = null)
    {
        ref var c = ref Next(DrawKind.Sprite, tint);
        c.SpriteId = spriteId;
        c.SpriteName = spriteName;
        c.Position = position;
        c.Size = size;
        c.Rotation = rotation;
        c.Uv = uv;
        c.Flip = flip;
        c.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    // ---- plumbing ----

    private ref DrawCommand Next(DrawKind kind, Color color)
    {
        if (_count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
            Array.Resize(ref _order, _commands.Length);
        }
        var index = _count++;
        _order[index] = index;
        IsSorted = false;
        ref var c = ref _commands[index];
        c = default;
        c.Kind = kind;
        c.Layer = _layer;
        c.Order = _sortingOrder;
        c.Depth = _depth;
        c.Sequence = index;
        c.Color = color;
        c.SpriteId = -1;
        return ref c;
    }

    private static void SetOutline(ref DrawCommand c, Color outline, float width)
    {
        c.OutlineColor = outline;
        c.OutlineWidth = MathF.Max(0, width);
    }

    private Span<Vector2> TakePoints(ref DrawCommand c, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (_pointCount + count > _points.Length)
            Array.Resize(ref _points, Math.Max(_points.Length * 2, _pointCount + count));
        c.PointStart = _pointCount;
        c.PointCount = count;
        _pointCount += count;
        return _points.AsSpan(c.PointStart, count);
    }

    private int Compare(int a, int b)
    {
        ref readonly var x = ref _commands[a];
        ref readonly var y = ref _commands[b];
        if (x.Layer != y.Layer) return x.Layer < y.Layer ? -1 : 1;
        if (x.Order != y.Order) return x.Order < y.Order ? -1 : 1;
        var depth = y.Depth.CompareTo(x.Depth);
        return depth != 0 ? depth : x.Sequence.CompareTo(y.Sequence);
    }
}

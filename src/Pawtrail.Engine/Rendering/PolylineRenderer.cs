using System.Numerics;
using System.Runtime.InteropServices;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// A thick line through a list of points, in world space or in its object's local space, open or closed
/// into a loop. Its colour and width run from their start to their end values along its length, tinted
/// by <see cref="Renderer.Color"/>.
/// </summary>
public sealed class PolylineRenderer : Renderer
{
    private List<Vector3> _points = [];

    /// <summary>The line's points; z is ignored for drawing (the object's z sorts it).</summary>
    [SerializeField]
    public List<Vector3> Points
    {
        get => _points;
        set => _points = value ?? [];
    }

    /// <summary>False: the points are in the object's local space and move, turn and scale with it.</summary>
    [SerializeField]
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    [SerializeField]
    public bool Loop { get; set; }

    [SerializeField]
    public Color StartColor { get; set; } = Color.White;

    [SerializeField]
    public Color EndColor { get; set; } = Color.White;

    /// <summary>In world units, or local ones (scaled with the object) when not in world space.</summary>
    [SerializeField]
    public float StartWidth { get; set; } = 0.1f;

    [SerializeField]
    public float EndWidth { get; set; } = 0.1f;

    [SerializeField]
    public LineJoin Join { get; set; } = LineJoin.Miter;

    [SerializeField]
    public LineCap Cap { get; set; } = LineCap.Butt;

    /// <summary>Sets both widths; reads the start width.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    public int PositionCount
    {
        get => _points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < _points.Count) _points.RemoveRange(value, _points.Count - value);
            else
            {
                _points.EnsureCapacity(value);
                while (_points.Count < value) _points.Add(Vector3.Zero);
            }
        }
    }

    public Vector3 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector3 position) => _points[index] = position;

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(CollectionsMarshal.AsSpan(_points));
    }

    /// <summary>Copies up to <paramref name="into"/>'s length of points; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        var n = Math.Min(into.Length, _points.Count);
        CollectionsMarshal.AsSpan(_points)[..n].CopyTo(into);
        return n;
    }

    public override void Emit(DrawList list)
    {
        var n = _points.Count;
        if (n < 2) return;
        var src = CollectionsMarshal.AsSpan(_points);
        var k = 1f;
        if (!UseWorldSpace) k = WorldPlacement.Of(Transform).UniformScale;
        var pts = list.AddPolyline(n, StartWidth * k, EndWidth * k, StartColor * Color, EndColor * Color, Loop, Join, Cap);
        if (UseWorldSpace)
        {
            for (var i = 0; i < n; i++) pts[i] = new Vector2(src[i].X, src[i].Y);
            return;
        }
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i < n; i++)
        {
            var w = Vector3.Transform(src[i], m);
            pts[i] = new Vector2(w.X, w.Y);
        }
    }
}

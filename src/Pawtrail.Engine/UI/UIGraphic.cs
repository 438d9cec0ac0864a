using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// Base of what a canvas draws (images, texts). It draws inside its object's <see cref="UIRect"/> and, as
/// a <see cref="RaycastTarget"/>, catches pointers over that rectangle, even when fully transparent.
/// </summary>
public abstract class UIGraphic : Component
{
    [SerializeField]
    public Color Color { get; set; } = Color.White;

    /// <summary>Pointers over it stop here and go to its object's handlers (or its parents').</summary>
    [SerializeField]
    public bool RaycastTarget { get; set; } = true;

    /// <summary>What a button's state (hovered, pressed, disabled) multiplies the colour by; not authored.</summary>
    public Color StateTint { get; set; } = Color.White;

    internal bool DrawFailed;

    /// <summary>The colour drawn: <see cref="Color"/> times <see cref="StateTint"/> times the canvas's tint.</summary>
    protected static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Adds the graphic's commands; <paramref name="ui"/> knows where its rectangle is.</summary>
    protected internal abstract void Draw(UiDrawContext ui);

    /// <summary>Whether a point in the object's own pixels hits it; the rectangle unless a shape says otherwise.</summary>
    protected internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);
}

/// <summary>
/// Where a graphic is drawn: its rectangle in its own pixels and the matrix from there into the draw
/// list (screen pixels or world units). One is reused for every graphic of a frame.
/// </summary>
public sealed class UiDrawContext
{
    private Vector2[] _scratch = new Vector2[256];
    private Vector2[] _scratch2 = new Vector2[256];

    public DrawList List { get; internal set; } = null!;

    /// <summary>From the graphic's own pixels into the list's space.</summary>
    public Matrix3x2 Matrix { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The graphic's rectangle in its own pixels.</summary>
    public Rect Rect { get; internal set; }

    /// <summary>The canvas's colour, to multiply into everything drawn.</summary>
    public Color Tint { get; internal set; } = Color.White;

    public Vector2 ToList(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>How many list units one pixel is along x and y.</summary>
    public Vector2 Scale => new(new Vector2(Matrix.M11, Matrix.M12).Length(), new Vector2(Matrix.M21, Matrix.M22).Length());

    /// <summary>The smaller scale, for radii and line widths.</summary>
    public float UniformScale
    {
        get
        {
            var s = Scale;
            return MathF.Min(s.X, s.Y);
        }
    }

    /// <summary>The turn of the graphic's x axis in the list, degrees counter-clockwise.</summary>
    public float Rotation => Matrix.M11 == 0 && Matrix.M12 == 0 ? 0 : MathF.Atan2(Matrix.M12, Matrix.M11) * (180f / MathF.PI);

    /// <summary>A point buffer for building shapes; valid until the next call.</summary>
    public Span<Vector2> Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vector2[Math.Max(count, _scratch.Length * 2)];
        return _scratch.AsSpan(0, count);
    }

    /// <summary>A second buffer, for a shape made from another.</summary>
    public Span<Vector2> Scratch2(int count)
    {
        if (_scratch2.Length < count) _scratch2 = new Vector2[Math.Max(count, _scratch2.Length * 2)];
        return _scratch2.AsSpan(0, count);
    }
}

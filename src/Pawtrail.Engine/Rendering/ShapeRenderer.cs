/*
 * Turns a shape's settings and its object's transform into a single draw-list call. The base
 * class's EmitInto sets the sort key and then calls Emit, which scales the settings and picks the
 * call by Shape. Triangles go out as three transformed corners, the rest as a centre with scaled
 * measures.
 */
using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    /// <summary>A circle whose diameter is the size's width.</summary>
    Circle,
    Ellipse,
    /// <summary>Pointing up: base along the bottom edge, apex at the top middle.</summary>
    Triangle,
}

/// <summary>A filled, optionally outlined shape centred on its object, placed by the object's transform.</summary>
public sealed class ShapeRenderer : Renderer
{
    [SerializeField]
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Width and height in the object's local units.</summary>
    [SerializeField]
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Local units, multiplied by the uniform scale; read only for RoundedRectangle.
    /// </summary>
    [SerializeField]
    public float CornerRadius { get; set; } = 0.1f;

    [SerializeField]
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Inside the shape's edge; 0 draws no outline.</summary>
    [SerializeField]
    public float OutlineWidth { get; set; }

    public override void Emit(DrawList list)
    {
        var p = WorldPlacement.Of(Transform);
        var k = p.UniformScale;
        // A mirrored object has a negative scale, so the sign is dropped: size (2, 1) at scale
        // (-3, 2) gives (6, 2).
        var size = Vector2.Abs(Size * p.Scale);
        var outline = OutlineWidth * k;
        switch (Shape)
        {
            case ShapeKind.Rectangle:
                list.AddRectangle(p.Position, size, p.Rotation, Color, OutlineColor, outline);
                break;
            case ShapeKind.RoundedRectangle:
                list.AddRoundedRectangle(p.Position, size, p.Rotation, CornerRadius * k, Color, OutlineColor, outline);
                break;
            case ShapeKind.Circle:
                // Size.Y is ignored. Width 2 at scale (3, 3) gives (6, 6), a circle of radius 3;
                // at (3, 1) it gives (6, 2), an ellipse. The tolerance is relative, so rounding in
                // the scale doesn't turn large circles into ellipses.
                var d = Vector2.Abs(new Vector2(Size.X) * p.Scale);
                if (MathF.Abs(d.X - d.Y) <= 1e-4f * MathF.Max(d.X, d.Y)) list.AddCircle(p.Position, d.X * 0.5f, Color, OutlineColor, outline);
                else list.AddEllipse(p.Position, d, p.Rotation, Color, OutlineColor, outline);
                break;
            case ShapeKind.Ellipse:
                list.AddEllipse(p.Position, size, p.Rotation, Color, OutlineColor, outline);
                break;
            case ShapeKind.Triangle:
                // The corners keep the signs of Size and scale, so a flipped object flips its apex
                // too.
                var m = Transform.LocalToWorldMatrix;
                var h = Size * 0.5f;
                list.AddTriangle(
                    Corner(new Vector2(-h.X, -h.Y), m),
                    Corner(new Vector2(h.X, -h.Y), m),
                    Corner(new Vector2(0, h.Y), m),
                    Color, OutlineColor, outline);
                break;
        }
    }

    private static Vector2 Corner(Vector2 local, in Matrix4x4 m)
    {
        // Z is dropped here because depth already went into the sort key.
        var w = Vector3.Transform(new Vector3(local, 0), m);
        return new Vector2(w.X, w.Y);
    }
}

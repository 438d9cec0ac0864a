using System.Numerics;

namespace Pawtrail.Engine.Rendering;

public enum DrawKind : byte
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ellipse,
    /// <summary>
    /// A polygon from the list's point buffer that is convex, or at least star-shaped around the average
    /// of its points (a star, a blob): it is filled as a fan from that average.
    /// </summary>
    Polygon,
    /// <summary>Connected line segments from the list's point buffer, optionally closed, with a colour and width gradient.</summary>
    Polyline,
    Text,
    Sprite,
}

public enum TextAlignment : byte
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlignment : byte
{
    Top,
    Middle,
    Bottom,
}

public enum FontStyle : byte
{
    Regular,
    Bold,
}

/// <summary>How two segments of a thick line meet.</summary>
public enum LineJoin : byte
{
    /// <summary>A sharp corner; very sharp turns fall back to <see cref="Bevel"/>.</summary>
    Miter,
    Round,
    Bevel,
}

/// <summary>How an open thick line ends.</summary>
public enum LineCap : byte
{
    /// <summary>Square, exactly at the end point.</summary>
    Butt,
    Round,
    /// <summary>Square, half the width past the end point.</summary>
    Square,
}

[Flags]
public enum SpriteFlip : byte
{
    None = 0,
    X = 1,
    Y = 2,
}

/// <summary>
/// One thing to draw, in world units with y up and angles in degrees counter-clockwise. Which members
/// matter depends on <see cref="Kind"/>; the backend reads them, only the <see cref="DrawList"/> writes them.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind { get; internal set; }

    /// <summary>Index into <see cref="SortingLayers"/>.</summary>
    public int Layer { get; internal set; }
    public int Order { get; internal set; }

    /// <summary>World z: within a layer and order, larger z is farther away and drawn first.</summary>
    public float Depth { get; internal set; }

    /// <summary>Position in the list before sorting; the last tie-breaker, so equal keys keep emission order.</summary>
    public int Sequence { get; internal set; }

    /// <summary>Centre of a shape, anchor of a text, pivot of a sprite.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Full width and height; for text, Y is the line height.</summary>
    public Vector2 Size { get; internal set; }

    public float Rotation { get; internal set; }
    public float CornerRadius { get; internal set; }

    /// <summary>Fill of a shape, colour of a line (at its start) or text, tint of a sprite.</summary>
    public Color Color { get; internal set; }

    /// <summary>A polyline's colour at its end; it runs from <see cref="Color"/> along the line's length.</summary>
    public Color EndColor { get; internal set; }

    public Color OutlineColor { get; internal set; }

    /// <summary>Drawn inside the shape's edge; 0 for none.</summary>
    public float OutlineWidth { get; internal set; }

    /// <summary>A polyline's width at its start.</summary>
    public float LineWidth { get; internal set; }

    /// <summary>A polyline's width at its end; it runs from <see cref="LineWidth"/> along the line's length.</summary>
    public float EndLineWidth { get; internal set; }

    public LineJoin Join { get; internal set; }
    public LineCap Cap { get; internal set; }
    public int PointStart { get; internal set; }
    public int PointCount { get; internal set; }
    public bool Closed { get; internal set; }

    public string? Text { get; internal set; }
    public TextAlignment Alignment { get; internal set; }
    public TextVerticalAlignment VerticalAlignment { get; internal set; }
    public FontStyle FontStyle { get; internal set; }

    /// <summary>A sprite by number once the art is baked; -1 when only the name is known.</summary>
    public int SpriteId { get; internal set; }
    public string? SpriteName { get; internal set; }

    /// <summary>Part of the sprite's texture, in 0..1 coordinates from its lower-left corner.</summary>
    public Rect Uv { get; internal set; }
    public SpriteFlip Flip { get; internal set; }

    /// <summary>
    /// Where <see cref="Position"/> sits inside the unflipped sprite, 0..1 from its lower-left corner; a flip
    /// mirrors the sprite about this point.
    /// </summary>
    public Vector2 Pivot { get; internal set; }

    public readonly bool HasFill => Color.A > 0;
    public readonly bool HasOutline => OutlineWidth > 0 && OutlineColor.A > 0;
}

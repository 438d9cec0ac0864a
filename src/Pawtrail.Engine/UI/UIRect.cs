using System.Numerics;
using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.UI;

/// <summary>
/// A rectangle of the UI, in pixels of its canvas.
/// <para>
/// Placement, one rule all the way down: the object's <see cref="Transform.LocalPosition"/> (x, y) is the
/// offset, in its parent's pixels, from the parent's <see cref="Anchor"/> point to this rectangle's
/// <see cref="Pivot"/>. The anchor is a point of the parent's rectangle from its lower-left corner
/// (0..1, default its centre); the pivot a point of this rectangle (0..1, default its centre). So with
/// the defaults a local position is the pixels from the parent's centre to this centre, and a child of
/// a screen canvas sits at pixels from the screen's centre, y up. The local rotation (about z) and scale
/// turn and stretch the rectangle and everything under it about the pivot.
/// </para>
/// An object under a canvas without a UIRect is a zero-sized rectangle at its position: it only moves
/// its children.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _size = new(100, 100);

    /// <summary>Width and height in pixels; "its width" is Size.X.</summary>
    [SerializeField]
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || value.X < 0 || value.Y < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A UI rectangle's size is two numbers of 0 or more.");
            _size = value;
        }
    }

    /// <summary>The point of this rectangle that its position places, 0..1 from its lower-left corner.</summary>
    [SerializeField]
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the parent's rectangle that the position is measured from, 0..1 from its lower-left corner.</summary>
    [SerializeField]
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public float Width
    {
        get => _size.X;
        set => Size = _size with { X = value };
    }

    public float Height
    {
        get => _size.Y;
        set => Size = _size with { Y = value };
    }

    /// <summary>The local position's x and y: pixels from the parent's anchor point to the pivot.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }

    /// <summary>This rectangle in its own pixels: the pivot is at (0, 0).</summary>
    public Rect LocalRect => new(-Pivot.X * _size.X, -Pivot.Y * _size.Y, _size.X, _size.Y);

    /// <summary>
    /// The bounds of the rectangle on the screen, in logical pixels from the lower-left corner; on a world
    /// canvas as the main camera sees it. False when it is on no canvas (or on a world canvas with no camera).
    /// </summary>
    public bool TryGetScreenRect(out Rect rect) => UiLayout.TryGetScreenRect(GameObject, out rect);

    /// <summary><see cref="TryGetScreenRect"/>, or an empty rectangle when it has no place on the screen.</summary>
    public Rect ScreenRect => TryGetScreenRect(out var r) ? r : default;

    /// <summary>A screen point (logical pixels from the lower-left corner) in this rectangle's own pixels.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local) => UiLayout.ScreenToLocal(GameObject, screen, out local);

    /// <summary>The screen point is inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var local) && LocalRect.Contains(local);
}

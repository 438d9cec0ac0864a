/*
 * Builds a rectangle's four corners with the inherited Box, for new and existing shapes alike; a
 * size change only marks the geometry dirty and queues the collider if it has a physics system.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using Pawtrail.Engine.Scene;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, in the object's scaled space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    [SerializeField, Positive]
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(in Affine2 map, float density) => new PolygonShape(Box(map, Offset, _size), density);

    internal override bool UpdateShape(Shape shape, in Affine2 map)
    {
        if (shape is not PolygonShape poly) return false;
        // Size (2, 1) under an identity map with no offset gives corners (±1, ±0.5); Box drops the
        // sign of a negative size and widens zero to a sliver.
        poly.Vertices = Box(map, Offset, _size);
        return true;
    }
}

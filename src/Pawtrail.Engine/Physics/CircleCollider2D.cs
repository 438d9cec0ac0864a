using nkast.Aether.Physics2D.Collision.Shapes;
using Pawtrail.Engine.Scene;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// A circle of <see cref="Radius"/> around <see cref="Collider2D.Offset"/>; the larger of the x and y scales
/// applies. The radius may change every frame (a growing trigger area): the shape is resized in place.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    [SerializeField, Positive(OrZero = true)]
    public float Radius
    {
        get => _radius;
        set
        {
            var r = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            if (_radius == r) return;
            _radius = r;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(in Affine2 map, float density)
    {
        var shape = new CircleShape(ScaledRadius(map), density);
        var c = map.Apply(Offset);
        shape.Position = new AVec(c.X, c.Y);
        return shape;
    }

    internal override bool UpdateShape(Shape shape, in Affine2 map)
    {
        if (shape is not CircleShape circle) return false;
        var c = map.Apply(Offset);
        circle.Position = new AVec(c.X, c.Y);
        circle.Radius = ScaledRadius(map);
        return true;
    }

    // A zero radius is a point, which still meets what it lies inside.
    private float ScaledRadius(in Affine2 map) => MathF.Max(_radius * MathF.Max(map.X.Length(), map.Y.Length()), 0.0001f);
}

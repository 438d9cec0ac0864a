/*
 * Runs point, circle and ray queries through Aether's world searches, with callbacks that pick the
 * real hits from the candidates. A query calls SyncNow, stores its input in fields, starts the
 * search and then reads what the callback left in other fields. Accepts is the filter shared by
 * the three callbacks. Since the fields, the probe circle and the scratch manifold behind Overlap
 * are shared, one query must end before another begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Pawtrail.Engine.Physics;

// Point, circle and ray queries against the colliders as they are now.
public sealed partial class Physics2D
{
    /// <summary>Rays asked to go "forever" stop here.</summary>
    public const float MaxRayDistance = 10000f;

    private readonly QueryReportFixtureDelegate _pointQuery;
    private readonly QueryReportFixtureDelegate _circleQuery;
    private readonly RayCastReportFixtureDelegate _rayQuery;
    /// <summary>
    /// Reused for circle queries; RunCircle overwrites its radius before each search, so the
    /// initial size has no effect.
    /// </summary>
    private readonly CircleShape _probe = new(0.5f, 0f);
    private ATransform _probeXf;
    private AVec _queryPoint;
    private int _queryMask;
    private Collider2D? _found;
    /// <summary>
    /// Selects the mode of CircleQuery: null stops at the first hit, a list collects the hits.
    /// </summary>
    private List<Collider2D>? _foundAll;
    private Fixture? _rayFixture;
    private AVec _rayPoint, _rayNormal;
    private float _rayFraction;

    /// <summary>A collider containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        SyncNow();
        _queryPoint = new AVec(point.X, point.Y);
        _queryMask = layerMask;
        _found = null;
        // The tiny box only finds candidates; PointQuery then tests the point against the shape
        // itself.
        var d = new AVec(nkast.Aether.Physics2D.Settings.Epsilon, nkast.Aether.Physics2D.Settings.Epsilon);
        var aabb = new AABB(_queryPoint - d, _queryPoint + d);
        _aether.QueryAABB(_pointQuery, ref aabb);
        var found = _found;
        _found = null;
        return found;
    }

    /// <summary>A collider overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        _foundAll = null;
        RunCircle(center, radius, layerMask);
        var found = _found;
        _found = null;
        return found;
    }

    /// <summary>Adds every collider overlapping the circle to <paramref name="results"/>; returns how many it added.</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The list is not cleared, so the result is a difference: with 3 entries before and two
        // hits, one of them already listed, it returns 1.
        var before = results.Count;
        _foundAll = results;
        RunCircle(center, radius, layerMask);
        _foundAll = null;
        _found = null;
        return results.Count - before;
    }

    private void RunCircle(Vector2 center, float radius, int layerMask)
    {
        SyncNow();
        _found = null;
        _queryMask = layerMask;
        // Zero and negative radii become 0.0001, so the probe keeps a positive size.
        _probe.Radius = MathF.Max(radius, 0.0001f);
        _probeXf = new ATransform(new AVec(center.X, center.Y), 0f);
        var r = new AVec(_probe.Radius, _probe.Radius);
        var aabb = new AABB(_probeXf.p - r, _probeXf.p + r);
        _aether.QueryAABB(_circleQuery, ref aabb);
    }

    /// <summary>
    /// The first collider along the ray within <paramref name="distance"/>. A collider the ray starts inside
    /// is not reported.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = MaxRayDistance, int layerMask = AllLayers)
    {
        // Too short a direction cannot be normalized. Writing the test as !(distance > 0) also
        // turns away NaN, while infinity passes and is cut to MaxRayDistance below.
        if (direction.LengthSquared() < 1e-12f || !(distance > 0)) return default;
        SyncNow();
        distance = MathF.Min(distance, MaxRayDistance);
        var dir = Vector2.Normalize(direction);
        var end = origin + dir * distance;
        _queryMask = layerMask;
        _rayFixture = null;
        _rayFraction = 1f;
        _aether.RayCast(_rayQuery, new AVec(origin.X, origin.Y), new AVec(end.X, end.Y));
        var f = _rayFixture;
        _rayFixture = null;
        if (f?.Tag is not Collider2D c) return default;
        // The fraction refers to the clamped length: 0.25 along a ray of 20 gives a distance of 5.
        return new RaycastHit2D(c, new Vector2(_rayPoint.X, _rayPoint.Y), new Vector2(_rayNormal.X, _rayNormal.Y),
            _rayFraction * distance, _rayFraction);
    }

    /// <summary>
    /// Tests the layer as one bit of the mask: layer 3 gives 8, so a mask of 8 accepts it and a
    /// mask of 7 does not. The out value is null whenever the result is false.
    /// </summary>
    private bool Accepts(Fixture f, out Collider2D collider)
    {
        collider = null!;
        if (f.Tag is not Collider2D c || !f.Body.Enabled) return false;
        if (f.IsSensor && !QueriesHitTriggers) return false;
        if ((_queryMask & (1 << (c.GameObject.Layer & 31))) == 0) return false;
        collider = c;
        return true;
    }

    /// <summary>
    /// Returning true continues the search and false ends it.
    /// </summary>
    private bool PointQuery(Fixture f)
    {
        if (!Accepts(f, out var c) || !f.TestPoint(ref _queryPoint)) return true;
        _found = c;
        return false;
    }

    private bool CircleQuery(Fixture f)
    {
        if (!Accepts(f, out var c)) return true;
        f.Body.GetTransform(out var xf);
        if (!Overlap(_probe, ref _probeXf, f.Shape, ref xf)) return true;
        if (_foundAll is null)
        {
            _found = c;
            return false;
        }
        // Keeps a collider from being listed twice, at the cost of a linear scan per hit.
        if (!_foundAll.Contains(c)) _foundAll.Add(c);
        return true;
    }

    /// <summary>
    /// The return value steers the ray cast: -1 ignores the fixture, a fraction clips the ray
    /// there. Hits need not come in order: after 0.6, a hit at 0.3 replaces it and shortens the ray
    /// to 0.3.
    /// </summary>
    private float RayQuery(Fixture f, AVec point, AVec normal, float fraction)
    {
        if (!Accepts(f, out _)) return -1f;
        if (fraction > _rayFraction && _rayFixture is not null) return _rayFraction;
        _rayFixture = f;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }
}

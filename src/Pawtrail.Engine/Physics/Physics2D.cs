using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Pawtrail.Engine.Loop;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Transform = Pawtrail.Engine.Scene.Transform;
using Vector2 = System.Numerics.Vector2;
using World = Pawtrail.Engine.Loop.World;

namespace Pawtrail.Engine.Physics;

/// <summary>
/// The 2D physics of one world, stepped at the fixed rate. Each step: apply the structural changes queued
/// since the last one (bodies, colliders and joints that came or went, shapes and triggers that changed),
/// push transforms that code moved into their bodies, apply gravity scales, simulate, write positions and
/// angles back to the transforms, then deliver the contact begins and ends of the step to components.
/// Nothing structural ever happens inside the simulation itself, so components may do anything in their
/// contact callbacks.
/// </summary>
public sealed partial class Physics2D : IFixedStepSystem
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    /// <summary>A layer mask that lets every layer through.</summary>
    public const int AllLayers = ~0;

    private readonly World _world;
    private readonly AWorld _aether;
    private SolverIterations _iterations;
    private readonly uint[] _masks = new uint[PhysicsSettings.LayerCount];
    private PhysicsSettings _settings = new();
    private int _stepCount;

    private readonly List<BodyLink> _links = [];
    private readonly List<BodyLink> _written = [];

    public Physics2D(World world)
    {
        _world = world;
        _aether = new AWorld(new AVec(0f, -9.81f));
        _aether.ContactManager.BeginContact = OnBeginContact;
        _aether.ContactManager.EndContact = OnEndContact;
        _aether.ContactManager.ContactFilter = SolidOnly;
        _manualQuery = ManualQuery;
        _pointQuery = PointQuery;
        _circleQuery = CircleQuery;
        _rayQuery = RayQuery;
        Configure(_settings);
    }

    /// <summary>The settings in force.</summary>
    public PhysicsSettings Settings => _settings;

    public Vector2 Gravity
    {
        get => new(_aether.Gravity.X, _aether.Gravity.Y);
        set => _aether.Gravity = new AVec(value.X, value.Y);
    }

    /// <summary>Whether point, circle and ray queries report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Physics steps taken so far.</summary>
    public int StepCount => _stepCount;

    /// <summary>
    /// Takes the project's settings: gravity, layer names, the collision matrix and solver passes.
    /// Throws <see cref="ArgumentException"/> listing every problem when the settings are wrong.
    /// </summary>
    public void Configure(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<string>();
        settings.Validate((field, message) => problems.Add($"{field}: {message}"));
        if (problems.Count > 0) throw new ArgumentException("Bad physics settings: " + string.Join("; ", problems), nameof(settings));
        _settings = settings;
        Gravity = settings.gravity;
        QueriesHitTriggers = settings.queriesHitTriggers;
        _iterations = new SolverIterations
        {
            VelocityIterations = settings.velocityIterations,
            PositionIterations = settings.positionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        settings.BuildMasks().CopyTo(_masks, 0);
        RefilterAll();
    }

    // ---- layers ----

    /// <summary>The layer with this name (or number), or -1.</summary>
    public int NameToLayer(string name) => _settings.LayerOf(name);

    public string LayerToName(int layer)
        => layer >= 0 && layer < _settings.layerNames.Count ? _settings.layerNames[layer] : "";

    /// <summary>A mask of the named (or numbered) layers, for queries.</summary>
    public int GetMask(params string[] layers)
    {
        ArgumentNullException.ThrowIfNull(layers);
        var mask = 0;
        foreach (var l in layers)
        {
            var i = NameToLayer(l);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (_masks[a & 31] & (1u << (b & 31))) == 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        a &= 31;
        b &= 31;
        if (ignore)
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        else
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        RefilterAll();
    }

    /// <summary>The layers that layer <paramref name="layer"/> collides with, one bit each.</summary>
    public uint GetLayerCollisionMask(int layer) => _masks[layer & 31];

    private void RefilterAll()
    {
        foreach (var c in _colliders) c.AppliedLayer = -1;
    }

    // ---- the step ----

    public void Step(float dt)
    {
        if (!(dt > 0)) return;
        _stepCount++;
        ScanColliders();
        ApplyStructuralChanges();
        PushTransforms();
        DriveAnchored(dt);
        ApplyGravity();
        // The library keeps this switch process-wide; each world sets its own before it steps.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = _settings.continuousCollision;
        _aether.Step(dt, ref _iterations);
        WriteBack();
        OverlapPass();
        Deliver();
    }

    /// <summary>
    /// Brings the simulation up to date with the scene now (queued changes, moved transforms): queries do
    /// it themselves. Does nothing inside the simulation.
    /// </summary>
    public void SyncNow()
    {
        if (_aether.IsLocked) return;
        ScanColliders();
        ApplyStructuralChanges();
        PushTransforms();
    }

    private void PushTransforms()
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var t = link.Transform;
            var version = t.Version;
            if (version == link.SyncedVersion) continue;
            link.SyncedVersion = version;
            var body = link.Body;
            var p = t.Position;
            var bp = body.Position;
            var ba = body.Rotation;
            var da = WrapPi(ZAngle(t) - ba);
            if (MathF.Abs(p.X - bp.X) < 1e-6f && MathF.Abs(p.Y - bp.Y) < 1e-6f && MathF.Abs(da) < 1e-6f) continue;
            // Keep the body's angle continuous: a jump of a full turn would spin a jointed body back.
            var angle = ba + da;
            body.SetTransform(new AVec(p.X, p.Y), angle);
            body.Awake = true;
            link.WrittenPosition = new Vector2(p.X, p.Y);
            link.WrittenAngle = angle;
            link.Written = true;
            if (body.BodyType != BodyType.Dynamic) WakeAround(body);
        }
    }

    private void ApplyGravity()
    {
        var g = _aether.Gravity;
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Rigidbody is not { } rb) continue;
            var body = link.Body;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled) continue;
            var scale = rb.GravityScale;
            if (scale == 1f)
            {
                body.IgnoreGravity = false;
                continue;
            }
            body.IgnoreGravity = true;
            // Only awake bodies: a resting body must be allowed to fall asleep.
            if (scale != 0f && body.Awake)
                body.ApplyForce(new AVec(g.X * body.Mass * scale, g.Y * body.Mass * scale), body.WorldCenter);
        }
    }

    private void DriveAnchored(float dt)
    {
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (!link.Anchored) continue;
            var body = link.Body;
            Vector2 rootPos = Vector2.Zero, rootNext = Vector2.Zero;
            float rootAngle = 0, rootNextAngle = 0;
            if (link.AnchorRoot is { } root)
            {
                var rb = root.Body;
                rootPos = new Vector2(rb.Position.X, rb.Position.Y);
                rootAngle = rb.Rotation;
                rootNext = rootPos;
                rootNextAngle = rootAngle;
                if (rb.BodyType == BodyType.Kinematic && rb.Enabled)
                {
                    rootNext += new Vector2(rb.LinearVelocity.X, rb.LinearVelocity.Y) * dt;
                    rootNextAngle += rb.AngularVelocity * dt;
                }
            }
            var now = rootPos + Rotate(link.AnchorOffset, rootAngle);
            var nowAngle = rootAngle + link.AnchorAngle;
            var pos = new Vector2(body.Position.X, body.Position.Y);
            var angle = body.Rotation;
            if ((now - pos).LengthSquared() > 0.0625f || MathF.Abs(nowAngle - angle) > 0.25f)
            {
                // The anchor jumped (moved by code): jump along rather than fly there.
                body.SetTransform(new AVec(now.X, now.Y), nowAngle);
                pos = now;
                angle = nowAngle;
            }
            var next = rootNext + Rotate(link.AnchorOffset, rootNextAngle);
            var v = (next - pos) / dt;
            var w = (rootNextAngle + link.AnchorAngle - angle) / dt;
            // Rounding noise would keep a piece held by a static anchor awake forever.
            if (v.LengthSquared() < 1e-10f) v = Vector2.Zero;
            if (MathF.Abs(w) < 1e-5f) w = 0f;
            body.LinearVelocity = new AVec(v.X, v.Y);
            body.AngularVelocity = w;
        }
    }

    private void WriteBack()
    {
        _written.Clear();
        for (var i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            if (link.Rigidbody is null) continue;
            var body = link.Body;
            if (body.BodyType == BodyType.Static || !body.Enabled) continue;
            var pos = new Vector2(body.Position.X, body.Position.Y);
            var angle = body.Rotation;
            if (link.Written && pos == link.WrittenPosition && angle == link.WrittenAngle) continue;
            WritePose(link, pos, angle);
            _written.Add(link);
        }
        if (_written.Count == 0) return;
        // Writing a parent moves its children's transforms too; a body carried that way is put back where
        // the simulation has it. Code moves between steps still carry children (riding a moved platform).
        for (var pass = 0; pass < 8; pass++)
        {
            var again = false;
            for (var i = 0; i < _links.Count; i++)
            {
                var link = _links[i];
                if (link.Transform.Version == link.SyncedVersion) continue;
                var body = link.Body;
                var stamped = link.WriteStamp == _stepCount;
                WritePose(link, new Vector2(body.Position.X, body.Position.Y), body.Rotation);
                if (!stamped) _written.Add(link);
                again = true;
            }
            if (!again) break;
        }
        // The colliders of written bodies moved with them, not relative to them.
        foreach (var link in _written)
            foreach (var c in link.Colliders)
                c.SyncedVersion = c.Transform.Version;
    }

    private void WritePose(BodyLink link, Vector2 pos, float angle)
    {
        link.WriteStamp = _stepCount;
        var t = link.Transform;
        var current = t.Position;
        t.Position = new Vector3(pos.X, pos.Y, current.Z);
        if (!link.Written || angle != link.WrittenAngle)
        {
            var e = t.EulerAngles;
            var deg = angle * RadToDeg;
            if (MathF.Abs(WrapPi((e.Z - deg) * DegToRad)) > 1e-6f) t.EulerAngles = new Vector3(e.X, e.Y, deg);
        }
        link.WrittenPosition = pos;
        link.WrittenAngle = angle;
        link.Written = true;
        link.SyncedVersion = t.Version;
    }

    /// <summary>Wakes the bodies a moved or reshaped static or kinematic body may now touch.</summary>
    private void WakeAround(Body body)
    {
        for (var ce = body.ContactList; ce is not null; ce = ce.Next) ce.Other.Awake = true;
        // Trigger partners are not in the contact list: they are ours.
        foreach (var p in _manualPairs)
        {
            var a = p.A.Fixture?.Body;
            var b = p.B.Fixture?.Body;
            if (ReferenceEquals(a, body) && b is not null) b.Awake = true;
            else if (ReferenceEquals(b, body) && a is not null) a.Awake = true;
        }
        body.GetTransform(out var xf);
        for (var i = 0; i < body.FixtureList.Count; i++)
        {
            var f = body.FixtureList[i];
            if (f.ProxyCount == 0) continue;
            // Not the fixture's proxy box: that one is a stale copy after a move.
            f.Shape.ComputeAABB(out var aabb, ref xf, 0);
            _aether.QueryAABB(_wakeQuery ??= WakeQuery, ref aabb);
        }
    }

    private nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate? _wakeQuery;

    private static bool WakeQuery(Fixture f)
    {
        if (f.Body.BodyType != BodyType.Static) f.Body.Awake = true;
        return true;
    }

    // ---- small maths ----

    internal static float ZAngle(Transform t) => t.EulerAngles.Z * DegToRad;

    internal static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    internal static Vector2 Rotate(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>The map from a collider object's own space into a body's frame (the body object's position and z angle).</summary>
    internal static Affine2 MapInto(Transform collider, Transform body)
    {
        var m = collider.LocalToWorldMatrix;
        var bp = body.Position;
        var a = -ZAngle(body);
        var o = new Vector2(m.M41 - bp.X, m.M42 - bp.Y);
        return new Affine2(Rotate(new Vector2(m.M11, m.M12), a), Rotate(new Vector2(m.M21, m.M22), a), Rotate(o, a));
    }
}

using System.Numerics;

namespace Pawtrail.Engine.Scene;

/// <summary>
/// Position, rotation (Euler angles in degrees, applied Z then X then Y) and scale of a scene object,
/// and its place in the hierarchy. World matrices are cached and rebuilt only after a change.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    // True while the rotation is the one worked out from the angles (set through them): setting the same
    // angles again would then change nothing. A rotation set as a quaternion keeps angles that only
    // approximate it, and setting those recomputes it.
    private bool _rotationFromEuler;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    // The inverse is kept too: setting a world position under a parent that stays put (a backdrop layer
    // sliding with the camera, a platform's rider) would otherwise invert the parent's matrix every time.
    private Matrix4x4 _worldInverse = Matrix4x4.Identity;
    private bool _inverseDirty = true;
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Counts every change of this transform's world placement; physics compares it to spot hand moves.</summary>
    public int Version { get; private set; }

    // Setting what is already there changes nothing, so it is not counted as a move: a frame whose boy
    // stands still or whose camera rests would otherwise re-mark whole subtrees and have the physics
    // re-check bodies that never moved. Compared bit for bit, so that 0 and -0 still count as a change.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (SameBits(value, _localPosition)) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEuler;
        set
        {
            if (_rotationFromEuler && SameBits(value, _localEuler)) return;
            _localEuler = value;
            _localRotation = EulerToQuaternion(value);
            _rotationFromEuler = true;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            _localEuler = QuaternionToEuler(_localRotation);
            _rotationFromEuler = false;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (SameBits(value, _localScale)) return;
            _localScale = value;
            MarkDirty();
        }
    }

    private static bool SameBits(Vector3 a, Vector3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
           && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
           && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // Most objects are neither turned nor scaled: their local matrix is the translation alone
                // (the same numbers the full product gives, without two matrix products).
                var local = _localRotation.IsIdentity && _localScale == Vector3.One
                    ? Matrix4x4.CreateTranslation(_localPosition)
                    : Matrix4x4.CreateScale(_localScale)
                      * Matrix4x4.CreateFromQuaternion(_localRotation)
                      * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (_inverseDirty)
            {
                _worldInverse = Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldInverse;
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        // A root that is neither turned nor scaled stands at its local position: the very numbers the
        // matrix would hold, without building it.
        get => _parent is null && _localRotation.IsIdentity && _localScale == Vector3.One ? _localPosition : LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        set => LocalRotation = _parent is null
            ? value
            : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    /// <summary>World rotation angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEuler : QuaternionToEuler(Rotation);
        set
        {
            if (_parent is null) LocalEulerAngles = value;
            else Rotation = EulerToQuaternion(value);
        }
    }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, LocalToWorldMatrix));
    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, LocalToWorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves along the object's own axes (rotation only, not scale), as platforms do.</summary>
    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    /// <summary>Moves along the world axes.</summary>
    public void TranslateWorld(Vector3 delta) => Position += delta;

    public void SetPositionAndRotation(Vector3 position, Vector3 eulerAngles)
    {
        EulerAngles = eulerAngles;
        Position = position;
    }

    public Transform GetChild(int index) => _children[index];

    /// <summary>A direct child by name, or a path of names separated by '/'; null when missing.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.GameObject.Name == part && !c.GameObject.IsDestroyed) { next = c; break; }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public int GetSiblingIndex()
        => _parent is not null ? _parent._children.IndexOf(this) : GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world placement is kept
    /// and the local values change; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && GameObject.IsLive && !parent.GameObject.IsLive)
            throw new InvalidOperationException($"Cannot move live '{Name}' under detached '{parent.Name}'.");
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        var oldParent = _parent;

        GameObject.BeforeReparent();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            _localRotation = parent is null ? worldRot : Quaternion.Concatenate(worldRot, Quaternion.Inverse(parent.Rotation));
            _localEuler = QuaternionToEuler(_localRotation);
            _rotationFromEuler = false;
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
        GameObject.AfterReparent(oldParent);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void DetachFromParentSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        MarkDirty();
    }

    private void MarkDirty()
    {
        Version++;
        _inverseDirty = true;
        if (_worldDirty && _children.Count == 0) return;
        _worldDirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localEuler = other._localEuler;
        _localRotation = other._localRotation;
        _rotationFromEuler = other._rotationFromEuler;
        _localScale = other._localScale;
        MarkDirty();
    }

    private const float Deg = MathF.PI / 180f;

    /// <summary>Z first, then X, then Y, the usual order for Euler angles in component engines.</summary>
    public static Quaternion EulerToQuaternion(Vector3 degrees)
        => Quaternion.CreateFromYawPitchRoll(degrees.Y * Deg, degrees.X * Deg, degrees.Z * Deg);

    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        // Inverse of yaw(Y)-pitch(X)-roll(Z); angles brought into [0, 360) like the authored ones.
        var sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        if (MathF.Abs(sinX) >= 0.9999f)
        {
            x = MathF.CopySign(MathF.PI / 2, sinX);
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1 - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1 - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1 - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Wrap(x / Deg), Wrap(y / Deg), Wrap(z / Deg));
    }

    private static float Wrap(float deg)
    {
        var d = deg % 360f;
        if (d < 0) d += 360f;
        if (d > 359.9995f) d = 0;
        return MathF.Abs(d) < 0.0005f ? 0 : d;
    }
}

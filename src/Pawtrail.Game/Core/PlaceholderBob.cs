using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Core;

/// <summary>
/// Sways its object along a sine about the place it started from, and can turn it too: enough motion
/// to tell at a glance that the loop is running.
/// </summary>
public sealed class PlaceholderBob : Component
{
    /// <summary>Farthest offset from the start, in local units.</summary>
    public Vector3 amplitude = new(0, 0.5f, 0);

    /// <summary>Seconds for one full swing.</summary>
    public float period = 2f;

    /// <summary>Fraction of a period to start into the swing, so that neighbours need not move in step.</summary>
    public float phase;

    /// <summary>Degrees per second about z; 0 keeps the start angle.</summary>
    public float spinSpeed;

    /// <summary>Turns back and forth by this many degrees with the swing, instead of spinning round.</summary>
    public float tiltAngle;

    private Vector3 _origin;
    private Vector3 _startAngles;

    protected override void OnStart()
    {
        _origin = Transform.LocalPosition;
        _startAngles = Transform.LocalEulerAngles;
    }

    protected override void OnUpdate()
    {
        var t = Time.Time;
        var wave = period > 0 ? MathF.Sin((t / period + phase) * 2 * MathF.PI) : 0f;
        Transform.LocalPosition = _origin + amplitude * wave;
        if (spinSpeed != 0 || tiltAngle != 0)
            Transform.LocalEulerAngles = _startAngles with { Z = _startAngles.Z + spinSpeed * t + tiltAngle * wave };
    }
}

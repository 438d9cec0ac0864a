namespace Pawtrail.Engine.Animation;

/// <summary>One key of an authored curve: time, value and the slopes on either side.</summary>
public record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// An authored curve: cubic Hermite segments between keys, clamped to the first and last key's value
/// outside them. The default is the straight line from (0, 0) to (1, 1).
/// </summary>
public sealed class Curve
{
    private Keyframe[] _keys;

    public Curve() : this(new Keyframe(0, 0, 1, 1), new Keyframe(1, 1, 1, 1)) { }

    public Curve(params Keyframe[] keys)
    {
        _keys = [.. keys];
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public static Curve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return 0;
        if (keys.Length == 1 || float.IsNaN(t)) return keys[0].Value;
        if (t <= keys[0].Time) return keys[0].Value;
        if (t >= keys[^1].Time) return keys[^1].Value;
        var i = 1;
        while (keys[i].Time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        var s = (t - a.Time) / dt;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value; // stepped
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2 * s3 - 3 * s2 + 1;
        var h10 = s3 - 2 * s2 + s;
        var h01 = -2 * s3 + 3 * s2;
        var h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }
}

using System.Numerics;

namespace Pawtrail.Engine.Services;

/// <summary>Interpolation and comparison helpers used by game logic.</summary>
public static class MathUtil
{
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>a + (b − a) × t with t clamped to [0, 1].</summary>
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Clamp01(t));
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Clamp01(t));
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t)
        => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>Vectors count as equal when their difference is shorter than 0.00001.</summary>
    public static bool Approximately(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;
    public static bool Approximately(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Float equality within a relative tolerance, for values that went through rounding.</summary>
    public static bool Approximately(float a, float b)
        => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 WithZ(this Vector2 v, float z = 0) => new(v.X, v.Y, z);
}

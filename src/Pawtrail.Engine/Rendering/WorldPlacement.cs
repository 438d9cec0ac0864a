using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>
/// A world matrix read as a 2D placement: position, rotation about z in degrees and scale. A mirrored
/// matrix reads as a rotation plus a negative y scale.
/// </summary>
public readonly record struct WorldPlacement(Vector2 Position, float Rotation, Vector2 Scale, float Depth)
{
    public static WorldPlacement Of(Transform transform) => Of(transform.LocalToWorldMatrix);

    public static WorldPlacement Of(in Matrix4x4 m)
    {
        var ax = new Vector2(m.M11, m.M12);
        var ay = new Vector2(m.M21, m.M22);
        var sx = ax.Length();
        var sy = ay.Length();
        if (ax.X * ay.Y - ax.Y * ay.X < 0) sy = -sy;
        var rotation = sx > 0 ? MathF.Atan2(ax.Y, ax.X) * (180f / MathF.PI) : 0f;
        return new WorldPlacement(new Vector2(m.M41, m.M42), rotation, new Vector2(sx, sy), m.M43);
    }

    /// <summary>The smaller of the two scales, for lengths that should not stretch (radii, line widths).</summary>
    public float UniformScale => MathF.Min(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}

using System.Numerics;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Game.Level;

/// <summary>
/// A route marker for moving platforms: an object tagged "Trigger" with a trigger collider. A platform
/// that touches it either takes a new velocity or flips the one it has.
/// </summary>
public sealed class MovingGroundDirectionChangeInfo : Component
{
    public enum ChangeMethodOption
    {
        StaticDirection = 0,
        FlipCurrentDirection = 1,
    }

    public enum FlipAxisOption
    {
        X = 0,
        Y = 1,
        Both = 2,
    }

    public ChangeMethodOption changeMethod;
    public FlipAxisOption flipAxis;

    /// <summary>The velocity a StaticDirection marker sets, in units per second, used as it is.</summary>
    public Vector2 staticDirection;

    public ChangeMethodOption ChangeMethod => changeMethod;
    public FlipAxisOption FlipAxis => flipAxis;
    public Vector2 StaticDirection => staticDirection;
}

namespace Pawtrail.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// A destroyed thing stays a valid .NET reference, so game code asks <see cref="Exists"/> instead of
/// comparing with null: "no platform" and "a destroyed platform" are the same answer.
/// </summary>
public abstract class EngineObject
{
    /// <summary>True once a destruction has taken effect (at the end of the frame it was asked for).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when a destruction has been asked for this frame; it takes effect at the frame's end.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>The one test for "is this still there": false for null and for destroyed things.</summary>
    public static bool Exists(EngineObject? thing) => thing is not null && !thing.IsDestroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>False for null and for destroyed objects and components.</summary>
    public static bool Exists(this EngineObject? thing) => thing is not null && !thing.IsDestroyed;

    /// <summary>False for null and for the transform of a destroyed object.</summary>
    public static bool Exists(this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;

    /// <summary>Drops null and destroyed entries from a list in place.</summary>
    public static int RemoveGone<T>(this List<T?> list) where T : EngineObject
        => list.RemoveAll(static x => x is null || x.IsDestroyed);
}

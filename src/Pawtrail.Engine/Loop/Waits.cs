namespace Pawtrail.Engine.Loop;

/// <summary>Yielded by a routine to wait seconds of scaled time. Reusable: it holds no state of its own.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to wait until just after the next physics step.</summary>
public sealed class WaitForPhysicsStep
{
    public static readonly WaitForPhysicsStep Instance = new();
    private WaitForPhysicsStep() { }
}

/// <summary>The yields a routine can make. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static WaitForSeconds Seconds(float seconds) => new(seconds);
    public static WaitForPhysicsStep PhysicsStep => WaitForPhysicsStep.Instance;
    public const object? NextFrame = null;
}

namespace Pawtrail.Engine.Loop;

/// <summary>Frame clock of a world. Scaled values stop at a time scale of 0; unscaled ones go on.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the previous frame; inside a physics step, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds since the previous frame, also inside a physics step.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The game clock: scaled seconds since the world started, one reading for the whole frame.</summary>
    public float Time => (float)TimeAsDouble;

    public double TimeAsDouble { get; private set; }

    public float UnscaledTime => (float)UnscaledTimeAsDouble;
    public double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Scaled seconds between physics steps (0.02 by default).</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame never counts for more than this many seconds, so that a stall cannot explode the physics.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    /// <summary>Scaled time at the current physics step.</summary>
    public double FixedTime { get; internal set; }

    internal void BeginFrame(float unscaledDelta)
    {
        if (!(unscaledDelta >= 0) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTimeAsDouble += unscaledDelta;
        FrameDeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * _timeScale;
        TimeAsDouble += FrameDeltaTime;
    }
}

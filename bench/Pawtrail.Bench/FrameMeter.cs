using System.Diagnostics;
using Pawtrail.Engine.Loop;

namespace Pawtrail.Bench;

/// <summary>
/// Times a stretch of frames of one world: wall time, bytes allocated, how many frames allocated at all,
/// and the time the physics steps themselves took (the floor). Nothing it does allocates, so the bytes
/// are the game's own.
/// </summary>
internal sealed class FrameMeter
{
    private readonly World _world;
    private long _startTicks;
    private long _startBytes;
    private TimeSpan _startSimulated;
    private long _frameBytes;

    public FrameMeter(World world) => _world = world;

    public int Frames { get; private set; }
    public int AllocatingFrames { get; private set; }

    public void Start()
    {
        GC.Collect();
        Frames = 0;
        AllocatingFrames = 0;
        _startSimulated = _world.Physics.SimulationTime;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Runs one frame through <paramref name="frame"/>, noting whether it allocated.</summary>
    public void Frame(Action frame)
    {
        _frameBytes = GC.GetAllocatedBytesForCurrentThread();
        frame();
        if (GC.GetAllocatedBytesForCurrentThread() != _frameBytes) AllocatingFrames++;
        Frames++;
    }

    public (double Ms, double Bytes, double Floor) Stop()
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        var simulated = _world.Physics.SimulationTime - _startSimulated;
        return (ticks * 1000.0 / Stopwatch.Frequency / Frames, bytes / (double)Frames, simulated.TotalMilliseconds / Frames);
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Where a run's frames spent their time: update (input and the world's step, all before drawing),
/// drawing (the backend's Present) and waiting (the window's pacing). A frame's time is its update plus
/// its drawing, the work; the wait is left out, or a paced window frame would always read its period.
/// The first frame (content warming up, the first scene's first draw) is reported on its own and kept
/// out of the figures; frames in which the active scene changed are kept out of the last over-33 count.
/// Nothing is allocated per frame, and memory stays the same however long the run.
/// </summary>
public sealed class FrameStats
{
    public const double SlowFrameMs = 22.2;
    public const double StallFrameMs = 33.0;

    private readonly long _slowTicks = TickHistogram.FromMilliseconds(SlowFrameMs);
    private readonly long _stallTicks = TickHistogram.FromMilliseconds(StallFrameMs);

    public TickHistogram Frame { get; } = new();
    public TickHistogram Update { get; } = new();
    public TickHistogram Drawing { get; } = new();
    public TickHistogram Waiting { get; } = new();

    /// <summary>Frames recorded, the first included.</summary>
    public long Frames { get; private set; }

    /// <summary>The first frame's update plus drawing, in ticks; -1 before it.</summary>
    public long FirstFrameTicks { get; private set; } = -1;

    /// <summary>Frames after the first in which the active scene changed.</summary>
    public long SceneLoadFrames { get; private set; }

    public long FramesOverSlow { get; private set; }
    public long FramesOverStall { get; private set; }
    public long FramesOverStallOutsideSceneLoads { get; private set; }

    /// <summary>Update, drawing and waiting summed over every frame, the first included.</summary>
    public long TotalUpdateTicks { get; private set; }
    public long TotalDrawingTicks { get; private set; }
    public long TotalWaitingTicks { get; private set; }

    /// <summary>The run's wall time, from the start of its first frame to the end of its last, in ticks.</summary>
    public long WallTicks { get; set; }

    /// <summary>Milliseconds from the process's start to the end of the first frame's drawing; null when unknown.</summary>
    public double? FirstFrameAfterProcessStartMs { get; set; }

    public void Add(long updateTicks, long drawingTicks, long waitingTicks, bool sceneChanged)
    {
        Frames++;
        TotalUpdateTicks += updateTicks;
        TotalDrawingTicks += drawingTicks;
        TotalWaitingTicks += waitingTicks;
        var frame = updateTicks + drawingTicks;
        if (Frames == 1)
        {
            FirstFrameTicks = frame;
            return;
        }
        Frame.Add(frame);
        Update.Add(updateTicks);
        Drawing.Add(drawingTicks);
        Waiting.Add(waitingTicks);
        if (sceneChanged) SceneLoadFrames++;
        if (frame > _slowTicks) FramesOverSlow++;
        if (frame <= _stallTicks) return;
        FramesOverStall++;
        if (!sceneChanged) FramesOverStallOutsideSceneLoads++;
    }

    /// <summary>The report printed at exit, one "stats key: value" a line, milliseconds to two decimals.</summary>
    public IReadOnlyList<string> Report(long peakMemoryBytes, long managedMemoryBytes)
    {
        var wall = WallTicks > 0 ? WallTicks : TotalUpdateTicks + TotalDrawingTicks + TotalWaitingTicks;
        return
        [
            $"stats frames: {Frames.ToString(CultureInfo.InvariantCulture)}",
            $"stats frame median ms: {Ms(Frame.PercentileTicks(50))}",
            $"stats frame p95 ms: {Ms(Frame.PercentileTicks(95))}",
            $"stats frame p99 ms: {Ms(Frame.PercentileTicks(99))}",
            $"stats frame max ms: {Ms(Frame.MaxTicks)}",
            $"stats first frame ms: {(FirstFrameTicks < 0 ? "none" : Ms(FirstFrameTicks))}",
            $"stats frames over 22.2 ms: {FramesOverSlow.ToString(CultureInfo.InvariantCulture)}",
            $"stats frames over 33 ms: {FramesOverStall.ToString(CultureInfo.InvariantCulture)}",
            $"stats frames over 33 ms after a scene's first: {FramesOverStallOutsideSceneLoads.ToString(CultureInfo.InvariantCulture)}",
            Part("update", Update, TotalUpdateTicks, wall),
            Part("drawing", Drawing, TotalDrawingTicks, wall),
            Part("waiting", Waiting, TotalWaitingTicks, wall),
            $"stats first frame after process start ms: {(FirstFrameAfterProcessStartMs is { } start ? Fixed(start) : "none")}",
            $"stats peak memory MiB: {Fixed(peakMemoryBytes / (1024.0 * 1024.0))}",
            $"stats managed memory MiB: {Fixed(managedMemoryBytes / (1024.0 * 1024.0))}",
        ];
    }

    private static string Part(string name, TickHistogram h, long total, long wall)
    {
        var share = wall > 0 ? 100.0 * total / wall : 0;
        return $"stats {name} ms: median {Ms(h.PercentileTicks(50))}, total {Ms(total)}, {Fixed(share)} % of wall";
    }

    private static string Ms(long ticks) => Fixed(TickHistogram.ToMilliseconds(ticks));

    private static string Fixed(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The most memory the process has held: the resident high-water mark on Linux (VmHWM), else the
    /// peak working set.
    /// </summary>
    public static long PeakMemoryBytes()
    {
        try
        {
            if (OperatingSystem.IsLinux() && File.Exists("/proc/self/status"))
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    var kb = line["VmHWM:".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                    if (long.TryParse(kb, NumberStyles.None, CultureInfo.InvariantCulture, out var k)) return k * 1024;
                }
            }
        }
        catch (IOException)
        {
            // Fall through to the portable figure.
        }
        using var self = Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    /// <summary>Milliseconds from the process's start (as the system recorded it) to <paramref name="utcNow"/>; null when unreadable.</summary>
    public static double? MillisecondsSinceProcessStart(DateTime utcNow)
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (utcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

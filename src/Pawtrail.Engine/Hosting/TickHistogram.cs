using System.Diagnostics;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Durations in Stopwatch ticks, counted into fixed buckets so that a run of any length costs the same
/// memory (about 130 KB). The buckets are log-linear in units of 0.1 µs: exact below 102.4 µs, then 512
/// buckets to each doubling, so a bucket is never wider than 0.2 % of the durations in it, up to about
/// 30 hours. A percentile is the nearest-rank one (the smallest sample that at least p % of the samples
/// do not exceed), read as its bucket's middle: within 0.1 % of the sample itself, and never above the
/// largest sample. The largest sample and the sum are kept exactly.
/// </summary>
public sealed class TickHistogram
{
    /// <summary>Exact buckets of one unit each below this many units (2^10).</summary>
    private const int ExactLimit = 1024;
    private const int ExactBits = 10;

    /// <summary>Buckets to each doubling above the exact range.</summary>
    private const int PerOctave = ExactLimit / 2;

    /// <summary>Doublings above the exact range that get buckets; larger durations share the last one.</summary>
    private const int Octaves = 30;

    private const long UnitsPerSecond = 10_000_000; // 0.1 µs

    private readonly long[] _counts = new long[ExactLimit + Octaves * PerOctave];

    public long Count { get; private set; }

    public long TotalTicks { get; private set; }

    public long MaxTicks { get; private set; }

    public void Add(long ticks)
    {
        if (ticks < 0) ticks = 0;
        _counts[Bucket(ticks)]++;
        Count++;
        TotalTicks += ticks;
        if (ticks > MaxTicks) MaxTicks = ticks;
    }

    /// <summary>The nearest-rank percentile <paramref name="percent"/> (0 &lt; p ≤ 100) in ticks; 0 with no samples.</summary>
    public long PercentileTicks(double percent)
    {
        if (Count == 0) return 0;
        if (percent >= 100) return MaxTicks;
        // Multiplied first: 95 / 100.0 * 20 comes out a hair above 19, and would take the rank above it.
        var rank = (long)Math.Ceiling(percent * Count / 100.0);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var b = 0; b < _counts.Length; b++)
        {
            seen += _counts[b];
            if (seen >= rank) return Math.Min(MiddleTicks(b), MaxTicks);
        }
        return MaxTicks;
    }

    private static int Bucket(long ticks)
    {
        var units = ToUnits(ticks);
        if (units < ExactLimit) return (int)units;
        // The top ExactBits bits of the value pick its bucket within its doubling.
        var octave = 63 - (int)long.LeadingZeroCount(units) - (ExactBits - 1);
        if (octave > Octaves) return ExactLimit + Octaves * PerOctave - 1;
        var sub = (int)(units >> octave) - PerOctave;
        return ExactLimit + (octave - 1) * PerOctave + sub;
    }

    private static long MiddleTicks(int bucket)
    {
        if (bucket < ExactLimit) return FromUnits(bucket);
        var octave = (bucket - ExactLimit) / PerOctave + 1;
        var sub = (bucket - ExactLimit) % PerOctave + PerOctave;
        return FromUnits(((long)sub << octave) + (1L << (octave - 1)));
    }

    private static long ToUnits(long ticks)
        => Stopwatch.Frequency % UnitsPerSecond == 0 ? ticks / (Stopwatch.Frequency / UnitsPerSecond) : (long)((Int128)ticks * UnitsPerSecond / Stopwatch.Frequency);

    private static long FromUnits(long units)
        => Stopwatch.Frequency % UnitsPerSecond == 0 ? units * (Stopwatch.Frequency / UnitsPerSecond) : (long)((Int128)units * Stopwatch.Frequency / UnitsPerSecond);

    public static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static long FromMilliseconds(double ms) => (long)Math.Round(ms * Stopwatch.Frequency / 1000.0);
}

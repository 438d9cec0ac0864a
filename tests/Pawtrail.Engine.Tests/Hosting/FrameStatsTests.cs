/*
 * Checks the timing statistics of a run, from the histogram that stores single durations up to the
 * report a hosted run produces. The first tests feed TickHistogram known samples and compare
 * percentiles. The next feed FrameStats update, drawing and waiting times by hand, then check its
 * counters, its report text and its allocations. The last two run a headless GameHost with and
 * without the Stats option. Durations are kept in ticks, and Ms and AsMs convert at the edges.
 */
using System.Diagnostics;
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Hosting;

public class FrameStatsTests
{
    private static long Ms(double ms) => TickHistogram.FromMilliseconds(ms);

    private static double AsMs(long ticks) => TickHistogram.ToMilliseconds(ticks);

    // Samples in milliseconds, then the median, p95, p99 and maximum they must give (nearest rank).
    [Theory]
    [InlineData("1", 1, 1, 1, 1)]
    [InlineData("5 5 5 5", 5, 5, 5, 5)]
    [InlineData("1 2 3 4", 2, 4, 4, 4)]
    [InlineData("4 3 2 1 0", 2, 4, 4, 4)]
    [InlineData("0.004 0.005 0.006", 0.005, 0.006, 0.006, 0.006)]
    [InlineData("10 10 10 10 10 10 10 10 10 10 10 10 10 10 10 10 10 10 10 250", 10, 10, 250, 250)]
    [InlineData("2 2 2 2 2 2 2 2 2 2 2 2 2 2 2 2 2 2 2 7200000", 2, 2, 7200000, 7200000)]
    public void PercentilesOfKnownSamplesAreTheNearestRankOnes(string samples, double median, double p95, double p99, double max)
    {
        var h = new TickHistogram();
        foreach (var s in samples.Split(' ')) h.Add(Ms(double.Parse(s, System.Globalization.CultureInfo.InvariantCulture)));
        // A bucket is at most 0.2 % wide, and the percentile reads as its middle.
        Assert.InRange(AsMs(h.PercentileTicks(50)), median * 0.999, median * 1.001);
        // Nearest rank takes the sample at the rounded-up position in sorted order. With the
        // twenty samples above, p95 is position 19 and reads 10, while p99 is 19.8, rounded up to
        // 20, and reads 250.
        Assert.InRange(AsMs(h.PercentileTicks(95)), p95 * 0.999, p95 * 1.001);
        Assert.InRange(AsMs(h.PercentileTicks(99)), p99 * 0.999, p99 * 1.001);
        // The maximum is compared to six decimals, far closer than a bucket allows, so it has to
        // be kept apart from the buckets, and the 100th percentile has to return it.
        Assert.Equal(max, AsMs(h.MaxTicks), 6);
        Assert.Equal(max, AsMs(h.PercentileTicks(100)), 6);
    }

    [Fact]
    public void OneToAThousandMillisecondsShuffledGiveTheirRanks()
    {
        var values = Enumerable.Range(1, 1000).ToArray();
        // The fixed seed gives the same order on each run, and the shuffle shows that the result
        // does not depend on samples arriving sorted.
        new Random(3).Shuffle(values);
        var h = new TickHistogram();
        foreach (var v in values) h.Add(Ms(v));
        Assert.Equal(1000, h.Count);
        // The sum of 1 to 1000 is 1000 × 1001 / 2 = 500500; the total adds up the samples
        // themselves, not the middles of their buckets.
        Assert.Equal(500500, AsMs(h.TotalTicks), 3);
        foreach (var (p, expected) in new[] { (50.0, 500), (95.0, 950), (99.0, 990), (99.9, 999), (0.1, 1) })
            Assert.InRange(AsMs(h.PercentileTicks(p)), expected * 0.999, expected * 1.001);
    }

    [Fact]
    public void NoSamplesReadAsZero()
    {
        var h = new TickHistogram();
        Assert.Equal((0L, 0L, 0L), (h.PercentileTicks(50), h.PercentileTicks(99), h.MaxTicks));
    }

    [Fact]
    public void TheFirstFrameStandsApartAndSlowFramesAreCountedAfterIt()
    {
        var stats = new FrameStats();
        // (update, drawing, waiting, scene changed), in ms.
        (double, double, double, bool)[] frames =
        [
            (300, 200, 0, false), // the first: only its own figure
            (1, 4, 17, false),
            (2, 21, 0, false), // 23 ms: over 22.2
            (30, 10, 0, true), // 40 ms, the frame a scene loaded in
            (1, 40, 0, false), // 41 ms: a stall of play
            (1, 3, 18, false),
        ];
        foreach (var (u, d, w, changed) in frames) stats.Add(Ms(u), Ms(d), Ms(w), changed);

        Assert.Equal(6, stats.Frames);
        Assert.Equal(500, AsMs(stats.FirstFrameTicks), 3);
        Assert.Equal(5, stats.Frame.Count);
        Assert.Equal(41, AsMs(stats.Frame.MaxTicks), 3);
        // A frame's time is update plus drawing, without waiting, so the five after the first take
        // 5, 23, 40, 41 and 4 ms. Three are over 22.2, two are over 33, and one of those two is
        // the scene load, which leaves one stall of play.
        Assert.Equal((3L, 2L, 1L, 1L), (stats.FramesOverSlow, stats.FramesOverStall, stats.FramesOverStallOutsideSceneLoads, stats.SceneLoadFrames));
        // Totals do include the first frame: 300 + 1 + 2 + 30 + 1 + 1 = 335.
        Assert.Equal(335, AsMs(stats.TotalUpdateTicks), 3);
        Assert.Equal(35, AsMs(stats.TotalWaitingTicks), 3);
    }

    [Fact]
    public void TheReportHasEveryLineInOrder()
    {
        // With 100 ms of wall time, each share in percent equals its total in milliseconds, which
        // makes the expected lines easy to check. The first frame's 30 ms is missing from the
        // frame percentiles but counts in the totals: 10 + 1.5 + 1.5 = 13 for update.
        var stats = new FrameStats { WallTicks = Ms(100), FirstFrameAfterProcessStartMs = 812.345 };
        stats.Add(Ms(10), Ms(20), Ms(0), false);
        stats.Add(Ms(1.5), Ms(2.25), Ms(16), false);
        stats.Add(Ms(1.5), Ms(2.25), Ms(16), false);
        var lines = stats.Report(peakMemoryBytes: 150L * 1024 * 1024, managedMemoryBytes: 3L * 1024 * 1024 / 2);
        Assert.Equal(
        [
            "stats frames: 3",
            "stats frame median ms: 3.75",
            "stats frame p95 ms: 3.75",
            "stats frame p99 ms: 3.75",
            "stats frame max ms: 3.75",
            "stats first frame ms: 30.00",
            "stats frames over 22.2 ms: 0",
            "stats frames over 33 ms: 0",
            "stats frames over 33 ms after a scene's first: 0",
            "stats update ms: median 1.50, total 13.00, 13.00 % of wall",
            "stats drawing ms: median 2.25, total 24.50, 24.50 % of wall",
            "stats waiting ms: median 16.00, total 32.00, 32.00 % of wall",
            "stats first frame after process start ms: 812.35",
            "stats peak memory MiB: 150.00",
            "stats managed memory MiB: 1.50",
        ], lines);
    }

    [Fact]
    public void ARunWithNoFramesSaysSo()
    {
        // Wall time is zero here too, so the report has to manage without a run length to divide
        // by. Figures that need a first frame read none instead of 0.
        var lines = new FrameStats().Report(0, 0);
        Assert.Contains("stats frames: 0", lines);
        Assert.Contains("stats first frame ms: none", lines);
        Assert.Contains("stats first frame after process start ms: none", lines);
    }

    // However long the run, counting a frame allocates nothing: the histograms are made up front. The
    // runtime's own tiering may allocate a few KB once along the way; one object a frame would be megabytes.
    [Fact]
    public void AFrameCountedAllocatesNothing()
    {
        var stats = new FrameStats();
        // A first round before the baseline keeps one-time costs of first calls out of the
        // measurement.
        CountFrames(stats, 2_000);
        var before = GC.GetAllocatedBytesForCurrentThread();
        CountFrames(stats, 200_000);
        // The limit is 65,536 bytes for 200,000 frames, less than one byte a frame, so even a tiny
        // object for each frame would go far beyond it.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 64 * 1024);
        Assert.Equal(202_000, stats.Frames);
    }

    private static void CountFrames(FrameStats stats, int frames)
    {
        // The remainders vary the durations without allocating: waiting stays under one second's
        // worth of ticks, and each thousandth frame, starting with the first, is marked as a scene
        // change.
        for (var i = 0; i < frames; i++) stats.Add(i % 50 * 1_000_000L, i % 7 * 1_000_000L, i * 997L % Stopwatch.Frequency, i % 1000 == 0);
    }

    [Fact]
    public void AHostedRunCountsItsFramesAndTheOneASceneLoadedIn()
    {
        using var world = HostTestScene.MakeWorld();
        world.Scenes.Register("Other", static _ => [new GameObject("Lone")]);
        var loader = HostTestScene.Walker(world).GameObject.AddComponent<LoadAtFrame>();
        loader.frame = 20;
        loader.scene = "Other";
        using var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 60, Stats = true });
        Assert.True(host.Run());
        var stats = host.Stats!;
        // Of the 60 frames the first stands apart, which leaves 59 in the histogram; the load
        // asked for in frame 20 marks exactly one frame.
        Assert.Equal((60L, 59L, 1L), (stats.Frames, stats.Frame.Count, stats.SceneLoadFrames));
        Assert.Equal("Other", world.Scenes.ActiveName);
        Assert.True(stats.FirstFrameAfterProcessStartMs > 0);
        // Update and drawing are parts of the run, so their sum cannot exceed its wall time; the
        // rest is waiting and the host's own work.
        Assert.True(stats.WallTicks >= stats.TotalUpdateTicks + stats.TotalDrawingTicks);
        Assert.True(stats.Frame.PercentileTicks(50) <= stats.Frame.PercentileTicks(99));
    }

    [Fact]
    public void WithoutTheOptionNothingIsCounted()
    {
        using var world = HostTestScene.MakeWorld();
        using var host = HostTestScene.Headless(world, 10);
        Assert.True(host.Run());
        Assert.Null(host.Stats);
    }
}

/// <summary>Asks for a scene load in one frame of the run.</summary>
public sealed class LoadAtFrame : Component
{
    public int frame;
    public string scene = "";

    protected internal override void OnUpdate()
    {
        // Equality, not at least, makes the request once, since the frame count moves on.
        if (Time.FrameCount == frame) World.Scenes.Load(scene);
    }
}

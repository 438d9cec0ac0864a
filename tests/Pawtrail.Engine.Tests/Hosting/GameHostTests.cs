/*
 * Runs GameHost from outside and checks what a run leaves behind: frame counts, world time, the
 * dump file, log lines and the state of the backend. Worlds come from HostTestScene, and a host
 * gets either the engine's HeadlessBackend or the CountingBackend below, which counts calls and
 * can ask to close after a set number of frames. The world is declared before the host in each
 * test, so the host is disposed first, while its world is still alive. Files go to the temp
 * folder, and where a test expects one to be created it removes it in a finally block.
 */
using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Hosting;

public class GameHostTests
{
    /// <summary>
    /// Each line is a time in seconds followed by an event. The last event is at 1.1, and 90 frames
    /// at 45 fps last 2 seconds, so the whole script has been played before the dump is written.
    /// </summary>
    private const string Walk = """
        0    key Right down
        0.2  mouse down 100 200
        0.25 mouse move 140 260
        0.3  mouse up 140 260
        0.5  touch 1 began 500 500
        0.6  touch 1 ended 520 500
        1.0  key Right up
        1.1  key Space down
        """;

    private sealed class CountingBackend(bool closeAfter = false, int closeFrame = 0) : IBackend
    {
        public int Polls;
        public int Presents;
        public bool IsHeadless => true;
        /// <summary>
        /// Depends on frames presented, not polled: with closeFrame 4 it turns true after the
        /// fourth Present, so a host that checks it between frames runs exactly 4. With closeAfter
        /// false it never asks to close.
        /// </summary>
        public bool ShouldClose => closeAfter && Presents >= closeFrame;
        public void PollInput(World world) => Polls++;
        public void Present(World world) => Presents++;
        public bool SaveScreenshot(string path) => false;
        public bool Disposed;
        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void TwoHeadlessRunsOfTheSameScriptWriteIdenticalDumps()
    {
        var dir = Directory.CreateTempSubdirectory("pawtrail-host-");
        try
        {
            var files = new List<byte[]>();
            for (var run = 0; run < 2; run++)
            {
                var path = Path.Combine(dir.FullName, $"run{run}.json");
                // Both runs get a new world with the same seed, so any difference in the bytes
                // comes from something that is not repeatable, such as wall-clock time or
                // unordered iteration.
                using (var world = HostTestScene.MakeWorld())
                using (var host = HostTestScene.Headless(world, 90, InputScript.Parse(Walk, "walk.txt"), dump: path))
                {
                    Assert.True(host.Run());
                }
                files.Add(File.ReadAllBytes(path));
            }
            Assert.Equal(files[0], files[1]);
            // Guards against two dumps that match only because both runs ended early.
            Assert.Contains("\"frame\": 90", System.Text.Encoding.UTF8.GetString(files[0]));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void HeadlessRunStepsExactlyOneFrameTimeEachFrame()
    {
        using var world = HostTestScene.MakeWorld();
        using var host = HostTestScene.Headless(world, 90, fps: 30);
        host.Run();
        Assert.Equal(90, world.Time.FrameCount);
        // 90 frames of 1/30 second make 3.0. Five decimals leave room for the rounding that adds
        // up over 90 steps.
        Assert.Equal(3.0, world.Time.UnscaledTimeAsDouble, 5);
        Assert.Equal(90, ((HeadlessBackend)host.Backend).PresentedFrames);
    }

    [Fact]
    public void LoopStopsWhenTheBackendClosesAndDisposesWhatItOwns()
    {
        // The options set no frame limit, so the backend's request to close is what ends this run.
        var backend = new CountingBackend(closeAfter: true, closeFrame: 4);
        using var world = HostTestScene.MakeWorld();
        using (var host = new GameHost(world, backend, new HostOptions { Headless = true }))
        {
            host.Run();
            Assert.Equal(4, host.FramesRun);
            Assert.Equal(4, backend.Polls);
        }
        // The test never disposes the backend itself, so the flag can only come from the host's
        // own Dispose at the end of the using block.
        Assert.True(backend.Disposed);
    }

    [Fact]
    public void AScriptedRunStillPollsTheWindowButLeavesTheDevicesOut()
    {
        var backend = new CountingBackend(closeAfter: true, closeFrame: 3);
        using var world = HostTestScene.MakeWorld();
        // The flag is read before and after the constructor, which shows that passing a script
        // switches live devices off before the first frame runs.
        Assert.False(world.Input.LiveDevicesIgnored);
        using var host = new GameHost(world, backend, new HostOptions { Headless = true, Frames = 10 }, InputScript.Parse("0 key A down"));
        Assert.True(world.Input.LiveDevicesIgnored);
        host.Run();
        Assert.Equal(3, host.FramesRun); // closing the window ends a replay too
        Assert.Equal(3, backend.Polls);
    }

    [Fact]
    public void ScreenshotIsIgnoredWithAWarningWhenHeadless()
    {
        // A fresh Guid in the name keeps a leftover file from an earlier run from spoiling the
        // check that nothing was written.
        var path = Path.Combine(Path.GetTempPath(), $"pawtrail-shot-{Guid.NewGuid()}.png");
        using var world = HostTestScene.MakeWorld();
        using var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 1, ScreenshotFile = path });
        Assert.True(host.Run());
        Assert.Equal(1, world.Log.WarningCount);
        Assert.Contains(world.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("--screenshot", StringComparison.Ordinal));
        Assert.False(File.Exists(path));
    }

    /// <summary>
    /// Without --fps the screen's rate is used: 30 gives 30, while 0 and -1 fall back to 45 and
    /// 5000 is capped at MaxFps. A given --fps beats the screen. An input script also ignores the
    /// screen's rate, so 30 becomes 45 unless --fps says otherwise.
    /// </summary>
    [Theory]
    [InlineData("", 45, 45)]
    [InlineData("", 30, 30)]
    [InlineData("", 0, 45)]
    [InlineData("", -1, 45)]
    [InlineData("", 5000, HostOptions.MaxFps)]
    [InlineData("--fps 60", 30, 60)]
    [InlineData("--input walk.txt", 30, 45)]
    [InlineData("--input walk.txt --fps 20", 30, 20)]
    public void AWindowKeepsToTheScreensRateUnlessTheFrameRateIsGiven(string args, int screenRate, int paced)
    {
        using var world = HostTestScene.MakeWorld();
        world.Screen.TargetFrameRate = screenRate;
        // Splitting an empty string gives one empty argument rather than none, so that case passes
        // an empty array instead.
        var options = HostOptions.Parse(args.Length == 0 ? [] : args.Split(' '));
        using var host = new GameHost(world, new CountingBackend(), options);
        Assert.Equal(paced, host.PaceFrameRate);
    }

    [Fact]
    public void UnwritableDumpIsAnErrorNotACrash()
    {
        var blocker = Path.GetTempFileName(); // a file where the dump's folder should be
        try
        {
            using var world = HostTestScene.MakeWorld();
            using var host = HostTestScene.Headless(world, 1, dump: Path.Combine(blocker, "state.json"));
            // The failure has to arrive as a false result and one logged error. An exception from
            // Run would fail the test here.
            Assert.False(host.Run());
            Assert.Equal(1, world.Log.ErrorCount);
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}

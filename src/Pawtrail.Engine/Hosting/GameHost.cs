using System.Diagnostics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.UI;

namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Runs a world on a backend, one frame at a time: device input (or the input script), the world's
/// step, then drawing. It owns both and disposes them. At the end it saves the screenshot and the state
/// dump that the options ask for.
/// </summary>
public sealed class GameHost : IDisposable
{
    private volatile bool _stopRequested;
    private bool _finished;
    private bool _disposed;

    // The frame just run, until its wait is known and it goes into the statistics.
    private bool _framePending;
    private long _pendingUpdate;
    private long _pendingDrawing;
    private bool _pendingSceneChanged;
    private DateTime _firstPresentedUtc;

    public GameHost(World world, IBackend backend, HostOptions options, InputScript? script = null, SoakDriver? soak = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Options = options ?? throw new ArgumentNullException(nameof(options));
        if (script is not null)
        {
            Script = new InputScriptPlayer(script, world.Log)
            {
                // "click NAME" presses the centre of that UI object as it is laid out when the click is due.
                ResolveObject = name => UiSystem.ResolveClick(world, name),
            };
            // A replay must not depend on where the real mouse happens to be.
            world.Input.LiveDevicesIgnored = true;
        }
        if (soak is not null)
        {
            Soak = soak;
            soak.Attach(world);
            world.Input.LiveDevicesIgnored = true;
        }
        if (options.Stats) Stats = new FrameStats();
        if (options.ScreenshotFile is not null && backend.IsHeadless)
            world.Log.Warning($"--screenshot {options.ScreenshotFile} is ignored: a headless run draws nothing.");
    }

    public World World { get; }
    public IBackend Backend { get; }
    public HostOptions Options { get; }

    /// <summary>The script being replayed, or null. Its clicks find their objects through the world's UI.</summary>
    public InputScriptPlayer? Script { get; }

    /// <summary>The random input of a soak run, or null.</summary>
    public SoakDriver? Soak { get; }

    public int FramesRun { get; private set; }

    /// <summary>The frame statistics of a --stats run, or null.</summary>
    public FrameStats? Stats { get; }

    /// <summary>Asks the loop to stop after the current frame (after the first, when none has run yet); safe from another thread (Ctrl+C).</summary>
    public void RequestStop() => _stopRequested = true;

    public bool StopRequested => _stopRequested;

    /// <summary>The script could not go on (a click with nothing to press); the run stops there.</summary>
    public bool ScriptFailed => Script?.Failure is not null;

    // A stop asked for while the run was still starting waits for one frame: the screenshot needs a
    // frame drawn, and the dump a world that has stepped.
    public bool ShouldStop
        => (_stopRequested && FramesRun > 0) || ScriptFailed || Backend.ShouldClose || (Options.Frames is { } n && FramesRun >= n);

    /// <summary>One frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void RunFrame(float deltaSeconds)
    {
        CommitFrame(0);
        var started = Stopwatch.GetTimestamp();
        var scene = World.Scenes.Active;
        World.Input.BeginFrame();
        Backend.PollInput(World);
        Script?.ApplyDue(World.Input, World.Time.UnscaledTimeAsDouble);
        // The dump then shows the world as it stood when the failing click came due.
        if (ScriptFailed) return;
        Soak?.ApplyInput(World.Input);
        World.Step(deltaSeconds);
        Soak?.Observe(World);
        var drawing = Stopwatch.GetTimestamp();
        Backend.Present(World);
        var presented = Stopwatch.GetTimestamp();
        if (Stats is not null)
        {
            if (FramesRun == 0) _firstPresentedUtc = DateTime.UtcNow;
            _framePending = true;
            _pendingUpdate = drawing - started;
            _pendingDrawing = presented - drawing;
            // A load asked for in the step runs at its end, so this frame drew the new scene first.
            _pendingSceneChanged = !ReferenceEquals(scene, World.Scenes.Active);
        }
        FramesRun++;
    }

    /// <summary>Hands the frame just run, with the wait that followed it, to the statistics.</summary>
    private void CommitFrame(long waitingTicks)
    {
        if (!_framePending || Stats is null) return;
        _framePending = false;
        Stats.Add(_pendingUpdate, _pendingDrawing, waitingTicks, _pendingSceneChanged);
    }

    /// <summary>
    /// Runs frames until <see cref="ShouldStop"/>, then <see cref="Finish"/>. A window run is paced to
    /// <see cref="PaceFrameRate"/>; a headless run goes as fast as it can. Fixed-step runs advance exactly
    /// 1 / fps a frame, the others by the real time between frame starts.
    /// </summary>
    public bool Run()
    {
        var clock = Stopwatch.StartNew();
        var lastStart = 0.0;
        var deadline = 0.0;
        var first = true;
        while (!ShouldStop)
        {
            var start = clock.Elapsed.TotalSeconds;
            var dt = Options.FixedStep ? Options.FrameDelta : first ? 1f / PaceFrameRate : (float)(start - lastStart);
            lastStart = start;
            first = false;
            RunFrame(dt);
            if (Backend.IsHeadless)
            {
                CommitFrame(0);
                continue;
            }
            var period = 1.0 / PaceFrameRate;
            var waitFrom = Stopwatch.GetTimestamp();
            deadline = Pace(clock, deadline + period, period);
            CommitFrame(Stopwatch.GetTimestamp() - waitFrom);
        }
        if (Stats is not null) Stats.WallTicks = clock.ElapsedTicks;
        return Finish();
    }

    /// <summary>
    /// The frames per second a window run keeps to now: --fps when it was given, and always in a
    /// fixed-step run (its step and its pace are one); otherwise the rate the game's screen asks for,
    /// read every frame, so a scene that sets it is kept to from its next frame.
    /// </summary>
    public int PaceFrameRate
    {
        get
        {
            if (Options.FpsGiven || Options.FixedStep) return Options.Fps;
            var asked = World.Screen.TargetFrameRate;
            // Zero or less means no particular rate: keep to the default.
            return asked > 0 ? Math.Min(asked, HostOptions.MaxFps) : Options.Fps;
        }
    }

    /// <summary>Saves the screenshot and the state dump asked for; false when one could not be written. Runs once.</summary>
    public bool Finish()
    {
        if (_finished) return true;
        _finished = true;
        CommitFrame(0);
        if (Stats is not null && FramesRun > 0)
            Stats.FirstFrameAfterProcessStartMs = FrameStats.MillisecondsSinceProcessStart(_firstPresentedUtc);
        Soak?.Detach();
        // The backup keeps up with the last saves of a run, however close together they came.
        World.Prefs.RefreshBackup();
        var ok = true;
        if (Options.ScreenshotFile is { } shot && !Backend.IsHeadless)
        {
            string? problem;
            try
            {
                problem = Backend.SaveScreenshot(shot) ? null : "no frame was drawn";
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = Services.PreferenceStore.Reason(ex);
            }
            if (problem is null) World.Log.Info($"Saved screenshot {shot}.");
            else
            {
                World.Log.Error($"The screenshot could not be saved to {shot} ({problem}){OutputFile.KeptNote(shot)}.");
                ok = false;
            }
        }
        if (Options.DumpStateFile is { } dump)
        {
            try
            {
                StateDump.WriteFile(World, dump);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                World.Log.Error($"The state dump could not be written to {dump} ({Services.PreferenceStore.Reason(ex)}){OutputFile.KeptNote(dump)}.");
                ok = false;
            }
        }
        return ok;
    }

    /// <summary>Waits until <paramref name="deadline"/>; after a stall it starts counting afresh instead of rushing to catch up.</summary>
    private static double Pace(Stopwatch clock, double deadline, double period)
    {
        var now = clock.Elapsed.TotalSeconds;
        if (now > deadline + period) return now;
        // Sleep is coarse; sleep most of the wait and spin the last millisecond or two.
        var remaining = deadline - now;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (clock.Elapsed.TotalSeconds < deadline) Thread.SpinWait(64);
        return deadline;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Backend.Dispose();
        World.Dispose();
    }
}

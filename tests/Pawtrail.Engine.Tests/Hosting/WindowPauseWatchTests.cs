using Pawtrail.Engine.Hosting;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Tests.Hosting;

public sealed class PauseRecorder : Component
{
    public readonly List<bool> Heard = [];
    protected internal override void OnApplicationPause(bool paused) => Heard.Add(paused);
}

/// <summary>A window's focus and minimised state, frame by frame, as the application going away and coming back.</summary>
public sealed class WindowPauseWatchTests
{
    private static (World World, PauseRecorder Recorder) MakeWorld()
    {
        var world = new World();
        var recorder = world.CreateObject("Listener").AddComponent<PauseRecorder>();
        world.Step(0.02f);
        return (world, recorder);
    }

    /// <summary>
    /// Each frame of <paramref name="frames"/> is F (focused), U (unfocused) or M (minimised); the answer
    /// lists what the components heard (P paused, R resumed), in order.
    /// </summary>
    [Theory]
    [InlineData("FFF", "")]
    [InlineData("UUUU", "")]           // never focused (a bare X server): never paused
    [InlineData("FUUF", "PR")]
    [InlineData("UFUF", "PR")]
    [InlineData("FMMF", "PR")]
    [InlineData("MMF", "PR")]           // minimised counts at once
    [InlineData("FUMUF", "PR")]         // away the whole time: one pause
    [InlineData("FUFUF", "PRPR")]
    public void Losing_focus_or_being_minimised_pauses_and_coming_back_resumes(string frames, string heard)
    {
        var (world, recorder) = MakeWorld();
        using var _ = world;
        var watch = new WindowPauseWatch();
        foreach (var f in frames)
        {
            watch.Observe(world, focused: f == 'F', minimized: f == 'M');
            world.Step(0.02f);
        }
        Assert.Equal(heard, string.Concat(recorder.Heard.Select(p => p ? 'P' : 'R')));
        Assert.Equal(frames[^1] != 'F' && heard.Length > 0, world.IsPaused);
    }

    [Fact]
    public void A_replay_never_pauses_whatever_the_window_does()
    {
        var (world, recorder) = MakeWorld();
        using var _ = world;
        world.Input.LiveDevicesIgnored = true;
        var watch = new WindowPauseWatch();
        foreach (var f in "FUMUF") watch.Observe(world, focused: f == 'F', minimized: f == 'M');
        Assert.Empty(recorder.Heard);
        Assert.False(world.IsPaused);
    }

    [Fact]
    public void A_headless_run_never_goes_to_the_background()
    {
        var (world, recorder) = MakeWorld();
        using var _ = world;
        using var host = new GameHost(world, new HeadlessBackend(), new HostOptions { Headless = true, Frames = 30 });
        host.Run();
        Assert.Equal(30, host.FramesRun);
        Assert.Empty(recorder.Heard);
        Assert.False(world.IsPaused);
    }
}

using Pawtrail.Engine.Hosting;

namespace Pawtrail.Engine.Tests.Hosting;

public class HostOptionsTests
{
    [Fact]
    public void NoArgumentsMeansAWindowRunOfTheStartScene()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.Equal(45, o.Fps);
        Assert.False(o.Headless);
        Assert.False(o.FixedStep);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = HostOptions.Parse([
            "--scene", "StartScene", "--frames", "300", "--fps=60", "--headless", "--input", "walk.txt",
            "--screenshot", "out.png", "--dump-state", "state.json", "--log", "run.log", "--prefs", "/tmp/p",
            "--content", "content", "--help",
        ]);
        Assert.Equal("StartScene", o.Scene);
        Assert.Equal(300, o.Frames);
        Assert.Equal(60, o.Fps);
        Assert.True(o.Headless && o.ShowHelp && o.FixedStep);
        Assert.Equal(("walk.txt", "out.png", "state.json", "run.log", "/tmp/p", "content"),
            (o.InputFile, o.ScreenshotFile, o.DumpStateFile, o.LogFile, o.PrefsDirectory, o.ContentDirectory));
        Assert.Equal(1f / 60f, o.FrameDelta);
    }

    [Fact]
    public void AnInputScriptFixesTheTimeStepInAWindowToo()
        => Assert.True(HostOptions.Parse(["--input", "a.txt"]).FixedStep);

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames -1", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--frames 99999999999", "--frames")]
    [InlineData("--fps 0", "--fps")]
    [InlineData("--fps 1001", "--fps")]
    [InlineData("--fps= ", "--fps")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene --headless", "--scene")]
    [InlineData("--input", "--input")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--dump-state", "--dump-state")]
    [InlineData("--log", "--log")]
    [InlineData("--prefs", "--prefs")]
    [InlineData("--content", "--content")]
    [InlineData("--headless=yes", "--headless")]
    [InlineData("--fps 30 --fps 60", "--fps")]
    [InlineData("--windowed", "--windowed")]
    [InlineData("--Scene Start", "--Scene")]
    [InlineData("-h", "-h")]
    [InlineData("StartScene", "StartScene")]
    public void BadArgumentsNameTheOption(string args, string option)
    {
        var ex = Assert.Throws<HostOptionsException>(() => HostOptions.Parse(args.Split(' ')));
        Assert.Equal(option, ex.Option);
        Assert.Contains(option, ex.Message);
    }

    [Fact]
    public void HelpDescribesEveryOption()
    {
        foreach (var option in new[] { "--scene", "--frames", "--fps", "--headless", "--input", "--screenshot", "--dump-state", "--log", "--prefs", "--content", "--help" })
            Assert.Contains(option + " ", HostOptions.HelpText);
    }
}

using System.Numerics;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;
using Pawtrail.Engine.Tests.Hosting;

namespace Pawtrail.Engine.Tests.Input;

public class InputScriptPlayerTests
{
    // Frame k starts at (k - 1) / fps; an event at T lands in the first frame starting at or after T.
    [Theory]
    [InlineData(45, "0", 1)]
    [InlineData(45, "0.001", 2)]
    [InlineData(45, "1", 46)]
    [InlineData(45, "1.0001", 47)]
    [InlineData(30, "0.5", 16)]
    [InlineData(60, "0.0166666", 2)]
    [InlineData(60, "0.0167", 3)]
    [InlineData(10, "2.95", 31)]
    public void EventAppliesInTheFirstFrameStartingAtOrAfterItsTime(int fps, string time, int expectedFrame)
    {
        using var world = HostTestScene.MakeWorld();
        var script = InputScript.Parse($"{time} key Space down");
        using var host = HostTestScene.Headless(world, expectedFrame + 3, script, fps);
        host.Run();
        Assert.Equal(expectedFrame, HostTestScene.Walker(world).firstSpaceFrame);
    }

    [Fact]
    public void ClickPressesAndReleasesOnTheObjectsCentreInTwoFrames()
    {
        using var world = HostTestScene.MakeWorld();
        using var host = HostTestScene.Headless(world, 10, InputScript.Parse("0.1 click PlayButton"));
        host.Script!.ResolveObject = name => name == "PlayButton" ? new Vector2(960, 300) : null;
        host.Run();
        var walker = HostTestScene.Walker(world);
        Assert.Equal(6, walker.firstClickFrame); // 5 / 45 is the first frame start after 0.1 s
        Assert.Equal(7, walker.firstReleaseFrame);
        Assert.Equal(new Vector2(960, 300), walker.lastMouse);
        Assert.True(host.Script.IsFinished);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClickOnAnUnknownObjectIsLoggedAndPressesNothing(bool withResolver)
    {
        using var world = HostTestScene.MakeWorld();
        using var host = HostTestScene.Headless(world, 5, InputScript.Parse("0 click Nowhere"));
        if (withResolver) host.Script!.ResolveObject = _ => null;
        host.Run();
        Assert.True(world.Log.Contains("click: no UI object named Nowhere", LogLevel.Error));
        Assert.Equal(0, HostTestScene.Walker(world).clicks);
    }

    [Fact]
    public void HeldKeyFromTheScriptStaysHeldUntilReleased()
    {
        using var world = HostTestScene.MakeWorld();
        // 0.5 s of Right at 2.5 units a second; the key goes up at the start of frame 24.
        using var host = HostTestScene.Headless(world, 45, InputScript.Parse("0 key Right down\n0.5 key Right up"));
        host.Run();
        var x = HostTestScene.Walker(world).Transform.Position.X;
        Assert.Equal(1f + 23 * 2.5f / 45f, x, 4);
    }
}

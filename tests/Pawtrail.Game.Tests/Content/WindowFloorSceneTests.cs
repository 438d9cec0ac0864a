using Pawtrail.Engine.Rendering;
using Pawtrail.Engine.UI;
using static Pawtrail.Game.Tests.GameContentKit;

namespace Pawtrail.Game.Tests.Content;

public sealed class WindowFloorSceneTests
{
    // The window bench puts every run beside this scene's frames, so it must draw nothing at all: a
    // camera to clear the frame, and not one command from the world, the screen or a UI.
    [Fact]
    public void The_window_floor_has_a_camera_and_draws_nothing()
    {
        using var world = LoadScene(RealContent(), "WindowFloor");
        for (var i = 0; i < 5; i++) world.Step(1 / 45f);
        Assert.NotNull(Pawtrail.Engine.Rendering.Camera.FindMain(world));
        var (worldList, uiList) = (new DrawList(), new DrawList());
        RenderCollector.Collect(world, worldList, uiList);
        Assert.Equal((0, 0), (worldList.Count, uiList.Count));
        Assert.Null(UiSystem.Find(world));
    }
}

using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

/// <summary>The window the scenes ask for, until the player chooses one: then the player's wins.</summary>
public sealed class ScreenChoiceTests
{
    [Fact]
    public void Without_a_choice_the_scenes_request_is_shown()
    {
        var screen = new ScreenService();
        screen.SetResolution(1920, 1080, false);
        Assert.Equal((1920, 1080, false), (screen.WindowWidth, screen.WindowHeight, screen.WindowFullScreen));
        Assert.Null(screen.PlayerChoice);
    }

    [Fact]
    public void Full_screen_toggled_by_the_player_survives_a_scenes_windowed_request_and_toggles_back_to_its_size()
    {
        var screen = new ScreenService();
        var heard = new List<WindowChoice>();
        screen.PlayerChose += heard.Add;
        screen.SetResolution(1920, 1080, false);

        screen.ToggleFullScreen(1600, 900);
        var version = screen.RequestVersion;
        screen.SetResolution(1920, 1080, false); // the next scene's first frame

        Assert.True(screen.WindowFullScreen);
        Assert.True(screen.RequestVersion > version); // applied again, to the same effect
        Assert.Equal((1920, 1080, false), (screen.RequestedWidth, screen.RequestedHeight, screen.FullScreen)); // the request is kept as made

        screen.ToggleFullScreen(2560, 1440); // full screen: the monitor's size is not a window size
        Assert.Equal(new WindowChoice(1600, 900, false), screen.PlayerChoice);
        Assert.Equal([new WindowChoice(1600, 900, true), new WindowChoice(1600, 900, false)], heard);
    }

    [Fact]
    public void A_window_the_player_resized_keeps_its_size_through_later_requests()
    {
        var screen = new ScreenService();
        screen.SetResolution(1920, 1080, false);
        var version = screen.RequestVersion;
        screen.PlayerResized(1280, 720);
        Assert.Equal(version, screen.RequestVersion); // it has that size already
        screen.SetResolution(1920, 1080, false);
        Assert.Equal((1280, 720, false), (screen.WindowWidth, screen.WindowHeight, screen.WindowFullScreen));
    }

    [Fact]
    public void A_remembered_choice_is_shown_from_the_start()
    {
        var screen = new ScreenService();
        screen.RestorePlayerChoice(new WindowChoice(1366, 768, true));
        screen.SetResolution(1920, 1080, false);
        Assert.Equal((1366, 768, true), (screen.WindowWidth, screen.WindowHeight, screen.WindowFullScreen));
        screen.RestorePlayerChoice(new WindowChoice(0, -5, false)); // nonsense from a file is ignored
        Assert.Equal(1366, screen.WindowWidth);
    }
}

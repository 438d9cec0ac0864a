using System.Text.Json;

namespace Pawtrail.Tests;

public sealed class NeedsXvfbAndXdotoolFactAttribute : FactAttribute
{
    public NeedsXvfbAndXdotoolFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !ProgramRun.OnPath("xvfb-run") || !ProgramRun.OnPath("xdotool"))
            Skip = "xvfb-run and xdotool are not both installed";
    }
}

/// <summary>The real window fed by a real X keyboard, as a player's quick taps reach it.</summary>
public sealed class WindowTapTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pawtrail-tap-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// xdotool sends a key's press and release together, so both fall between two polls of the window:
    /// the logo must still leave for the lobby and the lobby's Enter start the chapter.
    /// </summary>
    [NeedsXvfbAndXdotoolFact]
    public void Two_quick_taps_of_Enter_leave_the_logo_and_start_the_first_chapter()
    {
        // The window's title is the program's; the taps come once it is up and the title is drawn.
        const string Taps = """
            "$@" & game=$!
            xdotool search --sync --name Pawtrail >/dev/null
            sleep 3; xdotool key Return
            sleep 1.5; xdotool key Return
            wait $game
            """;
        var dump = Path.Combine(_dir.FullName, "state.json");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", Taps, "sh"],
            ["--frames", "500", "--dump-state", dump, "--prefs", Path.Combine(_dir.FullName, "prefs")], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(state.RootElement.GetProperty("scene").GetString() == "ChapterPlayScene", r.ToString());
    }
    /// <summary>
    /// Alt+Enter is the window's (full screen and back), not the game's: tapped twice on the logo, it must
    /// not start a chapter, as two Enters would (the Alt alone is a key that leaves the logo).
    /// </summary>
    [NeedsXvfbAndXdotoolFact]
    public void Alt_Enter_switches_full_screen_without_reaching_the_game_as_Enter()
    {
        const string Taps = """
            "$@" & game=$!
            xdotool search --sync --name Pawtrail >/dev/null
            sleep 3; xdotool key alt+Return
            sleep 1.5; xdotool key alt+Return
            wait $game
            """;
        var dump = Path.Combine(_dir.FullName, "state.json");
        var log = Path.Combine(_dir.FullName, "run.log");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", Taps, "sh"],
            ["--frames", "500", "--dump-state", dump, "--log", log, "--prefs", Path.Combine(_dir.FullName, "prefs")], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(state.RootElement.GetProperty("scene").GetString() == "StartScene", r.ToString());
    }
}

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
    /// A shell script that runs the game (its arguments after the log's path) and taps <paramref name="keys"/>
    /// twice once the title is drawn and its art baked (said in the log, $1): on a busy machine that can
    /// take many seconds after the window opens, and taps that come sooner all land on the logo's first frame.
    /// </summary>
    private static string TapsOnTheTitle(string keys) => $$"""
        log=$1; shift
        "$@" & game=$!
        until grep -q 'Baked .* for StartScene' "$log" 2>/dev/null; do kill -0 $game 2>/dev/null || break; sleep 0.2; done
        sleep 1; xdotool key {{keys}}
        sleep 1.5; xdotool key {{keys}}
        wait $game
        """;

    /// <summary>
    /// xdotool sends a key's press and release together, so both fall between two polls of the window:
    /// the logo must still leave for the lobby and the lobby's Enter start the chapter.
    /// </summary>
    [NeedsXvfbAndXdotoolFact]
    public void Two_quick_taps_of_Enter_leave_the_logo_and_start_the_first_chapter()
    {
        var dump = Path.Combine(_dir.FullName, "state.json");
        var log = Path.Combine(_dir.FullName, "run.log");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", TapsOnTheTitle("Return"), "sh", log],
            ["--frames", "500", "--dump-state", dump, "--log", log, "--prefs", Path.Combine(_dir.FullName, "prefs")], timeoutSeconds: 120);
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
        var dump = Path.Combine(_dir.FullName, "state.json");
        var log = Path.Combine(_dir.FullName, "run.log");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", TapsOnTheTitle("alt+Return"), "sh", log],
            ["--frames", "500", "--dump-state", dump, "--log", log, "--prefs", Path.Combine(_dir.FullName, "prefs")], timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var scene = state.RootElement.GetProperty("scene").GetString();
        Assert.True(scene == "StartScene", $"scene {scene}\n{File.ReadAllText(log)}{r}");
    }
}

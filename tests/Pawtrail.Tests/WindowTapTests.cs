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
        // The taps come once the title is baked and drawn (its bake line is in the log), however slow the
        // machine; the run then ends cleanly as soon as the chapter has come in, or after a minute.
        var log = Path.Combine(_dir.FullName, "log.txt");
        var taps = $$"""
            "$@" & game=$!
            n=0; until grep -q "for StartScene" "{{log}}" 2>/dev/null || [ $n -ge 300 ]; do sleep 0.2; n=$((n+1)); done
            sleep 1; xdotool key Return
            sleep 1.5; xdotool key Return
            n=0; until grep -q "^ChapterPlayScene" "{{log}}" 2>/dev/null || [ $n -ge 300 ]; do sleep 0.2; n=$((n+1)); done
            kill -TERM $game; wait $game
            """;
        var dump = Path.Combine(_dir.FullName, "state.json");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", taps, "sh"],
            ["--log", log, "--dump-state", dump, "--prefs", Path.Combine(_dir.FullName, "prefs")], timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(state.RootElement.GetProperty("scene").GetString() == "ChapterPlayScene", r.ToString());
    }
}

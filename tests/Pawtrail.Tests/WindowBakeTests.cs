namespace Pawtrail.Tests;

public sealed class WindowBakeTests
{
    /// <summary>
    /// A window bakes a scene's art while it starts, the chapters it can switch to included: what its active
    /// objects show in the first frame, the rest a slice a frame after; what the frames draw meanwhile
    /// needs nothing more. (That nothing a whole game draws is missed is held headless, against the same
    /// needs.) At least one sprite a frame is baked, so 300 frames see the last of 175.
    /// </summary>
    [NeedsXvfbFact]
    public void A_window_bakes_the_chapter_scene_once_at_its_load_and_nothing_while_it_plays()
    {
        var prefs = Directory.CreateTempSubdirectory("pawtrail-bake-");
        try
        {
            var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
                ["--chapter", "Meadow", "--frames", "300", "--verbose", "--prefs", prefs.FullName], timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, r.ToString());
            var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var loads = lines.Where(l => l.StartsWith("Baked ", StringComparison.Ordinal) && l.Contains(" sprites for ChapterPlayScene in ", StringComparison.Ordinal)).ToArray();
            Assert.True(loads.Length == 1, r.ToString());
            // The three chapters' art, not just what the first view shows.
            Assert.True(int.Parse(loads[0].Split(' ')[1]) > 100, loads[0]);
            Assert.DoesNotContain(lines, l => l.Contains("during play", StringComparison.Ordinal));
        }
        finally
        {
            prefs.Delete(recursive: true);
        }
    }
}

namespace Pawtrail.Tests;

public sealed class SoakRunTests
{
    private static Dictionary<string, string> Report(ProgramResult r)
    {
        var report = new Dictionary<string, string>(StringComparer.Ordinal);
        // These must match the printed labels exactly, case included; other lines of output are
        // skipped.
        var keys = new[] { "soak seed", "frames run", "scenes visited", "chapters finished", "stuck spells", "exceptions",
            "error lines", "first error", "managed memory at start", "managed memory at end", "managed memory at end after collection", "result" };
        foreach (var line in r.StdOut.Split('\n').Select(l => l.TrimEnd('\r')))
        {
            // The first ": " splits the line, so a value may hold another: "first error: a: b"
            // gives "a: b". A key printed twice keeps its last value.
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0 && keys.Contains(line[..colon])) report[line[..colon]] = line[(colon + 2)..];
        }
        // A missing key fails here with the whole output shown, rather than later as a bare lookup
        // error.
        Assert.True(keys.All(report.ContainsKey), r.ToString());
        return report;
    }

    /// <summary>
    /// An empty start adds no arguments, leaving the program at its default opening; "--chapter
    /// Meadow" becomes two.
    /// </summary>
    private static ProgramResult Soak(string seed, string start, int frames = 3000)
        => ProgramRun.Run([.. start.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--headless", "--soak", seed,
            "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    // The random walk leans on, so a soak gets through a chapter to its stage-clear screen and on into
    // the next one (these seeds do within a few minutes of play, from a fresh preference file).
    [Theory]
    [InlineData("10", "--chapter Meadow", 18000)]
    [InlineData("27", "--chapter Lakeside", 6000)]
    public void A_soak_walks_on_through_a_chapter_to_its_stage_clear_screen(string seed, string start, int frames)
    {
        var run = Soak(seed, start, frames);
        Assert.True(run.ExitCode == 0, run.ToString());
        var report = Report(run);
        // Compared as one tuple of strings, so a failure shows all four fields together.
        Assert.Equal(("0", "0", "0", "clean"), (report["exceptions"], report["error lines"], report["stuck spells"], report["result"]));
        Assert.True(int.Parse(report["chapters finished"], System.Globalization.CultureInfo.InvariantCulture) >= 1, run.ToString());
    }

    // Random keys, clicks and touches for a few thousand frames, from the title and in each chapter: nothing
    // throws, nothing logs an error, nothing freezes the boy for good, and the seed replays the same soak.
    [Theory]
    [InlineData("11", "", "StartScene")]
    [InlineData("12", "--chapter Meadow", "ChapterPlayScene")]
    [InlineData("13", "--chapter Orchard", "ChapterPlayScene")]
    [InlineData("14", "--chapter Lakeside", "ChapterPlayScene")]
    [InlineData("4", "--chapter Lakeside", "ChapterPlayScene")] // the dog dashed through the start wall, the boy drifted under the shore
    public void A_soak_runs_clean_and_a_seed_replays_it(string seed, string start, string firstScene)
    {
        var run = Soak(seed, start);
        Assert.True(run.ExitCode == 0, run.ToString());
        var report = Report(run);
        Assert.Equal(("0", "0", "0", "clean"), (report["exceptions"], report["error lines"], report["stuck spells"], report["result"]));
        Assert.Equal("3000", report["frames run"]);
        // Only the beginning is checked, since the walk may go on to other scenes.
        Assert.StartsWith(firstScene, report["scenes visited"], StringComparison.Ordinal);
        Assert.True(long.Parse(report["managed memory at end"], System.Globalization.CultureInfo.InvariantCulture) > 0, run.ToString());
        Assert.True(long.Parse(report["managed memory at end after collection"], System.Globalization.CultureInfo.InvariantCulture) > 0, run.ToString());

        // The second run's exit status is not asserted separately; its "result" field must equal
        // the first run's, already known to be "clean".
        var again = Report(Soak(seed, start));
        string[] memory = ["managed memory at start", "managed memory at end", "managed memory at end after collection"];
        // Memory figures can differ between identical runs, so they are left out. Sorting by key
        // makes the comparison independent of dictionary order.
        Assert.Equal(report.Where(kv => !memory.Contains(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal),
            again.Where(kv => !memory.Contains(kv.Key)).OrderBy(kv => kv.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("--soak 3 --frames 10", "--soak needs --headless")]
    [InlineData("--soak 3 --headless", "--soak needs --frames N")]
    [InlineData("--soak -1 --headless --frames 10", "--soak must be a whole number from 0 to 2147483647, not '-1'")]
    [InlineData("--soak seven --headless --frames 10", "--soak must be a whole number from 0 to 2147483647, not 'seven'")]
    [InlineData("--soak 99999999999 --headless --frames 10", "--soak must be a whole number from 0 to 2147483647")]
    [InlineData("--soak 3 --headless --frames 10 --input demo/none.txt", "--soak can't go with --input")]
    public void A_soak_badly_asked_for_exits_2_naming_the_option(string args, string message)
    {
        // Splitting on single spaces means no argument in these rows can contain one; "-1" arrives
        // as its own argument after --soak.
        var r = ProgramRun.Run(args.Split(' '));
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.StdErr, StringComparison.Ordinal);
    }
}

/*
 * Runs the program with --stats and checks the report that closes its standard output. The
 * headless and window tests both hand their result to Figures, which checks the exit code, the
 * order of the lines and how the numbers relate, then returns the values as text by key. Each
 * caller adds the check that differs: no waiting when headless, a median above zero in a window.
 * The other tests hold that no figures come without the option, and that misusing it exits with 2.
 */
using System.Globalization;

namespace Pawtrail.Tests;

public sealed class StatsRunTests
{
    /// <summary>
    /// The order counts: Figures matches the last lines of the output against this array index by
    /// index, and its length sets how many lines make up that tail.
    /// </summary>
    private static readonly string[] Keys =
    [
        "stats frames", "stats frame median ms", "stats frame p95 ms", "stats frame p99 ms", "stats frame max ms",
        "stats first frame ms", "stats frames over 22.2 ms", "stats frames over 33 ms",
        "stats frames over 33 ms after a scene's first", "stats update ms", "stats drawing ms", "stats waiting ms",
        "stats first frame after process start ms", "stats peak memory MiB", "stats managed memory MiB",
    ];

    private static double Number(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    // Headless, from the title, in a chapter, replaying a script and under a soak: every line comes, last of
    // all and in order, with figures that hang together.
    [Theory]
    [InlineData("--frames 150", 150)]
    [InlineData("--chapter Orchard --frames 120", 120)]
    [InlineData("--chapter Meadow --input demo/walk.txt --frames 200", 200)]
    [InlineData("--soak 21 --frames 400", 400)]
    public void A_headless_run_with_stats_ends_with_every_figure(string args, int frames)
    {
        // Splitting on single spaces means no argument in the cases above may itself contain a
        // space.
        var r = ProgramRun.Run([.. args.Split(' '), "--headless", "--stats"]);
        var values = Figures(r, frames);
        // A headless run never waits.
        Assert.Equal("median 0.00, total 0.00, 0.00 % of wall", values["stats waiting ms"]);
    }

    [NeedsXvfbFact]
    public void A_window_run_with_stats_ends_with_every_figure()
    {
        var prefs = Directory.CreateTempSubdirectory("pawtrail-stats-");
        try
        {
            var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
                ["--frames", "40", "--stats", "--prefs", prefs.FullName], timeoutSeconds: 120);
            var values = Figures(r, 40);
            Assert.True(Number(values["stats frame median ms"]) > 0, r.ToString());
        }
        finally
        {
            prefs.Delete(recursive: true);
        }
    }

    /// <summary>Checks the run's last lines are the figures, in order and consistent, and returns them by key.</summary>
    private static Dictionary<string, string> Figures(ProgramResult r, int frames)
    {
        Assert.True(r.ExitCode == 0, r.ToString());
        // The final newline goes first, or the split would leave an empty last entry and shift the
        // tail by one line.
        var lines = r.StdOut.TrimEnd('\n').Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(lines.Length >= Keys.Length, r.ToString());
        var tail = lines[^Keys.Length..];
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < Keys.Length; i++)
        {
            Assert.StartsWith(Keys[i] + ": ", tail[i], StringComparison.Ordinal);
            // The 2 skips the colon and space, so "stats frames: 150" yields "150". The prefix
            // checked above includes them, which keeps "stats frames" from matching "stats frames
            // over 33 ms".
            values[Keys[i]] = tail[i][(Keys[i].Length + 2)..];
        }
        // Catches a report printed twice, or a new figure put ahead of the known ones without a
        // key in Keys.
        Assert.DoesNotContain(lines[..^Keys.Length], l => l.StartsWith("stats ", StringComparison.Ordinal));

        Assert.Equal(frames.ToString(CultureInfo.InvariantCulture), values["stats frames"]);
        var (median, p95, p99, max) = (Number(values["stats frame median ms"]), Number(values["stats frame p95 ms"]),
            Number(values["stats frame p99 ms"]), Number(values["stats frame max ms"]));
        // Equal neighbours pass, since percentiles of similar frames can coincide, and zero is
        // allowed for the median here.
        Assert.True(0 <= median && median <= p95 && p95 <= p99 && p99 <= max, r.ToString());
        Assert.True(Number(values["stats first frame ms"]) > 0, r.ToString());
        var (over22, over33, over33Play) = (int.Parse(values["stats frames over 22.2 ms"], CultureInfo.InvariantCulture),
            int.Parse(values["stats frames over 33 ms"], CultureInfo.InvariantCulture),
            int.Parse(values["stats frames over 33 ms after a scene's first"], CultureInfo.InvariantCulture));
        // Each count is a subset of the next: a frame over 33 ms is also over 22.2 ms. The last
        // comparison is strict, so at least one frame must have stayed within 22.2 ms.
        Assert.True(over33Play <= over33 && over33 <= over22 && over22 < frames, r.ToString());
        // These three hold several numbers in one line, which Number would throw on, so their
        // shape is matched instead.
        foreach (var part in new[] { "stats update ms", "stats drawing ms", "stats waiting ms" })
            Assert.Matches(@"^median \d+\.\d\d, total \d+\.\d\d, \d+\.\d\d % of wall$", values[part]);
        var start = Number(values["stats first frame after process start ms"]);
        Assert.True(start > 0 && start < 60_000, r.ToString());
        var (peak, managed) = (Number(values["stats peak memory MiB"]), Number(values["stats managed memory MiB"]));
        Assert.True(managed > 0 && peak > managed, r.ToString());
        return values;
    }

    [Fact]
    public void Without_the_option_no_stats_are_printed()
    {
        var r = ProgramRun.Run("--headless", "--frames", "5");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.DoesNotContain("stats ", r.StdOut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--stats=1 --headless --frames 5", "--stats takes no value")]
    [InlineData("--check --stats", "--stats can't go with --check")]
    public void Stats_badly_asked_for_exit_2_naming_the_option(string args, string message)
    {
        var r = ProgramRun.Run(args.Split(' '));
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.StdErr, StringComparison.Ordinal);
    }
}

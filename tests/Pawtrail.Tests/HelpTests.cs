/*
 * Runs the program with one option and checks status and stream: help goes to standard output with
 * 0, an unknown option is named on standard error with 2.
 */
namespace Pawtrail.Tests;

public sealed class HelpTests
{
    [Fact]
    public void Help_prints_the_options_and_exits_0()
    {
        var r = ProgramRun.Run("--help");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--headless", r.StdOut);
        Assert.Contains("--verbose", r.StdOut);
        Assert.Contains("no display for a window", r.StdOut, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unknown_option_exits_2_naming_it()
    {
        var r = ProgramRun.Run("--no-such-option");
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("--no-such-option", r.StdErr);
    }
}

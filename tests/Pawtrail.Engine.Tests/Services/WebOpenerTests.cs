/*
 * Pins down which addresses WebOpener.TryOpen passes on to the system, and in what form. Each test
 * supplies a delegate in place of the real launch, so no browser starts, and reads the result from
 * the return value and a fresh DebugLog.
 */
using System.Diagnostics;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

public class WebOpenerTests
{
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("www.example.com")]
    [InlineData("//example.com/path")]
    [InlineData("ftp://example.com/")]
    [InlineData("mailto:dog@example.com")]
    [InlineData("https://example.com/a b")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/\n--help")]
    [InlineData("https://example.com/\t")]
    [InlineData("http:///nohost")]
    [InlineData("")]
    public void RefusesAnythingButAnAbsoluteWebAddress(string url)
    {
        var log = new DebugLog();
        var launched = 0;
        // The delegate would report success, so a false result can only come from the check on the
        // address.
        Assert.False(WebOpener.TryOpen(url, log, _ => { launched++; return true; }));
        Assert.Equal(0, launched);
        Assert.Equal(1, log.WarningCount);
        Assert.StartsWith("Refused to open web address", log.Lines[0].Text);
    }

    [Theory]
    [InlineData("https://www.youtube.com/", "https://www.youtube.com/")]
    [InlineData("http://example.com/a?b=c&d=e;f", "http://example.com/a?b=c&d=e;f")]
    [InlineData("HTTPS://Example.com/$(reboot)", "https://example.com/$(reboot)")]
    public void LaunchesTheSystemOpenerWithTheAddressAsItsOnlyArgument(string url, string expected)
    {
        var log = new DebugLog();
        ProcessStartInfo? seen = null;
        Assert.True(WebOpener.TryOpen(url, log, psi => { seen = psi; return true; }));
        Assert.NotNull(seen);
        Assert.False(seen.UseShellExecute);
        // The scheme and host come out in lower case and the path is untouched. As a single
        // ArgumentList entry the address stays whole, with no shell to act on &, ; or $( ).
        Assert.Equal(expected, Assert.Single(seen.ArgumentList));
        Assert.Equal("", seen.Arguments);
        Assert.DoesNotContain(seen.FileName, new[] { "sh", "bash", "cmd.exe", "/bin/sh" });
        Assert.Equal(0, log.WarningCount);
    }

    [Fact]
    public void AnOpenerThatFailsIsAWarning()
    {
        var log = new DebugLog();
        // A launch can fail by throwing or by returning false. Either way the caller gets false
        // and one warning, not the exception.
        Assert.False(WebOpener.TryOpen("https://example.com/", log, _ => throw new System.ComponentModel.Win32Exception(2, "no such file")));
        Assert.False(WebOpener.TryOpen("https://example.com/", log, _ => false));
        Assert.Equal(2, log.WarningCount);
    }
}

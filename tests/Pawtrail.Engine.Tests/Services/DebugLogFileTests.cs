using System.Runtime.Versioning;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

public sealed class DebugLogFileTests
{
    // /dev/full takes the file open and refuses every byte, as a disk that has filled up does.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_log_file_on_a_full_disk_is_dropped_with_one_warning_and_the_log_goes_on()
    {
        using var log = new DebugLog();
        log.OpenFile("/dev/full");
        log.Info("first");
        log.Info("second");
        log.Error("third");

        Assert.Equal(["first", "second", "third"], log.Lines.Where(l => l.Level != LogLevel.Warning).Select(l => l.Text));
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal("The log file /dev/full could not be written (No space left on device); the log goes on without it.", warning.Text);
    }
}

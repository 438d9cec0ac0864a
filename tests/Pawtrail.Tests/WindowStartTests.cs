using System.Diagnostics;

namespace Pawtrail.Tests;

/// <summary>What a window run meets before its first frame: the display it is pointed at, the window it remembers.</summary>
public sealed class WindowStartTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pawtrail-window-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string InTemp(string name) => Path.Combine(_dir.FullName, name);

    // Raylib handed a display nobody answers on takes the process down without a word (exit 139).
    [Theory]
    [InlineData(":999", null, "could not open a window on DISPLAY=:999: no X server at /tmp/.X11-unix/X999, nor on localhost:6999")]
    [InlineData("garbage", null, "could not open a window on DISPLAY=garbage: it is not of the form [host]:number")]
    [InlineData(null, "nowhere", "could not open a window on WAYLAND_DISPLAY=nowhere: no Wayland server at {runtime}/nowhere")]
    public void A_display_nobody_answers_on_exits_1_and_says_what_was_tried(string? display, string? wayland, string message)
    {
        if (!OperatingSystem.IsLinux()) return; // elsewhere the system's window server is always there
        var runtime = Directory.CreateDirectory(InTemp("runtime")).FullName;
        var r = ProgramRun.Run(["--frames", "1", "--prefs", InTemp("prefs")], environment: new Dictionary<string, string?>
        {
            ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["XDG_RUNTIME_DIR"] = runtime,
        });
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"error: {message.Replace("{runtime}", runtime, StringComparison.Ordinal)}", r.StdErr, StringComparison.Ordinal);
    }

    // An X server that turns the game away (another user's, or a cookie sudo did not hand on) made Xlib
    // fail the same way as no server at all.
    [NeedsXvfbFact]
    public void An_X_server_that_refuses_the_game_exits_1_with_its_reason()
    {
        // The server's authority file holds one cookie, which the game is not given.
        var authority = InTemp("server.auth");
        byte[] protocol = "MIT-MAGIC-COOKIE-1"u8.ToArray();
        File.WriteAllBytes(authority, [0xFF, 0xFF, 0, 0, 0, 0, 0, (byte)protocol.Length, .. protocol, 0, 16, .. Guid.NewGuid().ToByteArray()]);
        using var server = Process.Start(new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-auth", authority, "-screen", "0", "640x480x24"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        try
        {
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            var display = server.StandardOutput.ReadLine();
            Assert.False(string.IsNullOrEmpty(display), "Xvfb gave no display number");
            var r = ProgramRun.Run(["--frames", "1", "--prefs", InTemp("prefs")], environment: new Dictionary<string, string?>
            {
                ["DISPLAY"] = $":{display}", ["XAUTHORITY"] = InTemp("none"),
            });
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains($"error: could not open a window on DISPLAY=:{display}: the X server at /tmp/.X11-unix/X{display} refused the connection (", r.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
        }
    }

    // X11 takes no window side past 32767; a remembered one that large stopped every window start.
    [NeedsXvfbFact]
    public void A_remembered_window_too_large_for_the_display_is_fitted_to_it_with_a_warning()
    {
        var prefs = Directory.CreateDirectory(InTemp("prefs")).FullName;
        File.WriteAllText(Path.Combine(prefs, "prefs.json"),
            "{\"Settings.RememberSettings\": 1, \"Settings.WindowWidth\": 40000, \"Settings.WindowHeight\": 40000, \"Settings.FullScreen\": 0}");
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
            ["--frames", "10", "--screenshot", InTemp("shot.png"), "--prefs", prefs]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("warning: Preference \"Settings.WindowWidth\" is 40000, outside 320 to 16384", r.StdErr, StringComparison.Ordinal);
        Assert.True(File.Exists(InTemp("shot.png")), r.ToString());
    }
}

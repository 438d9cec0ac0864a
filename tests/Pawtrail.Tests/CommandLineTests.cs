using System.Diagnostics;

namespace Pawtrail.Tests;

/// <summary>A test that needs a display, which xvfb-run gives it; skipped where there is none.</summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting `Skip` makes xUnit report the test as skipped instead of running it. The search for
    /// `xvfb-run` happens only on Linux, because `||` stops at the first true side.
    /// </summary>
    public NeedsXvfbFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !ProgramRun.OnPath("xvfb-run")) Skip = "xvfb-run is not installed";
    }
}

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The folder is created right here under a unique name, so `Dispose` can delete it without
    /// first looking whether it exists.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("pawtrail-cli-");

    public void Dispose() => _dir.Delete(recursive: true);

    private string InTemp(string name) => Path.Combine(_dir.FullName, name);

    // Every run is bounded (headless, one frame, preferences kept aside) in case an option that should be
    // refused slips through; nothing a refused run names may be created.
    [Theory]
    [InlineData("--chapter Sharpnie", "template 'Sharpnie' is not a chapter; the chapters are: {chapters}")]
    [InlineData("--chapter Nope", "--chapter: no chapter is named 'Nope'; the chapters are: {chapters}")]
    [InlineData("--scene Nope", "the scenes are: ArtGallery, BridgeRig, ChapterPlayScene, ")]
    [InlineData("--frames 99999999999", "--frames must be a whole number from 0 to 2147483647")]
    [InlineData("--screenshot shot", "--screenshot needs a file name ending in .png, not 'shot'")]
    [InlineData("--screenshot shot.jpg", "--screenshot needs a file name ending in .png, not 'shot.jpg'")]
    [InlineData("--log same.txt --dump-state ./same.txt", "--dump-state './same.txt' and --log 'same.txt' are the same file")]
    [InlineData("--log same.txt --dump-state same.txt", "--dump-state and --log both name 'same.txt'")]
    [InlineData("--prefs notes.txt", "--prefs: 'notes.txt' is a file")]
    [InlineData("--content notes.txt", "--content: 'notes.txt' is a file; give the content folder")]
    [InlineData("--no-such-option", "pawtrail: unknown option --no-such-option\n")]
    [InlineData("stray", "pawtrail: unexpected argument 'stray' (options start with --)\n")]
    [InlineData("--chapter Meadow --scene StartScene", "--chapter: scene 'StartScene' can't hold a chapter")]
    [InlineData("--chapter Meadow --scene UiCheck", "--chapter: scene 'UiCheck' can't hold a chapter")]
    [InlineData("--chapter Orchard --scene Playground", "--chapter: scene 'Playground' can't hold a chapter")]
    public void A_bad_command_line_exits_2_and_says_what_is_wrong(string args, string message)
    {
        // "{chapters}" stands for the stage data's chapters, in the order the message lists names.
        message = message.Replace("{chapters}", string.Join(", ", BoyChapters.Names.Order(StringComparer.Ordinal)), StringComparison.Ordinal);
        File.WriteAllText(InTemp("notes.txt"), "not a folder");
        var r = ProgramRun.Run([.. args.Split(' '), "--headless", "--frames", "1"], workingDirectory: _dir.FullName,
            environment: new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = InTemp("config") });
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains(message, r.StdErr.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        // One pointer to the help is enough.
        Assert.True(r.StdErr.Split("--help").Length == 2, r.ToString());
        Assert.Equal(["notes.txt"], _dir.GetFiles().Select(f => f.Name));
    }

    // Every file a run writes keeps one promise: written whole, or the run says why and exits 1. A folder
    // in a file's place is refused before the run; a device that refuses, once the write fails.
    [Theory]
    [InlineData("--log /dev/full", false, "error: --log: cannot write '/dev/full': No space left on device")]
    [InlineData("--log /proc/version", false, "error: --log: cannot write '/proc/version': ")]
    [InlineData("--log {folder}", false, "error: --log: cannot write '{folder}': it is a folder, not a file")]
    [InlineData("--dump-state {folder}", false, "error: --dump-state: cannot write '{folder}': it is a folder, not a file")]
    [InlineData("--screenshot {folder}", false, "error: --screenshot: cannot write '{folder}': it is a folder, not a file")]
    [InlineData("--dump-state /dev/full", false, "error: The state dump could not be written to /dev/full (No space left on device).")]
    [InlineData("--stats", true, "error: --stats: the report could not be written to standard output: No space left on device")]
    public void An_output_that_cannot_be_written_exits_1_and_says_why(string args, bool stdoutFull, string message)
    {
        var folder = Directory.CreateDirectory(InTemp("out.png")).FullName;
        string[] run = [.. args.Replace("{folder}", folder, StringComparison.Ordinal).Split(' '),
            "--chapter", "Meadow", "--headless", "--frames", "3", "--prefs", InTemp("prefs")];
        var r = stdoutFull
            ? ProgramRun.RunThrough(["sh", "-c", "exec \"$0\" \"$@\" > /dev/full"], run)
            : ProgramRun.Run(run);
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains(message.Replace("{folder}", folder, StringComparison.Ordinal), r.StdErr, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", r.StdErr, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_preference_file_that_is_a_folder_is_called_one_and_left_alone()
    {
        var prefs = InTemp("prefs");
        var folder = Directory.CreateDirectory(Path.Combine(prefs, "prefs.json")).FullName;
        var r = ProgramRun.Run("--headless", "--frames", "3", "--prefs", prefs);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains($"warning: Preference file {folder} cannot be read (it is a folder, not a file);", r.StdErr, StringComparison.Ordinal);
        Assert.True(Directory.Exists(folder));
    }

    // A screenshot over an old one on a disk with no room for it: raylib's own export called a torn file
    // saved. A small tmpfs is the full disk; where mounting is not allowed there is nothing to run.
    [NeedsXvfbFact]
    public void A_screenshot_on_a_full_disk_exits_1_and_keeps_the_old_file()
    {
        var disk = Directory.CreateDirectory(InTemp("disk")).FullName;
        using (var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", disk]))
        {
            mount.WaitForExit();
            if (mount.ExitCode != 0) return;
        }
        try
        {
            var shot = Path.Combine(disk, "shot.png");
            var old = new byte[40_000];
            Random.Shared.NextBytes(old);
            File.WriteAllBytes(shot, old);
            var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
                ["--frames", "3", "--prefs", InTemp("prefs"), "--screenshot", shot]);
            Assert.True(r.ExitCode == 1, r.ToString());
            Assert.Contains($"error: The screenshot could not be saved to {shot} (No space left on device); the file there before is unchanged.", r.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("Saved screenshot", r.Output, StringComparison.Ordinal);
            Assert.Equal(old, File.ReadAllBytes(shot));
            Assert.Equal([shot], Directory.GetFileSystemEntries(disk));
        }
        finally
        {
            using var unmount = Process.Start("umount", [disk]);
            unmount.WaitForExit();
        }
    }

    [Fact]
    public void Dash_h_is_help()
    {
        var r = ProgramRun.Run("-h");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("--headless", r.StdOut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--chapter Meadow", "", "Meadow")]
    [InlineData("--chapter Orchard", "", "Orchard")]
    [InlineData("--scene ChapterPlayScene", "No --chapter given: playing {first}, the first chapter of BoyStages.", "{first}")]
    public void A_chapter_alone_or_the_chapter_scene_alone_plays_the_chapter(string args, string said, string chapter)
    {
        // "{first}" stands for the first chapter the stage data lists.
        (said, chapter) = (said.Replace("{first}", BoyChapters.Names[0], StringComparison.Ordinal), chapter.Replace("{first}", BoyChapters.Names[0], StringComparison.Ordinal));
        var dump = InTemp("state.json");
        var r = ProgramRun.Run([.. args.Split(' '), "--headless", "--verbose", "--frames", "2", "--dump-state", dump, "--prefs", InTemp("prefs")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains(said, r.StdOut, StringComparison.Ordinal);
        var state = File.ReadAllText(dump);
        Assert.Contains("\"scene\": \"ChapterPlayScene\"", state, StringComparison.Ordinal);
        Assert.Contains($"\"path\": \"{chapter}\"", state, StringComparison.Ordinal);
    }

    // The game's plain lines (a scene's name as it loads, "attack") are kept in the log and its file,
    // and printed only when asked; a warning is printed either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Plain_log_lines_reach_the_console_only_with_verbose_and_the_log_file_always(bool verbose)
    {
        var log = InTemp("run.log");
        string[] args = ["--chapter", "Meadow", "--headless", "--frames", "3", "--screenshot", InTemp("shot.png"), "--log", log, "--prefs", InTemp("prefs")];
        var r = ProgramRun.Run(verbose ? [.. args, "--verbose"] : args);
        Assert.True(r.ExitCode == 0, r.ToString());
        const string Plain = "ChapterPlayScene";
        Assert.Contains(Plain, File.ReadAllLines(log));
        Assert.Equal(verbose, r.StdOut.Split('\n').Any(l => l.TrimEnd('\r') == Plain));
        Assert.Contains("warning: --screenshot ", r.StdErr, StringComparison.Ordinal);
    }

    // A signal sent to a whole process group (timeout around `dotnet run`) arrives twice within a moment;
    // the terminal closing sends SIGHUP. Each ends the run cleanly, its dump written.
    [Theory]
    [InlineData("kill -TERM $0")]
    [InlineData("kill -TERM $0; sleep 0.01; kill -TERM $0")]
    [InlineData("kill -HUP $0")]
    public void A_stop_signal_ends_the_run_cleanly_with_its_dump(string signals)
    {
        if (!OperatingSystem.IsLinux()) return; // no signals to send elsewhere
        var dump = InTemp("state.json");
        using var run = ProgramRun.Start(["--headless", "--verbose", "--dump-state", dump, "--prefs", InTemp("prefs")]);
        if (!run.WaitForOutput("Running headless until interrupted")) Assert.Fail(run.Finish().ToString());
        using (var kill = Process.Start("sh", ["-c", signals, run.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        var r = run.Finish();
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        Assert.True(state.RootElement.GetProperty("frame").GetInt32() >= 1, r.ToString());
    }

    // timeout with a short limit, or a service stopped as it starts: the signal comes before the first frame.
    [NeedsXvfbFact]
    public void A_SIGTERM_during_start_up_still_writes_the_screenshot_the_dump_and_the_log()
    {
        const string StopSoon = """
            "$@" & game=$!
            sleep 0.2; kill -TERM $game
            wait $game
            """;
        string[] outputs = [InTemp("shot.png"), InTemp("state.json"), InTemp("run.log")];
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24", "sh", "-c", StopSoon, "sh"],
            ["--screenshot", outputs[0], "--dump-state", outputs[1], "--log", outputs[2], "--prefs", InTemp("prefs")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.All(outputs, file => Assert.True(File.Exists(file) && new FileInfo(file).Length > 0, $"{file}\n{r}"));
        Assert.Contains($"Saved screenshot {outputs[0]}.", File.ReadAllText(outputs[2]), StringComparison.Ordinal);
    }

    [NeedsXvfbFact]
    public void A_window_run_without_a_sound_card_says_so_in_one_line_and_nothing_else()
    {
        // `-a` lets xvfb-run pick a free display number, and `-s` hands the screen size and depth
        // to the X server.
        var r = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
            ["--frames", "5", "--prefs", InTemp("prefs")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // With a sound card there is no warning at all; without one, the game's own line once, and
        // nothing from ALSA or raylib on either side of it.
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // At most one, not exactly one, since a machine with a sound card prints none.
        Assert.True(lines.Count(l => l == "warning: No sound device could be opened; playing without sound.") <= 1, r.ToString());
        // The comparison is case-sensitive, so `WARNING:` does not match the game's own lower-case
        // `warning:` line.
        Assert.DoesNotContain(lines, l => l.StartsWith("ALSA lib", StringComparison.Ordinal)
            || l.StartsWith("WARNING:", StringComparison.Ordinal) || l.Contains("raylib:", StringComparison.Ordinal));
    }
}

/*
 * Runs the built program as a child process, from the title or from a named chapter, and judges it
 * from outside: by its exit code, its error output, the JSON state it dumps and the preference
 * file it saves. A test prepares its inputs in a temporary folder, calls ProgramRun, checks the
 * exit code and then reads what the run left behind. Component picks the values to compare out of
 * the dump. The tests of broken content spoil a copy made by CopyDirectory, so the built content
 * that other tests use stays whole.
 */
using System.Text.Json;

namespace Pawtrail.Tests;

public sealed class TitleRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the same names (state.json,
    /// prefs) can be used throughout without one case meeting another's files.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-title-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Only builds the path and creates nothing: a "prefs" folder named this way does not exist
    /// until the program makes it, which is what makes a run a first run.
    /// </summary>
    private string InTemp(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Single throws when no object or more than one has exactly this path, and GetProperty throws
    /// when the component is missing, so a wrong dump fails here. The element returned reads from
    /// the document and must be used before that is disposed.
    /// </summary>
    private static JsonElement Component(JsonDocument state, string path, string type)
        => state.RootElement.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("path").GetString() == path).GetProperty("components").GetProperty(type);

    [Fact]
    public void A_first_run_opens_on_the_title_and_stores_the_boy_at_his_first_chapter()
    {
        var dump = InTemp("state.json");
        var r = ProgramRun.Run("--headless", "--frames", "3", "--dump-state", dump, "--prefs", InTemp("prefs"));
        // Passing the run's text puts its exit code and output in the failure message. Checked
        // before the dump is opened, or a failed run could show up only as a missing file.
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("StartScene", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal("Logo", Component(state, "Title", "StartUIStateController").GetProperty("currentState").GetString());
        Assert.Equal("Boy", Component(state, "Progress Manager", "ProgressManager").GetProperty("CurrentSelectCharacterName").GetString());
        // The dump shows what the program held in memory; this reads what reached the disk.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(InTemp("prefs"), "prefs.json")));
        Assert.Equal("Boy", prefs.RootElement.GetProperty("CurrentSelectCharacterName").GetString());
        Assert.Equal(0, prefs.RootElement.GetProperty("BoyProgress").GetInt32());
    }

    [Fact]
    public void Keys_on_the_title_start_the_first_chapter()
    {
        var script = InTemp("start.txt");
        // A key press takes two lines, down and then up. The frame count below has to last beyond
        // these times, with room for the scene to change.
        File.WriteAllText(script, "0.2 key Space down\n0.25 key Space up\n0.5 key Enter down\n0.55 key Enter up\n");
        var dump = InTemp("state.json");
        var r = ProgramRun.Run("--headless", "--frames", "45", "--input", script, "--dump-state", dump, "--prefs", InTemp("prefs"));
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("ChapterPlayScene", state.RootElement.GetProperty("scene").GetString());
        Assert.Equal(0, Component(state, "Progress Manager", "ProgressManager").GetProperty("CurrentStageProgress").GetInt32());
        Assert.Contains(state.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == BoyChapters.Names[0]);
    }

    // A chapter named on the command line is played as if picked in the lobby: the manager knows it.
    // The first chapter and the last, as the stage data lists them.
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void A_chapter_on_the_command_line_is_played_through_the_progress_manager(int fromStart)
    {
        // A negative number counts back from the end: with 4 names, -1 gives 4 + -1 = 3, the last
        // index, while 0 stays 0. This way the test data needs no change when chapters are added.
        var index = fromStart >= 0 ? fromStart : BoyChapters.Names.Count + fromStart;
        var chapter = BoyChapters.Names[index];
        var dump = InTemp("state.json");
        var r = ProgramRun.Run("--chapter", chapter, "--headless", "--frames", "2", "--dump-state", dump, "--prefs", InTemp("prefs"));
        Assert.True(r.ExitCode == 0, r.ToString());
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var manager = Component(state, "Progress Manager", "ProgressManager");
        Assert.Equal(index, manager.GetProperty("CurrentStageProgress").GetInt32());
        // This is the number of chapters, not the last index: with 4 chapters the last one has
        // index 3 and the maximum is 4.
        Assert.Equal(BoyChapters.Names.Count, manager.GetProperty("MaxStageProgress").GetInt32());
        Assert.Contains(state.RootElement.GetProperty("objects").EnumerateArray(), o => o.GetProperty("path").GetString() == chapter);
    }

    // Content comes from outside: a chapter broken by hand must not keep the title from running.
    [Fact]
    public void A_broken_chapter_leaves_the_title_running_with_one_warning_and_the_check_failing()
    {
        var content = Path.Combine(_dir, "content");
        CopyDirectory(Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramDll)!, "content"), content);
        var orchard = Path.Combine(content, "templates", "chapters", "Orchard.yaml");
        // Misspells the key wherever it occurs; the file remains in place under its own name, so
        // the stage data still refers to it.
        File.WriteAllText(orchard, File.ReadAllText(orchard).Replace("components:", "componets:", StringComparison.Ordinal));

        var dump = InTemp("state.json");
        var r = ProgramRun.Run("--content", content, "--headless", "--frames", "3", "--dump-state", dump, "--prefs", InTemp("prefs"));
        Assert.True(r.ExitCode == 0, r.ToString());
        // Single fails on a second warning as well as on none, and returns the one line for the
        // next check.
        var warning = Assert.Single(r.StdErr.Split('\n'), l => l.StartsWith("warning: ", StringComparison.Ordinal));
        Assert.Contains("stages[1].chapter: template 'Orchard' has errors and is left out until they are mended: content/templates/chapters/Orchard.yaml:", warning, StringComparison.Ordinal);
        using (var state = JsonDocument.Parse(File.ReadAllText(dump)))
            Assert.Equal("StartScene", state.RootElement.GetProperty("scene").GetString());

        // The same content that the game plays on with, exit 0, must fail a check with exit 1. No
        // preference folder is named, and ProgramRun adds none when it sees --check.
        var check = ProgramRun.Run("--content", content, "--check");
        Assert.True(check.ExitCode == 1, check.ToString());
        Assert.Contains("content/templates/chapters/Orchard.yaml:", check.StdErr, StringComparison.Ordinal);
    }

    // A window opens while the content loads: a start scene with errors must still come out as its list
    // of errors and exit 1, exactly as a headless run says it, with the window closed again.
    [NeedsXvfbFact]
    public void A_window_run_of_a_broken_start_scene_says_what_a_headless_one_says_and_exits()
    {
        var content = Path.Combine(_dir, "content");
        CopyDirectory(Path.Combine(Path.GetDirectoryName(ProgramRun.ProgramDll)!, "content"), content);
        var start = Path.Combine(content, "scenes", "StartScene.yaml");
        File.WriteAllText(start, File.ReadAllText(start).Replace("components:", "componets:", StringComparison.Ordinal));

        var headless = ProgramRun.Run("--content", content, "--headless", "--frames", "3", "--prefs", InTemp("prefs"));
        // The first element is the command and the others go before the program's own command
        // line. The screen setting stays a single element, spaces included, because -s takes the
        // server's options as one argument.
        var window = ProgramRun.RunThrough(["xvfb-run", "-a", "-s", "-screen 0 1920x1080x24"],
            ["--content", content, "--frames", "3", "--prefs", InTemp("prefs")]);
        Assert.True(headless.ExitCode == 1, headless.ToString());
        Assert.True(window.ExitCode == 1, window.ToString());
        // Only the error lines are compared, in their order, so other output may differ between
        // the two runs.
        static string[] Errors(ProgramResult r) => [.. r.StdErr.Split('\n').Where(l => l.StartsWith("error: ", StringComparison.Ordinal))];
        // Without this check, two runs that printed no errors would pass the comparison below as
        // equal empty lists.
        Assert.Contains(Errors(headless), l => l.StartsWith("error: content/scenes/StartScene.yaml:", StringComparison.Ordinal));
        Assert.Equal(Errors(headless), Errors(window));
        // Output joins both streams, so a line with this prefix is caught on either.
        Assert.DoesNotContain("raylib:", window.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies a whole tree, one call per folder. The target should be new: File.Copy without an
    /// overwrite flag throws when a file is already there.
    /// </summary>
    private static void CopyDirectory(string from, string to)
    {
        // Has to come before the files, since File.Copy does not create a missing folder; it also
        // carries empty folders over.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyDirectory(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}

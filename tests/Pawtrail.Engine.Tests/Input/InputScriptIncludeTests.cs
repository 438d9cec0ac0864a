/*
 * Checks how an input script takes in other scripts through include lines: shifted times, merged
 * order, and errors that name the file and line at fault. Each test writes its scripts into a
 * temporary folder, then loads them with InputScript.Load, or with InputScript.Parse and a folder
 * when the script is only text. xUnit makes a new instance for each test, so each gets a folder of
 * its own, and Dispose deletes it afterwards.
 */
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Input;

/// <summary><c>include FILE at T</c>: another script's events, found beside the including one, T seconds later.</summary>
public sealed class InputScriptIncludeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-include-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Makes the subfolders a name such as "parts/step.txt" needs before writing, and returns the
    /// full path so that a test can hand it straight to Load.
    /// </summary>
    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    // An event with what the player acts on only: where it was written is not part of it.
    private static InputEvent Bare(InputEvent e) => e with { Time = Math.Round(e.Time, 9), Line = 0, File = null };

    [Fact]
    public void Includes_give_the_events_of_the_hand_shifted_copy()
    {
        // Offsets add up through nesting: step.txt is taken at 1 by walk.txt, which is taken at
        // 10, so its event at 0 lands at 11 and its event at 0.25 at 11.25. The second include
        // gives 12.5 and 12.75.
        Write("parts/step.txt", "0 key Right down\n0.25 key Right up   # stop\n");
        // The name step.txt is looked up beside walk.txt, in parts, and not beside game.txt. It
        // may be quoted or bare.
        Write("parts/walk.txt", "0.5 key B down\n0.6 key B up\ninclude step.txt at 1\ninclude \"step.txt\" at 2.5\n");
        // T down at 10.6 ties with the included B up at 10 + 0.6. The included event comes first
        // because its include line stands higher in the file.
        var main = Write("game.txt", "1 key Enter down\n1.05 key Enter up\ninclude parts/walk.txt at 10\n10.6 key T down\n20 key T up\n");
        var copy = InputScript.Parse("""
            1 key Enter down
            1.05 key Enter up
            10.5 key B down
            10.6 key B up
            10.6 key T down
            11 key Right down
            11.25 key Right up
            12.5 key Right down
            12.75 key Right up
            20 key T up
            """);
        var script = InputScript.Load(main);
        // Added offsets can differ from parsed times in their last bits, so Bare rounds both sides
        // before they are compared.
        Assert.Equal(copy.Events.Select(Bare), script.Events.Select(Bare));
        // Each event still knows the file and line it was written on.
        Assert.Equal([(null, 1), (null, 2), ("parts/walk.txt", 1), ("parts/walk.txt", 2), (null, 4), ("parts/step.txt", 1)],
            script.Events.Take(6).Select(e => (e.File is null ? null : Path.GetRelativePath(_dir, e.File), e.Line)));
    }

    /// <summary>
    /// Each row holds the files to write and one fragment per expected error, in order. A fragment
    /// must start with a file name, because the test joins it to the folder, and it may stop
    /// partway through the message.
    /// </summary>
    public static TheoryData<(string Name, string Text)[], string[]> Checks => new()
    {
        { [("main.txt", "0 key A down\ninclude nowhere.txt at 2\n")], ["main.txt:2: include nowhere.txt: no such file"] },
        { [("main.txt", "include a.txt at 1\n"), ("a.txt", "include b.txt at 1\n"), ("b.txt", "0 key A down\ninclude a.txt at 1\n")],
            ["b.txt:2: include a.txt: a cycle (a.txt includes b.txt includes a.txt) (included at "] },
        { [("main.txt", "0 key A down\n\ninclude main.txt at 0\n")], ["main.txt:3: include main.txt: a cycle (main.txt includes main.txt)"] },
        { [("main.txt", "include b.txt at -1\n"), ("b.txt", "0 key A down\n")], ["main.txt:1: include b.txt: time -1 is negative"] },
        { [("main.txt", "include b.txt at soon\n"), ("b.txt", "0 key A down\n")], ["main.txt:1: 'soon' is not a time in seconds"] },
        { [("main.txt", "include b.txt 2\ninclude\n")], ["main.txt:1: expected: include FILE at T", "main.txt:2: expected: include FILE at T"] },
        { [("main.txt", "0 key A down\ninclude b.txt at 1\n"), ("b.txt", "# two bad lines\n0 key Banana down\n1 jump\n")],
            ["b.txt:2: unknown key 'Banana' (included at ", "b.txt:3: unknown event 'jump'"] },
        { [("main.txt", "include sub at 1\n"), ("sub/x.txt", "")], ["main.txt:1: include sub: is a folder, not a script file"] },
        { [("main.txt", "include b.txt at 1\n"), ("b.txt", "0 key A\0 down\n")], ["main.txt:1: include b.txt: not a text file (binary data)"] },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Each_bad_include_is_named_by_file_and_line((string Name, string Text)[] files, string[] fragments)
    {
        foreach (var (name, text) in files) Write(name, text);
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(_dir, "main.txt")));
        // Comparing the counts first makes a surplus error fail the test and keeps the indexing
        // below in range.
        Assert.Equal(fragments.Length, ex.Errors.Count);
        for (var i = 0; i < fragments.Length; i++) Assert.Contains(Path.Combine(_dir, fragments[i]), ex.Errors[i]);
    }

    [Fact]
    public void A_file_included_over_and_over_cannot_read_past_the_scripts_limit()
    {
        // Two files of 1.5 MiB each are fine on their own; taken four times over they are 6 MiB.
        Write("big.txt", "0 key A down\n" + new string('#', 3 << 19) + "\n");
        // Readings multiply: main takes twice.txt two times and that takes big.txt two times. The
        // limit therefore has to count each reading, not each distinct file; the third reading of
        // 1.5 MiB already passes 4 MiB.
        Write("twice.txt", "include big.txt at 0\ninclude big.txt at 1\n");
        var main = Write("main.txt", "include twice.txt at 0\ninclude twice.txt at 10\n");
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(main));
        Assert.NotEmpty(ex.Errors);
        Assert.All(ex.Errors, e => Assert.Contains("include big.txt: cannot be read: the script and its includes come to over 4 MiB", e));
    }

    [Fact]
    public void A_click_that_fails_in_an_included_file_names_that_file()
    {
        Write("clicks.txt", "# press it\n0.1 click Nowhere\n");
        // Loading succeeds although nothing is called Nowhere, since a click's target is only
        // looked up when it is played. The click falls due at 1 + 0.1 = 1.1 s.
        var script = InputScript.Load(Write("main.txt", "include clicks.txt at 1\n"));
        using var log = new DebugLog();
        var player = new InputScriptPlayer(script, log);
        player.ApplyDue(new InputState(), 1.1);
        Assert.Equal($"{Path.Combine(_dir, "clicks.txt")}:2: click Nowhere: there is no UI to click on", player.Failure);
    }

    [Fact]
    public void A_script_found_by_its_text_takes_includes_from_the_given_folder()
    {
        Write("step.txt", "0 key Right down\n");
        // Text has no folder of its own, so the third argument says where step.txt is looked for.
        var script = InputScript.Parse("include step.txt at 3\n", "typed", _dir);
        Assert.Equal(3, Assert.Single(script.Events).Time);
    }
}

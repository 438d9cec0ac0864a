/*
 * Runs the program with --check on the shipped content, or on a temporary copy with a line or two
 * spoiled, and holds it to its exit code, output stream and wording. A test that spoils content
 * calls CopyContent, then Misspell, whose returned line number goes into the place the error must
 * name, and only then starts the program. Exit code 0 stands for content without errors, 1 for
 * errors in the content and 2 for a refused command line.
 */
namespace Pawtrail.Tests;

public sealed class CheckTests : IDisposable
{
    /// <summary>
    /// Only a path until CopyContent fills it. xUnit builds a new instance for each test case, so
    /// the GUID keeps their folders apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawtrail-check-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a test that never calls CopyContent has
        // none.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_shipped_content_checks_clean_with_a_one_line_summary()
    {
        var r = ProgramRun.Run("--check", "--content", Path.Combine(ProgramRun.RepoRoot, "content"));
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("", r.StdErr);
        var line = Assert.Single(r.StdOut.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("no errors", line);
    }

    [Fact]
    public void A_content_copy_with_a_misspelt_sprite_and_tag_exits_1_listing_both_at_their_file_and_line()
    {
        var content = CopyContent();
        var sprite = Misspell(Path.Combine(content, "templates", "core", "ChapterActors.yaml"), "Sprite: level/sun", "Sprite: level/son");
        var tag = Misspell(Path.Combine(content, "templates", "monsters", "Sharpnie.yaml"), "tag: Monster", "tag: Monter");

        var r = ProgramRun.Run("--check", "--content", content);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains($"content/templates/core/ChapterActors.yaml:{sprite}:", r.StdErr);
        Assert.Contains("there is no sprite named 'level/son'", r.StdErr);
        Assert.Contains($"content/templates/monsters/Sharpnie.yaml:{tag}:", r.StdErr);
        Assert.Contains("tag 'Monter' is not listed", r.StdErr);
        Assert.Equal("", r.StdOut);
    }

    // One unclosed bracket in a template placed far and wide: its own error first, then one line for the rest.
    [Fact]
    public void A_broken_template_is_said_first_and_once_with_the_files_it_leaves_out_on_one_line()
    {
        var content = CopyContent();
        var ground = Path.Combine(content, "templates", "level", "Ground.yaml");
        var line = Misspell(ground, "- type: GroundPiece", "- {type: GroundPiece");
        // Lists the files that mention Ground outside comment lines, in the form the message uses:
        // content/ in front, forward slashes, and a colon that makes the end of the file name
        // count too.
        var placing = Directory.EnumerateFiles(content, "*.yaml", SearchOption.AllDirectories)
            .Where(f => f != ground && File.ReadLines(f).Any(l => !l.TrimStart().StartsWith('#') && l.Contains("template: Ground", StringComparison.Ordinal)))
            .Select(f => "content/" + Path.GetRelativePath(content, f).Replace('\\', '/') + ":").ToList();
        Assert.True(placing.Count > 3, "the shipped content places Ground in only a few files");

        var r = ProgramRun.Run("--check", "--content", content);

        Assert.True(r.ExitCode == 1, r.ToString());
        var lines = r.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 3, r.ToString());
        // The edit leaves a flow mapping open, which the YAML reader can only object to on
        // reaching the next line, so the error is expected one past the edited line.
        Assert.StartsWith($"content/templates/level/Ground.yaml:{line + 1}:", lines[0]);
        Assert.Contains("YAML syntax", lines[0]);
        Assert.Matches(@"^content/\S+\.yaml:\d+:\d+: [^:]+: left out because of the errors of content/templates/level/Ground.yaml above", lines[1]);
        Assert.All(placing, f => Assert.Contains(f, lines[1]));
        // Files left out don't add to the count: the summary still says 1 error in 1 file.
        Assert.StartsWith("pawtrail: --check: 1 error in 1 file, ", lines[2]);
    }

    // What a run only meets in play is proved by the check: a chapter without the ground under its start.
    [Fact]
    public void A_check_refuses_a_chapter_whose_start_has_no_ground()
    {
        var content = CopyContent();
        // Only the matched text is replaced, so the rest of the line falls behind the # and the
        // object disappears without a syntax error.
        Misspell(Path.Combine(content, "templates", "chapters", "Meadow.yaml"), "- {template: Ground, name: Ground Start,", "# ground taken away:");

        var r = ProgramRun.Run("--check", "--content", content);

        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("content/templates/chapters/Meadow.yaml:", r.StdErr);
        Assert.Contains("playerPosition: no ground under the boy's start", r.StdErr);
    }

    [Fact]
    public void A_check_refuses_options_of_a_run()
    {
        var r = ProgramRun.Run("--check", "--frames", "3");
        Assert.True(r.ExitCode == 2, r.ToString());
        Assert.Contains("--frames", r.StdErr);
    }

    /// <summary>
    /// Call this once per test, before any Misspell: File.Copy throws when the target file already
    /// exists.
    /// </summary>
    private string CopyContent()
    {
        var content = Path.Combine(_dir, "content");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(ProgramRun.RepoRoot, "content"), "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(Path.Combine(ProgramRun.RepoRoot, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return content;
    }

    /// <summary>Replaces the first line holding <paramref name="find"/>; returns its line number.</summary>
    private static int Misspell(string path, string find, string replace)
    {
        var lines = File.ReadAllLines(path);
        var i = Array.FindIndex(lines, l => l.Contains(find, StringComparison.Ordinal));
        // Stops with the missing text when the content has changed, before index -1 is used below.
        Assert.True(i >= 0, $"{path} no longer holds '{find}'");
        lines[i] = lines[i].Replace(find, replace, StringComparison.Ordinal);
        File.WriteAllLines(path, lines);
        // FindIndex counts from 0 and messages count from 1, so a match at index 11 returns 12.
        return i + 1;
    }
}

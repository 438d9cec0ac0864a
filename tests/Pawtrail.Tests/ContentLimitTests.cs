/*
 * Runs the program headless on a temporary content folder whose only scene nests ten thousand
 * objects, and checks that it ends with exit code 1 and a short error naming the file and the
 * line.
 */
using System.Text;

namespace Pawtrail.Tests;

public sealed class ContentLimitTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_scene_nested_ten_thousand_deep_is_a_content_error_at_its_line_not_a_crash()
    {
        // The real project file is copied in so that the folder has its project settings and the
        // scene is the broken part.
        File.Copy(Path.Combine(ProgramRun.RepoRoot, "content", "project.yaml"), Path.Combine(_dir, "project.yaml"));
        Directory.CreateDirectory(Path.Combine(_dir, "scenes"));
        var sb = new StringBuilder("objects: [\n");
        for (var i = 0; i < 10_000; i++) sb.Append("{name: N, children: [\n");
        for (var i = 0; i < 10_000; i++) sb.Append("]}");
        File.WriteAllText(Path.Combine(_dir, "scenes", "Bad.yaml"), sb.Append("\n]\n").ToString());

        var r = ProgramRun.Run("--content", _dir, "--headless", "--frames", "1", "--scene", "Bad");
        Assert.True(r.ExitCode == 1, r.ToString());
        // Two levels for the file and its list, two for each object: the 32nd object is one too many.
        Assert.Contains("scenes/Bad.yaml:33:", r.StdErr);
        Assert.Contains("nested more than 64 levels deep", r.StdErr);
        // A message that quoted the nested text would run far past this length.
        Assert.True(r.StdErr.Length < 2000, r.ToString());
    }
}

using System.Diagnostics;
using System.Runtime.Versioning;

namespace Pawtrail.Tests;

/// <summary>
/// A device, a named pipe, a folder or an oversized file where the game reads a file of its own: the
/// preference file, the input script, a content file. Each is refused, named and said why, in time,
/// with that file's exit status; none is read to the end of memory or waited on.
/// </summary>
public sealed class PlainFileRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-plain-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var where in new[] { "prefs", "input", "content" })
            foreach (var kind in new[] { "device", "pipe", "folder", "oversized" })
                data.Add(where, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    [SupportedOSPlatform("linux")]
    public void A_file_that_is_not_a_plain_one_or_is_too_big_is_refused_by_name(string where, string kind)
    {
        var prefs = Directory.CreateDirectory(Path.Combine(_dir, "prefs")).FullName;
        var content = Path.Combine(_dir, "content");
        var path = where switch
        {
            "prefs" => Path.Combine(prefs, "prefs.json"),
            "input" => Path.Combine(_dir, "script.txt"),
            // A folder under scenes/ is a folder of scenes; one in project.yaml's place is not a file.
            _ => kind == "folder" ? Path.Combine(content, "project.yaml") : Path.Combine(content, "scenes", "Odd.yaml"),
        };
        if (where == "content")
        {
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            if (kind != "folder") File.Copy(Path.Combine(ProgramRun.RepoRoot, "content", "project.yaml"), Path.Combine(content, "project.yaml"));
        }
        var reason = Make(path, kind, where == "prefs" ? 1 << 20 : 4 << 20);
        var before = kind == "oversized" ? File.ReadAllBytes(path) : null;

        var r = where switch
        {
            "prefs" => ProgramRun.Run(["--headless", "--frames", "3", "--prefs", prefs], timeoutSeconds: 120),
            "input" => ProgramRun.Run(["--headless", "--frames", "3", "--prefs", prefs, "--input", path], timeoutSeconds: 120),
            _ => ProgramRun.Run(["--check", "--content", content], timeoutSeconds: 120),
        };

        var (exit, said) = where switch
        {
            "prefs" => (0, $"warning: Preference file {path} cannot be read ({reason}"),
            "input" => (2, kind == "folder" ? $"--input: {path}: is a folder" : $"--input: {path}: cannot be read: {reason}"),
            _ => (1, $"content/{Path.GetRelativePath(content, path)}:0:0: can't be read: {reason}"),
        };
        Assert.True(r.ExitCode == exit, r.ToString());
        Assert.True(r.StdErr.Contains(said, StringComparison.Ordinal), $"expected '{said}' in:\n{r}");
        if (before is not null) Assert.Equal(before, File.ReadAllBytes(path)); // the player's own file is left as it is
    }

    /// <summary>Puts that kind of file at <paramref name="path"/>; returns what the refusal says about it.</summary>
    private static string Make(string path, string kind, int limit)
    {
        switch (kind)
        {
            case "device":
                File.CreateSymbolicLink(path, "/dev/zero");
                return "it is a character device, not a plain file";
            case "pipe":
                using (var mk = Process.Start("mkfifo", [path])) mk.WaitForExit();
                return "it is a named pipe, not a plain file";
            case "folder":
                Directory.CreateDirectory(path);
                return "it is a folder";
            default:
                // Valid of its kind, only too big: a JSON object or a comment, one byte over the limit.
                var text = Path.GetExtension(path) == ".json" ? "{\"pad\": \"" + new string('x', limit - 10) + "\"}" : new string('#', limit + 1);
                File.WriteAllText(path, text);
                return FormattableString.Invariant($"it is {limit + 1:N0} bytes, over the {limit >> 20} MiB");
        }
    }
}

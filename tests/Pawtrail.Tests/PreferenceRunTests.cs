using System.Runtime.Versioning;

namespace Pawtrail.Tests;

public sealed class PreferenceRunTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pawtrail-prefs-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // A first start saves the character's chapter and then the selection, too close together for the
    // backup to follow the second on its own: a clean exit brings it up to the file.
    [Fact]
    public void A_clean_exit_leaves_the_backup_as_the_file()
    {
        var prefs = Path.Combine(_root, "prefs");

        var r = ProgramRun.Run("--headless", "--frames", "3", "--prefs", prefs);

        Assert.True(r.ExitCode == 0, r.ToString());
        var file = File.ReadAllText(Path.Combine(prefs, "prefs.json"));
        Assert.Contains("CurrentSelectCharacterName", file, StringComparison.Ordinal);
        Assert.Equal(file, File.ReadAllText(Path.Combine(prefs, "backup", "prefs.json.bak")));
    }

    // The tests run as root, who reads everything: the program runs as nobody to meet a file it may not read.
    [Theory]
    [InlineData("755")]
    [InlineData("777")]
    [SupportedOSPlatform("linux")]
    public void A_preference_file_the_player_cannot_read_is_left_as_it_is_with_one_warning(string folderMode)
    {
        File.SetUnixFileMode(_root, Mode("755")); // a temporary folder starts closed to everyone else
        var prefs = Directory.CreateDirectory(Path.Combine(_root, "prefs")).FullName;
        var file = Path.Combine(prefs, "prefs.json");
        File.WriteAllText(file, "{\"1_Save\": 4, \"CurrentSelectCharacterName\": \"Boy\"}");
        File.SetUnixFileMode(file, Mode("600"));
        // Even where nobody may rename and create files, nothing may be set aside or written.
        File.SetUnixFileMode(prefs, Mode(folderMode));
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        File.SetUnixFileMode(home, Mode("777"));
        var before = File.ReadAllBytes(file);

        var r = ProgramRun.Run(["--headless", "--frames", "3", "--prefs", prefs], unprivileged: true,
            environment: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(prefs).Select(Path.GetFileName));
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.True(r.StdErr.Split('\n').Count(l => l.StartsWith("warning: ", StringComparison.Ordinal)) == 1, r.ToString());
        Assert.Contains($"warning: Preference file {file} cannot be read", r.StdErr);
    }

    // A folder the player may read but not write to: every frame's save fails, the game plays on, and says so once.
    [Fact]
    [SupportedOSPlatform("linux")]
    public void A_folder_the_game_may_not_write_to_keeps_the_old_file_with_one_warning()
    {
        File.SetUnixFileMode(_root, Mode("755"));
        var prefs = Directory.CreateDirectory(Path.Combine(_root, "prefs")).FullName;
        var file = Path.Combine(prefs, "prefs.json");
        File.WriteAllText(file, "{\"1_Save\": 4, \"CurrentSelectCharacterName\": \"Boy\"}");
        File.SetUnixFileMode(file, Mode("644"));
        File.SetUnixFileMode(prefs, Mode("755"));
        var home = Directory.CreateDirectory(Path.Combine(_root, "home")).FullName;
        File.SetUnixFileMode(home, Mode("777"));
        var before = File.ReadAllBytes(file);

        var r = ProgramRun.Run(["--scene", "PrefsChurnRig", "--headless", "--frames", "30", "--prefs", prefs], unprivileged: true,
            environment: new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CONFIG_HOME"] = Path.Combine(home, ".config") });

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(prefs).Select(Path.GetFileName));
        var warnings = r.StdErr.Split('\n').Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
        Assert.True(warnings.SequenceEqual([$"warning: Could not save preferences to {file}: permission denied; the saved file is unchanged."]), r.ToString());
    }

    private static UnixFileMode Mode(string octal) => (UnixFileMode)Convert.ToInt32(octal, 8);
}

namespace Pawtrail.Tests;

public sealed class UserFolderRunTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("pawtrail-home-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    // A test that names no preference folder still plays, saves and sees cutscenes: with the player's own
    // home and configuration folder pointed here, not one file may land in them.
    [Theory]
    [InlineData("--frames 30")]
    [InlineData("--chapter Orchard --frames 60")]
    [InlineData("--chapter Meadow --input demo/walk.txt --frames 200")]
    [InlineData("--chapter Lakeside --soak 5 --frames 300")]
    [InlineData("--frames 60 --stats")]
    public void A_run_without_a_preference_folder_leaves_the_players_own_folders_empty(string args)
    {
        var config = Directory.CreateDirectory(Path.Combine(_home, ".config")).FullName;

        var r = ProgramRun.Run([.. args.Split(' '), "--headless"],
            environment: new Dictionary<string, string?> { ["HOME"] = _home, ["XDG_CONFIG_HOME"] = config });

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal([config], Directory.GetFileSystemEntries(_home, "*", SearchOption.AllDirectories));
    }
}

/*
 * Runs PreferenceStore.Open on real files in a temporary folder to pin down when it loads the main
 * file, when the backup, and when nothing. SaveProgress leaves a good main file and a good backup;
 * a test then damages, deletes or blocks the main file and opens the store again. Warnings are
 * collected through the callback given to Open, and RecoveryNotice is expected only where the
 * backup's values were loaded.
 */
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

/// <summary>The copy of the last good preference file, and a damaged file recovered from it.</summary>
public sealed class PreferenceBackupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-prefs-backup-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>
    /// The backup sits in a subfolder, so listing the files of _dir does not show it.
    /// </summary>
    private string BackupFile => Path.Combine(_dir, PreferenceStore.BackupFolder, PreferenceStore.BackupFileName);

    /// <summary>A store saved once and opened again, so its backup holds those values.</summary>
    private void SaveProgress()
    {
        var first = PreferenceStore.Open(_dir);
        first.SetInt("1_Save", 6);
        first.SetString("CurrentSelectCharacterName", "Boy");
        first.SetFloat("Settings.MusicVolume", 0.25f);
        // Opened only for its effect: reading a good main file is what brings the backup up to
        // date.
        _ = PreferenceStore.Open(_dir);
    }

    [Fact]
    public void A_good_file_is_copied_to_the_backup_atomically_beside_nothing_else()
    {
        SaveProgress();
        Assert.Equal(File.ReadAllText(MainFile), File.ReadAllText(BackupFile));
        // Listing both folders in full also proves that the copying left no temporary file behind.
        Assert.Equal([PreferenceStore.BackupFileName], Directory.GetFiles(Path.GetDirectoryName(BackupFile)!).Select(Path.GetFileName));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Broken syntax, an empty file, and valid JSON whose value is an array all count as damage, so
    /// parsing alone is not enough to pass as good.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"1_Save\": [1]}")]
    public void A_damaged_file_is_set_aside_and_the_backup_is_loaded_written_back_and_noted(string damaged)
    {
        SaveProgress();
        File.WriteAllText(MainFile, damaged);
        var warnings = new List<string>();

        var store = PreferenceStore.Open(_dir, warnings.Add);

        Assert.Equal(6, store.GetInt("1_Save"));
        Assert.Equal("Boy", store.GetString("CurrentSelectCharacterName"));
        Assert.Equal(0.25f, store.GetFloat("Settings.MusicVolume"));
        var warning = Assert.Single(warnings);
        Assert.Contains("loaded the backup", warning);
        Assert.NotNull(store.RecoveryNotice);
        // The damaged text must survive unchanged under a new name, since the main file is
        // overwritten with the recovered values.
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"))));
        // The next start finds the recovered values in the file itself.
        var next = PreferenceStore.Open(_dir, warnings.Add);
        Assert.Equal(6, next.GetInt("1_Save"));
        Assert.Null(next.RecoveryNotice);
        // The list is shared by both opens, so a single entry shows that the second one had
        // nothing to report.
        Assert.Single(warnings);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damaged_file_without_a_good_backup_starts_from_defaults_as_before(bool backupDamagedToo)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(MainFile, "{ not json");
        if (backupDamagedToo)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(BackupFile)!);
            // This is valid JSON, but a list at the top level is not a set of preferences, so the
            // backup is refused as well.
            File.WriteAllText(BackupFile, "[1, 2]");
        }
        var warnings = new List<string>();

        var store = PreferenceStore.Open(_dir, warnings.Add);

        Assert.Empty(store.Keys);
        Assert.Null(store.RecoveryNotice);
        var warning = Assert.Single(warnings);
        Assert.Contains("started with defaults", warning);
        // The warning speaks of a bad backup only when there was one; a missing backup is not
        // reported as invalid.
        Assert.Equal(backupDamagedToo, warning.Contains("is not valid either", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
        store.SetInt("fresh", 1);
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("fresh"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_untouched_even_with_a_good_backup()
    {
        SaveProgress();
        var before = File.ReadAllBytes(MainFile);
        var backupBefore = File.ReadAllBytes(BackupFile);
        var warnings = new List<string>();
        // The third argument replaces how files are read. Only the main file is refused and the
        // backup stays readable, so the empty store below shows that the backup is passed over by
        // rule and not for want of access.
        var store = PreferenceStore.Open(_dir, warnings.Add, path => path == MainFile
            ? throw new UnauthorizedAccessException("denied")
            : File.ReadAllBytes(path));

        Assert.True(store.IsMemoryOnly);
        Assert.Empty(store.Keys);
        Assert.Null(store.RecoveryNotice);
        // The value stays in memory. A file that cannot be read may still be intact, so writing
        // here could destroy good progress.
        store.SetInt("1_Save", 1);
        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Equal(backupBefore, File.ReadAllBytes(BackupFile));
        Assert.Single(warnings);
    }

    [Fact]
    public void A_missing_file_is_a_fresh_start_whatever_the_backup_holds()
    {
        SaveProgress();
        // Absence is not damage: the backup still holds 1_Save = 6, yet nothing is restored from
        // it.
        File.Delete(MainFile);
        var store = PreferenceStore.Open(_dir);
        Assert.Empty(store.Keys);
        Assert.Null(store.RecoveryNotice);
    }

    [Fact]
    public void Deferred_saves_write_once_when_the_scope_ends()
    {
        var store = PreferenceStore.Open(_dir);
        using (store.DeferSaves())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // The folder began empty, so the missing file shows that neither set has saved yet;
            // leaving the using block writes both values.
            Assert.False(File.Exists(MainFile));
        }
        var again = PreferenceStore.Open(_dir);
        Assert.Equal((1, 2), (again.GetInt("a"), again.GetInt("b")));
    }
}

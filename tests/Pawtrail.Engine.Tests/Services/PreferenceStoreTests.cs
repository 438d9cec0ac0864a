/*
 * Checks what PreferenceStore promises about its file: values survive a reopen, saves replace the
 * whole file, and bad, missing or unreadable files each have their own outcome. Setters save at
 * once unless the store is memory-only, so the tests usually write through one store and open a
 * second on the same folder to see what reached the disk. Tests for bad files plant the content by
 * hand before opening, and collect warnings through the callback to count them.
 */
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only a path is chosen here. Tests that plant a file create the folder themselves, and the
    /// others leave that to the store.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pawtrail-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The check is needed because the in-memory test never creates the folder, and deleting a
        // missing one throws.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_round_trip_through_the_file()
    {
        var store = PreferenceStore.Open(_dir);
        store.SetInt("1_Save", 3);
        store.SetFloat("ProgressPercent", 0.25f);
        store.SetString("CurrentSelectCharacterName", "Boy \"Tom\"");
        var again = PreferenceStore.Open(_dir);
        Assert.Equal(3, again.GetInt("1_Save"));
        Assert.Equal(0.25f, again.GetFloat("ProgressPercent"));
        Assert.Equal("Boy \"Tom\"", again.GetString("CurrentSelectCharacterName"));
        Assert.Equal(-1, again.GetInt("missing", -1));
        // A getter of the wrong type falls back to its default instead of converting the number or
        // throwing, while HasKey below still reports the key as present.
        Assert.Equal("", again.GetString("1_Save")); // a number is not a string
        Assert.True(again.HasKey("1_Save"));
    }

    [Fact]
    public void Writes_leave_no_temporary_file_and_replace_the_whole_file()
    {
        var store = PreferenceStore.Open(_dir);
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        // Depends on the written layout, with a space after the colon, as well as on the value.
        Assert.Contains("\"a\": 2", File.ReadAllText(store.FilePath!), StringComparison.Ordinal);
    }

    // A run killed while saving leaves its half-written temporary file: it is never read, and once its run
    // is gone it is swept away; a live run's (another copy of the game on the same folder) is left to it.
    [Theory]
    [InlineData("2147483647", false)] // no such process
    [InlineData("1", true)]           // a process that is running
    [InlineData("x", true)]           // not a name the store writes
    public void A_leftover_temporary_file_is_never_read_and_swept_away_once_its_run_is_gone(string pid, bool kept)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), "{\"1_Save\": 4}");
        // The name carries a process id, which is how the store tells whose file it is. A name
        // whose middle part is not a number is not taken for its own and stays.
        var leftover = Path.Combine(_dir, $".{PreferenceStore.FileName}.{pid}.tmp");
        // The torn text holds 5 against 4 in the main file, so reading it by mistake would show up
        // as a wrong value or a warning.
        File.WriteAllText(leftover, "{\"1_Save\": 5, \"torn");
        var warnings = new List<string>();
        var store = PreferenceStore.Open(_dir, warnings.Add);
        Assert.Equal(4, store.GetInt("1_Save"));
        Assert.Empty(warnings);
        Assert.Equal(kept, File.Exists(leftover));
        Assert.Empty(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"));
    }

    /// <summary>
    /// The cases are broken syntax, a list at the top level, a nested object as a value, and an
    /// empty file. The last is damage too, unlike a missing file, which is a fresh start without a
    /// warning.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"a\": {\"nested\": 1}}")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        File.WriteAllText(path, content);
        var warnings = new List<string>();
        var store = PreferenceStore.Open(_dir, warnings.Add);
        Assert.Empty(store.Keys);
        Assert.Single(warnings);
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        // With the bad file moved aside, the store is an ordinary one again and its saves reach
        // the disk.
        store.SetInt("fresh", 1);
        Assert.Equal(1, PreferenceStore.Open(_dir).GetInt("fresh"));
    }

    /// <summary>
    /// Names rather than exceptions, so each case shows up readably in the test list; the test
    /// turns them into the exception to throw.
    /// </summary>
    public static TheoryData<string> Refusals => ["permission", "disk"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_cannot_be_read_is_left_untouched_and_never_written(string refusal)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferenceStore.FileName);
        const string saved = "{\"1_Save\": 4}";
        File.WriteAllText(path, saved);
        var warnings = new List<string>();
        // Both kinds must be handled, because UnauthorizedAccessException does not derive from
        // IOException and a catch for the latter would miss it.
        var store = PreferenceStore.Open(_dir, warnings.Add, _ => throw (refusal == "permission"
            ? new UnauthorizedAccessException($"Access to the path '{path}' is denied.")
            : new IOException("Input/output error")));

        Assert.True(store.IsMemoryOnly);
        Assert.Empty(store.Keys);
        var warning = Assert.Single(warnings);
        Assert.Contains($"{path} cannot be read", warning);
        Assert.Contains("left untouched", warning);

        store.SetInt("1_Save", 1);
        store.SetString("CurrentSelectCharacterName", "Boy");
        // The most dangerous call here: if it were saved, it would replace the stored progress
        // with an empty file.
        store.DeleteAll();
        store.SetInt("1_Save", 2);
        Assert.Equal(2, store.GetInt("1_Save")); // the run goes on with what it sets
        // Still the one warning from opening; the sets and the delete that are not saved add none.
        Assert.Single(warnings);
        // An unreadable file is not treated as corrupt, so no copy is set aside and no temporary
        // file appears.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(saved, File.ReadAllText(path));
    }

    [Fact]
    public void A_missing_file_or_folder_is_a_fresh_start_without_a_warning()
    {
        var warnings = new List<string>();
        // Two folder levels are missing, so the first save has to create both before it can write.
        var store = PreferenceStore.Open(Path.Combine(_dir, "not", "yet"), warnings.Add);
        Assert.False(store.IsMemoryOnly);
        store.SetInt("a", 1);
        Assert.Empty(warnings);
        Assert.Equal(1, PreferenceStore.Open(Path.Combine(_dir, "not", "yet")).GetInt("a"));
    }

    [Fact]
    public void In_memory_store_touches_no_file()
    {
        var store = PreferenceStore.InMemory();
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        // A null path marks a store with no file behind it.
        Assert.Null(store.FilePath);
    }
}

using System.Text;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

/// <summary>Values a hand-edited or damaged file holds: read where they can be, never garbled, never lowered.</summary>
public sealed class PreferenceValueTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-prefs-values-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainFile => Path.Combine(_dir, PreferenceStore.FileName);

    private PreferenceStore OpenWith(byte[] file, List<string>? warnings = null)
    {
        File.WriteAllBytes(MainFile, file);
        return PreferenceStore.Open(_dir, warnings is null ? null : warnings.Add);
    }

    private string[] Aside => Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*");

    [Theory]
    [InlineData("{\"k\": 9.0}")]
    [InlineData("{\"k\": \"9\"}")]
    [InlineData("{\"k\": 9e0}")]
    [InlineData("\uFEFF{\"k\": 9}")] // an editor's byte order mark
    public void A_whole_number_written_another_way_reads_as_it(string file)
    {
        var warnings = new List<string>();
        var store = OpenWith(Encoding.UTF8.GetBytes(file), warnings);
        Assert.Equal(9, store.GetInt("k", -1));
        Assert.Empty(warnings);
        Assert.Empty(Aside);
    }

    // Bytes that are not UTF-8 in a value or a name, and an escape that is half a character.
    [Theory]
    [InlineData("{\"Name\": \"Bo\xC3\", \"1_Save\": 2}", "Name")]
    [InlineData("{\"Bo\xFF\": 1, \"1_Save\": 2}", null)]
    [InlineData("{\"Name\": \"\\ud800\", \"1_Save\": 2}", "Name")]
    public void An_entry_that_is_not_text_reads_as_nothing_and_is_written_back_as_it_was(string file, string? key)
    {
        var bytes = file.Select(c => (byte)c).ToArray();
        var entry = bytes[1..Array.IndexOf(bytes, (byte)',')];
        var warnings = new List<string>();

        var store = OpenWith(bytes, warnings);
        Assert.Equal(2, store.GetInt("1_Save"));
        if (key is not null)
        {
            Assert.True(store.HasKey(key));
            Assert.Equal("fallback", store.GetString(key, "fallback"));
            Assert.Contains("not valid text", store.Describe(key));
        }
        store.SetInt("1_Save", 3);

        var saved = File.ReadAllBytes(MainFile);
        Assert.True(saved.AsSpan().IndexOf(entry) >= 0, Encoding.UTF8.GetString(saved));
        Assert.Equal(3, PreferenceStore.Open(_dir, warnings.Add).GetInt("1_Save"));
        Assert.Empty(warnings);
        Assert.Empty(Aside);
    }

    // A count that only grows: a number the file holds is never replaced by a smaller one, and text is
    // kept in a copy of the file before it is.
    [Theory]
    [InlineData("1e308", false, false)]
    [InlineData("2147483648", false, false)]
    [InlineData("3.5", false, false)]
    [InlineData("\"9\"", false, false)]
    [InlineData("\"lots\"", true, true)]
    public void A_raised_count_never_goes_below_what_the_file_holds(string stored, bool written, bool keptAside)
    {
        var store = OpenWith(Encoding.UTF8.GetBytes($"{{\"1_Save\": {stored}}}"));

        Assert.Equal(written, store.RaiseInt("1_Save", 3, out var aside));

        var again = PreferenceStore.Open(_dir);
        if (written) Assert.Equal(3, again.GetInt("1_Save"));
        else Assert.Equal(stored, again.Describe("1_Save"));
        Assert.Equal(keptAside, aside is not null);
        if (keptAside) Assert.Contains(stored, File.ReadAllText(Assert.Single(Aside)), StringComparison.Ordinal);
        else Assert.Empty(Aside);
    }

    // Also when it is asked for while saves are held (a chapter cleared saves its keys in one write).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_backup_is_brought_up_to_saves_that_came_too_close_together(bool held)
    {
        var store = PreferenceStore.Open(_dir);
        store.SetInt("1_Save", 1);
        using (held ? store.DeferSaves() : default(PreferenceStore.SaveScope?))
        {
            store.SetInt("1_Save", 3); // within the interval: the backup still holds 1
            store.RefreshBackup();
        }
        File.WriteAllText(MainFile, "{ damaged");
        Assert.Equal(3, PreferenceStore.Open(_dir).GetInt("1_Save"));
    }
}

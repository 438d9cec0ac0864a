using System.Text;
using Pawtrail.Engine.Services;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Tests.Settings;
using Pawtrail.Game.Tests.Title;
using Pawtrail.Game.Title;

namespace Pawtrail.Game.Tests.Chapters;

/// <summary>
/// The progress keys as a hand-edited or damaged file holds them: Start still plays, the key is named in
/// a warning, and the file is left as it is until the player's own next save.
/// </summary>
public sealed class StoredValuesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-stored-values-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string MainFile => Path.Combine(_dir, PreferenceStore.FileName);

    /// <summary>Writes a file holding every key a start reads, the one under test as <paramref name="json"/>.</summary>
    private byte[] WriteFile(string key, string json)
    {
        var keys = new Dictionary<string, string>
        {
            ["CurrentSelectCharacterName"] = "\"Boy\"", ["BoyProgress"] = "0", ["GirlProgress"] = "0", [key] = json,
        };
        var bytes = Encoding.Latin1.GetBytes("{" + string.Join(", ", keys.Select(k => $"\"{k.Key}\": {k.Value}")) + "}");
        File.WriteAllBytes(MainFile, bytes);
        return bytes;
    }

    /// <summary>Presses Start in the title and steps until the chapter is in; the chapters then shown.</summary>
    private static string[] Start(ProgressFixture run)
    {
        run.InFrame(run.Manager.PlayCurrentCharacter);
        run.Step();
        return run.Chapters;
    }

    private static string[] Warnings(ProgressFixture run) => [.. run.World.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text)];

    [Theory]
    [InlineData("\"Ghost\"")]    // another build's character
    [InlineData("\"\"")]
    [InlineData("5")]
    [InlineData("\"Bo\xC3\"")]   // a byte that is not UTF-8
    [InlineData("\"\\ud800\"")]  // half a character
    public void A_stored_name_that_is_no_character_plays_the_first_with_a_warning_and_leaves_the_file(string stored)
    {
        var file = WriteFile("CurrentSelectCharacterName", stored);
        using var run = new ProgressFixture(PreferenceStore.Open(_dir));

        Assert.Equal(["C0"], Start(run));
        Assert.Equal("Boy", run.Manager.CurrentSelectCharacterName);
        var warning = Assert.Single(Warnings(run));
        Assert.Contains("\"CurrentSelectCharacterName\"", warning, StringComparison.Ordinal);
        Assert.Equal(file, File.ReadAllBytes(MainFile));
        Assert.Empty(run.Errors);

        // The player's own choice is the next save.
        run.Manager.SetCurrentCharacter("Girl");
        Assert.Equal("Girl", PreferenceStore.Open(_dir).GetString("CurrentSelectCharacterName"));
    }

    [Theory]
    [InlineData("2147483648", "C0", true)]
    [InlineData("1.5", "C0", true)]
    [InlineData("1e308", "C0", true)]
    [InlineData("\"two\"", "C0", true)]
    [InlineData("2.0", "C2", false)]
    [InlineData("\"2\"", "C2", false)]
    public void A_stored_chapter_out_of_kind_starts_the_first_with_a_warning_naming_its_key(string stored, string played, bool warned)
    {
        var file = WriteFile("BoyProgress", stored);
        using var run = new ProgressFixture(PreferenceStore.Open(_dir));

        Assert.Equal([played], Start(run));
        var warnings = Warnings(run);
        Assert.Equal(warned ? 1 : 0, warnings.Length);
        if (warned) Assert.Contains("\"BoyProgress\"", warnings[0], StringComparison.Ordinal);
        Assert.Equal(file, File.ReadAllBytes(MainFile));
    }

    [Theory]
    [InlineData("2", 1f)]
    [InlineData("-1", 0f)]
    [InlineData("\"half\"", 0f)]
    public void A_stored_fraction_out_of_range_or_kind_is_warned_of_naming_its_key(string stored, float shown)
    {
        WriteFile("ProgressPercent", stored);
        using var run = new ProgressFixture(PreferenceStore.Open(_dir));
        Assert.Equal(shown, ProgressPercentHandler.Of(run.World).percent);
        Assert.Contains("\"ProgressPercent\"", Assert.Single(Warnings(run)), StringComparison.Ordinal);
    }
}

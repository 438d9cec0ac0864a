/*
 * Plays input scripts from the demo folder through the headless program and judges a run by the
 * state it dumps at the end. Play runs one chapter for a number of game seconds and returns the
 * dump's path; the tests then compare dumps byte for byte or read the player's x through BoyX. The
 * whole-game test calls the program itself, as it names no scene or chapter, and also reads the
 * saved preferences.
 */
using System.Text.Json;

namespace Pawtrail.Tests;

/// <summary>The chapters' demos played by the program headless, through the memories on their way.</summary>
public sealed class StoryRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so dump names only have to differ within one
    /// case.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-story-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Play(string chapter, string demo, int fps, int seconds, string dumpName)
    {
        var dump = Path.Combine(_dir, dumpName);
        // Frames are counted as fps times seconds, so a demo gets the same game time at any rate:
        // 56 seconds are 1680 frames at 30 and 3360 at 60. The preferences folder is named after
        // the dump, so no progress saved by one run leaks into the next.
        var r = ProgramRun.Run("--headless", "--scene", "ChapterPlayScene", "--chapter", chapter,
            "--input", Path.Combine(ProgramRun.RepoRoot, "demo", demo), "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", (fps * seconds).ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump-state", dump,
            "--prefs", Path.Combine(_dir, "prefs-" + dumpName));
        Assert.True(r.ExitCode == 0, r.ToString());
        return dump;
    }

    private static float BoyX(string dump)
    {
        // Walks the tree depth first, a parent before its children, and yields plain values too;
        // hence the caller tests for an object before it asks for properties.
        static IEnumerable<JsonElement> All(JsonElement e)
        {
            yield return e;
            if (e.ValueKind == JsonValueKind.Object)
                foreach (var p in e.EnumerateObject()) foreach (var x in All(p.Value)) yield return x;
            else if (e.ValueKind == JsonValueKind.Array)
                foreach (var v in e.EnumerateArray()) foreach (var x in All(v)) yield return x;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        // Takes the first match in document order and throws if there is none. Asking for a
        // position as well passes over objects that only share the name.
        var boy = All(doc.RootElement).First(e => e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty("name", out var n) && n.GetString() == "Player" && e.TryGetProperty("position", out _));
        return boy.GetProperty("position")[0].GetSingle();
    }

    [Theory]
    [InlineData("Meadow", "walk.txt", 45)]
    [InlineData("Orchard", "doors.txt", 60)]
    [InlineData("Lakeside", "bridge.txt", 45)]
    public void Three_runs_through_a_memory_leave_the_same_state_to_the_byte(string chapter, string demo, int seconds)
    {
        // ToList plays the three runs once, one after another; a lazy sequence would play them
        // again at each use.
        var dumps = Enumerable.Range(0, 3).Select(i => File.ReadAllBytes(Play(chapter, demo, 45, seconds, $"{chapter}-{i}.json"))).ToList();
        Assert.Equal(dumps[0], dumps[1]);
        Assert.Equal(dumps[0], dumps[2]);
    }

    [Theory]
    [InlineData("Meadow", "walk.txt", 56, 75, 30)]
    [InlineData("Meadow", "walk.txt", 56, 75, 45)]
    [InlineData("Meadow", "walk.txt", 56, 75, 60)]
    [InlineData("Orchard", "doors.txt", 78, 122, 30)]
    [InlineData("Orchard", "doors.txt", 78, 122, 45)]
    [InlineData("Orchard", "doors.txt", 78, 122, 60)]
    public void Through_the_memory_the_demo_reaches_the_chapter_s_end_at_any_frame_rate(string chapter, string demo, int seconds, float endX, int fps)
    {
        var x = BoyX(Play(chapter, demo, fps, seconds, $"{chapter}-{fps}.json"));
        Assert.True(x > endX, $"at {fps} frames a second the boy got to {x}, short of {endX}");
    }

    // Lakeside's own demo stops past the bridge: the whole game walks each chapter to its exit.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void The_whole_game_clears_every_chapter_through_its_memory_and_comes_back_to_the_lobby(int fps)
    {
        var dump = Path.Combine(_dir, $"game-{fps}.json");
        var prefs = Path.Combine(_dir, $"prefs-game-{fps}");
        // 216 seconds of game time come to 6480 frames at 30 and 12960 at 60.
        var r = ProgramRun.Run("--headless", "--input", Path.Combine(ProgramRun.RepoRoot, "demo", "game.txt"),
            "--fps", fps.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", (fps * 216).ToString(System.Globalization.CultureInfo.InvariantCulture), "--dump-state", dump, "--prefs", prefs);
        Assert.True(r.ExitCode == 0, r.ToString());
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal("StartScene", doc.RootElement.GetProperty("scene").GetString());
        // The scene alone would not prove much, since a run that never left the title also ends on
        // StartScene; the saved value shows that play got as far as Lakeside.
        Assert.Contains("\"1_Save\": 9", File.ReadAllText(Path.Combine(prefs, "prefs.json"))); // Lakeside's last save point
    }
}

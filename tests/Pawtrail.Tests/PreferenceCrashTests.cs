using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Pawtrail.Tests;

/// <summary>
/// The preference file survives the game being killed at any moment: a rig writes it every frame, logging
/// each file it writes and each it has saved, and is killed outright (SIGKILL) at random times after its
/// first save, over and over, in lanes side by side. After each kill the file holds exactly one of two
/// files: the last one the run said it saved, or the one it was writing when it died. Never an older one,
/// never a mix of the two, never no file. Each run starts from what the kill before left. The file is read
/// here as JSON, as any reader would; the next run of the game opens it without a word and sweeps away
/// the temporary files the killed runs left.
/// </summary>
public sealed partial class PreferenceCrashTests(ITestOutputHelper output) : IDisposable
{
    // PAWTRAIL_CRASH_KILLS=1000 dotnet test tests/Pawtrail.Tests --filter PreferenceCrashTests  runs the long series.
    private static readonly int s_kills = int.TryParse(Environment.GetEnvironmentVariable("PAWTRAIL_CRASH_KILLS"),
        NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 40;

    // A long series spreads over the machine's cores; a short one stays light beside the other tests.
    private static readonly int s_lanes = s_kills <= 100 ? 4 : Math.Clamp(Environment.ProcessorCount / 2, 4, 12);

    private const string File = "prefs.json";

    private readonly string _root = Directory.CreateTempSubdirectory("pawtrail-crash-").FullName;
    private int _caughtWriting; // kills that fell after a write reached the disk and before the run said so

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>The two keys the rig writes, as the file holds them (a missing name reads as empty).</summary>
    private readonly record struct Prefs(int Save, string Name)
    {
        public override string ToString() => $"\"1_Save\" {Save}, name '{Name}'";
    }

    [GeneratedRegex(@"^Prefs churn (?<what>writing|saved): 1_Save=(?<save>\d+) CurrentSelectCharacterName=(?<name>.*)$")]
    private static partial Regex ChurnLine();

    [Fact]
    public async Task Killed_at_random_moments_while_it_saves_every_frame_the_file_holds_the_last_saved_or_the_one_being_written()
    {
        var lanes = Enumerable.Range(0, s_lanes).Select(lane => Task.Run(() => KillOverAndOver(lane, (s_kills + s_lanes - 1 - lane) / s_lanes)));
        var reached = await Task.WhenAll(lanes);
        output.WriteLine($"{s_kills} kills in {s_lanes} lanes survived: the file was the last one saved after " +
            $"{s_kills - _caughtWriting} of them and the one being written after {_caughtWriting}; the lanes reached " +
            string.Join(", ", reached.Select(r => r.Save)));
        // Every lane got well past its start: the kills fell while it was writing, not only while it started.
        Assert.All(reached, r => Assert.True(r.Save > 100, $"a lane only reached {r}: the rig hardly ran"));

        var dir = Path.Combine(_root, "lane0");
        var again = ProgramRun.Run("--scene", "PrefsChurnRig", "--headless", "--frames", "1", "--prefs", dir);
        Assert.True(again.ExitCode == 0 && !again.StdErr.Contains("warning", StringComparison.OrdinalIgnoreCase), again.ToString());
        Assert.Equal([File], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(new Prefs(reached[0].Save + 1, $"Churn {reached[0].Save + 1}"), Read(dir));
    }

    private static Prefs? Read(string dir)
    {
        var path = Path.Combine(dir, File);
        if (!System.IO.File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
        var root = doc.RootElement;
        var save = root.TryGetProperty("1_Save", out var s) ? s.GetInt32() : 0;
        var name = root.TryGetProperty("CurrentSelectCharacterName", out var c) ? c.GetString() ?? "" : "";
        return new Prefs(save, name);
    }

    /// <summary>What the run said, in order: the files it wrote ("writing") and those it saved.</summary>
    private static List<(bool Saved, Prefs Prefs)> Said(string stdout)
    {
        var said = new List<(bool, Prefs)>();
        foreach (var line in stdout.Split('\n'))
        {
            // Each line reaches the pipe in one write, so a kill never leaves half of one.
            var m = ChurnLine().Match(line);
            if (!m.Success) continue;
            said.Add((m.Groups["what"].Value == "saved",
                new Prefs(int.Parse(m.Groups["save"].Value, CultureInfo.InvariantCulture), m.Groups["name"].Value)));
        }
        return said;
    }

    private Prefs KillOverAndOver(int lane, int kills)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, $"lane{lane}")).FullName;
        var random = new Random(1000 + lane);
        var left = new Prefs(0, ""); // what the kill before left: nothing yet
        for (var k = 0; k < kills; k++)
        {
            var where = $"lane {lane}, kill {k + 1}";
            ProgramResult result;
            using (var run = ProgramRun.Start(["--scene", "PrefsChurnRig", "--headless", "--verbose", "--prefs", dir]))
            {
                // Killed only once it has saved (a busy machine may take long to start it), then at a random moment.
                if (!run.WaitForOutput("Prefs churn saved: ", timeoutSeconds: 60))
                    throw new Xunit.Sdk.XunitException($"{where}: the rig saved nothing within a minute\n{run.Finish()}");
                Thread.Sleep(TimeSpan.FromMilliseconds(random.Next(0, 300)));
                run.KillNow();
                result = run.Finish();
            }
            Assert.False(result.StdErr.Contains("warning:", StringComparison.Ordinal), $"{where}: {result}");
            var said = Said(result.StdOut);
            var lastSaved = said.FindLastIndex(s => s.Saved);
            Assert.True(lastSaved >= 0, $"{where}: the run said it saved, then nothing was read back\n{result}");
            var saved = said[lastSaved].Prefs;
            Prefs? writing = lastSaved + 1 < said.Count ? said[lastSaved + 1].Prefs : null;
            // The run took up what the kill before left: its first write is one more save point on that name.
            Assert.True(said[0] == (false, new Prefs(left.Save + 1, left.Name)),
                $"{where}: the kill before left {left}, but the run began by writing {said[0].Prefs}");

            Assert.Empty(Directory.GetFiles(dir, File + ".corrupt-*"));
            Prefs? read;
            try
            {
                read = Read(dir);
            }
            catch (JsonException ex)
            {
                throw new Xunit.Sdk.XunitException($"{where}: the file is torn: {ex.Message}");
            }
            Assert.True(read is { } r && (r == saved || r == writing),
                $"{where}: the file holds {read?.ToString() ?? "nothing"}; the run last saved {saved} and " +
                (writing is { } w ? $"was writing {w}" : "was writing nothing"));
            left = read!.Value;
            if (left != saved) Interlocked.Increment(ref _caughtWriting);
        }
        return left;
    }
}

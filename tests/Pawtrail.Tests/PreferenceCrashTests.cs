using System.Globalization;
using System.Text.Json;

namespace Pawtrail.Tests;

/// <summary>
/// The preference file survives the game being killed at any moment: a rig writes it every frame and is
/// killed outright at random times, over and over, and after each kill the file opens cleanly and holds
/// the last value written or the one before, never less than was there before the run. The file is read
/// here as JSON, as any reader would; the next run of the game opens it without a word and sweeps away
/// the temporary files the killed runs left.
/// </summary>
public sealed class PreferenceCrashTests : IDisposable
{
    // PAWTRAIL_CRASH_KILLS=400 dotnet test --filter PreferenceCrashTests  runs a longer series.
    private static readonly int s_kills = int.TryParse(Environment.GetEnvironmentVariable("PAWTRAIL_CRASH_KILLS"),
        NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 40;

    private const int Lanes = 4;
    private const string File = "prefs.json";

    private readonly string _root = Directory.CreateTempSubdirectory("pawtrail-crash-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public async Task Killed_at_random_moments_while_it_saves_every_frame_the_game_never_loses_or_tears_its_preference_file()
    {
        var reached = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => KillOverAndOver(lane, (s_kills + Lanes - 1 - lane) / Lanes))));
        // Every lane got well past its start: the kills fell while it was writing, not only while it started.
        Assert.All(reached, r => Assert.True(r > 100, $"a lane only reached {r}: the rig hardly ran"));

        var dir = Path.Combine(_root, "lane0");
        var again = ProgramRun.Run("--scene", "PrefsChurnRig", "--headless", "--frames", "1", "--prefs", dir);
        Assert.True(again.ExitCode == 0 && !again.StdErr.Contains("warning", StringComparison.OrdinalIgnoreCase), again.ToString());
        Assert.Equal([File], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.Equal(reached[0] + 1, Read(dir).Save);
    }

    private static (int? Save, string? Name) Read(string dir)
    {
        var path = Path.Combine(dir, File);
        if (!System.IO.File.Exists(path)) return (null, null);
        using var doc = JsonDocument.Parse(System.IO.File.ReadAllBytes(path));
        var root = doc.RootElement;
        int? save = root.TryGetProperty("1_Save", out var s) ? s.GetInt32() : null;
        string? name = root.TryGetProperty("CurrentSelectCharacterName", out var c) ? c.GetString() : null;
        return (save, name);
    }

    private static void WaitForSaveBeyond(string dir, int last, string where)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                if (Read(dir).Save > last) return;
            }
            catch (IOException)
            {
            }
            Thread.Sleep(5);
        }
        throw new Xunit.Sdk.XunitException($"{where}: the rig saved nothing within a minute");
    }

    private int KillOverAndOver(int lane, int kills)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_root, $"lane{lane}")).FullName;
        var random = new Random(1000 + lane);
        var last = 0;
        for (var k = 0; k < kills; k++)
        {
            using (var run = ProgramRun.Start(["--scene", "PrefsChurnRig", "--headless", "--prefs", dir]))
            {
                // Killed only once it is saving (a busy machine may take long to start it), then at a random moment.
                WaitForSaveBeyond(dir, last, where: $"lane {lane}, run {k + 1}");
                Thread.Sleep(TimeSpan.FromMilliseconds(random.Next(0, 400)));
                run.KillNow();
            }
            var where = $"lane {lane}, after kill {k + 1}";
            Assert.Empty(Directory.GetFiles(dir, File + ".corrupt-*"));
            (int? Save, string? Name) read;
            try
            {
                read = Read(dir);
            }
            catch (JsonException ex)
            {
                throw new Xunit.Sdk.XunitException($"{where}: the file is torn: {ex.Message}");
            }
            if (read.Save is not { } saved)
            {
                Assert.Equal(0, last); // killed before its first save, and nothing saved before
                continue;
            }
            Assert.True(saved >= last, $"{where}: \"1_Save\" went back from {last} to {saved}");
            // Each frame saves the number, then the name with it: the name is that number's or the one before's.
            Assert.True(read.Name == $"Churn {saved}" || read.Name == $"Churn {saved - 1}" || (saved == 1 && read.Name is null),
                $"{where}: \"1_Save\" is {saved} but the name is '{read.Name}'");
            last = saved;
        }
        return last;
    }
}

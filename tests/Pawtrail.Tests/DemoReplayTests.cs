/*
 * Drives the program as separate headless processes and judges them by what they leave behind:
 * exit status, log, state dump and preference folder. The theory takes a demo's file name, looks
 * up its row in the table, starts five runs side by side, compares the dumps of the three equal
 * ones, then hands each goal to a small text parser that answers null or a reason for failure.
 * That parser decides what a green replay means, so a second theory tests it on a hand-written
 * dump without starting the program. Runs share one temporary directory per test case and are kept
 * apart by tags in their file names.
 */
using System.Globalization;
using System.Text.Json;

namespace Pawtrail.Tests;

/// <summary>
/// Every demo script is a regression check: played headless through the program three times at the
/// default rate it leaves the same state dump to the byte, and at 30, 45 and 60 frames a second it
/// reaches the same goals. The demos are found in demo/, so a new one without a row here fails.
/// </summary>
public sealed class DemoReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each demo and each goal row
    /// gets a directory of its own, and Dispose removes it when that case ends.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-replay-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>How a demo is started, how long it is played, and what it must have done by then.</summary>
    /// <param name="Goals">
    /// Each one of: <c>scene NAME</c>; <c>PATH active</c>, <c>PATH inactive</c>, <c>PATH gone</c>;
    /// <c>PATH x &gt; N</c>, <c>PATH x &lt; N</c>, <c>PATH x in A..B</c> (world x); <c>PATH Component.field = VALUE</c>
    /// (as the dump writes it); <c>log LINE</c> (a line the run printed); <c>prefs TEXT</c> (in the preference file).
    /// PATH is an object's path in the dump. Goals are picked to hold at any of the three rates: positions
    /// with a margin of at least half a unit, states the demo settles into well before it ends.
    /// </param>
    private sealed record Demo(string Start, int Seconds, params string[] Goals);

    /// <summary>
    /// Keys are bare file names, matched ordinally, so the case must agree with the file in demo/.
    /// The number after the start options is game time in seconds, not frames: 56 becomes 1680
    /// frames at 30 a second, 2520 at 45 and 3360 at 60, so a demo plays equally long at each rate.
    /// </summary>
    private static readonly Dictionary<string, Demo> Table = new(StringComparer.Ordinal)
    {
        ["walk.txt"] = new("--scene ChapterPlayScene --chapter Meadow", 56,
            "Player x > 75", "Meadow/Sharpnie Gate inactive", "Meadow/Sharpnie Meadow End inactive", "Meadow/StageClear active"),
        ["sharpnie.txt"] = new("--scene ChapterPlayScene --chapter Meadow", 36,
            "Meadow/Sharpnie Gate inactive", "Meadow/Sharpnie Meadow End active", "Player x in 47..51", "Meadow/Bark Tutorial gone"),
        ["bark.txt"] = new("--scene ChapterPlayScene --chapter Meadow", 33,
            "Meadow/Hidden Flowers SpriteRenderer.Color = #ffffffff", "Meadow/Hidden Flowers 2 SpriteRenderer.Color = #ffffffff",
            "Player x in 9..16", "Dog DogFollowCtrl.shouldFollow = true"),
        ["meadow-story.txt"] = new("--scene ChapterPlayScene --chapter Meadow", 30,
            "Meadow/Memory Hollow gone", "Player x > 34", "Dog DogFollowCtrl.Enabled = true", "Dog DogFollowCtrl.shouldFollow = true"),
        ["settings.txt"] = new("--chapter Meadow", 6,
            "Chapter Actors/Canvas/Settings SettingUIScript.isPause = false", "Chapter Actors/Canvas/Settings SettingUIScript.showJoystick = false",
            "Chapter Actors/Canvas/Joystick active", "Chapter Actors/Canvas/Joystick Image.Color = #ffffff00"),
        ["fetch.txt"] = new("--chapter Orchard", 14,
            "Orchard/Throw Tutorial gone", "Orchard/Sit Tutorial gone", "Orchard/Tutorial Crate gone", "Chapter Actors/Ball inactive",
            "Chapter Actors/Ball x > 12", "Dog DogCatchingCtrl.isReturning = false", "Player x in 5..9"),
        ["siren.txt"] = new("--chapter Orchard", 45,
            "log Dog::Howling-Blockie", "log Siren Start", "log Dog::Switch-Blockie", "Orchard/Gate Blockie inactive", "Player x > 60"),
        ["doors.txt"] = new("--chapter Orchard", 78,
            "Player x > 122", "Orchard/Gate Blockie inactive", "Orchard/Plate Gate Transform.y > -1", "Orchard/StageClear active"),
        ["reapie.txt"] = new("--scene ChapterPlayScene --chapter Lakeside", 12,
            "log Dog::Howling-Reapie", "log attack", "log Dog::Attack-Reapie", "Lakeside/Shore Reapie inactive"),
        ["bridge.txt"] = new("--scene ChapterPlayScene --chapter Lakeside", 45,
            "log Dog::Howling-Connect", "Lakeside/Sharpnie Bridge inactive", "Player x in 59..68", "Lakeside/Bridge/Bridge 1 inactive", "Lakeside/Bridge/Bridge 2 inactive",
            "Lakeside/Bridge/Bridge 3 inactive"),
        ["lakeside.txt"] = new("--scene ChapterPlayScene --chapter Lakeside", 80,
            "Lakeside/Shore Reapie inactive", "Lakeside/Sharpnie Bridge inactive", "Lakeside/Sharpnie Shore inactive",
            "Lakeside/Sharpnie End inactive", "Lakeside/StageClear active"),
        ["remind.txt"] = new("--scene RemindRig", 13,
            "Remind Rig Cutscene/Cutscene RemindAnimator.isPlaying = false", "Rig/Speech Trigger inactive",
            "Player/Speech Bubble/Bubble Text Text.TextString = Up the hill we go!"),
        // From the title through every chapter to its exit, and back to the lobby with Lakeside's last save point kept.
        ["game.txt"] = new("", 216, "scene StartScene", "prefs \"1_Save\": 9"),
    };

    public static TheoryData<string> Demos()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the names are sorted to list the cases the same
        // way on any machine. Names come from the folder and not from the table, which is what
        // lets a script without a row reach the test and fail there.
        foreach (var file in Directory.GetFiles(Path.Combine(ProgramRun.RepoRoot, "demo"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(file));
        return data;
    }

    /// <summary>
    /// Dump is the path of the state file and Prefs the folder of the preference file, not their
    /// contents; Check opens them only when a goal needs them.
    /// </summary>
    private sealed record Run(ProgramResult Result, string Dump, string Prefs);

    /// <summary>
    /// Plays one demo once on a pool thread, since ProgramRun.Run hands back a finished result and
    /// would otherwise hold up the start of the next run. The tag must differ between runs of one
    /// demo: it names both the dump and the preference folder, and a shared one would let parallel
    /// runs overwrite each other or begin from another's save. An empty Start, as for game.txt,
    /// splits into no arguments at all.
    /// </summary>
    private Task<Run> Play(string demo, Demo d, int fps, string tag) => Task.Run(() =>
    {
        var dump = Path.Combine(_dir, $"{demo}-{tag}.json");
        var prefs = Path.Combine(_dir, $"prefs-{demo}-{tag}");
        var fpsText = fps.ToString(CultureInfo.InvariantCulture);
        // Verbose: the goals are plain lines of the run's log ("Dog::Howling-Connect").
        string[] args = [.. d.Start.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--headless", "--verbose",
            "--input", Path.Combine(ProgramRun.RepoRoot, "demo", demo), "--fps", fpsText,
            "--frames", (fps * d.Seconds).ToString(CultureInfo.InvariantCulture), "--dump-state", dump, "--prefs", prefs];
        return new Run(ProgramRun.Run(args, timeoutSeconds: 300), dump, prefs);
    });

    [Theory]
    [MemberData(nameof(Demos))]
    public async Task A_demo_replays_to_the_byte_and_reaches_its_goals_at_30_45_and_60_frames_a_second(string demo)
    {
        // Looked up before anything is started, so a missing row fails at once with advice instead
        // of after five runs.
        Assert.True(Table.TryGetValue(demo, out var d), $"demo/{demo} has no row in {nameof(DemoReplayTests)}: give it its start, length and goals");
        // The five runs are separate processes: side by side they take the time of one.
        var runs = await Task.WhenAll(Play(demo, d, 45, "a"), Play(demo, d, 45, "b"), Play(demo, d, 45, "c"),
            Play(demo, d, 30, "30"), Play(demo, d, 60, "60"));
        // Checked before a dump is opened: a run that failed may have left none, and its own
        // output explains more than a missing file would.
        foreach (var r in runs) Assert.True(r.Result.ExitCode == 0, $"{demo}: {r.Result}");

        // WhenAll keeps the order of its arguments, so 0 to 2 are the equal runs at 45 frames a
        // second, 3 is the one at 30 and 4 the one at 60. Only the equal ones are compared byte
        // for byte; the other rates are held to the goals alone.
        var first = File.ReadAllBytes(runs[0].Dump);
        Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(runs[1].Dump)), $"{demo}: the second run's dump differs from the first's");
        Assert.True(first.AsSpan().SequenceEqual(File.ReadAllBytes(runs[2].Dump)), $"{demo}: the third run's dump differs from the first's");

        var missed = new List<string>();
        // One run stands for the three at 45, as their dumps have just been shown equal. Check
        // gives null for a goal that was met and OfType drops those, so the list gathers the
        // misses of all three rates before the assertion reports them together.
        foreach (var (fps, run) in new[] { (45, runs[0]), (30, runs[3]), (60, runs[4]) })
            missed.AddRange(d.Goals.Select(g => Check(g, run)).OfType<string>().Select(why => $"at {fps} fps: {why}"));
        Assert.True(missed.Count == 0, $"{demo} missed its goals:\n{string.Join('\n', missed)}");
    }

    [Theory]
    [InlineData("scene StartScene", "scene is ChapterPlayScene")]
    [InlineData("Player x > 10", "Player is at x 4")]
    [InlineData("Player x in 5..6", "Player is at x 4")]
    [InlineData("Player inactive", "Player is active")]
    [InlineData("Gone gone", null)]
    [InlineData("Gone active", "there is no Gone")]
    [InlineData("Player Mover.speed = 2", "Player Mover.speed is 1.5")]
    [InlineData("Player Transform.y > 1", "Player is at y 0.5")]
    [InlineData("log hello", null)]
    [InlineData("log goodbye", "the run never printed 'goodbye'")]
    [InlineData("Player hops", "a goal reads")]
    public void A_goal_not_met_says_what_was_found_instead(string goal, string? problem)
    {
        // One object at x 4, y 0.5 with a single component is enough for the rows above; "Gone" is
        // absent on purpose, to try both the goal that wants it missing and the one that wants it
        // active.
        var dump = Path.Combine(_dir, "goal.json");
        File.WriteAllText(dump, """
            {"frame": 1, "time": 0.02, "scene": "ChapterPlayScene", "objects": [
              {"path": "Player", "name": "Player", "tag": "Untagged", "layer": 0, "active": true,
               "position": [4, 0.5, 0], "components": {"Mover": {"Enabled": true, "speed": 1.5}}}]}
            """);
        var why = Check(goal, new Run(new ProgramResult(0, "hello\n", ""), dump, _dir));
        // Null in the row means the goal counts as met. Otherwise the reason need only contain the
        // expected text, and "(met)" takes the place of a null so that a goal wrongly accepted
        // shows up readably in the failure.
        if (problem is null) Assert.Null(why);
        else Assert.Contains(problem, why ?? "(met)", StringComparison.Ordinal);
    }

    /// <summary>Null when the run met the goal, else what it found instead.</summary>
    private static string? Check(string goal, Run run)
    {
        if (goal.StartsWith("log ", StringComparison.Ordinal))
        {
            // The whole line must match, not a part of it; a trailing carriage return is cut so
            // that Windows line ends compare equal.
            var line = goal[4..];
            return run.Result.StdOut.Split('\n').Any(l => l.TrimEnd('\r') == line) ? null : $"the run never printed '{line}'";
        }
        if (goal.StartsWith("prefs ", StringComparison.Ordinal))
        {
            var file = Path.Combine(run.Prefs, "prefs.json");
            // A missing file becomes a readable text instead of an exception. The search is on raw
            // text, so a goal must repeat the file's own quotes and spacing.
            var prefs = File.Exists(file) ? File.ReadAllText(file) : "(no preference file)";
            return prefs.Contains(goal[6..], StringComparison.Ordinal) ? null : $"the preference file lacks {goal[6..]}: {prefs}";
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(run.Dump));
        if (goal.StartsWith("scene ", StringComparison.Ordinal))
        {
            var scene = doc.RootElement.GetProperty("scene").GetString();
            return scene == goal[6..] ? null : $"scene is {scene}";
        }
        var objects = doc.RootElement.GetProperty("objects");
        // The cast to a nullable makes FirstOrDefault give null when no path matches; without it
        // the result would be an undefined JsonElement that looks like a find. Elements are usable
        // only while doc is open, so results leave this method as strings.
        JsonElement? Find(string path)
            => objects.EnumerateArray().Where(o => o.GetProperty("path").GetString() == path).Select(o => (JsonElement?)o).FirstOrDefault();
        foreach (var state in new[] { "gone", "inactive", "active" })
        {
            // The leading space keeps "Player inactive" from also matching "active". Cutting the
            // state and that space off the end leaves the path, which may hold spaces itself:
            // "Meadow/Sharpnie Gate inactive" gives "Meadow/Sharpnie Gate".
            if (!goal.EndsWith(" " + state, StringComparison.Ordinal)) continue;
            var path = goal[..^(state.Length + 1)];
            // The arms are tried in order. An object missing from the dump satisfies only "gone";
            // for "inactive" it is a miss, so a destroyed object can't pass for a switched-off
            // one.
            return (Find(path), state) switch
            {
                (null, "gone") => null,
                (_, "gone") => $"{path} is still there",
                (null, _) => $"there is no {path}",
                ({ } o, _) => o.GetProperty("active").GetBoolean() == (state == "active") ? null
                    : $"{path} is {(state == "active" ? "inactive" : "active")}",
            };
        }
        // The number beside each operator is the index into the dump's position array: 0 for x, 1
        // for y. Transform.y is therefore answered from the position, not from a component's
        // field.
        foreach (var (op, axis) in new[] { (" x > ", 0), (" x < ", 0), (" x in ", 0), (" Transform.y > ", 1) })
        {
            var at = goal.LastIndexOf(op, StringComparison.Ordinal);
            if (at <= 0) continue;
            var path = goal[..at];
            var value = goal[(at + op.Length)..];
            if (Find(path) is not { } o) return $"there is no {path}";
            var v = o.GetProperty("position")[axis].GetSingle();
            // The comparisons are strict but a range includes both ends. "5..6" splits into 5 and
            // 6, and a player at 4 fails the lower one; a value without exactly two ends counts as
            // not met.
            var met = op.Trim() switch
            {
                "x >" or "Transform.y >" => v > Number(value),
                "x <" => v < Number(value),
                _ => value.Split("..") is [var lo, var hi] && v >= Number(lo) && v <= Number(hi),
            };
            return met ? null : $"{path} is at {(axis == 0 ? "x" : "y")} {v.ToString(CultureInfo.InvariantCulture)}";
        }
        // Cuts "Player Mover.speed = 2" at the first " = " (18), the last space before it (6) and
        // the first dot after that space (12), giving Player, Mover, speed and 2. Searching back
        // from the equals sign allows spaces in the path, and the wanted value may hold spaces
        // too. "Player hops" has no equals sign, so all three become -1 and the accepted forms are
        // returned.
        var eq = goal.IndexOf(" = ", StringComparison.Ordinal);
        var space = eq < 0 ? -1 : goal.LastIndexOf(' ', eq - 1);
        var dot = space < 0 ? -1 : goal.IndexOf('.', space);
        if (space <= 0 || dot < 0 || dot > eq)
            return $"a goal reads 'PATH active|inactive|gone', 'PATH x > N', 'PATH x in A..B', 'PATH Component.field = V', 'scene S', 'log L' or 'prefs T', not '{goal}'";
        var (objectPath, component, field, want) = (goal[..space], goal[(space + 1)..dot], goal[(dot + 1)..eq], goal[(eq + 3)..]);
        if (Find(objectPath) is not { } e) return $"there is no {objectPath}";
        if (!e.GetProperty("components").TryGetProperty(component, out var c)) return $"{objectPath} has no {component}";
        if (!c.TryGetProperty(field, out var found)) return $"{objectPath} {component} has no {field}";
        // Strings are compared without their JSON quotes, so a goal is written without them.
        // Numbers are compared as the dump spells them, not by value: 1.5 does not equal 1.50.
        var shown = found.ValueKind switch
        {
            JsonValueKind.String => found.GetString(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            _ => found.GetRawText(),
        };
        return shown == want ? null : $"{objectPath} {component}.{field} is {shown}";
    }

    /// <summary>
    /// Goals use a point for decimals, so the machine's own culture must not decide how they are
    /// read.
    /// </summary>
    private static float Number(string text) => float.Parse(text, CultureInfo.InvariantCulture);

}

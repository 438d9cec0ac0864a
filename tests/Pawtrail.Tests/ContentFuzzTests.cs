/*
 * Puts broken content through the check in two ways. The first test hands the mutants to
 * ContentFuzzer.Run, which checks them inside the test process and plays those that come out
 * clean. The others start the real program on a few edits and compare its output with the
 * in-process check of the same folder, which is what lets the quick in-process results speak for
 * the program.
 */
using System.Globalization;

namespace Pawtrail.Tests;

/// <summary>
/// Every shipped content file, broken many ways, must still check to a clean result or to errors at real
/// places, and a mutant that checks clean must play a moment without sending anything to NaN. CI runs a short fixed series; PAWTRAIL_FUZZ_MUTANTS (per file) and PAWTRAIL_FUZZ_SEED run a long one.
/// </summary>
public sealed class ContentFuzzTests
{
    private const int CiSeed = 1;
    private const int CiMutantsPerFile = 4;

    /// <summary>
    /// Falls back when the variable is unset or not a whole number: 40 gives 40, while "4x" gives
    /// the fallback. Zero mutants is accepted here, but then nothing is reported and the test's
    /// last assertion fails.
    /// </summary>
    private static int Setting(string name, int fallback)
        => int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    [Fact]
    public void Every_mutant_of_every_content_file_checks_clean_or_lists_errors_at_real_places()
    {
        var report = ContentFuzzer.Run(Setting("PAWTRAIL_FUZZ_SEED", CiSeed), Setting("PAWTRAIL_FUZZ_MUTANTS", CiMutantsPerFile));
        Console.WriteLine($"content fuzzing: {report.Files} files, {report.Mutants} mutants, {report.Clean} clean, {report.Reported} with errors, {report.Failures.Count} failures");
        Assert.True(report.Failures.Count == 0, report.ToString());
        Assert.True(report.Reported > 0, "no mutant broke anything: the mutator is not mutating");
    }

    /// <summary>Hostile edits, each the worst of its kind, for runs of the real program.</summary>
    private static readonly Dictionary<string, Func<string, string>> s_edits = new()
    {
        ["cut in the middle of a line"] = text => text[..(text.IndexOf('[', StringComparison.Ordinal) + 3)],
        ["an alias bomb"] = text => "a: &a [x, x, x, x, x, x, x, x, x]\nb: &b [*a, *a, *a, *a, *a, *a, *a, *a, *a]\n"
            + "c: &c [*b, *b, *b, *b, *b, *b, *b, *b, *b]\nd: [*c, *c, *c, *c, *c, *c, *c, *c, *c]\n" + text,
        ["twenty thousand levels deep"] = text => text + "\nextra: " + new string('[', 20_000) + new string(']', 20_000) + "\n",
        ["a ':' with no key"] = text => text.TrimEnd('\n') + "\n:\n",
        ["a reversed byte order mark (U+FFFE)"] = text => "\ufffe" + text,
    };

    /// <summary>
    /// Pairs a file with a key of s_edits; a name missing there throws at the lookup. The cut keeps
    /// two characters after the first '[', so its file needs a '[' for the break to fall inside a
    /// list.
    /// </summary>
    public static TheoryData<string, string> HostileEdits => new()
    {
        { "project.yaml", "cut in the middle of a line" },
        { "templates/props/Tree.yaml", "an alias bomb" },
        { "data/stages/BoyStages.yaml", "twenty thousand levels deep" },
        { "templates/chapters/Meadow.yaml", "a ':' with no key" },
        { "scenes/StartScene.yaml", "a reversed byte order mark (U+FFFE)" },
    };

    [Theory]
    [MemberData(nameof(HostileEdits))]
    public void The_program_reports_a_hostile_edit_at_its_file_exactly_as_the_in_process_check_does(string file, string edit)
    {
        var text = File.ReadAllText(Path.Combine(ContentFuzzer.ContentRoot, file));
        using var worker = new ContentFuzzer.Worker();
        // The edit stays in the copy until this block ends, so both checks read the same bytes.
        // The file is restored before the worker deletes its folder, because usings unwind from
        // the inside out.
        using (worker.Put(file, System.Text.Encoding.UTF8.GetBytes(s_edits[edit](text))))
        {
            var inProcess = worker.CheckAsIs(file);
            var run = ProgramRun.Run("--check", "--content", worker.Root);

            // Problem is null when the output has an acceptable form, which includes listed
            // errors; the exit code is asserted separately.
            Assert.True(inProcess.Problem is null, $"{edit}: {inProcess.Problem}\n{inProcess.Output}");
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains(run.StdErr.Split('\n'), l => l.StartsWith($"content/{file}:", StringComparison.Ordinal));
            Assert.Equal(inProcess.StdOut, run.StdOut);
            Assert.Equal(inProcess.StdErr, run.StdErr);
        }
    }

    [Theory]
    [InlineData("templates/core/ChapterActors.yaml", 0)]
    [InlineData("templates/level/Ground.yaml", 1)]
    public void The_program_checks_a_random_mutant_exactly_as_the_in_process_check_does(string file, int index)
    {
        // Seed, path and index alone pick the random edit, so these are mutants that the series
        // above also tries at its default settings.
        var mutant = ContentFuzzer.MakeMutant(CiSeed, file, index);
        using var worker = new ContentFuzzer.Worker();
        using (worker.Put(file, mutant.Bytes))
        {
            var inProcess = worker.CheckAsIs(file);
            var run = ProgramRun.Run("--check", "--content", worker.Root);

            Assert.True(inProcess.Problem is null, $"{mutant.Description}: {inProcess.Problem}\n{inProcess.Output}");
            // A random mutant may check clean or fail, so the exit code is compared with the
            // in-process one instead of a fixed number.
            Assert.True(run.ExitCode == inProcess.ExitCode, $"{mutant.Description}\n{run}");
            Assert.Equal(inProcess.StdOut, run.StdOut);
            Assert.Equal(inProcess.StdErr, run.StdErr);
        }
    }
}

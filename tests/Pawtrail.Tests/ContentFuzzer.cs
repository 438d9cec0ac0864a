using System.Collections.Concurrent;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text;
using Pawtrail.Engine.Content;
using Pawtrail.Engine.Input;
using Pawtrail.Engine.Loop;
using Pawtrail.Engine.Scene;
using Pawtrail.Game.Chapters;
using Pawtrail.Game.Settings;
using Pawtrail.Game.Title;
using Pawtrail.Game;

namespace Pawtrail.Tests;

/// <summary>One mutant that the check did not take well: how to make it again, and what went wrong.</summary>
public sealed record FuzzFailure(int Seed, string File, int Index, string Mutation, string Problem, string SavedAt, string Output)
{
    public override string ToString()
        => $"seed {Seed}, {File} mutant {Index}: {Mutation}\n  {Problem}\n  mutant saved at {SavedAt}\n"
           + $"  replay: copy it over {File} in a copy of content/ and run pawtrail --check --content THAT_COPY\n"
           + $"  output:\n{Indent(Output)}";

    private static string Indent(string s)
    {
        var lines = s.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join('\n', lines.Take(12).Select(l => "    " + (l.Length > 300 ? l[..300] + " …" : l)))
               + (lines.Length > 12 ? $"\n    … {lines.Length - 12} more lines" : "");
    }
}

/// <summary>What a fuzzing run saw.</summary>
public sealed record FuzzReport(int Files, int Mutants, int Clean, int Reported, IReadOnlyList<FuzzFailure> Failures)
{
    public override string ToString()
        => $"{Files} files, {Mutants} mutants: {Clean} clean, {Reported} with errors reported, {Failures.Count} failures"
           + string.Concat(Failures.Take(20).Select(f => "\n\n" + f));
}

/// <summary>
/// Mutates every shipped content file many times and puts each mutant through the program's own check, in
/// a copy of the content folder where only that file differs. Every outcome must be a clean check or a list
/// of errors at real places (file, line, column); an exception, a hang or a line of any other shape is a
/// failure that names its seed and mutation and leaves the mutant on disk to replay. A mutant that checks
/// clean is then played for a moment: an object that ends up at NaN or infinity is a failure too, a
/// number the check let through.
/// </summary>
public static partial class ContentFuzzer
{
    public static readonly string ContentRoot = Path.Combine(ProgramRun.RepoRoot, "content");

    private const string ChapterSceneName = ChapterCatalog.ChapterSceneName;

    /// <summary>
    /// A check that takes this long has hung. A clean check of all the content takes a fraction of a second
    /// of one core; the slowest mutants (a 300,000-character line in a much placed template) take a few,
    /// and a machine busy with other work may stretch that many times over.
    /// </summary>
    public static readonly TimeSpan CheckTimeout = TimeSpan.FromSeconds(120);

    /// <summary>Every content file, as paths inside the content folder ("templates/props/Tree.yaml").</summary>
    public static IReadOnlyList<string> ShippedFiles()
        => [.. Directory.EnumerateFiles(ContentRoot, "*.yaml", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ContentRoot, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)];

    /// <summary>The mutant <paramref name="index"/> of a file for a seed: the same on every machine and run.</summary>
    public static Mutant MakeMutant(int seed, string file, int index)
    {
        var text = File.ReadAllText(Path.Combine(ContentRoot, file));
        return ContentMutator.Mutate(text, new Random(MutantSeed(seed, file, index)));
    }

    /// <summary>
    /// How long a mutant that checks clean is played: long enough for a platform to move, the boy to walk
    /// into what is near him and a thrown-off number to spread through the physics.
    /// </summary>
    public const int PlayFrames = 90;

    /// <summary>Runs <paramref name="mutantsPerFile"/> mutants of each file, on a few workers with a content copy each.</summary>
    public static FuzzReport Run(int seed, int mutantsPerFile, IReadOnlyList<string>? files = null, int? workers = null)
    {
        files ??= ShippedFiles();
        var jobs = new ConcurrentQueue<(string File, int Index)>(
            from i in Enumerable.Range(0, mutantsPerFile) from f in files select (f, i));
        var failures = new ConcurrentBag<FuzzFailure>();
        var clean = 0;
        var reported = 0;
        var tried = 0;
        var threads = Enumerable.Range(0, workers ?? Math.Clamp(Environment.ProcessorCount / 2, 1, 8)).Select(_ => new Thread(() =>
        {
            var worker = new Worker();
            var hung = false;
            try
            {
                while (!hung && jobs.TryDequeue(out var job))
                {
                    Interlocked.Increment(ref tried);
                    var mutant = MakeMutant(seed, job.File, job.Index);
                    var outcome = worker.Check(job.File, mutant.Bytes, play: job.Index);
                    if (outcome.Problem is null)
                    {
                        Interlocked.Increment(ref outcome.ExitCode == 0 ? ref clean : ref reported);
                        continue;
                    }
                    failures.Add(new FuzzFailure(seed, job.File, job.Index, mutant.Description, outcome.Problem,
                        Save(seed, job.File, job.Index, mutant.Bytes), outcome.Output));
                    hung = outcome.Hung;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                failures.Add(new FuzzFailure(seed, "(the fuzzer's own copy)", -1, "", $"the content copy could not be written: {ex.Message}", "", ""));
            }
            finally
            {
                // A hung check still holds the worker's world and folder: leave them to it.
                if (!hung) worker.Dispose();
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        return new FuzzReport(files.Count, tried, clean, reported,
            [.. failures.OrderBy(f => f.File, StringComparer.Ordinal).ThenBy(f => f.Index)]);
    }

    /// <summary>The outcome of one check: what it printed and, when it is not acceptable, why.</summary>
    public sealed record Outcome(int ExitCode, string StdOut, string StdErr, string? Problem, bool Hung = false)
    {
        public string Output => StdOut + StdErr;
    }

    /// <summary>A content copy and a world of its own, for checking one mutant after another.</summary>
    public sealed class Worker : IDisposable
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-fuzz-").FullName;
        private readonly World _world = new();
        private readonly Dictionary<string, int> _lineCounts = new(StringComparer.Ordinal);

        public Worker()
        {
            Root = Path.Combine(_dir, "content");
            foreach (var file in Directory.EnumerateFiles(ContentRoot, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(Root, Path.GetRelativePath(ContentRoot, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            foreach (var file in ShippedFiles()) _lineCounts["content/" + file] = LineCount(File.ReadAllText(Path.Combine(Root, file)));
        }

        /// <summary>The content copy's folder (named content/, as the shipped one is).</summary>
        public string Root { get; }

        /// <summary>
        /// Checks the copy with <paramref name="file"/> holding <paramref name="bytes"/>, then puts the file back.
        /// With <paramref name="play"/>, a mutant that checks clean is also played briefly (see <see cref="PlayAsIs"/>).
        /// </summary>
        public Outcome Check(string file, byte[] bytes, int? play = null)
        {
            using (Put(file, bytes))
            {
                var outcome = CheckAsIs(file);
                if (play is not { } index || outcome.Problem is not null || outcome.ExitCode != 0) return outcome;
                return PlayAsIs(file, index) is { } wrong ? outcome with { Problem = wrong } : outcome;
            }
        }

        /// <summary>
        /// Plays the copy as it stands for <see cref="PlayFrames"/> frames with the boy walking right: the
        /// mutated scene, or the chapter scene with the mutated chapter (another file's mutants take the
        /// chapters in turn by <paramref name="index"/>). Null when every object ends at a finite place;
        /// else which did not, or the exception that escaped.
        /// </summary>
        public string? PlayAsIs(string file, int index)
        {
            using var world = new World();
            try
            {
                var content = new ContentLibrary(Root, new ComponentTypes(typeof(GameSetup).Assembly));
                content.Install(world);
                GameSetup.Install(world, content);
                var chapters = ChapterCatalog.ChapterNames(content);
                var name = Path.GetFileNameWithoutExtension(file);
                var scene = file.StartsWith("scenes/", StringComparison.Ordinal) ? name : ChapterSceneName;
                if (!world.Scenes.LoadNow(scene))
                    return $"checked clean, but scene '{scene}' did not load: {string.Join(" | ", world.Log.Lines.Select(l => l.Text).TakeLast(3))}";
                var played = scene;
                if (scene == ChapterSceneName && chapters.Count > 0)
                {
                    var chapter = chapters.Contains(name) ? name : chapters[index % chapters.Count];
                    ChapterStarter.Place(world, chapter);
                    played = $"chapter {chapter}";
                }
                for (var frame = 0; frame < PlayFrames; frame++)
                {
                    world.Input.BeginFrame();
                    world.Input.SetKey(Key.Right, true);
                    world.Step(1f / 45);
                }
                var objects = new List<GameObject>();
                foreach (var s in world.Scenes.Loaded) s.CollectObjects(objects);
                foreach (var go in objects)
                {
                    var p = go.Transform.Position;
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                        return $"checked clean, but after {PlayFrames} frames of {played} with right held '{go.Path}' is at {p}";
                }
                return null;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                return $"checked clean, but playing it threw: {ex}";
            }
        }

        /// <summary>Writes <paramref name="bytes"/> over <paramref name="file"/> in the copy until the result is disposed.</summary>
        public IDisposable Put(string file, byte[] bytes)
        {
            var path = Path.Combine(Root, file);
            var original = File.ReadAllBytes(path);
            File.WriteAllBytes(path, bytes);
            return new Restore(() => File.WriteAllBytes(path, original));
        }

        private sealed class Restore(Action undo) : IDisposable
        {
            public void Dispose() => undo();
        }

        /// <summary>Checks the copy as it stands, judging the output as the check of a change to <paramref name="file"/>.</summary>
        public Outcome CheckAsIs(string file)
        {
            var lines = new Dictionary<string, int>(_lineCounts, StringComparer.Ordinal)
            {
                ["content/" + file] = LineCount(File.ReadAllText(Path.Combine(Root, file))),
            };
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var run = Task.Run(() => Program.CheckContent(Root, stdout, stderr, _world));
            try
            {
                if (!run.Wait(CheckTimeout))
                    return new Outcome(-1, "", "", $"the check hung: no answer in {CheckTimeout.TotalSeconds} s", Hung: true);
            }
            catch (AggregateException ex)
            {
                return new Outcome(-1, stdout.ToString(), stderr.ToString(), $"an exception escaped the check: {ex.InnerException}");
            }
            var (o, e) = (stdout.ToString(), stderr.ToString());
            return new Outcome(run.Result, o, e, Judge(run.Result, o, e, lines));
        }

        public void Dispose()
        {
            _world.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Null when the output is that of a clean check or of errors each at a real place; else what is wrong.
    /// <paramref name="lineCounts"/> holds each file's lines as the check saw them.
    /// </summary>
    public static string? Judge(int exitCode, string stdout, string stderr, IReadOnlyDictionary<string, int> lineCounts)
    {
        var err = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (exitCode == 0)
        {
            if (err.Any(l => !l.StartsWith("warning: ", StringComparison.Ordinal))) return "exit 0, but something besides warnings went to standard error";
            var o = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            return o is [var only] && only.EndsWith(" checked, no errors", StringComparison.Ordinal) ? BadWarnings(err, lineCounts) : "exit 0 without the one-line summary";
        }
        if (exitCode != 1) return $"exit {exitCode}: a check ends in 0 or 1";
        if (stdout.Length > 0) return "a failed check printed to standard output";
        var summary = err.Length == 0 ? Match.Empty : Summary().Match(err[^1]);
        if (!summary.Success) return "no summary line at the end of the errors";
        var errors = err[..^1].Where(l => !l.StartsWith("warning: ", StringComparison.Ordinal)).ToList();
        // After a file's own errors, one line names the files left out because of them.
        var own = errors.Count(l => !l.Contains(": left out because of the errors of ", StringComparison.Ordinal));
        if (own != int.Parse(summary.Groups["n"].Value, CultureInfo.InvariantCulture))
            return $"the summary counts {summary.Groups["n"].Value} errors, {own} were listed";
        foreach (var line in errors)
            if (BadPlace(line, lineCounts) is { } why) return $"{why}: {line}";
        return BadWarnings(err, lineCounts);
    }

    private static string? BadWarnings(string[] err, IReadOnlyDictionary<string, int> lineCounts)
    {
        foreach (var line in err.Where(l => l.StartsWith("warning: ", StringComparison.Ordinal)))
            if (BadPlace(line["warning: ".Length..], lineCounts) is { } why) return $"warning {why}: {line}";
        return null;
    }

    private static string? BadPlace(string line, IReadOnlyDictionary<string, int> lineCounts)
    {
        var m = Place().Match(line);
        if (!m.Success) return "not of the form content/FILE:LINE:COLUMN: problem";
        // The YAML reader's own words ("found unexpected end of stream") are plain syntax errors, also
        // when a warning about a broken template quotes one.
        var said = line[m.Length..];
        var syntax = said.IndexOf("YAML syntax: ", StringComparison.Ordinal);
        if (StackTraceLike().IsMatch(syntax < 0 ? said : said[..syntax])) return "an exception's words in the output";
        var file = m.Groups["file"].Value;
        if (!lineCounts.TryGetValue(file, out var count)) return $"'{file}' is not a content file";
        var at = long.Parse(m.Groups["line"].Value, CultureInfo.InvariantCulture);
        if (at < 1 || at > count) return $"line {at} is not a line of {file} ({count} lines)";
        if (long.Parse(m.Groups["col"].Value, CultureInfo.InvariantCulture) < 1) return "column 0";
        return null;
    }

    /// <summary>The lines of a file as the YAML reader counts them: it also breaks at \r, U+0085, U+2028 and U+2029.</summary>
    public static int LineCount(string text)
    {
        var n = 1;
        for (var i = 0; i < text.Length; i++)
        {
            switch (text[i])
            {
                case '\r':
                    if (i + 1 < text.Length && text[i + 1] == '\n') i++;
                    n++;
                    break;
                case '\n' or '\u0085' or '\u2028' or '\u2029':
                    n++;
                    break;
            }
        }
        return n;
    }

    private static int MutantSeed(int seed, string file, int index)
    {
        // FNV-1a over the file's path, so adding a file does not change the others' mutants.
        var h = 14695981039346656037UL;
        foreach (var b in Encoding.UTF8.GetBytes($"{seed}/{file}/{index}")) h = (h ^ b) * 1099511628211UL;
        return (int)(h ^ (h >> 32));
    }

    private static string Save(int seed, string file, int index, byte[] bytes)
    {
        var dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "pawtrail-fuzz-failures")).FullName;
        var path = Path.Combine(dir, $"seed{seed}-{file.Replace('/', '_')[..^5]}-{index}.yaml");
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [GeneratedRegex(@"^(?<file>content/[^:]+\.yaml):(?<line>\d+):(?<col>\d+): (?=\S)")]
    private static partial Regex Place();

    [GeneratedRegex(@"^pawtrail: --check: (?<n>\d+) errors? in \d+ files?(, \d+ more files? left out because of (it|them))? \(")]
    private static partial Regex Summary();

    [GeneratedRegex(@"(?i)\bunexpected\b|Exception\b|^\s+at \S+\(|\bat [\w.`]+\.\w+\(.*\) in ")]
    private static partial Regex StackTraceLike();
}

using System.Diagnostics;
using System.Globalization;

namespace Pawtrail.WindowBench;

/// <summary>
/// The window bench: runs the built game in 1920 × 1080 windows as child processes with --stats, and
/// prints each run's frame figures beside the floor's (a window with nothing in it, drawn the same way),
/// then the start-up time over several runs. Needs a display:
/// `xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Pawtrail.WindowBench`.
/// </summary>
public static class Program
{
    private const int GameFps = 45;

    /// <summary>Seconds of play after a demo's last event: the walk to the end and the stage-clear screen.</summary>
    private const double DemoTailSeconds = 12;

    public static int Main(string[] args)
    {
        BenchOptions options;
        try
        {
            options = BenchOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"window bench: {ex.Message}");
            Console.Error.WriteLine(BenchOptions.Help);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(BenchOptions.Help);
            return 0;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window bench: no display (DISPLAY is unset); run it under xvfb-run -a -s \"-screen 0 1920x1080x24\".");
            return 1;
        }
        var root = RepoRoot();
        if (root is null)
        {
            Console.Error.WriteLine("window bench: the repository (Pawtrail.slnx) was not found above the bench.");
            return 1;
        }
        var game = new GameRunner(options.Program ?? DefaultProgram(root), root);
        if (!File.Exists(game.Program))
        {
            Console.Error.WriteLine($"window bench: {game.Program} is not built; dotnet build -c {Configuration} src/Pawtrail");
            return 1;
        }

        Console.WriteLine($"program: {game.Command}");
        Console.WriteLine($"machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}; GL: {game.GlNote}");
        if (Screen() is { } screen) Console.WriteLine($"screen: {screen}");

        var runs = new List<(string Name, RunStats Stats)>();
        var failed = false;
        foreach (var (name, args1) in Scenarios(root, options.Frames))
        {
            if (!options.Wants(name)) continue;
            Console.Error.WriteLine($"window bench: {name}: pawtrail {string.Join(' ', args1)}");
            var result = game.Run(args1, watchWindow: runs.Count == 0);
            if (result.Stats is null)
            {
                Console.Error.WriteLine($"window bench: {name} gave no figures (exit {result.ExitCode})\n{result.Output}");
                failed = true;
                continue;
            }
            if (result.Window is { } window) Console.WriteLine($"window: {window} (xwininfo, during the {name} run)");
            runs.Add((name, result.Stats));
        }
        if (runs.Count > 0) PrintTable(runs);

        if (options.Wants("start-up") && options.Runs > 0)
        {
            Console.WriteLine();
            Console.WriteLine($"start-up: process start to the end of the title's first frame, {options.Runs} runs each");
            foreach (var (mode, extra) in new[] { ("window", Array.Empty<string>()), ("headless", new[] { "--headless" }) })
            {
                var times = new List<double>();
                for (var i = 0; i < options.Runs; i++)
                {
                    var r = game.Run([.. extra, "--frames", "1"], watchWindow: false);
                    if (r.Stats?.Number("stats first frame after process start ms") is { } ms) times.Add(ms);
                    else
                    {
                        Console.Error.WriteLine($"window bench: a start-up run ({mode}) gave no figure (exit {r.ExitCode})\n{r.Output}");
                        failed = true;
                    }
                }
                if (times.Count == 0) continue;
                times.Sort();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {mode,-9} median {Median(times),7:0} ms   min {times[0],7:0}   max {times[^1],7:0}   (all: {string.Join(", ", times.Select(t => t.ToString("0", CultureInfo.InvariantCulture)))})"));
            }
        }
        // The figures hang on the machine's load as much as on the game: say what it was at the end too.
        Console.WriteLine($"load average at the end: {LoadAverage()}");
        return failed ? 1 : 0;
    }

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    private static string DefaultProgram(string root)
        => Path.Combine(root, "src", "Pawtrail", "bin", Configuration, "net10.0", "Pawtrail.dll");

    /// <summary>The floor first (the others are put beside it), then each chapter's walk demo, then the title.</summary>
    private static IEnumerable<(string Name, string[] Args)> Scenarios(string root, int frames)
    {
        yield return ("floor", ["--scene", "WindowFloor", "--frames", Text(frames)]);
        foreach (var (chapter, demo) in new[] { ("Meadow", "walk.txt"), ("Orchard", "doors.txt"), ("Lakeside", "bridge.txt") })
        {
            var script = Path.Combine("demo", demo);
            var length = ScriptSeconds(Path.Combine(root, script));
            var demoFrames = (int)Math.Ceiling((length + DemoTailSeconds) * GameFps);
            yield return (chapter, ["--chapter", chapter, "--input", script, "--frames", Text(demoFrames)]);
        }
        yield return ("title", ["--frames", Text(frames)]);
    }

    /// <summary>The time of a script's last event: the first field of its last line that is not a comment.</summary>
    private static double ScriptSeconds(string file)
    {
        var last = 0.0;
        foreach (var line in File.ReadLines(file))
        {
            var text = line.Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var first = text.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries)[0];
            if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var t)) last = Math.Max(last, t);
        }
        return last;
    }

    private static void PrintTable(List<(string Name, RunStats Stats)> runs)
    {
        var floor = runs.FirstOrDefault(r => r.Name == "floor").Stats;
        Console.WriteLine();
        Console.WriteLine("frame times in ms (update + drawing, the first frame apart); peak memory in MiB");
        string[] head = ["run", "frames", "median", "p95", "p99", "max", ">22.2", ">33*", "first", "start", "peak", "med/floor", "peak/floor"];
        var rows = new List<string[]> { head };
        foreach (var (name, s) in runs)
        {
            var median = s.Number("stats frame median ms");
            var peak = s.Number("stats peak memory MiB");
            rows.Add(
            [
                name,
                s.Value("stats frames"),
                s.Value("stats frame median ms"),
                s.Value("stats frame p95 ms"),
                s.Value("stats frame p99 ms"),
                s.Value("stats frame max ms"),
                s.Value("stats frames over 22.2 ms"),
                s.Value("stats frames over 33 ms after a scene's first"),
                s.Value("stats first frame ms"),
                s.Value("stats first frame after process start ms"),
                s.Value("stats peak memory MiB"),
                Ratio(median, floor?.Number("stats frame median ms")),
                Ratio(peak, floor?.Number("stats peak memory MiB")),
            ]);
        }
        var widths = Enumerable.Range(0, head.Length).Select(c => rows.Max(r => r[c].Length)).ToArray();
        foreach (var row in rows)
            Console.WriteLine(string.Join("  ", row.Select((cell, c) => c == 0 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))));
        Console.WriteLine(">33*: frames over 33 ms after the first, leaving out the frames a scene loaded in; start: process start to the end of the first frame");
        foreach (var (name, s) in runs)
            Console.WriteLine($"{name}: update {s.Value("stats update ms")}; drawing {s.Value("stats drawing ms")}; waiting {s.Value("stats waiting ms")}");
    }

    private static string Ratio(double? value, double? floor)
        => value is { } v && floor is { } f && f > 0 ? (v / f).ToString("0.00", CultureInfo.InvariantCulture) : "-";

    private static double Median(List<double> sorted)
        => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string? RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pawtrail.slnx"))) return dir.FullName;
        return null;
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    /// <summary>The display's size as xdpyinfo reports it; null when it can't be asked.</summary>
    private static string? Screen()
    {
        var output = Tool.Output("xdpyinfo", []);
        return output?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("dimensions:", StringComparison.Ordinal))?["dimensions:".Length..].Trim();
    }
}

/// <summary>The --stats lines of one run, by key.</summary>
public sealed class RunStats(Dictionary<string, string> values)
{
    public static RunStats? Parse(string stdout)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var raw in stdout.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            if (!line.StartsWith("stats ", StringComparison.Ordinal)) continue;
            var colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0) values[line[..colon]] = line[(colon + 2)..];
        }
        return values.ContainsKey("stats frames") ? new RunStats(values) : null;
    }

    public string Value(string key) => values.TryGetValue(key, out var v) ? v : "?";

    public double? Number(string key)
        => values.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
}

/// <summary>Starts the built game with a command line and collects what --stats printed.</summary>
public sealed class GameRunner(string program, string workingDirectory)
{
    public string Program { get; } = Path.GetFullPath(program);

    /// <summary>Software GL unless the caller chose otherwise: the figures are judged on it.</summary>
    public string GlNote => Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { } set
        ? $"LIBGL_ALWAYS_SOFTWARE={set} (as given)"
        : "LIBGL_ALWAYS_SOFTWARE=1 (software, llvmpipe)";

    public string Command => Program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? $"dotnet {Program}" : Program;

    public sealed record Result(int ExitCode, string Output, RunStats? Stats, string? Window);

    public Result Run(IReadOnlyList<string> args, bool watchWindow)
    {
        var prefs = Directory.CreateTempSubdirectory("pawtrail-window-bench-");
        try
        {
            var psi = new ProcessStartInfo
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
                WorkingDirectory = workingDirectory,
            };
            if (Program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
            {
                psi.FileName = "dotnet";
                psi.ArgumentList.Add(Program);
            }
            else
            {
                psi.FileName = Program;
            }
            foreach (var a in args) psi.ArgumentList.Add(a);
            // A fresh preference folder each run: every run starts from the same place.
            foreach (var a in new[] { "--prefs", prefs.FullName, "--stats" }) psi.ArgumentList.Add(a);
            psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
            if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is null) psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";

            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
            p.StandardInput.Close();
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            var window = watchWindow ? WatchWindow(p) : null;
            if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                return new Result(-1, "the run took longer than 10 minutes and was killed", null, window);
            }
            p.WaitForExit();
            var output = stdout.Result;
            return new Result(p.ExitCode, output + stderr.Result, p.ExitCode == 0 ? RunStats.Parse(output) : null, window);
        }
        finally
        {
            prefs.Delete(recursive: true);
        }
    }

    /// <summary>The game window's size while it runs, as the X server has it (from xwininfo); null when it can't be seen.</summary>
    private static string? WatchWindow(Process game)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!game.HasExited && DateTime.UtcNow < until)
        {
            var info = Tool.Output("xwininfo", ["-name", "Pawtrail"]);
            if (info is null) return null; // no xwininfo
            string? Field(string name) => info.Split('\n').Select(l => l.Trim())
                .FirstOrDefault(l => l.StartsWith(name + ":", StringComparison.Ordinal))?[(name.Length + 1)..].Trim();
            if (Field("Width") is { } w && Field("Height") is { } h) return $"{w} x {h}";
            Thread.Sleep(200);
        }
        return null;
    }
}

internal static class Tool
{
    /// <summary>What a command printed; null when it is not installed. A failing command prints to stderr, which is dropped.</summary>
    public static string? Output(string command, IReadOnlyList<string> args)
    {
        try
        {
            var psi = new ProcessStartInfo(command) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                p.Kill();
                return null;
            }
            return output.Result;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}

/// <summary>The bench's command line.</summary>
public sealed class BenchOptions
{
    public int Runs { get; private set; } = 5;
    public int Frames { get; private set; } = 600;
    public string? Program { get; private set; }
    public HashSet<string>? Only { get; private set; }
    public bool ShowHelp { get; private set; }

    public bool Wants(string name) => Only is null || Only.Contains(name);

    public const string Help = """
        Usage: xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Pawtrail.WindowBench -- [options]

          --runs N         start-up runs in the window and headless (default 5; 0: none)
          --frames N       frames of the floor and the title runs (default 600)
          --only A,B       only these of: floor, Meadow, Orchard, Lakeside, title, start-up
          --program FILE   the built game to run (Pawtrail.dll, or the apphost Pawtrail);
                           default: src/Pawtrail/bin/<the bench's configuration>/net10.0/Pawtrail.dll
        """;

    public static BenchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new BenchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string Next() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs":
                    o.Runs = Count(args[i], Next(), 0);
                    break;
                case "--frames":
                    o.Frames = Count(args[i], Next(), 2);
                    break;
                case "--program":
                    o.Program = Next();
                    break;
                case "--only":
                    o.Only = new HashSet<string>(Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), StringComparer.Ordinal);
                    break;
                case "-h" or "--help":
                    o.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return o;
    }

    private static int Count(string option, string text, int min)
        => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new ArgumentException($"{option} must be a whole number of at least {min}, not '{text}'");
}

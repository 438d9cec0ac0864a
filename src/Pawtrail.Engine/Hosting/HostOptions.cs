using System.Globalization;

namespace Pawtrail.Engine.Hosting;

/// <summary>A command-line option that could not be understood; the message names the option.</summary>
public sealed class HostOptionsException(string option, string message) : Exception(message)
{
    public string Option { get; } = option;
}

/// <summary>
/// An option a game adds to the command line, taking one value: its name ("--level"), what the value is
/// (said when it is missing), and its lines in the help text, which follow the lines of the option named
/// by <paramref name="HelpAfter"/> (or end the list of options when that is null or unknown).
/// </summary>
public sealed record HostOption(string Name, string ValueIs, string HelpLines, string? HelpAfter = null);

/// <summary>A game's own words for one of the engine's options in the help text: its lines replace the engine's.</summary>
public sealed record HostOptionHelp(string Name, string HelpLines);

/// <summary>What a game adds to the command line: its own options, and its words for some of the engine's.</summary>
public sealed record GameCommandLine(IReadOnlyList<HostOption> Options, IReadOnlyList<HostOptionHelp>? Help = null);

/// <summary>How the program was asked to run: the parsed command line.</summary>
public sealed class HostOptions
{
    public const int DefaultFps = 45;
    public const int MaxFps = 1000;

    /// <summary>Scene to start in; null: the project's start scene.</summary>
    public string? Scene { get; set; }

    private readonly Dictionary<string, string> _gameValues = new(StringComparer.Ordinal);

    /// <summary>The value given to an option the game added, by its name; null: not given.</summary>
    public string? GameValue(string name) => _gameValues.GetValueOrDefault(name);

    /// <summary>Sets a game option's value, as if given on the command line (null: not given).</summary>
    public void SetGameValue(string name, string? value)
    {
        if (value is null) _gameValues.Remove(name);
        else _gameValues[name] = value;
    }

    /// <summary>Quit after this many frames; null: run until the window closes.</summary>
    public int? Frames { get; set; }

    /// <summary>Frames per second: the fixed step of a headless or scripted run, and a window's pace when given.</summary>
    public int Fps
    {
        get => _fps;
        set
        {
            _fps = value;
            FpsGiven = true;
        }
    }

    /// <summary>
    /// True when the frame rate was asked for; otherwise a window run paces to the rate the game's
    /// screen asks for, and <see cref="Fps"/> is only the fallback.
    /// </summary>
    public bool FpsGiven { get; private set; }

    private int _fps = DefaultFps;

    public bool Headless { get; set; }
    public string? InputFile { get; set; }
    public string? ScreenshotFile { get; set; }
    public string? DumpStateFile { get; set; }
    public string? LogFile { get; set; }
    public string? PrefsDirectory { get; set; }
    public string? ContentDirectory { get; set; }
    public bool ShowHelp { get; set; }

    /// <summary>The seed of a soak run's random input; null: no soak.</summary>
    public int? SoakSeed { get; set; }

    /// <summary>Print the frame statistics at exit.</summary>
    public bool Stats { get; set; }

    /// <summary>Echo the debug log's plain lines to the console too; warnings and errors always go there.</summary>
    public bool Verbose { get; set; }

    /// <summary>Check every content file and exit, running nothing.</summary>
    public bool Check { get; set; }

    /// <summary>
    /// Headless runs and scripted runs step by exactly 1 / fps each frame, so that the same script
    /// replays the same way; a normal window run steps by the real time that passed.
    /// </summary>
    public bool FixedStep => Headless || InputFile is not null;

    public float FrameDelta => 1f / Fps;

    /// <summary>The help text of the engine's own options, with those a game added among them.</summary>
    public static string Help(GameCommandLine? game = null)
    {
        var lines = EngineHelp.Split('\n').ToList();
        foreach (var help in game?.Help ?? [])
        {
            var start = OptionLine(lines, help.Name);
            if (start < 0) continue;
            lines.RemoveRange(start, OptionEnd(lines, start) - start);
            lines.InsertRange(start, help.HelpLines.TrimEnd('\n').Split('\n'));
        }
        foreach (var option in game?.Options ?? [])
        {
            var at = HelpInsertAt(lines, option.HelpAfter);
            lines.InsertRange(at, option.HelpLines.TrimEnd('\n').Split('\n'));
        }
        return string.Join('\n', lines);
    }

    /// <summary>The help text of the engine's own options.</summary>
    public static string HelpText => Help();

    // After the lines of the option named (its first line and those indented under it), else after the last option.
    private static int HelpInsertAt(List<string> lines, string? after)
    {
        var start = after is null ? -1 : OptionLine(lines, after);
        if (start < 0) start = lines.FindLastIndex(IsOptionLine);
        return OptionEnd(lines, start);
    }

    private static bool IsOptionLine(string line) => line.StartsWith("  -", StringComparison.Ordinal);

    private static int OptionLine(List<string> lines, string name)
        => lines.FindIndex(l => IsOptionLine(l) && l.TrimStart().StartsWith(name + " ", StringComparison.Ordinal));

    // Past the option's first line and the lines indented under it.
    private static int OptionEnd(List<string> lines, int start)
    {
        var i = start + 1;
        while (i < lines.Count && lines[i].StartsWith("     ", StringComparison.Ordinal)) i++;
        return i;
    }

    private const string EngineHelp = """
        Usage: dotnet run --project src/Pawtrail -- [options]

        Runs Pawtrail in a 1920 x 1080 window (resizable, letterboxed) until the window is closed.

        Options:
          --scene NAME         start in this scene instead of the project's start scene
          --frames N           quit after N frames (0 to 2147483647)
          --fps N              frames per second, 1 to 1000; without it a window keeps to the
                               rate the game asks for (45), and headless and scripted runs step
                               1/45 s a frame
          --headless           no window and no sound device; frames run as fast as they can
                               (without --frames, until interrupted with Ctrl+C or SIGTERM)
          --input FILE         replay a timed input script (see README.md)
          --screenshot FILE    save the last frame at exit to FILE, which must end in .png
                               (window mode only)
          --dump-state FILE    at exit, write every object of the loaded scenes as JSON
          --log FILE           also write the debug log to FILE, plain lines included
          --verbose            also print the debug log's plain lines on the console (warnings
                               and errors are always printed)
          --prefs DIR          keep the preference file in the folder DIR (default:
                               $XDG_CONFIG_HOME/pawtrail, else ~/.config/pawtrail)
          --content DIR        load content from DIR instead of the content/ folder
          --check              check every scene, template and data asset of the content (with
                               --content DIR, that folder's), print each error and exit: 0 when
                               clean, 1 on any error
          --soak SEED          play random input from the seed (0 to 2147483647) through every
                               scene the run reaches and print a report at exit; needs
                               --headless and --frames. Exit status 0 when the soak saw no
                               exception, no error line and no stuck spell, 1 otherwise
          --stats              at exit, print the frame statistics: the frame time's median,
                               95th and 99th percentile and maximum, slow frames, the split
                               between update, drawing and waiting, start-up time and memory
          -h, --help           show this text

        Headless runs and runs with --input step by exactly 1/fps seconds a frame, so a replay
        is the same every time. --input, --screenshot, --dump-state and --log each need a file of
        their own. The first Ctrl+C, SIGTERM or SIGHUP ends a run cleanly (screenshot and dump written).
        Exit status: 0 done; 1 a content error, no display for a window, an output (--log,
        --screenshot, --dump-state, a report) that could not be written, or a soak that saw an
        exception, an error line or a stuck spell; 2 a bad option, an unknown scene or chapter, a
        chapter in a scene with no place for one, a malformed input script or a click with nothing
        to press.
        """;

    /// <summary>Reads the command line; anything it cannot use throws <see cref="HostOptionsException"/>.</summary>
    /// <param name="gameLine">The options the game adds; each takes one value, read back with <see cref="GameValue"/>.</param>
    public static HostOptions Parse(IReadOnlyList<string> args, GameCommandLine? gameLine = null)
    {
        var o = new HostOptions();
        var game = (gameLine?.Options ?? []).ToDictionary(g => g.Name, StringComparer.Ordinal);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name;
            string? inlineValue = null;
            if (arg == "-h")
            {
                name = "--help";
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                var eq = arg.IndexOf('=', StringComparison.Ordinal);
                name = eq < 0 ? arg : arg[..eq];
                if (eq >= 0) inlineValue = arg[(eq + 1)..];
            }
            else
            {
                throw new HostOptionsException(arg, $"unexpected argument '{arg}' (options start with --)");
            }

            if (!seen.Add(name) && name != "--help")
                throw new HostOptionsException(name, $"{name} is given more than once");

            switch (name)
            {
                case "--help":
                    NoValue(name, inlineValue);
                    o.ShowHelp = true;
                    break;
                case "--check":
                    NoValue(name, inlineValue);
                    o.Check = true;
                    break;
                case "--headless":
                    NoValue(name, inlineValue);
                    o.Headless = true;
                    break;
                case "--stats":
                    NoValue(name, inlineValue);
                    o.Stats = true;
                    break;
                case "--verbose":
                    NoValue(name, inlineValue);
                    o.Verbose = true;
                    break;
                case "--scene":
                    o.Scene = Value(args, ref i, name, inlineValue, "a scene name");
                    break;
                case "--frames":
                    o.Frames = Number(Value(args, ref i, name, inlineValue, "a number of frames"), name, 0, int.MaxValue);
                    break;
                case "--fps":
                    o.Fps = Number(Value(args, ref i, name, inlineValue, "a frame rate"), name, 1, MaxFps);
                    break;
                case "--input":
                    o.InputFile = Value(args, ref i, name, inlineValue, "a script file");
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Png(Value(args, ref i, name, inlineValue, "a PNG file"), name);
                    break;
                case "--dump-state":
                    o.DumpStateFile = Value(args, ref i, name, inlineValue, "a JSON file");
                    break;
                case "--log":
                    o.LogFile = Value(args, ref i, name, inlineValue, "a log file");
                    break;
                case "--prefs":
                    o.PrefsDirectory = Value(args, ref i, name, inlineValue, "a folder");
                    break;
                case "--content":
                    o.ContentDirectory = Value(args, ref i, name, inlineValue, "a folder");
                    break;
                case "--soak":
                    o.SoakSeed = Number(Value(args, ref i, name, inlineValue, "a seed"), name, 0, int.MaxValue);
                    break;
                default:
                    if (!game.TryGetValue(name, out var added)) throw new HostOptionsException(name, $"unknown option {name}");
                    o._gameValues[name] = Value(args, ref i, name, inlineValue, added.ValueIs);
                    break;
            }
        }
        RefuseSharedFiles(o);
        // A soak's report needs an end, and a window would let the real mouse play along.
        if (o.SoakSeed is not null && !o.Check)
        {
            if (!o.Headless) throw new HostOptionsException("--soak", "--soak needs --headless (a soak plays its own input, with no window)");
            if (o.Frames is null) throw new HostOptionsException("--soak", "--soak needs --frames N (the report is printed when the run ends)");
            if (o.InputFile is not null) throw new HostOptionsException("--soak", "--soak can't go with --input (a soak plays its own input)");
        }
        // A check runs nothing, so an option about the run would be silently ignored.
        if (o.Check && seen.FirstOrDefault(n => n is not ("--check" or "--content" or "--help" or "-h")) is { } other)
            throw new HostOptionsException(other, $"{other} can't go with --check (it takes only --content)");
        return o;
    }

    private static void NoValue(string name, string? inlineValue)
    {
        if (inlineValue is not null) throw new HostOptionsException(name, $"{name} takes no value");
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inlineValue, string what)
    {
        var value = inlineValue;
        if (value is null)
        {
            // "--input --headless" is a forgotten value, not a file called --headless.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new HostOptionsException(name, $"{name} needs {what}");
            value = args[++i];
        }
        if (string.IsNullOrWhiteSpace(value)) throw new HostOptionsException(name, $"{name} needs {what}, not an empty value");
        return value;
    }

    private static int Number(string text, string name, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
        {
            throw new HostOptionsException(name, $"{name} must be a whole number from {min} to {max}, not '{text}'");
        }
        return n;
    }

    // Only PNG is written, and a wrong name found at exit would waste the whole run.
    private static string Png(string file, string name)
    {
        if (!Path.GetExtension(file).Equals(".png", StringComparison.OrdinalIgnoreCase))
            throw new HostOptionsException(name, $"{name} needs a file name ending in .png, not '{file}'");
        return file;
    }

    /// <summary>Two options naming one file would have the one overwrite the other (or the script read), so refuse it.</summary>
    private static void RefuseSharedFiles(HostOptions o)
    {
        (string Option, string? File)[] files =
            [("--input", o.InputFile), ("--screenshot", o.ScreenshotFile), ("--dump-state", o.DumpStateFile), ("--log", o.LogFile)];
        for (var i = 0; i < files.Length; i++)
        {
            for (var j = i + 1; j < files.Length; j++)
            {
                if (files[i].File is not { } a || files[j].File is not { } b) continue;
                if (!SameFile(a, b)) continue;
                var (first, second) = (files[i].Option, files[j].Option);
                throw new HostOptionsException(second, a == b
                    ? $"{first} and {second} both name '{a}'; give each its own file"
                    : $"{first} '{a}' and {second} '{b}' are the same file; give each its own file");
            }
        }
    }

    private static bool SameFile(string a, string b)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        return string.Equals(RealPath(a), RealPath(b), comparison);
    }

    /// <summary>The full path with the symbolic links along it followed, as far as they exist; a path that can't be read stays as written.</summary>
    internal static string RealPath(string path)
    {
        try
        {
            return Resolve(Path.GetFullPath(path), hops: 0);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    private const int MaxLinkHops = 16;

    private static string Resolve(string full, int hops)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            var next = Path.Combine(current, part);
            try
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                // The target may run through linked folders of its own; a loop stops at the hop limit.
                if (info.LinkTarget is not null && hops < MaxLinkHops && info.ResolveLinkTarget(returnFinalTarget: false) is { } target)
                    next = Resolve(target.FullName, hops + 1);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A link we may not read: compare the path as it stands.
            }
            current = next;
        }
        return current;
    }
}

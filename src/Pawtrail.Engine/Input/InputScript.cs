using System.Globalization;
using System.Numerics;
using System.Text;
using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Input;

/// <summary>
/// One timed event of an input script; <see cref="Line"/> is its line in the file, and <see cref="File"/>
/// names that file when it came in through an include (null: the script's own).
/// </summary>
public abstract record InputEvent(double Time, int Line)
{
    public string? File { get; init; }
}

public sealed record KeyEvent(double Time, int Line, Key Key, bool Down) : InputEvent(Time, Line);

/// <summary>A gamepad button down or up; the pad counts as connected from the first one on.</summary>
public sealed record PadEvent(double Time, int Line, GamepadButton Button, bool Down) : InputEvent(Time, Line);

public enum MouseAction { Down, Up, Move }

public sealed record MouseEvent(double Time, int Line, MouseAction Action, Vector2 Position) : InputEvent(Time, Line);

public sealed record TouchEvent(double Time, int Line, int Id, TouchPhase Phase, Vector2 Position) : InputEvent(Time, Line);

/// <summary>A press and release on the centre of a named UI object.</summary>
public sealed record ClickEvent(double Time, int Line, string ObjectName) : InputEvent(Time, Line);

/// <summary>Where a script's click lands, or why it cannot land anywhere.</summary>
public readonly record struct ClickTarget(Vector2 Point, string? Problem)
{
    public static ClickTarget At(Vector2 point) => new(point, null);

    public static ClickTarget Fails(string problem) => new(default, problem);

    public bool Found => Problem is null;
}

/// <summary>Every malformed line of a script file, each as "file:line: problem".</summary>
public sealed class InputScriptException(IReadOnlyList<string> errors)
    : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> Errors { get; } = errors;
}

/// <summary>
/// A timed input script, one event a line:
/// <code>
/// # seconds  event
/// 0.5  key Space down
/// 0.6  key Space up
/// 0.7  pad South down
/// 0.8  pad South up
/// 1    mouse down 960 540
/// 1.2  mouse move 1000 540
/// 1.3  mouse up 1000 540
/// 2    touch 0 began 300 200
/// 2.5  touch 0 ended 300 200
/// 2.8  pad West down
/// 3    click PlayButton
/// 3.5  click "Settings/Play Button"
/// </code>
/// Times are seconds from the start of the run; positions are logical pixels from the lower-left corner.
/// Events are kept in time order; events of the same time keep their order in the file.
/// </summary>
public sealed class InputScript
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private InputScript(string source, IReadOnlyList<InputEvent> events)
    {
        Source = source;
        Events = events;
    }

    /// <summary>The file name used in error messages.</summary>
    public string Source { get; }

    public IReadOnlyList<InputEvent> Events { get; }

    /// <summary>
    /// Reads a script file; a missing or unreadable file, one that is not UTF-8 text, or a malformed line
    /// throws <see cref="InputScriptException"/>. Its includes are found beside it.
    /// </summary>
    public static InputScript Load(string path)
    {
        var budget = new ReadBudget();
        var text = ReadText(path, budget, out var problem);
        if (problem is not null) throw new InputScriptException([Printable($"{path}: {problem}")]);
        return Build(text!, path, Path.GetDirectoryName(path) ?? "", budget, [FullPath(path)]);
    }

    /// <summary>
    /// Parses script text; every malformed line is reported at once. An include is found in
    /// <paramref name="folder"/> (by default the folder of <paramref name="source"/>).
    /// </summary>
    public static InputScript Parse(string text, string source = "input", string? folder = null)
    {
        folder ??= Path.GetDirectoryName(source) ?? "";
        return Build(text, source, folder, new ReadBudget(), [FullPath(source)]);
    }

    private static InputScript Build(string text, string source, string folder, ReadBudget budget, List<string> chain)
    {
        var events = new List<InputEvent>();
        var errors = new List<string>();
        Collect(text, source, folder, 0, null, budget, chain, events, errors);
        if (errors.Count > 0) throw new InputScriptException(errors);
        // A stable sort: same-time events keep the order they were written in, an include's where it stands.
        var ordered = events.Select((e, index) => (e, index)).OrderBy(p => p.e.Time).ThenBy(p => p.index).Select(p => p.e).ToList();
        return new InputScript(source, ordered);
    }

    /// <summary>
    /// The events of one file, shifted by <paramref name="shift"/> seconds, its includes' in their place.
    /// <paramref name="chain"/> holds the full paths of the files being read, outermost first, so a file
    /// that comes round again is a cycle and not an endless read.
    /// </summary>
    private static void Collect(string text, string source, string folder, double shift, string? file, ReadBudget budget,
        List<string> chain, List<InputEvent> events, List<string> errors)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var error = Tokenize(lines[i], out var words);
            if (error is null && words.Count == 0) continue;
            if (error is null && words[0].Equals("include", StringComparison.OrdinalIgnoreCase))
            {
                error = Include(words, source, i + 1, folder, shift, budget, chain, events, errors);
                if (error is not null) errors.Add(Printable($"{source}:{i + 1}: {error}"));
                continue;
            }
            InputEvent? ev = null;
            error ??= ParseLine(words, i + 1, out ev);
            if (error is not null) errors.Add(Printable($"{source}:{i + 1}: {error}"));
            else events.Add(file is null ? ev! : ev! with { Time = ev!.Time + shift, File = file });
        }
    }

    /// <summary><c>include FILE at T</c>: FILE's events, T seconds later than FILE says. Null when it went in.</summary>
    private static string? Include(List<string> w, string source, int line, string folder, double shift, ReadBudget budget,
        List<string> chain, List<InputEvent> events, List<string> errors)
    {
        if (w.Count != 4 || !w[2].Equals("at", StringComparison.OrdinalIgnoreCase))
            return "expected: include FILE at T (a name with spaces in quotes: include \"my walk.txt\" at 2)";
        if (w[1].Length == 0) return "the included file's name is empty";
        if (!double.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var at) || !double.IsFinite(at))
            return $"'{w[3]}' is not a time in seconds";
        if (at < 0) return $"include {w[1]}: time {w[3]} is negative";
        var path = Path.Combine(folder, w[1]);
        var full = FullPath(path);
        var again = chain.FindIndex(f => string.Equals(f, full, StringComparison.Ordinal));
        if (again >= 0)
            return $"include {w[1]}: a cycle ({string.Join(" includes ", chain.Skip(again).Append(full).Select(Path.GetFileName))})";
        if (!File.Exists(path) && !Directory.Exists(path)) return $"include {w[1]}: no such file ({path})";
        var text = ReadText(path, budget, out var problem);
        if (problem is not null) return $"include {w[1]}: {problem}";
        chain.Add(full);
        var before = errors.Count;
        Collect(text!, path, Path.GetDirectoryName(path) ?? "", shift + at, path, budget, chain, events, errors);
        chain.RemoveAt(chain.Count - 1);
        // The included file's own lines name it; say where it was included, once each.
        for (var e = before; e < errors.Count; e++)
            if (!errors[e].Contains(" (included at ", StringComparison.Ordinal)) errors[e] += Printable($" (included at {source}:{line})");
        return null;
    }

    /// <summary>
    /// What a script and all its includes may read together: the one file's limit, so a file included
    /// many times over by files included many times over cannot fill the memory.
    /// </summary>
    private sealed class ReadBudget
    {
        public long Left = PlainFile.ScriptLimit;
    }

    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>A script file's text, or null with why it cannot be had.</summary>
    private static string? ReadText(string path, ReadBudget budget, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a script file";
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = PlainFile.ReadAllBytes(path, budget.Left);
        }
        catch (FileRefusedException ex) when (budget.Left < PlainFile.ScriptLimit && ex.Message.Contains(" over the ", StringComparison.Ordinal))
        {
            problem = $"cannot be read: the script and its includes come to over {PlainFile.ScriptLimit >> 20} MiB";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read: {ex.Message}";
            return null;
        }
        budget.Left -= bytes.Length;
        // Say what the file is rather than what it holds: its bytes could drive the terminal.
        if (Array.IndexOf(bytes, (byte)0) >= 0)
        {
            problem = "not a text file (binary data)";
            return null;
        }
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "not a text file (not UTF-8)";
            return null;
        }
        return text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    /// <summary>
    /// The words of a line up to its comment. A word in double quotes may hold spaces and '#'
    /// ("Play Button"); there are no escapes, so a name cannot hold a quote.
    /// </summary>
    private static string? Tokenize(string line, out List<string> words)
    {
        words = [];
        if (line.EndsWith('\r')) line = line[..^1];
        foreach (var ch in line)
            if (char.IsControl(ch) && ch != '\t')
                return $"the line holds a control character (U+{(int)ch:X4}); a script is plain text";
        var i = 0;
        while (i < line.Length)
        {
            var ch = line[i];
            if (ch is ' ' or '\t') { i++; continue; }
            if (ch == '#') break;
            if (ch == '"')
            {
                var close = line.IndexOf('"', i + 1);
                if (close < 0) return "a quoted name is not closed (missing \")";
                if (close + 1 < line.Length && line[close + 1] is not (' ' or '\t' or '#'))
                    return "a quoted name must be followed by a space";
                words.Add(line[(i + 1)..close]);
                i = close + 1;
                continue;
            }
            var start = i;
            while (i < line.Length && line[i] is not (' ' or '\t' or '#'))
            {
                if (line[i] == '"') return "a quote can only open a name (click \"Play Button\")";
                i++;
            }
            words.Add(line[start..i]);
        }
        return null;
    }

    /// <summary>
    /// Text safe to print on a terminal: control and formatting characters (escape sequences, bidi
    /// overrides) are shown as \uXXXX.
    /// </summary>
    public static string Printable(string text)
    {
        var bad = false;
        foreach (var ch in text)
            bad |= IsUnprintable(ch);
        if (!bad) return text;
        var sb = new StringBuilder(text.Length + 16);
        foreach (var ch in text)
        {
            if (IsUnprintable(ch)) sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)ch:X4}");
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    private static bool IsUnprintable(char ch)
        => char.IsControl(ch) || char.GetUnicodeCategory(ch) is UnicodeCategory.Format
           || ch is '\u2028' or '\u2029';

    private static string? ParseLine(List<string> w, int line, out InputEvent? ev)
    {
        ev = null;
        if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || !double.IsFinite(t))
            return $"'{w[0]}' is not a time in seconds";
        if (t < 0) return $"time {w[0]} is negative";
        if (w.Count < 2) return "an event is missing after the time (key, pad, mouse, touch or click)";
        switch (w[1].ToLowerInvariant())
        {
            case "key":
            {
                if (w.Count != 4) return "expected: T key NAME down|up";
                if (!TryParseKey(w[2], out var key)) return $"unknown key '{w[2]}'";
                if (!TryParseUpDown(w[3], out var down)) return $"key state '{w[3]}' must be down or up";
                ev = new KeyEvent(t, line, key, down);
                return null;
            }
            case "pad":
            {
                if (w.Count != 4) return "expected: T pad BUTTON down|up";
                if (!TryParsePadButton(w[2], out var button)) return $"unknown gamepad button '{w[2]}'";
                if (!TryParseUpDown(w[3], out var down)) return $"button state '{w[3]}' must be down or up";
                ev = new PadEvent(t, line, button, down);
                return null;
            }
            case "mouse":
            {
                if (w.Count != 5) return "expected: T mouse down|up|move X Y";
                MouseAction action;
                switch (w[2].ToLowerInvariant())
                {
                    case "down": action = MouseAction.Down; break;
                    case "up": action = MouseAction.Up; break;
                    case "move": action = MouseAction.Move; break;
                    default: return $"mouse action '{w[2]}' must be down, up or move";
                }
                var err = ParsePoint(w[3], w[4], out var p);
                if (err is not null) return err;
                ev = new MouseEvent(t, line, action, p);
                return null;
            }
            case "touch":
            {
                if (w.Count != 6) return "expected: T touch ID began|moved|stationary|ended|cancelled X Y";
                if (!int.TryParse(w[2], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                    return $"touch id '{w[2]}' is not a whole number of 0 or more";
                if (!TryParsePhase(w[3], out var phase))
                    return $"touch phase '{w[3]}' must be began, moved, stationary, ended or cancelled";
                var err = ParsePoint(w[4], w[5], out var p);
                if (err is not null) return err;
                ev = new TouchEvent(t, line, id, phase, p);
                return null;
            }
            case "click":
                if (w.Count != 3) return "expected: T click OBJECTNAME (a name with spaces in quotes: click \"Play Button\")";
                if (w[2].Length == 0) return "the object name is empty";
                ev = new ClickEvent(t, line, w[2]);
                return null;
            default:
                return $"unknown event '{w[1]}' (expected key, pad, mouse, touch or click)";
        }
    }

    private static string? ParsePoint(string xs, string ys, out Vector2 p)
    {
        p = default;
        if (!float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            return $"x '{xs}' is not a number";
        if (!float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out var y) || !float.IsFinite(y))
            return $"y '{ys}' is not a number";
        p = new Vector2(x, y);
        return null;
    }

    private static bool TryParseUpDown(string s, out bool down)
    {
        down = s.Equals("down", StringComparison.OrdinalIgnoreCase);
        return down || s.Equals("up", StringComparison.OrdinalIgnoreCase);
    }

    private static bool TryParsePhase(string s, out TouchPhase phase)
    {
        phase = default;
        foreach (var p in Enum.GetValues<TouchPhase>())
        {
            if (!s.Equals(p.ToString(), StringComparison.OrdinalIgnoreCase)) continue;
            phase = p;
            return true;
        }
        return false;
    }

    /// <summary>
    /// A gamepad button by its name, case-insensitive ("South", "start", "DpadLeft"); "Back", as the
    /// middle left button is called on many pads, means <see cref="GamepadButton.Select"/>.
    /// </summary>
    public static bool TryParsePadButton(string name, out GamepadButton button)
    {
        button = GamepadButton.None;
        if (name.Equals("Back", StringComparison.OrdinalIgnoreCase))
        {
            button = GamepadButton.Select;
            return true;
        }
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var ch in name)
            if (!char.IsAsciiLetterOrDigit(ch)) return false;
        if (!Enum.TryParse(name, ignoreCase: true, out button) || button == GamepadButton.None || !Enum.IsDefined(button))
        {
            button = GamepadButton.None;
            return false;
        }
        return true;
    }

    /// <summary>A key by its name, case-insensitive ("A", "space", "F5", "Left"); a bare digit means that digit's key.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.D0 + (name[0] - '0');
            return true;
        }
        // Enum.TryParse also takes numbers and "A,B" lists; a key is only ever spelt by one name.
        if (name.Length == 0 || !char.IsAsciiLetter(name[0])) return false;
        foreach (var ch in name)
            if (!char.IsAsciiLetterOrDigit(ch)) return false;
        if (!Enum.TryParse(name, ignoreCase: true, out key) || key == Key.None || !Enum.IsDefined(key))
        {
            key = Key.None;
            return false;
        }
        return true;
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into an <see cref="InputState"/>: each frame, the events whose time
/// has come are applied before the world is stepped. A click that finds no single visible object to
/// press fails the script: it stops applying events, logs the error and keeps it in <see cref="Failure"/>.
/// </summary>
public sealed class InputScriptPlayer(InputScript script, DebugLog log)
{
    // Frame start times are sums of float steps; this keeps an event at 1.0 s from slipping a frame.
    private const double TimeTolerance = 1e-6;

    private int _next;
    private Vector2? _releaseAt;

    public InputScript Script { get; } = script;

    /// <summary>Finds where a click on a named UI object lands. Set by the UI layer; without it every click fails.</summary>
    public Func<string, ClickTarget>? ResolveObject { get; set; }

    /// <summary>Why the script could not go on ("walk.txt:4: click Play: ..."), or null while it plays.</summary>
    public string? Failure { get; private set; }

    /// <summary>True once every event has been applied.</summary>
    public bool IsFinished => _next >= Script.Events.Count && _releaseAt is null;

    /// <summary>Applies every event due at a frame starting at <paramref name="frameStartTime"/> (seconds since the run began).</summary>
    public void ApplyDue(InputState input, double frameStartTime)
    {
        if (Failure is not null) return;
        // The second half of last frame's click comes first, so a click's press and release land in successive frames.
        if (_releaseAt is { } at)
        {
            input.SetMouse(at, false);
            _releaseAt = null;
        }
        var events = Script.Events;
        while (_next < events.Count && events[_next].Time <= frameStartTime + TimeTolerance)
        {
            if (!Apply(input, events[_next])) return;
            _next++;
        }
    }

    private bool Apply(InputState input, InputEvent ev)
    {
        switch (ev)
        {
            case KeyEvent k:
                input.SetKey(k.Key, k.Down);
                break;
            case PadEvent p:
                input.SetGamepadConnected(true);
                input.SetGamepadButton(p.Button, p.Down);
                break;
            case MouseEvent m:
                input.SetMouse(m.Position, m.Action switch { MouseAction.Down => true, MouseAction.Up => false, _ => null });
                break;
            case TouchEvent t:
                input.SetTouch(t.Id, t.Phase, t.Position);
                break;
            case ClickEvent c:
                var target = ResolveObject?.Invoke(c.ObjectName) ?? ClickTarget.Fails("there is no UI to click on");
                if (!target.Found)
                {
                    // A replay that silently skips a click would pass while testing nothing.
                    Failure = InputScript.Printable($"{c.File ?? Script.Source}:{c.Line}: click {c.ObjectName}: {target.Problem}");
                    log.Error(Failure);
                    return false;
                }
                input.SetMouse(target.Point, true);
                _releaseAt = target.Point;
                break;
        }
        return true;
    }
}

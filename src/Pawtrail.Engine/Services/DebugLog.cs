namespace Pawtrail.Engine.Services;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

/// <summary>
/// The debug log: plain, warning and error lines. Lines are kept in memory (tests read them) and go to
/// the console and a file when those sinks are switched on.
/// </summary>
public sealed class DebugLog : IDisposable
{
    private const int MaxKept = 100_000;
    private readonly List<LogLine> _lines = [];
    private StreamWriter? _file;
    private string? _filePath;
    private Func<int>? _frame;

    public IReadOnlyList<LogLine> Lines => _lines;

    /// <summary>Warnings and errors go to the console (standard error).</summary>
    public bool EchoToConsole { get; set; }

    /// <summary>Plain lines go to the console (standard output) as well, when it is echoed at all: a verbose run.</summary>
    public bool EchoPlainToConsole { get; set; }

    /// <summary>Every line as it is written; the kept lines are trimmed, so a watcher of a long run listens here.</summary>
    public event Action<LogLine>? Written;
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    /// <summary>Why the log file stopped being written (a full disk, a device that refuses), or null while it works.</summary>
    public string? FileFailure { get; private set; }

    internal void BindFrameCounter(Func<int> frame) => _frame = frame;

    /// <summary>Also writes every line to this file (created or truncated).</summary>
    /// <exception cref="IOException">The file can't be opened to write (it names a folder, say).</exception>
    public void OpenFile(string path)
    {
        _file?.Dispose();
        if (Directory.Exists(path)) throw new IOException("it is a folder, not a file");
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new StreamWriter(path, append: false) { AutoFlush = true };
        _filePath = path;
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level == LogLevel.Warning) WarningCount++;
        if (level == LogLevel.Error) ErrorCount++;
        if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 10);
        var logged = new LogLine(level, text, _frame?.Invoke() ?? 0);
        _lines.Add(logged);
        Written?.Invoke(logged);
        if (!EchoToConsole && _file is null) return;
        var line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        if (EchoToConsole)
        {
            // The game's plain lines ("attack", a scene's name) are for whoever is looking into a run,
            // not for every run's console: they stay in the log and its file.
            if (level != LogLevel.Info) Console.Error.WriteLine(line);
            else if (EchoPlainToConsole) Console.Out.WriteLine(line);
        }
        if (_file is null) return;
        try
        {
            _file.WriteLine(line);
        }
        catch (IOException ex)
        {
            // A full disk must not take the game down with it: the log goes on without its file, said once.
            var broken = _file;
            _file = null;
            try
            {
                broken.Dispose();
            }
            catch (IOException)
            {
            }
            FileFailure = PreferenceStore.Reason(ex);
            Warning($"The log file {_filePath} could not be written ({FileFailure}); the log goes on without it.");
        }
    }

    /// <summary>True when some line of the level has exactly this text.</summary>
    public bool Contains(string text, LogLevel? level = null)
    {
        foreach (var l in _lines)
            if (l.Text == text && (level is null || l.Level == level)) return true;
        return false;
    }

    public int Count(string text)
    {
        var n = 0;
        foreach (var l in _lines) if (l.Text == text) n++;
        return n;
    }

    public void Clear() => _lines.Clear();

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Pawtrail.Engine.Services;

/// <summary>
/// Integers, floats and strings by key, kept in one JSON file. Every change is written at once,
/// atomically: the whole store goes to a temporary file in the same folder, is flushed to the disk, and
/// is renamed over the old file, so a run killed at any moment leaves either the old file or the new
/// one, never a torn one. A temporary file a killed run left behind is never read, and is swept away
/// the next time the store opens. A file that was read and is not valid is
/// moved aside with a warning and the store starts empty, so a bad file never takes the game down. A
/// file that cannot be read at all (permissions, a failing disk) may still hold the player's progress:
/// it is left exactly as it is, and the store keeps this run's values in memory only. A write that fails
/// (a full disk, a folder the player may not write to) leaves the old file as it was, says so once, and
/// the game runs on with its values in memory until a later write gets through.
/// <para>
/// A copy of the last good file is kept in a folder of its own beside it (backup/prefs.json.bak), written
/// the same atomic way after the file has loaded and again after saves, at most every
/// <see cref="BackupInterval"/>. A file found not valid is moved aside as before, and then the copy, if it
/// is valid, is loaded and written back as the file: <see cref="RecoveryNotice"/> says so, for the game to
/// tell the player. A file missing altogether is a fresh start (the player may have removed it on purpose),
/// and a file that cannot be read is left alone, copy or no copy. Saves that must not wait for the interval
/// (the player's progress raised, a clean exit) bring the copy up at once through <see cref="RefreshBackup"/>.
/// </para>
/// <para>
/// A file edited by hand is read as kindly as it can be: a byte order mark before it is skipped, a whole
/// number written as 9.0 or "9" reads as 9, and an entry whose name or text is not text (bytes that are not
/// UTF-8) reads as nothing and is written back byte for byte, never garbled.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupFolder = "backup";
    public const string BackupFileName = FileName + ".bak";

    /// <summary>Saves more often than this refresh the backup only once in the interval; the file itself is always current.</summary>
    public static readonly TimeSpan BackupInterval = TimeSpan.FromSeconds(10);

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    // Entries whose name or text is not text at all (bytes that are not UTF-8, a lone surrogate): they are
    // read as nothing the game asks for and written back byte for byte, so a save never garbles them.
    private readonly List<Undecodable> _undecodable = [];
    private readonly string? _path;
    private readonly Action<string>? _warn;
    private readonly Action<string>? _note;
    private readonly IPreferenceDisk _disk;
    private bool _memoryOnly;
    private bool _saveFailing;
    private int _deferDepth;
    private bool _deferredDirty;
    private long _lastBackup = long.MinValue;
    private byte[]? _unbackedUp; // the file as last saved, while the backup is older than it
    private bool _backupWanted;  // asked for while saves were held: the held save brings it up

    /// <summary>An entry kept as written: its name when that is text, the whole entry's bytes, and where its value starts in them.</summary>
    private sealed record Undecodable(string? Key, byte[] Entry, int ValueStart);

    private PreferenceStore(string? path, Action<string>? warn, Action<string>? note, IPreferenceDisk? disk)
    {
        _path = path;
        _warn = warn;
        _note = note;
        _disk = disk ?? PreferenceDisk.Real;
    }

    /// <summary>A store that keeps nothing on disk (tests, headless runs that must not touch the user's files).</summary>
    public static PreferenceStore InMemory() => new(null, null, null, null);

    /// <summary>
    /// Opens (or starts) the store in <paramref name="directory"/>, by default the user's config folder.
    /// <paramref name="warn"/> hears of a file that cannot be read or saved, <paramref name="note"/> that
    /// saving works again after it had failed.
    /// </summary>
    public static PreferenceStore Open(string? directory = null, Action<string>? warn = null, Action<string>? note = null)
        => Open(directory, warn, note, disk: null);

    /// <summary>As <see cref="Open(string?, Action{string}?, Action{string}?)"/>, reading the file through <paramref name="readFile"/> (tests stand in for a disk that refuses).</summary>
    internal static PreferenceStore Open(string? directory, Action<string>? warn, Func<string, byte[]> readFile)
        => Open(directory, warn, null, new PreferenceDisk.Reading(readFile));

    /// <summary>As <see cref="Open(string?, Action{string}?, Action{string}?)"/>, going to the files through <paramref name="disk"/> (tests stand in for a full or closed disk).</summary>
    internal static PreferenceStore Open(string? directory, Action<string>? warn, Action<string>? note, IPreferenceDisk? disk)
    {
        directory ??= DefaultDirectory();
        var store = new PreferenceStore(Path.Combine(directory, FileName), warn, note, disk);
        store.Load();
        if (!store._memoryOnly)
        {
            store.SweepLeftovers(directory);
            store.SweepLeftovers(Path.Combine(directory, BackupFolder));
        }
        return store;
    }

    /// <summary>$XDG_CONFIG_HOME/pawtrail, else ~/.config/pawtrail (the platform's application data folder elsewhere).</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pawtrail");
        if (OperatingSystem.IsLinux())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "pawtrail");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Pawtrail");
    }

    public string? FilePath => _path;

    /// <summary>True when the file could not be read: nothing is written to it this run.</summary>
    public bool IsMemoryOnly => _memoryOnly;

    /// <summary>Where the copy of the last good file is kept, or null for a store without a file.</summary>
    public string? BackupPath => _path is null ? null : Path.Combine(Path.GetDirectoryName(_path)!, BackupFolder, BackupFileName);

    /// <summary>Set when this run found the file not valid and loaded the backup instead: a line for the player.</summary>
    public string? RecoveryNotice { get; private set; }

    /// <summary>
    /// The number stored under <paramref name="key"/>, written as a number or as a string holding one
    /// ("9"); false when there is none or it is other text. A number too large for a double reads as infinity.
    /// </summary>
    public bool TryGetNumber(string key, out double value)
    {
        value = 0;
        return _values.TryGetValue(key, out var v) && TryNumber(v, out value);
    }

    /// <summary>
    /// The whole number stored under <paramref name="key"/>, written as 9, 9.0 or "9"; false when there is
    /// none, or it is not a whole number an int holds (1.5, 2147483648, text).
    /// </summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        if (!TryGetNumber(key, out var d) || d != Math.Floor(d) || d < int.MinValue || d > int.MaxValue) return false;
        value = (int)d;
        return true;
    }

    /// <summary>The value under <paramref name="key"/> as the file holds it, shortened, for a warning; null when there is none.</summary>
    public string? Describe(string key)
    {
        string text;
        if (_values.TryGetValue(key, out var v)) text = v.GetRawText();
        else if (_undecodable.FindLast(u => u.Key == key) is { } u)
        {
            text = Encoding.UTF8.GetString(u.Entry.AsSpan(u.ValueStart)) + " (not valid text)"; // bad bytes show as U+FFFD
        }
        else return null;
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    private static bool TryNumber(JsonElement v, out double value)
    {
        value = 0;
        if (v.ValueKind == JsonValueKind.Number)
        {
            value = v.GetDouble();
            return true;
        }
        return v.ValueKind == JsonValueKind.String
               && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value)
               && !double.IsNaN(value);
    }

    /// <summary>
    /// Holds every save until the returned scope ends, then saves once if anything changed: several keys
    /// written together cost one write, and a run killed in between leaves none of them half-applied.
    /// </summary>
    public SaveScope DeferSaves()
    {
        _deferDepth++;
        return new SaveScope(this);
    }

    public readonly struct SaveScope(PreferenceStore store) : IDisposable
    {
        public void Dispose()
        {
            if (--store._deferDepth > 0 || !store._deferredDirty) return;
            store._deferredDirty = false;
            store.Save();
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key) || _undecodable.Exists(u => u.Key == key);

    /// <summary>The whole number under <paramref name="key"/> (see <see cref="TryGetInt"/>), else <paramref name="fallback"/>.</summary>
    public int GetInt(string key, int fallback = 0) => TryGetInt(key, out var i) ? i : fallback;

    public float GetFloat(string key, float fallback = 0f) => TryGetNumber(key, out var d) ? (float)d : fallback;

    public string GetString(string key, string fallback = "")
        => _values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : fallback;

    public void SetInt(string key, int value) => Put(key, JsonSerializer.SerializeToElement(value));
    public void SetFloat(string key, float value) => Put(key, JsonSerializer.SerializeToElement((double)value));
    public void SetString(string key, string value) => Put(key, JsonSerializer.SerializeToElement(value));

    /// <summary>
    /// Stores <paramref name="value"/> unless the number stored is larger (a count that only grows). A value
    /// that is no number at all is first kept in a copy of the file, whose path <paramref name="keptAside"/>
    /// gives (null when nothing had to be kept); false when the stored number was larger and stays.
    /// </summary>
    public bool RaiseInt(string key, int value, out string? keptAside)
    {
        keptAside = null;
        if (TryGetNumber(key, out var stored))
        {
            if (value < stored) return false;
        }
        else if (HasKey(key)) keptAside = KeepAside();
        SetInt(key, value);
        return true;
    }

    /// <summary>
    /// Copies the file as it is now beside it as prefs.json.corrupt-&lt;time&gt;, as a file found not valid is
    /// kept, before a value that could not be read is replaced; the copy's path, or null when there is no
    /// file to copy or it could not be copied.
    /// </summary>
    public string? KeepAside()
    {
        if (_path is null || _memoryOnly || !File.Exists(_path)) return null;
        var aside = AsidePath();
        try
        {
            File.Copy(_path, aside, overwrite: false);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Two copies kept within a second keep both.
    private string AsidePath()
    {
        var stem = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = stem;
        for (var n = 2; File.Exists(aside); n++) aside = stem + "-" + n.ToString(CultureInfo.InvariantCulture);
        return aside;
    }

    /// <summary>
    /// Brings the backup up to the file now, when saves came faster than <see cref="BackupInterval"/>: for a
    /// clean exit, and after a save that raised the player's progress.
    /// </summary>
    public void RefreshBackup()
    {
        if (_deferDepth > 0) _backupWanted = true;
        else if (_unbackedUp is { } bytes) WriteBackup(bytes);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _undecodable.RemoveAll(u => u.Key == key) > 0) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        _undecodable.Clear();
        Save();
    }

    public IEnumerable<string> Keys => _values.Keys;

    private void Put(string key, JsonElement value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var replaced = _undecodable.RemoveAll(u => u.Key == key) > 0;
        if (!replaced && _values.TryGetValue(key, out var old) && old.GetRawText() == value.GetRawText()) return;
        _values[key] = value;
        Save();
    }

    private void Load()
    {
        if (_path is null) return;
        byte[] bytes;
        try
        {
            bytes = _disk.ReadAllBytes(_path);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            var why = Directory.Exists(_path) ? "it is a folder, not a file" : Reason(ex);
            _warn?.Invoke($"Preference file {_path} cannot be read ({why}); it is left untouched, and this run starts from defaults and saves nothing.");
            return;
        }
        try
        {
            Take(Parse(bytes));
        }
        catch (JsonException ex)
        {
            _values.Clear();
            _undecodable.Clear();
            var aside = _path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, aside, overwrite: true);
            }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException)
            {
                // Saving would replace the only copy; keep it for the player to look at instead.
                _memoryOnly = true;
                _warn?.Invoke($"Preference file {_path} is not valid ({ex.Message}) and could not be moved aside ({moveEx.Message}); it is left untouched, and this run starts from defaults and saves nothing.");
                return;
            }
            if (TryLoadBackup(out var backupProblem))
            {
                _warn?.Invoke($"Preference file {_path} is not valid ({ex.Message}); kept it as {aside} and loaded the backup {BackupPath}.");
                RecoveryNotice = "Your saved game was damaged: it is restored from the backup.";
                // The recovered values become the file again at once, so the next start finds them.
                Save();
                return;
            }
            var why = backupProblem is null ? "" : $"; the backup {BackupPath} is not valid either ({backupProblem})";
            _warn?.Invoke($"Preference file {_path} is not valid ({ex.Message}); kept it as {aside} and started with defaults{why}.");
            return;
        }
        WriteBackup(bytes);
    }

    /// <summary>
    /// Parses the bytes of a file into a fresh set of values, or says what is wrong with them. A byte order
    /// mark before the text (an editor's) is skipped; an entry whose name or text is not text is kept as written.
    /// </summary>
    private static (Dictionary<string, JsonElement> Values, List<Undecodable> Undecodable) Parse(byte[] bytes)
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var undecodable = new List<Undecodable>();
        var text = bytes.AsMemory();
        if (text.Span.StartsWith("\uFEFF"u8)) text = text[3..];
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var name = Decoded(p);
            if (p.Value.ValueKind is not (JsonValueKind.Number or JsonValueKind.String))
                throw new JsonException($"key \"{name ?? Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8PropertyName(p))}\" holds neither a number nor a string");
            if (name is not null && (p.Value.ValueKind != JsonValueKind.String || IsText(p.Value)))
            {
                values[name] = p.Value.Clone();
                undecodable.RemoveAll(u => u.Key == name);
                continue;
            }
            if (name is not null) values.Remove(name);
            byte[] head = [.. "\""u8, .. JsonMarshal.GetRawUtf8PropertyName(p), .. "\": "u8];
            undecodable.Add(new Undecodable(name, [.. head, .. JsonMarshal.GetRawUtf8Value(p.Value)], head.Length));
        }
        return (values, undecodable);

        static string? Decoded(JsonProperty p)
        {
            try
            {
                return p.Name;
            }
            catch (InvalidOperationException)
            {
                return null;
            }
        }

        static bool IsText(JsonElement e)
        {
            try
            {
                _ = e.GetString();
                return true;
            }
            catch (InvalidOperationException)
            {
                return false;
            }
        }
    }

    private void Take((Dictionary<string, JsonElement> Values, List<Undecodable> Undecodable) parsed)
    {
        foreach (var (k, v) in parsed.Values) _values[k] = v;
        _undecodable.AddRange(parsed.Undecodable);
    }

    /// <summary>Loads the backup when there is one and it is valid; <paramref name="problem"/> says why not when there is one that is not.</summary>
    private bool TryLoadBackup(out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            bytes = _disk.ReadAllBytes(BackupPath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (ex is not (FileNotFoundException or DirectoryNotFoundException)) problem = Reason(ex);
            return false;
        }
        try
        {
            Take(Parse(bytes));
            return true;
        }
        catch (JsonException ex)
        {
            problem = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Copies a good file's bytes to the backup, atomically as the file itself. Best effort: a backup that
    /// cannot be written leaves the old one and says nothing, the file itself being what matters.
    /// </summary>
    private void WriteBackup(byte[] bytes)
    {
        if (_path is null || _memoryOnly) return;
        var dir = Path.GetDirectoryName(BackupPath)!;
        var tmp = Path.Combine(dir, TempName(Environment.ProcessId));
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = _disk.Create(tmp))
            {
                stream.Write(bytes);
                _disk.FlushToDisk(stream);
            }
            _disk.MoveOver(tmp, BackupPath!);
            _lastBackup = Environment.TickCount64;
            _unbackedUp = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Forget(tmp);
        }
    }

    private static string TempName(int processId) => $".{FileName}.{processId}.tmp";

    /// <summary>
    /// Removes the temporary files of runs that were killed while writing. A file whose run is still alive
    /// (another copy of the game sharing the folder) is that run's next save, and stays.
    /// </summary>
    private void SweepLeftovers(string directory)
    {
        try
        {
            if (!Directory.Exists(directory)) return;
            foreach (var file in Directory.EnumerateFiles(directory, $".{FileName}.*.tmp"))
            {
                // ".prefs.json.<process id>.tmp"
                var middle = Path.GetFileName(file)[(FileName.Length + 2)..^4];
                if (!int.TryParse(middle, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || IsRunning(pid)) continue;
                File.Delete(file);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Litter at worst: it is never read.
        }
    }

    private static bool IsRunning(int processId)
    {
        if (processId == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(processId);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes the whole store to a temporary file, flushes it to the disk and renames it over the file. A
    /// write that fails (a full disk, a folder closed to the player) leaves the file as it was and removes
    /// its half-written temporary file; the values live on in memory and the next change tries again. The
    /// first failure is said once, not on every change; the first save that works after it is noted.
    /// </summary>
    private void Save()
    {
        if (_path is null || _memoryOnly) return;
        if (_deferDepth > 0)
        {
            _deferredDirty = true;
            return;
        }
        var dir = Path.GetDirectoryName(_path)!;
        var tmp = Path.Combine(dir, TempName(Environment.ProcessId));
        var written = new MemoryStream();
        try
        {
            Directory.CreateDirectory(dir);
            using (var stream = _disk.Create(tmp))
            {
                // Validation off for the entries kept as written; the store's own are written by the writer.
                using (var w = new Utf8JsonWriter(written, new JsonWriterOptions { Indented = true, SkipValidation = _undecodable.Count > 0 }))
                {
                    w.WriteStartObject();
                    foreach (var (k, v) in _values.OrderBy(static p => p.Key, StringComparer.Ordinal))
                    {
                        w.WritePropertyName(k);
                        v.WriteTo(w);
                    }
                    foreach (var u in _undecodable) w.WriteRawValue([.. "\n  "u8, .. u.Entry], skipInputValidation: true);
                    w.WriteEndObject();
                }
                written.WriteTo(stream);
                _disk.FlushToDisk(stream);
            }
            _disk.MoveOver(tmp, _path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Forget(tmp);
            if (_saveFailing) return;
            _saveFailing = true;
            var kept = File.Exists(_path) ? "the saved file is unchanged" : "nothing is saved yet";
            _warn?.Invoke($"Could not save preferences to {_path}: {Reason(ex)}; {kept}.");
            return;
        }
        _unbackedUp = written.ToArray();
        if (_backupWanted || _lastBackup == long.MinValue || Environment.TickCount64 - _lastBackup >= (long)BackupInterval.TotalMilliseconds)
        {
            _backupWanted = false;
            WriteBackup(_unbackedUp);
        }
        if (!_saveFailing) return;
        _saveFailing = false;
        _note?.Invoke($"Preferences saved to {_path} again.");
    }

    private void Forget(string tmp)
    {
        try
        {
            _disk.Delete(tmp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Never read; the next run's sweep takes it.
        }
    }

    /// <summary>What went wrong with a file, without the path the message repeats (the warning names the file already).</summary>
    internal static string Reason(Exception ex)
    {
        if (ex is UnauthorizedAccessException) return "permission denied";
        var message = ex.Message;
        // The runtime's messages end in " : 'path'" or quote the path in the middle.
        var cut = message.IndexOf(" : '", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return message.TrimEnd('.', ' ');
    }
}

/// <summary>The file operations behind the store, so tests can stand in for a disk that is full or refuses.</summary>
internal interface IPreferenceDisk
{
    byte[] ReadAllBytes(string path);

    /// <summary>Creates (or truncates) a file to write.</summary>
    Stream Create(string path);

    void FlushToDisk(Stream stream);

    /// <summary>Renames <paramref name="from"/> over <paramref name="to"/> in one step.</summary>
    void MoveOver(string from, string to);

    /// <summary>Removes the file; nothing happens when there is none.</summary>
    void Delete(string path);
}

internal class PreferenceDisk : IPreferenceDisk
{
    public static readonly PreferenceDisk Real = new();

    // The store never writes a file this big; one that is, or a device or pipe in its place, is not read.
    public virtual byte[] ReadAllBytes(string path) => PlainFile.ReadAllBytes(path, PlainFile.PreferenceLimit);

    public virtual Stream Create(string path) => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public virtual void FlushToDisk(Stream stream)
    {
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public virtual void MoveOver(string from, string to) => File.Move(from, to, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>The real disk, read through a stand-in.</summary>
    internal sealed class Reading(Func<string, byte[]> read) : PreferenceDisk
    {
        public override byte[] ReadAllBytes(string path) => read(path);
    }
}

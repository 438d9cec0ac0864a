using System.Formats.Tar;
using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Pawtrail.Engine.Services;

/// <summary>
/// A file we did not write refused before it is opened when it is not a plain file: a device such as
/// /dev/zero never ends and would fill the memory, and opening a named pipe waits for a writer that may
/// never come. A file over its size limit is refused too. Content files, the preference file and input
/// scripts are all read through here. A link to a plain file is read as the file.
/// </summary>
public static class PlainFile
{
    public const long ContentLimit = 4 << 20;
    public const long PreferenceLimit = 1 << 20;
    public const long ScriptLimit = 4 << 20;

    /// <summary>The whole file, at most <paramref name="limit"/> bytes.</summary>
    /// <exception cref="FileRefusedException">A folder, a device, a pipe or a socket, or a file over the limit.</exception>
    /// <exception cref="FileNotFoundException">No such file.</exception>
    public static byte[] ReadAllBytes(string path, long limit)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Directory.Exists(path)) throw new FileRefusedException(path, "it is a folder, not a file");
        var info = new FileInfo(path);
        if (info.LinkTarget is not null && info.ResolveLinkTarget(returnFinalTarget: true) is FileInfo target) info = target;
        if (!info.Exists)
            throw Directory.Exists(info.FullName) ? new FileRefusedException(path, "it is a folder, not a file")
                : new FileNotFoundException($"Could not find file '{path}'.", path);
        // A device, a pipe or a socket says it is empty: an empty file is the only kind that must be told apart.
        if (info.Length == 0 && KindOf(info.FullName) is { } kind) throw new FileRefusedException(path, $"it is {kind}, not a plain file");
        if (info.Length > limit) throw new FileRefusedException(path, $"it is {info.Length.ToString("N0", CultureInfo.InvariantCulture)} bytes, over the {Size(limit)} such a file may be");

        using var stream = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var buffer = new byte[Math.Min(info.Length, limit) + 1];
        var read = 0;
        int n;
        while ((n = stream.Read(buffer, read, buffer.Length - read)) > 0)
        {
            read += n;
            if (read == buffer.Length)
            {
                // It grew since we looked (a /proc file says it is empty): read on, to the limit.
                if (read > limit) throw new FileRefusedException(path, $"it is over the {Size(limit)} such a file may be");
                Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1));
            }
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }

    /// <summary>
    /// Strict UTF-8 (a leading byte order mark dropped): null with the line and column of the first bytes
    /// that are not UTF-8, where another reader would quietly put U+FFFD.
    /// </summary>
    public static string? DecodeUtf8(byte[] bytes, out int line, out int column)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var chars = new char[span.Length];
        if (Utf8.ToUtf16(span, chars, out var readBytes, out var written, replaceInvalidSequences: false) == System.Buffers.OperationStatus.Done)
        {
            (line, column) = (0, 0);
            return new string(chars, 0, written);
        }
        var before = span[..readBytes];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        line = before.Count((byte)'\n') + 1;
        column = Encoding.UTF8.GetCharCount(before[lineStart..]) + 1;
        return null;
    }

    /// <summary>What a file is when it is not a plain one (null when it is); read from the entry a tar archive would write, the one place the runtime tells them apart without opening the file.</summary>
    private static string? KindOf(string fullPath)
    {
        using var archive = new MemoryStream();
        try
        {
            using (var writer = new TarWriter(archive, TarEntryFormat.Pax, leaveOpen: true)) writer.WriteEntry(fullPath, "f");
        }
        catch (IOException)
        {
            return "a socket, or another kind of file that is not plain";
        }
        archive.Position = 0;
        using var reader = new TarReader(archive);
        return reader.GetNextEntry()?.EntryType switch
        {
            TarEntryType.RegularFile or TarEntryType.V7RegularFile => null,
            TarEntryType.Fifo => "a named pipe",
            TarEntryType.CharacterDevice => "a character device",
            TarEntryType.BlockDevice => "a block device",
            TarEntryType.Directory => "a folder",
            var other => $"a {other}",
        };
    }

    private static string Size(long bytes)
        => bytes >= 1 << 20 ? $"{(bytes / (double)(1 << 20)).ToString("0.#", CultureInfo.InvariantCulture)} MiB"
            : bytes >= 1 << 10 ? $"{(bytes / 1024.0).ToString("0.#", CultureInfo.InvariantCulture)} KiB" : $"{bytes} bytes";
}

/// <summary>A file refused before it was read; the message says why, the path which one.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string reason) : base(reason) => FilePath = path;

    public FileRefusedException() { }

    public FileRefusedException(string message) : base(message) { }

    public FileRefusedException(string message, Exception inner) : base(message, inner) { }

    public string FilePath { get; } = "";
}

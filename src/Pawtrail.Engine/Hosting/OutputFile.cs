namespace Pawtrail.Engine.Hosting;

/// <summary>
/// Writes a run's output files (the screenshot, the state dump) whole or not at all: into a temporary
/// file beside the target, flushed to the disk and checked, then renamed over it. A full disk or a folder
/// closed to the player leaves the old file as it was and throws, so the run can say so and fail.
/// </summary>
public static class OutputFile
{
    /// <summary>Writes the file through <paramref name="write"/>.</summary>
    /// <exception cref="IOException">Nothing could be written, or not all of it; the old file, if any, is unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, Action<Stream> write)
        => Write(path, write, tmp => new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None));

    /// <summary>As <see cref="Write(string, Action{Stream})"/>, making the temporary file through <paramref name="create"/> (tests stand in for a full disk).</summary>
    internal static void Write(string path, Action<Stream> write, Func<string, Stream> create)
    {
        var full = Path.GetFullPath(path);
        if (Directory.Exists(full)) throw new IOException("it is a folder, not a file");
        // A device (/dev/stdout, /dev/null) can't be renamed over: it is written in place.
        if (IsDevicePath(full))
        {
            using var device = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            write(device);
            device.Flush();
            return;
        }
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            long written;
            using (var stream = create(tmp))
            {
                write(stream);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
                written = stream.Length;
            }
            // A short write some layer did not report would otherwise replace a good file with a torn one.
            var landed = new FileInfo(tmp).Length;
            if (landed != written) throw new IOException($"only {landed} of {written} bytes reached the disk");
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Litter at worst; the old file is what matters and it is untouched.
            }
        }
    }

    /// <summary>What went wrong with a file, in a few words, without the path that the message around it names.</summary>
    public static string Reason(Exception ex) => Services.PreferenceStore.Reason(ex);

    /// <summary>What a failed write left behind, for its message: an old file is kept, a device has none.</summary>
    public static string KeptNote(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            return !IsDevicePath(full) && File.Exists(full) ? "; the file there before is unchanged" : "";
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return "";
        }
    }

    internal static bool IsDevicePath(string fullPath)
        => !OperatingSystem.IsWindows()
           && (fullPath.StartsWith("/dev/", StringComparison.Ordinal) || fullPath.StartsWith("/proc/", StringComparison.Ordinal));
}

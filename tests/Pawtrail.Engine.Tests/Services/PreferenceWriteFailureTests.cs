using Pawtrail.Engine.Services;

namespace Pawtrail.Engine.Tests.Services;

/// <summary>
/// A disk that fills up, or a folder the player may not write to, while the game saves. The tests run as
/// root, whom chmod does not stop, so the refusals come through the store's file operations; the program's
/// own tests meet a really closed folder as an unprivileged user.
/// </summary>
public sealed class PreferenceWriteFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-prefs-full-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Refusal { FolderClosed, FullWhileWriting, FullOnFlush, RenameRefused }

    [Theory]
    [InlineData(Refusal.FolderClosed, "permission denied")]
    [InlineData(Refusal.FullWhileWriting, "No space left on device")]
    [InlineData(Refusal.FullOnFlush, "No space left on device")]
    [InlineData(Refusal.RenameRefused, "Read-only file system")]
    public void A_write_that_fails_keeps_the_old_file_says_so_once_and_saves_again_once_it_can(Refusal refusal, string reason)
    {
        var disk = new RefusingDisk();
        var warnings = new List<string>();
        var notes = new List<string>();
        var store = PreferenceStore.Open(_dir, warnings.Add, notes.Add, disk);
        var path = store.FilePath!;
        store.SetInt("1_Save", 4);
        store.SetString("CurrentSelectCharacterName", "Boy");
        var saved = File.ReadAllBytes(path);

        disk.Refusal = refusal;
        for (var save = 5; save <= 30; save++) store.SetInt("1_Save", save); // a save every frame for a while
        store.SetString("CurrentSelectCharacterName", "Girl");

        Assert.Equal(saved, File.ReadAllBytes(path));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Equal(30, store.GetInt("1_Save")); // the game plays on with what it set
        Assert.Equal("Girl", store.GetString("CurrentSelectCharacterName"));
        Assert.Equal([$"Could not save preferences to {path}: {reason}; the saved file is unchanged."], warnings);
        Assert.Empty(notes);

        disk.Refusal = null;
        store.SetInt("1_Save", 31);
        store.SetInt("1_Save", 32);
        var again = PreferenceStore.Open(_dir);
        Assert.Equal(32, again.GetInt("1_Save"));
        Assert.Equal("Girl", again.GetString("CurrentSelectCharacterName"));
        Assert.Equal([$"Preferences saved to {path} again."], notes);
        Assert.Single(warnings);

        // A later failure is news again.
        disk.Refusal = refusal;
        store.SetInt("1_Save", 33);
        Assert.Equal(2, warnings.Count);
        Assert.Equal(32, PreferenceStore.Open(_dir).GetInt("1_Save"));
    }

    [Fact]
    public void A_store_whose_first_write_fails_leaves_no_file_and_keeps_its_values()
    {
        var disk = new RefusingDisk { Refusal = Refusal.FullWhileWriting };
        var warnings = new List<string>();
        var store = PreferenceStore.Open(Path.Combine(_dir, "fresh"), warnings.Add, null, disk);
        store.SetInt("1_Save", 1);
        store.SetInt("1_Save", 2);
        Assert.Equal(2, store.GetInt("1_Save"));
        // There is no saved file to be unchanged.
        Assert.Equal($"Could not save preferences to {store.FilePath}: No space left on device; nothing is saved yet.", Assert.Single(warnings));
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir, "fresh")));
    }

    /// <summary>The real disk, refusing on demand the way a full or closed one does.</summary>
    private sealed class RefusingDisk : PreferenceDisk
    {
        public Refusal? Refusal { get; set; }

        public override Stream Create(string path)
        {
            if (Refusal == PreferenceWriteFailureTests.Refusal.FolderClosed)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            var file = base.Create(path);
            return Refusal == PreferenceWriteFailureTests.Refusal.FullWhileWriting ? new FillingStream(file) : file;
        }

        public override void FlushToDisk(Stream stream)
        {
            if (Refusal == PreferenceWriteFailureTests.Refusal.FullOnFlush) throw DiskFull();
            base.FlushToDisk(stream);
        }

        public override void MoveOver(string from, string to)
        {
            if (Refusal == PreferenceWriteFailureTests.Refusal.RenameRefused)
                throw new IOException($"Read-only file system : '{to}'", 30);
            base.MoveOver(from, to);
        }
    }

    /// <summary>A file on a disk with room for a few bytes only: it is left half written.</summary>
    private sealed class FillingStream(Stream file) : Stream
    {
        private const int Room = 8;

        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = (int)Math.Min(count, Math.Max(0, Room - file.Length));
            file.Write(buffer, offset, fits);
            file.Flush();
            if (fits < count) throw DiskFull();
        }

        public override void Flush() => file.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => file.Length;
        public override long Position { get => file.Position; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>The runtime's own error for a full disk, from /dev/full where there is one.</summary>
    private static IOException DiskFull()
    {
        if (new FileInfo("/dev/full") is { Exists: true, Length: 0 }) // the device, not a file left in its place
        {
            try
            {
                using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
                full.WriteByte(0);
                full.Flush();
            }
            catch (IOException ex)
            {
                return ex;
            }
        }
        return new IOException("No space left on device : '/dev/full'", 28);
    }
}

using Pawtrail.Engine.Hosting;

namespace Pawtrail.Engine.Tests.Hosting;

/// <summary>
/// An output written over an older one (a screenshot, a dump) on a disk that fills up: the old file
/// survives whole and the failure is thrown. The tests run as root, so the disk is stood in for.
/// </summary>
public sealed class OutputFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pawtrail-output-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public enum Disk { FullWhileWriting, ShortWriteUnreported }

    [Theory]
    [InlineData(Disk.FullWhileWriting, "No space left on device")]
    [InlineData(Disk.ShortWriteUnreported, "only 8 of 4096 bytes reached the disk")]
    public void A_write_that_does_not_land_whole_keeps_the_old_file(Disk disk, string reason)
    {
        var path = Path.Combine(_dir, "shot.png");
        byte[] old = [1, 2, 3, 4];
        File.WriteAllBytes(path, old);

        var ex = Assert.Throws<IOException>(() => OutputFile.Write(path, s => s.Write(new byte[4096]),
            tmp => new RoomFor8Bytes(new FileStream(tmp, FileMode.Create, FileAccess.Write), reports: disk == Disk.FullWhileWriting)));

        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.Equal(old, File.ReadAllBytes(path));
        Assert.Equal(["shot.png"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_refused_and_left_as_it_is()
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir, "shot.png")).FullName;
        var ex = Assert.Throws<IOException>(() => OutputFile.Write(folder, s => s.WriteByte(1)));
        Assert.Equal("it is a folder, not a file", ex.Message);
        Assert.True(Directory.Exists(folder));
        Assert.Equal([folder], Directory.GetFileSystemEntries(_dir));
    }

    /// <summary>
    /// A file on a disk with room for eight bytes: the rest fails, said (as the runtime says it) or not
    /// said (as a native library's writer may leave it, counting the bytes as written).
    /// </summary>
    private sealed class RoomFor8Bytes(FileStream file, bool reports) : Stream
    {
        private long _claimed;

        public override void Write(byte[] buffer, int offset, int count)
        {
            var fits = (int)Math.Min(count, Math.Max(0, 8 - file.Length));
            file.Write(buffer, offset, fits);
            _claimed += count;
            if (fits < count && reports) throw new IOException("No space left on device : 'shot.png'", 28);
        }

        public override void Flush() => file.Flush();
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => _claimed;
        public override long Position { get => _claimed; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }
}

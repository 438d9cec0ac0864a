using System.Runtime.InteropServices;
using System.Text;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Zero-terminated UTF-8 copies of the strings drawn, so that a label that stays the same is not
/// marshalled again every frame. Copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class NativeTextCache : IDisposable
{
    private const int KeepFrames = 120;

    private struct Entry
    {
        public byte* Bytes;
        public int LastUsed;
    }

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _stale = [];
    private int _frame;

    public int Count => _entries.Count;

    public sbyte* Get(string text)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, text, out var exists);
        if (!exists)
        {
            var n = Encoding.UTF8.GetByteCount(text);
            e.Bytes = (byte*)NativeMemory.Alloc((nuint)n + 1);
            Encoding.UTF8.GetBytes(text, new Span<byte>(e.Bytes, n));
            e.Bytes[n] = 0;
        }
        e.LastUsed = _frame;
        return (sbyte*)e.Bytes;
    }

    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (text, e) in _entries)
            if (_frame - e.LastUsed > KeepFrames) _stale.Add(text);
        foreach (var text in _stale)
        {
            NativeMemory.Free(_entries[text].Bytes);
            _entries.Remove(text);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) NativeMemory.Free(e.Bytes);
        _entries.Clear();
    }
}

using System.Runtime.InteropServices;

namespace Pawtrail.Engine.RaylibBackend;

/// <summary>
/// Software GL keeps every texture and render target in the C heap. glibc raises its threshold for
/// mapping a block of its own each time such a block is freed, so after the first bake's large targets
/// go, every later texture lands in the main heap, which never gives back what lies between the living
/// ones: a window held tens of MiB it no longer used. Held at its starting value, a large block is
/// mapped on its own and returned whole when freed. Process-wide, like the heap itself.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int Threshold = 128 * 1024;
    private static bool _done;

    public static void KeepLargeBlocksApart()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            Mallopt(MmapThreshold, Threshold);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it maps large blocks on its own anyway.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}

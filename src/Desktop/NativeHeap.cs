using System.Runtime.InteropServices;

namespace IdleAngel.Desktop;

/// <summary>
/// glibc's allocator raises its mmap threshold each time a large block is freed, after which the
/// textures the driver allocates and frees as pictures come and go are carved from the heap and
/// never given back: the window's memory creeps up over the day. A fixed threshold keeps every
/// large block its own mapping, returned when freed.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            _ = MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its allocator has its own policy.
        }
    }
}

using System.Runtime.InteropServices;

namespace IdleAngel.Desktop;

/// <summary>
/// glibc's allocator raises its mmap threshold each time a large block is freed, after which the
/// textures the driver allocates and frees as pictures come and go are carved from the heap and
/// never given back: the window's memory creeps up over the day. A fixed threshold keeps every
/// large block its own mapping, returned when freed; what smaller blocks leave behind is given
/// back by <see cref="Trim"/>.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    private static volatile bool _noTrim;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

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

    /// <summary>
    /// Gives the free pages inside the native heap back to the system (the textures of a screen
    /// left behind leave holes the heap's top-only trim never reaches). False where the C library
    /// has no such call; the heap then stays as it is.
    /// </summary>
    public static bool Trim()
    {
        if (_noTrim || !OperatingSystem.IsLinux())
            return false;
        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
            return false;
        }
    }
}

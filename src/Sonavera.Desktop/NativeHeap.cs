using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// The C allocator's handling of large blocks. On Linux (glibc) the threshold above which a block
/// gets a mapping of its own rises each time such a block is freed, so the large blocks that come
/// later (decoded pictures, the software renderer's buffers) are carved from the main heap and stay
/// resident after they are freed. Holding the threshold at its default keeps every large block in
/// a mapping of its own, given back to the system when it is freed (about 40 MB less resident at
/// the Earth view).
/// </summary>
public static class NativeHeap
{
    const int MmapThresholdParam = -3;   // M_MMAP_THRESHOLD
    const int DefaultThreshold = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    /// <summary>Call once at start, before the window: fixes the threshold (nothing elsewhere than Linux).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThresholdParam, DefaultThreshold); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own ways */ }
    }
}

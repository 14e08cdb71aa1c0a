using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// The C allocator's handling of large blocks. On Linux (glibc) the threshold above which a block
/// gets a mapping of its own rises each time such a block is freed, so the large blocks that come
/// later (decoded pictures, the software renderer's buffers) are carved from the main heap and stay
/// resident after they are freed. Holding the threshold at its default keeps every large block in
/// a mapping of its own, given back to the system when it is freed (about 40 MB less resident at
/// the Earth view).
/// <para>
/// Fixing that threshold also fixes the one above which the free top of the main heap is given
/// back, at 128 KB. Each drawn frame the software renderer allocates and frees a few megabytes in
/// small blocks there, so every frame the heap gave them back and took them again, the system
/// handing out fresh zeroed pages: some 10,000 page faults a second at the Earth view, where
/// nothing moves but the ambient motion (about 0.05 of a core in the system). The top is kept up
/// to <see cref="KeptTopBytes"/> instead (a megabyte or two more resident).
/// </para>
/// </summary>
public static class NativeHeap
{
    const int TrimThresholdParam = -1;   // M_TRIM_THRESHOLD
    const int MmapThresholdParam = -3;   // M_MMAP_THRESHOLD
    const int DefaultThreshold = 128 * 1024;

    /// <summary>The free top of the heap kept rather than given back: twice what a frame churns (4 MB stopped it at 1600x900 and at 2560x1440).</summary>
    public const int KeptTopBytes = 8 * 1024 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int MallOpt(int param, int value);

    /// <summary>Call once at start, before the window: fixes the threshold (nothing elsewhere than Linux).</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThresholdParam, DefaultThreshold);
            MallOpt(TrimThresholdParam, KeptTopBytes);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { /* another C library: its own ways */ }
    }
}

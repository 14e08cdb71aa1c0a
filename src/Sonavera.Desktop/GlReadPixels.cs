using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// Reads a block of the bound framebuffer's pixels (glReadPixels, RGBA bytes) into memory the
/// caller keeps: the window library's own read gives a new allocation of the whole texture each time.
/// </summary>
static unsafe class GlReadPixels
{
    const int Rgba = 0x1908, UnsignedByte = 0x1401;

    static readonly delegate* unmanaged<int, int, int, int, int, int, void*, void> Read = Find();

    /// <summary>Whether the system's OpenGL library and its glReadPixels were found.</summary>
    public static bool Available => Read != null;

    /// <summary>The w × h block from (x, y) (origin bottom left) into <paramref name="rgba"/>, 4 bytes a pixel, rows bottom up.</summary>
    public static void Block(int x, int y, int w, int h, Span<byte> rgba)
    {
        if (Read == null) throw new InvalidOperationException("glReadPixels is not available");
        if (rgba.Length < w * h * 4) throw new ArgumentException("the buffer is too small", nameof(rgba));
        fixed (byte* p = rgba) Read(x, y, w, h, Rgba, UnsignedByte, p);
    }

    static delegate* unmanaged<int, int, int, int, int, int, void*, void> Find()
    {
        // glReadPixels is of OpenGL 1.0, which the system library exports (as for glFinish).
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glReadPixels", out var f))
            return (delegate* unmanaged<int, int, int, int, int, int, void*, void>)f;
        return null;
    }
}

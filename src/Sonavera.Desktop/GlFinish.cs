using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// Waits until the window's picture is wholly drawn (glFinish). Drawing calls only queue the work;
/// without this the swap to the display would finish it, taking as long as the drawing left to
/// do, and a picture given its time on the display would go late by that much.
/// </summary>
static unsafe class GlFinish
{
    static readonly delegate* unmanaged<void> Finish = Find();

    /// <summary>Whether the system's OpenGL library and its glFinish were found (a no-op without).</summary>
    public static bool Available => Finish != null;

    public static void Now()
    {
        if (Finish != null) Finish();
    }

    static delegate* unmanaged<void> Find()
    {
        // The same library the window's context came from: glFinish is of OpenGL 1.0, which these export.
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(lib, out var handle) && NativeLibrary.TryGetExport(handle, "glFinish", out var f))
            return (delegate* unmanaged<void>)f;
        return null;
    }
}

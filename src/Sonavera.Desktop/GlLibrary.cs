using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// Functions of the system's OpenGL library called directly, where the window library has no
/// fitting call: the same library the window's context came from, which exports OpenGL 1.1.
/// </summary>
static class GlLibrary
{
    static readonly nint Handle = Load();

    /// <summary>The address of <paramref name="name"/>, or 0 when the library or the function is missing.</summary>
    public static nint Export(string name) =>
        Handle != 0 && NativeLibrary.TryGetExport(Handle, name, out var f) ? f : 0;

    static nint Load()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(lib, out var handle) ? handle : 0;
    }
}

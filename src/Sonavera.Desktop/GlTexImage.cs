namespace Sonavera.Desktop;

/// <summary>
/// Reads a texture's pixels (glGetTexImage, RGBA bytes, rows bottom up) into memory the caller
/// keeps: the window library's own read gives a new allocation of the whole texture each time.
/// (Reading a block of a framebuffer with glReadPixels instead made the software renderer keep
/// about 20 MB more resident.)
/// </summary>
static unsafe class GlTexImage
{
    const int Texture2D = 0x0DE1, Rgba = 0x1908, UnsignedByte = 0x1401;

    static readonly delegate* unmanaged<int, uint, void> Bind = (delegate* unmanaged<int, uint, void>)GlLibrary.Export("glBindTexture");
    static readonly delegate* unmanaged<int, int, int, int, void*, void> Get = (delegate* unmanaged<int, int, int, int, void*, void>)GlLibrary.Export("glGetTexImage");

    /// <summary>Whether the system's OpenGL library and its glBindTexture and glGetTexImage were found.</summary>
    public static bool Available => Bind != null && Get != null;

    /// <summary>The w × h texture <paramref name="id"/> into <paramref name="rgba"/>, 4 bytes a pixel; the 2-D binding is left cleared.</summary>
    public static void Read(uint id, int w, int h, Span<byte> rgba)
    {
        if (!Available) throw new InvalidOperationException("glGetTexImage is not available");
        if (rgba.Length < w * h * 4) throw new ArgumentException("the buffer is too small", nameof(rgba));
        Bind(Texture2D, id);
        fixed (byte* p = rgba) Get(Texture2D, 0, Rgba, UnsignedByte, p);
        Bind(Texture2D, 0);
    }
}

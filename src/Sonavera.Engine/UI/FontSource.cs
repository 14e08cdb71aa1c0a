namespace Sonavera.Engine;

public static partial class FontSource
{
    static readonly TrueTypeFont?[] Fonts = new TrueTypeFont?[4];
    static readonly object Gate = new();

    /// <summary>
    /// The metrics of a face, read once per process from <see cref="FacePath"/>. A missing or broken
    /// file gives a log line and stand-in metrics, so text still lays out.
    /// </summary>
    public static TrueTypeFont Get(FontFace face)
    {
        int i = (int)face;
        if ((uint)i >= (uint)Fonts.Length) i = 0;
        var f = Volatile.Read(ref Fonts[i]);
        if (f != null) return f;
        lock (Gate)
        {
            if (Fonts[i] != null) return Fonts[i]!;
            var path = FacePath((FontFace)i);
            TrueTypeFont loaded;
            try { loaded = TrueTypeFont.Load(path); }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"Font {(FontFace)i} could not be read from {path}: {ex.Message}; text is measured with stand-in metrics.");
                loaded = TrueTypeFont.CreateFallback();
            }
            Volatile.Write(ref Fonts[i], loaded);
            return loaded;
        }
    }
}

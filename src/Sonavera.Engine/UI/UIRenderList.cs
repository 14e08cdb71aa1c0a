namespace Sonavera.Engine;

/// <summary>What one interface draw command draws.</summary>
public enum UIDrawKind { Rect, Image, Glyphs, PushClip, PopClip }

/// <summary>The faces of the interface font.</summary>
public enum FontFace { Regular, Semibold, Bold, Italic }

/// <summary>
/// One command of the interface draw list. Rectangles are in window pixels with the origin at the
/// TOP-LEFT and y DOWN (drawing space).
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    /// <summary>Window pixels, origin top-left, y down.</summary>
    public Rect Rect;
    /// <summary>Fill or tint, alpha already multiplied by the group alpha.</summary>
    public Color Color;
    /// <summary>Pixels; rounded rectangles (Rect and Image).</summary>
    public float CornerRadius;
    /// <summary>Pixels, 0 = no border (Rect).</summary>
    public float BorderWidth;
    public Color BorderColor;
    /// <summary>The picture of an Image command.</summary>
    public Texture2D? Texture;
    /// <summary>Image: 0..1 texture coordinates (x, y, width, height), y down.</summary>
    public Rect Uv;
    /// <summary>Glyphs: the range in <see cref="UIRenderList.Glyphs"/>.</summary>
    public int GlyphStart, GlyphCount;
}

/// <summary>One glyph to draw.</summary>
public struct UIGlyph
{
    public int Codepoint;
    /// <summary>Pen position: left edge and BASELINE, window pixels, origin top-left.</summary>
    public float X, Y;
    /// <summary>Font size in pixels (the em size the font is rasterised at).</summary>
    public float Size;
    public FontFace Face;
    public Color Color;
}

/// <summary>
/// The interface of one frame as a flat list of commands, back to front. PushClip/PopClip nest;
/// the drawing host intersects them.
/// </summary>
public sealed class UIRenderList
{
    public readonly List<UIDrawCommand> Commands = new();
    public readonly List<UIGlyph> Glyphs = new();

    public void Clear()
    {
        Commands.Clear();
        Glyphs.Clear();
    }
}

/// <summary>Turns the enabled canvases of a runtime into a draw list.</summary>
public static partial class UIRenderer
{
    /// <summary>
    /// Fills <paramref name="into"/> from every enabled canvas of the runtime, in sort order, for
    /// the window size in <c>rt.Screen</c>.
    /// </summary>
    public static void Build(Runtime rt, UIRenderList into)
    {
        into.Clear();
        BuildCanvases(rt, into);
    }

    static partial void BuildCanvases(Runtime rt, UIRenderList into);
}

/// <summary>The interface font: one source of files and metrics for every host.</summary>
public static partial class FontSource
{
    /// <summary>The file name of a face in the fonts folder.</summary>
    public static string FileName(FontFace face) => face switch
    {
        FontFace.Semibold => "OpenSans-Semibold.ttf",
        FontFace.Bold => "OpenSans-Bold.ttf",
        FontFace.Italic => "OpenSans-Italic.ttf",
        _ => "OpenSans-Regular.ttf",
    };

    /// <summary>
    /// The TrueType file of a face: the packaged assets folder beside the executable
    /// (assets/fonts), else the nearest assets/fonts folder above it (a source checkout), else the
    /// system's Open Sans folder. When none has it, the packaged path (which then does not exist).
    /// </summary>
    public static string FacePath(FontFace face)
    {
        var file = FileName(face);
        var baseDir = AppContext.BaseDirectory;
        var packaged = Path.Combine(baseDir, "assets", "fonts", file);
        if (File.Exists(packaged)) return packaged;
        for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "fonts", file);
            if (File.Exists(candidate)) return candidate;
        }
        var system = Path.Combine("/usr/share/fonts/truetype/open-sans", file);
        return File.Exists(system) ? system : packaged;
    }
}

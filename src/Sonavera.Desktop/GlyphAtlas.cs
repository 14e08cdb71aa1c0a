using Sonavera.Engine;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlRect = Raylib_cs.Rectangle;
using RlTexture = Raylib_cs.Texture2D;

namespace Sonavera.Desktop;

/// <summary>
/// Glyph pictures of the interface font in one texture, rasterised from the same TTF files the
/// layout measures, per (face, pixel size, codepoint). A glyph is rasterised and uploaded once,
/// the first time it is drawn. The texture also holds a white square, so interface rectangles
/// and text share one texture and draw in few batches. The texture starts a few rows of glyphs
/// tall and doubles its height when a glyph does not fit, up to a square: the interface of one view
/// needs a small part of it, and a software renderer keeps every texel of a texture in memory.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    /// <summary>The texture's width, and the most its height grows to.</summary>
    public const int Size = 2048;
    /// <summary>The height the texture starts at (1 MB of texels instead of the square's 8 MB).</summary>
    public const int InitialHeight = 256;
    const int Pad = 2;

    public readonly struct Glyph
    {
        public readonly RlRect Source;
        /// <summary>Left edge from the pen and top edge from the baseline, in raster pixels.</summary>
        public readonly float OffsetX, OffsetY;
        public readonly bool Empty;
        public Glyph(RlRect source, float ox, float oy, bool empty) { Source = source; OffsetX = ox; OffsetY = oy; Empty = empty; }
    }

    sealed class Face
    {
        public byte[] Data = Array.Empty<byte>();
        public FontMetrics Metrics;
        public bool Failed;
    }

    readonly Dictionary<(FontFace face, int px, int cp), Glyph> _glyphs = new();
    readonly Dictionary<FontFace, Face> _faces = new();
    readonly Func<FontFace, string> _facePath;
    RlTexture _texture;
    int _x, _y, _row;
    int _height;

    public GlyphAtlas(Func<FontFace, string> facePath)
    {
        _facePath = facePath;
        _texture = Blank(InitialHeight);
        var white = new byte[8 * 8 * 2];
        Array.Fill(white, (byte)255);
        UpdateTextureRec(_texture, new RlRect(0, 0, 8, 8), white);
        Reset();
    }

    /// <summary>The atlas texture. It is replaced when the atlas grows (<see cref="Add"/>), so read it again after adding glyphs.</summary>
    public RlTexture Texture => _texture;

    /// <summary>The texture's height now (it doubles as glyphs fill it).</summary>
    public int Height => _height;

    RlTexture Blank(int height)
    {
        // Grey and alpha, two bytes a pixel (half the memory of RGBA): the grey is always white and
        // reads as white in every colour channel, so glyphs and the white square draw as before.
        var blank = new byte[Size * height * 2];
        for (int i = 0; i < blank.Length; i += 2) blank[i] = 255;
        RlTexture t;
        fixed (byte* p = blank)
            t = LoadTextureFromImage(new RlImage { Data = p, Width = Size, Height = height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedGrayAlpha });
        SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
        _height = height;
        return t;
    }

    /// <summary>Doubles the texture's height, keeping every glyph where it is (their pixel rectangles stay valid).</summary>
    void Grow()
    {
        // What is queued still reads the old texture: draw it first.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        int oldHeight = _height;
        var old = _texture;
        var pixels = LoadImageFromTexture(old);
        _texture = Blank(Math.Min(Size, oldHeight * 2));
        if (pixels.Data != null)
        {
            UpdateTextureRec(_texture, new RlRect(0, 0, Size, oldHeight), pixels.Data);
            UnloadImage(pixels);
        }
        UnloadTexture(old);
    }

    /// <summary>The middle of the white square (clear of filtering at its edges).</summary>
    public RlRect WhiteRect => new(2, 2, 4, 4);

    /// <summary>Glyphs rasterised so far (each once).</summary>
    public int GlyphCount => _glyphs.Count;
    public int Rasterisations { get; private set; }

    /// <summary>The raster size and the scale to draw it at for an em size in pixels.</summary>
    public bool RasterSize(FontFace face, float emSize, out int px, out float scale)
    {
        var f = FaceOf(face);
        if (f is null || emSize <= 0) { px = 0; scale = 0; return false; }
        float pixelHeight = emSize * f.Metrics.Height / f.Metrics.UnitsPerEm;
        px = Math.Clamp((int)MathF.Round(pixelHeight), 1, 512);
        scale = pixelHeight / px;
        return true;
    }

    public bool TryGet(FontFace face, int px, int codepoint, out Glyph g) => _glyphs.TryGetValue((face, px, codepoint), out g);

    /// <summary>Rasterises and uploads the given codepoints of one face and size (those not yet there).</summary>
    public void Add(FontFace face, int px, ReadOnlySpan<int> codepoints)
    {
        var f = FaceOf(face);
        if (f is null || codepoints.Length == 0) return;
        var cps = codepoints.ToArray();
        Raylib_cs.GlyphInfo* infos;
        fixed (byte* data = f.Data)
        fixed (int* c = cps)
            infos = LoadFontData(data, f.Data.Length, px, c, cps.Length, Raylib_cs.FontType.Default);
        if (infos == null) return;
        Rasterisations++;
        // Raylib puts glyph tops relative to the top of a line whose baseline lies (int)(ascent × scale) below it.
        float rasterScale = (float)px / f.Metrics.Height;
        int ascent = (int)(f.Metrics.Ascender * rasterScale);
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var info = infos[i];
                var img = info.Image;
                var key = (face, px, cps[i]);
                if (img.Width <= 0 || img.Height <= 0 || img.Data == null)
                {
                    _glyphs[key] = new Glyph(default, 0, 0, empty: true);
                    continue;
                }
                if (!Place(img.Width, img.Height, out int x, out int y))
                {
                    // Full: start again (the glyphs in use come back on the next frames).
                    Raylib_cs.Rlgl.DrawRenderBatchActive();
                    Reset();
                    if (!Place(img.Width, img.Height, out x, out y)) { _glyphs[key] = new Glyph(default, 0, 0, true); continue; }
                }
                Upload(img, x, y);
                _glyphs[key] = new Glyph(new RlRect(x, y, img.Width, img.Height), info.OffsetX, info.OffsetY - ascent, empty: false);
            }
        }
        finally { UnloadFontData(infos, cps.Length); }
    }

    void Upload(RlImage img, int x, int y)
    {
        // Grey coverage becomes white with that alpha, so the glyph takes any tint.
        int n = img.Width * img.Height;
        var ga = new byte[n * 2];
        var src = (byte*)img.Data;
        for (int i = 0; i < n; i++)
        {
            ga[i * 2] = 255;
            ga[i * 2 + 1] = src[i];
        }
        UpdateTextureRec(_texture, new RlRect(x, y, img.Width, img.Height), ga);
    }

    bool Place(int w, int h, out int x, out int y)
    {
        if (_x + w + Pad > Size) { _x = Pad; _y += _row + Pad; _row = 0; }
        x = _x; y = _y;
        if (w + 2 * Pad > Size || _y + h + Pad > Size) return false;
        while (_y + h + Pad > _height) Grow();
        _x += w + Pad;
        _row = Math.Max(_row, h);
        return true;
    }

    void Reset()
    {
        _glyphs.Clear();
        _x = 8 + Pad;
        _y = Pad;
        _row = 8;
    }

    Face? FaceOf(FontFace face)
    {
        if (_faces.TryGetValue(face, out var f)) return f.Failed ? null : f;
        f = new Face();
        _faces[face] = f;
        var path = _facePath(face);
        try
        {
            f.Data = File.ReadAllBytes(path);
            f.Metrics = FontMetrics.Read(f.Data);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            f.Failed = true;
            Log.Warning($"Font face {face} could not be read from {path}: {ex.Message}. Its text is not drawn.");
            return null;
        }
        return f;
    }

    public void Dispose() => UnloadTexture(_texture);
}

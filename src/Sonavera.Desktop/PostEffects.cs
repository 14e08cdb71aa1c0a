using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// The glow (bloom), worked out from a small picture only, so no pixel of the window is drawn
/// twice at full size for it. The scene's objects are drawn a second time, without the backdrop, into
/// a picture of a quarter of the size (see <see cref="SceneRenderer.RenderObjects"/>; the backdrop
/// never glows); one pass keeps what is brighter than the threshold and blurs it; the glow is then
/// laid over the window through a screen (c + g (1 − c)), only over the tiles where there is any.
/// Kept cheap for software renderers, where each pass that reads what another drew makes every
/// raster thread wait: the window's own picture is never read back.
/// </summary>
internal sealed unsafe class PostEffects : IDisposable
{
    readonly RlShader _brightBlur, _glow;
    readonly int _step, _uvMax, _threshold, _knee, _glowIntensity, _glowMax;
    RlTarget _objects, _glowPicture;
    int _w, _h, _divisor;

    // The part of the glow picture worked out this frame (its pixels), and where glow is to be laid.
    (int x0, int y0, int x1, int y1) _region;
    bool _ready;
    readonly List<(int x0, int y0, int x1, int y1)> _runs = new();

    /// <summary>The side of the tiles the glow is laid in, in pixels of the glow picture.</summary>
    const int TileTexels = 8;

    public PostEffects()
    {
        _brightBlur = LoadShaderFromMemory(null, Shaders.BrightBlurFragment);
        _glow = LoadShaderFromMemory(null, Shaders.GlowFragment);
        _step = GetShaderLocation(_brightBlur, "step");
        _uvMax = GetShaderLocation(_brightBlur, "uvMax");
        _threshold = GetShaderLocation(_brightBlur, "threshold");
        _knee = GetShaderLocation(_brightBlur, "knee");
        _glowIntensity = GetShaderLocation(_glow, "intensity");
        _glowMax = GetShaderLocation(_glow, "glowMax");
    }

    /// <summary>How many window pixels the glow can reach beyond what shines (a blur of one pass at this spread).</summary>
    static int GlowReach(BloomSettings bloom, int divisor) => divisor * ((int)MathF.Ceiling(Spread(bloom) * 1.5f) + 3);

    static float Spread(BloomSettings bloom) => Math.Clamp(bloom.radius, 1f, 7f) * 0.8f;

    void Ensure(int w, int h, int divisor)
    {
        if (w == _w && h == _h && divisor == _divisor && _objects.Id != 0) return;
        Release();
        _w = w; _h = h; _divisor = divisor;
        int qw = Math.Max(1, (w + divisor - 1) / divisor), qh = Math.Max(1, (h + divisor - 1) / divisor);
        _objects = LoadRenderTexture(qw, qh);
        _glowPicture = LoadRenderTexture(qw, qh);
        foreach (var t in new[] { _objects.Texture, _glowPicture.Texture })
        {
            SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Works out the glow of the scene <paramref name="scene"/> has just drawn into the window
    /// (w × h, being drawn), where it drew objects (<paramref name="area"/>, window pixels, origin
    /// bottom left) and as far beyond as the glow reaches, ready for <see cref="Apply"/>.
    /// </summary>
    public void Prepare(SceneRenderer scene, Runtime rt, (int x, int y, int w, int h) area, int w, int h, BloomSettings bloom, int divisor)
    {
        _ready = false;
        if (area.w <= 0 || area.h <= 0) return;
        divisor = Math.Max(1, divisor);
        Ensure(w, h, divisor);
        int tw = _objects.Texture.Width, th = _objects.Texture.Height;
        int pad = GlowReach(bloom, divisor);
        int x0 = Math.Max(0, area.x - pad) / divisor, y0 = Math.Max(0, area.y - pad) / divisor;
        int x1 = Math.Min(tw, (area.x + area.w + pad + divisor - 1) / divisor), y1 = Math.Min(th, (area.y + area.h + pad + divisor - 1) / divisor);
        if (x1 <= x0 || y1 <= y0) return;

        float knee = Math.Clamp(bloom.softKnee, 0f, 1f) * MathF.Max(bloom.threshold, 0.01f);
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_objects);
        scene.RenderObjects(rt, tw, th, divisor, leastLight: bloom.threshold - knee);
        EndTextureMode();

        // The bright pass and one 2-D blur in a single pass: the glow ends in _glowPicture. (Few
        // passes matter more than few taps on a software renderer.)
        float spread = Spread(bloom);
        BeginTextureMode(_glowPicture);
        Pixels(tw, th);
        BeginShaderMode(_brightBlur);
        SetShaderValue(_brightBlur, _step, new Vector2(spread / tw, spread / th), SUT.Vec2);
        SetShaderValue(_brightBlur, _uvMax, new Vector2((tw - 0.5f) / tw, (th - 0.5f) / th), SUT.Vec2);
        SetShaderValue(_brightBlur, _threshold, bloom.threshold, SUT.Float);
        SetShaderValue(_brightBlur, _knee, knee, SUT.Float);
        Quad(_objects.Texture.Id, x0, y0, x1, y1, x0 / (float)tw, y0 / (float)th, x1 / (float)tw, y1 / (float)th);
        EndShaderMode();
        EndTextureMode();

        _region = (x0, y0, x1, y1);
        _ready = true;
        RestoreTwoD(w, h);
    }

    /// <summary>
    /// Lays the glow <see cref="Prepare"/> worked out over the window (w × h, being drawn), through
    /// a screen, only over the tiles where there is glow to lay (read back from the small picture:
    /// most of the area round the objects is dark sky, and each window pixel laid over costs a
    /// software renderer more than the glow's whole working out).
    /// </summary>
    byte[] _readBack = [];

    public void Apply(int w, int h, BloomSettings bloom)
    {
        if (!_ready) return;
        _ready = false;
        var (x0, y0, x1, y1) = _region;
        int rw = x1 - x0, rh = y1 - y0;
        int tw = _glowPicture.Texture.Width, th = _glowPicture.Texture.Height, d = _divisor;
        _runs.Clear();
        if (GlTexImage.Available)
        {
            // Into a buffer kept from frame to frame.
            if (_readBack.Length < tw * th * 4) _readBack = new byte[tw * th * 4];
            GlTexImage.Read(_glowPicture.Texture.Id, tw, th, _readBack);
            GlowTiles.Find(_readBack, tw, x0, y0, rw, rh, bloom.intensity, TileTexels, _runs);
        }
        else
        {
            var px = (byte*)Rlgl.ReadTexturePixels(_glowPicture.Texture.Id, tw, th, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
            if (px != null)
            {
                try { GlowTiles.Find(new ReadOnlySpan<byte>(px, tw * th * 4), tw, x0, y0, rw, rh, bloom.intensity, TileTexels, _runs); }
                finally { MemFree(px); }
            }
            else _runs.Add((0, 0, rw, rh));
        }
        if (_runs.Count == 0) return;

        Pixels(w, h);
        BeginShaderMode(_glow);
        // (Set before the glow texture: changing the blending sends the batch, which forgets it.)
        Rlgl.SetBlendFactorsSeparate(OneMinusDstColor, One, Zero, One, FuncAdd, FuncAdd);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
        SetShaderValue(_glow, _glowIntensity, bloom.intensity, SUT.Float);
        SetShaderValue(_glow, _glowMax, new Vector2((x1 - 0.5f) / tw, (y1 - 0.5f) / th), SUT.Vec2);
        Rlgl.SetTexture(_glowPicture.Texture.Id);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var (rx0, ry0, rx1, ry1) in _runs)
        {
            // Glow pixels to window pixels, within the window.
            int gx0 = x0 + rx0, gy0 = y0 + ry0, gx1 = x0 + rx1, gy1 = y0 + ry1;
            float ax0 = gx0 * d, ay0 = gy0 * d, ax1 = Math.Min(w, gx1 * d), ay1 = Math.Min(h, gy1 * d);
            float u0 = ax0 / (d * tw), v0 = ay0 / (d * th), u1 = ax1 / (d * tw), v1 = ay1 / (d * th);
            Rlgl.CheckRenderBatchLimit(4);
            Corners(ax0, ay0, ax1, ay1, u0, v0, u1, v1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        RestoreTwoD(w, h);
    }

    // The screen: the glow weighed by what the window leaves to white, added; the alpha kept.
    const int Zero = 0, One = 1, OneMinusDstColor = 0x0307, FuncAdd = 0x8006;

    /// <summary>Back to the 2-D state the rest of the frame expects.</summary>
    static void RestoreTwoD(int w, int h)
    {
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Draws in pixels of the current target with its own orientation (origin bottom left, as the textures are stored).</summary>
    static void Pixels(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, 0, h, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>A textured rectangle from (x0, y0) to (x1, y1), the texture read from (u0, v0) to (u1, v1).</summary>
    static void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corners(x0, y0, x1, y1, u0, v0, u1, v1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The four corners of a rectangle from (x0, y0) to (x1, y1) in a quad batch, the texture read from (u0, v0) to (u1, v1).</summary>
    static void Corners(float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
    }

    void Release()
    {
        if (_objects.Id != 0) UnloadRenderTexture(_objects);
        if (_glowPicture.Id != 0) UnloadRenderTexture(_glowPicture);
        _objects = default; _glowPicture = default;
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_brightBlur);
        UnloadShader(_glow);
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// Bloom (bright pass at a quarter of the size, one 2-D blur, added back) and edge smoothing,
/// laid over the part of the window where the scene drew its objects. The scene is drawn straight
/// into the window; only that part is copied out, worked on and drawn back, so the empty sky
/// around the objects (most of a typical picture) costs nothing here. Kept cheap for software
/// renderers: the blur runs on a sixteenth of the pixels.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    // raylib's own entry point: the binding's declaration of it takes no arguments.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    readonly RlShader _bright, _blur, _composite;
    readonly int _brightTexel, _brightThreshold, _brightKnee, _brightMax, _blurStep, _blurMax;
    readonly int _compIntensity, _compSmooth, _compBloom, _compOrigin, _compLast, _compGlowMax;
    RlTarget _copy, _quarterA, _quarterB;
    int _w, _h, _divisor;

    public PostEffects()
    {
        _bright = LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = LoadShaderFromMemory(null, Shaders.BlurFragment);
        _composite = LoadShaderFromMemory(null, Shaders.CompositeFragment);
        _brightTexel = GetShaderLocation(_bright, "texel");
        _brightThreshold = GetShaderLocation(_bright, "threshold");
        _brightKnee = GetShaderLocation(_bright, "knee");
        _brightMax = GetShaderLocation(_bright, "uvMax");
        _blurStep = GetShaderLocation(_blur, "step");
        _blurMax = GetShaderLocation(_blur, "uvMax");
        _compIntensity = GetShaderLocation(_composite, "intensity");
        _compSmooth = GetShaderLocation(_composite, "smoothEdges");
        _compBloom = GetShaderLocation(_composite, "texture1");
        _compOrigin = GetShaderLocation(_composite, "origin");
        _compLast = GetShaderLocation(_composite, "last");
        _compGlowMax = GetShaderLocation(_composite, "glowMax");
    }

    /// <summary>How many window pixels the glow can reach beyond what shines (a blur of one pass at this spread).</summary>
    static int GlowReach(BloomSettings bloom, int divisor) => divisor * ((int)MathF.Ceiling(Spread(bloom) * 1.5f) + 3);

    static float Spread(BloomSettings bloom) => Math.Clamp(bloom.radius, 1f, 7f) * 0.8f;

    void Ensure(int w, int h, int divisor)
    {
        if (w == _w && h == _h && divisor == _divisor && _copy.Id != 0) return;
        Release();
        _w = w; _h = h; _divisor = divisor;
        _copy = LoadRenderTexture(w, h);
        int qw = Math.Max(1, (w + divisor - 1) / divisor), qh = Math.Max(1, (h + divisor - 1) / divisor);
        _quarterA = LoadRenderTexture(qw, qh);
        _quarterB = LoadRenderTexture(qw, qh);
        foreach (var t in new[] { _copy.Texture, _quarterA.Texture, _quarterB.Texture })
        {
            SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Lays the glow (when <paramref name="bloom"/> is given) and the edge smoothing over the part
    /// <paramref name="area"/> (window pixels, origin bottom left) of the window's w × h picture,
    /// which is the one being drawn. The glow reaches a little beyond the area.
    /// </summary>
    public void Apply((int x, int y, int w, int h) area, int w, int h, BloomSettings? bloom, int divisor, bool smoothEdges)
    {
        if (area.w <= 0 || area.h <= 0 || (bloom is null && !smoothEdges)) return;
        divisor = Math.Max(1, divisor);
        Ensure(w, h, divisor);
        int pad = bloom != null ? GlowReach(bloom, divisor) : 2;
        int x0 = Math.Max(0, area.x - pad), y0 = Math.Max(0, area.y - pad);
        int x1 = Math.Min(w, area.x + area.w + pad), y1 = Math.Min(h, area.y + area.h + pad);
        // A whole number of glow texels across, where the window leaves room.
        x1 = Math.Min(w, x0 + RoundUp(x1 - x0, divisor));
        y1 = Math.Min(h, y0 + RoundUp(y1 - y0, divisor));
        int rw = x1 - x0, rh = y1 - y0;
        if (rw <= 0 || rh <= 0) return;

        // The part of the picture, copied out as it is.
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(DrawFramebuffer, _copy.Id);
        BlitFramebuffer(x0, y0, x1, y1, 0, 0, rw, rh, (int)ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);

        int qw = Math.Max(1, (rw + divisor - 1) / divisor), qh = Math.Max(1, (rh + divisor - 1) / divisor);
        int tw = _quarterA.Texture.Width, th = _quarterA.Texture.Height;
        if (bloom != null)
        {
            BeginTextureMode(_quarterA);
            Pixels(qw, qh);
            BeginShaderMode(_bright);
            SetShaderValue(_bright, _brightTexel, new Vector2(1f / w, 1f / h), SUT.Vec2);
            SetShaderValue(_bright, _brightThreshold, bloom.threshold, SUT.Float);
            SetShaderValue(_bright, _brightKnee, Math.Clamp(bloom.softKnee, 0f, 1f) * MathF.Max(bloom.threshold, 0.01f), SUT.Float);
            SetShaderValue(_bright, _brightMax, new Vector2((rw - 0.5f) / w, (rh - 0.5f) / h), SUT.Vec2);
            Quad(_copy.Texture.Id, 0, 0, qw, qh, qw * divisor / (float)w, qh * divisor / (float)h);
            EndShaderMode();
            EndTextureMode();

            // One 2-D blur pass: the glow ends in _quarterB. (Few passes matter more than few taps
            // on a software renderer: each target switch waits for every raster thread.)
            float spread = Spread(bloom);
            BeginTextureMode(_quarterB);
            Pixels(qw, qh);
            BeginShaderMode(_blur);
            SetShaderValue(_blur, _blurStep, new Vector2(spread / tw, spread / th), SUT.Vec2);
            SetShaderValue(_blur, _blurMax, new Vector2((qw - 0.5f) / tw, (qh - 0.5f) / th), SUT.Vec2);
            Quad(_quarterA.Texture.Id, 0, 0, qw, qh, qw / (float)tw, qh / (float)th);
            EndShaderMode();
            EndTextureMode();
        }

        // Back over the same part of the window, replacing it.
        Pixels(w, h);
        BeginShaderMode(_composite);
        SetShaderValue(_composite, _compOrigin, new Vector2(x0, y0), SUT.Vec2);
        SetShaderValue(_composite, _compLast, new Vector2(rw - 1, rh - 1), SUT.Vec2);
        SetShaderValue(_composite, _compIntensity, bloom?.intensity ?? 0f, SUT.Float);
        SetShaderValue(_composite, _compSmooth, smoothEdges ? 1 : 0, SUT.Int);
        SetShaderValue(_composite, _compGlowMax, new Vector2((qw - 0.5f) / tw, (qh - 0.5f) / th), SUT.Vec2);
        SetShaderValueTexture(_composite, _compBloom, _quarterB.Texture);
        Rlgl.DisableColorBlend();
        Quad(_copy.Texture.Id, x0, y0, x1, y1, rw / (float)(divisor * tw), rh / (float)(divisor * th));
        EndShaderMode();
        Rlgl.EnableColorBlend();

        // Back to the 2-D state the rest of the frame expects.
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    static int RoundUp(int v, int step) => (v + step - 1) / step * step;

    /// <summary>Draws in pixels of the current target with its own orientation (origin bottom left, as the textures are stored).</summary>
    static void Pixels(int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, 0, h, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>A textured rectangle from (x0, y0) to (x1, y1), the texture read from (0, 0) to (u1, v1).</summary>
    static void Quad(uint texture, float x0, float y0, float x1, float y1, float u1, float v1)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u1, 0); Rlgl.Vertex2f(x1, y0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    void Release()
    {
        if (_copy.Id != 0) UnloadRenderTexture(_copy);
        if (_quarterA.Id != 0) UnloadRenderTexture(_quarterA);
        if (_quarterB.Id != 0) UnloadRenderTexture(_quarterB);
        _copy = default; _quarterA = default; _quarterB = default;
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_bright);
        UnloadShader(_blur);
        UnloadShader(_composite);
    }
}

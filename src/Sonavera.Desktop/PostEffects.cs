using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// Bloom (bright pass at a quarter of the size, one 2-D blur, added back) and edge smoothing. The
/// backdrop is drawn straight into the window and the scene's objects into a transparent picture
/// of their own (<see cref="Objects"/>); only the part of it where objects were drawn is then laid
/// over the window with its glow and smoothing, so the empty sky around them (most of a typical
/// picture) costs nothing here. Kept cheap for software renderers: the blur runs on a sixteenth of
/// the pixels.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    readonly RlShader _bright, _blur, _composite;
    readonly int _brightTexel, _brightThreshold, _brightKnee, _blurStep, _blurMax;
    readonly int _compIntensity, _compSmooth, _compBloom, _compLast, _compGlowMax;
    RlTarget _objects, _quarterA, _quarterB;
    int _w, _h, _divisor;

    public PostEffects()
    {
        _bright = LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = LoadShaderFromMemory(null, Shaders.BlurFragment);
        _composite = LoadShaderFromMemory(null, Shaders.CompositeFragment);
        _brightTexel = GetShaderLocation(_bright, "texel");
        _brightThreshold = GetShaderLocation(_bright, "threshold");
        _brightKnee = GetShaderLocation(_bright, "knee");
        _blurStep = GetShaderLocation(_blur, "step");
        _blurMax = GetShaderLocation(_blur, "uvMax");
        _compIntensity = GetShaderLocation(_composite, "intensity");
        _compSmooth = GetShaderLocation(_composite, "smoothEdges");
        _compBloom = GetShaderLocation(_composite, "texture1");
        _compLast = GetShaderLocation(_composite, "last");
        _compGlowMax = GetShaderLocation(_composite, "glowMax");
    }

    /// <summary>How many window pixels the glow can reach beyond what shines (a blur of one pass at this spread).</summary>
    static int GlowReach(BloomSettings bloom, int divisor) => divisor * ((int)MathF.Ceiling(Spread(bloom) * 1.5f) + 3);

    static float Spread(BloomSettings bloom) => Math.Clamp(bloom.radius, 1f, 7f) * 0.8f;

    /// <summary>The picture of the objects, w × h, for the scene to draw into (see <see cref="SceneRenderer.Render"/>).</summary>
    public RlTarget Objects(int w, int h, int divisor)
    {
        Ensure(w, h, Math.Max(1, divisor));
        return _objects;
    }

    void Ensure(int w, int h, int divisor)
    {
        if (w == _w && h == _h && divisor == _divisor && _objects.Id != 0) return;
        Release();
        _w = w; _h = h; _divisor = divisor;
        _objects = LoadRenderTexture(w, h);
        int qw = Math.Max(1, (w + divisor - 1) / divisor), qh = Math.Max(1, (h + divisor - 1) / divisor);
        _quarterA = LoadRenderTexture(qw, qh);
        _quarterB = LoadRenderTexture(qw, qh);
        foreach (var t in new[] { _objects.Texture, _quarterA.Texture, _quarterB.Texture })
        {
            SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Lays the part <paramref name="area"/> (window pixels, origin bottom left) of the objects'
    /// picture over the window (w × h, the target being drawn), with the glow (when
    /// <paramref name="bloom"/> is given; it reaches a little beyond the area) and the edge smoothing.
    /// </summary>
    public void Apply((int x, int y, int w, int h) area, int w, int h, BloomSettings? bloom, int divisor, bool smoothEdges)
    {
        if (area.w <= 0 || area.h <= 0) return;
        divisor = Math.Max(1, divisor);
        Ensure(w, h, divisor);
        int pad = bloom != null ? GlowReach(bloom, divisor) : 2;
        int x0 = Math.Max(0, area.x - pad), y0 = Math.Max(0, area.y - pad);
        int x1 = Math.Min(w, area.x + area.w + pad), y1 = Math.Min(h, area.y + area.h + pad);
        int rw = x1 - x0, rh = y1 - y0;
        if (rw <= 0 || rh <= 0) return;

        int qw = Math.Max(1, (rw + divisor - 1) / divisor), qh = Math.Max(1, (rh + divisor - 1) / divisor);
        int tw = _quarterA.Texture.Width, th = _quarterA.Texture.Height;
        Rlgl.DrawRenderBatchActive();
        if (bloom != null)
        {
            // Outside the area the objects' picture is clear, so the reads past it add nothing.
            BeginTextureMode(_quarterA);
            Pixels(qw, qh);
            BeginShaderMode(_bright);
            SetShaderValue(_bright, _brightTexel, new Vector2(1f / w, 1f / h), SUT.Vec2);
            SetShaderValue(_bright, _brightThreshold, bloom.threshold, SUT.Float);
            SetShaderValue(_bright, _brightKnee, Math.Clamp(bloom.softKnee, 0f, 1f) * MathF.Max(bloom.threshold, 0.01f), SUT.Float);
            Quad(_objects.Texture.Id, 0, 0, qw, qh, x0 / (float)w, y0 / (float)h, (x0 + qw * divisor) / (float)w, (y0 + qh * divisor) / (float)h);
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
            Quad(_quarterA.Texture.Id, 0, 0, qw, qh, 0, 0, qw / (float)tw, qh / (float)th);
            EndShaderMode();
            EndTextureMode();
        }

        // The objects over the window's backdrop (their colour is already weighed by their cover).
        Pixels(w, h);
        // (Set before the glow texture: changing the blending sends the batch, which forgets it.)
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        BeginShaderMode(_composite);
        SetShaderValue(_composite, _compLast, new Vector2(w - 1, h - 1), SUT.Vec2);
        SetShaderValue(_composite, _compIntensity, bloom?.intensity ?? 0f, SUT.Float);
        SetShaderValue(_composite, _compSmooth, smoothEdges ? 1 : 0, SUT.Int);
        SetShaderValue(_composite, _compGlowMax, new Vector2((qw - 0.5f) / tw, (qh - 0.5f) / th), SUT.Vec2);
        SetShaderValueTexture(_composite, _compBloom, _quarterB.Texture);
        Quad(_objects.Texture.Id, x0, y0, x1, y1, 0, 0, rw / (float)(divisor * tw), rh / (float)(divisor * th));
        EndShaderMode();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);

        // Back to the 2-D state the rest of the frame expects.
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
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(x1, y0);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(x0, y1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    void Release()
    {
        if (_objects.Id != 0) UnloadRenderTexture(_objects);
        if (_quarterA.Id != 0) UnloadRenderTexture(_quarterA);
        if (_quarterB.Id != 0) UnloadRenderTexture(_quarterB);
        _objects = default; _quarterA = default; _quarterB = default;
    }

    public void Dispose()
    {
        Release();
        UnloadShader(_bright);
        UnloadShader(_blur);
        UnloadShader(_composite);
    }
}

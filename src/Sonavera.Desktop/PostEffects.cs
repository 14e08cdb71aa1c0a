/*
 * Turns a finished scene texture into the picture shown: its bright parts go into a reduced
 * target, are blurred into a second one, and are handed to the composite shader together with the
 * scene. PrepareBloom leaves the glow in _quarterB and Composite reads it from there, so
 * PrepareBloom has to run first for a frame that is to show its own glow. Both go through Ensure,
 * which owns the two targets and rebuilds them when the size changes, so both calls need the same
 * w and h. Shaders live from construction to Dispose.
 */
using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using RlRect = Raylib_cs.Rectangle;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// Bloom (bright pass at a quarter of the size, one 2-D blur, added back) and edge smoothing,
/// applied to the scene picture on its way into the frame. Kept cheap for software renderers:
/// the blur runs on a sixteenth of the pixels.
/// </summary>
internal sealed class PostEffects : IDisposable
{
    readonly RlShader _bright, _blur, _composite;
    readonly int _brightTexel, _brightThreshold, _brightKnee, _blurStep, _compTexel, _compIntensity, _compSmooth, _compBloom;
    readonly int _compBackdrop, _compCentre, _compEdge, _compSize;
    /// <summary>
    /// The pair is sized w / _divisor by h / _divisor, a quarter only while the divisor is 4. An Id
    /// of 0 means not loaded.
    /// </summary>
    RlTarget _quarterA, _quarterB;
    int _w, _h;

    /// <summary>
    /// Needs an open raylib window, since shaders are compiled on its graphics context. A null
    /// vertex source selects raylib's default vertex shader. Uniform locations are looked up once
    /// here, because they stay fixed for a linked program.
    /// </summary>
    public PostEffects()
    {
        _bright = LoadShaderFromMemory(null, Shaders.BrightFragment);
        _blur = LoadShaderFromMemory(null, Shaders.BlurFragment);
        _composite = LoadShaderFromMemory(null, Shaders.WithDither(Shaders.CompositeFragment));
        _brightTexel = GetShaderLocation(_bright, "texel");
        _brightThreshold = GetShaderLocation(_bright, "threshold");
        _brightKnee = GetShaderLocation(_bright, "knee");
        _blurStep = GetShaderLocation(_blur, "step");
        _compTexel = GetShaderLocation(_composite, "texel");
        _compIntensity = GetShaderLocation(_composite, "intensity");
        _compSmooth = GetShaderLocation(_composite, "smoothEdges");
        _compBloom = GetShaderLocation(_composite, "texture1");
        _compBackdrop = GetShaderLocation(_composite, "backdrop");
        _compCentre = GetShaderLocation(_composite, "centreColor");
        _compEdge = GetShaderLocation(_composite, "edgeColor");
        _compSize = GetShaderLocation(_composite, "size");
    }

    /// <summary>
    /// Remembers the divisor of the last rebuild, so that Composite, which passes none, keeps the
    /// targets PrepareBloom made.
    /// </summary>
    int _divisor = 4;

    /// <summary>
    /// Makes the targets fit and does nothing when size and divisor are unchanged. A rebuild
    /// discards their contents, including a glow already prepared.
    /// </summary>
    void Ensure(int w, int h, int divisor = 0)
    {
        if (divisor <= 0) divisor = _divisor;
        if (w == _w && h == _h && divisor == _divisor && _quarterA.Id != 0) return;
        Release();
        _w = w; _h = h; _divisor = divisor;
        // At 1920 × 1080 with divisor 4 this gives 480 × 270. The lower bound of 1 keeps a tiny
        // window from asking for an empty texture.
        int qw = Math.Max(1, w / divisor), qh = Math.Max(1, h / divisor);
        _quarterA = LoadRenderTexture(qw, qh);
        _quarterB = LoadRenderTexture(qw, qh);
        SetTextureFilter(_quarterA.Texture, Raylib_cs.TextureFilter.Bilinear);
        SetTextureFilter(_quarterB.Texture, Raylib_cs.TextureFilter.Bilinear);
        // Clamping stops blur taps beyond one edge from picking up light from the opposite edge.
        SetTextureWrap(_quarterA.Texture, Raylib_cs.TextureWrap.Clamp);
        SetTextureWrap(_quarterB.Texture, Raylib_cs.TextureWrap.Clamp);
    }

    /// <summary>Prepares the glow of <paramref name="scene"/> (call outside any target).</summary>
    public void PrepareBloom(RlTarget scene, int w, int h, BloomSettings bloom, int divisor = 4)
    {
        Ensure(w, h, divisor);
        int qw = _quarterA.Texture.Width, qh = _quarterA.Texture.Height;
        // The negative height flips the source, because OpenGL stores render textures bottom row
        // first.
        var full = new RlRect(0, 0, w, -h);
        var quarter = new RlRect(0, 0, qw, -qh);
        var quarterDst = new RlRect(0, 0, qw, qh);

        BeginTextureMode(_quarterA);
        BeginShaderMode(_bright);
        SetShaderValue(_bright, _brightTexel, new Vector2(1f / w, 1f / h), SUT.Vec2);
        SetShaderValue(_bright, _brightThreshold, bloom.threshold, SUT.Float);
        // The knee is a share of the threshold: softKnee 0.5 at threshold 0.8 gives 0.4. The floor
        // of 0.01 keeps it above zero at threshold 0 as long as softKnee is positive.
        SetShaderValue(_bright, _brightKnee, Math.Clamp(bloom.softKnee, 0f, 1f) * MathF.Max(bloom.threshold, 0.01f), SUT.Float);
        DrawTexturePro(scene.Texture, full, quarterDst, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();

        // One 2-D blur pass: the glow ends in _quarterB. (Few passes matter more than few taps
        // on a software renderer: each target switch waits for every raster thread.)
        float spread = Math.Clamp(bloom.radius, 1f, 7f) * 0.8f;
        BeginTextureMode(_quarterB);
        BeginShaderMode(_blur);
        // Converts the spread from texels to texture coordinates per axis: radius 5 gives 4
        // texels, so 4 / 480 across and 4 / 270 down on a 480 × 270 target.
        SetShaderValue(_blur, _blurStep, new Vector2(spread / qw, spread / qh), SUT.Vec2);
        DrawTexturePro(_quarterA.Texture, quarter, quarterDst, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        EndTextureMode();
    }

    /// <summary>Draws the scene with its glow and smoothing into the current target (w × h).</summary>
    public void Composite(RlTarget scene, int w, int h, float bloomIntensity, bool smoothEdges, (Color centre, Color edge)? backdrop = null)
    {
        Ensure(w, h);
        BeginShaderMode(_composite);
        SetShaderValue(_composite, _compBackdrop, backdrop != null ? 1 : 0, SUT.Int);
        // Without a backdrop these three uniforms keep their earlier values, and the flag set
        // above is 0.
        if (backdrop is { } b)
        {
            SetShaderValue(_composite, _compCentre, new Vector3(b.centre.r, b.centre.g, b.centre.b), SUT.Vec3);
            SetShaderValue(_composite, _compEdge, new Vector3(b.edge.r, b.edge.g, b.edge.b), SUT.Vec3);
            SetShaderValue(_composite, _compSize, new Vector2(w, h), SUT.Vec2);
        }
        SetShaderValue(_composite, _compTexel, new Vector2(1f / w, 1f / h), SUT.Vec2);
        SetShaderValue(_composite, _compIntensity, bloomIntensity, SUT.Float);
        SetShaderValue(_composite, _compSmooth, smoothEdges ? 1 : 0, SUT.Int);
        // Has to come after BeginShaderMode and before the draw: raylib binds extra textures for
        // the next batch flush and forgets them afterwards.
        SetShaderValueTexture(_composite, _compBloom, _quarterB.Texture);
        // With blending off the shader's output replaces the target's pixels, alpha included.
        Raylib_cs.Rlgl.DisableColorBlend();
        DrawTexturePro(scene.Texture, new RlRect(0, 0, w, -h), new RlRect(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
        EndShaderMode();
        // DrawTexturePro only queues the quad and EndShaderMode flushes it, so blending may come
        // back only after that.
        Raylib_cs.Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Clearing the handles makes a second call harmless and forces Ensure to load again.
    /// </summary>
    void Release()
    {
        if (_quarterA.Id != 0) UnloadRenderTexture(_quarterA);
        if (_quarterB.Id != 0) UnloadRenderTexture(_quarterB);
        _quarterA = default; _quarterB = default;
    }

    /// <summary>
    /// Must run while the graphics context still exists.
    /// </summary>
    public void Dispose()
    {
        Release();
        UnloadShader(_bright);
        UnloadShader(_blur);
        UnloadShader(_composite);
    }
}

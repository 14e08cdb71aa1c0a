using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;

namespace Sonavera.Desktop;

/// <summary>
/// Camera-facing quads sent in batches: the bands of lines (lines in a row with the same blending
/// and texture share one batch), particles and the backdrop's stars, each run kept within the
/// renderer's batch.
/// </summary>
internal sealed unsafe class QuadBatches : IDisposable
{
    readonly GpuResources _gpu;
    readonly RlTexture _white;

    /// <summary>The soft round sprite particles and stars are drawn with unless their material has a texture.</summary>
    public readonly RlTexture Sprite;

    readonly RlShader _lineShader;

    /// <summary>The material of particles (and stars) that have none.</summary>
    public static readonly Material DefaultParticles = new(ShaderKind.Additive) { name = "default particles" };

    public QuadBatches(GpuResources gpu, RlTexture white)
    {
        _gpu = gpu;
        _white = white;
        Sprite = MakeSoftSprite();
        _lineShader = LoadShaderFromMemory(null, Shaders.LineFragment);
    }

    /// <summary>
    /// How the camera being drawn sees, for lines drawn with a smooth edge: its eye and forward
    /// axis, and how many pixels a unit spans at unit depth (perspective) or at any (orthographic).
    /// </summary>
    public readonly record struct LineView(Vector3 Eye, Vector3 Forward, float PixelsPerUnit, bool Orthographic, float Near)
    {
        public float PixelsAt(Vector3 p) => Orthographic ? PixelsPerUnit : PixelsPerUnit / MathF.Max(Vector3.Dot(p - Eye, Forward), Near);
    }

    /// <summary>A round sprite with a soft edge, white, for particles.</summary>
    static RlTexture MakeSoftSprite()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = r >= 1 ? 0 : MathF.Pow(1 - r * r, 2.2f);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)Math.Clamp((int)(a * 255f), 0, 255);
            }
        RlTexture t;
        fixed (byte* p = px) t = MipChain.Load(p, n, n);
        SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        return t;
    }

    /// <summary>Starts a batch with the material's blending and the texture; for smooth lines, with their program.</summary>
    public void BeginBatch(Material mat, RlTexture tex, bool smoothLines = false)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (smoothLines) BeginShaderMode(_lineShader);
        _shaderOn = smoothLines;
        Rlgl.SetBlendMode(mat.shader == ShaderKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
    }

    bool _shaderOn;

    public void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (_shaderOn) EndShaderMode();
        _shaderOn = false;
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    Vector3[] _points = new Vector3[256];
    Vector3[] _fadePoints = new Vector3[64];

    /// <summary>
    /// Draws a line's band facing the eye. With <paramref name="smooth"/> (and no texture) the band
    /// has a smooth edge (<see cref="Shaders.LineFragment"/>): it is drawn half a pixel wider each
    /// side, its width in pixels handed to the program.
    /// </summary>
    public void DrawLine(LineRenderer lr, Material mat, Vector3 camPos, LineView? smooth = null)
    {
        int n = lr.positionCount;
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        var pts = _points;
        lr.GetWorldPoints(pts);
        bool textured = mat.mainTexture != null;
        var tex = mat.mainTexture is { } t ? _gpu.Texture(t) : _white;
        var tint = mat.color;
        tint.a *= mat.BlendFactor;
        var view = textured ? null : smooth;
        // Lines in a row with the same blending, texture and edge share one batch (one upload, one draw).
        var key = (mat.shader == ShaderKind.Additive, tex.Id, view != null);
        if (_lineBatch != key)
        {
            CloseLineBatch();
            BeginBatch(mat, tex, smoothLines: view != null);
            _lineBatch = key;
        }
        bool loop = lr.loop;
        bool fading = lr.fadeNearCamera > 0;
        if (fading)
        {
            // Each segment in even steps, so the fade near the camera runs along the band.
            int segs = loop ? n : n - 1, m = segs * LineRenderer.FadeSteps + 1;
            if (_fadePoints.Length < m) _fadePoints = new Vector3[m];
            for (int s = 0; s < segs; s++)
            {
                var a0 = pts[s];
                var a1 = pts[s + 1 == n ? 0 : s + 1];
                for (int k = 0; k < LineRenderer.FadeSteps; k++)
                    _fadePoints[s * LineRenderer.FadeSteps + k] = Vector3.Lerp(a0, a1, k / (float)LineRenderer.FadeSteps);
            }
            _fadePoints[m - 1] = pts[loop ? 0 : n - 1];
            pts = _fadePoints;
            n = m;
            loop = false;
        }
        int segments = loop ? n : n - 1;
        bool culling = !fading && lr.occluder != null && lr.occluderRadius > 0 && MarkHidden(lr, pts, n, camPos);
        // Each point gets a side vector across the line, facing the camera; quads join the points.
        Vector3 prevA = default, prevB = default;
        Color prevC = default;
        float prevOut = 0, prevHalf = 0;
        int inRun = 0;
        Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        for (int i = 0; i <= segments; i++)
        {
            int idx = i == n ? 0 : i;
            var p = pts[idx];
            var before = pts[loop ? (idx == 0 ? n - 1 : idx - 1) : Math.Max(idx - 1, 0)];
            var after = pts[loop ? (idx + 1 == n ? 0 : idx + 1) : Math.Min(idx + 1, n - 1)];
            var tangent = after - before;
            if (tangent.LengthSquared() < 1e-12f) tangent = Vector3.UnitX;
            var side = Vector3.Cross(tangent, camPos - p);
            float len = side.Length();
            side = len > 1e-9f ? side / len : Vector3.UnitY;
            float f = segments == 0 ? 0 : i / (float)segments;
            float half = lr.WidthAt(f) * 0.5f, halfPx = 0, outPx = 0;
            if (view is { } v)
            {
                // The band reaches half a pixel past the line each side, where the edge fades out.
                float perUnit = MathF.Max(v.PixelsAt(p), 1e-6f);
                halfPx = half * perUnit;
                outPx = halfPx + 0.5f;
                half = outPx / perUnit;
            }
            side *= half;
            var c = lr.ColorAt(f) * tint;
            if (fading) c.a *= lr.CameraFade(Vector3.Distance(camPos, p));
            var a = p - side; var b = p + side;
            // A segment with both ends behind the occluder is not drawn; one crossing its edge is.
            if (i > 0 && !(culling && _hidden[i - 1] && _hidden[idx]))
            {
                if (++inRun == QuadsPerRun)
                {
                    // Keep within the batch: close the run, let raylib flush if it must, go on.
                    Rlgl.End();
                    Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
                    Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                    inRun = 0;
                }
                if (textured)
                {
                    Vertex(prevA, prevC, 0, 0); Vertex(a, c, 1, 0); Vertex(b, c, 1, 1); Vertex(prevB, prevC, 0, 1);
                }
                else if (view != null)
                {
                    Vertex(prevA, prevC, -prevOut, prevHalf); Vertex(a, c, -outPx, halfPx); Vertex(b, c, outPx, halfPx); Vertex(prevB, prevC, prevOut, prevHalf);
                }
                else
                {
                    Plain(prevA, prevC); Plain(a, c); Plain(b, c); Plain(prevB, prevC);
                }
            }
            prevA = a; prevB = b; prevC = c;
            prevOut = outPx; prevHalf = halfPx;
        }
        Rlgl.End();
    }

    bool[] _hidden = new bool[256];

    /// <summary>Marks in <see cref="_hidden"/> the points hidden by the line's occluding ball (see <see cref="MarkHidden(ReadOnlySpan{Vector3}, Vector3, float, Vector3, Span{bool})"/>).</summary>
    bool MarkHidden(LineRenderer lr, Vector3[] pts, int n, Vector3 eye)
    {
        var occ = lr.occluder!;
        var scale = occ.lossyScale;
        float r = lr.occluderRadius * MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (_hidden.Length < n) _hidden = new bool[Math.Max(n, _hidden.Length * 2)];
        return MarkHidden(pts.AsSpan(0, n), occ.position, r, eye, _hidden);
    }

    /// <summary>
    /// Marks the points (world) hidden from <paramref name="eye"/> by the ball round
    /// <paramref name="centre"/> of <paramref name="radius"/>: the sight line to the point enters the
    /// ball before reaching it. False (nothing marked) when the eye is inside the ball.
    /// </summary>
    internal static bool MarkHidden(ReadOnlySpan<Vector3> pts, Vector3 centre, float radius, Vector3 eye, Span<bool> hidden)
    {
        var oc = eye - centre;
        float cc = Vector3.Dot(oc, oc) - radius * radius;
        if (cc <= 0) return false;
        for (int i = 0; i < pts.Length; i++)
        {
            // |eye + t (p - eye) - c|² = r² for t in (0, 1): a t² + 2 b t + cc = 0.
            var d = pts[i] - eye;
            float a = Vector3.Dot(d, d), b = Vector3.Dot(oc, d);
            float disc = b * b - a * cc;
            // The first crossing t = (-b - √disc) / a, before the point: t < 1 (t > 0 holds as b < 0).
            hidden[i] = disc > 0 && b < 0 && -b - MathF.Sqrt(disc) < a;
        }
        return true;
    }

    (bool additive, uint texture, bool smooth)? _lineBatch;

    public void CloseLineBatch()
    {
        if (_lineBatch is null) return;
        EndBatch();
        _lineBatch = null;
    }

    public const int QuadsPerRun = 256;

    /// <summary>A vertex of an untextured band (the white texture reads the same everywhere).</summary>
    static void Plain(Vector3 p, Color c)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void DrawParticles(ParticleSystem ps, Material mat, Vector3 right, Vector3 up)
    {
        var tex = mat.mainTexture is { } t ? _gpu.Texture(t) : Sprite;
        var tint = mat.color;
        tint.a *= mat.BlendFactor;
        BeginBatch(mat, tex);
        var live = ps.LiveParticles;
        int inRun = 0;
        Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            float size = p.GetCurrentSize(ps) * 0.5f;
            if (size <= 0) continue;
            var c = p.GetCurrentColor(ps) * tint;
            if (c.a <= 0.002f) continue;
            var pos = ps.ToWorld(p.position);
            Vector3 r = right, u = up;
            if (p.rotation != 0)
            {
                float s = MathF.Sin(p.rotation * Rotation.Deg2Rad), co = MathF.Cos(p.rotation * Rotation.Deg2Rad);
                r = right * co + up * s;
                u = up * co - right * s;
            }
            r *= size; u *= size;
            if (++inRun == QuadsPerRun)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                inRun = 0;
            }
            Vertex(pos - r - u, c, 0, 1); Vertex(pos + r - u, c, 1, 1); Vertex(pos + r + u, c, 1, 0); Vertex(pos - r + u, c, 0, 0);
        }
        Rlgl.End();
        EndBatch();
    }

    public static void Vertex(Vector3 p, Color c, float u, float v)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        UnloadTexture(Sprite);
        UnloadShader(_lineShader);
    }
}

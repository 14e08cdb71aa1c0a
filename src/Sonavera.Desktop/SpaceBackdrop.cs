using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlShader = Raylib_cs.Shader;

namespace Sonavera.Desktop;

/// <summary>
/// Deep space behind a camera that clears to it: a radial gradient from the camera's centre
/// colour to its edge colour, with a grain of dither, and a star field on the sky sphere.
/// </summary>
internal sealed class SpaceBackdrop : IDisposable
{
    readonly QuadBatches _batches;
    readonly RlShader _backdrop;
    readonly Star[] _stars = MakeStars(9000, seed: 20240111);

    /// <summary>A star of the backdrop: a direction on the sky, a size in pixels and a colour.</summary>
    readonly record struct Star(Vector3 Direction, float Size, Color Color);

    public SpaceBackdrop(QuadBatches batches)
    {
        _batches = batches;
        _backdrop = LoadShaderFromMemory(null, Shaders.WithDither(Shaders.BackdropFragment));
    }

    /// <summary>The gradient over the camera's viewport (vw × vh) of a w × h target.</summary>
    public void DrawGradient(Camera cam, int vw, int vh, int w, int h)
    {
        // The gradient: a grid of quads coloured at their corners over the viewport, drawn with a
        // shader that only passes the colour on (per-pixel maths costs a software renderer dearly).
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        BeginShaderMode(_backdrop);
        Rlgl.SetTexture(0);
        const int cols = 16, rows = 10;
        float aspect = vw / (float)vh, norm = 1f / MathF.Sqrt(aspect * aspect + 1);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        for (int j = 0; j < rows; j++)
            for (int i = 0; i < cols; i++)
            {
                GradientVertex(cam, i, j, cols, rows, w, h, aspect, norm);
                GradientVertex(cam, i, j + 1, cols, rows, w, h, aspect, norm);
                GradientVertex(cam, i + 1, j + 1, cols, rows, w, h, aspect, norm);
                GradientVertex(cam, i + 1, j, cols, rows, w, h, aspect, norm);
            }
        Rlgl.End();
        EndShaderMode();
    }

    static void GradientVertex(Camera cam, int i, int j, int cols, int rows, int w, int h, float aspect, float norm)
    {
        float x = i / (float)cols * 2 - 1, y = j / (float)rows * 2 - 1;
        float r = Math.Clamp(MathF.Sqrt(x * x * aspect * aspect + y * y) * norm, 0f, 1f);
        float t = r * r * (3 - 2 * r);
        var c = Color.LerpUnclamped(cam.spaceCentreColor, cam.spaceEdgeColor, t);
        Rlgl.Color4ub(QuadBatches.B(c.r), QuadBatches.B(c.g), QuadBatches.B(c.b), 255);
        Rlgl.Vertex2f(w * i / (float)cols, h * j / (float)rows);
    }

    /// <summary>
    /// The star field: sprites on the sky sphere around the camera (they turn with the view but do
    /// not move with it), each a pixel or two wide whatever the field of view. Only the stars
    /// inside the view are sent.
    /// </summary>
    public void DrawStars(Camera cam, int vw, int vh, float brightness)
    {
        float fov = Math.Clamp(cam.fieldOfView, 0.01f, 179f) * Rotation.Deg2Rad;
        float tanY = MathF.Tan(fov * 0.5f), tanX = tanY * vw / vh;
        var t = cam.transform;
        var rot = t.rotation;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Rl.Perspective(fov, vw / (float)vh, 0.05f, 10f));
        Rlgl.SetMatrixModelView(Rl.ToRl(Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * SceneRenderer.MirrorZ));
        var fwd = t.forward; var right = t.right; var up = t.up;
        float cosLimit = MathF.Cos(MathF.Min(MathF.Atan(MathF.Sqrt(tanX * tanX + tanY * tanY)) + 0.02f, MathF.PI));
        float pixelAngle = 2f * tanY / vh;
        _batches.BeginBatch(QuadBatches.DefaultParticles, _batches.Sprite);
        int inRun = 0;
        Rlgl.CheckRenderBatchLimit(4 * QuadBatches.QuadsPerRun);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        foreach (var s in _stars)
        {
            float d = Vector3.Dot(s.Direction, fwd);
            if (d < cosLimit || d <= 0.01f) continue;
            float half = s.Size * pixelAngle * d;
            var r = right * half; var u = up * half;
            var c = s.Color * brightness;
            var p = s.Direction;
            if (++inRun == QuadBatches.QuadsPerRun)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(4 * QuadBatches.QuadsPerRun);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                inRun = 0;
            }
            QuadBatches.Vertex(p - r - u, c, 0, 1); QuadBatches.Vertex(p + r - u, c, 1, 1); QuadBatches.Vertex(p + r + u, c, 1, 0); QuadBatches.Vertex(p - r + u, c, 0, 0);
        }
        Rlgl.End();
        _batches.EndBatch();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Stars spread evenly over the sky: mostly faint and small, a few brighter ones, white to pale blue and warm.</summary>
    static Star[] MakeStars(int count, uint seed)
    {
        var stars = new Star[count];
        ulong x = 0x9E3779B97F4A7C15UL ^ seed;
        float Next()
        {
            x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
            return ((x * 0x2545F4914F6CDD1DUL) >> 40) * (1f / (1 << 24));
        }
        for (int i = 0; i < count; i++)
        {
            float z = Next() * 2 - 1, a = Next() * MathF.Tau, r = MathF.Sqrt(1 - z * z);
            var dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            float m = Next();
            float bright = 0.18f + 0.82f * m * m * m * m;          // most stars faint
            float size = 1.1f + 1.6f * m * m;                      // brighter ones a little larger
            float tint = Next();
            var col = tint < 0.6f ? new Color(0.85f, 0.9f, 1f) : tint < 0.85f ? new Color(0.7f, 0.85f, 1f) : new Color(1f, 0.92f, 0.8f);
            stars[i] = new Star(dir, size, col * bright);
        }
        return stars;
    }

    public void Dispose() => UnloadShader(_backdrop);
}

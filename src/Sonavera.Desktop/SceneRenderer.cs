using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTarget = Raylib_cs.RenderTexture2D;
using RlTexture = Raylib_cs.Texture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// Draws the scenes of a runtime into the current render target, camera by camera: the space
/// backdrop, opaque meshes (lit or unlit), then blended meshes, lines and particles from back to
/// front without depth writes.
///
/// The scene frame is left-handed; OpenGL's is right-handed. The one conversion is here, in
/// <see cref="ViewMatrix"/>: the view matrix mirrors z after the scene's own view transform, so
/// models, normals and lights stay in scene coordinates and the picture is the scene's. The
/// mirror turns clockwise front faces into what OpenGL calls back faces, so culling removes
/// OpenGL's front faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int RlCullFront = 0, RlCullBack = 1;
    static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    readonly GpuResources _gpu;
    readonly MeshPrograms _programs = new();
    readonly RlShader _backdrop;
    RlMaterial _material;
    readonly RlTexture _white;
    readonly RlTexture _sprite;
    readonly Material _defaultMaterial = new(ShaderKind.Lit) { name = "default" };
    readonly Material _defaultParticles = new(ShaderKind.Additive) { name = "default particles" };
    readonly Material _defaultLine = new(ShaderKind.Transparent) { name = "default line" };

    readonly Star[] _stars = MakeStars(9000, seed: 20240111);

    /// <summary>A star of the backdrop: a direction on the sky, a size in pixels and a colour.</summary>
    readonly record struct Star(Vector3 Direction, float Size, Color Color);

    readonly List<Camera> _cameras = new();
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _blended = new();
    readonly ItemOrder _order = new();
    readonly Vector4[] _pointPos = new Vector4[4];
    readonly Vector3[] _pointColor = new Vector3[4];
    readonly HashSet<Mesh> _warned = new();

    enum ItemKind { Mesh, Line, Particles }

    struct DrawItem
    {
        public ItemKind Kind;
        public Component Source;
        public Material Material;
        public float Distance;
        public int Queue;
        public int Order;
    }

    sealed class ItemOrder : IComparer<DrawItem>
    {
        public bool BackToFront;
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if (BackToFront && a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return BackToFront ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        }
    }

    public SceneRenderer(GpuResources gpu)
    {
        _gpu = gpu;
        _backdrop = LoadShaderFromMemory(null, Shaders.WithDither(Shaders.BackdropFragment));
        _material = LoadMaterialDefault();
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        _sprite = MakeSoftSprite();


        _defaultMaterial.color = new Color(0.7f, 0.7f, 0.75f);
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
        fixed (byte* p = px)
        {
            var img = new Raylib_cs.Image { Data = p, Width = n, Height = n, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(img);
        }
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, Raylib_cs.TextureFilter.Trilinear);
        return t;
    }

    /// <summary>The enabled camera drawn last (highest depth; the later one on a tie).</summary>
    public static Camera? TopCamera(RenderWorld world)
    {
        Camera? top = null;
        foreach (var c in world.AllCameras)
            if (c.isActiveAndEnabled && (top is null || c.depth >= top.depth)) top = c;
        return top;
    }

    /// <summary>
    /// The part of the target (pixels, origin bottom left) where the last <see cref="Render"/> drew
    /// scene objects: the screen boxes of everything drawn, joined; the backdrop alone is not in it.
    /// Empty (zero size) when nothing was drawn.
    /// </summary>
    public (int x, int y, int w, int h) DrawnArea { get; private set; }

    /// <summary>
    /// Draws every enabled camera of <paramref name="rt"/> into the current target of size w × h.
    /// With <paramref name="objects"/> (a target of the same size) the first camera's backdrop goes
    /// into the current target and everything after it into <paramref name="objects"/>, cleared to
    /// transparent: the objects alone, ready to be laid over the backdrop with effects.
    /// </summary>
    public void Render(Runtime rt, int w, int h, RlTarget? objects = null)
    {
        _objects = objects;
        var world = RenderWorld.Of(rt);
        _cameras.Clear();
        foreach (var c in world.AllCameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        _area = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

        ClearBackground(Rl.ToRl(Color.Hex("#03040B")));
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(rt, world, _cameras[i], w, h, first: i == 0);
        if (objects != null && _cameras.Count == 0) SwitchToObjects(w, h);
        if (objects != null) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableFramebuffer(); }
        _objects = null;
        RestoreTwoD(w, h);
        DrawnArea = _area.x1 > _area.x0 && _area.y1 > _area.y0 ? (_area.x0, _area.y0, _area.x1 - _area.x0, _area.y1 - _area.y0) : (0, 0, 0, 0);
    }

    (int x0, int y0, int x1, int y1) _area;
    RlTarget? _objects;

    /// <summary>From here on into the objects' target, cleared to transparent (colour and depth).</summary>
    void SwitchToObjects(int w, int h)
    {
        if (_objects is not { } t) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(t.Id);
        Rlgl.DisableScissorTest();
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        _objects = null;
    }

    /// <summary>Adds the screen box of a world box seen by <paramref name="cam"/> in the viewport (vx, vy, vw, vh) to <see cref="DrawnArea"/>.</summary>
    void AddArea(Camera cam, in Matrix4x4 view, Bounds b, int vx, int vy, int vw, int vh)
    {
        float aspect = vw / (float)vh;
        float tanY = cam.orthographic ? 0 : MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * Rotation.Deg2Rad);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var lo = b.min; var hi = b.max;
        for (int i = 0; i < 8; i++)
        {
            var v = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), view);
            float hy, hx;
            if (cam.orthographic) { hy = cam.orthographicSize; hx = hy * aspect; }
            else
            {
                // A corner at or behind the eye: the box may cover any of the view.
                if (v.Z <= cam.nearClipPlane * 0.5f) { x0 = y0 = float.MinValue; x1 = y1 = float.MaxValue; break; }
                hy = tanY * v.Z; hx = hy * aspect;
            }
            float sx = 0.5f + 0.5f * v.X / hx, sy = 0.5f + 0.5f * v.Y / hy;
            x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
            y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
        }
        // Two pixels more each way for lines' widths and the rasteriser's rounding.
        int ax0 = vx + (int)MathF.Floor(Math.Clamp(x0, 0f, 1f) * vw) - 2, ax1 = vx + (int)MathF.Ceiling(Math.Clamp(x1, 0f, 1f) * vw) + 2;
        int ay0 = vy + (int)MathF.Floor(Math.Clamp(y0, 0f, 1f) * vh) - 2, ay1 = vy + (int)MathF.Ceiling(Math.Clamp(y1, 0f, 1f) * vh) + 2;
        _area = (Math.Min(_area.x0, Math.Max(ax0, vx)), Math.Min(_area.y0, Math.Max(ay0, vy)),
                 Math.Max(_area.x1, Math.Min(ax1, vx + vw)), Math.Max(_area.y1, Math.Min(ay1, vy + vh)));
    }

    /// <summary>Draws one camera over the whole of a <paramref name="w"/> × <paramref name="h"/> target, whatever its own screen rectangle.</summary>
    public void RenderOne(Runtime rt, Camera cam, int w, int h)
    {
        var world = RenderWorld.Of(rt);
        _area = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        ClearBackground(Rl.ToRl(Color.Hex("#03040B")));
        RenderCamera(rt, world, cam, w, h, first: true, whole: true);
        RestoreTwoD(w, h);
    }

    void RestoreTwoD(int w, int h)
    {
        // Back to the 2D state the rest of the frame expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.SetMatrixProjection(Raylib_cs.Raymath.MatrixOrtho(0, w, h, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    /// <summary>The OpenGL view: the scene's world-to-camera transform followed by the z mirror.</summary>
    public static Matrix4x4 ViewMatrix(Camera cam) => cam.worldToCameraMatrix * MirrorZ;

    void RenderCamera(Runtime rt, RenderWorld world, Camera cam, int w, int h, bool first, bool whole = false)
    {
        var pr = whole ? new Rect(0, 0, w, h) : cam.pixelRect;
        int vx = (int)MathF.Round(pr.x), vy = (int)MathF.Round(pr.y);
        int vw = Math.Max(1, (int)MathF.Round(pr.width)), vh = Math.Max(1, (int)MathF.Round(pr.height));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        ClearFor(cam, vx, vy, vw, vh, w, h, first);
        if (first && _objects != null)
        {
            SwitchToObjects(w, h);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }

        // 3-D state.
        Rlgl.DrawRenderBatchActive();
        float aspect = vw / (float)vh;
        var proj = cam.orthographic
            ? Rl.Orthographic(cam.orthographicSize * aspect, cam.orthographicSize, cam.nearClipPlane, cam.farClipPlane)
            : Rl.Perspective(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * Rotation.Deg2Rad, aspect, cam.nearClipPlane, cam.farClipPlane);
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(Rl.ToRl(ViewMatrix(cam)));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        var camPos = cam.transform.position;
        SetLights(rt, world, camPos);
        Collect(world, cam, camPos);
        var view = cam.worldToCameraMatrix;
        foreach (var item in _opaque) AddArea(cam, view, AreaBounds(item), vx, vy, vw, vh);
        foreach (var item in _blended) AddArea(cam, view, AreaBounds(item), vx, vy, vw, vh);

        // Opaque first, near to far, writing depth.
        _order.BackToFront = false;
        _opaque.Sort(_order);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var item in _opaque) DrawMeshItem(item, camPos);

        // Then everything blended, far to near, testing but not writing depth.
        _order.BackToFront = true;
        _blended.Sort(_order);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var camRight = cam.transform.right;
        var camUp = cam.transform.up;
        foreach (var item in _blended)
        {
            if (item.Kind != ItemKind.Line) CloseLineBatch();
            switch (item.Kind)
            {
                case ItemKind.Mesh: DrawMeshItem(item, camPos); break;
                case ItemKind.Line: DrawLine((LineRenderer)item.Source, item.Material, camPos); break;
                case ItemKind.Particles: DrawParticles((ParticleSystem)item.Source, item.Material, camRight, camUp); break;
            }
        }
        CloseLineBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableScissorTest();
    }

    void ClearFor(Camera cam, int vx, int vy, int vw, int vh, int w, int h, bool first)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.DepthOnly:
                if (first) return;
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                return;
            case CameraClearFlags.SolidColor:
                ClearBackground(Rl.ToRl(cam.backgroundColor.WithAlpha(1)));
                return;
        }
        // The gradient: a grid of quads coloured at their corners over the viewport, drawn with a
        // shader that only passes the colour on (per-pixel maths costs a software renderer dearly).
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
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
        if (cam.starField && cam.starBrightness > 0) DrawStars(cam, vw, vh, Math.Clamp(cam.starBrightness, 0f, 1f));
    }

    static void GradientVertex(Camera cam, int i, int j, int cols, int rows, int w, int h, float aspect, float norm)
    {
        float x = i / (float)cols * 2 - 1, y = j / (float)rows * 2 - 1;
        float r = Math.Clamp(MathF.Sqrt(x * x * aspect * aspect + y * y) * norm, 0f, 1f);
        float t = r * r * (3 - 2 * r);
        var c = Color.LerpUnclamped(cam.spaceCentreColor, cam.spaceEdgeColor, t);
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), 255);
        Rlgl.Vertex2f(w * i / (float)cols, h * j / (float)rows);
    }

    /// <summary>
    /// The star field: sprites on the sky sphere around the camera (they turn with the view but do
    /// not move with it), each a pixel or two wide whatever the field of view. Only the stars
    /// inside the view are sent.
    /// </summary>
    void DrawStars(Camera cam, int vw, int vh, float brightness)
    {
        float fov = Math.Clamp(cam.fieldOfView, 0.01f, 179f) * Rotation.Deg2Rad;
        float tanY = MathF.Tan(fov * 0.5f), tanX = tanY * vw / vh;
        var t = cam.transform;
        var rot = t.rotation;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Rl.Perspective(fov, vw / (float)vh, 0.05f, 10f));
        Rlgl.SetMatrixModelView(Rl.ToRl(Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rot)) * MirrorZ));
        var fwd = t.forward; var right = t.right; var up = t.up;
        float cosLimit = MathF.Cos(MathF.Min(MathF.Atan(MathF.Sqrt(tanX * tanX + tanY * tanY)) + 0.02f, MathF.PI));
        float pixelAngle = 2f * tanY / vh;
        BeginBatch(_defaultParticles, _sprite);
        int inRun = 0;
        Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        foreach (var s in _stars)
        {
            float d = Vector3.Dot(s.Direction, fwd);
            if (d < cosLimit || d <= 0.01f) continue;
            float half = s.Size * pixelAngle * d;
            var r = right * half; var u = up * half;
            var c = s.Color * brightness;
            var p = s.Direction;
            if (++inRun == QuadsPerRun)
            {
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(4 * QuadsPerRun);
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                inRun = 0;
            }
            Vertex(p - r - u, c, 0, 1); Vertex(p + r - u, c, 1, 1); Vertex(p + r + u, c, 1, 0); Vertex(p - r + u, c, 0, 0);
        }
        Rlgl.End();
        EndBatch();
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

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    void SetLights(Runtime rt, RenderWorld world, Vector3 camPos)
    {
        Light? sun = null;
        float best = -1;
        int points = 0;
        foreach (var l in world.AllLights)
        {
            if (!l.isActiveAndEnabled) continue;
            float power = l.intensity * (l.color.r + l.color.g + l.color.b);
            if (l.type == LightType.Directional)
            {
                if (power > best) { best = power; sun = l; }
            }
            else if (points < 4)
            {
                var p = l.transform.position;
                _pointPos[points] = new Vector4(p, l.range);
                _pointColor[points] = Rgb(l.color) * l.intensity;
                points++;
            }
        }
        var dir = sun != null ? sun.transform.forward : Vector3.UnitZ;
        var col = sun != null ? Rgb(sun.color) * sun.intensity : Vector3.Zero;
        var ambient = rt.GetOrAddService(static _ => new RenderSettingsState()).AmbientLight;
        _programs.SetLights(camPos, dir, col, Rgb(ambient), _pointPos.AsSpan(0, points), _pointColor.AsSpan(0, points));
    }

    void Collect(RenderWorld world, Camera cam, Vector3 camPos)
    {
        _opaque.Clear();
        _blended.Clear();
        int mask = cam.cullingMask;
        foreach (var r in world.AllRenderers)
        {
            if (!r.isActiveAndEnabled || (mask & (1 << (r.sceneObject.layer & 31))) == 0) continue;
            var b = r.bounds;
            if (!cam.SeesBounds(b)) continue;
            float dist = Vector3.Distance(camPos, b.center);
            switch (r)
            {
                case MeshRenderer mr when mr.DrawnMesh != null:
                {
                    var mat = mr.sharedMaterial ?? _defaultMaterial;
                    if (Invisible(mat)) break;
                    var item = new DrawItem { Kind = ItemKind.Mesh, Source = mr, Material = mat, Distance = dist, Queue = mat.EffectiveQueue, Order = mr.sortingOrder };
                    if (mat.IsBlended) _blended.Add(item); else _opaque.Add(item);
                    break;
                }
                case LineRenderer lr when lr.positionCount >= 2:
                {
                    var mat = lr.sharedMaterial ?? _defaultLine;
                    if (Invisible(mat)) break;
                    _blended.Add(new DrawItem { Kind = ItemKind.Line, Source = lr, Material = mat, Distance = dist, Queue = Math.Max(mat.EffectiveQueue, 3000), Order = lr.sortingOrder });
                    break;
                }
            }
        }
        foreach (var ps in world.AllParticleSystems)
        {
            if (!ps.isActiveAndEnabled || !ps.renderingEnabled || ps.particleCount == 0) continue;
            if ((mask & (1 << (ps.sceneObject.layer & 31))) == 0) continue;
            var mat = ps.material ?? _defaultParticles;
            if (Invisible(mat)) continue;
            float dist = Vector3.Distance(camPos, ps.transform.position);
            _blended.Add(new DrawItem { Kind = ItemKind.Particles, Source = ps, Material = mat, Distance = dist, Queue = Math.Max(mat.EffectiveQueue, 3000), Order = ps.sortingOrder });
        }
    }

    /// <summary>
    /// A blended material that lets nothing through (a clear flash waiting over the whole view):
    /// both blend modes weigh the drawn colour by its alpha, so skipping it leaves the same picture.
    /// </summary>
    static bool Invisible(Material mat) => mat.IsBlended && mat.color.a * mat.BlendFactor <= 0f;

    static Bounds AreaBounds(in DrawItem item)
    {
        if (item.Source is not ParticleSystem ps) return ((Renderer)item.Source).bounds;
        // The particles' places, grown by the largest drawn size (sizes change over a lifetime).
        var live = ps.LiveParticles;
        var b = new Bounds(ps.transform.position, Vector3.Zero);
        float size = 0;
        for (int i = 0; i < live.Length; i++)
        {
            var p = ps.ToWorld(live[i].position);
            if (i == 0) b = new Bounds(p, Vector3.Zero); else b.Encapsulate(p);
            size = MathF.Max(size, live[i].GetCurrentSize(ps));
        }
        b.Expand(size);
        return b;
    }

    void DrawMeshItem(in DrawItem item, Vector3 camPos)
    {
        var mr = (MeshRenderer)item.Source;
        var mesh = mr.DrawnMesh;
        if (mesh is null) return;
        var chunks = _gpu.Mesh(mesh);
        if (chunks is null || chunks.Count == 0) return;
        var mat = item.Material;

        bool blended = mat.IsBlended;
        if (blended) Rlgl.SetBlendMode(mat.shader == ShaderKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        if (mat.doubleSided) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(RlCullFront); }

        var tint = mat.color;
        if (blended) tint.a *= mat.BlendFactor;
        var (rim, rimPower) = mat.Rim;
        var st = mat.mainTextureScale;
        var off = mat.mainTextureOffset;
        var night = mat.GetTexture(Material.NightLightsId);
        var nightColor = night is null ? Color.clear : mat.GetColor(Material.NightLightsColorId);
        bool lit = mat.shader == ShaderKind.Lit && mr.receiveLighting;
        bool vc = mat.shader is ShaderKind.UnlitVertexColor or ShaderKind.Additive or ShaderKind.Transparent;
        var variant = Shaders.MeshVariant.None;
        if (lit) variant |= Shaders.MeshVariant.Lit;
        if (lit && _programs.HasPoints) variant |= Shaders.MeshVariant.Points;
        if (lit && nightColor.a > 0) variant |= Shaders.MeshVariant.Night;
        if (vc && mesh.HasColors) variant |= Shaders.MeshVariant.VertexColors;
        if (mat.doubleSided) variant |= Shaders.MeshVariant.TwoSided;
        if (rim.r != 0 || rim.g != 0 || rim.b != 0) variant |= Shaders.MeshVariant.Rim;
        var program = _programs.Get(variant);
        _programs.Prepare(program);
        var sh = program.Shader;
        SetShaderValue(sh, program.Tint, (Vector4)tint, SUT.Vec4);
        SetShaderValue(sh, program.Emission, (Vector4)mat.GetColor(Material.EmissionId), SUT.Vec4);
        SetShaderValue(sh, program.Rim, new Vector4(rim.r, rim.g, rim.b, rimPower), SUT.Vec4);
        SetShaderValue(sh, program.UvST, new Vector4(st.X, st.Y, off.X, off.Y), SUT.Vec4);
        SetShaderValue(sh, program.NightLights, (Vector4)nightColor, SUT.Vec4);
        _material.Shader = sh;

        var tex = mat.mainTexture is { } t ? _gpu.Texture(t) : _white;
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        // The night map (city lights), when the material has one.
        _material.Maps[(int)Raylib_cs.MaterialMapIndex.Metalness].Texture = night is null ? _white : _gpu.Texture(night);
        var model = Rl.ToRl(mr.transform.localToWorldMatrix);
        foreach (var chunk in chunks) DrawMesh(chunk, _material, model);
        if (blended) Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    void BeginBatch(Material mat, RlTexture tex)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(mat.shader == ShaderKind.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
    }

    void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
    }

    Vector3[] _points = new Vector3[256];
    Vector3[] _fadePoints = new Vector3[64];

    void DrawLine(LineRenderer lr, Material mat, Vector3 camPos)
    {
        int n = lr.positionCount;
        if (_points.Length < n) _points = new Vector3[Math.Max(n, _points.Length * 2)];
        var pts = _points;
        lr.GetWorldPoints(pts);
        bool textured = mat.mainTexture != null;
        var tex = mat.mainTexture is { } t ? _gpu.Texture(t) : _white;
        var tint = mat.color;
        tint.a *= mat.BlendFactor;
        // Lines in a row with the same blending and texture share one batch (one upload, one draw).
        var key = (mat.shader == ShaderKind.Additive, tex.Id);
        if (_lineBatch != key)
        {
            CloseLineBatch();
            BeginBatch(mat, tex);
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
        // Each point gets a side vector across the line, facing the camera; quads join the points.
        Vector3 prevA = default, prevB = default;
        Color prevC = default;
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
            side *= lr.WidthAt(f) * 0.5f;
            var c = lr.ColorAt(f) * tint;
            if (fading) c.a *= lr.CameraFade(Vector3.Distance(camPos, p));
            var a = p - side; var b = p + side;
            if (i > 0)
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
                else
                {
                    Plain(prevA, prevC); Plain(a, c); Plain(b, c); Plain(prevB, prevC);
                }
            }
            prevA = a; prevB = b; prevC = c;
        }
        Rlgl.End();
    }

    (bool additive, uint texture)? _lineBatch;

    void CloseLineBatch()
    {
        if (_lineBatch is null) return;
        EndBatch();
        _lineBatch = null;
    }

    const int QuadsPerRun = 256;

    /// <summary>A vertex of an untextured band (the white texture reads the same everywhere).</summary>
    static void Plain(Vector3 p, Color c)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(ParticleSystem ps, Material mat, Vector3 right, Vector3 up)
    {
        var tex = mat.mainTexture is { } t ? _gpu.Texture(t) : _sprite;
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

    static void Vertex(Vector3 p, Color c, float u, float v)
    {
        Rlgl.Color4ub(B(c.r), B(c.g), B(c.b), B(c.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        _programs.Dispose();
        UnloadShader(_backdrop);
        UnloadTexture(_sprite);
    }
}

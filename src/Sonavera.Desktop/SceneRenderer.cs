using System.Numerics;
using Sonavera.Engine;
using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;
using RlTexture = Raylib_cs.Texture2D;
using SUT = Raylib_cs.ShaderUniformDataType;

namespace Sonavera.Desktop;

/// <summary>
/// Draws the scenes of a runtime into the current render target, camera by camera: the space
/// backdrop (<see cref="SpaceBackdrop"/>), opaque meshes (lit or unlit), then blended meshes,
/// lines and particles (<see cref="QuadBatches"/>) from back to front without depth writes.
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
    internal static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    readonly GpuResources _gpu;
    readonly MeshPrograms _programs = new();
    readonly SpaceBackdrop _space;
    readonly QuadBatches _batches;
    RlMaterial _material;
    readonly RlTexture _white;
    readonly Material _defaultMaterial = new(ShaderKind.Lit) { name = "default" };
    readonly Material _defaultLine = new(ShaderKind.Transparent) { name = "default line" };

    readonly List<Camera> _cameras = new();
    readonly List<DrawItem> _opaque = new();
    readonly List<DrawItem> _blended = new();
    readonly ItemOrder _order = new();
    // Sorting through a comparer object makes a new delegate each call; this one is made once.
    readonly Comparison<DrawItem> _compare;
    readonly Vector4[] _pointPos = new Vector4[4];
    readonly Vector3[] _pointColor = new Vector3[4];
    readonly HashSet<Mesh> _warned = new();

    enum ItemKind { Mesh, Line, Particles }

    /// <summary>
    /// What sorting needs, copied out once per camera, so that comparisons do not go back to the
    /// components.
    /// </summary>
    struct DrawItem
    {
        public ItemKind Kind;
        public Component Source;
        public Material Material;
        public float Distance;
        /// <summary>
        /// The material's queue, raised to at least 3000 for lines and particles.
        /// </summary>
        public int Queue;
        /// <summary>
        /// The component's sortingOrder, which counts only in the blended pass.
        /// </summary>
        public int Order;
    }

    /// <summary>
    /// Sorts by queue, then (blended only) by sorting order, then by distance. Two blended items of
    /// order 0 at distances 5 and 20 come out 20 first, and an order 1 item at 50 in the same queue
    /// still follows both. List.Sort is not stable, so full ties have no promised order.
    /// </summary>
    sealed class ItemOrder : IComparer<DrawItem>
    {
        /// <summary>
        /// Must be set before each Sort, since both passes share this one comparer.
        /// </summary>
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
        _compare = _order.Compare;
        _material = LoadMaterialDefault();
        _white = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        _batches = new QuadBatches(gpu, _white);
        _space = new SpaceBackdrop(_batches);
        _defaultMaterial.color = new Color(0.7f, 0.7f, 0.75f);
    }

    /// <summary>The enabled camera drawn last (highest depth; the later one on a tie).</summary>
    public static Camera? TopCamera(RenderWorld world)
    {
        // Stays null when no camera is enabled.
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
    /// With <paramref name="smoothEdges"/> the edges are smoothed where they are drawn: lines' bands
    /// get a soft edge and the outlines of curved opaque surfaces (the globe's rim) fade over their
    /// last pixel, blended over what lies behind.
    /// </summary>
    public void Render(Runtime rt, int w, int h, bool smoothEdges = false)
    {
        _smooth = smoothEdges;
        var world = RenderWorld.Of(rt);
        _cameras.Clear();
        foreach (var c in world.AllCameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.depth.CompareTo(b.depth));
        _area = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

        ClearBackground(Rl.ToRl(SpaceColor));
        for (int i = 0; i < _cameras.Count; i++) RenderCamera(rt, world, _cameras[i], w, h, first: i == 0);
        RestoreTwoD(w, h);
        DrawnArea = _area.x1 > _area.x0 && _area.y1 > _area.y0 ? (_area.x0, _area.y0, _area.x1 - _area.x0, _area.y1 - _area.y0) : (0, 0, 0, 0);
    }

    /// <summary>
    /// Draws the objects of the cameras of the last <see cref="Render"/> once more, without their
    /// backdrops, into the current target (w × h, cleared to transparent here) at 1/<paramref name="divisor"/>
    /// of the window's size: the picture the glow is worked out from. Lines get their smooth edge
    /// whatever the setting, so thin ones keep their share of light at the small size; lines of
    /// added light whose share of a pixel there stays under <paramref name="leastLight"/> (where the
    /// glow's threshold starts to let light through) are left out: they could not shine.
    /// </summary>
    public void RenderObjects(Runtime rt, int w, int h, int divisor, float leastLight = 0f)
    {
        var world = RenderWorld.Of(rt);
        bool smooth = _smooth;
        _scale = Math.Max(1, divisor);
        _objectsOnly = true;
        _leastLight = leastLight;
        _smooth = true;
        try
        {
            ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            for (int i = 0; i < _cameras.Count; i++) RenderCamera(rt, world, _cameras[i], w, h, first: i == 0);
            RestoreTwoD(w, h);
        }
        finally
        {
            _scale = 1;
            _objectsOnly = false;
            _leastLight = 0f;
            _smooth = smooth;
        }
    }

    static readonly Color SpaceColor = Color.Hex("#03040B");

    (int x0, int y0, int x1, int y1) _area;
    bool _smooth, _objectsOnly;
    int _scale = 1;
    float _leastLight;

    /// <summary>
    /// Whether a line of added light gives a pixel of the target at most less than
    /// <see cref="_leastLight"/>: its brightest colour times the share of the pixel its width
    /// covers where it comes nearest the eye.
    /// </summary>
    bool Faint(LineRenderer lr, Material mat, in QuadBatches.LineView view)
    {
        if (_leastLight <= 0f || mat.shader != ShaderKind.Additive || mat.mainTexture != null) return false;
        static float Peak(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b)) * c.a;
        float light = MathF.Max(Peak(lr.ColorAt(0f)), Peak(lr.ColorAt(1f))) * MathF.Max(mat.color.r, MathF.Max(mat.color.g, mat.color.b)) * mat.color.a * mat.BlendFactor;
        float width = MathF.Max(lr.WidthAt(0f), MathF.Max(lr.WidthAt(0.5f), lr.WidthAt(1f)));
        var b = lr.bounds;
        float nearest = Vector3.Dot(b.center - view.Eye, view.Forward) - b.extents.Length();
        float pixels = width * (view.Orthographic ? view.PixelsPerUnit : view.PixelsPerUnit / MathF.Max(nearest, view.Near));
        return light * MathF.Min(1f, pixels) < _leastLight;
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
        _smooth = false;
        var world = RenderWorld.Of(rt);
        _area = (int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);
        ClearBackground(Rl.ToRl(SpaceColor));
        RenderCamera(rt, world, cam, w, h, first: true, whole: true);
        RestoreTwoD(w, h);
    }

    /// <summary>
    /// Flushes first, because queued vertices would otherwise be drawn with the 2D matrices set
    /// below.
    /// </summary>
    void RestoreTwoD(int w, int h)
    {
        // Back to the 2D state the rest of the frame expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, w, h);
        // Pixel coordinates with the origin at the top left and y pointing down.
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
        // (Window pixels; the glow's small picture has them scaled down.)
        var pr = whole ? new Rect(0, 0, w, h) : cam.pixelRect;
        int vx = (int)MathF.Round(pr.x / _scale), vy = (int)MathF.Round(pr.y / _scale);
        int vw = Math.Max(1, (int)MathF.Round(pr.width / _scale)), vh = Math.Max(1, (int)MathF.Round(pr.height / _scale));
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(vx, vy, vw, vh);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        ClearFor(cam, vx, vy, vw, vh, w, h, first);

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
        if (!_objectsOnly)
        {
            foreach (var item in _opaque) AddArea(cam, view, AreaBounds(item), vx, vy, vw, vh);
            foreach (var item in _blended) AddArea(cam, view, AreaBounds(item), vx, vy, vw, vh);
        }

        // Opaque first, near to far, writing depth.
        _order.BackToFront = false;
        _opaque.Sort(_compare);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        foreach (var item in _opaque) DrawMeshItem(item, camPos);

        // Then everything blended, far to near, testing but not writing depth.
        _order.BackToFront = true;
        _blended.Sort(_compare);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        var camRight = cam.transform.right;
        var camUp = cam.transform.up;
        QuadBatches.LineView? lineView = null;
        if (_smooth)
            lineView = cam.orthographic
                ? new QuadBatches.LineView(camPos, cam.transform.forward, vh / (2f * MathF.Max(cam.orthographicSize, 1e-6f)), true, 0f)
                : new QuadBatches.LineView(camPos, cam.transform.forward, vh / (2f * MathF.Tan(Math.Clamp(cam.fieldOfView, 0.01f, 179f) * 0.5f * Rotation.Deg2Rad)), false, MathF.Max(cam.nearClipPlane, 1e-4f));
        foreach (var item in _blended)
        {
            if (item.Kind != ItemKind.Line) _batches.CloseLineBatch();
            switch (item.Kind)
            {
                case ItemKind.Mesh: DrawMeshItem(item, camPos); break;
                case ItemKind.Line:
                    if (_objectsOnly && lineView is { } lv && Faint((LineRenderer)item.Source, item.Material, lv)) break;
                    _batches.DrawLine((LineRenderer)item.Source, item.Material, camPos, lineView);
                    break;
                case ItemKind.Particles: _batches.DrawParticles((ParticleSystem)item.Source, item.Material, camRight, camUp); break;
            }
        }
        _batches.CloseLineBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableScissorTest();
    }

    void ClearFor(Camera cam, int vx, int vy, int vw, int vh, int w, int h, bool first)
    {
        if (_objectsOnly)
        {
            // The objects alone: no backdrop, only the depth cleared as the camera asks.
            if (cam.clearFlags == CameraClearFlags.Nothing || (first && cam.clearFlags == CameraClearFlags.DepthOnly)) return;
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }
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
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        _space.DrawGradient(cam, vw, vh, w, h);
        if (cam.starField && cam.starBrightness > 0) _space.DrawStars(cam, vw, vh, Math.Clamp(cam.starBrightness, 0f, 1f));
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
            var mat = ps.material ?? QuadBatches.DefaultParticles;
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
        // Opaque one-sided surfaces fade out over their last pixel where they curve away (the globe's rim).
        if (_smooth && !blended && !mat.doubleSided) variant |= Shaders.MeshVariant.Edge;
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

    public void Dispose()
    {
        _programs.Dispose();
        _space.Dispose();
        _batches.Dispose();
    }
}

/*
 * Opens real windows on the test display and checks both directions: what DesktopHost draws and
 * what it reads from pointer, keyboard and clipboard. A drawing test opens a host on the inherited
 * runtime, builds a scene or an interface list, runs some frames, takes a picture with Shoot and
 * compares single pixels, with PixelOf turning world points into picture positions. The input
 * tests send events with xdotool and then run frames, because the host reads its events while
 * frames run. Both test classes belong to the "window" collection, which keeps their windows from
 * being open at the same time.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>One window at a time in this process: the tests that open one run one after another.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection { }

/// <summary>The desktop host in this process, on the test display: what it draws and what it reads.</summary>
[Collection("window")]
public sealed class WindowTests : InProcessWindowTests
{

    public WindowTests() : base("window") { }

    /// <summary>
    /// Without VSync a frame does not wait for the display's refresh. The caller owns the host and
    /// has to dispose it.
    /// </summary>
    DesktopHost Open() => new(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });

    Camera BlackCamera()
    {
        // The solid black background is what the tests compare with when they expect nothing to be
        // drawn at a pixel. No position is set, so the camera stays at the origin and the scenes
        // are placed in front of it along +z.
        var go = new SceneObject("cam") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black; c.fieldOfView = 60; });
    }

    static (int, int, int) Rgb(int r, int g, int b) => (r, g, b);

    /// <summary>Where a world point lands in the picture (origin top left).</summary>
    static (int x, int y) PixelOf(Camera cam, Vector3 world)
    {
        // Screen points count y from the bottom and picture rows from the top, hence H - y: a
        // point 100 above the bottom edge lands in row H - 100.
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    [Fact]
    public void Meshes_appear_where_the_scene_puts_them_facing_the_right_way()
    {
        using var host = Open();
        var cam = BlackCamera();
        var unlitRed = new Material(ShaderKind.Unlit) { color = Color.red };
        // Top row of the texture white, bottom row grey: v = 1 is the top of the picture.
        var tex = new Texture2D(1, 2, new byte[] { 255, 255, 255, 255, 60, 60, 60, 255 });
        var textured = new Material(ShaderKind.Unlit) { mainTexture = tex };

        Quad("right, facing the camera", new Vector3(2.5f, 0, 10), 0, unlitRed);
        // Turned by 180 degrees, a one-sided quad shows the camera its back and must leave the
        // background visible.
        Quad("left, facing away", new Vector3(-2.5f, 0, 10), 180, new Material(ShaderKind.Unlit) { color = Color.green });
        Quad("top, facing away, two-sided", new Vector3(0, 3, 10), 180, new Material(ShaderKind.Unlit) { color = Color.blue, doubleSided = true });
        Quad("bottom, textured", new Vector3(0, -3, 10), 0, textured);

        host.RunFrames(3);
        var pic = Shoot(host);
        var right = PixelOf(cam, new Vector3(2.5f, 0, 10));
        Assert.True(right.x > W / 2);
        Assert.True(Picture.Near(pic[right.x, right.y], Rgb(255, 0, 0)), $"the red quad at +x should be on the right, got {pic[right.x, right.y]}");
        var left = PixelOf(cam, new Vector3(-2.5f, 0, 10));
        Assert.True(Picture.Near(pic[left.x, left.y], Rgb(0, 0, 0)), $"a quad facing away is not drawn, got {pic[left.x, left.y]}");
        var top = PixelOf(cam, new Vector3(0, 3, 10));
        Assert.True(top.y < H / 2);
        Assert.True(Picture.Near(pic[top.x, top.y], Rgb(0, 0, 255)), $"a two-sided quad is drawn from behind, got {pic[top.x, top.y]}");
        // The samples lie 0.25 above and below the centre of a quad 2 high, at v 0.625 and 0.375.
        // If the two texels are blended linearly, the red there is about 206 and 109, just inside
        // the limits of 200 and 110, so samples nearer the centre could fail.
        var texTop = PixelOf(cam, new Vector3(0, -3 + 0.25f, 10));
        var texBottom = PixelOf(cam, new Vector3(0, -3 - 0.25f, 10));
        Assert.True(pic[texTop.x, texTop.y].r > 200 && pic[texBottom.x, texBottom.y].r < 110,
            $"texture upside down: top {pic[texTop.x, texTop.y]}, bottom {pic[texBottom.x, texBottom.y]}");
    }

    /// <summary>
    /// The quad is 2 by 2 units around pos, and yaw turns it about the y axis in degrees; at 0 it
    /// faces a camera that looks along +z.
    /// </summary>
    void Quad(string name, Vector3 pos, float yaw, Material mat)
    {
        var go = new SceneObject(name);
        go.transform.position = pos;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateQuad(2, 2);
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
    }

    [Fact]
    public void Lines_are_camera_facing_bands_and_particles_soft_sprites_where_the_scene_puts_them()
    {
        using var host = Open();
        var cam = BlackCamera();
        var world = new SceneObject("world line").AddComponent<LineRenderer>(l =>
        {
            l.startWidth = l.endWidth = 0.4f;
            l.SetPositions(new[] { new Vector3(-3, 0, 10), new Vector3(3, 0, 10) });
        });
        var holder = new SceneObject("holder");
        holder.transform.position = new Vector3(0, 3, 10);
        // With useWorldSpace off the points are relative to the holder at (0, 3, 10), so the point
        // (1, 0, 0) on this line is expected at (1, 3, 10) in the world.
        holder.AddComponent<LineRenderer>(l =>
        {
            l.useWorldSpace = false;
            l.startWidth = l.endWidth = 0.4f;
            l.startColor = l.endColor = Color.green;
            l.SetPositions(new[] { new Vector3(-3, 0, 0), new Vector3(3, 0, 0) });
        });
        var emitter = new SceneObject("emitter");
        emitter.transform.position = new Vector3(0, -3, 10);
        // Automatic emission, speed and shape are all switched off, so the one particle from
        // Emit(1) stays exactly at the emitter, and a lifetime of 100 s keeps it alive until the
        // picture is taken.
        var ps = emitter.AddComponent<ParticleSystem>(p =>
        {
            p.main.playOnAwake = false;
            p.main.startSpeed = 0;
            p.main.startSize = 1.2f;
            p.main.startLifetime = 100f;
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.shape.enabled = false;
            p.emission.rateOverTime = 0;
        });
        ps.Emit(1);
        host.RunFrames(2);
        var pic = Shoot(host);

        var mid = PixelOf(cam, new Vector3(0, 0, 10));
        Assert.True(Picture.Near(pic[mid.x, mid.y], Rgb(255, 255, 255)), $"world line {pic[mid.x, mid.y]}");
        // At distance 10 a 60 degree view is about 11.55 units high, so a band 0.4 wide covers
        // about 3.5 % of the picture's height. Twenty pixels off its middle is clear of it.
        Assert.True(Picture.Near(pic[mid.x, mid.y - 20], Rgb(0, 0, 0)), $"the band is about 12 px wide, {pic[mid.x, mid.y - 20]}");
        var local = PixelOf(cam, new Vector3(1, 3, 10));
        Assert.True(Picture.Near(pic[local.x, local.y], Rgb(0, 255, 0)), $"local line under its object {pic[local.x, local.y]}");
        var dot = PixelOf(cam, new Vector3(0, -3, 10));
        Assert.True(pic[dot.x, dot.y].r > 150, $"particle centre {pic[dot.x, dot.y]}");
        // Compares two points of the same sprite, 4 and 12 pixels from its centre, so a sprite of
        // even brightness fails whatever its colour.
        Assert.True(pic[dot.x + 12, dot.y].r < pic[dot.x + 4, dot.y].r, "the sprite fades towards its edge");
        Assert.True(Picture.Near(pic[dot.x + 30, dot.y], Rgb(0, 0, 0)), $"outside the sprite {pic[dot.x + 30, dot.y]}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Space_is_a_gradient_from_the_centre_colour_to_the_edge_colour_with_or_without_effects(bool effects)
    {
        using var host = Open();
        var go = new SceneObject("cam") { tag = Camera.MainCameraTag };
        // The star field is off so that no star can land on one of the sampled pixels.
        go.AddComponent<Camera>(c => { c.starField = false; c.spaceCentreColor = Color.Hex("#0A0F2C"); c.spaceEdgeColor = Color.Hex("#03040B"); });
        // The same colours are expected in both rows, so the effects may not shift this dark
        // background by more than the tolerance of 3.
        if (effects) go.AddComponent<PostProcessing>();
        host.RunFrames(2);
        var pic = Shoot(host);
        Assert.True(Picture.Near(pic[W / 2, H / 2], Rgb(0x0A, 0x0F, 0x2C), 3), $"centre {pic[W / 2, H / 2]}");
        Assert.True(Picture.Near(pic[1, 1], Rgb(0x03, 0x04, 0x0B), 3), $"corner {pic[1, 1]}");
        // Halfway from the centre to the left edge the blue must lie strictly between the end
        // values 44 and 11; a flat fill or a hard step to either colour fails.
        var mid = pic[W / 4, H / 2];
        Assert.True(mid.b < 0x2C && mid.b > 0x0B, $"between the two {mid}");
    }

    [Fact]
    public void A_lit_sphere_is_bright_on_the_side_the_light_comes_from()
    {
        using var host = Open();
        var cam = BlackCamera();
        // Ambient light reaches the far side as well, so it is kept low enough for that side to
        // stay under the limit of 40.
        RenderSettings.ambientLight = new Color(0.05f, 0.05f, 0.05f);
        var sun = new SceneObject("sun");
        sun.transform.rotation = LookRotation.From(Vector3.UnitX, Vector3.UnitY);   // shines towards +x: lit from the left
        sun.AddComponent<Light>();
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 0, 6);
        ball.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(24, 48, 1.5f);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit);
        host.RunFrames(2);
        var pic = Shoot(host);
        // The points (-0.9, 0, -1.1) and (0.9, 0, -1.1) from the ball's centre are about 1.42 away
        // from it. With a radius of 1.5 they lie just under the surface that faces the camera,
        // well inside the outline.
        var l = PixelOf(cam, new Vector3(-0.9f, 0, 6 - 1.1f));
        var r = PixelOf(cam, new Vector3(0.9f, 0, 6 - 1.1f));
        Assert.True(pic[l.x, l.y].r > 150, $"left side {pic[l.x, l.y]}");
        Assert.True(pic[r.x, r.y].r < 40, $"right side {pic[r.x, r.y]}");
    }

    [Fact]
    public void Meshes_and_textures_upload_once_and_again_only_when_they_change()
    {
        using var host = Open();
        BlackCamera();
        var tex = new Texture2D(4, 4);
        var mesh = Mesh.CreateQuad();
        var go = new SceneObject("q");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { mainTexture = tex };
        var gpu = host.Gpu;
        host.RunFrames(3);
        // Three frames have drawn the quad by now, yet each resource has been uploaded once.
        Assert.Equal((1, 1), (gpu.MeshUploads, gpu.TextureUploads));
        host.RunFrames(3);
        Assert.Equal((1, 1), (gpu.MeshUploads, gpu.TextureUploads));
        // The same vertices are assigned back and the texture's pixels are untouched: the
        // assignment and Apply() themselves count as a change, without a comparison of contents.
        mesh.vertices = mesh.vertices;
        tex.Apply();
        host.RunFrames(2);
        Assert.Equal((2, 2), (gpu.MeshUploads, gpu.TextureUploads));
    }

    [Fact]
    public void A_mesh_refilled_at_the_same_size_is_drawn_where_its_new_vertices_are()
    {
        using var host = Open();
        var cam = BlackCamera();
        var mesh = new Mesh("strip");
        var verts = new List<Vector3>();
        // Refills the mesh with a unit square centred on x, again with four vertices and six
        // indices, so that its size gives no hint of the change. For x = -1.2 it spans -1.7 to
        // -0.7. The vertices are set before the triangles that index them.
        void Place(float x)
        {
            verts.Clear();
            verts.AddRange(new[] { new Vector3(x - 0.5f, -0.5f, 0), new Vector3(x - 0.5f, 0.5f, 0), new Vector3(x + 0.5f, 0.5f, 0), new Vector3(x + 0.5f, -0.5f, 0) });
            mesh.SetVertices(verts);
            mesh.SetColors(new List<Color> { Color.white, Color.white, Color.white, Color.white });
            mesh.SetTriangles(new List<int> { 0, 1, 2, 0, 2, 3 }, 0);
        }
        Place(-1.2f);
        var go = new SceneObject("q");
        go.transform.position = new Vector3(0, 0, 5);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { doubleSided = true };
        host.RunFrames(2);
        var left = PixelOf(cam, new Vector3(-1.2f, 0, 5));
        var right = PixelOf(cam, new Vector3(1.2f, 0, 5));
        var pic = Shoot(host);
        Assert.True(pic[left.x, left.y].r > 200 && pic[right.x, right.y].r < 40, $"before: left {pic[left.x, left.y]}, right {pic[right.x, right.y]}");

        // The second fill goes into the same mesh object, so a renderer that recognised it by
        // identity or size alone would still draw it on the left.
        Place(1.2f);
        host.RunFrames(2);
        pic = Shoot(host);
        Assert.True(pic[left.x, left.y].r < 40 && pic[right.x, right.y].r > 200, $"after: left {pic[left.x, left.y]}, right {pic[right.x, right.y]}");
        // Each fill makes three setter calls but costs one upload, so two fills give two.
        Assert.Equal(2, host.Gpu.MeshUploads);
    }

    [Fact]
    public void The_interface_list_is_painted_with_fills_borders_clips_and_cached_glyphs()
    {
        using var host = Open();
        BlackCamera();
        // The callback refills the list it is given; clearing it first keeps the commands of
        // earlier frames from piling up.
        host.BuildInterface = (rt, list) =>
        {
            list.Clear();
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(40, 40, 200, 100), Color = Color.red, BorderWidth = 4, BorderColor = Color.green });
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(300, 40, 200, 100), Color = Color.blue, CornerRadius = 30 });
            // The clip ends at x 140 while the white rectangle below runs to 340, so x 120 must be
            // white and x 200 black.
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = new Rect(40, 200, 100, 50) });
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(40, 200, 300, 50), Color = Color.white });
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip });
            list.Glyphs.Add(new UIGlyph { Codepoint = 'I', X = 500, Y = 300, Size = 48, Face = FontFace.Regular, Color = Color.white });
            list.Glyphs.Add(new UIGlyph { Codepoint = 'é', X = 530, Y = 300, Size = 48, Face = FontFace.Bold, Color = Color.white });
            // GlyphStart and GlyphCount pick a range of list.Glyphs, here both letters.
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Glyphs, GlyphStart = 0, GlyphCount = 2 });
        };
        host.RunFrames(2);
        var pic = Shoot(host);
        Assert.True(Picture.Near(pic[140, 90], Rgb(255, 0, 0)), $"fill {pic[140, 90]}");
        // The border lies inside the rectangle: from its left edge at 40 it covers x 40 to 43, so
        // 41 is green and 45 already shows the fill.
        Assert.True(Picture.Near(pic[41, 90], Rgb(0, 255, 0)), $"border {pic[41, 90]}");
        Assert.True(Picture.Near(pic[45, 90], Rgb(255, 0, 0)), $"border is 4 px {pic[45, 90]}");
        Assert.True(Picture.Near(pic[30, 90], Rgb(0, 0, 0)), $"outside {pic[30, 90]}");
        Assert.True(Picture.Near(pic[400, 90], Rgb(0, 0, 255)), $"rounded fill {pic[400, 90]}");
        // The corner's arc is centred on (330, 70). The pixel (302, 42) is 28 away from that on
        // both axes, about 39.6 in all and beyond the radius of 30.
        Assert.True(Picture.Near(pic[302, 42], Rgb(0, 0, 0)), $"rounded corner cut away {pic[302, 42]}");
        Assert.True(Picture.Near(pic[120, 225], Rgb(255, 255, 255)), $"inside the clip {pic[120, 225]}");
        Assert.True(Picture.Near(pic[200, 225], Rgb(0, 0, 0)), $"clipped away {pic[200, 225]}");

        // The capital I stands on the baseline (y 300): ink above it up to about cap height, none below.
        int inkAbove = 0, inkBelow = 0;
        // Both counts use the columns 500 to 519, where only the 'I' stands, and skip the rows
        // right at the baseline, where smoothed edges may fall.
        for (int y = 262; y < 300; y++) for (int x = 500; x < 520; x++) if (pic[x, y].r > 128) inkAbove++;
        for (int y = 302; y < 330; y++) for (int x = 500; x < 520; x++) if (pic[x, y].r > 128) inkBelow++;
        Assert.True(inkAbove > 80, $"ink of 'I' above the baseline: {inkAbove}");
        Assert.Equal(0, inkBelow);
        Assert.True(pic.Mean(530, 255, 30, 45) > 20, "the accented letter is drawn");

        var glyphs = host.Glyphs;
        // Two entries are expected, one for each letter. Drawing the same list for five more
        // frames must change neither count.
        int cached = glyphs.GlyphCount, rasters = glyphs.Rasterisations;
        Assert.Equal(2, cached);
        host.RunFrames(5);
        Assert.Equal((cached, rasters), (glyphs.GlyphCount, glyphs.Rasterisations));
    }

    [Fact]
    public void The_glyph_atlas_grows_when_glyphs_fill_it_and_keeps_what_it_held()
    {
        using var host = Open();
        BlackCamera();
        // The callback below captures this variable, so setting it to true changes what the next
        // frame draws without replacing the callback.
        bool many = false;
        host.BuildInterface = (rt, list) =>
        {
            list.Clear();
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(40, 40, 200, 100), Color = Color.red });
            list.Glyphs.Add(new UIGlyph { Codepoint = 'I', X = 500, Y = 300, Size = 48, Face = FontFace.Regular, Color = Color.white });
            // Letters at a size a few rows of which overflow the first height, each size its own pictures.
            if (many)
                for (int size = 60; size <= 140; size += 20)
                    for (int c = 'A'; c <= 'Z'; c++)
                        list.Glyphs.Add(new UIGlyph { Codepoint = c, X = 2000, Y = 300, Size = size, Face = FontFace.Bold, Color = Color.white });
            // The count is read after the letters are added, so the command covers 1 glyph at
            // first and 131 once many is set.
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Glyphs, GlyphStart = 0, GlyphCount = list.Glyphs.Count });
            // Drawn after the glyphs: the shapes read the atlas texture as it is after a growth.
            list.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.Rect, Rect = new Rect(300, 40, 200, 100), Color = Color.blue });
        };
        host.RunFrames(2);
        var atlas = host.Glyphs;
        Assert.Equal(GlyphAtlas.InitialHeight, atlas.Height);
        var before = Shoot(host);
        // Taken before the new sizes appear, as the base for the count at the end of the test.
        int rasters = atlas.Rasterisations;

        many = true;
        var after = Shoot(host);   // the frame in which it grows
        Assert.True(atlas.Height > GlyphAtlas.InitialHeight, $"height {atlas.Height}");
        // The five sizes 60, 80, 100, 120 and 140 with 26 letters each make 130, and the first 'I'
        // makes 131. The added letters stand at x 2000, away from the pixels compared below.
        Assert.Equal(1 + 5 * 26, atlas.GlyphCount);   // nothing was dropped to make room
        Assert.True(Picture.Near(after[140, 90], Rgb(255, 0, 0)), $"fill before the glyphs {after[140, 90]}");
        Assert.True(Picture.Near(after[400, 90], Rgb(0, 0, 255)), $"fill after the glyphs {after[400, 90]}");
        // The 'I' placed before the growth is drawn from the new texture as it was.
        for (int y = 255; y < 310; y++)
            for (int x = 495; x < 525; x++)
                Assert.True(Picture.Near(after[x, y], before[x, y]), $"the 'I' at {x},{y}: {after[x, y]} against {before[x, y]}");
        host.RunFrames(3);
        Assert.Equal(rasters + 5, atlas.Rasterisations);   // one per new size, none again
    }

    [Fact]
    public void Size_and_full_screen_requests_are_applied_and_reported()
    {
        using var host = Open();
        BlackCamera();
        host.RunFrames(1);
        Assert.Equal((W, H, false), (_rt.Screen.Width, _rt.Screen.Height, _rt.Screen.FullScreen));

        Screen.SetResolution(800, 500, false);
        // The window system may take several frames to apply a new size, so frames run until the
        // runtime reports it.
        RunUntil(host, () => _rt.Screen.Width == 800);
        Assert.Equal((800, 500), (_rt.Screen.Width, _rt.Screen.Height));
        // The request is cleared once it has been carried out; one left standing could be applied
        // again.
        Assert.Null(_rt.Screen.RequestedSize);

        // Full screen fills the monitor the window is on, whatever size the display has.
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        // Read from the window library while still windowed, so that the expected size does not
        // come from the code under test.
        var monitorSize = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
        Screen.fullScreen = true;
        RunUntil(host, () => _rt.Screen.FullScreen && _rt.Screen.Width == monitorSize.Item1);
        Assert.True(_rt.Screen.FullScreen);
        Assert.Equal(monitorSize, (_rt.Screen.Width, _rt.Screen.Height));

        Screen.fullScreen = false;
        RunUntil(host, () => !_rt.Screen.FullScreen && _rt.Screen.Width == 800);
        // The size set before full screen must come back without being requested again.
        Assert.Equal((800, 500, false), (_rt.Screen.Width, _rt.Screen.Height, _rt.Screen.FullScreen));
    }

    /// <summary>
    /// Gives up silently after 60 frames, with a 10 ms pause after each; the caller's assertions
    /// afterwards decide whether the state was reached.
    /// </summary>
    static void RunUntil(DesktopHost host, Func<bool> done)
    {
        for (int i = 0; i < 60 && !done(); i++)
        {
            host.RunFrames(1);
            Thread.Sleep(10);
        }
    }

    /// <summary>
    /// Asks for one screenshot from within a frame and records both the answer and whether the file
    /// was there straight away.
    /// </summary>
    sealed class ShotInUpdate : Behaviour
    {
        /// <summary>
        /// Inside this class the name hides System.IO.Path.
        /// </summary>
        public string Path = "";
        public bool? Answer;
        public bool ExistedAtOnce;
        protected override void Update()
        {
            // Answer is null until the request has been made, which limits it to one even if more
            // frames run.
            if (Answer != null) return;
            Answer = Runtime.Current.GetService<ScreenshotService>()!.Take!(Path);
            ExistedAtOnce = File.Exists(Path);
        }
    }

    [Fact]
    public void Screenshots_are_taken_through_the_runtime_service_between_or_during_frames()
    {
        // No using here: the test disposes the host itself to see the service withdrawn at the
        // end.
        var host = Open();
        BlackCamera();
        var service = _rt.GetService<ScreenshotService>();
        Assert.NotNull(service?.Take);
        // Between frames: the current state is drawn and saved at once.
        Assert.True(service!.Take!(_shot));
        Assert.Equal((W, H), (Picture.Load(_shot).Width, Picture.Load(_shot).Height));
        // The first picture has to go, or the File.Exists checks below would find it and prove
        // nothing.
        File.Delete(_shot);

        // During a frame (a script step): accepted at once, saved when that frame is drawn.
        var asker = new SceneObject("asker").AddComponent<ShotInUpdate>(b => b.Path = _shot);
        host.RunFrames(1);
        Assert.True(asker.Answer);
        Assert.False(asker.ExistedAtOnce);
        Assert.True(File.Exists(_shot));

        // _shot is an existing file, so a path that uses it as a folder cannot be written. Take
        // must answer false and log the failure instead of throwing.
        var bad = Path.Combine(_shot, "inside-a-file.png");
        Assert.False(service.Take!(bad));
        Assert.Contains(_log, l => l.Contains("not saved"));

        // The service object outlives the host, so Dispose has to clear Take, or a later caller
        // would reach a closed window.
        host.Dispose();
        Assert.Null(service.Take);
    }

    [Fact]
    public void The_sound_device_is_kept_fed_while_a_frame_draws_for_longer_than_the_sound_queued()
    {
        // A private sound server for this window's device: named in this process's native
        // environment only while the device opens (child processes of other tests never see it).
        using var server = Audio.SoundServer.Start();
        // The device looks up the server when it opens, so this has to come before Open(). The
        // finally removes the variable even when opening fails.
        setenv("PULSE_SERVER", server.Address, 1);
        DesktopHost host;
        try { host = Open(); }
        finally { unsetenv("PULSE_SERVER"); }
        BlackCamera();
        var output = Assert.IsType<RaylibAudioOutput>(AudioMixer.For(_rt).Output);
        var tone = new float[44100];
        // One second at 440 Hz holds exactly 440 periods, so the looped clip joins its own start
        // without a jump.
        for (int i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(2 * MathF.PI * 440 * i / 44100f);
        var source = new SceneObject("tone").AddComponent<AudioSource>(a => { a.clip = AudioClip.Create("tone", tone, 1, 44100); a.loop = true; });
        source.Play();
        try
        {
            // The device takes a moment to start taking sound.
            var until = DateTime.UtcNow.AddSeconds(10);
            // Waits for the device to have taken six halves, so the measurement below starts with
            // a running stream and not with its start-up.
            while (output.BlocksWritten < 6 && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(10); }
            Assert.True(output.BlocksWritten >= 6, $"the device never took sound ({output.BlocksWritten} halves)");

            // A draw of 0.4 s, about four times the ~93 ms the stream holds: the device still gets its
            // halves (about 46 ms each) while it lasts, so the sound does not run dry.
            long during = -1;
            // The hook sleeps inside the draw and so blocks the thread that runs the frames. Any
            // halves counted meanwhile were written without that thread's help. At 46 ms each, 0.4
            // s has room for about eight, and the test asks for four.
            host.WhileDrawing = () =>
            {
                long before = output.BlocksWritten;
                Thread.Sleep(400);
                during = output.BlocksWritten - before;
            };
            host.RunFrames(1);
            host.WhileDrawing = null;
            Assert.True(during >= 4, $"only {during} halves reached the device during a 0.4 s draw");
            Assert.Equal(0, _rt.UnhandledExceptions);
        }
        finally { host.Dispose(); }
    }

    /// <summary>
    /// These change the environment of the C library, which native code reads. On Unix .NET keeps a
    /// copy of its own, so Environment.SetEnvironmentVariable would not reach the native sound
    /// code.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int unsetenv(string name);
}

/// <summary>Real pointer, wheel and key events sent to the window through the X server.</summary>
[Collection("window")]
public sealed class WindowInputTests : InProcessWindowTests
{
    public WindowInputTests() : base("input") { }

    /// <summary>
    /// No frames run during the call, so the events wait for the window until the test runs its
    /// next frame.
    /// </summary>
    static void XDo(params string[] args) => XDoWhile(null, args);

    /// <summary>Runs xdotool; with a host, keeps its frames (and so its event reading) going meanwhile.</summary>
    static void XDoWhile(DesktopHost? host, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Aims xdotool at the test display, not at one the developer may be working on.
        psi.Environment["DISPLAY"] = XServer.Display;
        using var p = System.Diagnostics.Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (apt-get install xdotool).");
        var until = DateTime.UtcNow.AddSeconds(10);
        // Stops when xdotool exits or after 10 s; without a host the loop is skipped and the wait
        // below does all the waiting.
        while (host != null && !p.HasExited && DateTime.UtcNow < until) { host.RunFrames(1); Thread.Sleep(5); }
        Assert.True(p.WaitForExit(10000), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    static void Settle(DesktopHost host)
    {
        // Four rounds of 30 ms and a frame give the X server time to deliver the events and the
        // host frames in which to read them.
        for (int i = 0; i < 4; i++) { Thread.Sleep(30); host.RunFrames(1); }
    }

    [Fact]
    public void Pointer_buttons_wheel_keys_and_typed_text_reach_the_engine()
    {
        // The title is what xdotool searches for below, so the two texts have to agree.
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false, Title = "Sonavera input test" });
        host.RunFrames(2);
        var input = _rt.Input;
        // With --sync the search waits until the window exists, and %1 stands for the window it
        // found. The focus is needed for the key events further down, and --window makes the
        // pointer position relative to the window.
        XDo("search", "--sync", "--name", "Sonavera input test", "windowfocus", "%1", "mousemove", "--window", "%1", "100", "50");
        Settle(host);
        Assert.Equal(new Vector2(100, H - 50), input.mousePosition);   // bottom-left origin

        XDo("mousedown", "1");
        host.RunFrames(1);
        Thread.Sleep(30);
        host.RunFrames(1);
        Assert.True(input.LeftHeld);
        // A held left button also appears as a single touch, with finger id 0.
        Assert.Equal(1, input.touchCount);
        Assert.Equal(0, input.GetTouch(0).fingerId);
        XDo("mouseup", "1");
        Settle(host);
        Assert.False(input.LeftHeld);

        // A wheel notch away from the user arrives as a positive scroll, not as fingers.
        bool scrolled = false;
        // In X11 a wheel notch is a click of a button, and button 4 is the one for scrolling up.
        XDo("click", "4");
        // The delta is looked at after each frame and the loop ends at the first positive one, so
        // a scroll that shows in a single frame is not missed.
        for (int i = 0; i < 6 && !scrolled; i++) { Thread.Sleep(20); host.RunFrames(1); scrolled = input.mouseScrollDelta > 0; }
        Assert.True(scrolled, "the wheel did not arrive");
        Assert.Equal(0, input.touchCount);

        bool sawKey = false;
        // The key is held down until a frame has seen it, since a quick tap could begin and end
        // between two frames. Raylib closes a window on Escape by default, so this also shows that
        // the host does not.
        XDo("keydown", "Escape");
        for (int i = 0; i < 6 && !sawKey; i++) { Thread.Sleep(20); host.RunFrames(1); sawKey = input.GetKey(KeyCode.Escape); }
        XDo("keyup", "Escape");
        Assert.True(sawKey, "Escape did not arrive (or closed the window)");
        Settle(host);
        Assert.False(input.GetKey(KeyCode.Escape));

        // xdotool maps a spare key to each letter that the keyboard lacks only while it types it,
        // so the frames (which read the events) keep running meanwhile.
        var typed = new System.Text.StringBuilder();
        // The text is gathered frame by frame, because the letters arrive spread over many frames.
        void Collect(Runtime rt) => typed.Append(rt.Input.inputString);
        var collector = new Collector(Collect);
        _rt.AddSystem(FrameStage.Input, collector);
        XDoWhile(host, "type", "--delay", "120", "hé!");
        // Allows up to ten more frames for letters still on their way after xdotool has exited.
        for (int i = 0; i < 10 && typed.ToString() != "hé!"; i++) { Thread.Sleep(20); host.RunFrames(1); }
        Assert.Equal("hé!", typed.ToString());

        // Paste reads the system clipboard.
        Raylib_cs.Raylib.SetClipboardText("grüße, 7,83 Hz");
        Assert.Equal("grüße, 7,83 Hz", input.Clipboard);
    }
}

/// <summary>
/// Wraps a delegate as a frame system, so that a test can run its own code once per tick in the
/// stage it registers for.
/// </summary>
sealed class Collector : IFrameSystem
{
    readonly Action<Runtime> _tick;
    public Collector(Action<Runtime> tick) { _tick = tick; }
    public void Tick(Runtime rt) => _tick(rt);
}

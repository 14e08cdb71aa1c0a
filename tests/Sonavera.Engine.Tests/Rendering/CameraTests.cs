/*
 * Tests the camera's projection in both directions, how the main camera is picked, the aspect
 * ratio and whether renderers count as visible. A test opens an engine fixture first, then builds
 * its scene; MakeCamera sets the window to 1600 × 900 and adds a tagged camera, so expected pixels
 * can be worked out by hand. The window size lives in the fixture's runtime, and a test may change
 * it after the camera exists. No test runs a frame, so results must follow from the current state
 * alone.
 */
using System.Numerics;

namespace Sonavera.Engine.Tests.Rendering;

public class CameraTests
{
    static Camera MakeCamera(EngineFixture f, Vector3 pos, Vector3 euler, float fov = 60f, bool ortho = false)
    {
        f.Rt.Screen.Width = 1600;
        f.Rt.Screen.Height = 900;
        var go = new SceneObject("cam") { tag = "MainCamera" };
        go.transform.position = pos;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>(c => { c.fieldOfView = fov; c.orthographic = ortho; c.orthographicSize = 4f; });
    }

    [Fact]
    public void Points_on_the_view_axis_and_at_the_top_edge_land_where_expected()
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(800, 450, 10), centre);
        // Half of the 60° field of view is 30°, so at depth 10 the top edge lies at 10 · tan 30° ≈
        // 5.77 and the right edge at 5.77 · 16/9 ≈ 10.26. That corner must land on pixel (1600,
        // 900), so screen y grows upwards.
        float top = 10 * MathF.Tan(30 * MathF.PI / 180);
        var edge = cam.WorldToScreenPoint(new Vector3(top * 16f / 9f, top, 10));
        Assert.Equal(1600, edge.X, 2);
        Assert.Equal(900, edge.Y, 2);
        // Left-handed: +x is to the right of a camera looking along +z.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 800);
    }

    [Theory]
    [InlineData(0f, 0f, -10f, 0f, 0f, 0f, 60f, false)]
    [InlineData(3f, 2f, -7f, 15f, -30f, 0f, 45f, false)]
    [InlineData(0f, 50f, 0f, 90f, 0f, 0f, 30f, false)]
    [InlineData(-4f, 1f, 6f, -20f, 160f, 10f, 75f, false)]
    [InlineData(1f, 1f, -5f, 10f, 20f, 0f, 60f, true)]
    public void Screen_points_and_rays_invert_world_to_screen(float px, float py, float pz, float ex, float ey, float ez, float fov, bool ortho)
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, new Vector3(px, py, pz), new Vector3(ex, ey, ez), fov, ortho);
        // Built from the camera's own axes, the point has depth 12 in every pose, and being off
        // the axis it brings x and y into the round trip.
        var world = cam.transform.position + cam.transform.forward * 12f + cam.transform.right * 1.5f - cam.transform.up * 0.7f;

        var s = cam.WorldToScreenPoint(world);
        Assert.Equal(12f, s.Z, 3);
        var back = cam.ScreenToWorldPoint(s);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back}");

        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = world - ray.origin;
        // With a unit direction this is the distance along the ray to the spot nearest the point;
        // what is left after subtracting that part is the distance by which the ray misses.
        float along = Vector3.Dot(toPoint, ray.direction);
        Assert.True(along > 0);
        Assert.True((toPoint - ray.direction * along).Length() < 1e-3f, "the ray misses the point it was cast through");
        Assert.Equal(1f, ray.direction.Length(), 4);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        using var f = new EngineFixture();
        var other = new SceneObject("ui cam").AddComponent<Camera>();
        Assert.Null(Camera.main);
        var main = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        main.sceneObject.SetActive(false);
        Assert.Null(Camera.main);
        // allCameras is expected in ascending depth: −1 puts this camera ahead of main, whose
        // depth keeps its default.
        other.depth = -1;
        main.sceneObject.SetActive(true);
        Assert.Equal(new[] { other, main }, Camera.allCameras);
    }

    [Fact]
    public void Aspect_follows_the_window_and_the_camera_rectangle()
    {
        using var f = new EngineFixture();
        var cam = MakeCamera(f, Vector3.Zero, Vector3.Zero);
        Assert.Equal(16f / 9f, cam.aspect, 4);
        f.Rt.Screen.Width = 1000; f.Rt.Screen.Height = 1000;
        Assert.Equal(1f, cam.aspect, 4);
        // The right half of a 1000 × 1000 window is 500 × 1000, hence 0.5. Its centre is at 500 +
        // 250 = 750, as screen points count from the window's edge, not the rectangle's.
        cam.rect = new Rect(0.5f, 0, 0.5f, 1);
        Assert.Equal(0.5f, cam.aspect, 4);
        Assert.Equal(750f, cam.WorldToScreenPoint(new Vector3(0, 0, 5)).X, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]     // straight ahead
    [InlineData(0f, 0f, -10f, false)]   // behind
    [InlineData(60f, 0f, 10f, false)]   // far off to the right
    [InlineData(0f, 0f, 2000f, false)]  // past the far plane
    [InlineData(0f, 0f, 0.5f, true)]    // straddles the near plane
    public void Renderers_are_visible_only_inside_the_view(float x, float y, float z, bool visible)
    {
        using var f = new EngineFixture();
        MakeCamera(f, Vector3.Zero, Vector3.Zero);
        var go = new SceneObject("ball");
        go.transform.position = new Vector3(x, y, z);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(4, 8);
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(visible, r.isVisible);
    }
}

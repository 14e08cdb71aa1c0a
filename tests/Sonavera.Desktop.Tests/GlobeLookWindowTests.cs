/*
 * Renders small scenes in a real window and judges them by single pixels of a screenshot. Each
 * test opens a host on the runtime held by the base class, builds its scene round the black
 * camera, runs two frames and only then takes the picture. World points are turned into picture
 * pixels through the same camera, so the checks follow the projection instead of fixed
 * coordinates.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>The globe's night lights and the sun's lens flare as the window draws them.</summary>
[Collection("window")]
public sealed class GlobeLookWindowTests : InProcessWindowTests
{

    public GlobeLookWindowTests() : base("globelook") { }

    /// <summary>
    /// The black background matters to the checks: brightness off the ball can only come from the
    /// flare. The camera stays at the origin, with the ball 6 units ahead on +z.
    /// </summary>
    Camera BlackCamera()
    {
        var go = new SceneObject("cam") { tag = Camera.MainCameraTag };
        return go.AddComponent<Camera>(c => { c.clearFlags = CameraClearFlags.SolidColor; c.backgroundColor = Color.black; c.fieldOfView = 60; c.farClipPlane = 1000f; });
    }

    /// <summary>
    /// Screen points count y from the bottom and picture rows from the top, hence the flip by H.
    /// </summary>
    static (int x, int y) PixelOf(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)MathF.Round(s.X), (int)MathF.Round(H - s.Y));
    }

    /// <summary>
    /// The last case is the control: with no map set, the same night pixel must stay nearly black.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_night_map_shows_only_where_the_light_does_not_reach(bool withMap, bool grey)
    {
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });
        var cam = BlackCamera();
        // Kept faint so that the unlit side stays under the limit of 20 when there is no map.
        RenderSettings.ambientLight = new Color(0.02f, 0.02f, 0.02f);
        var sun = new SceneObject("sun");
        sun.transform.rotation = LookRotation.From(Vector3.UnitX, Vector3.UnitY);   // lit from the left
        sun.AddComponent<Light>();
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 0, 6);
        ball.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(24, 48, 1.5f);
        var mat = new Material(ShaderKind.Lit) { color = new Color(0.2f, 0.2f, 0.8f) };
        if (withMap)
        {
            // All white, so the hue on the night side comes from the tint alone.
            var lights = new Texture2D(2, 2, Enumerable.Repeat((byte)255, 16).ToArray());
            var tint = new Color(1f, 0.8f, 0f, 1f);
            if (grey)
            {
                // The same warm light as a one-channel map (large enough for its mipmaps) and its hue.
                var warm = new byte[256 * 256 * 4];
                // 204 / 255 = 0.8, the tint's green; blue stays 0, as the night check expects.
                for (int i = 0; i < warm.Length; i += 4) { warm[i] = 255; warm[i + 1] = 204; warm[i + 3] = 255; }
                lights = new Texture2D(256, 256, warm).ToGrey(out tint);
            }
            mat.SetTexture(Material.NightLightsProperty, lights);
            mat.SetColor(Material.NightLightsColorProperty, tint);
        }
        ball.AddComponent<MeshRenderer>().sharedMaterial = mat;
        host.RunFrames(2);
        var pic = Shoot(host);
        var day = pic[PixelOf(cam, new Vector3(-0.9f, 0, 6 - 1.1f)).x, PixelOf(cam, new Vector3(-0.9f, 0, 6 - 1.1f)).y];
        var (nx, ny) = PixelOf(cam, new Vector3(0.9f, 0, 6 - 1.1f));
        var night = pic[nx, ny];
        // The day side is the lit blue; the night side is dark, or warm city light with the map.
        Assert.True(day.b > 120 && day.r < 80, $"day side {day}");
        if (withMap) Assert.True(night.r > 200 && night.g > 150 && night.b < 80, $"night side {night}");
        else Assert.True(night.r < 20 && night.g < 20, $"night side {night}");
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_sun_in_the_picture_flares_at_its_place_unless_hidden(float visibility, bool flares)
    {
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });
        var cam = BlackCamera();
        var sun = new SceneObject("sun");
        // Shines back at the camera from ahead, up and to the right.
        var towards = Vector3.Normalize(new Vector3(-0.3f, -0.2f, -1f));
        sun.transform.rotation = LookRotation.From(towards, Vector3.UnitY);
        var light = sun.AddComponent<Light>();
        var flare = sun.AddComponent<LensFlare>(f => f.visibility = visibility);
        host.RunFrames(2);
        Assert.True(flare.TryPlace(cam, light, out var at, out _) == flares);
        var pic = Shoot(host);
        // The light travels along towards, so its source is seen the opposite way: about 94 pixels
        // right of the middle and 62 above it, near (414, 118).
        var (sx, sy) = PixelOf(cam, -towards * 500f);
        Assert.InRange(sx, W / 2 + 40, W - 40);
        Assert.InRange(sy, 20, H / 2 - 20);
        var glow = pic[sx, sy];
        // Bottom left, diagonally opposite the sun.
        double corner = pic.Mean(10, H - 60, 50, 50);
        if (flares)
        {
            Assert.True(glow.r > 150 && glow.g > 150, $"no glow at the sun's place {glow}");
            // The flare's place counts y from the bottom, so the row is flipped back; 2 pixels
            // allow for rounding.
            Assert.True(Vector2.Distance(at, new Vector2(sx, H - sy)) < 2f);
        }
        else Assert.True(glow.r < 10, $"a hidden sun flares {glow}");
        Assert.True(corner < 8, $"the flare spills into the far corner: {corner:0.0}");
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The picture effects as the window draws them: the edge smoothing done where edges are drawn
/// (a ball's outline fades over its last pixel only with Smooth Edges on) and the glow, worked out
/// from the objects alone, never lighting the space backdrop.
/// </summary>
[Collection("window")]
public sealed class PictureEffectsWindowTests : InProcessWindowTests
{
    const float Fov = 60f, BallRadius = 1.5f, BallDistance = 6f;

    public PictureEffectsWindowTests() : base("effects") { }

    static PostProcessingProfile MainCamera(CameraClearFlags clear)
    {
        var go = new SceneObject("cam") { tag = Camera.MainCameraTag };
        go.AddComponent<Camera>(c => { c.clearFlags = clear; c.backgroundColor = Color.black; c.fieldOfView = Fov; c.farClipPlane = 1000f; c.starBrightness = 1f; });
        return go.AddComponent<PostProcessing>().profile!;
    }

    static void Ball(Color color)
    {
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0, 0, BallDistance);
        ball.AddComponent<MeshFilter>().sharedMesh = Mesh.CreateSphere(32, 64, BallRadius);
        ball.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { color = color };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_balls_outline_is_smooth_only_with_smooth_edges(bool smooth)
    {
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });
        var profile = MainCamera(CameraClearFlags.SolidColor);
        profile.bloom.enabled = false;
        profile.antialiasing.enabled = smooth;
        Ball(Color.white);
        host.RunFrames(2);
        var pic = Shoot(host);

        // A white ball on black, unlit: every pixel is black or white but where the outline crosses
        // a pixel, which the smoothing gives the share of it the ball covers.
        float focal = H / 2f / MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        float r = focal * MathF.Tan(MathF.Asin(BallRadius / BallDistance));
        int partial = 0, ring = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - W / 2f) * (x + 0.5f - W / 2f) + (y + 0.5f - H / 2f) * (y + 0.5f - H / 2f));
                var (pr, pg, pb) = pic[x, y];
                int v = (pr + pg + pb) / 3;
                if (MathF.Abs(d - r) > 2.5f)
                {
                    // Away from the outline: plainly inside or outside.
                    Assert.True(d < r ? v > 245 : v < 10, $"pixel {x},{y} at {d:0.0} from the middle (outline at {r:0.0}) reads {v}");
                    continue;
                }
                ring++;
                if (v is > 25 and < 230) partial++;
            }
        // About one pixel in between for each pixel of the outline's length with the smoothing, none without.
        float length = 2f * MathF.PI * r;
        Assert.True(ring > 4 * length, $"the outline is not where it should be ({ring} pixels near it)");
        if (smooth) Assert.True(partial > length / 2, $"only {partial} pixels along the outline ({length:0} long) are in between");
        else Assert.True(partial < length / 20, $"{partial} pixels along the outline ({length:0} long) are in between without smoothing");
    }

    [Theory]
    // line width in pixels, its light, whether it glows over a low threshold: bright lines shine even
    // when thinner than a pixel of the glow's picture; a faint thin one does not (it is left out of it).
    [InlineData(3f, 1f, true)]
    [InlineData(1.5f, 0.6f, true)]
    [InlineData(1.5f, 0.2f, false)]
    public void A_line_glows_when_bright_enough(float pixels, float light, bool glows)
    {
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });
        var profile = MainCamera(CameraClearFlags.SolidColor);
        profile.bloom = new BloomSettings { enabled = true, intensity = 1f, threshold = 0.1f, softKnee = 0f, radius = 4.5f };
        float focal = H / 2f / MathF.Tan(Fov * 0.5f * MathF.PI / 180f);
        var line = new SceneObject("line").AddComponent<LineRenderer>();
        line.sharedMaterial = new Material(ShaderKind.Additive) { color = new Color(light, light, light, 1f) };
        line.startWidth = line.endWidth = pixels * BallDistance / focal;
        // Two pixels under the middle: along the middle of a row of the glow's pixels (4 × 4 each).
        const int Row = H / 2 + 2;
        float y = -2f * BallDistance / focal;
        line.SetPositions([new Vector3(-2f, y, BallDistance), new Vector3(2f, y, BallDistance)]);
        host.RunFrames(2);
        var pic = Shoot(host);
        // Beside the line, up to 20 pixels above and below it: dark without the glow.
        double beside = (pic.Mean(W / 2 - 40, Row - 22, 80, 18) + pic.Mean(W / 2 - 40, Row + 4, 80, 18)) / 2;
        if (glows) Assert.True(beside > 0.25, $"no glow beside the line ({beside:0.00})");
        else Assert.True(beside < 0.05, $"a faint line glows ({beside:0.00})");
    }

    [Fact]
    public void The_glow_never_lights_the_backdrop()
    {
        using var host = new DesktopHost(_rt, new DesktopOptions { Width = W, Height = H, VSync = false });
        var profile = MainCamera(CameraClearFlags.SpaceBackdrop);
        // A threshold below the space gradient and the stars: if the backdrop fed the glow, it would light up.
        profile.bloom = new BloomSettings { enabled = true, intensity = 1f, threshold = 0.02f, softKnee = 0f, radius = 4f };
        profile.antialiasing.enabled = false;
        // A ball below the threshold, so that the glow is worked out round it but finds nothing.
        Ball(new Color(0.012f, 0.012f, 0.012f));
        host.RunFrames(2);
        var glow = Shoot(host);
        profile.bloom.enabled = false;
        host.RunFrames(2);
        var plain = Shoot(host);

        int changed = 0, stars = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                var (r, g, b) = glow[x, y];
                var (r0, g0, b0) = plain[x, y];
                if (Math.Max(r0, Math.Max(g0, b0)) > 60) stars++;
                if (Math.Abs(r - r0) + Math.Abs(g - g0) + Math.Abs(b - b0) > 3) changed++;
            }
        Assert.True(stars > 20, $"the backdrop shows only {stars} bright star pixels: the test sees no stars to light");
        Assert.True(changed == 0, $"{changed} pixels of the backdrop change with the glow on");
    }
}

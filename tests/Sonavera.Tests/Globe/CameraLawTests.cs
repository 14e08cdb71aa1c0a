using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>
/// The camera law under the user's hands on the headless host: drag, release and spin-on, the
/// upside-down view, pinching, locking, the wheel, the keys and the double-click.
/// </summary>
public sealed class CameraLawTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly CameraControl _c;

    public CameraLawTests()
    {
        _c = CameraControl.BuildRig(distance: 155f);
        _f.Rt.Screen.Width = 1600;
        _f.Rt.Screen.Height = 900;
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    float Distance => _c._cameraDistancer!.localPosition.Z;
    float TurnY => _c._cameraRotator_Y!.eulerAngles.Y;

    static readonly Vector2 Open = new(800, 450);

    [Theory]
    [InlineData(20f, false)]    // a slow drag: well under the activation rate
    [InlineData(300f, true)]    // a flick: at the rate's bound
    public void A_release_decays_to_rest_or_spins_on_above_the_activation_rate(float pixels, bool spinsOn)
    {
        _f.Host.Drag(Open, Open + new Vector2(pixels, 0), 0.3f);
        Assert.Equal(spinsOn, _c._willRotate);
        _f.Host.RunSeconds(4f);
        if (!spinsOn) Assert.Equal(0f, _c._rotY_vel);
        else
        {
            float v = MathF.Abs(_c._rotY_vel);
            Assert.True(v > _c._minRotationSpeed && v * _c._rotY_frictionCoefficient <= _c._minRotationSpeed, $"spin-on rate {v}");
            // It keeps that rate until the next touch begins, which clears the spin-on.
            float before = TurnY;
            _f.Host.RunSeconds(1f);
            Assert.NotEqual(before, TurnY, 1);
            _f.Host.PointerDown(Open);
            Assert.False(_c._willRotate);
            _f.Host.PointerUp();
        }
    }

    [Fact]
    public void The_idle_spin_runs_until_the_first_touch_of_the_globe()
    {
        Assert.True(_c._rotateAroundY!.isActiveAndEnabled);
        float before = TurnY;
        _f.Host.RunSeconds(1f);
        Assert.NotEqual(before, TurnY, 1);
        _f.Host.Click(Open);
        Assert.False(_c._rotateAroundY.enabled);
    }

    [Fact]
    public void An_upside_down_view_inverts_vertical_drags()
    {
        float TiltAfterUpwardDrag(float tilt)
        {
            CameraControl.LookAt(0f, tilt, 155f);
            _c._rotXZ_vel = 0f;
            _f.Host.RunFrame();
            _f.Host.PointerDown(Open);
            _f.Host.MovePointer(Open + new Vector2(0, 40));
            _f.Host.RunFrame();
            float v = _c._rotXZ_vel;
            _f.Host.PointerUp();
            return v;
        }
        float upright = TiltAfterUpwardDrag(10f);
        Assert.False(CameraControl.IsCamFlipped());
        float flipped = TiltAfterUpwardDrag(130f);
        Assert.True(CameraControl.IsCamFlipped());
        Assert.True(upright > 0 && flipped < 0, $"upright {upright}, flipped {flipped}");
        // The camera stays upright over the pole.
        Assert.True(_c._mainCamera!.transform.up.Y > 0f);
    }

    [Fact]
    public void A_pinch_tracks_the_finger_distance_while_zoom_is_off_so_enabling_it_mid_pinch_does_not_jump()
    {
        _f.Host.SetTouches(new Vector2(700, 450), new Vector2(900, 450));
        _f.Host.RunFrame();
        _f.Host.SetTouches(new Vector2(650, 450), new Vector2(950, 450));
        _f.Host.RunFrame();
        Assert.Equal(155f, Distance);

        CameraControl.SetZoomEnabled(true);
        _f.Host.SetTouches(new Vector2(640, 450), new Vector2(960, 450));
        _f.Host.RunFrame();
        // Only the 20 px spread since enabling counts: 20 × 0.2 closer.
        Assert.Equal(151f, Distance, 3);
        // Pinching back together moves out, clamped at the bound.
        _f.Host.SetTouches(new Vector2(799, 450), new Vector2(801, 450));
        _f.Host.RunFrame();
        Assert.Equal(155f + 59.6f, Distance, 2);
        _f.Host.SetTouches();
        _f.Host.RunFrame();
        // Two fingers never turn the globe.
        Assert.Equal(0f, _c._rotY_vel);
    }

    [Fact]
    public void A_locked_camera_stops_a_spin_at_once_and_resumes_it_at_the_same_rate()
    {
        _c.SetCameraMode(CameraControl.CameraMode.ZoomAndRotate);
        _c._rotY_vel = 2f;
        _c._willRotate = true;
        _f.Host.RunSeconds(3f);
        float rate = _c._rotY_vel;
        CameraControl.SetCameraLocked(true);
        var held = _c._cameraRotator_Y!.rotation;
        _f.Host.RunSeconds(1f);
        Assert.Equal(held, _c._cameraRotator_Y.rotation);
        CameraControl.SetCameraLocked(false);
        _f.Host.RunFrame();
        Assert.Equal(rate, _c._rotY_vel);
        Assert.Equal(MathF.Abs(rate), Rotation.Angle(held, _c._cameraRotator_Y.rotation), 2);
    }

    [Fact]
    public void The_same_wheel_notches_always_move_the_camera_the_same_way_by_the_same_amount()
    {
        CameraControl.SetZoomEnabled(true);
        float step = _c._wheelZoomPerNotch;
        void Notch(float n) { _f.Host.Wheel(n); _f.Host.RunSeconds(0.8f); }

        // Out and out again: both move out.
        Notch(-1); Assert.Equal(155f + step, Distance, 3);
        Notch(-1); Assert.Equal(155f + 2 * step, Distance, 3);
        // A big turn after a smaller opposite one lands on the bound.
        Notch(3); Notch(-60); Assert.Equal(_c._maxCameraDistance, Distance);
        CameraControl.LookAt(0, 0, 155f);

        // After a vertical drag and a flight, notches still move by whole steps.
        _f.Host.Drag(Open, Open + new Vector2(0, 120), 0.2f);
        CameraControl.LookAtLatLong(20f, 40f);
        var seen = new List<float>();
        foreach (var n in new[] { 1f, 1f, 1f, -1f }) { Notch(n); seen.Add(Distance); }
        Assert.Equal(new[] { 155f - step, 155f - 2 * step, 155f - 3 * step, 155f - 2 * step }, seen.Select(d => MathF.Round(d, 2)));

        // Notches in quick succession add up; the distance glides, not jumps.
        _f.Host.Wheel(1);
        _f.Host.Wheel(1);
        float mid = Distance;
        Assert.InRange(mid, 155f - 4 * step + 0.5f, 155f - 2 * step - 0.5f);
        _f.Host.RunSeconds(1f);
        Assert.Equal(155f - 4 * step, Distance, 2);
        Assert.Equal(Distance, CameraControl.GetDistance());

        // A trackpad's two-finger scroll comes in fractions of a notch and adds up the same way.
        for (int i = 0; i < 4; i++) _f.Host.Wheel(-0.25f);
        _f.Host.RunSeconds(1f);
        Assert.Equal(155f - 3 * step, Distance, 2);
    }

    [Fact]
    public void Arrow_keys_turn_plus_and_minus_zoom_and_home_returns_to_the_start_view()
    {
        CameraControl.SetZoomEnabled(true);
        _f.Host.SetKey(KeyCode.RightArrow, true);
        _f.Host.RunSeconds(0.5f);
        _f.Host.SetKey(KeyCode.RightArrow, false);
        Assert.True(_c._rotY_vel > 0f);
        _f.Host.SetKey(KeyCode.UpArrow, true);
        _f.Host.RunSeconds(0.3f);
        _f.Host.SetKey(KeyCode.UpArrow, false);
        Assert.True(_c._rotXZ_vel > 0f);

        _f.Host.Key(KeyCode.Equals);
        _f.Host.RunSeconds(0.8f);
        Assert.Equal(155f - _c._wheelZoomPerNotch, Distance, 2);
        _f.Host.Key(KeyCode.KeypadMinus);
        _f.Host.Key(KeyCode.Minus);
        _f.Host.RunSeconds(0.8f);
        Assert.Equal(155f + _c._wheelZoomPerNotch, Distance, 2);

        _f.Host.Key(KeyCode.Home);
        _f.Host.RunSeconds(1.2f);
        Assert.True(Rotation.Angle(Quaternion.Identity, _c._cameraRotator_Y!.rotation) < 0.01f);
        Assert.True(Rotation.Angle(Quaternion.Identity, _c._cameraRotator_XZ!.localRotation) < 0.01f);
        Assert.Equal(155f, Distance, 2);
    }

    [Fact]
    public void A_double_click_on_the_globe_flies_to_the_clicked_place_and_one_off_the_globe_does_nothing()
    {
        _c.SetCameraMode(CameraControl.CameraMode.ZoomAndRotate);
        var at = new Vector2(900, 510);
        var place = _c.GlobePointAt(at)!.Value;
        _f.Host.Click(at);
        _f.Host.Click(at);
        _f.Host.RunSeconds(1.1f);
        // The clicked place is now straight below the camera.
        var below = _c.GlobePointAt(new Vector2(800, 450))!.Value;
        Assert.True(Vector2.Distance(place, below) < 0.05f, $"clicked {place}, below {below}");

        var rot = _c._cameraRotator_Y!.rotation;
        var corner = new Vector2(20, 20);
        Assert.Null(_c.GlobePointAt(corner));
        _f.Host.Click(corner);
        _f.Host.Click(corner);
        _f.Host.RunSeconds(1.1f);
        Assert.Equal(rot, _c._cameraRotator_Y.rotation);

        // Two clicks far apart are two single clicks.
        _f.Host.Click(at);
        _f.Host.Click(at + new Vector2(60, 0));
        _f.Host.RunSeconds(1.1f);
        Assert.Equal(rot, _c._cameraRotator_Y.rotation);
    }
}

/// <summary>The drag and inertia law at the frame rates of common screens.</summary>
public class CameraFrameRateTests
{
    static readonly Vector2 Open = new(800, 450);

    /// <summary>Drags 240 px right in 0.25 s at a frame rate, lets go and runs 1.5 s.</summary>
    static (float turn, float rate) DragAt(float fps)
    {
        using var f = new FlowFixture();
        f.Host.Step = 1f / fps;
        var c = CameraControl.BuildRig(distance: 155f);
        f.Rt.Screen.Width = 1600;
        f.Rt.Screen.Height = 900;
        f.Host.RunFrame();
        c.SetCameraMode(CameraControl.CameraMode.ZoomAndRotate);
        var start = c._cameraRotator_Y!.rotation;
        f.Host.Drag(Open, Open + new Vector2(240, 0), 0.25f);
        f.Host.RunSeconds(1.5f);
        return (Rotation.Angle(start, c._cameraRotator_Y.rotation), c._rotY_vel);
    }

    [Fact]
    public void The_same_drag_release_and_spin_on_turn_the_globe_alike_at_30_60_and_144_frames_a_second()
    {
        var at60 = DragAt(60);
        Assert.True(at60.turn > 20f && at60.rate > 0f, $"60 fps: {at60}");
        foreach (var fps in new[] { 30f, 144f })
        {
            var r = DragAt(fps);
            Assert.True(MathF.Abs(r.turn - at60.turn) <= at60.turn * 0.03f, $"{fps} fps turned {r.turn}°, 60 fps {at60.turn}°");
            Assert.Equal(at60.rate, r.rate, 2);
        }
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>The globe camera's rig as the main flow and the scenes steer it, and under the pointer.</summary>
public sealed class CameraRigTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly CameraControl _c;

    public CameraRigTests()
    {
        _c = CameraControl.BuildRig(distance: 155f);
        _f.Rt.Screen.Width = 1600;
        _f.Rt.Screen.Height = 900;
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    float Distance => _c._cameraDistancer!.localPosition.Z;

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_timed_zoom_starts_after_its_delay_eases_and_ends_exactly_on_its_target(float delay)
    {
        CameraControl.ZoomIn(200f, 333f, 2f, delay);
        // Without a delay the camera moves in the same frame; with one, nothing moves until it is over.
        Assert.Equal(delay > 0 ? 155f : 200f, Distance, 3);
        if (delay > 0)
        {
            _f.Host.RunSeconds(delay - 0.05f);
            Assert.Equal(155f, Distance, 3);
            _f.Host.RunSeconds(0.05f);
        }
        _f.Host.RunSeconds(1f);
        // Half way on an ease-in-out curve is half way in distance, give or take a frame.
        Assert.InRange(Distance, 200f + 133f * 0.4f, 200f + 133f * 0.6f);
        _f.Host.RunSeconds(1.1f);
        Assert.Equal(333f, Distance);
        Assert.True(_f.Logged("Camera zoom reached 333"));
        // Beyond the pinch bounds: the next pinch starts from there and is clamped back inside.
        CameraControl.SetZoomEnabled(true);
        _f.Host.Wheel(1);
        _f.Host.RunSeconds(1f);
        Assert.Equal(_c._maxCameraDistance, Distance);
    }

    [Fact]
    public void Look_at_sets_the_three_rig_parts_and_stops_a_flight_but_not_a_zoom()
    {
        CameraControl.sMoveToRotation(Rotation.Euler(0, 120, 0));
        CameraControl.ZoomIn(100f, 1f, 0f);
        _f.Host.RunSeconds(0.3f);
        CameraControl.LookAt(90f, -18.54f, 128f);
        Assert.Equal(90f, _c._cameraRotator_Y!.localEulerAngles.Y, 3);
        Assert.Equal(360f - 18.54f, _c._cameraRotator_XZ!.localEulerAngles.X, 3);
        Assert.Equal(128f, Distance);
        _f.Host.RunSeconds(1f);
        Assert.Equal(90f, _c._cameraRotator_Y.localEulerAngles.Y, 3);
        Assert.Equal(100f, Distance);
        // The camera sits over +x, looking back at the centre, upright.
        var cam = _c._mainCamera!.transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(cam.position), Vector3.UnitX) > 0.9f);
        Assert.True(Vector3.Dot(cam.forward, -Vector3.Normalize(cam.position)) > 0.999f);
        Assert.True(cam.up.Y > 0.9f);
    }

    [Fact]
    public void A_flight_reaches_its_rotation_in_one_second_and_clears_the_tilt()
    {
        CameraControl.LookAt(0, 30, 155);
        var target = Rotation.Euler(-12, 90, 0);
        CameraControl.sMoveToRotation(target);
        _f.Host.RunSeconds(0.5f);
        Assert.InRange(Rotation.Angle(_c._cameraRotator_Y!.rotation, target), 20f, 70f);
        _f.Host.RunSeconds(0.6f);
        Assert.True(Rotation.Angle(_c._cameraRotator_Y.rotation, target) < 0.01f);
        Assert.True(Rotation.Angle(_c._cameraRotator_XZ!.localRotation, Quaternion.Identity) < 0.01f);
    }

    [Fact]
    public void The_wheel_zooms_only_while_zoom_is_on_and_within_the_bounds()
    {
        _f.Host.Wheel(3);
        Assert.Equal(155f, Distance);
        CameraControl.SetZoomEnabled(true);
        _f.Host.Wheel(3);
        Assert.True(Distance < 155f);
        for (int i = 0; i < 40; i++) _f.Host.Wheel(5);
        Assert.Equal(_c._minCameraDistance, Distance);
        for (int i = 0; i < 80; i++) _f.Host.Wheel(-5);
        Assert.Equal(_c._maxCameraDistance, Distance);
        Assert.Equal(Distance, CameraControl.GetDistance());
    }

    [Fact]
    public void A_drag_turns_the_globe_with_inertia_and_a_locked_camera_ignores_it()
    {
        _c.SetCameraMode(CameraControl.CameraMode.ZoomAndRotate);   // no idle spin
        var start = _c._cameraRotator_Y!.rotation;
        CameraControl.SetCameraLocked(true);
        _f.Host.Drag(new Vector2(600, 450), new Vector2(900, 450), 0.3f);
        _f.Host.RunSeconds(0.5f);
        Assert.Equal(start, _c._cameraRotator_Y.rotation);

        CameraControl.SetCameraLocked(false);
        _f.Host.Drag(new Vector2(600, 450), new Vector2(900, 450), 0.3f);
        var released = _c._cameraRotator_Y.rotation;
        Assert.True(Rotation.Angle(start, released) > 1f);
        _f.Host.RunSeconds(0.3f);
        Assert.True(Rotation.Angle(released, _c._cameraRotator_Y.rotation) > 0.5f);
        // A quick release spins on, slowed to just above the lowest kept rate.
        _f.Host.RunSeconds(3f);
        Assert.True(_c._willRotate);
        Assert.InRange(MathF.Abs(_c._rotY_vel), _c._minRotationSpeed, _c._minRotationSpeed / _c._rotY_frictionCoefficient);
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>Flights of the camera rig: to a rotation, to a latitude and longitude, and the instant turn.</summary>
public sealed class CameraFlightTests : IDisposable
{
    readonly FlowFixture _f = new();
    readonly CameraControl _c;

    public CameraFlightTests()
    {
        _c = CameraControl.BuildRig(distance: 155f);
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    Quaternion RotY => _c._cameraRotator_Y!.rotation;
    Quaternion RotXZ => _c._cameraRotator_XZ!.localRotation;

    [Theory]
    [InlineData(29.9792f, 31.1342f)]
    [InlineData(-33.9f, 151.2f)]
    [InlineData(64f, -150f)]
    [InlineData(0f, 180f)]
    public void A_flight_to_a_place_ends_with_the_camera_over_the_point_the_globe_content_puts_there(float lat, float lon)
    {
        CameraControl.LookAt(40f, 25f, 155f);
        CameraControl.LookAtLatLong(lat, lon);
        _f.Host.RunSeconds(1.05f);
        // The globe content is turned half a turn about x; the camera looks straight down at the place.
        var place = Rotation.Rotate(Rotation.Euler(180, 0, 0), new GeoLocator().getVectorFromLatLong(EarthScene.GlobeRadius, lat, lon));
        var cam = _c._mainCamera!.transform;
        Assert.True(Vector3.Dot(Vector3.Normalize(cam.position), Vector3.Normalize(place)) > 0.99999f, $"camera at {cam.position}, place {place}");
        Assert.True(Vector3.Dot(cam.forward, -Vector3.Normalize(cam.position)) > 0.9999f);
        Assert.True(Rotation.Angle(new GeoLocator().PolarToCartesianQuaternion(new Vector2(lat, lon)), RotY) < 1e-3f);
        Assert.Equal(Quaternion.Identity, RotXZ);
    }

    [Fact]
    public void A_flight_eases_with_zero_slope_at_both_ends_and_normalised_interpolation()
    {
        var start = RotY;
        var target = Rotation.Euler(0, 120, 0);
        CameraControl.sMoveToRotation(target);
        var seen = new List<float>();
        for (int i = 0; i < 61; i++) { seen.Add(Rotation.Angle(start, RotY)); _f.Host.RunFrame(); }
        // The routine starts on the frame after the call; step sizes grow from near zero and shrink to near zero.
        float first = seen.Skip(1).First(a => a > 0), mid = seen[31] - seen[30], last = seen[^1] - seen[^2];
        Assert.True(first < 0.2f, $"first step {first}");
        Assert.True(mid > 2.5f, $"middle step {mid}");
        Assert.True(last < 0.5f, $"last step {last}");
        // Half way in time is half way in angle (the ease is symmetric and the path is the short arc).
        Assert.InRange(seen[30], 55f, 65f);
        Assert.True(MathF.Abs(RotY.Length() - 1f) < 1e-5f);
    }

    [Fact]
    public void A_new_flight_replaces_the_running_one_and_look_at_stops_it()
    {
        CameraControl.sMoveToRotation(Rotation.Euler(0, 90, 0));
        _f.Host.RunSeconds(0.5f);
        var second = Rotation.Euler(0, -60, 0);
        CameraControl.sMoveToRotation(second);
        _f.Host.RunSeconds(1.1f);
        Assert.True(Rotation.Angle(second, RotY) < 1e-3f);

        CameraControl.sMoveToRotation(Rotation.Euler(0, 150, 0));
        _f.Host.RunSeconds(0.3f);
        CameraControl.LookAt(10f, 0f, 155f);
        _f.Host.RunSeconds(1f);
        Assert.Equal(10f, _c._cameraRotator_Y!.localEulerAngles.Y, 3);
    }

    [Fact]
    public void A_flight_keeps_the_spin_and_the_instant_turn_sets_the_rotation_and_clears_the_tilt()
    {
        _c._rotY_vel = 2f;
        _c._willRotate = true;
        CameraControl.LookAtLatLong(10f, 20f);
        _f.Host.RunSeconds(0.5f);
        Assert.NotEqual(0f, _c._rotY_vel);

        CameraControl.LookAt(0f, 30f, 155f);
        var q = Rotation.Euler(-20f, 75f, 0f);
        CameraControl.sSetRotation(q);
        Assert.True(Rotation.Angle(q, RotY) < 1e-3f);
        Assert.Equal(Quaternion.Identity, RotXZ);
    }
}

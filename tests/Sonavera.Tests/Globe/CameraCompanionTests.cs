/*
 * Checks the camera rig's modes and limits, and the scene behaviours that change them. For each
 * test the constructor builds a new rig at distance 155 with its own effects profile and runs one
 * frame, and Dispose ends the fixture. A test then calls the rig directly or adds a companion
 * behaviour, often to an inactive object from Holder, switches that object on and off and reads
 * the rig's fields back. The companions are not handed the rig, so it has to exist before they are
 * enabled.
 */
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera.Tests.Globe;

/// <summary>Picture effects, quality levels, camera modes and the behaviours that steer the camera from scene objects.</summary>
public sealed class CameraCompanionTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture is up when BuildRig
    /// creates its objects.
    /// </summary>
    readonly FlowFixture _f = new();
    readonly CameraControl _c;
    /// <summary>
    /// Kept here so that a test can read the effect flags the rig writes into it.
    /// </summary>
    readonly PostProcessingProfile _profile = new();

    public CameraCompanionTests()
    {
        _c = CameraControl.BuildRig(distance: 155f);
        _c._postProcessing!.profile = _profile;
        _f.Host.RunFrame();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Inactive by default, so that a companion can be added and set up first and the test decides
    /// when it is enabled.
    /// </summary>
    SceneObject Holder(bool active = false)
    {
        var so = new SceneObject("Companion");
        so.SetActive(active);
        return so;
    }

    [Fact]
    public void Picture_effects_step_high_med_low_none_and_back()
    {
        _c.UpdatePostEffects();
        var seen = new List<(CameraControl.PostProcessingQuality, bool, bool, bool)>();
        for (int i = 0; i < 4; i++)
        {
            // Recorded before the toggle, so the first entry is the starting level and the fourth
            // toggle is the one that wraps round to High.
            seen.Add((_c._postProcessingQuality, _profile.bloom.enabled, _profile.antialiasing.enabled, _c._mobileBloom!.enabled));
            // Switched off by hand to show that each toggle turns the effects component on again,
            // even on the step to None, where only the single effects are off.
            _c._postProcessing!.enabled = false;
            _c.TogglePostProcessing();
            Assert.True(_c._postProcessing.enabled);
        }
        Assert.Equal(CameraControl.PostProcessingQuality.High, _c._postProcessingQuality);
        Assert.Equal(new[]
        {
            (CameraControl.PostProcessingQuality.High, true, true, false),
            (CameraControl.PostProcessingQuality.Med, false, true, true),
            (CameraControl.PostProcessingQuality.Low, false, false, true),
            (CameraControl.PostProcessingQuality.None, false, false, false),
        }, seen);
    }

    [Fact]
    public void The_quality_level_steps_through_the_engine_levels_and_wraps()
    {
        int n = QualitySettings.names.Length;
        Assert.Equal(n, _c._numQualityLevels);
        int start = QualitySettings.GetQualityLevel();
        var seen = new List<int>();
        for (int i = 0; i < n; i++) { _c.ChangeQualityLevel(); seen.Add(QualitySettings.GetQualityLevel()); }
        // With n = 3 and start = 1 this expects 2, 0, 1. The last step comes back to the starting
        // level, so the engine's setting is left as it was found.
        Assert.Equal(Enumerable.Range(1, n).Select(k => (start + k) % n), seen);
        Assert.True(_f.Logged("Quality level " + QualitySettings.current.name));
        // A lower level emits fewer particles and works the glow out smaller.
        Assert.True(QualitySettings.Levels[0].particleRate < QualitySettings.Levels[^1].particleRate);
        Assert.True(QualitySettings.Levels[0].bloomDivisor > QualitySettings.Levels[^1].bloomDivisor);
    }

    [Fact]
    public void The_look_at_mode_turns_the_orbit_camera_on_and_the_idle_spin_off()
    {
        Assert.False(_c._orbitCamera!.enabled);
        _c.SetCameraMode(CameraControl.CameraMode.LookAtTransform);
        Assert.True(_c._orbitCamera.enabled);
        Assert.False(_c._rotateAroundY!.enabled);
        // The orbit camera keeps looking at the centre while the rig moves it.
        _c._orbitCamera.transform.rotation = Rotation.Euler(0, 40, 0);
        CameraControl.FlipCamera(false);
        _f.Host.RunSeconds(2f);
        var cam = _c._mainCamera!.transform;
        // The centre is the origin, so the way to it is the negated position; a dot product above
        // 0.999 means less than about 2.6° off.
        Assert.True(Vector3.Dot(cam.forward, -Vector3.Normalize(cam.position)) > 0.999f);
        // Locked mode changes nothing.
        _c.SetCameraMode(CameraControl.CameraMode.Locked);
        Assert.True(_c._orbitCamera.enabled);
    }

    [Fact]
    public void Zoom_limits_restore_the_bounds_of_creation_not_the_defaults()
    {
        float min = _c._minCameraDistance, max = _c._maxCameraDistance;
        // If the rig's own minimum were 30, a limiter that restored a fixed 30 would pass
        // unnoticed.
        Assert.NotEqual(30f, min);
        var so = Holder();
        so.AddComponent<ZoomLimiter>(z => { z._minZoomAllowed = 70f; z._maxZoomAllowed = 90f; });
        so.SetActive(true);
        Assert.Equal((70f, 90f), (_c._minCameraDistance, _c._maxCameraDistance));
        so.SetActive(false);
        Assert.Equal((min, max), (_c._minCameraDistance, _c._maxCameraDistance));
    }

    [Fact]
    public void Rotation_lock_and_flip_companions_set_their_flag_while_enabled_and_the_opposite_after()
    {
        var rot = Holder();
        rot.AddComponent<RotationLimiter>();
        rot.SetActive(true);
        Assert.False(_c._rotationEnabled);
        // Destroying the object counts as disabling it, so the rotation must come free here too.
        EngineObject.DestroyImmediate(rot);
        Assert.True(_c._rotationEnabled);

        foreach (bool locked in new[] { true, false })
        {
            var lk = Holder();
            lk.AddComponent<SetCameraLock>(s => s.CameraLocked = locked);
            lk.SetActive(true);
            Assert.Equal(locked, _c._cameraLocked);
            Assert.True(_f.Logged("Camera Lock " + locked));
            lk.SetActive(false);
            // The opposite is written, not the value from before: in the second round the camera
            // is unlocked, the companion keeps it so, and switching the companion off leaves it
            // locked.
            Assert.Equal(!locked, _c._cameraLocked);
        }

        var flip = Holder();
        flip.AddComponent<DontFlipCamera>();
        flip.SetActive(true);
        Assert.False(_c._flipCamera);
        flip.SetActive(false);
        Assert.True(_c._flipCamera);
    }

    [Fact]
    public void Followers_take_the_camera_placement_and_look_at_camera_faces_the_way_it_is_set()
    {
        // A turned and tilted view, so that a follower left at its default placement could not
        // pass.
        CameraControl.LookAt(30f, 10f, 120f);
        _f.Host.RunFrame();
        var cam = _c._mainCamera!.transform;

        var follow = Holder(active: true).AddComponent<FollowCamera>();
        var away = new SceneObject("Away");
        away.transform.position = new Vector3(5, 0, 0);
        away.AddComponent<LookAtCamera>(l => { l._switchDirection = true; l.offsetV3 = new Vector3(0, 1, 0); });
        var facing = new SceneObject("Facing");
        facing.transform.position = new Vector3(5, 0, 0);
        facing.AddComponent<LookAtCamera>();
        _f.Host.RunFrames(2);

        Assert.True(Vector3.Distance(cam.position, follow.transform.position) < 1e-3f);
        Assert.True(Rotation.Angle(cam.rotation, follow.transform.rotation) < 0.01f);
        // The offset is added to the object's own position before aiming: (5, 0, 0) + (0, 1, 0) =
        // (5, 1, 0).
        var toCam = Vector3.Normalize(cam.position - new Vector3(5, 1, 0));
        Assert.True(Vector3.Dot(away.transform.forward, toCam) > 0.9999f);
        // Without _switchDirection the forward axis points away from the camera, along the line
        // from camera to object.
        Assert.True(Vector3.Dot(facing.transform.forward, Vector3.Normalize(new Vector3(5, 0, 0) - cam.position)) > 0.9999f);
    }

    /// <summary>
    /// The line runs from 0.35 at 55 to 1 at 260, or 0.65 / 205 ≈ 0.00317 a unit. At 30 that gives
    /// 0.35 − 25 × 0.00317 ≈ 0.2707.
    /// </summary>
    [Theory]
    [InlineData(55f, 0.35f)]
    [InlineData(260f, 1f)]
    [InlineData(157.5f, 0.675f)]
    [InlineData(30f, 0.27073f)]   // below the range: not clamped
    public void The_flare_brightness_follows_the_camera_distance_linearly(float distance, float brightness)
    {
        var flare = new SceneObject("Sun").AddComponent<LensFlare>();
        new SceneObject("Flare Dimmer").AddComponent<LensFlareBrightnessByCameraDistance>(b => b._lensFlare = flare);
        _c.cameraDistance = distance;
        _f.Host.RunFrame();
        Assert.Equal(brightness, flare.brightness, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, true)]       // the globe straight ahead
    [InlineData(0.5f, 0f, 1f, false)]    // passes beside it (the sphere's rim lies at 40/155 ≈ 0.26)
    [InlineData(0f, 0f, -1f, false)]     // the globe behind the camera
    public void The_globe_hides_the_sun_only_when_it_stands_in_the_way(float x, float y, float z, bool hidden)
    {
        // The direction need not have unit length. For (0.5, 0, 1) the ray passes the centre at
        // 155 × 0.447 ≈ 69, well outside the radius of 40.
        Assert.Equal(hidden, GlobeHidesFlare.Hides(new Vector3(0, 0, -155f), new Vector3(x, y, z), Vector3.Zero, 40f));
    }

    /// <summary>
    /// All three cases must end in the same view; they differ in where the zoom starts, whether the
    /// turn is instant and how long the zoom waits.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f)]
    [InlineData(true, true, 0f)]
    [InlineData(false, false, 0.5f)]
    public void Transition_camera_zooms_and_turns_when_its_object_is_enabled(bool zoomFrom, bool instant, float delay)
    {
        var so = Holder();
        var target = Rotation.Euler(-10, 70, 0);
        so.AddComponent<TransitionCamera>(t =>
        {
            // With zoomFrom the zoom starts at 300; without it, it sets out from the rig's present
            // distance.
            t.zoom = true; t.zoomFrom = zoomFrom; t.zoomPositionFrom = 300f; t.zoomPosition = 90f; t.zoomTime = 1f; t.zoomDelay = delay;
            t.rotate = true; t.rotationTo = new Vector3(-10, 70, 0); t.instantRotate = instant;
        });
        so.SetActive(true);
        // No frame has run yet, so an instant turn must be finished inside SetActive.
        if (instant) Assert.True(Rotation.Angle(target, _c._cameraRotator_Y!.rotation) < 0.01f);
        // Long enough for the slowest case, 0.5 s of delay and 1 s of zoom.
        _f.Host.RunSeconds(1.6f);
        Assert.Equal(90f, _c._cameraDistancer!.localPosition.Z);
        Assert.True(Rotation.Angle(target, _c._cameraRotator_Y!.rotation) < 0.01f);
    }
}

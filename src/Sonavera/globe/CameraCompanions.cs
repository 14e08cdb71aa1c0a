using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Idle spin: turns its object about its own vertical axis by <see cref="rotateSpeed"/> degrees a
/// second. It turns after the frame's updates, so a touch that switches it off turns nothing that frame.
/// </summary>
public class RotateAroundY : Behaviour
{
    public float rotateSpeed = 1.5f;

    // Reduced motion stops it (Motion.IdleSpinScale).
    protected override void LateUpdate() => transform.Rotate(Vector3.UnitY, rotateSpeed * Motion.IdleSpinScale * Time.deltaTime, Space.Self);
}

/// <summary>
/// The orbit camera of the look-at mode: keeps the camera on its object aimed at
/// <see cref="target"/> (the globe's centre when none is set), upright, easing towards it.
/// </summary>
public class GlobeOrbitCamera : Behaviour
{
    public Transform? target;
    /// <summary>Fraction of the remaining turn taken each second (0..1 per 1/60 s step).</summary>
    public float _followRate = 6f;

    protected override void LateUpdate()
    {
        var at = target?.position ?? Vector3.Zero;
        var dir = at - transform.position;
        if (dir.LengthSquared() < 1e-8f) return;
        var want = LookRotation.From(dir, Vector3.UnitY);
        float k = 1f - MathF.Exp(-_followRate * Time.deltaTime);
        transform.rotation = Quaternion.Slerp(transform.rotation, want, k);
    }
}

/// <summary>While enabled, the pinch bounds are narrowed to these; disabling restores the bounds from creation.</summary>
public class ZoomLimiter : Behaviour
{
    public float _maxZoomAllowed = 120f;
    public float _minZoomAllowed = 30f;

    protected override void OnEnable()
    {
        CameraControl.SetMaxZoom(_maxZoomAllowed);
        CameraControl.SetMinZoom(_minZoomAllowed);
    }

    protected override void OnDisable() => CameraControl.ResetZoomLevels();
}

/// <summary>While enabled, one-finger turning is off.</summary>
public class RotationLimiter : Behaviour
{
    protected override void OnEnable() => CameraControl.SetRotationEnabled(false);
    protected override void OnDisable() => CameraControl.SetRotationEnabled(true);
    protected override void OnDestroy() => CameraControl.SetRotationEnabled(true);
}

/// <summary>Locks (or unlocks) the camera while enabled; disabling sets the opposite.</summary>
public class SetCameraLock : Behaviour
{
    public bool CameraLocked = true;

    protected override void OnEnable()
    {
        Log.Info("Camera Lock " + CameraLocked);
        CameraControl.SetCameraLocked(CameraLocked);
    }

    protected override void OnDisable() => CameraControl.SetCameraLocked(!CameraLocked);
}

/// <summary>While enabled, the camera is not kept upright.</summary>
public class DontFlipCamera : Behaviour
{
    protected override void OnEnable() => CameraControl.FlipCamera(false);
    protected override void OnDisable() => CameraControl.FlipCamera(true);
}

/// <summary>Copies the main camera's world position and rotation to its own object every frame.</summary>
public class FollowCamera : Behaviour
{
    public Transform? _cameraTransform;

    protected override void OnEnable() => _cameraTransform = Camera.main?.transform;

    protected override void Update()
    {
        if (_cameraTransform == null || _cameraTransform.IsDestroyed) return;
        transform.position = _cameraTransform.position;
        transform.rotation = _cameraTransform.rotation;
    }
}

/// <summary>
/// Turns its object every frame: with <see cref="_switchDirection"/> to look along
/// (camera − (own position + offset)), i.e. away from the camera; without it towards the camera
/// (along 2 × own position − camera position, seen from the camera), so a flat figure faces it.
/// </summary>
public class LookAtCamera : Behaviour
{
    public Transform? camTransform;
    public bool _switchDirection;
    public Vector3 offsetV3;

    protected override void Start() => camTransform = Camera.main?.transform;

    protected override void Update()
    {
        if (camTransform == null || camTransform.IsDestroyed) return;
        var own = transform.position;
        var dir = _switchDirection ? camTransform.position - (own + offsetV3) : 2f * own - camTransform.position - own;
        if (dir.LengthSquared() < 1e-10f) return;
        transform.rotation = LookRotation.From(dir, Vector3.UnitY);
    }
}

/// <summary>Sets a lens flare's brightness from the camera distance, linearly and unclamped.</summary>
public class LensFlareBrightnessByCameraDistance : Behaviour
{
    public LensFlare? _lensFlare;
    public float _minCameraDistance = 55f;
    public float _maxCameraDistance = 260f;
    public float _minBrightness = 0.35f;
    public float _maxBrightness = 1f;

    protected override void Update()
    {
        if (_lensFlare == null) return;
        float d = CameraControl.GetDistance();
        _lensFlare.brightness = _minBrightness + (_maxBrightness - _minBrightness) * (d - _minCameraDistance) / (_maxCameraDistance - _minCameraDistance);
    }
}

/// <summary>
/// Dims the lens flare on its object while the globe stands between the main camera and the
/// flare's light (a directional light's source lies far off along its reversed direction).
/// </summary>
public class GlobeHidesFlare : Behaviour
{
    public LensFlare? _lensFlare;
    /// <summary>The globe (the Earth object when not set) and its radius.</summary>
    public Transform? _globe;
    public float _globeRadius = GeoLocator.GlobeRadius;
    /// <summary>How fast the flare fades in and out (per second).</summary>
    public float _fadeRate = 8f;

    protected override void LateUpdate()
    {
        var flare = _lensFlare ??= GetComponent<LensFlare>();
        var cam = Camera.main;
        if (flare == null || cam == null) return;
        if (_globe == null || _globe.IsDestroyed) _globe = SceneObject.Find(MainLogic.EarthObjectName)?.transform;
        bool hidden = _globe != null && _globe.sceneObject.activeInHierarchy && Hides(cam.transform.position, -transform.forward, _globe.position, _globeRadius);
        float k = 1f - MathF.Exp(-_fadeRate * Time.unscaledDeltaTime);
        flare.visibility += ((hidden ? 0f : 1f) - flare.visibility) * k;
    }

    /// <summary>Whether the sphere at <paramref name="centre"/> crosses the ray from <paramref name="from"/> along <paramref name="dir"/>.</summary>
    public static bool Hides(Vector3 from, Vector3 dir, Vector3 centre, float radius)
    {
        dir = Vector3.Normalize(dir);
        var oc = centre - from;
        float along = Vector3.Dot(oc, dir);
        if (along < 0f) return oc.Length() < radius;
        return (oc - dir * along).LengthSquared() < radius * radius;
    }
}

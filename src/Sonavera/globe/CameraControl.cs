using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The one camera controller: a rig that orbits the globe (a Y rotator turned about the world
/// vertical, an XZ rotator tilted about its own x axis under it, a distancer at (0, 0, d) under
/// that, and the main camera under the distancer looking back at the centre). The user turns the
/// globe by dragging and zooms by pinching (the mouse wheel pinches on the desktop); other parts
/// point the rig, zoom it over time and lock it.
/// </summary>
public class CameraControl : Behaviour
{
    static CameraControl? _instance;
    public static CameraControl? instance => _instance;

    // ---- scene settings -------------------------------------------------------------------------
    public Camera? _mainCamera;
    public Transform? _cameraRotator_Y;
    public Transform? _cameraRotator_XZ;
    public Transform? _cameraDistancer;

    /// <summary>Horizontal turn rate (degrees per frame), its bound, friction and degrees per pixel dragged.</summary>
    public float _rotY_vel;
    bool _dragOnInterface;
    public float _rotY_maxVel = 4f;
    public float _rotY_frictionCoefficient = 0.92f;
    public float _rotY_dragCoefficient = 0.03f;
    /// <summary>The same four for the vertical tilt.</summary>
    public float _rotXZ_vel;
    public float _rotXZ_maxVel = 3f;
    public float _rotXZ_frictionCoefficient = 0.9f;
    public float _rotXZ_dragCoefficient = 0.02f;
    /// <summary>After a release the globe keeps spinning at no less than <see cref="_minRotationSpeed"/>.</summary>
    public bool _willRotate;
    public float _minRotationSpeed = 0.15f;
    public float _minRotationActivationSpeed = 1.2f;

    /// <summary>Easing of the timed zoom over 0..1.</summary>
    public AnimationCurve? _zoomRamp = Easing.EaseInOut;
    public float _minCameraDistance = 55f;
    public float _maxCameraDistance = 260f;
    public float _minCameraDistanceBase = 55f;
    public float _maxCameraDistanceBase = 260f;

    public bool _zoomEnabled;
    public bool _rotationEnabled = true;
    public bool _cameraLocked;
    /// <summary>Keep the camera upright every frame.</summary>
    public bool _flipCamera = true;

    public Vector2 lastTouchPos_0;
    public Vector2 lastTouchPos_1;
    public float lastPinchDistance;
    /// <summary>The zoom state pinching works from.</summary>
    public float cameraDistance = 155f;

    /// <summary>The running timed zoom and the running flight, at most one of each.</summary>
    public static RoutineHandle? cZoom;
    public static RoutineHandle? cRotate;

    protected override void Awake()
    {
        _instance = this;
        _zoomEnabled = false;
        _rotationEnabled = true;
        _minCameraDistanceBase = _minCameraDistance;
        _maxCameraDistanceBase = _maxCameraDistance;
        if (_cameraDistancer != null) cameraDistance = _cameraDistancer.localPosition.Z;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
            cZoom = null;
            cRotate = null;
        }
    }

    // ---- class-level operations ------------------------------------------------------------------

    public static float GetDistance() => _instance?.cameraDistance ?? 0f;

    public static void SetZoomEnabled(bool v) { if (_instance != null) _instance._zoomEnabled = v; }

    public static void SetRotationEnabled(bool v) { if (_instance != null) _instance._rotationEnabled = v; }

    public static void SetCameraLocked(bool v) { if (_instance != null) _instance._cameraLocked = v; }

    public static void SetMaxZoom(float maxZoomAllowed) { if (_instance != null) _instance._maxCameraDistance = maxZoomAllowed; }

    public static void SetMinZoom(float minZoomAllowed) { if (_instance != null) _instance._minCameraDistance = minZoomAllowed; }

    public static void ResetZoomLevels()
    {
        if (_instance == null) return;
        _instance._maxCameraDistance = _instance._maxCameraDistanceBase;
        _instance._minCameraDistance = _instance._minCameraDistanceBase;
    }

    /// <summary>Zooms from <paramref name="distanceFrom"/> to <paramref name="distanceTo"/> over <paramref name="totalTime"/> seconds after <paramref name="delay"/>.</summary>
    public static void ZoomIn(float distanceFrom, float distanceTo, float totalTime, float delay)
    {
        var c = _instance;
        if (c == null) return;
        if (cZoom != null) c.StopRoutine(cZoom);
        cZoom = c.StartRoutine(c.cZoomRoutine(distanceFrom, distanceTo, totalTime, delay));
    }

    /// <summary>Zooms from where the camera is now.</summary>
    public static void ZoomIn(float distanceTo, float totalTime, float delay)
    {
        var c = _instance;
        if (c == null) return;
        ZoomIn(c._cameraDistancer?.localPosition.Z ?? c.cameraDistance, distanceTo, totalTime, delay);
    }

    /// <summary>Instant view: the Y rotator at (0, rotY, 0), the XZ rotator at (rotXZ, 0, 0), the distancer at (0, 0, zoom).</summary>
    public static void LookAt(float rotY, float rotXZ, float zoom)
    {
        var c = _instance;
        if (c == null) return;
        if (cRotate != null) { c.StopRoutine(cRotate); cRotate = null; }
        if (c._cameraRotator_Y != null) c._cameraRotator_Y.localEulerAngles = new Vector3(0, rotY, 0);
        if (c._cameraRotator_XZ != null) c._cameraRotator_XZ.localEulerAngles = new Vector3(rotXZ, 0, 0);
        if (c._cameraDistancer != null) c._cameraDistancer.localPosition = new Vector3(0, 0, zoom);
    }

    /// <summary>Flies the rig over latitude <paramref name="lat"/>, longitude <paramref name="lon"/> (degrees) in one second.</summary>
    public static void LookAtLatLong(float lat, float lon) =>
        _instance?.MoveToRotation(new GeoLocator().PolarToCartesianQuaternion(new Vector2(lat, lon)));

    /// <summary>Flies the rig to <paramref name="newRot"/> over one second.</summary>
    public static void sMoveToRotation(Quaternion newRot) => _instance?.MoveToRotation(newRot);

    /// <summary>Instant: the Y rotator's world rotation becomes <paramref name="newRot"/>, the tilt is cleared.</summary>
    public static void sSetRotation(Quaternion newRot)
    {
        var c = _instance;
        if (c == null) return;
        if (c._cameraRotator_Y != null) c._cameraRotator_Y.rotation = newRot;
        if (c._cameraRotator_XZ != null) c._cameraRotator_XZ.localRotation = Quaternion.Identity;
    }

    public void MoveToRotation(Quaternion newRot)
    {
        if (cRotate != null) StopRoutine(cRotate);
        cRotate = StartRoutine(cMoveToRotation(newRot));
    }

    // ---- timed routines --------------------------------------------------------------------------

    IEnumerator cZoomRoutine(float distanceFrom, float distanceTo, float totalTime, float delay)
    {
        if (delay != 0f) yield return Wait.Seconds(delay);
        float end = Time.timeSinceLevelLoad + totalTime;
        while (Time.timeSinceLevelLoad < end)
        {
            float t = 1f - (end - Time.timeSinceLevelLoad) / totalTime;
            float e = _zoomRamp?.Evaluate(t) ?? t;
            cameraDistance = distanceFrom + (distanceTo - distanceFrom) * e;
            if (_cameraDistancer != null) _cameraDistancer.localPosition = new Vector3(0, 0, cameraDistance);
            yield return null;
        }
        if (_cameraDistancer != null) _cameraDistancer.localPosition = new Vector3(0, 0, distanceTo);
        Log.Info($"Camera zoom reached {distanceTo}");
        yield return null;
    }

    IEnumerator cMoveToRotation(Quaternion newRot)
    {
        const float duration = 1f;
        float end = Time.timeSinceLevelLoad + duration;
        var startY = _cameraRotator_Y?.rotation ?? Quaternion.Identity;
        var startXZ = _cameraRotator_XZ?.localRotation ?? Quaternion.Identity;
        while (Time.timeSinceLevelLoad < end)
        {
            float t = 1f - (end - Time.timeSinceLevelLoad) / duration;
            float c = t * t * (3f - 2f * t);
            if (_cameraRotator_Y != null) _cameraRotator_Y.rotation = Quaternion.Lerp(startY, newRot, c);
            if (_cameraRotator_XZ != null) _cameraRotator_XZ.localRotation = Quaternion.Lerp(startXZ, Quaternion.Identity, c);
            yield return null;
        }
        if (_cameraRotator_Y != null) _cameraRotator_Y.rotation = newRot;
        if (_cameraRotator_XZ != null) _cameraRotator_XZ.localRotation = Quaternion.Identity;
    }

    // ---- per frame: turning and zooming under the user's fingers ---------------------------------

    protected override void Update()
    {
        if (_flipCamera && _mainCamera != null)
        {
            var t = _mainCamera.transform;
            t.LookAt(t.position + t.forward, Vector3.UnitY);
        }
        if (_cameraLocked) return;

        int touches = Input.touchCount;
        if (touches == 1)
        {
            var touch = Input.GetTouch(0);
            if (_rotationEnabled)
            {
                switch (touch.phase)
                {
                    case TouchPhase.Began:
                        // A drag that starts on the interface (a list, a panel) is the interface's.
                        _dragOnInterface = EventSystem.current?.IsPointerOverUIAt(touch.position) ?? false;
                        lastTouchPos_0 = touch.position;
                        if (_cameraDistancer != null) cameraDistance = _cameraDistancer.localPosition.Z;
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        if (!_dragOnInterface) DragStep(lastTouchPos_0, touch.position);
                        lastTouchPos_0 = touch.position;
                        break;
                }
            }
        }
        else if (touches >= 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.phase == TouchPhase.Began) { lastTouchPos_0 = t0.position; lastPinchDistance = Vector2.Distance(t0.position, t1.position); }
            if (t1.phase == TouchPhase.Began) { lastTouchPos_1 = t1.position; lastPinchDistance = Vector2.Distance(t0.position, t1.position); }
            if (t0.phase is TouchPhase.Moved or TouchPhase.Stationary && t1.phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                // The fingers' distance a frame ago, from their movement (the mouse wheel pinches
                // with fingers that appear already moving, frame after frame).
                lastPinchDistance = Vector2.Distance(t0.position - t0.deltaPosition, t1.position - t1.deltaPosition);
                float d = Vector2.Distance(t0.position, t1.position);
                // The wheel over a list scrolls the list, not the globe.
                bool overInterface = EventSystem.current?.IsPointerOverUIAt(Input.mousePosition) ?? false;
                if (_zoomEnabled && !overInterface) ZoomStep((d - lastPinchDistance) * 0.2f);
                lastPinchDistance = d;
            }
        }
        InertiaStep();
    }

    void DragStep(Vector2 last, Vector2 now)
    {
        _rotY_vel = Math.Clamp(_rotY_vel + (now.X - last.X) * _rotY_dragCoefficient, -_rotY_maxVel, _rotY_maxVel);
        _rotXZ_vel = Math.Clamp(_rotXZ_vel + (now.Y - last.Y) * _rotXZ_dragCoefficient, -_rotXZ_maxVel, _rotXZ_maxVel);
    }

    void ZoomStep(float delta)
    {
        cameraDistance = MathF.Max(_minCameraDistance, MathF.Min(_maxCameraDistance, cameraDistance - delta));
        if (_cameraDistancer != null) _cameraDistancer.localPosition = new Vector3(0, 0, cameraDistance);
    }

    void InertiaStep()
    {
        if (_rotXZ_vel != 0f)
        {
            _cameraRotator_XZ?.Rotate(Vector3.UnitX, _rotXZ_vel, Space.Self);
            _rotXZ_vel *= _rotXZ_frictionCoefficient;
            if (MathF.Abs(_rotXZ_vel) < 0.1f) _rotXZ_vel = 0f;
        }
        if (_rotY_vel != 0f)
        {
            _cameraRotator_Y?.Rotate(Vector3.UnitY, _rotY_vel, Space.World);
            if (_willRotate)
            {
                if (MathF.Abs(_rotY_vel) * _rotY_frictionCoefficient > _minRotationSpeed) _rotY_vel *= _rotY_frictionCoefficient;
            }
            else
            {
                _rotY_vel *= _rotY_frictionCoefficient;
                if (MathF.Abs(_rotY_vel) < 0.1f) _rotY_vel = 0f;
            }
        }
    }

    // ---- composition -----------------------------------------------------------------------------

    /// <summary>
    /// Builds the camera rig under <paramref name="parent"/> (or at the scene root): the controller,
    /// its three rig transforms and the main camera, at the default Earth view.
    /// </summary>
    public static CameraControl BuildRig(Transform? parent = null, float distance = 155f)
    {
        var root = new SceneObject("CameraControl", parent);
        var y = new SceneObject("CameraRotator_Y", root.transform).transform;
        var xz = new SceneObject("CameraRotator_XZ", y).transform;
        var dist = new SceneObject("CameraDistancer", xz).transform;
        dist.localPosition = new Vector3(0, 0, distance);
        var camObj = new SceneObject("Main Camera", dist) { tag = Camera.MainCameraTag };
        camObj.transform.localRotation = Rotation.Euler(0, 180, 0);
        var cam = camObj.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 1f; c.farClipPlane = 1200f; });
        camObj.AddComponent<PostProcessing>();
        return root.AddComponent<CameraControl>(c =>
        {
            c._mainCamera = cam;
            c._cameraRotator_Y = y;
            c._cameraRotator_XZ = xz;
            c._cameraDistancer = dist;
            c.cameraDistance = distance;
        });
    }
}

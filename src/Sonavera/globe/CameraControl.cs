using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The one camera controller: a rig that orbits the globe (a Y rotator turned about the world
/// vertical, an XZ rotator tilted about its own x axis under it, a distancer at (0, 0, d) under
/// that, and the main camera under the distancer looking back at the centre). The user turns the
/// globe by dragging (with inertia, and a spin-on after a quick release) and zooms by pinching;
/// on the desktop the wheel and + / − zoom by whole notches, gliding, the arrow keys turn, Home
/// flies back to the start view and a double-click flies to the place clicked. Other parts point
/// the rig, fly it, zoom it over time and lock it.
/// <para>
/// Turn rates are in degrees per step of the drag and inertia law, and the law runs in fixed steps
/// of <see cref="LawStep"/> however fast frames come, so a gesture turns the globe alike on a
/// 60, 144 or 240 Hz screen.
/// </para>
/// </summary>
public class CameraControl : Behaviour
{
    public enum CameraMode { RotateWithSin = 0, Locked = 1, ZoomAndRotate = 2, LookAtTransform = 3 }

    public enum PostProcessingQuality { High = 0, Med = 1, Low = 2, None = 3 }

    static CameraControl? _instance { get => Single<CameraControl>.Value; set => Single<CameraControl>.Value = value; }
    public static CameraControl? instance => _instance;

    // ---- scene settings -------------------------------------------------------------------------
    public Camera? _mainCamera;
    public Transform? _cameraRotator_Y;
    public Transform? _cameraRotator_XZ;
    public Transform? _cameraDistancer;
    public PostProcessing? _postProcessing;
    public PostProcessingProfile? _profile;
    public MobileBloom? _mobileBloom;
    /// <summary>The orbit controller of the look-at mode, on the main camera.</summary>
    public GlobeOrbitCamera? _orbitCamera;
    /// <summary>The idle spin, on until the first touch of the globe.</summary>
    public RotateAroundY? _rotateAroundY;
    /// <summary>A transform of the rig whose z Euler angle reads 180 when the view has gone over a pole.</summary>
    public Transform? _flipTest;

    /// <summary>Horizontal turn rate (degrees per frame), its bound, friction and degrees per pixel dragged.</summary>
    public float _rotY_vel;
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
    /// <summary>The one-finger touch in progress began on the interface.</summary>
    public bool _uiBeingUsed;
    bool _viewFlipped;
    /// <summary>The view is upside down; vertical drags are inverted.</summary>
    public bool viewFlipped => _viewFlipped;

    public int _numQualityLevels;
    public int _currentQualityLevel;
    public PostProcessingQuality _postProcessingQuality = PostProcessingQuality.High;

    /// <summary>The running timed zoom and the running flight, at most one of each (per runtime).</summary>
    public static RoutineHandle? cZoom { get => Running.Zooming; set => Running.Zooming = value; }
    public static RoutineHandle? cRotate { get => Running.Flying; set => Running.Flying = value; }

    sealed class Flights { public RoutineHandle? Zooming, Flying; }
    static Flights Running => Single<Flights>.Get(static () => new Flights());

    protected override void Awake()
    {
        _instance = this;
        _zoomEnabled = false;
        _rotationEnabled = true;
        _numQualityLevels = QualitySettings.names.Length;
        _currentQualityLevel = QualitySettings.GetQualityLevel();
        if (_mainCamera != null) _orbitCamera ??= _mainCamera.GetComponent<GlobeOrbitCamera>();
        _postProcessing ??= _mainCamera?.GetComponent<PostProcessing>();
        _profile = _postProcessing?.profile;
        _postProcessingQuality = PostProcessingQuality.High;
        UpdatePostEffects();
        _minCameraDistanceBase = _minCameraDistance;
        _maxCameraDistanceBase = _maxCameraDistance;
        if (_cameraDistancer != null) cameraDistance = _startDistance = _cameraDistancer.localPosition.Z;
        if (_cameraRotator_Y != null) _startRotY = _cameraRotator_Y.rotation;
        if (_cameraRotator_XZ != null) _startRotXZ = _cameraRotator_XZ.localRotation;
        SetCameraMode(CameraMode.RotateWithSin);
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

    /// <summary>Turns the view upside down (the main camera rolled half a turn).</summary>
    public static void Invert() { if (_instance?._mainCamera is { } cam) cam.transform.localEulerAngles = new Vector3(0, 0, 180); }

    /// <summary>Puts the main camera's local turn back to none.</summary>
    public static void Normal() { if (_instance?._mainCamera is { } cam) cam.transform.localEulerAngles = Vector3.Zero; }

    public static bool IsCamFlipped() => _instance?._viewFlipped ?? false;

    /// <summary>Whether the camera is kept upright every frame.</summary>
    public static void FlipCamera(bool v) { if (_instance != null) _instance._flipCamera = v; }

    /// <summary>Hands the camera to the user (zoom and turn); the target itself is not used.</summary>
    public static void LookAtTransform(Transform? target) => _instance?.SetCameraMode(CameraMode.ZoomAndRotate);

    /// <summary>Zooms from <paramref name="distanceFrom"/> to <paramref name="distanceTo"/> over <paramref name="totalTime"/> seconds after <paramref name="delay"/>.</summary>
    public static void ZoomIn(float distanceFrom, float distanceTo, float totalTime, float delay)
    {
        var c = _instance;
        if (c == null) return;
        if (cZoom != null) c.StopRoutine(cZoom);
        c._wheelGliding = false;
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
        // A set view holds: the idle spin would carry it off.
        c.SetCameraMode(CameraMode.ZoomAndRotate);
        if (c._cameraRotator_Y != null) c._cameraRotator_Y.localEulerAngles = new Vector3(0, rotY, 0);
        if (c._cameraRotator_XZ != null) c._cameraRotator_XZ.localEulerAngles = new Vector3(rotXZ, 0, 0);
        if (c._cameraDistancer != null) c._cameraDistancer.localPosition = new Vector3(0, 0, zoom);
        c._wheelGliding = false;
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
        c.SetCameraMode(CameraMode.ZoomAndRotate);
        if (c._cameraRotator_Y != null) c._cameraRotator_Y.rotation = newRot;
        if (c._cameraRotator_XZ != null) c._cameraRotator_XZ.localRotation = Quaternion.Identity;
    }

    /// <summary>Flies the rig in one second to <paramref name="newRot"/> (the Y rotator's world rotation), clearing the tilt.</summary>
    public void MoveToRotation(Quaternion newRot) => StartFlight(newRot, Quaternion.Identity);

    void StartFlight(Quaternion rotY, Quaternion rotXZ)
    {
        if (cRotate != null) StopRoutine(cRotate);
        // The idle spin would carry the camera off the place it flew to.
        SetCameraMode(CameraMode.ZoomAndRotate);
        cRotate = StartRoutine(cMoveToRotation(rotY, rotXZ));
    }

    // ---- modes, picture effects and quality --------------------------------------------------------

    /// <summary>Switches the behaviours of a camera mode (the mode itself is not kept).</summary>
    public void SetCameraMode(CameraMode newCameraMode)
    {
        switch (newCameraMode)
        {
            case CameraMode.RotateWithSin:
                if (_rotateAroundY != null) _rotateAroundY.enabled = true;
                break;
            case CameraMode.ZoomAndRotate:
                if (_rotateAroundY != null) _rotateAroundY.enabled = false;
                break;
            case CameraMode.LookAtTransform:
                if (_orbitCamera != null) _orbitCamera.enabled = true;
                if (_rotateAroundY != null) _rotateAroundY.enabled = false;
                break;
        }
    }

    /// <summary>Steps the picture effects High → Med → Low → None → High.</summary>
    public void TogglePostProcessing()
    {
        _postProcessingQuality = (PostProcessingQuality)(((int)_postProcessingQuality + 1) % 4);
        UpdatePostEffects();
    }

    /// <summary>Puts the effects of the current picture quality on the camera.</summary>
    public void UpdatePostEffects()
    {
        if (_postProcessing != null)
        {
            _postProcessing.enabled = true;
            // The profile can be swapped after creation (per platform); the one on the camera is switched.
            if (_postProcessing.profile != null) _profile = _postProcessing.profile;
        }
        var q = _postProcessingQuality;
        if (_profile != null)
        {
            _profile.bloom.enabled = q == PostProcessingQuality.High;
            _profile.antialiasing.enabled = q is PostProcessingQuality.High or PostProcessingQuality.Med;
        }
        if (_mobileBloom != null) _mobileBloom.enabled = q is PostProcessingQuality.Med or PostProcessingQuality.Low;
        Log.Info($"Picture effects {q}");
    }

    /// <summary>Steps the engine's quality level, wrapping after the highest.</summary>
    public void ChangeQualityLevel()
    {
        if (_numQualityLevels <= 0) return;
        _currentQualityLevel = (_currentQualityLevel + 1) % _numQualityLevels;
        QualitySettings.SetQualityLevel(_currentQualityLevel, applyExpensiveChanges: true);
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

    IEnumerator cMoveToRotation(Quaternion newRot, Quaternion newRotXZ)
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
            if (_cameraRotator_XZ != null) _cameraRotator_XZ.localRotation = Quaternion.Lerp(startXZ, newRotXZ, c);
            yield return null;
        }
        if (_cameraRotator_Y != null) _cameraRotator_Y.rotation = newRot;
        if (_cameraRotator_XZ != null) _cameraRotator_XZ.localRotation = newRotXZ;
    }

    // ---- per frame: turning and zooming under the user's fingers ---------------------------------

    /// <summary>The drag and inertia law runs in steps of this length, so a gesture turns the globe alike at any frame rate.</summary>
    public const float LawStep = 1f / 60f;
    /// <summary>Scene units one wheel notch (or one press of + or −) moves the camera.</summary>
    public float _wheelZoomPerNotch = 10f;
    /// <summary>How fast a wheel zoom glides to its target (per second; the gap shrinks by e each 1/rate s).</summary>
    public float _wheelGlideRate = 14f;
    /// <summary>Pixels of drag per law step that a held arrow key stands for.</summary>
    public float _keyDragPixels = 6f;
    /// <summary>Longest gap (s) and farthest move (px) between the two clicks of a double-click.</summary>
    public float _doubleClickSeconds = 0.4f;
    public float _doubleClickPixels = 8f;
    /// <summary>The globe a double-click flies to (the Earth object when not set) and its radius.</summary>
    public Transform? _globe;
    public float _globeRadius = 40f;

    float _lawCarry;
    Vector2 _pendingDrag;
    bool _wheelGliding;
    float _wheelTarget;
    float _lastClickTime = float.NegativeInfinity;
    Vector2 _lastClickPos;
    Quaternion _startRotY = Quaternion.Identity, _startRotXZ = Quaternion.Identity;
    float _startDistance = 155f;

    protected override void Update()
    {
        // 1. Upright camera, and whether the view is upside down.
        if (_flipCamera && _mainCamera != null)
        {
            var t = _mainCamera.transform;
            t.LookAt(t.position + t.forward, Vector3.UnitY);
        }
        if (_flipTest != null)
        {
            float z = _flipTest.eulerAngles.Z;
            _viewFlipped = MathF.Abs(z) >= 2f;
        }

        // 2. A locked camera takes no input and does not turn.
        if (_cameraLocked) { _lawCarry = 0f; _pendingDrag = Vector2.Zero; return; }

        // 3. One finger turns the globe.
        int touches = Input.touchCount;
        if (touches == 1)
        {
            var touch = Input.GetTouch(0);
            if (!_uiBeingUsed && _rotationEnabled)
            {
                switch (touch.phase)
                {
                    case TouchPhase.Began:
                        if (PointerOnInterface()) { _uiBeingUsed = true; break; }
                        lastTouchPos_0 = touch.position;
                        if (_cameraDistancer != null) cameraDistance = _cameraDistancer.localPosition.Z;
                        SetCameraMode(CameraMode.ZoomAndRotate);
                        _willRotate = false;
                        break;
                    case TouchPhase.Moved:
                    case TouchPhase.Stationary:
                        _pendingDrag += touch.position - lastTouchPos_0;
                        lastTouchPos_0 = touch.position;
                        break;
                    case TouchPhase.Ended:
                        FlushDrag();
                        _willRotate = MathF.Abs(_rotY_vel) > _minRotationActivationSpeed;
                        break;
                }
            }
            if (touch.phase == TouchPhase.Ended) _uiBeingUsed = false;
        }
        // 4. Two fingers pinch; the distance is tracked even while zoom is off, so enabling it mid-pinch does not jump.
        else if (touches >= 2)
        {
            var t0 = Input.GetTouch(0);
            var t1 = Input.GetTouch(1);
            if (t0.phase == TouchPhase.Began) { lastTouchPos_0 = t0.position; lastPinchDistance = Vector2.Distance(t0.position, t1.position); }
            if (t1.phase == TouchPhase.Began) { lastTouchPos_1 = t1.position; lastPinchDistance = Vector2.Distance(t0.position, t1.position); }
            if (t0.phase is TouchPhase.Moved or TouchPhase.Stationary && t1.phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                float d = Vector2.Distance(t0.position, t1.position);
                if (_zoomEnabled)
                {
                    _wheelGliding = false;
                    ZoomStep((d - lastPinchDistance) * 0.2f);
                }
                lastPinchDistance = d;
            }
        }

        DesktopControls();

        // 5. The drag and inertia law, in fixed steps.
        _lawCarry += Time.unscaledDeltaTime;
        int steps = 0;
        while (_lawCarry >= LawStep * 0.999f && steps < 20) { _lawCarry = MathF.Max(0f, _lawCarry - LawStep); steps++; }
        if (steps == 20) _lawCarry = 0f;
        for (int i = 0; i < steps; i++)
        {
            if (_pendingDrag != Vector2.Zero)
            {
                var share = _pendingDrag / (steps - i);
                _pendingDrag -= share;
                DragStep(Vector2.Zero, share);
            }
            InertiaStep();
        }

        GlideWheelZoom();
    }

    /// <summary>Adds the movement not yet given to a law step (at a release, so none is lost).</summary>
    void FlushDrag()
    {
        if (_pendingDrag == Vector2.Zero) return;
        DragStep(Vector2.Zero, _pendingDrag);
        _pendingDrag = Vector2.Zero;
    }

    static bool PointerOnInterface() => EventSystem.current != null && UIPointer.IsOverInterface();

    static bool PointerOverInterface() => EventSystem.current?.IsPointerOverUIAt(Input.mousePosition) ?? false;

    /// <summary>The wheel, the keyboard and the double-click: the desktop's own ways of steering the rig.</summary>
    void DesktopControls()
    {
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && Input.touchCount < 2 && !PointerOverInterface()) WheelZoom(wheel);

        bool typing = EventSystem.current?.IsTextInputActive ?? false;
        if (!typing)
        {
            if (_rotationEnabled)
            {
                var keys = new Vector2(
                    (Input.GetKey(KeyCode.RightArrow) ? 1 : 0) - (Input.GetKey(KeyCode.LeftArrow) ? 1 : 0),
                    (Input.GetKey(KeyCode.UpArrow) ? 1 : 0) - (Input.GetKey(KeyCode.DownArrow) ? 1 : 0));
                if (keys != Vector2.Zero)
                {
                    if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.DownArrow))
                    {
                        SetCameraMode(CameraMode.ZoomAndRotate);
                        _willRotate = false;
                    }
                    // A held key drags at a steady speed, counted in law steps.
                    _pendingDrag += keys * _keyDragPixels * (Time.unscaledDeltaTime / LawStep);
                }
            }
            if (Input.GetKeyDown(KeyCode.Equals) || Input.GetKeyDown(KeyCode.KeypadPlus)) WheelZoom(1f);
            if (Input.GetKeyDown(KeyCode.Minus) || Input.GetKeyDown(KeyCode.KeypadMinus)) WheelZoom(-1f);
            if (Input.GetKeyDown(KeyCode.Home)) GoHome();
        }

        if (Input.GetMouseButtonDown(0) && Input.touchCount == 1 && !PointerOverInterface())
        {
            var p = Input.mousePosition;
            float now = Time.unscaledTime;
            if (now - _lastClickTime <= _doubleClickSeconds && Vector2.Distance(p, _lastClickPos) <= _doubleClickPixels)
            {
                _lastClickTime = float.NegativeInfinity;
                if (GlobePointAt(p) is { } place) LookAtLatLong(place.X, place.Y);
            }
            else { _lastClickTime = now; _lastClickPos = p; }
        }
    }

    /// <summary>
    /// Zooms as a pinch of <paramref name="notches"/> would (positive brings the camera closer),
    /// within the pinch bounds and only while zoom is enabled. The distance glides to its target;
    /// notches in a row add up, so the same notches always move the camera by the same amount.
    /// </summary>
    void WheelZoom(float notches)
    {
        if (!_zoomEnabled) return;
        if (cZoom != null) { StopRoutine(cZoom); cZoom = null; }
        if (!_wheelGliding)
        {
            cameraDistance = _cameraDistancer?.localPosition.Z ?? cameraDistance;
            _wheelTarget = cameraDistance;
        }
        _wheelTarget = MathF.Max(_minCameraDistance, MathF.Min(_maxCameraDistance, _wheelTarget - notches * _wheelZoomPerNotch));
        _wheelGliding = true;
    }

    void GlideWheelZoom()
    {
        if (!_wheelGliding) return;
        float k = MathF.Exp(-_wheelGlideRate * Time.unscaledDeltaTime);
        cameraDistance = _wheelTarget + (cameraDistance - _wheelTarget) * k;
        if (MathF.Abs(cameraDistance - _wheelTarget) < 0.01f) { cameraDistance = _wheelTarget; _wheelGliding = false; }
        if (_cameraDistancer != null) _cameraDistancer.localPosition = new Vector3(0, 0, cameraDistance);
    }

    /// <summary>Home: flies back to the view the rig was built with and stops any spin.</summary>
    void GoHome()
    {
        _rotY_vel = _rotXZ_vel = 0f;
        _willRotate = false;
        _pendingDrag = Vector2.Zero;
        StartFlight(_startRotY, _startRotXZ);
        _wheelGliding = false;
        ZoomIn(_startDistance, 1f, 0f);
    }

    /// <summary>
    /// The latitude and longitude (degrees) of the globe under window pixel <paramref name="screen"/>,
    /// or null when the pointer is off the globe.
    /// </summary>
    public Vector2? GlobePointAt(Vector2 screen)
    {
        if (_mainCamera == null) return null;
        var globe = _globe;
        if (globe == null || globe.IsDestroyed) globe = _globe = SceneObject.Find(MainLogic.EarthObjectName)?.transform;
        var centre = globe?.position ?? Vector3.Zero;
        var ray = _mainCamera.ScreenPointToRay(screen);
        // Nearest crossing of the ray with the sphere.
        var oc = ray.origin - centre;
        float b = Vector3.Dot(oc, ray.direction);
        float c = oc.LengthSquared() - _globeRadius * _globeRadius;
        float disc = b * b - c;
        if (disc < 0f) return null;
        float dist = -b - MathF.Sqrt(disc);
        if (dist < 0f) return null;
        var hit = ray.GetPoint(dist);
        var local = globe != null ? globe.InverseTransformPoint(hit) : hit;
        local = Vector3.Normalize(local);
        // The globe's frame: north up, longitude 0 towards -z, 90° east towards +x.
        float lat = MathF.Asin(Math.Clamp(local.Y, -1f, 1f)) * Rotation.Rad2Deg;
        float lon = MathF.Atan2(local.X, -local.Z) * Rotation.Rad2Deg;
        return new Vector2(lat, lon);
    }

    void DragStep(Vector2 last, Vector2 now)
    {
        _rotY_vel = Math.Clamp(_rotY_vel + (now.X - last.X) * _rotY_dragCoefficient, -_rotY_maxVel, _rotY_maxVel);
        float dy = _viewFlipped ? last.Y - now.Y : now.Y - last.Y;
        _rotXZ_vel = Math.Clamp(_rotXZ_vel + dy * _rotXZ_dragCoefficient, -_rotXZ_maxVel, _rotXZ_maxVel);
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
            // The spin-on after a throw goes on for ever; with reduced motion the throw only glides out.
            if (_willRotate && !Motion.Reduced)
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
        // Unturned under the distancer: its Euler z reads 180 once the tilt has carried the view over a pole.
        var flipTest = new SceneObject("FlipTest", dist).transform;
        var spin = y.sceneObject.AddComponent<RotateAroundY>();
        var camObj = new SceneObject("Main Camera", dist) { tag = Camera.MainCameraTag };
        camObj.transform.localRotation = Rotation.Euler(0, 180, 0);
        var cam = camObj.AddComponent<Camera>(c =>
        {
            c.fieldOfView = 60f; c.nearClipPlane = 1f; c.farClipPlane = 1200f;
            c.backgroundColor = UIPalette.SpaceCentre; c.spaceCentreColor = UIPalette.SpaceCentre; c.spaceEdgeColor = UIPalette.SpaceEdge;
        });
        var post = camObj.AddComponent<PostProcessing>();
        var mobile = camObj.AddComponent<MobileBloom>(m => m.enabled = false);
        var orbit = camObj.AddComponent<GlobeOrbitCamera>(o => o.enabled = false);
        return root.AddComponent<CameraControl>(c =>
        {
            c._mainCamera = cam;
            c._postProcessing = post;
            c._mobileBloom = mobile;
            c._orbitCamera = orbit;
            c._rotateAroundY = spin;
            c._flipTest = flipTest;
            c._cameraRotator_Y = y;
            c._cameraRotator_XZ = xz;
            c._cameraDistancer = dist;
            c.cameraDistance = distance;
        });
    }
}

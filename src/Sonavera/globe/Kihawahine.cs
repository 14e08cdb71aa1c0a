using System.Collections;
using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The spirit figure: from time to time it flies once round the globe on a horizontal circle about
/// the globe's centre, looking along its path, and hides again as it comes round to the camera's
/// side. It hides itself on creation; <see cref="Randomizer"/> decides when it shows.
/// </summary>
public class Kihawahine : Behaviour
{
    public const float NearDistance = 250f;
    /// <summary>
    /// The angle on the circle of the camera's side when the camera rig's turn is 0: the rig holds
    /// the camera on +z there, a quarter turn from +x.
    /// </summary>
    const float CameraSide = 1.5707964f;

    public float _radius = 164f;
    public float _radiusTo = 164f;
    /// <summary>Speed along the circle, units per second (divided by the radius and the mod into radians).</summary>
    public float _speed = 30f;
    public float _rads;
    public float _speedMod = 1f;
    public Vector3 _nextPosV3;
    /// <summary>The transform whose local Y angle is the camera's turn round the globe.</summary>
    public Transform? _cameraYRot;
    public bool _hideKihaWhenSheHides;
    public float _timeIn;

    protected override void Awake() => sceneObject.SetActive(false);

    float CameraYAngle => _cameraYRot != null && !_cameraYRot.IsDestroyed ? _cameraYRot.localEulerAngles.Y : 0f;

    public void ShowKiha()
    {
        _timeIn = 0f;
        float distance = CameraControl.GetDistance();
        float baseAngle;
        if (distance < NearDistance) { _radius = 164f; baseAngle = 360f; }
        else { _radius = distance + 22f; baseAngle = 180f; }
        _radiusTo = 164f;
        _rads = (baseAngle - CameraYAngle) * MathF.PI / 180f + CameraSide;
        PositionUpdate();
        PositionUpdate();
        _hideKihaWhenSheHides = false;
        sceneObject.SetActive(true);
    }

    void PositionUpdate()
    {
        transform.position = _nextPosV3;
        if (_speedMod * _radius != 0f) _rads += _speed / (_speedMod * _radius) * Time.deltaTime;
        _nextPosV3 = new Vector3(_radius * MathF.Cos(_rads), 0f, _radius * MathF.Sin(_rads));
        if (Vector3.DistanceSquared(_nextPosV3, transform.position) > 1e-10f) transform.LookAt(_nextPosV3, Vector3.UnitY);
    }

    /// <summary>The angle still to go to the camera's side of the globe, 0 … 2π.</summary>
    public float AngleToCameraSide()
    {
        float a = (360f - CameraYAngle) * MathF.PI / 180f + CameraSide - _rads;
        a %= MathF.Tau;
        if (a < 0f) a += MathF.Tau;
        return a;
    }

    protected override void Update()
    {
        PositionUpdate();
        _timeIn += Time.deltaTime;
        if (_timeIn <= 1f) return;
        if (AngleToCameraSide() < 0.1f && _timeIn > 13f)
        {
            _hideKihaWhenSheHides = true;
            var earth = MainLogic._instance?._earth;
            if (CameraControl.GetDistance() < NearDistance && earth != null && earth.activeInHierarchy) TestToFadeOut();
        }
    }

    /// <summary>Hides the figure, but only once it has been told it may.</summary>
    public void TestToFadeOut()
    {
        if (_hideKihaWhenSheHides) sceneObject.SetActive(false);
    }
}


/// <summary>
/// Shows the spirit figure now and then while the Earth view is showing: after a random 20 to 80
/// seconds with the figure away, and at once on the Z key.
/// </summary>
public class Randomizer : Behaviour
{
    public Kihawahine? _kihawahine;
    public float _kihaTimer;
    System.Random _random = new();
    /// <summary>Seed of the timer's choices (scene data; 0 picks one).</summary>
    public int _seed;

    protected override void Awake()
    {
        _random = _seed == 0 ? new System.Random() : new System.Random(_seed);
        Restart();
    }

    void Restart() => _kihaTimer = 20f + (float)_random.NextDouble() * 60f;

    protected override void Update()
    {
        if (_kihawahine is null || _kihawahine.IsDestroyed) return;
        if (AppKeys.GetKeyDown(KeyCode.Z))
        {
            _kihawahine.ShowKiha();
            Restart();
            return;
        }
        if (MainLogic._instance is not { _atEarth: true } || _kihawahine.sceneObject.activeSelf) return;
        _kihaTimer -= Time.deltaTime;
        if (_kihaTimer < 0f)
        {
            _kihawahine.ShowKiha();
            Restart();
        }
    }
}

using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Flies its object round a loop of waypoints: each frame it covers 1% of the way left to the
/// current point and 1% of the turn left to its orientation, and once within
/// <see cref="accuracy"/> (a squared distance) it takes the next point, after the last the first.
/// </summary>
public class Move : Behaviour
{
    public Vector3[] points = Array.Empty<Vector3>();
    /// <summary>Orientations as Euler angles, one per waypoint (missing ones keep the object's turn).</summary>
    public Vector3[] orients = Array.Empty<Vector3>();
    public float accuracy = 1f;

    public int current { get; private set; }

    protected override void Start() => current = 0;

    protected override void Update()
    {
        if (points.Length == 0) return;
        if (Vector3.DistanceSquared(transform.position, points[current]) < accuracy) current = (current + 1) % points.Length;
        transform.position = Vector3.Lerp(transform.position, points[current], 0.01f);
        if (current < orients.Length) transform.rotation = Rotation.Slerp(transform.rotation, Rotation.Euler(orients[current]), 0.01f);
    }
}

/// <summary>A swing along an arc: the local position moves on a circle of <see cref="radius"/> in the YZ plane, the angle swinging by a cosine.</summary>
public class MoveSinSphere : Behaviour
{
    public float radius = 1f;
    public float sinSpeed = 1f;
    public float thetaRange = 0.5f;
    public float thetaTheta;
    public float theta;

    protected override void Update()
    {
        thetaTheta += sinSpeed * Time.deltaTime;
        theta = thetaRange * MathF.Cos(thetaTheta);
        transform.localPosition = new Vector3(0f, radius * MathF.Sin(theta), radius * MathF.Cos(theta));
    }
}

/// <summary>Turns its object about the Y axis, 100 degrees a second, from the Euler angles it had on its first frame.</summary>
public class Rotate : Behaviour
{
    public const float DegreesPerSecond = 100f;
    public Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Motion.SpinScale * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}

/// <summary>Tweens the local scale to <see cref="scale"/> over <see cref="time"/> seconds with its curve, once, when asked.</summary>
public class TweenScale : Behaviour
{
    public AnimationCurve? _aniCurve;
    public float time = 1f;
    public Vector3 scale = Vector3.One;

    public void RunTween() => Tween.Scale(transform, scale, time).SetEase(_aniCurve).SetTarget(this);
}

/// <summary>
/// When enabled: the lens flare starts at <see cref="startIntensity"/>, the object jumps to its
/// parent's centre and glides back to where it was (after 1.33 s, over 1.33 s, ease in-out), and
/// the flare's brightness goes to <see cref="endIntensity"/> over <see cref="duration"/> after
/// <see cref="delay"/>, linear.
/// </summary>
public class AnimateFlare : Behaviour
{
    public const float GlideTime = 1.33f;
    public float startIntensity;
    public float endIntensity = 1f;
    public float duration = 1f;
    public float delay;

    LensFlare? _flare;
    Vector3? _home;

    protected override void OnEnable()
    {
        _flare ??= GetComponent<LensFlare>();
        _home ??= transform.localPosition;
        if (_flare != null) _flare.brightness = startIntensity;
        transform.localPosition = Vector3.Zero;
        Tween.MoveLocal(transform, _home.Value, GlideTime).SetDelay(GlideTime).SetEase(EaseType.EaseInOut).SetTarget(this);
        var flare = _flare;
        if (flare != null)
            Tween.Value(startIntensity, endIntensity, duration, v => flare.brightness = v).SetDelay(delay).SetTarget(this);
    }
}

/// <summary>On creation: its line's own material gets the colour property <see cref="colorID"/> set to transparent black.</summary>
public class CirclePulse : Behaviour
{
    public string colorID = Material.ColorProperty;

    protected override void Awake()
    {
        var line = GetComponent<LineRenderer>();
        if (line is null) return;
        var own = line.sharedMaterial is { } shared ? new Material(shared) : new Material(ShaderKind.Additive);
        own.SetColor(colorID, new Color(0f, 0f, 0f, 0f));
        line.sharedMaterial = own;
    }
}

/// <summary>Fires an animation trigger on its animator by name (bound to buttons in the scene).</summary>
public class AnimaCtrl : Behaviour
{
    public Animator? DragonAnimator;

    public void Btn(string Act) => DragonAnimator?.SetTrigger(Act);
}

/// <summary>Lays out <see cref="_count"/> copies of <see cref="_baseObject"/> under itself, each <see cref="_offset"/> further from <see cref="_base"/>.</summary>
public class ArrayObjects : Behaviour
{
    public const int MaxCount = 1000;
    public SceneObject? _baseObject;
    public Vector3 _base;
    public Vector3 _offset = Vector3.UnitX;
    public int _count = 1;

    public void CreateArray()
    {
        for (int i = transform.childCount - 1; i >= 0; i--) DestroyImmediate(transform.GetChild(i).sceneObject);
        if (_baseObject is null || _baseObject.IsDestroyed) return;
        int n = Math.Clamp(_count, 0, MaxCount);
        for (int i = 0; i < n; i++)
        {
            var copy = Instantiate(_baseObject, transform);
            copy.name = $"{_baseObject.name}_{i:00}";
            copy.transform.localPosition = _base + _offset * i;
        }
    }
}

/// <summary>A touch test of phones: on a desktop it removes itself on creation.</summary>
public class MobileColliderTest : Behaviour
{
    protected override void Awake() => Destroy(this);
}

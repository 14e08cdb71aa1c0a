using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Makes <see cref="_totalSpritelings"/> copies of the spriteling template under itself and
/// switches them all between behaviours; its class-level operations act on the one instance.
/// A scene that gives no template gets a glowing one: a floating body with a bright core, a
/// spray of sparks and a fading trail, in <see cref="_spritelingColor"/>. With
/// <see cref="_circleOnStart"/> the spritelings start circling the manager's object with the
/// manager's ranges.
/// </summary>
public class SpritelingManager : Behaviour
{
    static SpritelingManager? _instance { get => Single<SpritelingManager>.Value; set => Single<SpritelingManager>.Value = value; }
    public static SpritelingManager? instance => _instance is { IsDestroyed: false } ? _instance : null;

    public Spriteling? _originalSpriteling;
    public int _totalSpritelings = 6;
    public readonly List<Spriteling> _spritelings = new();
    public BoxCollider? _defaultSpritelingZone;

    // Scene data of the template the manager makes for itself, and of its start.
    public Color _spritelingColor = UIPalette.Luminescence;
    public Color _trailColor = UIPalette.Accent;
    public float _coreSize = 2.2f;
    public float _trailTime = 1.6f;
    public float _trailWidth = 0.9f;
    public float _drag = 1.2f;
    public float _forwardForce = 20f;
    public float _minAttractDistance = 6f;
    public int _seed = 17;
    public bool _circleOnStart = true;
    public bool _bothDirections = true;
    public Vector2 _speed = new(0.3f, 0.7f);
    public Vector2 _circleRadius = new(18f, 34f);
    public Vector2 _height = new(-8f, 12f);

    protected override void Awake()
    {
        _instance = this;
        var template = _originalSpriteling ?? MakeTemplate();
        int count = Math.Clamp(_totalSpritelings, 0, 200);
        for (int i = 0; i < count; i++)
        {
            var copy = Instantiate(template.sceneObject, transform);
            copy.name = $"Spriteling {i:00}";
            var s = copy.GetComponent<Spriteling>()!;
            s._seed = _seed * 1009 + i + 1;
            // Spread out at the start, so they do not all leave from one point.
            float a = MathF.Tau * i / Math.Max(1, count);
            copy.transform.localPosition = new Vector3(MathF.Cos(a) * _circleRadius.X, 2f + (i % 3) * 3f, MathF.Sin(a) * _circleRadius.X);
            copy.SetActive(true);
            _spritelings.Add(s);
        }
        if (_originalSpriteling is null) Destroy(template.sceneObject);
    }

    protected override void Start()
    {
        if (!_circleOnStart) return;
        // Each starts from its own place on the circle and at its own point of the swing, so they spread round it.
        for (int i = 0; i < _spritelings.Count; i++)
        {
            _spritelings[i]._xzRads = MathF.Tau * i / _spritelings.Count;
            _spritelings[i]._yRads = MathF.PI * 0.7f * i;
        }
        SetSpritelingCircle(transform, _bothDirections, _speed.X, _speed.Y, _circleRadius.X, _circleRadius.Y, _height.X, _height.Y);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Every spriteling circles the main camera closely, both ways round.</summary>
    public static void DefaultState()
    {
        var cam = Camera.main;
        SetSpritelingCircle(cam?.transform, true, 0.3f, 1f, 0.444f, 0.777f, -0.25f, 0.25f);
    }

    public static void SetSpritelingCircle(Transform? target, bool bothDirections, float speedMin, float speedMax, float radiusMin, float radiusMax, float yMin, float yMax)
    {
        var m = instance;
        if (m is null) return;
        foreach (var s in m._spritelings)
            if (!s.IsDestroyed) s.StartCircling(target, bothDirections, speedMin, speedMax, radiusMin, radiusMax, yMin, yMax);
    }

    public static void DefaultSpritelingZone()
    {
        var m = instance;
        if (m != null) SetSpritelingZone(m._defaultSpritelingZone);
    }

    /// <summary>Gives every spriteling <paramref name="zone"/> to roam in; their state is left as it is.</summary>
    public static void SetSpritelingZone(BoxCollider? zone)
    {
        var m = instance;
        if (m is null) return;
        foreach (var s in m._spritelings) if (!s.IsDestroyed) s._moveZone = zone;
    }

    /// <summary>Switches every spriteling to <paramref name="state"/> (the scene decides when).</summary>
    public static void SetSpritelingState(Spriteling.State state)
    {
        var m = instance;
        if (m is null) return;
        foreach (var s in m._spritelings) if (!s.IsDestroyed) s._currentState = state;
    }

    Spriteling MakeTemplate()
    {
        var so = new SceneObject("Spriteling", transform);
        so.SetActive(false);
        so.AddComponent<Rigidbody>(b => { b.mass = 1f; b.drag = _drag; });
        so.AddComponent<ParticleSystem>(p =>
        {
            // One steady mote at the centre: the body's glow.
            p.useAutoRandomSeed = false;
            p.randomSeed = 5;
            p.main.maxParticles = 1;
            p.main.startLifetime = 1e6f;
            p.main.startSpeed = 0f;
            p.main.startSize = _coreSize;
            p.main.startColor = _spritelingColor;
            p.main.simulationSpace = ParticleSystemSimulationSpace.Local;
            p.emission.rateOverTime = 0f;
            p.emission.SetBursts(new[] { new ParticleBurst(0f, 1) });
            p.shape.enabled = false;
            p.material = new Material(ShaderKind.Additive) { name = "Spriteling Glow" };
        });
        var sparks = new SceneObject("Sparks", so.transform);
        var spray = sparks.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = 9;
            p.main.maxParticles = 40;
            p.main.startLifetime = new FloatRange(0.8f, 1.6f);
            p.main.startSpeed = new FloatRange(0.2f, 0.8f);
            p.main.startSize = new FloatRange(0.25f, 0.6f);
            p.main.startColor = new ColorRange(_spritelingColor, _trailColor);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 16f;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 0.4f;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.2f, 1f }, new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.8f), Color.white.WithAlpha(0) });
            p.material = new Material(ShaderKind.Additive) { name = "Spriteling Sparks" };
        });
        var trail = new SceneObject("Trail", so.transform);
        trail.AddComponent<TrailRenderer>(t =>
        {
            t.time = _trailTime;
            t.minVertexDistance = 0.4f;
            t.startWidth = _trailWidth;
            t.endWidth = 0f;
            t.startColor = _trailColor.WithAlpha(0.5f);
            t.endColor = _trailColor.WithAlpha(0f);
        });
        return so.AddComponent<Spriteling>(s =>
        {
            s._particles = spray;
            s._trail_go = trail;
            s._forwardForce = _forwardForce;
            s._minAttractDistance = _minAttractDistance;
        });
    }
}

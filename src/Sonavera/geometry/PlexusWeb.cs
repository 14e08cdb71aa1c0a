using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The plexus scene: a cloud of glowing motes drifting inside a sphere, made on the object's own
/// particle emitter, joined by a <see cref="HalvekPlexus"/> web that fades with the distance each
/// line spans. The cloud is filled on creation, so the web is whole from the first frame.
/// </summary>
public class PlexusWeb : Behaviour
{
    public int _points = 110;
    public float _radius = 44f;
    public float _linkDistance = 17f;
    /// <summary>Drift speed of the motes, units per second.</summary>
    public float _speed = 1.6f;
    public float _lineWidth = 0.45f;
    public Color _lowColor = UIPalette.Accent;
    public Color _highColor = UIPalette.Amethyst;
    /// <summary>Brightness of the lines, 0..1.</summary>
    public float _lineIntensity = 0.7f;
    public int _maxConnections = 4;
    public int _seed = 7;

    public ParticleSystem? Motes { get; private set; }
    public HalvekPlexus? Plexus { get; private set; }

    protected override void Awake()
    {
        int count = Math.Clamp(_points, 1, 5000);
        float radius = MathF.Max(1f, _radius);
        float speed = MathF.Max(0.01f, _speed);
        // A mote lives about as long as it takes to cross the sphere, and is replaced as it fades.
        float life = Math.Clamp(radius / speed, 4f, 60f);
        Motes = sceneObject.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = (uint)(_seed == 0 ? 7 : _seed);
            p.main.maxParticles = count;
            p.main.startLifetime = new FloatRange(life * 0.8f, life * 1.2f);
            p.main.startSpeed = new FloatRange(speed * 0.4f, speed);
            p.main.startSize = new FloatRange(0.6f, 1.3f);
            p.main.startColor = new ColorRange(_lowColor, _highColor);
            p.main.simulationSpace = ParticleSystemSimulationSpace.Local;
            p.emission.rateOverTime = count / life;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = radius;
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.15f, 0.85f, 1f },
                new[] { Color.white.WithAlpha(0), Color.white.WithAlpha(0.9f), Color.white.WithAlpha(0.9f), Color.white.WithAlpha(0) });
            p.material = new Material(ShaderKind.Additive) { name = "Plexus Motes" };
        });
        var template = new SceneObject("Plexus Line", transform);
        template.SetActive(false);
        float k = Math.Clamp(_lineIntensity, 0f, 1f);
        var line = template.AddComponent<LineRenderer>(l =>
        {
            l.sharedMaterial = new Material(ShaderKind.Additive) { name = "Plexus Line" };
            l.positionCount = 2;
            l.useWorldSpace = true;
            l.startWidth = l.endWidth = _lineWidth;
            l.startColor = _lowColor.WithAlpha(k);
            l.endColor = _highColor.WithAlpha(k);
        });
        float link = MathF.Max(0.1f, _linkDistance);
        Plexus = sceneObject.AddComponent<HalvekPlexus>(h =>
        {
            h.lineRendererTemplate = line;
            h.maxDistance = link;
            h.alphaMaxDistance = link * 0.6f;
            h.maxConnections = Math.Max(1, _maxConnections);
            h.maxLineRenderers = Math.Clamp(count * 2, 16, 4000);
            h.colourFromParticle = 0.6f;
            h.alphaFromParticle = 0.6f;
        });
        Motes.Simulate(life * 1.2f);
    }
}

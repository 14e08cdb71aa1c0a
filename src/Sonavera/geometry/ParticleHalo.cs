using System.Numerics;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A slow cloud of glowing motes: a particle system on this object that emits from a sphere shell
/// and lets each mote drift, fade in and fade out over several seconds.
/// </summary>
public class ParticleHalo : Behaviour
{
    public float _radius = 30f;
    public float _rate = 12f;
    public float _lifetime = 9f;
    public float _speed = 0.8f;
    public Vector2 _size = new(0.6f, 1.6f);
    public Color _color = UIPalette.Accent;
    public Color _secondColor = UIPalette.Amethyst;
    public int _maxParticles = 300;

    internal ParticleSystem? System { get; private set; }

    protected override void Awake()
    {
        var ps = GetComponent<ParticleSystem>() ?? sceneObject.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.startLifetime = new FloatRange(_lifetime * 0.7f, _lifetime);
        ps.main.startSpeed = new FloatRange(_speed * 0.5f, _speed);
        ps.main.startSize = new FloatRange(_size.X, _size.Y);
        ps.main.startColor = new ColorRange(_color, _secondColor);
        ps.main.maxParticles = Math.Clamp(_maxParticles, 1, 5000);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
        ps.emission.rateOverTime = _rate;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = _radius;
        ps.shape.radiusThickness = 0.15f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new ColorRamp(new[] { 0f, 0.25f, 0.7f, 1f },
            new[] { new Color(1, 1, 1, 0), new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0.6f), new Color(1, 1, 1, 0) });
        ps.material = new Material(ShaderKind.Additive) { name = "Motes" };
        // Start full rather than empty.
        ps.Simulate(_lifetime, true, true);
        ps.Play();
        System = ps;
    }
}

using System.Numerics;

namespace Sonavera.Engine;

/// <summary>The emitter's main settings.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one loop (emission bursts repeat each loop).</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public FloatRange startLifetime = 5f;
    public FloatRange startSpeed = 5f;
    public FloatRange startSize = 1f;
    public ColorRange startColor = Color.white;
    /// <summary>Degrees.</summary>
    public FloatRange startRotation = 0f;
    /// <summary>Multiplies the gravity (9.81 downwards in world space).</summary>
    public float gravityModifier;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public Transform? customSimulationSpace;
    public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public bool playOnAwake = true;
    public int maxParticles = 1000;
}

[Serializable]
public sealed class ParticleEmissionModule
{
    public bool enabled = true;
    /// <summary>Particles per second.</summary>
    public FloatRange rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    public int burstCount => bursts.Count;
    public void SetBursts(ParticleBurst[] b) { bursts.Clear(); bursts.AddRange(b); }
    public void SetBurst(int index, ParticleBurst b) => bursts[index] = b;
    public ParticleBurst GetBurst(int index) => bursts[index];
}

[Serializable]
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;
    /// <summary>Cone spread at the rim, degrees.</summary>
    public float angle = 25f;
    /// <summary>1 = anywhere in the volume, 0 = on the surface only.</summary>
    public float radiusThickness = 1f;
    /// <summary>Degrees of the circle or cone rim used.</summary>
    public float arc = 360f;
    public Vector3 position;
    /// <summary>Euler degrees.</summary>
    public Vector3 rotation;
    public Vector3 scale = Vector3.One;
    /// <summary>0 = along the shape's direction, 1 = a random direction.</summary>
    public float randomDirectionAmount;
}

[Serializable]
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public ColorRamp color = new();
}

[Serializable]
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public FloatRamp size = new();
}

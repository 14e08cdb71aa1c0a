using System.Numerics;

namespace Sonavera.Engine;

/// <summary>A number of particles emitted at a moment of each loop, possibly repeated.</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times the burst fires per loop; 0 = every <see cref="repeatInterval"/> for ever.</summary>
    public int cycleCount;
    public float repeatInterval;
    public ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f)
    {
        this.time = time; this.count = count; this.cycleCount = cycleCount; this.repeatInterval = repeatInterval;
    }
}

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startLifetime;
    /// <summary>Seconds left; a particle with none left is removed at the next step.</summary>
    public float remainingLifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Degrees about the view axis (billboards).</summary>
    public float rotation;
    public uint randomSeed;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float NormalizedAge => startLifetime > 0 ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;

    /// <summary>The start colour with the system's colour over lifetime applied.</summary>
    public readonly Color GetCurrentColor(ParticleSystem system)
    {
        var col = system.colorOverLifetime;
        return col.enabled ? startColor * col.color.Evaluate(NormalizedAge) : startColor;
    }

    /// <summary>The start size with the system's size over lifetime applied.</summary>
    public readonly float GetCurrentSize(ParticleSystem system)
    {
        var sol = system.sizeOverLifetime;
        return sol.enabled ? startSize * sol.size.Evaluate(NormalizedAge) : startSize;
    }
}

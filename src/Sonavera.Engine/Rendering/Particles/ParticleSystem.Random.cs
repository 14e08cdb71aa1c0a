using System.Numerics;

namespace Sonavera.Engine;

// The random numbers: one seeded sequence per system, the same on every machine.
public sealed partial class ParticleSystem
{
    void EnsureSeed()
    {
        if (_seeded) return;
        uint seed = useAutoRandomSeed ? AutoSeeds.Next(Runtime.Current) : randomSeed;
        _rng = 0x9E3779B97F4A7C15UL ^ (seed * 0xBF58476D1CE4E5B9UL);
        if (_rng == 0) _rng = 1;
        _seeded = true;
    }

    ulong NextU64()
    {
        // xorshift64*: small, fast and the same on every machine.
        var x = _rng;
        x ^= x >> 12; x ^= x << 25; x ^= x >> 27;
        _rng = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    float NextFloat() => (NextU64() >> 40) * (1f / (1 << 24));

    Vector3 RandomUnit()
    {
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.PI * 2f;
        float r = MathF.Sqrt(MathF.Max(0, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    sealed class AutoSeeds
    {
        uint _next = 1;
        public static uint Next(Runtime rt) => rt.GetOrAddService(static _ => new AutoSeeds())._next++ * 2654435761u;
    }
}

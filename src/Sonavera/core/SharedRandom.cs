using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The app's one shared random generator (one a runtime, on its thread). The scanners seed it at
/// the start of a shuffle; the catalogue's random picks draw from it.
/// </summary>
public static class SharedRandom
{
    sealed class State { public Random Generator = new(); }
    static State Current => Single<State>.Get(static () => new State());

    public static Random Generator => Current.Generator;

    /// <summary>Starts the generator afresh from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Current.Generator = new Random(seed);

    /// <summary>A whole number from 0 up to, not including, <paramref name="count"/> (0 when there is nothing to pick).</summary>
    public static int Next(int count) => count <= 0 ? 0 : Generator.Next(count);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => min + (float)Generator.NextDouble() * (max - min);

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int RangeInclusive(int min, int max) => Generator.Next(min, max + 1);

    /// <summary>A number from 0 to 1.</summary>
    public static float Value() => (float)Generator.NextDouble();
}

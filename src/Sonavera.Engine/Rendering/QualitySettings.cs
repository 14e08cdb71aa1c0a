namespace Sonavera.Engine;

/// <summary>What one quality level of the picture changes.</summary>
public sealed class QualityLevel
{
    public QualityLevel(string name, int bloomDivisor, float particleRate)
    {
        this.name = name;
        this.bloomDivisor = bloomDivisor;
        this.particleRate = particleRate;
    }

    public string name { get; }
    /// <summary>The glow is worked out at 1/bloomDivisor of the picture's width and height.</summary>
    public int bloomDivisor { get; }
    /// <summary>Factor on every particle system's emission rate.</summary>
    public float particleRate { get; }
}

/// <summary>
/// The engine's quality levels, lowest first, and the one in force (per runtime). The desktop host
/// reads the glow resolution from it; particle systems their emission rate.
/// </summary>
public static class QualitySettings
{
    public static readonly IReadOnlyList<QualityLevel> Levels = new[]
    {
        new QualityLevel("Low", 8, 0.5f),
        new QualityLevel("Medium", 6, 0.75f),
        new QualityLevel("High", 4, 1f),
    };

    sealed class State { public int Level = Levels.Count - 1; }

    static State S => Runtime.Current.GetOrAddService(_ => new State());

    /// <summary>The level in force in <paramref name="rt"/> (hosts read it while drawing).</summary>
    public static QualityLevel CurrentOf(Runtime rt) => Levels[rt.GetOrAddService(_ => new State()).Level];

    public static string[] names => Levels.Select(l => l.name).ToArray();

    public static int GetQualityLevel() => S.Level;

    public static QualityLevel current => Levels[S.Level];

    /// <summary>Puts <paramref name="index"/> (clamped to the levels) in force; the level's changes apply from the next frame.</summary>
    public static void SetQualityLevel(int index, bool applyExpensiveChanges = true)
    {
        S.Level = Math.Clamp(index, 0, Levels.Count - 1);
        Log.Info($"Quality level {Levels[S.Level].name}");
    }
}

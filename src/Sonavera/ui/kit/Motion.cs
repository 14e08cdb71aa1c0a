using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Reduced motion, for people who are sensitive to motion or flashes: a stored setting (the
/// settings panel's "Reduce motion" switch) that the moving parts read each frame.
/// <list type="bullet">
/// <item>the globe's idle spin and the spin-on after a quick throw stop (<see cref="IdleSpinScale"/>);</item>
/// <item>scene spinners turn at a fifth of their speed (<see cref="SpinScale"/>): every figure that
/// turns or orbits by itself multiplies its rate by it;</item>
/// <item>the intro cube's spin-up tops out at <see cref="ReducedIntroTopSpeed"/> instead of its fast speed;</item>
/// <item>a full-screen flash becomes a soft fade: it goes only <see cref="FlashPeak"/> white, over at
/// least <see cref="FlashSeconds"/> each way.</item>
/// </list>
/// A figure needs nothing but <c>Motion.Reduced</c> or one of the factors below; all are cheap to read every frame.
/// </summary>
public static class Motion
{
    public const string ReducedKey = "Settings.ReducedMotion";
    public const float ReducedSpinFactor = 0.2f;
    /// <summary>Degrees per second the intro cube reaches at most with reduced motion (without: 620).</summary>
    public const float ReducedIntroTopSpeed = 45f;
    /// <summary>How white a full-screen flash gets at most with reduced motion (without: fully), and the least seconds each half of it takes.</summary>
    public const float ReducedFlashPeak = 0.35f;
    public const float ReducedFlashHalfSeconds = 0.8f;

    /// <summary>Whether the large motions are reduced (off unless chosen); set from the settings panel, and kept.</summary>
    public static bool Reduced
    {
        get => StoredSettings.GetInt(ReducedKey, 0) != 0;
        set
        {
            if (value == Reduced && StoredSettings.HasKey(ReducedKey)) return;
            StoredSettings.SetInt(ReducedKey, value ? 1 : 0);
            StoredSettings.Save();
            Log.Info(value ? "Reduced motion on" : "Reduced motion off");
        }
    }

    /// <summary>Factor of a scene spinner's rate: 1, or <see cref="ReducedSpinFactor"/> with reduced motion.</summary>
    public static float SpinScale => Reduced ? ReducedSpinFactor : 1f;

    /// <summary>Factor of the globe's idle spin: 1, or 0 (stopped) with reduced motion.</summary>
    public static float IdleSpinScale => Reduced ? 0f : 1f;

    /// <summary>The fast speed of a spin-up, held down with reduced motion.</summary>
    public static float TopSpeed(float fast) => Reduced ? MathF.Min(fast, ReducedIntroTopSpeed) : fast;

    /// <summary>How white a full-screen flash gets: 1, or <see cref="ReducedFlashPeak"/> with reduced motion.</summary>
    public static float FlashPeak => Reduced ? ReducedFlashPeak : 1f;

    /// <summary>The seconds of one half of a flash (to white, or back): as asked, or at least <see cref="ReducedFlashHalfSeconds"/> with reduced motion.</summary>
    public static float FlashSeconds(float seconds) => Reduced ? MathF.Max(seconds, ReducedFlashHalfSeconds) : seconds;
}

/*
 * Gives numbers and colours that vary, either picked from a range by a random factor or read from
 * a ramp at a position in 0..1. A plain value converts implicitly to a range whose two ends are
 * equal, so constants need no separate case. A ramp holds its keys in two parallel arrays, and
 * Evaluate finds the first key at or past the position and blends from the key before it.
 */
namespace Sonavera.Engine;

/// <summary>A number that is either a constant or random between two values for each particle.</summary>
[Serializable]
public struct FloatRange
{
    public float min, max;
    public FloatRange(float constant) { min = max = constant; }
    public FloatRange(float min, float max) { this.min = min; this.max = max; }
    public readonly float constant => min;
    public readonly bool IsConstant => min == max;
    /// <summary>
    /// The factor is not clamped: 2..4 with 0.25 gives 2.5, and a factor above 1 goes past max.
    /// </summary>
    public readonly float Evaluate(float random01) => min + (max - min) * random01;
    public static implicit operator FloatRange(float v) => new(v);
    public override readonly string ToString() => IsConstant ? FormattableString.Invariant($"{min}") : FormattableString.Invariant($"{min}..{max}");
}

/// <summary>A colour that is either a constant or random between two colours for each particle.</summary>
[Serializable]
public struct ColorRange
{
    public Color min, max;
    public ColorRange(Color constant) { min = max = constant; }
    public ColorRange(Color min, Color max) { this.min = min; this.max = max; }
    public readonly Color color => min;
    public readonly Color Evaluate(float random01) => Color.LerpUnclamped(min, max, random01);
    public static implicit operator ColorRange(Color c) => new(c);
}

/// <summary>A colour over 0..1 given by keys (times ascending), linear between them.</summary>
[Serializable]
public sealed class ColorRamp
{
    public float[] times = { 0f, 1f };
    public Color[] colors = { Color.white, Color.white };

    public ColorRamp() { }
    public ColorRamp(Color from, Color to) { colors = new[] { from, to }; }
    /// <summary>
    /// Keeps the given arrays themselves, so later changes to them show in the ramp. The order of
    /// the times is not checked here.
    /// </summary>
    public ColorRamp(float[] times, Color[] colors)
    {
        if (times.Length != colors.Length || times.Length == 0) throw new ArgumentException("A colour ramp needs as many times as colours, at least one.");
        this.times = times; this.colors = colors;
    }

    public Color Evaluate(float t)
    {
        // The arrays are public and can differ in length; entries without a partner are ignored.
        int n = Math.Min(times.Length, colors.Length);
        if (n == 0) return Color.white;
        if (t <= times[0]) return colors[0];
        // Two keys at the same time make a hard step: with times 0, 0.5, 0.5, 1, t = 0.5 gives the
        // second colour, and anything just above it blends from the third.
        for (int i = 1; i < n; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                return Color.LerpUnclamped(colors[i - 1], colors[i], span > 0 ? (t - times[i - 1]) / span : 1f);
            }
        return colors[n - 1];
    }
}

/// <summary>A number over 0..1 given by keys (times ascending), linear between them.</summary>
[Serializable]
public sealed class FloatRamp
{
    public float[] times = { 0f, 1f };
    public float[] values = { 1f, 1f };

    public FloatRamp() { }
    public FloatRamp(float from, float to) { values = new[] { from, to }; }

    public float Evaluate(float t)
    {
        int n = Math.Min(times.Length, values.Length);
        if (n == 0) return 1f;
        if (t <= times[0]) return values[0];
        for (int i = 1; i < n; i++)
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                // With values 1 and 0 at times 0 and 1, t = 0.25 gives 1 + (0 - 1) * 0.25 = 0.75.
                return values[i - 1] + (values[i] - values[i - 1]) * (span > 0 ? (t - times[i - 1]) / span : 1f);
            }
        return values[n - 1];
    }
}

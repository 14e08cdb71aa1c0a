namespace Sonavera.Engine;

/// <summary>One colour key of a <see cref="Gradient"/>: a colour at a place 0..1.</summary>
public readonly record struct GradientKey(float time, Color color);

/// <summary>
/// A colour ramp over 0..1: colours blended in a straight line between neighbouring keys, the end
/// keys' colours held before the first and after the last key. Without keys it is white.
/// </summary>
public sealed class Gradient
{
    GradientKey[] _keys = Array.Empty<GradientKey>();

    public Gradient() { }

    public Gradient(params GradientKey[] keys) => colorKeys = keys;

    /// <summary>The keys, kept sorted by place (a copy is stored).</summary>
    public GradientKey[] colorKeys
    {
        get => (GradientKey[])_keys.Clone();
        set
        {
            var k = (GradientKey[])(value ?? Array.Empty<GradientKey>()).Clone();
            Array.Sort(k, static (a, b) => a.time.CompareTo(b.time));
            _keys = k;
        }
    }

    /// <summary>Evenly spaced keys from 0 to 1, one per colour.</summary>
    public static Gradient Even(params Color[] colors)
    {
        var keys = new GradientKey[colors.Length];
        for (int i = 0; i < colors.Length; i++) keys[i] = new(colors.Length == 1 ? 0f : i / (float)(colors.Length - 1), colors[i]);
        return new Gradient(keys);
    }

    /// <summary>The colour at <paramref name="time"/> (clamped to 0..1).</summary>
    public Color Evaluate(float time)
    {
        var k = _keys;
        if (k.Length == 0) return Color.white;
        if (float.IsNaN(time)) time = 0f;
        if (time <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (time > k[i].time) continue;
            float span = k[i].time - k[i - 1].time;
            float f = span <= 0f ? 1f : (time - k[i - 1].time) / span;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
        }
        return k[^1].color;
    }
}

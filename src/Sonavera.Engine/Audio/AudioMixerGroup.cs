namespace Sonavera.Engine;

/// <summary>
/// A bus that sources play into: a volume (linear, 1 = unchanged) and a mute switch, inside a
/// parent group. A group without a parent goes to the mixer's master group. A source's loudness
/// is its own volume times every group on the way up, times the master.
/// </summary>
public sealed class AudioMixerGroup
{
    float _volume = 1f;
    AudioMixerGroup? _parent;

    public AudioMixerGroup(string name, AudioMixerGroup? parent = null)
    {
        this.name = name ?? "";
        this.parent = parent;
    }

    public string name { get; set; }

    /// <summary>Linear gain, 0 or more.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) || value < 0 ? 0 : value;
    }

    /// <summary>The volume in decibels (−80 dB and below is silence).</summary>
    public float volumeDecibels
    {
        get => LinearToDecibels(_volume);
        set => volume = DecibelsToLinear(value);
    }

    public bool mute { get; set; }

    /// <summary>The group this one plays into; null for the master (or the master's direct children).</summary>
    public AudioMixerGroup? parent
    {
        get => _parent;
        set
        {
            for (var g = value; g != null; g = g._parent)
                if (g == this) throw new ArgumentException($"Mixer group '{name}' cannot play into itself.", nameof(value));
            _parent = value;
        }
    }

    /// <summary>This group's gain times its parents', stopping at <paramref name="master"/> (not included).</summary>
    internal float ChainGain(AudioMixerGroup master)
    {
        float g = 1f;
        for (var x = this; x != null && x != master; x = x._parent)
        {
            if (x.mute) return 0f;
            g *= x._volume;
        }
        return g;
    }

    public static float DecibelsToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    public static float LinearToDecibels(float v) => v <= 0.0001f ? -80f : MathF.Max(-80f, 20f * MathF.Log10(v));

    public override string ToString() => $"{name} (AudioMixerGroup)";
}

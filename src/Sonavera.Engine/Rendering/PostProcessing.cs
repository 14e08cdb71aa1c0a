namespace Sonavera.Engine;

/// <summary>Glow around bright parts of the picture.</summary>
public sealed class BloomSettings
{
    public bool enabled = true;
    /// <summary>How much of the glow is added (0 = none).</summary>
    public float intensity = 0.9f;
    /// <summary>Brightness (0..1 and above) from which a pixel starts to glow.</summary>
    public float threshold = 0.6f;
    /// <summary>Softens the start of the glow around the threshold (0 = hard, 1 = very soft).</summary>
    public float softKnee = 0.5f;
    /// <summary>Spread of the glow, 1 (tight) to 7 (wide).</summary>
    public float radius = 4f;

    public BloomSettings Clone() => (BloomSettings)MemberwiseClone();
}

/// <summary>Smoothing of jagged edges in the final picture.</summary>
public sealed class AntialiasingSettings
{
    public bool enabled = true;
    public AntialiasingSettings Clone() => (AntialiasingSettings)MemberwiseClone();
}

/// <summary>A set of picture effects; several cameras (or quality levels) can share one.</summary>
public sealed class PostProcessingProfile
{
    public string name = "";
    public BloomSettings bloom = new();
    public AntialiasingSettings antialiasing = new();

    public PostProcessingProfile Clone() => new() { name = name, bloom = bloom.Clone(), antialiasing = antialiasing.Clone() };
}

/// <summary>
/// Picture effects of the camera on the same object: when enabled, the desktop host applies the
/// profile's bloom and antialiasing to what that camera draws. The settings panel switches them.
/// </summary>
public sealed class PostProcessing : Behaviour
{
    public PostProcessingProfile? profile = new();

    /// <summary>The effects in force: the profile when enabled and set, else none.</summary>
    public PostProcessingProfile? Active => isActiveAndEnabled ? profile : null;
}

/// <summary>
/// A lightweight glow on the camera of the same object: worked out at an eighth of the picture's
/// size with a tight spread, for when the full bloom of the picture effects is off.
/// </summary>
public sealed class MobileBloom : Behaviour
{
    public float intensity = 0.7f;
    public float threshold = 0.65f;

    readonly BloomSettings _settings = new() { radius = 2f, softKnee = 0.5f };

    /// <summary>The glow as the host draws it.</summary>
    public BloomSettings Settings
    {
        get
        {
            _settings.enabled = true;
            _settings.intensity = intensity;
            _settings.threshold = threshold;
            return _settings;
        }
    }

    /// <summary>The glow's picture is 1/8 of the picture's width and height.</summary>
    public const int Divisor = 8;
}

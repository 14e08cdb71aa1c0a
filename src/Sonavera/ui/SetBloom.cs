using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// While enabled, the main camera's bloom spreads by <see cref="_bloomRadius"/>; when disabled the
/// radius found at enable comes back.
/// </summary>
public class SetBloom : Behaviour
{
    public float _bloomRadius = 4f;
    public float _initialBloomRadius;
    public PostProcessing? _postProcessingBehaviour;
    public PostProcessingProfile? _profile;
    public BloomSettings? _bloomSettings;

    protected override void OnEnable()
    {
        _postProcessingBehaviour = Camera.main?.GetComponent<PostProcessing>();
        _profile = _postProcessingBehaviour?.profile;
        if (_profile == null)
        {
            Log.Warning("SetBloom: the main camera has no picture effects to change");
            return;
        }
        _bloomSettings = _profile.bloom.Clone();
        _initialBloomRadius = _bloomSettings.radius;
        UpdateBloom(_bloomRadius);
    }

    protected override void OnDisable()
    {
        if (_profile != null) UpdateBloom(_initialBloomRadius);
    }

    /// <summary>Sets the bloom radius now.</summary>
    public void UpdateBloom(float value)
    {
        if (_profile == null || _bloomSettings == null) return;
        _bloomSettings.radius = value;
        _profile.bloom = _bloomSettings.Clone();
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The frequency player. Placeholder until the audio players land.</summary>
public class MainMediaPlayer : Behaviour
{
    static MainMediaPlayer? _instance;
    public static MainMediaPlayer? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fades the frequency out and stops it.</summary>
    public static void StopPlaying() { }
}

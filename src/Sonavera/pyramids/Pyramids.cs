using Sonavera.Engine;

namespace Sonavera;

/// <summary>The pyramid set. Placeholder until the pyramid grid lands: only the sound switches the player uses.</summary>
public class Pyramids : Behaviour
{
    public static Pyramids? _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Switches every active pyramid off at once; their tones stop.</summary>
    public static void DeactivatePyramids()
    {
        if (_instance != null) PyramidAudioPlayer.StopAllPlaying();
    }

    public static void EnablePyramidSounds() => PyramidAudioPlayer.TweenVolume(0.333f);

    public static void DisablePyramidSounds() => PyramidAudioPlayer.TweenVolume(0f);
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The voice player (voice-overs and guide clips). Placeholder until the audio players land.</summary>
public class VoiceAudioManager : Behaviour
{
    static VoiceAudioManager? _instance;
    public static VoiceAudioManager? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Streams <paramref name="fileName"/>.ogg on the voice source after <paramref name="delay"/> seconds.</summary>
    public static void PlayAudio(string fileName, float delay)
    {
        if (_instance == null) Log.Info($"VoiceAudioManager: no voice player to play \"{fileName}\"");
    }
}

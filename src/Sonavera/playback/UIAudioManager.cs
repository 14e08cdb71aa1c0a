using Sonavera.Engine;

namespace Sonavera;

/// <summary>The audio source for button sounds: one sound at a time, a new one cuts the one before.</summary>
public class UIAudioManager : Behaviour
{
    public const float ButtonVolume = 0.4f;

    public static UIAudioManager? _instance { get => Single<UIAudioManager>.Value; set => Single<UIAudioManager>.Value = value; }

    /// <summary>Plays button sounds.</summary>
    public AudioSource? _audio;

    protected override void Awake()
    {
        _instance = this;
        if (_audio == null) _audio = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays <paramref name="clip"/> at once at volume 0.4, from its beginning.</summary>
    public static void PlayAudio(AudioClip? clip)
    {
        if (clip == null) return;
        var a = _instance?._audio;
        if (a == null)
        {
            Log.Warning($"UIAudioManager: no interface sound player for \"{clip.name}\"");
            return;
        }
        a.clip = clip;
        a.volume = ButtonVolume;
        a.Play();
    }

    public static bool IsPlaying() => _instance?._audio is { isPlaying: true };
}

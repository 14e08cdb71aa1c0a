using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The voice player: one audio source for voice-overs ("<c>Name</c>_voiceText.ogg") and guide clips
/// ("MeetNyla", "Tutorial_firstStartUp"…), streamed from the packaged assets folder at
/// <see cref="_volumeLevel"/>. Stopping fades out over 0.3 seconds, then stops the clip and releases
/// its audio data; a clip that plays to its end is released too.
/// </summary>
public class VoiceAudioManager : Behaviour
{
    public const string VoiceSuffix = "_voiceText.ogg";

    public static VoiceAudioManager? _instance { get => Single<VoiceAudioManager>.Value; set => Single<VoiceAudioManager>.Value = value; }

    /// <summary>Plays voice clips.</summary>
    public AudioSource? _audio;

    /// <summary>Voice volume.</summary>
    public float _volumeLevel = 0.3f;

    readonly SourceStopper _stop = new();

    /// <summary>The running fade-out, or none.</summary>
    public TweenHandle volumeTween => _stop.Fade;

    protected override void Awake()
    {
        _instance = this;
        if (_audio == null) _audio = GetComponent<AudioSource>();
        if (_audio != null) _audio.releaseClipWhenDone = true;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Stops the current voice clip at once, then streams <paramref name="fileName"/> + ".ogg" after
    /// <paramref name="delay"/> seconds. An empty name plays nothing and stops nothing (a list group
    /// without an expand clip must not cut the voice-over that is playing). The loop setting is kept.
    /// </summary>
    public static void PlayAudio(string? fileName, float delay)
    {
        if (string.IsNullOrEmpty(fileName)) return;
        var v = Require(fileName);
        if (v == null) return;
        v.StopNow();
        AudioStreamingUtil.LoadAudioClip(fileName + ".ogg", v._audio, delay);
        v._audio!.volume = v._volumeLevel;
    }

    /// <summary>Plays an activation's voice-over, <c>Name</c> + "_voiceText.ogg", once.</summary>
    public static void PlayActivation(ActivationData? activation, float delay)
    {
        if (activation == null) return;
        PlayAudio(activation.Name + VoiceSuffix, false, delay);
    }

    /// <summary>
    /// Streams the file <paramref name="clip"/> (a full file name) after <paramref name="delay"/>
    /// seconds. The clip playing now is not stopped first: the new one takes its place on the source
    /// when it starts. A clip still fading out is stopped now, with its fade, so that the end of
    /// that fade cannot stop the new clip.
    /// </summary>
    public static void PlayAudio(string? clip, bool looping, float delay)
    {
        if (string.IsNullOrEmpty(clip)) return;
        var v = Require(clip);
        if (v == null) return;
        if (v.volumeTween.IsRunning) v.StopNow();
        v._audio!.volume = v._volumeLevel;
        AudioStreamingUtil.LoadAudioClip(clip, v._audio, delay);
        v._audio.loop = looping;
    }

    /// <summary>Plays a clip object that is already referenced (its audio data is loaded first).</summary>
    public static void PlayAudio(AudioClip? clip)
    {
        if (clip == null) return;
        var v = Require(clip.name);
        if (v == null) return;
        if (v.volumeTween.IsRunning) v.StopNow();
        AudioStreamingUtil.LoadAudioClip(clip, v._audio, 0);
        v._audio!.volume = v._volumeLevel;
    }

    /// <summary>Fades the voice out over 0.3 seconds, then stops it.</summary>
    public static void StopPlaying()
    {
        var v = _instance;
        if (v?._audio == null) return;
        v._stop.FadeOut(v._audio);
    }

    /// <summary>Stops the clip at once and releases its audio data; a running fade is stopped and forgotten.</summary>
    public static void OnStop() => _instance?.StopNow();

    public static bool IsPlaying() => _instance?._audio is { isPlaying: true };

    static VoiceAudioManager? Require(string? what)
    {
        var v = _instance;
        if (v?._audio != null) return v;
        Log.Warning($"VoiceAudioManager: no voice player to play \"{what}\"");
        return null;
    }

    void StopNow() => _stop.StopNow(_audio);
}

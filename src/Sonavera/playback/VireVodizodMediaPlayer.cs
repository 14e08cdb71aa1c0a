using System.Collections;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The audio source for star songs. A star song plays to its end; starting an activation does not stop it.</summary>
public class VireVodizodMediaPlayer : Behaviour
{
    public static VireVodizodMediaPlayer? _instance { get => Single<VireVodizodMediaPlayer>.Value; set => Single<VireVodizodMediaPlayer>.Value = value; }

    /// <summary>Plays star songs.</summary>
    public AudioSource? _audio;

    // Star songs are clips the scene references: stopping one keeps its audio data.
    readonly SourceStopper _stop = new(releaseClip: false);
    RoutineHandle? _delayed;

    protected override void Awake()
    {
        _instance = this;
        if (_audio == null) _audio = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays <paramref name="clip"/> at once at full volume.</summary>
    public static void PlayAudio(AudioClip? clip, bool looping)
    {
        if (clip == null) return;
        var p = Require();
        if (p == null) return;
        p.Prepare(clip, looping);
        p._audio!.Play();
    }

    /// <summary>Sets <paramref name="clip"/> at full volume and starts it after <paramref name="delay"/> seconds.</summary>
    public static void PlayAudio(AudioClip? clip, float delay, bool looping)
    {
        if (clip == null) return;
        var p = Require();
        if (p == null) return;
        p.Prepare(clip, looping);
        p._delayed = p.StartRoutine(p.cPlayDelayed(delay));
    }

    /// <summary>Fades the star song out over 0.3 seconds, then stops the source.</summary>
    public static void StopPlaying()
    {
        var p = _instance;
        if (p?._audio == null) return;
        p._stop.FadeOut(p._audio);
    }

    public static bool IsPlaying() => _instance?._audio is { isPlaying: true };

    static VireVodizodMediaPlayer? Require()
    {
        var p = _instance;
        if (p?._audio != null) return p;
        Log.Warning("VireVodizodMediaPlayer: there is no star song player");
        return null;
    }

    void Prepare(AudioClip clip, bool looping)
    {
        _stop.CancelFade();
        if (_delayed != null) StopRoutine(_delayed);
        _audio!.volume = 1f;
        _audio.clip = clip;
        _audio.loop = looping;
    }

    IEnumerator cPlayDelayed(float delay)
    {
        if (delay > 0) yield return Wait.Seconds(delay);
        _audio?.Play();
    }
}

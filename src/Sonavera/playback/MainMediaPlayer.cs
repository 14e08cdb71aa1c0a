using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The frequency player: one audio source that plays an activation's frequency, streamed from the
/// packaged assets folder. A new frequency stops the one before it at once; stopping fades the
/// volume out over <see cref="FadeSeconds"/> and then stops the clip and releases its audio data.
/// </summary>
public class MainMediaPlayer : Behaviour
{
    public const float FadeSeconds = SourceStopper.FadeSeconds;

    public static MainMediaPlayer? _instance { get => Single<MainMediaPlayer>.Value; set => Single<MainMediaPlayer>.Value = value; }

    /// <summary>Plays the frequency.</summary>
    public AudioSource? _audio;

    readonly SourceStopper _stop = new();

    /// <summary>The running fade-out, or none.</summary>
    public TweenHandle volumeTween => _stop.Fade;

    protected override void Awake()
    {
        _instance = this;
        if (_audio == null) _audio = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Stops the current frequency at once, then streams <paramref name="clip"/> (a file name in the
    /// packaged assets folder) on the source after <paramref name="delay"/> seconds, at volume
    /// <paramref name="volumeAdjustment"/>, looping when <paramref name="looping"/> is set.
    /// </summary>
    public static void PlayAudio(string? clip, bool looping, float delay, float volumeAdjustment)
    {
        var p = _instance;
        if (p?._audio == null)
        {
            Log.Warning($"MainMediaPlayer: no frequency player to play \"{clip}\"");
            return;
        }
        p.StopNow();
        if (string.IsNullOrEmpty(clip)) return;
        AudioStreamingUtil.LoadAudioClip(clip, p._audio, delay);
        p._audio.volume = volumeAdjustment;
        p._audio.loop = looping;
    }

    /// <summary>
    /// Fades the frequency out, then stops it. A frequency still waiting for its voice-over is
    /// cancelled at once, so it never starts.
    /// </summary>
    public static void StopPlaying()
    {
        var p = _instance;
        if (p?._audio != null) p._stop.FadeOut(p._audio);
        MediaPlayerManager.ClearWaitToPlay();
    }

    /// <summary>Stops the clip at once and releases its audio data; a running fade is stopped and forgotten.</summary>
    public static void OnStop() => _instance?.StopNow();

    public static bool IsPlaying() => _instance?._audio is { isPlaying: true };

    void StopNow() => _stop.StopNow(_audio);
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The short sounds held in memory: star songs for the return to the Earth view, and the open and
/// close sounds of buttons. Each operation picks one clip of its set uniformly at random; an empty
/// set does nothing.
/// </summary>
public class VireVodizod : Behaviour
{
    public static VireVodizod? _instance { get => Single<VireVodizod>.Value; set => Single<VireVodizod>.Value = value; }

    /// <summary>Star songs.</summary>
    public AudioClip[] _vireVodizod = [];
    /// <summary>"Open" / confirm button sounds.</summary>
    public AudioClip[] _buttonConfirm = [];
    /// <summary>"Close" / back button sounds.</summary>
    public AudioClip[] _buttonBack = [];

    /// <summary>The random draws; a scene may give a seeded one.</summary>
    public Random _random = new();

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Plays one star song, once, on the star song source.</summary>
    public static void PlayRandomStarSong()
    {
        if (Pick(s => s._vireVodizod, "a star song") is { } clip) VireVodizodMediaPlayer.PlayAudio(clip, false);
    }

    /// <summary>Plays one open-button sound on the interface source.</summary>
    public static void PlayRandomOpenButton()
    {
        if (Pick(s => s._buttonConfirm, "an open-button sound") is { } clip) UIAudioManager.PlayAudio(clip);
    }

    /// <summary>Plays one close-button sound on the interface source.</summary>
    public static void PlayRandomCloseButton()
    {
        if (Pick(s => s._buttonBack, "a close-button sound") is { } clip) UIAudioManager.PlayAudio(clip);
    }

    static AudioClip? Pick(Func<VireVodizod, AudioClip[]?> set, string what)
    {
        var s = _instance;
        if (s == null)
        {
            Log.Warning($"VireVodizod: no sound player for {what}");
            return null;
        }
        var clips = set(s);
        if (clips == null || clips.Length == 0) return null;
        return clips[s._random.Next(clips.Length)];
    }
}

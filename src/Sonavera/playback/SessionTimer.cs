using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The session timer chosen from the player bar: "stop after" a number of minutes, or at the end of
/// the playlist. Its time runs while the player is open and not paused; over the last
/// <see cref="FadeSeconds"/> every sound of the session (frequency, voice, pyramid tones) fades out
/// smoothly through a mixer group of its own, and then the player closes as its stop control does.
/// The fade group comes back to full a moment later, so the next sounds play as loud as before.
/// Closing the player any other way, or choosing "Off", ends the timer.
/// </summary>
public sealed class SessionTimer : Behaviour
{
    public const float FadeSeconds = 30f;
    /// <summary>After a close by the timer, when the fade group is full again (the close's own fades are over by then).</summary>
    public const float RestoreSeconds = 1f;
    public const string FadeGroupName = "Session";
    /// <summary>The minutes offered, in the order the menu lists them.</summary>
    public static readonly int[] Minutes = [10, 20, 30, 45, 60, 90];
    /// <summary>The choice that ends with the playlist.</summary>
    public const int EndOfPlaylist = -1;

    public static SessionTimer? _instance { get => Single<SessionTimer>.Value; set => Single<SessionTimer>.Value = value; }

    /// <summary>The group the session's sounds play through; its volume is the fade.</summary>
    public AudioMixerGroup? _fadeGroup;
    /// <summary>0: off; minutes; or <see cref="EndOfPlaylist"/>.</summary>
    public int _choice;
    /// <summary>Seconds left of a minutes choice.</summary>
    public float _secondsLeft;
    float _restoreIn = -1;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static bool IsSet => _instance is { _choice: not 0 };

    /// <summary>Sets the timer: minutes from now, <see cref="EndOfPlaylist"/>, or 0 for off.</summary>
    public static void Choose(int choice)
    {
        var t = _instance;
        if (t == null)
        {
            Log.Warning("SessionTimer: there is no session timer");
            return;
        }
        if (choice == EndOfPlaylist && !MediaPlayerManager.HasPlaylist()) choice = 0;
        t._choice = choice;
        t._secondsLeft = choice > 0 ? choice * 60f : 0;
        t.SetGain(1f);
        Log.Info(choice switch
        {
            0 => "session timer off",
            EndOfPlaylist => "session timer: stop at the end of the playlist",
            _ => $"session timer: stop after {choice} minutes",
        });
    }

    /// <summary>Seconds until the timer closes the player, or null while it is off.</summary>
    public static float? SecondsLeft()
    {
        var t = _instance;
        if (t == null || t._choice == 0) return null;
        return t._choice == EndOfPlaylist ? PlaylistSecondsLeft() : t._secondsLeft;
    }

    /// <summary>What is left of the playing item and every item after it.</summary>
    static float? PlaylistSecondsLeft()
    {
        var m = MediaPlayerManager._instance;
        if (m?._playlist is not { } playlist || !m._hasPlaylist) return null;
        var items = playlist._activationPlaylistDatas;
        // In an activation playlist the index is the next item's; in a frequency playlist the playing one's.
        int next = m._mediaPlayerMode == MediaPlayerMode.Activation ? m._playlistIndex : m._playlistIndex + 1;
        float left = MathF.Max(0, m._timeUntilNextPlaylistActivation);
        for (int i = Math.Max(0, next); i < items.Count; i++) left += items[i]._time;
        return left;
    }

    protected override void Update()
    {
        if (_restoreIn >= 0)
        {
            _restoreIn -= Time.deltaTime;
            if (_restoreIn < 0) SetGain(1f);
        }
        if (_choice == 0) return;
        if (!MediaPlayerManager.IsOpen())
        {
            // Closed some other way (the stop control, the playlist's own end): the timer has nothing
            // left to do; the fade group comes back once the close's fades are over.
            _choice = 0;
            _restoreIn = RestoreSeconds;
            return;
        }
        if (MediaPlayerManager.IsPaused()) return;
        if (_choice > 0) _secondsLeft -= Time.deltaTime;
        var left = SecondsLeft();
        if (left == null)
        {
            // "End of playlist" with the playlist gone: off.
            _choice = 0;
            _restoreIn = RestoreSeconds;
            return;
        }
        float share = Math.Clamp(left.Value / FadeSeconds, 0f, 1f);
        // A smooth curve: gentle at first, and no audible step at the end.
        SetGain(share * share * (3 - 2 * share));
        if (left.Value > 0) return;
        Log.Info("session timer: time is up");
        _choice = 0;
        _restoreIn = RestoreSeconds;
        MediaPlayerManager.sClose();
    }

    void SetGain(float g)
    {
        if (_fadeGroup != null) _fadeGroup.volume = g;
    }
}

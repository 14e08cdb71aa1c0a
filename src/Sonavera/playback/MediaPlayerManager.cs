using System.Collections;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The player panel and the sequencer behind it. It plays one activation (the voice-over first,
/// then the frequency, looped), an activation playlist one item after another on a timer, and a
/// frequency playlist handed over by the pyramid scanner. It drives the panel's controls (stop,
/// information, previous, next) and, when the panel closes, has the main flow leave the
/// activation and bring the Earth back.
/// <para>
/// A frequency only ever starts through the wait-for-voice routine: 0.2 seconds after it is asked
/// for, and then only once the voice player has fallen silent. The routine last started is
/// remembered, so that stopping the frequency before it starts cancels it.
/// </para>
/// </summary>
public class MediaPlayerManager : Behaviour
{
    public const string ScannerTag = "Scanner";
    public const string WaitToPlayFrequencyTag = "WaitToPlayFrequency";
    public const string BasicVisualisationScene = "BasicFrequencyVisualization";
    public const float VoiceHeadStart = 0.2f;
    /// <summary>Camera distance of the Earth view the player goes back to.</summary>
    public const float RestingDistance = 155f;

    public static MediaPlayerManager? _instance { get => Single<MediaPlayerManager>.Value; set => Single<MediaPlayerManager>.Value = value; }

    // ---- the panel's parts ------------------------------------------------------------------------
    /// <summary>Shows the name of the activation that is playing (on the stop button).</summary>
    public TextLabel? StopButtonText;
    public SceneObject? _stopButton;
    public SceneObject? _informationButton;
    /// <summary>Playlist controls, shown only while a playlist plays.</summary>
    public SceneObject? _previousTrack, _nextTrack, _stopTrack;
    /// <summary>The button parts of the previous and next controls, looked up on creation when not given.</summary>
    public Button? _previousTrackButton, _nextTrackButton;
    /// <summary>Timer display; always hidden.</summary>
    public SceneObject? _timer;
    /// <summary>The time line under the name: elapsed, and in a playlist what is left of the item and its place.</summary>
    public TextLabel? _timeText;
    /// <summary>The item's progress line, shown while a playlist plays, and its fill.</summary>
    public SceneObject? _progress;
    public RectTransform? _progressFill;
    /// <summary>The add-to-playlist control for the activation playing.</summary>
    public SceneObject? _addToPlaylistButton;
    /// <summary>The pause and resume control, and the picture it shows (pause while playing, play while paused).</summary>
    public SceneObject? _pauseButton;
    public Image? _pauseIcon;
    /// <summary>The session timer's control, its card of choices, and the choice shown only with a playlist.</summary>
    public SceneObject? _timerButton, _timerMenu, _endOfPlaylistChoice;
    /// <summary>Slides the panel in and out; looked up on the panel when not given.</summary>
    public UITransitionHelper? _uiTransitionHelper;

    // ---- state ------------------------------------------------------------------------------------
    public Playlist? _playlist;
    public bool _hasPlaylist;
    /// <summary>Activation mode: the next item to play. Frequency mode: the item playing.</summary>
    public int _playlistIndex;
    public float _timeUntilNextPlaylistActivation;
    public float _maxTimeUntilNextPlaylistActivation;
    /// <summary>The pending wait-for-voice routine.</summary>
    public RoutineHandle? _waitForVoiceRoutine;
    public ActivationData? activationDataRef;
    public MediaPlayerMode _mediaPlayerMode = MediaPlayerMode.Activation;
    public bool playingFrequencies;
    public bool _isOpen;
    /// <summary>Seconds since the activation playing was started (its voice-over included).</summary>
    public float _elapsed;
    int _shownSecond = -1;
    /// <summary>Paused: the frequency and the voice hold where they are, and the clocks stand still.</summary>
    public bool _paused;

    protected override void Awake()
    {
        _instance = this;
        if (_previousTrackButton == null) _previousTrackButton = _previousTrack?.GetComponentInChildren<Button>(true);
        if (_nextTrackButton == null) _nextTrackButton = _nextTrack?.GetComponentInChildren<Button>(true);
        if (_uiTransitionHelper == null) _uiTransitionHelper = GetComponent<UITransitionHelper>();
        sceneObject.SetActive(false);
        ClearPlaylist();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- one activation ---------------------------------------------------------------------------

    /// <summary>Plays one activation: its voice-over, then its frequency. <paramref name="delay"/> is not used.</summary>
    public static void PlayActivation(ActivationData? activationData, float delay)
    {
        var m = Require(nameof(PlayActivation));
        if (m == null || activationData == null) return;
        m.PlayActivationNow(activationData);
    }

    void PlayActivationNow(ActivationData a)
    {
        _mediaPlayerMode = MediaPlayerMode.Activation;
        Pyramids.DeactivatePyramids();
        Resume();
        Open();
        SetText(a.Name);
        activationDataRef = a;
        RestartClock();
        Show(_addToPlaylistButton, true);

        if (a.Tags == ScannerTag)
        {
            // The scanner runs first and calls ScannerComplete when it is done.
            Show(_stopButton, false);
            Show(_pauseButton, false);
            Show(_informationButton, false);
            ScannerManager.ShowScan(ScannerManager.ScannerMode.Activation);
            return;
        }
        if (a.Tags == WaitToPlayFrequencyTag)
        {
            // The frequency waits for the begin control in the activation's scene.
            VoiceAudioManager.PlayActivation(a, 0);
            Show(_stopButton, true);
            Show(_pauseButton, true);
            Show(_informationButton, true);
            return;
        }

        if (_playlist == null)
        {
            if (string.Equals(a.Scene, BasicVisualisationScene, StringComparison.OrdinalIgnoreCase) && PlayerData.sPlayMeetNyla())
                Log.Info("Meet Nyla ...");
            else
                VoiceAudioManager.PlayActivation(a, 0);
        }
        else if (_playlist._useOrlaVoice)
            VoiceAudioManager.PlayActivation(a, 0);

        // The information control is offered with every activation: the listener can read what it is.
        Show(_stopButton, true);
        Show(_pauseButton, true);
        Show(_informationButton, true);
        StartFrequencyAfterVoice(a);
    }

    /// <summary>After an activation tagged "Scanner" has run its scan: the voice-over, then the frequency.</summary>
    public static void ScannerComplete()
    {
        var m = Require(nameof(ScannerComplete));
        var a = m?.activationDataRef;
        if (m == null || a == null) return;
        VoiceAudioManager.PlayActivation(a, 0);
        Show(m._stopButton, true);
        Show(m._pauseButton, true);
        Show(m._informationButton, true);
        m.StartFrequencyAfterVoice(a);
    }

    /// <summary>Cuts the voice-over short (a 0.3 second fade) and starts the frequency once it has stopped.</summary>
    public static void StopVoicePlayFrequency()
    {
        var m = Require(nameof(StopVoicePlayFrequency));
        var a = m?.activationDataRef;
        if (m == null || a == null) return;
        VoiceAudioManager.StopPlaying();
        m.StartFrequencyAfterVoice(a);
    }

    /// <summary>Cancels the remembered wait-for-voice routine, so its frequency never starts.</summary>
    public static void ClearWaitToPlay()
    {
        Log.Info("clear wait to play");
        var m = _instance;
        if (m?._waitForVoiceRoutine == null) return;
        m.StopRoutine(m._waitForVoiceRoutine);
        m._waitForVoiceRoutine = null;
    }

    void StartFrequencyAfterVoice(ActivationData a)
        => _waitForVoiceRoutine = StartRoutine(cWaitForVoiceToPlay(a.Audio + ".ogg"));

    IEnumerator cWaitForVoiceToPlay(string fileName)
    {
        yield return Wait.Seconds(VoiceHeadStart);
        // A paused voice-over is not over: the frequency waits for it to be resumed and to end.
        while (_paused || VoiceAudioManager.IsPlaying()) yield return null;
        MainMediaPlayer.PlayAudio(fileName, true, 0, 1f);
    }

    // ---- activation playlists ---------------------------------------------------------------------

    /// <summary>Plays an activation playlist from its first item.</summary>
    public static void PlayPlaylist(Playlist? playlist)
    {
        var m = Require(nameof(PlayPlaylist));
        if (m == null || playlist == null) return;
        m._mediaPlayerMode = MediaPlayerMode.Activation;
        m._hasPlaylist = true;
        m._playlistIndex = 0;
        m._playlist = playlist;
        m.PlayNextPlaylistActivation();
        m.UpdatePlaylistButtons(true);
    }

    /// <summary>Starts the next item of the activation playlist; past the last one the player closes.</summary>
    public void PlayNextPlaylistActivation()
    {
        var items = _playlist?._activationPlaylistDatas;
        if (items != null && _playlistIndex < items.Count)
        {
            var item = items[_playlistIndex];
            Resume();
            MainLogic.PlayActivation(item._activationData, false);
            _timeUntilNextPlaylistActivation = _maxTimeUntilNextPlaylistActivation = item._time;
            _playlistIndex++;
            UpdatePlaylistButtons(_playlist != null);
            return;
        }
        sClose();
        _playlist = null;
    }

    /// <summary>Starts the item before the one playing.</summary>
    public void PlayPreviousPlaylistActivation()
    {
        var items = _playlist?._activationPlaylistDatas;
        int index = _playlistIndex - 2;
        if (items == null || index < 0 || index >= items.Count)
        {
            Log.Warning("There is no earlier playlist item to play");
            return;
        }
        var item = items[index];
        Resume();
        MainLogic.PlayActivation(item._activationData, false);
        _timeUntilNextPlaylistActivation = _maxTimeUntilNextPlaylistActivation = item._time;
        _playlistIndex--;
        UpdatePlaylistButtons(_playlist != null);
    }

    // ---- frequency playlists ----------------------------------------------------------------------

    /// <summary>Plays a frequency playlist (from the pyramid scanner) from its first item.</summary>
    public static void PlayFrequencyPlaylist(Playlist? playlist)
    {
        var m = Require(nameof(PlayFrequencyPlaylist));
        if (m == null || playlist == null) return;
        m.playingFrequencies = true;
        m._mediaPlayerMode = MediaPlayerMode.Frequency;
        Pyramids.DisablePyramidSounds();
        m._hasPlaylist = true;
        m._playlistIndex = 0;
        m._playlist = playlist;
        m.PlayPlaylistFrequency(0);
        m.UpdatePlaylistButtons(true);
        IntentionManager.UpdateIntentionPosition();
    }

    /// <summary>Plays item <paramref name="index"/> of the frequency playlist; at or past the end the playlist ends.</summary>
    public void PlayPlaylistFrequency(int index)
    {
        if (index < 0)
        {
            Log.Warning("There is no earlier frequency to play");
            return;
        }
        _playlistIndex = index;
        Resume();
        MainMediaPlayer.StopPlaying();
        var items = _playlist?._activationPlaylistDatas;
        if (items == null || index >= items.Count)
        {
            Pyramids.EnablePyramidSounds();
            sClose();
            _playlist = null;
            return;
        }
        var item = items[index];
        _timeUntilNextPlaylistActivation = _maxTimeUntilNextPlaylistActivation = item._time;
        UpdatePlaylistButtons(_playlist != null);
        if (!sceneObject.activeSelf) Open();
        var a = item._activationData;
        Show(_pauseButton, true);
        Show(_informationButton, a != null);
        Show(_addToPlaylistButton, a != null);
        SetText(a?.Name);
        activationDataRef = a;
        RestartClock();
        if (a == null) return;
        RecentlyPlayed.Add(a);
        if (_playlist!._useOrlaVoice) VoiceAudioManager.PlayActivation(a, 0);
        StartFrequencyAfterVoice(a);
    }

    public void PlayNextFrequency() => PlayPlaylistFrequency(_playlistIndex + 1);

    public void PlayPreviousFrequency() => PlayPlaylistFrequency(_playlistIndex - 1);

    // ---- the controls -----------------------------------------------------------------------------

    /// <summary>The next control.</summary>
    public void PlayNext()
    {
        if (_mediaPlayerMode == MediaPlayerMode.Activation) PlayNextPlaylistActivation();
        else PlayNextFrequency();
    }

    /// <summary>The previous control.</summary>
    public void PlayPrevious()
    {
        if (_mediaPlayerMode == MediaPlayerMode.Activation) PlayPreviousPlaylistActivation();
        else PlayPreviousFrequency();
    }

    /// <summary>The information control: the activation's name, its description and its text in the popup.</summary>
    public void ShowInformation()
    {
        VireVodizod.PlayRandomOpenButton();
        PopupManager.ShowPopup(activationDataRef?.Name ?? "", InformationText(activationDataRef), true);
    }

    /// <summary>What the information control tells about <paramref name="a"/>: its description, then its text.</summary>
    public static string InformationText(ActivationData? a)
    {
        if (a == null) return "";
        string description = a.Description?.Trim() ?? "", text = a.Text?.Trim() ?? "";
        if (description.Length == 0) return text;
        if (text.Length == 0) return description;
        return description + "\n\n" + text;
    }

    /// <summary>Shows the playlist controls when <paramref name="playlistMode"/> is set; the previous one works only past the first item.</summary>
    public void UpdatePlaylistButtons(bool playlistMode)
    {
        Show(_previousTrack, playlistMode);
        Show(_nextTrack, playlistMode);
        Show(_stopTrack, playlistMode);
        Show(_timer, false);
        Show(_progress, playlistMode);
        _shownSecond = -1;
        if (_previousTrackButton != null)
            _previousTrackButton.interactable = _mediaPlayerMode == MediaPlayerMode.Activation ? _playlistIndex > 1 : _playlistIndex > 0;
    }

    // ---- the playlist timer -----------------------------------------------------------------------

    protected override void Update()
    {
        if (_isOpen && AppKeys.GetKeyDown(KeyCode.Space)) TogglePause();
        if (_paused)
        {
            HoldPaused();
            return;
        }
        if (_isOpen) _elapsed += Time.deltaTime;
        ShowTime();
        if (!_hasPlaylist || _playlist == null) return;
        if (_timeUntilNextPlaylistActivation > 0)
        {
            _timeUntilNextPlaylistActivation -= Time.deltaTime;
            return;
        }
        if (_mediaPlayerMode == MediaPlayerMode.Activation) PlayNextPlaylistActivation();
        else PlayPlaylistFrequency(_playlistIndex + 1);
    }

    // ---- pause and resume --------------------------------------------------------------------------

    public static bool IsPaused() => _instance is { _paused: true };

    /// <summary>The pause control and the Space key: pauses what plays, or resumes it.</summary>
    public void TogglePause()
    {
        if (_paused) Resume();
        else Pause();
    }

    /// <summary>Holds the frequency and the voice where they are; the item's time and the elapsed time stand still.</summary>
    public void Pause()
    {
        if (_paused || !_isOpen) return;
        _paused = true;
        HoldPaused();
        Log.Info("player paused");
        ShowPauseState();
    }

    /// <summary>Goes on from where <see cref="Pause"/> held; nothing when not paused.</summary>
    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        MainMediaPlayer._instance?._audio?.UnPause();
        VoiceAudioManager._instance?._audio?.UnPause();
        Log.Info("player resumed");
        ShowPauseState();
    }

    /// <summary>Keeps both sources paused, also one whose stream began to play after the pause.</summary>
    static void HoldPaused()
    {
        if (MainMediaPlayer._instance?._audio is { isPlaying: true } frequency) frequency.Pause();
        if (VoiceAudioManager._instance?._audio is { isPlaying: true } voice) voice.Pause();
    }

    void ShowPauseState()
    {
        if (_pauseIcon != null) _pauseIcon.texture = _paused ? PlayerIcons.Play : PlayerIcons.Pause;
        if (_timeText != null && _paused) _timeText.text = TimeLine(_hasPlaylist && _playlist != null) + " · paused";
        else _shownSecond = -1;
    }

    // ---- the session timer's choices ---------------------------------------------------------------

    public bool TimerMenuShown => _timerMenu is { activeInHierarchy: true };

    /// <summary>The timer control: shows its choices ("End of playlist" only while a playlist plays), or hides them.</summary>
    public void ToggleTimerMenu()
    {
        if (_timerMenu == null) return;
        if (_timerMenu.activeSelf)
        {
            HideTimerMenu();
            return;
        }
        VireVodizod.PlayRandomOpenButton();
        Show(_endOfPlaylistChoice, _hasPlaylist && _playlist != null);
        _timerMenu.SetActive(true);
    }

    public void HideTimerMenu()
    {
        Show(_timerMenu, false);
        _shownSecond = -1;
    }

    // ---- the time line -----------------------------------------------------------------------------

    void RestartClock()
    {
        _elapsed = 0;
        _shownSecond = -1;
        ShowTime();
    }

    /// <summary>The time line under the name; rewritten only when a shown second changes.</summary>
    void ShowTime()
    {
        bool playlist = _hasPlaylist && _playlist != null;
        float played = playlist ? _maxTimeUntilNextPlaylistActivation - _timeUntilNextPlaylistActivation : _elapsed;
        int second = (int)MathF.Floor(MathF.Max(0, played));
        if (_progressFill != null && _progressFill.parent is RectTransform track)
        {
            float share = playlist && _maxTimeUntilNextPlaylistActivation > 0 ? Math.Clamp(played / _maxTimeUntilNextPlaylistActivation, 0, 1) : 0;
            var size = new System.Numerics.Vector2(track.rect.width * share, 0);
            if (_progressFill.sizeDelta != size) _progressFill.sizeDelta = size;
        }
        if (second == _shownSecond || _timeText == null) return;
        _shownSecond = second;
        _timeText.text = TimeLine(playlist);
    }

    /// <summary>"1:23" for one activation; in a playlist "1:23 · 3:37 left · 2 of 3"; with the session timer set, "· stops in 19:59" after it.</summary>
    public string TimeLine(bool playlist)
    {
        var line = ItemLine(playlist);
        return SessionTimer.SecondsLeft() is { } stops ? $"{line} · stops in {Clock(MathF.Ceiling(stops))}" : line;
    }

    string ItemLine(bool playlist)
    {
        if (!playlist) return Clock(_elapsed);
        float played = _maxTimeUntilNextPlaylistActivation - _timeUntilNextPlaylistActivation;
        int count = _playlist?._activationPlaylistDatas.Count ?? 0;
        int place = _mediaPlayerMode == MediaPlayerMode.Activation ? _playlistIndex : _playlistIndex + 1;
        return $"{Clock(played)} · {Clock(MathF.Max(0, _timeUntilNextPlaylistActivation))} left · {Math.Clamp(place, 1, Math.Max(1, count))} of {count}";
    }

    /// <summary>Seconds as "m:ss", or "h:mm:ss" from an hour on.</summary>
    public static string Clock(float seconds)
    {
        int s = (int)MathF.Floor(MathF.Max(0, seconds));
        return s >= 3600 ? $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}" : $"{s / 60}:{s % 60:00}";
    }

    // ---- opening and closing ----------------------------------------------------------------------

    /// <summary>
    /// Shows the panel and slides it in: from below when it was hidden, from where it is when it
    /// was already showing (so stepping through a playlist leaves the bar in place).
    /// </summary>
    public void Open()
    {
        _isOpen = true;
        bool wasShown = sceneObject.activeSelf;
        sceneObject.SetActive(true);
        if (_uiTransitionHelper == null) return;
        if (wasShown) _uiTransitionHelper.AnimateToIn(null);
        else _uiTransitionHelper.AnimateIn(null);
    }

    /// <summary>The close control: the sound stops and, for an activation, the Earth view comes back.</summary>
    public void Close()
    {
        _isOpen = false;
        _paused = false;
        HideTimerMenu();
        ShowPauseState();
        if (_mediaPlayerMode == MediaPlayerMode.Activation)
        {
            AnimateOut(CloseCleanup);
            MainMediaPlayer.StopPlaying();
            MainLogic.StopActivation(true);
        }
        else
        {
            playingFrequencies = false;
            AnimateOut(FrequencyCloseCleanup);
            MainMediaPlayer.StopPlaying();
            PyramidScanner.ScaleOutPyramidScanner();
            Pyramids.EnablePyramidSounds();
        }
        IntentionManager.UpdateIntentionPosition();
    }

    public static void sClose() => Require(nameof(sClose))?.Close();

    /// <summary>When the Earth scanner takes over: the panel slides out and the sound stops, without going back to the Earth.</summary>
    public static void sCloseWithoutMovingBackToEarth()
    {
        var m = Require(nameof(sCloseWithoutMovingBackToEarth));
        if (m == null) return;
        m.AnimateOut(null);
        MainMediaPlayer.StopPlaying();
        MainLogic.StopActivation(false);
        ClearPlaylist();
    }

    /// <summary>Slides the panel out (the object stays active) and clears the playlist.</summary>
    public static void HideMediaPlayerClearPlaylist()
    {
        Log.Info("hiding media player");
        _instance?.AnimateOut(null);
        ClearPlaylist();
    }

    public void CloseCleanup()
    {
        sceneObject.SetActive(false);
        VoiceAudioManager.StopPlaying();
        CameraControl.SetCameraLocked(false);
        CameraControl.ZoomIn(RestingDistance, 2, 0);
        ClearPlaylist();
    }

    public void FrequencyCloseCleanup()
    {
        sceneObject.SetActive(false);
        VoiceAudioManager.StopPlaying();
        ClearPlaylist();
    }

    void AnimateOut(Action? then)
    {
        if (_uiTransitionHelper != null) _uiTransitionHelper.AnimateOut(then);
        else then?.Invoke();
    }

    // ---- small class-level operations -------------------------------------------------------------

    public static void ClearPlaylist()
    {
        var m = _instance;
        if (m == null) return;
        m._playlist = null;
        m.UpdatePlaylistButtons(false);
        m._hasPlaylist = false;
    }

    public static void SetOpen(bool v)
    {
        if (_instance != null) _instance._isOpen = v;
    }

    public static bool IsOpen() => _instance?._isOpen ?? false;

    public static bool HasPlaylist() => _instance?._hasPlaylist ?? false;

    public static bool PlayingFrequencies() => _instance?.playingFrequencies ?? false;

    public static void SetPlayerMode(MediaPlayerMode newMode)
    {
        if (_instance != null) _instance._mediaPlayerMode = newMode;
    }

    static MediaPlayerManager? Require(string operation)
    {
        if (_instance != null) return _instance;
        Log.Warning($"MediaPlayerManager.{operation}: there is no media player");
        return null;
    }

    void SetText(string? name)
    {
        if (StopButtonText != null) StopButtonText.text = name ?? "";
    }

    static void Show(SceneObject? o, bool v)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(v);
    }
}

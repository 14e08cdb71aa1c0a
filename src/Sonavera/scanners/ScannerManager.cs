using System.Collections;
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The Earth and quantum scanner: a full-screen sequence in which the scanner figure grows in with
/// three turns, rings pulse out for 14 to 21 seconds while a voice guides, and the title turns to
/// "SCANNING COMPLETE". It runs as the Earth scan of the main flow (<see cref="ScannerMode.MainEarthScan"/>),
/// as the scan of an activation tagged "Scanner" (<see cref="ScannerMode.Activation"/>, handing back
/// to the media player), or as the quantum scanner of the menu (<see cref="ScannerMode.UI"/>), which
/// keeps shuffling three quantum scanner candidates and plays the last three as a playlist.
/// </summary>
public class ScannerManager : Behaviour
{
    public enum ScannerMode
    {
        MainEarthScan = 0,
        Activation = 1,
        UI = 2,
    }

    public enum ScannerState
    {
        ANIMATING_IN = 0,
        PULSING = 1,
        ANIMATING_OUT = 2,
        OUT = 3,
        IN = 4,
    }

    public const string PlaylistName = "Quantum Scanner";
    public const string TitleScanning = "SCANNING IN";
    public const string TitleComplete = "SCANNING COMPLETE";
    public const string ProgressText = "PROGRESS";
    public const float PulseStartSeconds = 3f;
    public const float PulseEndMinSeconds = 14f, PulseEndMaxSeconds = 21f;
    public const int PlaylistMinSeconds = 180, PlaylistMaxSeconds = 299;
    /// <summary>Draws before the redraw stops drawing at random and takes the next fitting candidate in the list.</summary>
    public const int MaxRandomDraws = 64;

    public static ScannerManager? _instance { get => Single<ScannerManager>.Value; set => Single<ScannerManager>.Value = value; }
    public static ScannerManager? instance => _instance;

    // ---- the screen ------------------------------------------------------------------------------
    public Image? _bgSemiTrans;
    public Color _bgColorIn = new(0.012f, 0.016f, 0.043f, 0.55f);
    public Color _bgColorOut = new(0.012f, 0.016f, 0.043f, 0f);
    public TextLabel? _title;
    public TextLabel? _progress;
    public TextLabel? _weRecommendFrequencies;
    public Canvas? _canvas;
    public Button? _proceedButton;
    /// <summary>The close control (not offered during an activation's scan, which hands back by itself).</summary>
    public SceneObject? _closeButton;
    public ActivationData?[] QuantumActivations = new ActivationData?[3];
    public ScannerState _currentState = ScannerState.OUT;
    public Scanner? _scanner;
    public Transform? _merkaba;
    public Color _whiteNoAlpha;
    public Color _whiteFullAlpha;
    public ScannerMode _scannerMode;
    public RoutineHandle? _shuffleRoutine;

    /// <summary>How many playlists the scanner has handed over (each run hands over at most one).</summary>
    public int PlaylistsStarted { get; private set; }
    /// <summary>The playlist handed over last.</summary>
    public Playlist? LastPlaylist { get; private set; }

    // The names shown, rewritten every shuffle frame into this buffer (no strings are made).
    char[] _namesBuffer = new char[256];
    // Distinct candidates, worked out when the shuffle starts (fewer than three: nothing to shuffle).
    readonly List<ActivationData> _distinct = new();
    RoutineHandle? _voiceRoutine;
    TweenHandle _backgroundTween;
    int _run;
    bool _handedOver;

    protected override void Awake()
    {
        _instance = this;
        _currentState = ScannerState.OUT;
        _whiteNoAlpha = new Color(1, 1, 1, 0);
        _whiteFullAlpha = Color.white;
        QuantumActivations = new ActivationData?[3];
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        sceneObject.SetActive(false);
        if (_canvas != null) _canvas.enabled = false;
        _scanner?.HideScanner();
    }

    // ---- opening ---------------------------------------------------------------------------------

    /// <summary>Starts a scan in <paramref name="scannerState"/>'s mode.</summary>
    public static void ShowScan(ScannerMode scannerState)
    {
        var m = _instance;
        if (m == null) { Log.Warning("There is no scanner to show"); return; }
        m._scannerMode = scannerState;
        m.Enable();
        m.AnimateIn();
    }

    /// <summary>The quantum scanner of the menu.</summary>
    public void ShowUIScanner()
    {
        _scannerMode = ScannerMode.UI;
        Enable();
        AnimateIn();
    }

    public static void sShowUIScanner()
    {
        if (_instance == null) { Log.Warning("There is no scanner to show"); return; }
        _instance.ShowUIScanner();
    }

    public void Enable()
    {
        sceneObject.SetActive(true);
        if (_canvas != null) _canvas.enabled = true;
        _scanner?.ShowScanner();
    }

    public void AnimateIn()
    {
        _run++;
        _handedOver = false;
        _currentState = ScannerState.ANIMATING_IN;
        Log.Info("Animate In Scanner UI");
        SetText(_title, TitleScanning);
        SetText(_progress, ProgressText);
        _closeButton?.SetActive(_scannerMode != ScannerMode.Activation);

        if (_bgSemiTrans != null) _bgSemiTrans.color = _bgColorOut;
        _backgroundTween.Cancel();
        _backgroundTween = Tween.Color(_bgColorOut, _bgColorIn, 0.7f, SetBackground).SetTarget(this).OnComplete(ScannerIn);

        Fade(_title, _whiteNoAlpha);
        Fade(_progress, _whiteNoAlpha);
        FadeTo(_title, _whiteFullAlpha, 1f, 0.3f);
        FadeTo(_progress, _whiteFullAlpha, 1f, 0.4f);
        Fade(_weRecommendFrequencies, _whiteNoAlpha);
        if (_proceedButton != null) _proceedButton.transform.localScale = Vector3.Zero;

        if (_scanner != null)
        {
            var t = _scanner.transform;
            t.localScale = Vector3.Zero;
            Tween.Scale(t, new Vector3(100f), 1f).SetDelay(1.3f).SetEase(Easing.EaseOut);
            Tween.RotateLocalEuler(t, new Vector3(0, 0, 1080f), 1f).SetDelay(1.3f).SetEase(Easing.EaseOut);
        }
        if (_merkaba != null)
        {
            _merkaba.localScale = Vector3.Zero;
            Tween.Scale(_merkaba, Vector3.One, 1f).SetDelay(1.3f).SetEase(Easing.EaseOut);
        }

        Invoke(nameof(StartScannerPulse), PulseStartSeconds);
        Invoke(nameof(EndScannerPulse), SharedRandom.Range(PulseEndMinSeconds, PulseEndMaxSeconds));
    }

    void ScannerIn()
    {
        _currentState = ScannerState.IN;
        MainLogic.DisableTesseract();
        MainLogic.DisableKrystalStar();
        switch (_scannerMode)
        {
            case ScannerMode.UI:
                VoiceAudioManager.PlayAudio("Scanner/Vexa_Scanning_Sequence", 0);
                MainMediaPlayer.StopPlaying();
                MediaPlayerManager.sCloseWithoutMovingBackToEarth();
                Pyramids.DeactivatePyramids();
                MainLogic.HidePyramids();
                MainLogic.DisableEarth();
                MainLogic.DisableTesseract();
                FadeTo(_weRecommendFrequencies, _whiteFullAlpha, 1f, 1f);
                if (_shuffleRoutine != null) StopRoutine(_shuffleRoutine);
                _shuffleRoutine = StartRoutine(cShuffle());
                break;
            case ScannerMode.Activation:
                MainLogic.HideActivation();
                MainLogic.DisableEarth();
                MainLogic.DisableTesseract();
                VoiceAudioManager.PlayAudio("Scanner/Vexa_PodScanning", 0);
                break;
        }
    }

    // ---- the shuffle -----------------------------------------------------------------------------

    IEnumerator cShuffle() => ScannerNames.Shuffle(FillSlots, ShuffleStep);

    /// <summary>
    /// The three slots at the start of a shuffle: pairwise different candidates drawn at random; with
    /// fewer than three different candidates, those there are, in a random order, the rest empty.
    /// </summary>
    public void FillSlots()
    {
        CountDistinct();
        if (_distinct.Count < 3)
        {
            ScannerNames.Scramble(_distinct);
            for (int k = 0; k < 3; k++) QuantumActivations[k] = k < _distinct.Count ? _distinct[k] : null;
            WriteNames();
            return;
        }
        QuantumActivations[0] = QuantumActivations[1] = QuantumActivations[2] = null;
        for (int k = 0; k < 3; k++) QuantumActivations[k] = DrawOtherThan(k);
        WriteNames();
    }

    /// <summary>One shuffle frame: one slot, picked at random, gets a candidate the other two do not hold; the names are rewritten.</summary>
    public void ShuffleStep()
    {
        if (_distinct.Count >= 3)
        {
            int k = SharedRandom.Next(3);
            QuantumActivations[k] = DrawOtherThan(k);
        }
        WriteNames();
    }

    /// <summary>A candidate that is none of the other slots' records (at least three different candidates exist).</summary>
    ActivationData? DrawOtherThan(int k)
    {
        ActivationData? a = QuantumActivations[(k + 1) % 3], b = QuantumActivations[(k + 2) % 3];
        for (int i = 0; i < MaxRandomDraws; i++)
        {
            var c = GetRandomQuantumFrequency();
            if (c != null && !ReferenceEquals(c, a) && !ReferenceEquals(c, b)) return c;
        }
        // A list made mostly of one record: take the next fitting candidate from a random place.
        int start = SharedRandom.Next(_distinct.Count);
        for (int i = 0; i < _distinct.Count; i++)
        {
            var c = _distinct[(start + i) % _distinct.Count];
            if (!ReferenceEquals(c, a) && !ReferenceEquals(c, b)) return c;
        }
        return QuantumActivations[k];
    }

    void CountDistinct() => ScannerNames.CountDistinct(ActivationDataLoader.instance?._quantumScannerActivations, _distinct);

    /// <summary>The three names in slot order, each upper-cased and followed by a line break, into the label.</summary>
    void WriteNames() => ScannerNames.Write(_weRecommendFrequencies, QuantumActivations, ref _namesBuffer);

    public ActivationData? GetRandomQuantumFrequency()
    {
        var list = ActivationDataLoader.instance?._quantumScannerActivations;
        if (list == null || list.Count == 0) return null;
        return ActivationDataLoader.QuantumFrequencyByIndex(ActivationDataLoader.QuantumAIFrequencyIndex());
    }

    // ---- the pulse -------------------------------------------------------------------------------

    public void StartScannerPulse()
    {
        _currentState = ScannerState.PULSING;
        Log.Info("starting scanner pulse");
        _scanner?.StartPulse();
    }

    public void EndScannerPulse()
    {
        _currentState = ScannerState.IN;
        _scanner?.EndPulse();
        switch (_scannerMode)
        {
            case ScannerMode.UI:
                float r = SharedRandom.Value();
                string clip = r < 0.4f ? "Scanner/Vexa_ScanningComplete_Sequence_01"
                    : r < 0.5f ? "Scanner/Vexa_ScanningComplete_Sequence_02"
                    : r < 0.8f ? "Scanner/Vexa_ScanningComplete_Sequence_03"
                    : "Scanner/Vexa_ScanningComplete_Sequence_04";
                SpeakInTurn(clip, "Scanner/Vexa_ScanningCompleteRecommendedFrequencies", null);
                if (_shuffleRoutine != null) StopRoutine(_shuffleRoutine);
                _shuffleRoutine = null;
                CompletionDisplay();
                break;
            case ScannerMode.Activation:
                // The pod's completion is spoken in full before the activation's own voice takes over.
                SpeakInTurn("Scanner/Vexa_PodScanningComplete", null, () => AnimateOut(1));
                break;
            default:
                CompletionDisplay();
                break;
        }
    }

    /// <summary>Speaks <paramref name="first"/>, then (when it has ended) <paramref name="second"/>, then runs <paramref name="then"/>.</summary>
    void SpeakInTurn(string first, string? second, Action? then)
    {
        if (_voiceRoutine != null) StopRoutine(_voiceRoutine);
        _voiceRoutine = StartRoutine(cSpeakInTurn(first, second, then, _run));
    }

    IEnumerator cSpeakInTurn(string first, string? second, Action? then, int run)
    {
        VoiceAudioManager.PlayAudio(first, 0);
        yield return WaitForVoice();
        if (run != _run) yield break;
        if (second != null)
        {
            VoiceAudioManager.PlayAudio(second, 0);
            yield return WaitForVoice();
        }
        if (run == _run) then?.Invoke();
    }

    /// <summary>Until the voice has started (a missing clip never does: at most a second) and ended.</summary>
    static IEnumerator WaitForVoice()
    {
        float waited = 0f;
        while (!VoiceAudioManager.IsPlaying() && waited < 1f) { waited += Engine.Time.deltaTime; yield return null; }
        while (VoiceAudioManager.IsPlaying()) yield return null;
    }

    void CompletionDisplay()
    {
        FadeTo(_title, _whiteNoAlpha, 1f, 0f);
        if (_progress != null)
            Tween.Color(_progress.color, _whiteNoAlpha, 1f, SetProgressColor).SetTarget(this).OnComplete(ScanningComplete);
        else ScanningComplete();
        FadeTo(_weRecommendFrequencies, _whiteFullAlpha, 1f, 1f);
        if (_proceedButton != null)
        {
            _proceedButton.transform.localScale = Vector3.Zero;
            Tween.Scale(_proceedButton.transform, Vector3.One, 0.3f).SetDelay(1.5f);
        }
    }

    void ScanningComplete()
    {
        SetText(_title, TitleComplete);
        FadeTo(_title, _whiteFullAlpha, 1f, 0f);
    }

    // ---- closing ---------------------------------------------------------------------------------

    /// <summary>Closes the scanner when it is in, pulsing or on its way in; <paramref name="delay"/> has no effect.</summary>
    public void AnimateOut(float delay)
    {
        if (_currentState is not (ScannerState.ANIMATING_IN or ScannerState.PULSING or ScannerState.IN)) return;
        switch (_scannerMode)
        {
            case ScannerMode.Activation:
                MainLogic.ShowActivation();
                break;
            case ScannerMode.MainEarthScan:
                MainLogic.EnableTesseract();
                MainLogic.EnableKrystalStar();
                MainLogic.ActivateEarth();
                MainLogic.ShowPyramids();
                break;
        }
        _currentState = ScannerState.ANIMATING_OUT;
        // The names shown at the press are the ones that play.
        if (_shuffleRoutine != null) StopRoutine(_shuffleRoutine);
        _shuffleRoutine = null;
        // A close on the way in drops the rest of the opening, so it cannot start the scan behind the close.
        _backgroundTween.Cancel();
        _backgroundTween = Tween.Color(_bgColorIn, _bgColorOut, 0.3f, SetBackground).SetTarget(this).OnComplete(ScannerOut);
    }

    public void HidePopup() => AnimateOut(0);

    public static void sHidePopup() => _instance?.HidePopup();

    /// <summary>Closes without the mode's hand-over: the scan is dropped and the Earth comes back.</summary>
    public void AnimateOutNoCallback()
    {
        Log.Info("animating out scanner no callback - " + (_shuffleRoutine?.ToString() ?? ""));
        ShortCircuit();
        _scannerMode = ScannerMode.MainEarthScan;
        AnimateOut(0);
    }

    public static void sAnimateOutNoCallback() => _instance?.AnimateOutNoCallback();

    public void ShortCircuit()
    {
        if (_shuffleRoutine != null) StopRoutine(_shuffleRoutine);
        _shuffleRoutine = null;
        CancelInvoke(nameof(StartScannerPulse));
        CancelInvoke(nameof(EndScannerPulse));
    }

    void ScannerOut()
    {
        _currentState = ScannerState.OUT;
        Log.Info("Scanner Out " + _scannerMode);
        var mode = _scannerMode;
        bool first = !_handedOver;
        _handedOver = true;
        switch (mode)
        {
            case ScannerMode.MainEarthScan:
                MainLogic.EnableTesseract();
                MainLogic.EnableKrystalStar();
                break;
            case ScannerMode.Activation:
                if (first) MediaPlayerManager.ScannerComplete();
                break;
            case ScannerMode.UI:
                if (first) PlayRecommendation();
                break;
        }
        ShortCircuit();
        _scanner?.EndPulse();
        _scanner?.HideScanner();
        sceneObject.SetActive(false);
        if (_canvas != null) _canvas.enabled = false;
    }

    /// <summary>The recommendation as the "Quantum Scanner" playlist, each for 180 to 299 seconds, handed to the main flow.</summary>
    void PlayRecommendation()
    {
        var playlist = new Playlist(PlaylistName) { _useOrlaVoice = true };
        foreach (var a in QuantumActivations)
            if (a != null && !string.IsNullOrEmpty(a.Name))
                playlist.AddActivation(a, SharedRandom.RangeInclusive(PlaylistMinSeconds, PlaylistMaxSeconds));
        if (playlist._activationPlaylistDatas.Count == 0)
        {
            // Nothing to recommend (no quantum scanner candidates): back to the Earth.
            Log.Warning("The quantum scanner has no frequencies to recommend");
            MainLogic.EnableTesseract();
            MainLogic.EnableKrystalStar();
            MainLogic.ActivateEarth();
            MainLogic.ShowPyramids();
            return;
        }
        PlaylistsStarted++;
        LastPlaylist = playlist;
        MainLogic.PlayPlaylist(playlist);
    }

    // ---- small helpers ---------------------------------------------------------------------------

    void SetBackground(Color c)
    {
        if (_bgSemiTrans != null) _bgSemiTrans.color = c;
    }

    void SetProgressColor(Color c)
    {
        if (_progress != null) _progress.color = c;
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.text = text;
    }

    static void Fade(Graphic? g, Color c)
    {
        if (g != null) g.color = c;
    }

    void FadeTo(Graphic? g, Color to, float seconds, float delay)
    {
        if (g == null) return;
        Tween.Color(() => g.color, c => g.color = c, to, seconds).SetDelay(delay).SetTarget(g);
    }
}

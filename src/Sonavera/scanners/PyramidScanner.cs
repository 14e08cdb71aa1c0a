using System.Collections;
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The pyramid scanner: scans the place of the pyramid switched on last. The scanner figure grows
/// over the pyramid, a panel follows the pyramid on screen with "SCANNING IN PROGRESS" while three
/// location frequencies keep changing for 17 to 22 seconds, then "SCANNING COMPLETE" and the
/// proceed control, which plays the last three as a frequency playlist.
/// </summary>
public class PyramidScanner : Behaviour
{
    public enum ScannerState
    {
        ANIMATING_IN = 0,
        PULSING = 1,
        ANIMATING_OUT = 2,
        OUT = 3,
        IN = 4,
    }

    public const string TitleScanning = "SCANNING IN PROGRESS";
    public const string TitleComplete = "SCANNING COMPLETE";
    public const string PlaylistName = "Quantum Scanner";
    public const float CompleteMinSeconds = 17f, CompleteMaxSeconds = 22f;
    public const int PlaylistMinSeconds = 93, PlaylistMaxSeconds = 143;
    public const float GrownScale = 3f, GrowSeconds = 0.4f, ScaleOutSeconds = 0.4f;
    /// <summary>Draws before the redraw stops drawing at random and takes the next fitting candidate in the list.</summary>
    public const int MaxRandomDraws = 64;

    public static PyramidScanner? _instance { get => Single<PyramidScanner>.Value; set => Single<PyramidScanner>.Value = value; }

    public SceneObject? _mainScanner;
    public RingPulser? _ringPulser;
    public SceneObject? _smallScannerGrounding;
    public ScreenSpaceScannerOverlay? _screenSpaceScannerOverlay;
    public Image? _bgSemiTrans;
    public Color _bgColorIn = new(0.02f, 0.03f, 0.08f, 0.82f);
    public Color _bgColorOut = new(0.02f, 0.03f, 0.08f, 0f);
    public TextLabel? _title;
    public TextLabel? _weRecommendFrequencies;
    public Button? _proceedButton;
    public List<ActivationData?> QuantumLocationActivations = new() { null, null, null };
    public Playlist? playlist;
    public ScannerState _currentState = ScannerState.OUT;
    public Color _whiteNoAlpha = new(1, 1, 1, 0);
    public Color _whiteFullAlpha = Color.white;
    public RoutineHandle? _shuffleRoutine;
    /// <summary>Scene setting: seconds after a scan starts at which the ring pulser starts (below zero: it is left to the scene).</summary>
    public float _startPulseAfter = -1f;

    /// <summary>How many playlists the scanner has handed over (each scan hands over at most one).</summary>
    public int PlaylistsStarted { get; private set; }

    char[] _namesBuffer = new char[256];
    readonly List<ActivationData> _distinct = new();
    TweenHandle _scaleTween, _backgroundTween;
    bool _handedOver;

    protected override void Awake()
    {
        _instance = this;
        _mainScanner?.SetActive(false);
        _smallScannerGrounding?.SetActive(false);
        _currentState = ScannerState.OUT;
        QuantumLocationActivations = new List<ActivationData?> { null, null, null };
        _screenSpaceScannerOverlay?.sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    // ---- class-level operations --------------------------------------------------------------------

    /// <summary>Starts a scan at <paramref name="t"/> (a pyramid).</summary>
    public static void ActivateScannerAtLocation(Transform t)
    {
        if (_instance == null) { Log.Warning("There is no pyramid scanner"); return; }
        _instance.ScanAt(t);
    }

    /// <summary>Whether a scan is under way: the pyramid set offers no scan-location button meanwhile.</summary>
    public static bool ScannerActive() => _instance != null && _instance._currentState != ScannerState.OUT;

    /// <summary>The scanner figure shrinks away; nothing is scanning any more.</summary>
    public static void ScaleOutPyramidScanner()
    {
        Log.Info("Scaling Out Pyramid Scanner");
        var s = _instance;
        if (s == null) return;
        s._scaleTween.Cancel();
        s._scaleTween = Tween.Scale(s.transform, Vector3.Zero, ScaleOutSeconds).SetEase(Easing.StrongEaseIn).SetTarget(s);
        s._currentState = ScannerState.OUT;
    }

    public static void StopScanning() => _instance?.AnimateOutNoCallback();

    // ---- the scan ------------------------------------------------------------------------------------

    void ScanAt(Transform t)
    {
        _handedOver = false;
        var overlay = _screenSpaceScannerOverlay;
        if (overlay != null) overlay._worldSpaceTarget = t;
        SetText(_title, TitleScanning);
        if (_title != null) { Tween.Cancel(_title); _title.color = _whiteFullAlpha; }
        // The panel shows its background again (an earlier close faded it out).
        _backgroundTween.Cancel();
        if (_bgSemiTrans != null) _bgSemiTrans.color = _bgColorIn;
        overlay?.AnimateIn();
        if (_proceedButton != null) _proceedButton.interactable = false;

        transform.position = t.position;
        transform.rotation = t.rotation;
        transform.localScale = Vector3.Zero;
        _mainScanner?.SetActive(true);
        _scaleTween.Cancel();
        _scaleTween = Tween.Scale(transform, new Vector3(GrownScale), GrowSeconds).SetEase(Easing.StrongEaseOut).SetTarget(this);

        ScannerIn();
        Invoke(nameof(ScanningCompleted), SharedRandom.Range(CompleteMinSeconds, CompleteMaxSeconds));
        if (_startPulseAfter >= 0) Invoke(nameof(StartScannerPulse), _startPulseAfter);
    }

    void ScannerIn()
    {
        _currentState = ScannerState.IN;
        VoiceAudioManager.PlayAudio(SharedRandom.Value() < 0.5f ? "Scanner/Vexa_ScanningLocation01" : "Scanner/Vexa_ScanningLocation02", 0);
        FadeTo(_weRecommendFrequencies, _whiteFullAlpha, 1f, 1f);
        StopShuffle();
        _shuffleRoutine = StartRoutine(cShuffle());
    }

    public void StartScannerPulse()
    {
        _currentState = ScannerState.PULSING;
        Log.Info("starting scanner pulse");
        _ringPulser?.StartPulse();
    }

    public void SpaceHolderIn() => _smallScannerGrounding?.SetActive(true);

    public void ScanningCompleted()
    {
        _currentState = ScannerState.IN;
        _ringPulser?.EndPulse();
        float r = SharedRandom.Value();
        VoiceAudioManager.PlayAudio(r < 0.333f ? "Scanner/Vexa_LocationScanComplete01"
            : r < 0.666f ? "Scanner/Vexa_LocationScanComplete02"
            : "Scanner/Vexa_LocationScanComplete03", 0);
        StopShuffle();
        if (_title != null)
        {
            var title = _title;
            Tween.Color(() => title.color, c => title.color = c, _whiteNoAlpha, 0.4f).SetTarget(title);
            Tween.Color(() => title.color, c => title.color = c, _whiteFullAlpha, 0.4f).SetDelay(0.4f).SetTarget(title)
                .OnStart(() => SetText(title, TitleComplete));
        }
        FadeTo(_weRecommendFrequencies, _whiteFullAlpha, 1f, 1f);
        if (_proceedButton != null) _proceedButton.interactable = true;
    }

    // ---- the shuffle ---------------------------------------------------------------------------------

    IEnumerator cShuffle() => ScannerNames.Shuffle(FillSlots, ShuffleStep);

    /// <summary>
    /// The three slots at the start of a shuffle: pairwise different candidates drawn at random; with
    /// three or fewer different candidates, those there are, in a random order, the rest empty.
    /// </summary>
    public void FillSlots()
    {
        CountDistinct();
        for (int k = 0; k < 3; k++) QuantumLocationActivations[k] = null;
        if (_distinct.Count <= 3)
        {
            ScannerNames.Scramble(_distinct);
            for (int k = 0; k < _distinct.Count; k++) QuantumLocationActivations[k] = _distinct[k];
        }
        else
            for (int k = 0; k < 3; k++) QuantumLocationActivations[k] = DrawNotShown();
        WriteNames();
    }

    /// <summary>One shuffle frame: a slot picked at random gets a candidate none of the three slots holds; the names are rewritten.</summary>
    public void ShuffleStep()
    {
        // With three or fewer different candidates every one of them is already shown.
        if (_distinct.Count > 3)
        {
            int k = SharedRandom.Next(3);
            QuantumLocationActivations[k] = DrawNotShown();
        }
        WriteNames();
    }

    bool Shown(ActivationData c)
    {
        foreach (var a in QuantumLocationActivations) if (ReferenceEquals(a, c)) return true;
        return false;
    }

    /// <summary>A candidate not in the slots at all (more than three different candidates exist).</summary>
    ActivationData? DrawNotShown()
    {
        for (int i = 0; i < MaxRandomDraws; i++)
        {
            var c = GetRandomLocationActivation();
            if (c != null && !Shown(c)) return c;
        }
        int start = SharedRandom.Next(_distinct.Count);
        for (int i = 0; i < _distinct.Count; i++)
        {
            var c = _distinct[(start + i) % _distinct.Count];
            if (!Shown(c)) return c;
        }
        return null;
    }

    void CountDistinct() => ScannerNames.CountDistinct(ActivationDataLoader.instance?._earthScannerActivations, _distinct);

    void WriteNames() => ScannerNames.Write(_weRecommendFrequencies, QuantumLocationActivations, ref _namesBuffer);

    public ActivationData? GetRandomLocationActivation()
    {
        var list = ActivationDataLoader.instance?._earthScannerActivations;
        if (list == null || list.Count == 0) return null;
        return ActivationDataLoader.LocationFrequencyByIndex(ActivationDataLoader.RandomLocationAIFrequencyIndex());
    }

    void StopShuffle()
    {
        if (_shuffleRoutine != null) StopRoutine(_shuffleRoutine);
        _shuffleRoutine = null;
    }

    // ---- closing -------------------------------------------------------------------------------------

    /// <summary>The proceed control: closes and plays the three shown as a frequency playlist (once).</summary>
    public void AnimateOutPlayFrequencies()
    {
        AnimateOut(0);
        ScannerOut();
    }

    /// <summary>Closes when a scan is under way; <paramref name="delay"/> has no effect.</summary>
    public void AnimateOut(float delay)
    {
        if (_currentState is not (ScannerState.ANIMATING_IN or ScannerState.PULSING or ScannerState.IN)) return;
        Log.Info("Animate Out Final");
        _screenSpaceScannerOverlay?.AnimateOut();
        FadeTo(_title, _whiteNoAlpha, 1f, 0f);
        FadeTo(_weRecommendFrequencies, _whiteFullAlpha, 1f, 1f);
        _currentState = ScannerState.ANIMATING_OUT;
        _backgroundTween.Cancel();
        _backgroundTween = Tween.Color(_bgColorIn, _bgColorOut, 0.3f, SetBackground).SetTarget(this).OnComplete(ScannerOut);
    }

    /// <summary>The close control: the scan is dropped, the figure shrinks away and the panel slides out; nothing plays.</summary>
    public void AnimateOutNoCallback()
    {
        Log.Info("animating out scanner no callback - " + (_shuffleRoutine?.ToString() ?? "") + " scanner state:" + _currentState);
        bool panelUp = _screenSpaceScannerOverlay != null && _screenSpaceScannerOverlay.sceneObject.activeSelf;
        ShortCircuit();
        AnimateOut(0);
        // The close control takes the panel away too, or it would stay on screen with nothing to do.
        if (panelUp) _screenSpaceScannerOverlay!.AnimateOut();
    }

    public void ShortCircuit()
    {
        Log.Info("Short Circuit PyScan");
        StopShuffle();
        ScaleOutPyramidScanner();
        CancelInvoke(nameof(StartScannerPulse));
        CancelInvoke("EndScannerPulse");
        CancelInvoke(nameof(ScanningCompleted));
        _ringPulser?.EndPulse();
    }

    void ScannerOut()
    {
        Log.Info("Scanner Out");
        _currentState = ScannerState.OUT;
        StopShuffle();
        // The proceed control runs this at once and again when the closing fade ends: one playlist.
        if (_handedOver) return;
        _handedOver = true;
        var list = new Playlist(PlaylistName) { _useOrlaVoice = true };
        foreach (var a in QuantumLocationActivations)
            if (a != null && !string.IsNullOrEmpty(a.Name))
                list.AddActivation(a, SharedRandom.RangeInclusive(PlaylistMinSeconds, PlaylistMaxSeconds));
        if (list._activationPlaylistDatas.Count == 0)
        {
            Log.Warning("The pyramid scanner has no frequencies to recommend");
            ScaleOutPyramidScanner();
            return;
        }
        playlist = list;
        PlaylistsStarted++;
        MediaPlayerManager.PlayFrequencyPlaylist(list);
    }

    // ---- small helpers -------------------------------------------------------------------------------

    void SetBackground(Color c)
    {
        if (_bgSemiTrans != null) _bgSemiTrans.color = c;
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.text = text;
    }

    static void FadeTo(Graphic? g, Color to, float seconds, float delay)
    {
        if (g == null) return;
        Tween.Color(() => g.color, c => g.color = c, to, seconds).SetDelay(delay).SetTarget(g);
    }
}

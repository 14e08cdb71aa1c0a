using System.Collections;
using System.Numerics;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The central flow: takes an activation from choice to sound and back to the Earth view. It swaps
/// the Earth for the activation's visual scene, asks for an intention when the entry calls for one,
/// shows the "Activate" confirmation for scenes that carry the marker, and hands the activation to
/// the media player. It also owns the Earth-side objects and shows, hides and scales them.
/// </summary>
public class MainLogic : Behaviour
{
    public static MainLogic? _instance { get => Single<MainLogic>.Value; set => Single<MainLogic>.Value = value; }

    /// <summary>Build index of the Earth scene.</summary>
    public const int EarthSceneIndex = 1;
    public const string EarthObjectName = "MainEarth";
    public const string ReflectionProbeName = "Silver Reflection Probe";

    // ---- scene references and state ----------------------------------------------------------------
    public ActivationDataLoader? _activationDataLoader;
    public ActivationData? _currentActivationData;
    public SceneObject? _currentActivation;
    public SceneObject? _earth;
    public SceneObject? _merkaba;
    public SceneObject? _gridLines;
    public SceneObject? _pyramids;
    public Tesseract? _tesseract;
    public SceneObject? _dolphins;
    public SceneObject? _earthReflectionProbe;
    public IntroManager? _introManager;
    public bool _atEarth;

    protected override void Awake()
    {
        _instance = this;
        _atEarth = false;
        _merkaba?.SetActive(false);
        _dolphins?.SetActive(false);
        _gridLines?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    static void Show(SceneObject? o, bool v)
    {
        if (o != null && !o.IsDestroyed) o.SetActive(v);
    }

    // ---- starting an activation ----------------------------------------------------------------

    /// <summary>Starts <paramref name="activation"/>: its scene replaces the Earth, then the intention, the confirmation and the media.</summary>
    public static void PlayActivation(ActivationData? activation, bool ClearPlaylist)
    {
        var m = _instance;
        if (m == null) { Log.Error("There is no main flow to play an activation"); return; }
        if (activation is null) { Log.Error("PlayActivation was given no activation"); return; }
        m.PlayActivationOnInstance(activation, ClearPlaylist);
    }

    void PlayActivationOnInstance(ActivationData activation, bool clearPlaylist)
    {
        if (MediaPlayerManager.PlayingFrequencies()) MainMediaPlayer.StopPlaying();
        if (_currentActivation != null)
        {
            MainMediaPlayer.StopPlaying();
            DestroyImmediate(_currentActivation);
            _currentActivation = null;
        }
        if (clearPlaylist) MediaPlayerManager.ClearPlaylist();

        Show(_earthReflectionProbe, false);
        Show(_earth, false);
        Show(_merkaba, true);
        Show(_gridLines, false);
        Show(_pyramids, false);
        if (_tesseract != null) Show(_tesseract.sceneObject, false);

        _atEarth = false;
        _currentActivationData = activation;
        // A scene the bundle cannot give (logged there) leaves the activation without one; the rest goes on.
        _currentActivation = _activationDataLoader != null ? _activationDataLoader.LoadActivationFromAssetBundle(activation.Scene) : null;

        MediaPlayerManager.SetOpen(true);

        bool askIntention = !MediaPlayerManager.HasPlaylist()
            && activation.Tags is not ("WaitToPlayFrequency" or "ShowPopup" or "Scanner")
            && activation.SubGroup != "Starseed Harmonization";

        if (_currentActivation?.GetComponentInChildren<TransitionCamera>() is null)
            CameraControl.LookAt(90f, -18.54f, 128f);

        IntentionManager.HideAndClearIntentionRegardlessOfType();

        if (!askIntention)
        {
            StartActivation();
            return;
        }
        Log.Info("Show Intention Box ");
        MainMediaPlayer.StopPlaying();
        MediaPlayerManager.HideMediaPlayerClearPlaylist();
        var type = activation.Type == "LightPacket" ? IntentionType.LIGHT_PACKET : IntentionType.FREQUENCY;
        // Where the user chose the activation, to go back there if they cancel the prompt.
        _menuBeforePrompt = MasterUI.instance?._currentMenu ?? Menus.MAIN_MENU;
        IntentionManager.SetAnIntention(type, StartActivation, CancelActivation);
    }

    Menus _menuBeforePrompt = Menus.MAIN_MENU;

    /// <summary>
    /// The intention prompt was closed without an intention: nothing plays, the activation's scene
    /// goes, the Earth comes back (without a star song: nothing was played) and the panel the
    /// activation was chosen in opens again.
    /// </summary>
    public void CancelActivation()
    {
        Log.Info("activation cancelled");
        if (_currentActivation != null) DestroyImmediate(_currentActivation);
        _currentActivation = null;
        _currentActivationData = null;
        MediaPlayerManager.SetOpen(false);
        _atEarth = true;
        Show(_earthReflectionProbe, true);
        Show(_earth, true);
        Show(_merkaba, true);
        Show(_gridLines, true);
        Show(_pyramids, true);
        if (_tesseract != null) Show(_tesseract.sceneObject, true);
        CameraControl.SetCameraLocked(false);
        CameraControl.ZoomIn(MediaPlayerManager.RestingDistance, 2, 0);
        MasterUI.instance?.OpenMenu(_menuBeforePrompt);
    }

    /// <summary>The "Activate" confirmation for scenes that ask for it, then the media.</summary>
    public void StartActivation()
    {
        var data = _currentActivationData;
        if (_currentActivation?.GetComponentInChildren<ShowPopup>(true) != null && !MediaPlayerManager.HasPlaylist())
        {
            PopupManager.ShowPopupWithCallback(data?.Name ?? "", data?.Text ?? "", "Activate", PlayCurrentActivationMedia, ButtonLayout.Horizontal, false);
            return;
        }
        PlayCurrentActivationMedia();
    }

    public static void PlayCurrentActivationMedia()
    {
        var data = _instance?._currentActivationData;
        if (data is null) { Log.Warning("There is no current activation to play"); return; }
        RecentlyPlayed.Add(data);
        MediaPlayerManager.PlayActivation(data, 0);
    }

    public static void PlayPlaylist(Playlist playlist) => MediaPlayerManager.PlayPlaylist(playlist);

    // ---- ending -------------------------------------------------------------------------------------

    /// <summary>Destroys the visual scene; with <paramref name="resetToEarth"/> the Earth view comes back.</summary>
    public static void StopActivation(bool resetToEarth)
    {
        var m = _instance;
        if (m == null) return;
        if (m._currentActivation != null) DestroyImmediate(m._currentActivation);
        m._currentActivation = null;
        IntentionManager.HideAndClearIntention(IntentionType.FREQUENCY);
        if (!resetToEarth) return;
        m._atEarth = true;
        VireVodizod.PlayRandomStarSong();
        Show(m._earthReflectionProbe, true);
        Show(m._earth, true);
        Show(m._merkaba, true);
        Show(m._gridLines, true);
        Show(m._pyramids, true);
        if (m._tesseract != null) Show(m._tesseract.sceneObject, true);
    }

    public static void ShowActivation() => Show(_instance?._currentActivation, true);

    public static void HideActivation() => Show(_instance?._currentActivation, false);

    // ---- the Earth-side objects ---------------------------------------------------------------------

    public static void ActivateEarth() => SetEarth(true);

    public static void DisableEarth() => SetEarth(false);

    static void SetEarth(bool v)
    {
        var m = _instance;
        if (m == null) return;
        Show(m._merkaba, v);
        Show(m._dolphins, v);
        Show(m._gridLines, v);
        Show(m._earthReflectionProbe, v);
        Show(m._earth, v);
    }

    /// <summary>Grows the globe, its grid lines and the pyramids from nothing over five seconds.</summary>
    public static void ScaleInEarth()
    {
        var m = _instance;
        if (m == null) return;
        foreach (var o in new[] { m._earth, m._gridLines, m._pyramids })
        {
            if (o == null || o.IsDestroyed) continue;
            o.transform.localScale = Vector3.Zero;
            Tween.Scale(o.transform, Vector3.One, 5f).SetEase(Easing.EaseOut);
        }
    }

    public static void NestPyramidsOnEarth()
    {
        var m = _instance;
        if (m?._pyramids == null || m._earth == null) return;
        var t = m._pyramids.transform;
        t.SetParent(m._earth.transform, false);
        t.localPosition = new Vector3(1, 1, 1);
        t.localScale = Vector3.One;
        t.localRotation = Rotation.Euler(-180, 0, 0);
    }

    public static void ShowPyramids() => Show(_instance?._pyramids, true);
    public static void HidePyramids() => Show(_instance?._pyramids, false);
    public static void EnableKrystalStar() => Show(_instance?._merkaba, true);
    public static void DisableKrystalStar() => Show(_instance?._merkaba, false);
    public static void EnableSilverEarthReflectionProbe() => Show(_instance?._earthReflectionProbe, true);
    public static void DisableSilverEarthReflectionProbe() => Show(_instance?._earthReflectionProbe, false);
    public static void EnableTesseract() { if (_instance?._tesseract != null) Show(_instance._tesseract.sceneObject, true); }
    public static void DisableTesseract() { if (_instance?._tesseract != null) Show(_instance._tesseract.sceneObject, false); }

    // ---- loading the Earth and ending the intro -----------------------------------------------------

    /// <summary>Loads the Earth scene beside the main scene.</summary>
    public static void LoadEarth()
    {
        var m = _instance;
        if (m == null) return;
        m.StartRoutine(m.cLoadEarth());
    }

    IEnumerator cLoadEarth()
    {
        // Skipping the intro, nothing but the Earth is waited for: it is built on the next frame.
        var op = _introManager is { _skipIntro: true } ? SceneLoader.LoadAdditive(EarthSceneIndex, 1) : SceneLoader.LoadAdditive(EarthSceneIndex);
        Log.Info("Pro :" + op.progress);
        while (!op.isDone) yield return null;
        if (_earth != null) yield break;
        _earth = SceneObject.Find(EarthObjectName);
        _earth?.SetActive(false);
        _earthReflectionProbe = SceneObject.Find(ReflectionProbeName);
        // Skipping the intro the hand-over comes at once (the scene was built in this frame's input
        // stage, so its objects have started); the intro's own path waits a tenth of a second.
        if (_introManager is not { _skipIntro: true }) yield return Wait.Seconds(0.1f);
        if (_introManager != null) _introManager._earthLoaded = true;
    }

    public static void IntroOver()
    {
        var m = _instance;
        if (m == null) return;
        ActivateEarth();
        m._atEarth = true;
        CameraControl.SetZoomEnabled(true);
        // The guide asks whether to take the tutorial once the intro's own voice has ended.
        TutorialManager.OfferAtStart();
    }

    public void PlayKaLeiAloha() => PlayerData.PlayKaLeiAloha();

    // ---- the Earth scan -------------------------------------------------------------------------------

    public void ScanEarthDelay(float delay) => Invoke(nameof(ScanEarth), delay);

    public void ScanEarth()
        => PopupManager.ShowPopupWithCallback("Scanning Required", "", "PROCEED", ShowScanner, ButtonLayout.Horizontal, true);

    public static void ShowScanner() => ScannerManager.ShowScan(ScannerManager.ScannerMode.MainEarthScan);

    // ---- scripted runs ------------------------------------------------------------------------------

    /// <summary>
    /// Adds the script step "play NAME": starts the catalogue entry named NAME as the browser would
    /// (with a cleared playlist). A name the catalogue does not have fails the script.
    /// </summary>
    public static void RegisterScriptSteps(Runtime rt) => ScriptSteps.Of(rt).Add("play", name =>
    {
        var entry = ActivationDataLoader.GetActivationDataFromName(name)
            ?? throw new InvalidOperationException($"the catalogue has no activation named \"{name}\"");
        PlayActivation(entry, true);
    });
}

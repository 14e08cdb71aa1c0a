using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The add-to-playlist popup: a small card listing the user playlists over a dimmed background.
/// The control that shows it says which activation a press on a row adds (it fills the shared
/// holder <see cref="_currentActivation"/>). It is hidden at start, slides in when shown, and
/// slides out after a row is pressed or by its close control.
/// </summary>
public sealed class PlaylistPopupManager : Behaviour
{
    /// <summary>Slides the card (its panel) and fades the dim behind it (its image).</summary>
    public UITransitionHelper? _transition;
    public Canvas? _canvas;
    /// <summary>The popup's object (dim, card and rows); switched off while hidden.</summary>
    public SceneObject? _popup;
    /// <summary>The activation a press on a row adds; shared by every row.</summary>
    public ActivationSO _currentActivation = new();

    bool _shown;
    bool _hiding;

    /// <summary>The popup of the current runtime, or null when the scene has none.</summary>
    public static PlaylistPopupManager? Instance => Runtime.CurrentOrNull?.GetService<PlaylistPopupManager>();

    /// <summary>True from a show until it is hidden again.</summary>
    public bool IsShown => _popup != null && _popup.activeSelf;

    /// <summary>True while the popup slides out.</summary>
    public bool IsHiding => _hiding;

    protected override void Awake() => Runtime.Current.SetService(this);

    protected override void Start()
    {
        // Hidden on the first frame, unless something showed it already.
        if (!_shown) Disable();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Runtime.Current.SetService<PlaylistPopupManager>(null!);
    }

    // ---- class-level operations ------------------------------------------------------------

    /// <summary>Shows the popup; a row press adds the activation the holder carries now.</summary>
    public static void ShowPlaylistPopup() => Require(nameof(ShowPlaylistPopup))?.Show();

    /// <summary>Shows the popup for <paramref name="activation"/>: a row press adds it to that row's playlist.</summary>
    public static void ShowPlaylistPopup(ActivationData? activation)
    {
        var m = Require(nameof(ShowPlaylistPopup));
        if (m == null) return;
        m._currentActivation._activationData = activation;
        m.Show();
    }

    public static void sHidePopup() => Require(nameof(sHidePopup))?.HidePopup();

    // ---- showing and hiding ----------------------------------------------------------------

    void Show()
    {
        _shown = true;
        Disable();
        Enable();
        // A new slide on the card stops a slide-out still running, and its hiding with it.
        _transition?.AnimateIn(null);
    }

    /// <summary>Slides the popup out; at the end it is switched off.</summary>
    public void HidePopup()
    {
        if (!IsShown || _transition == null)
        {
            Disable();
            return;
        }
        _hiding = true;
        _transition.AnimateOut(Disable);
    }

    /// <summary>Switches the popup on; its rows are rebuilt as it comes on.</summary>
    public void Enable()
    {
        _popup?.SetActive(true);
        if (_canvas != null) _canvas.enabled = true;
    }

    /// <summary>Switches the popup off.</summary>
    public void Disable()
    {
        _hiding = false;
        _popup?.SetActive(false);
        if (_canvas != null) _canvas.enabled = false;
    }

    static PlaylistPopupManager? Require(string operation)
    {
        var m = Instance;
        if (m != null && !m.IsDestroyed) return m;
        Log.Warning($"PlaylistPopupManager.{operation}: there is no playlist popup in the scene");
        return null;
    }
}

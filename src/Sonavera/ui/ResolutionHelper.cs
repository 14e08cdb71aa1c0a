using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The display mode: full screen at the display's own size, or a window. On its first frame it
/// asks for full screen when <see cref="IsFullscreen"/> is set (a window stays as the host opened
/// it); the display-mode control and the F11 key flip between the two, from the mode the window
/// is in (or was last asked for), so a change made by the desktop is followed.
/// </summary>
public class ResolutionHelper : Behaviour
{
    static ResolutionHelper? _instance { get => Single<ResolutionHelper>.Value; set => Single<ResolutionHelper>.Value = value; }
    public static ResolutionHelper? instance => _instance;

    public bool IsFullscreen = true;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        if (IsFullscreen) Apply();
    }

    /// <summary>Bound to the display-mode control.</summary>
    public void ToggleWindowedFullscreen()
    {
        var screen = Runtime.Current.Screen;
        IsFullscreen = !(screen.RequestedFullScreen ?? screen.FullScreen);
        Apply();
        // The settings panel's label reads the new mode now, not when the panel is next opened.
        SettingsManager._instance?.UpdateFullscreenText();
    }

    // Full screen always takes the display's own size; the host keeps the window's size for the way back.
    void Apply() => Screen.fullScreen = IsFullscreen;

    public static void sToggleWindowedFullscreen() => _instance?.ToggleWindowedFullscreen();
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The settings panel: quit, restart, the display mode (its label reads "FULLSCREEN" or
/// "WINDOWED", following the mode while the panel is up, a change asked for included) and the
/// picture and content switches.
/// </summary>
public class SettingsManager : MenuPanel
{
    public const string FullscreenText = "FULLSCREEN";
    public const string WindowedText = "WINDOWED";

    public static SettingsManager? _instance { get => Single<SettingsManager>.Value; set => Single<SettingsManager>.Value = value; }

    public TextLabel? _fullscreenText;

    protected override void Awake()
    {
        _instance = this;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateFullscreenText();
    }

    /// <summary>The label follows the display mode at once: the control's own toggle, or a change made outside the app.</summary>
    protected override void Update() => UpdateFullscreenText();

    public bool IsOpen() => sceneObject.activeSelf;

    public void Quit() => Application.Quit();

    /// <summary>Loads the main scene again, which starts the application's flow from the beginning.</summary>
    public void Restart() => SceneRestarter.Request(Runtime.Current);

    /// <summary>"FULLSCREEN" or "WINDOWED": the mode asked for and not yet applied by the host, else the mode the window is in.</summary>
    public void UpdateFullscreenText()
    {
        if (_fullscreenText == null) return;
        var screen = Runtime.Current.Screen;
        string text = (screen.RequestedFullScreen ?? screen.FullScreen) ? FullscreenText : WindowedText;
        if (_fullscreenText.text != text) _fullscreenText.text = text;
    }
}

/// <summary>
/// Reloads the main scene at the start of the next frame, so that nothing of the old scene is
/// torn down under the click or routine that asked for it: every loaded scene is unloaded, the
/// running tweens are dropped and build index 0 is built anew.
/// </summary>
public sealed class SceneRestarter : IFrameSystem
{
    bool _pending;

    /// <summary>How many restarts this runtime has done.</summary>
    public int Restarts { get; private set; }

    public static SceneRestarter Request(Runtime rt)
    {
        var r = rt.GetOrAddService(x => { var s = new SceneRestarter(); x.AddSystem(FrameSystemSlot.SceneRestart, s); return s; });
        r._pending = true;
        Log.Info("Restarting");
        return r;
    }

    public void Tick(Runtime rt)
    {
        if (!_pending) return;
        _pending = false;
        Restarts++;
        Tween.CancelAll();
        foreach (var scene in rt.LoadedScenes.ToArray()) rt.UnloadScene(scene);
        SceneLoader.Load(0);
    }
}

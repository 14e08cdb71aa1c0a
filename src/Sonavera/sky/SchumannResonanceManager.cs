using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The resonance chart panel: <see cref="Show"/> slides it in with an open sound (and the chart
/// downloads again), <see cref="Hide"/> slides it out with a close sound.
/// </summary>
public class SchumannResonanceManager : OverlayPanel
{
    static SchumannResonanceManager? _instance { get => Single<SchumannResonanceManager>.Value; set => Single<SchumannResonanceManager>.Value = value; }
    public static SchumannResonanceManager? instance => _instance;

    public UITransitionHelper? uITransitionHelper;

    protected override void Awake()
    {
        _instance = this;
        _zoomOffWhileShown = true;
        sceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void Show()
    {
        VireVodizod.PlayRandomOpenButton();
        Open();
    }

    /// <summary>Slides the panel out with a close sound (the panel's immediate hide stays <see cref="MenuPanel.Hide"/>).</summary>
    public new void Hide()
    {
        VireVodizod.PlayRandomCloseButton();
        Close();
    }

    /// <summary>The menu entry: shows a hidden panel, hides a shown one.</summary>
    public void ShowOrHide()
    {
        if (sceneObject.activeSelf && !IsClosing) Hide();
        else Show();
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A full-screen menu panel that opens and closes through the menu controller. <see cref="Open"/>
/// activates the panel's object, and its <see cref="UITransitionHelper"/> slides it in when enabled;
/// <see cref="Close"/> slides it out and deactivates the object when the slide ends.
/// An open while the slide-out still runs turns the panel back: the slide-in replaces the
/// slide-out, whose deactivation then never comes.
/// </summary>
public abstract class MenuPanel : Behaviour
{
    public Canvas? _canvas;
    /// <summary>The globe camera's zoom is off while the panel is shown (on again when it hides).</summary>
    public bool _zoomOffWhileShown;

    bool _closing;
    bool _opened;

    /// <summary>Whether <see cref="Open"/> has been called since the panel was made.</summary>
    protected bool WasOpened => _opened;

    /// <summary>True while the slide-out runs.</summary>
    public bool IsClosing => _closing && sceneObject.activeSelf;

    /// <summary>Shows the panel (it slides in as it becomes enabled).</summary>
    public virtual void Open()
    {
        _opened = true;
        if (_canvas != null) _canvas.enabled = true;
        if (sceneObject.activeSelf)
        {
            if (!_closing) return;
            _closing = false;
            Helper?.AnimateToIn(null);
            return;
        }
        _closing = false;
        sceneObject.SetActive(true);
    }

    /// <summary>Slides the panel out, then hides its object.</summary>
    public virtual void Close()
    {
        if (!sceneObject.activeSelf || _closing) return;
        var helper = Helper;
        if (helper == null || !helper.isActiveAndEnabled)
        {
            Hide();
            return;
        }
        _closing = true;
        helper.AnimateOut(Hide);
    }

    /// <summary>Deactivates the panel's object at once (the end of the slide-out).</summary>
    public void Hide()
    {
        _closing = false;
        sceneObject.SetActive(false);
    }

    // The enable and disable of the scene's creation (a panel that hides itself on its first frame)
    // leave the camera alone; only shows through Open count.
    protected override void OnEnable()
    {
        if (_zoomOffWhileShown && _opened) CameraControl.SetZoomEnabled(false);
    }

    protected override void OnDisable()
    {
        if (_zoomOffWhileShown && _opened) CameraControl.SetZoomEnabled(true);
    }

    UITransitionHelper? Helper => GetComponent<UITransitionHelper>();

    /// <summary>Opens any panel behaviour: its own <c>Open</c> for a <see cref="MenuPanel"/>, else its object is activated.</summary>
    public static void OpenAny(Behaviour? panel)
    {
        if (panel == null || panel.IsDestroyed) return;
        if (panel is MenuPanel p) p.Open();
        else panel.sceneObject.SetActive(true);
    }

    /// <summary>Closes any panel behaviour: its own <c>Close</c> for a <see cref="MenuPanel"/>, else a slide-out through its transition helper.</summary>
    public static void CloseAny(Behaviour? panel)
    {
        if (panel == null || panel.IsDestroyed) return;
        if (panel is MenuPanel p) { p.Close(); return; }
        var o = panel.sceneObject;
        if (!o.activeSelf) return;
        if (o.GetComponent<UITransitionHelper>() is { isActiveAndEnabled: true } h) h.AnimateOut(() => o.SetActive(false));
        else o.SetActive(false);
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>A side panel with no logic of its own beyond showing and hiding; its canvas starts disabled.</summary>
public class SidebarManager : Behaviour
{
    public Canvas? _canvas;

    protected override void Awake()
    {
        if (_canvas != null) _canvas.enabled = false;
    }

    public void Open()
    {
        if (_canvas != null) _canvas.enabled = true;
        sceneObject.SetActive(true);
    }

    public void Close() => sceneObject.SetActive(false);
}

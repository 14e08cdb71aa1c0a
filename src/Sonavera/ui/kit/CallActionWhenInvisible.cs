using Sonavera.Engine;

namespace Sonavera;

/// <summary>Calls <see cref="_callWhenInvisible"/> when the renderer on its object stops being seen by any camera.</summary>
public class CallActionWhenInvisible : Behaviour
{
    public UIEvent _callWhenInvisible = new();

    Renderer? _renderer;
    bool _wasVisible;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (_renderer == null) return;
        bool visible = _renderer.isVisible;
        if (_wasVisible && !visible) _callWhenInvisible.Invoke();
        _wasVisible = visible;
    }
}

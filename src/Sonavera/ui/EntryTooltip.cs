using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Shows a menu entry's tooltip while the pointer is over the entry and the rail is not slid in
/// (in the compact form only the entry's picture is on screen).
/// </summary>
public sealed class EntryTooltip : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public SceneObject? tip;
    MainMenuManager? _menu;

    public void OnPointerEnter(PointerEventData e)
    {
        _menu ??= GetComponentInParent<MainMenuManager>();
        tip?.SetActive(_menu is not { _isOpen: true });
    }

    public void OnPointerExit(PointerEventData e) => tip?.SetActive(false);

    protected override void OnDisable() => tip?.SetActive(false);
}

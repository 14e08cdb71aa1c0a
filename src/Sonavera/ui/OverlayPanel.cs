using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A panel opened from the main menu that is not one of the menu controller's menus (the message
/// feed, the resonance chart): it stands over the menu panels, only one such panel is up at a
/// time, and it closes itself when the menu controller changes to another menu, so it never
/// hides the panel the user opened after it. Over the Earth view it stands in the scanner widget's
/// place: the widget slides away while it is up and comes back when it closes.
/// </summary>
public abstract class OverlayPanel : MenuPanel
{
    public const int OverlaySortOrder = SheetLayout.PanelSortOrder + 2;

    sealed class ShownPanels { public readonly List<OverlayPanel> List = new(); }
    /// <summary>The overlay panels up in the current runtime.</summary>
    static List<OverlayPanel> Shown => Single<ShownPanels>.Get(static () => new ShownPanels()).List;
    Menus _openedOver;

    /// <summary>Opens the panel, closing any other overlay panel that is up.</summary>
    public override void Open()
    {
        foreach (var other in Shown.ToArray())
            if (other != this && !other.IsDestroyed) other.Close();
        _openedOver = MasterUI.instance?._currentMenu ?? Menus.MAIN_MENU;
        if (_openedOver == Menus.MAIN_MENU) MasterUI.instance?._scannerWidgetToggle?.Hide();
        base.Open();
    }

    /// <summary>Opens a closed panel and closes an open one (the menu entry's press).</summary>
    public void Toggle()
    {
        if (sceneObject.activeSelf && !IsClosing) Close();
        else Open();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!Shown.Contains(this)) Shown.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Shown.Remove(this);
        // Back to the Earth view with nothing over it (a change of menu leaves the widget to that menu).
        if (WasOpened && Shown.Count == 0 && _openedOver == Menus.MAIN_MENU && MasterUI.instance is { _currentMenu: Menus.MAIN_MENU } m)
            m._scannerWidgetToggle?.Show();
    }

    protected override void Update()
    {
        if (IsClosing || MasterUI.instance is not { } m) return;
        if (m._currentMenu != _openedOver) Close();
    }
}

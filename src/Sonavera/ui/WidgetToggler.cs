using Sonavera.Engine;

namespace Sonavera;

/// <summary>Shows and hides the one small widget panel (the scanner widget) through its transition helper.</summary>
public class WidgetToggler : Behaviour
{
    public enum CurrentState
    {
        Hidden = 0,
        Showing = 1,
        Shown = 2,
        Hiding = 3,
    }

    static WidgetToggler? _instance { get => Single<WidgetToggler>.Value; set => Single<WidgetToggler>.Value = value; }
    public static WidgetToggler? instance => _instance;

    public UITransitionHelper? uiTransitionHelper;
    public CurrentState currentState = CurrentState.Hidden;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Slides the widget in from its out position, whatever state it is in.</summary>
    public void Show()
    {
        currentState = CurrentState.Showing;
        if (uiTransitionHelper != null) uiTransitionHelper.AnimateIn(Shown);
        else Shown();
    }

    /// <summary>Slides the widget out.</summary>
    public void Hide()
    {
        currentState = CurrentState.Hiding;
        if (uiTransitionHelper != null) uiTransitionHelper.AnimateOut(Hidden);
        else Hidden();
    }

    /// <summary>Hides a shown widget and shows a hidden one; does nothing while a slide runs.</summary>
    public void ShowHideToggle()
    {
        if (currentState == CurrentState.Shown) Hide();
        else if (currentState == CurrentState.Hidden) Show();
    }

    public void Shown() => currentState = CurrentState.Shown;

    public void Hidden() => currentState = CurrentState.Hidden;
}

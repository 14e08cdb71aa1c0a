using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A small widget panel that slides in and out through its transition helper (at once without
/// one) and knows where it is in that: a toggle while it slides is ignored.
/// </summary>
public abstract class SlidingWidget : Behaviour
{
    public enum CurrentState
    {
        Hidden = 0,
        Showing = 1,
        Shown = 2,
        Hiding = 3,
    }

    public UITransitionHelper? uiTransitionHelper;
    public CurrentState currentState = CurrentState.Hidden;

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
    public virtual void ShowHideToggle()
    {
        if (currentState == CurrentState.Shown) Hide();
        else if (currentState == CurrentState.Hidden) Show();
    }

    public void Shown() => currentState = CurrentState.Shown;

    public void Hidden() => currentState = CurrentState.Hidden;
}

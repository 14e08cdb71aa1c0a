using Sonavera.Engine;

namespace Sonavera;

/// <summary>A show/hide toggle for one widget panel, with the open and close button sounds.</summary>
public class WidgetContainer : Behaviour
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

    /// <summary>Hides a shown widget and shows a hidden one; does nothing while a slide runs.</summary>
    public void ShowHideToggle()
    {
        if (currentState == CurrentState.Shown)
        {
            VireVodizod.PlayRandomCloseButton();
            currentState = CurrentState.Hiding;
            if (uiTransitionHelper != null) uiTransitionHelper.AnimateOut(Hidden);
            else Hidden();
        }
        else if (currentState == CurrentState.Hidden)
        {
            VireVodizod.PlayRandomOpenButton();
            currentState = CurrentState.Showing;
            if (uiTransitionHelper != null) uiTransitionHelper.AnimateIn(Shown);
            else Shown();
        }
    }

    public void Shown() => currentState = CurrentState.Shown;

    public void Hidden() => currentState = CurrentState.Hidden;
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>A show/hide toggle for one widget panel, with the open and close button sounds.</summary>
public class WidgetContainer : SlidingWidget
{
    /// <summary>Hides a shown widget and shows a hidden one, with the close or open sound; does nothing while a slide runs.</summary>
    public override void ShowHideToggle()
    {
        if (currentState == CurrentState.Shown)
        {
            VireVodizod.PlayRandomCloseButton();
            Hide();
        }
        else if (currentState == CurrentState.Hidden)
        {
            VireVodizod.PlayRandomOpenButton();
            Show();
        }
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The Sorevin collective's introduction, with a button that opens its page in the browser.</summary>
public class Sorevin : Behaviour
{
    public const string ButtonText = "Sign E-mail List";

    public void OpenURL()
        => PopupManager.ShowPopupWithCallback(GoogleFormSubmit.SorevinTitle, GoogleFormSubmit.SorevinIntroduction, ButtonText,
            () => LinkOpener.Current.Open(FeedLinks.SorevinUrl), ButtonLayout.Horizontal, true);
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The product web-site control: opens the site (a setting) in the system browser.</summary>
public class NewBehaviourScript : Behaviour
{
    public void openurl() => LinkOpener.Current.Open(FeedLinks.ProductSiteUrl);
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The intro sequence. Placeholder until the intro lands: it only holds the flag the main
/// flow sets when the Earth scene has loaded.</summary>
public class IntroManager : Behaviour
{
    public bool _earthLoaded;
}

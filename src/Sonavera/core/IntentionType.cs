namespace Sonavera;

/// <summary>What the user sets an intention for; chooses the prompt's wording and voice clip.</summary>
public enum IntentionType
{
    FREQUENCY = 0,
    LIGHT_PACKET = 1,
    AQUA_PLASMA_PYRAMIDS = 2,
}

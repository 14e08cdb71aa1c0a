namespace Sonavera;

/// <summary>
/// A data asset holding one catalogue record. The add-to-playlist rows share one such holder: it
/// carries the activation that a press on a row adds.
/// </summary>
public sealed class ActivationSO
{
    public ActivationData? _activationData;
}

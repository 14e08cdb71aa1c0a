// The catalogue record. It has no namespace on purpose: the user playlist file stores full copies
// of it under the bare class name "ActivationData", so the type name must stay exactly that.

/// <summary>
/// One catalogue entry: text fields filled from the catalogue file's columns of the same name,
/// plus the volume factor derived from <see cref="Volume"/>. The field order is part of the user
/// playlist file (members are written in declared order); do not reorder or rename fields.
/// </summary>
[Serializable]
public class ActivationData
{
    /// <summary>Display name and key (lookups compare it ordinally); stem of the voice-over file.</summary>
    public string? Name;
    /// <summary>Optional second line of the browser button.</summary>
    public string? Subtext;
    /// <summary>Top-level browser group.</summary>
    public string? MainGroup;
    /// <summary>Sub-group inside the main group ("None": directly in the main group).</summary>
    public string? SubGroup;
    /// <summary>One tag, compared whole ("WaitToPlayFrequency", "ShowPopup", "Scanner").</summary>
    public string? Tags;
    /// <summary>Kind of entry: "frequency" or "lightpacket".</summary>
    public string? Type;
    /// <summary>Stem of the frequency's audio file (".ogg" is appended).</summary>
    public string? Audio;
    /// <summary>Words of the voice-over ("Null" or empty: none).</summary>
    public string? Voice;
    /// <summary>Name of the visual scene template in the activation bundle.</summary>
    public string? Scene;
    /// <summary>Long description (the "Activate" popup, the player's information button).</summary>
    public string? Text;
    /// <summary>Description copied into the browser button.</summary>
    public string? Description;
    /// <summary>"x" marks a finished entry.</summary>
    public string? frequencyDone;
    /// <summary>"x" marks an entry listed only in the zerazireva edition.</summary>
    public string? zerazirevaBuildOnly;
    /// <summary>Relative volume as decimal text; empty means 1.</summary>
    public string? Volume;
    /// <summary>Volume factor derived from <see cref="Volume"/>, never read from the catalogue file.</summary>
    public float VolumeAdjustment;
    /// <summary>"x" (any case) makes the entry a quantum scanner candidate.</summary>
    public string? QuantumScanner;
    /// <summary>"x" (any case) makes the entry a location scanner candidate.</summary>
    public string? LocationScanner;
}

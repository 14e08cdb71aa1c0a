namespace Sonavera;

/// <summary>
/// A data asset holding a copy of 15 of a catalogue record's fields (no <c>Description</c>, no
/// <c>QuantumScanner</c>). Included playlists are made of these.
/// </summary>
public sealed class ActivationDataSO
{
    public string? Name;
    public string? Subtext;
    public string? MainGroup;
    public string? SubGroup;
    public string? Tags;
    public string? Type;
    public string? Audio;
    public string? Voice;
    public string? Scene;
    public string? Text;
    public string? frequencyDone;
    public string? zerazirevaBuildOnly;
    public string? Volume;
    public float VolumeAdjustment;
    public string? LocationScanner;

    /// <summary>Copies the 15 fields the asset holds from <paramref name="activationData"/>.</summary>
    public void GenerateDataFromActivationData(ActivationData activationData)
    {
        ArgumentNullException.ThrowIfNull(activationData);
        Name = activationData.Name;
        Subtext = activationData.Subtext;
        MainGroup = activationData.MainGroup;
        SubGroup = activationData.SubGroup;
        Tags = activationData.Tags;
        Type = activationData.Type;
        Audio = activationData.Audio;
        Voice = activationData.Voice;
        Scene = activationData.Scene;
        Text = activationData.Text;
        frequencyDone = activationData.frequencyDone;
        zerazirevaBuildOnly = activationData.zerazirevaBuildOnly;
        Volume = activationData.Volume;
        VolumeAdjustment = activationData.VolumeAdjustment;
        LocationScanner = activationData.LocationScanner;
    }

    /// <summary>A new record with the asset's 15 fields; <c>Description</c> and <c>QuantumScanner</c> stay empty.</summary>
    public ActivationData GetActivationData() => new()
    {
        Name = Name,
        Subtext = Subtext,
        MainGroup = MainGroup,
        SubGroup = SubGroup,
        Tags = Tags,
        Type = Type,
        Audio = Audio,
        Voice = Voice,
        Scene = Scene,
        Text = Text,
        frequencyDone = frequencyDone,
        zerazirevaBuildOnly = zerazirevaBuildOnly,
        Volume = Volume,
        VolumeAdjustment = VolumeAdjustment,
        LocationScanner = LocationScanner,
    };
}

namespace halvek.Activations;

/// <summary>
/// One playlist entry: an activation record (a copy of the catalogue's once the playlist has been
/// stored) and the seconds it plays before the playlist moves on. Part of the user playlist file.
/// </summary>
[Serializable]
public class ActivationPlaylistData
{
    public ActivationData _activationData;
    /// <summary>Seconds this entry plays.</summary>
    public float _time;

    public ActivationPlaylistData(ActivationData activationData, float time)
    {
        _activationData = activationData;
        _time = time;
    }
}

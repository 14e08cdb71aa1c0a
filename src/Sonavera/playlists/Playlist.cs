namespace halvek.Activations;

/// <summary>
/// A named, ordered list of activations with the seconds each plays, and whether the voice-over of
/// each entry is spoken as the playlist reaches it. The namespace, class name, field names and
/// field order are part of the user playlist file.
/// </summary>
[Serializable]
public class Playlist
{
    /// <summary>Name shown to the user; may be empty and need not be unique.</summary>
    public string _name;
    /// <summary>Speak each entry's voice-over when the playlist reaches it (false for user playlists).</summary>
    public bool _useOrlaVoice;
    /// <summary>The entries, in playing order.</summary>
    public List<ActivationPlaylistData> _activationPlaylistDatas;

    public Playlist(string name)
    {
        _name = name;
        _useOrlaVoice = false;
        _activationPlaylistDatas = new List<ActivationPlaylistData>();
    }

    /// <summary>Appends an entry that plays <paramref name="activationData"/> for <paramref name="time"/> seconds.</summary>
    public void AddActivation(ActivationData activationData, float time)
        => _activationPlaylistDatas.Add(new ActivationPlaylistData(activationData, time));
}

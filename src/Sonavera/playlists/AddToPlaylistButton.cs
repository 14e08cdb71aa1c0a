using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One row of the add-to-playlist popup: a user playlist. A press appends the activation of the
/// shared holder to it for 333 seconds, saves the user playlists, rebuilds the playlist panel and
/// hides the popup.
/// </summary>
public class AddToPlaylistButton : Behaviour
{
    /// <summary>Seconds an activation added from the popup plays.</summary>
    public const float AddedActivationSeconds = 333f;

    public TextLabel? _text;
    /// <summary>The user playlist of this row.</summary>
    public Playlist? _playlistData;
    /// <summary>The shared holder of the activation that a press adds.</summary>
    public ActivationSO? _currentActivation;

    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(AddToPlaylist);

    public void Init(Playlist playlist)
    {
        _playlistData = playlist;
        if (_text != null) _text.text = playlist._name ?? "";
    }

    public void AddToPlaylist()
    {
        // A second press while the popup slides out would add the activation twice.
        if (PlaylistPopupManager.Instance is { IsHiding: true }) return;
        var activation = _currentActivation?._activationData;
        if (_playlistData == null || activation == null)
        {
            Log.Warning(_playlistData == null
                ? "AddToPlaylistButton: the row has no playlist; nothing was added"
                : "AddToPlaylistButton: there is no activation to add; nothing was added");
            PlaylistPopupManager.sHidePopup();
            return;
        }
        _playlistData.AddActivation(activation, AddedActivationSeconds);
        Playlists.Instance?.SaveUserPlaylists();
        PlaylistsManager.sPopulatePlaylists();
        PlaylistPopupManager.sHidePopup();
    }
}

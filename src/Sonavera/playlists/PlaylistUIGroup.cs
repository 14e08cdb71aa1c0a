using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>One playlist on the playlist panel: a collapsible group of its activations with a play control in its header.</summary>
public class PlaylistUIGroup : GenericUIGroup
{
    /// <summary>The playlist this group shows.</summary>
    public Playlist? _playlist;
    /// <summary>The play control; a press plays <see cref="_playlist"/>.</summary>
    public Button? _playButton;
    /// <summary>The edit control (rename, delete), shown on the user's own playlists only.</summary>
    public Button? _editButton;

    protected override void Awake()
    {
        base.Awake();
        _playButton?.onClick.AddListener(PlayPlaylist);
        _editButton?.onClick.AddListener(EditPlaylist);
    }

    /// <summary>The edit control: rename or delete the playlist.</summary>
    public void EditPlaylist()
    {
        if (_playlist == null) return;
        PlaylistEditing.ShowEdit(_playlist);
    }

    /// <summary>A close sound, then the playlist panel closes (the main menu comes back) and the playlist plays.</summary>
    public void PlayPlaylist()
    {
        if (_playlist == null)
        {
            Log.Warning($"Playlist group '{name}' has no playlist to play");
            return;
        }
        VireVodizod.PlayRandomCloseButton();
        MasterUI.sClosePlaylists();
        MediaPlayerManager.PlayPlaylist(_playlist);
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>The create-playlist control: a press asks for the new playlist's name.</summary>
public class CreatePlaylistButton : Behaviour
{
    protected override void Awake() => GetComponent<Button>()?.onClick.AddListener(CreatePlaylist);

    public void CreatePlaylist() => PlaylistsManager.sCreateNewPlaylist();
}

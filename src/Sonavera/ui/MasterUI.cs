using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The switchboard of the menu panels. Placeholder until the menu controller lands: it knows the
/// playlist panel only, and opens and closes it.
/// </summary>
public class MasterUI : Behaviour
{
    public static MasterUI? instance;

    public PlaylistsManager? _playlistsManager;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void OpenPlaylists() => _playlistsManager?.Open();

    public void ClosePlaylists() => _playlistsManager?.Close();

    public static void sClosePlaylists() => instance?.ClosePlaylists();

    public static void sCloseActivations() { }

    public static void sCloseLightPackets() { }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The playlist panel. For now only the rebuild entry point that the playlist store calls; the
/// panel itself is built separately.
/// </summary>
public sealed class PlaylistsManager : Behaviour
{
    /// <summary>The panel of the current runtime, or null when the scene has none.</summary>
    public static PlaylistsManager? Instance => Runtime.CurrentOrNull?.GetService<PlaylistsManager>();

    protected override void Awake() => Runtime.Current.SetService(this);

    protected override void OnDestroy()
    {
        if (Instance == this) Runtime.Current.SetService<PlaylistsManager>(null!);
    }

    /// <summary>Rebuilds the panel's list from the playlist store.</summary>
    public static void sPopulatePlaylists() => Instance?.PopulatePlaylists();

    /// <summary>Rebuilds the list of user and included playlists.</summary>
    public void PopulatePlaylists() { }
}

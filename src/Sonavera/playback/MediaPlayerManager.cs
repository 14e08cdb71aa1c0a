using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>The player panel's controller. Placeholder until the media player lands: it keeps the
/// open and playlist flags and logs what it is asked to play.</summary>
public class MediaPlayerManager : Behaviour
{
    static MediaPlayerManager? _instance;
    public static MediaPlayerManager? instance => _instance;

    public bool _isOpen;
    public bool _hasPlaylist;
    public bool playingFrequencies;
    public ActivationData? activationDataRef;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static bool PlayingFrequencies() => _instance?.playingFrequencies ?? false;
    public static bool HasPlaylist() => _instance?._hasPlaylist ?? false;
    public static void SetOpen(bool v) { if (_instance != null) _instance._isOpen = v; }
    public static bool IsOpen() => _instance?._isOpen ?? false;

    public static void ClearPlaylist() { if (_instance != null) _instance._hasPlaylist = false; }

    public static void HideMediaPlayerClearPlaylist()
    {
        Log.Info("hiding media player");
        ClearPlaylist();
    }

    public static void PlayActivation(ActivationData activationData, float delay)
    {
        if (_instance != null) _instance.activationDataRef = activationData;
    }

    public static void PlayPlaylist(Playlist playlist)
        => Log.Info($"MediaPlayerManager: play playlist \"{playlist._name}\"");
}

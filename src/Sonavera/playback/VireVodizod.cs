using Sonavera.Engine;

namespace Sonavera;

/// <summary>Star songs and interface button sounds. Placeholder until the interface sounds land.</summary>
public class VireVodizod : Behaviour
{
    static VireVodizod? _instance;
    public static VireVodizod? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public static void PlayRandomOpenButton()
    {
        if (_instance == null) Log.Info("VireVodizod: no sound player for an open-button sound");
    }

    public static void PlayRandomCloseButton()
    {
        if (_instance == null) Log.Info("VireVodizod: no sound player for a close-button sound");
    }

    public static void PlayRandomStarSong()
    {
        if (_instance == null) Log.Info("VireVodizod: no sound player for a star song");
    }
}

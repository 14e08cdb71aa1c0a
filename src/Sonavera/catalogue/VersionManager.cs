using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The version check's owner. For now it fetches and reads the versions file and tells its
/// listeners; the records and the check come later. On its first frame it fetches
/// "Versions.csv"; with no saved copy yet the packaged copy is read.
/// </summary>
public class VersionManager : Behaviour
{
    public const string VersionText_Release = "Versions";
    public const string VersionText_Beta = "VersionsBeta";
    public const string DataFormat = ".csv";

    static VersionManager? _instance;
    public static VersionManager? instance => _instance;

    /// <summary>Raised after every load that found a copy.</summary>
    public ButtonCallback _versionsLoadedCallback = new();

    /// <summary>The download running now or the last one.</summary>
    public RemoteFileFetch? _lastFetch;

    /// <summary>The text of the last copy read, and the file it came from.</summary>
    public string? _loadedText;
    public string? _loadedFrom;

    protected override void Awake() => _instance = this;

    protected override void Start() => DownloadVersionData();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public RemoteFileFetch DownloadVersionData() => Fetch(VersionText_Release);

    public RemoteFileFetch DownloadBetaMessagesData() => Fetch(VersionText_Beta);

    RemoteFileFetch Fetch(string fileName) => _lastFetch = RemoteFile.Versions.Fetch(this, fileName, DataFormat);

    /// <summary>Reads the copy of <paramref name="fileNameIn"/> + ".csv"; nothing happens when there is none.</summary>
    public void UpdateVersionFromSavedData(string fileNameIn)
    {
        var text = RemoteFile.ReadCopy(fileNameIn + DataFormat, out var from);
        if (text is null) return;
        _loadedText = text;
        _loadedFrom = from;
        _versionsLoadedCallback.Invoke();
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The wisdom keepers' posts. For now it fetches and reads the posts file and tells its
/// listeners; turning the rows into posts and the keepers' groups come later. On creation it
/// fetches "Wisdom.tsv", or "WisdomBeta.tsv" when <see cref="_useBetaMessages"/> is on; with no
/// saved copy yet the packaged copy is read.
/// </summary>
public class WisdomKeepersDatabase : Behaviour
{
    public const string DataText_Release = "Wisdom";
    public const string DataText_Beta = "WisdomBeta";
    public const string DataFormat = ".tsv";

    static WisdomKeepersDatabase? _instance;
    public static WisdomKeepersDatabase? instance => _instance;

    /// <summary>Read the beta file instead of the release file.</summary>
    public bool _useBetaMessages;
    /// <summary>Raised after every load that found a copy.</summary>
    public ButtonCallback _messagesLoadedCallback = new();

    /// <summary>The download running now or the last one.</summary>
    public RemoteFileFetch? _lastFetch;

    /// <summary>The text of the last copy read, and the file it came from.</summary>
    public string? _loadedText;
    public string? _loadedFrom;

    protected override void Awake()
    {
        _instance = this;
        LoadMessages();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Fetches the beta or the release file, as <see cref="_useBetaMessages"/> says.</summary>
    public RemoteFileFetch LoadMessages()
        => Fetch(_useBetaMessages ? DataText_Beta : DataText_Release);

    public RemoteFileFetch DownloadMessagesData() => Fetch(DataText_Release);

    public RemoteFileFetch DownloadBetaMessagesData() => Fetch(DataText_Beta);

    RemoteFileFetch Fetch(string fileName) => _lastFetch = RemoteFile.Wisdom.Fetch(this, fileName, DataFormat);

    /// <summary>Reads the copy of <paramref name="fileNameIn"/> + ".tsv"; nothing happens when there is none.</summary>
    public void UpdateMessagesFromSavedData(string fileNameIn)
    {
        var text = RemoteFile.ReadCopy(fileNameIn + DataFormat, out var from);
        if (text is null) return;
        _loadedText = text;
        _loadedFrom = from;
        _messagesLoadedCallback.Invoke();
    }
}

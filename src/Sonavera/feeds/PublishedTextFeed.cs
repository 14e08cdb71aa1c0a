using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The owner of one published text feed (the messages, the wisdom keepers' posts): it fetches its
/// release or beta file through the published-file routine, reads the saved copy as a table and
/// hands the records to the derived owner, then raises <see cref="_messagesLoadedCallback"/>. The
/// fetch starts on creation. Each load replaces the records held before, so a second download
/// does not list everything twice.
/// </summary>
public abstract class PublishedTextFeed : Behaviour
{
    public const string DataFormat = ".tsv";

    /// <summary>Read the beta file instead of the release file.</summary>
    public bool _useBetaMessages;
    /// <summary>Raised at the end of every load that found a copy.</summary>
    public ButtonCallback _messagesLoadedCallback = new();

    /// <summary>The download running now or the last one.</summary>
    public RemoteFileFetch? _lastFetch;
    /// <summary>The text of the last copy read, and the file it came from (the saved copy or the packaged one).</summary>
    public string? _loadedText;
    public string? _loadedFrom;

    readonly string _releaseName;
    readonly string _betaName;
    readonly RemoteFile<PublishedTextFeed> _file;

    /// <param name="releaseName">The release file's name without extension ("Messages", "Wisdom").</param>
    /// <param name="betaName">The beta file's name without extension.</param>
    /// <param name="file">The feed's published file (the derived owner's <c>PublishedFile</c>, made with <see cref="Declare"/>).</param>
    protected PublishedTextFeed(string releaseName, string betaName, RemoteFile<PublishedTextFeed> file)
    {
        _releaseName = releaseName;
        _betaName = betaName;
        _file = file;
    }

    /// <summary>
    /// A published text feed: its start and success log lines (the success line ends with the file
    /// name), its saved copy under the requested name + ".tsv", read by
    /// <see cref="UpdateMessagesFromSavedData"/>; a download must have a header naming <paramref name="columns"/>.
    /// </summary>
    protected static RemoteFile<PublishedTextFeed> Declare(string startLog, string successLog, params string[] columns) => new()
    {
        startLog = (_, _) => startLog,
        successLog = name => successLog + name,
        load = (owner, name) => owner.UpdateMessagesFromSavedData(name),
        check = RemoteFileChecks.Header('\t', columns),
    };

    /// <summary>Replaces the records with those of <paramref name="table"/>.</summary>
    protected abstract void Load(TsvTable table, string fileName);

    /// <summary>Fetches the beta or the release file, as <see cref="_useBetaMessages"/> says.</summary>
    protected RemoteFileFetch FetchConfigured() => Fetch(_useBetaMessages ? _betaName : _releaseName);

    public RemoteFileFetch DownloadMessagesData() => Fetch(_releaseName);

    public RemoteFileFetch DownloadBetaMessagesData() => Fetch(_betaName);

    RemoteFileFetch Fetch(string fileName) => _lastFetch = _file.Fetch(this, fileName, DataFormat);

    /// <summary>Reads the copy of <paramref name="fileNameIn"/> + ".tsv"; nothing happens when there is none.</summary>
    public void UpdateMessagesFromSavedData(string fileNameIn)
    {
        var text = RemoteFile.ReadCopy(fileNameIn + DataFormat, out var from);
        if (text is null) return;
        var table = TsvTable.Parse(text, fileNameIn + DataFormat);
        if (table is null) return;
        _loadedText = text;
        _loadedFrom = from;
        Load(table, fileNameIn + DataFormat);
        _messagesLoadedCallback.Invoke();
    }
}

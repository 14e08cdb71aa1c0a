using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Fetches the pyramid sites, "VRN.kml", on creation and, after the download, whether it worked or
/// not, has the pyramid set rebuild itself from the saved copy (with no saved copy yet, the
/// packaged one).
/// </summary>
public class PyramidDataLoader : Behaviour
{
    public const string FileName = Pyramids.FileName;
    public const string Extension = ".kml";

    /// <summary>
    /// The pyramid sites' published file: "VRN.kml", saved as the requested name + ".kml". It writes
    /// no log lines of its own, and the owner's <see cref="testOffline"/> setting makes every
    /// download count as failed.
    /// </summary>
    public static readonly RemoteFile<PyramidDataLoader> PublishedFile = new()
    {
        logsFailure = false,
        savedFile = (name, _) => name + ".kml",
        load = (owner, _) => owner.UpdatePyramids(),
        forceOffline = owner => owner.testOffline,
        check = PyramidFile.Check,
    };

    /// <summary>The pyramid set to rebuild; the scene's set when not given.</summary>
    public Pyramids? _pyramids;

    /// <summary>Act as if the server could not be reached (the saved copy is read).</summary>
    public bool testOffline;

    /// <summary>The download running now or the last one.</summary>
    public RemoteFileFetch? _lastFetch;

    /// <summary>The text of the last copy read, and the file it came from.</summary>
    public string? _loadedText;
    public string? _loadedFrom;

    protected override void Awake()
    {
        _pyramids ??= GetComponent<Pyramids>();
        _lastFetch = PublishedFile.Fetch(this, FileName, Extension);
    }

    /// <summary>Reads "VRN.kml" from the app data folder (or the packaged copy) and rebuilds the set from it; nothing happens when there is none.</summary>
    public void UpdatePyramids()
    {
        var text = RemoteFile.ReadCopy(FileName + Extension, out var from);
        if (text is null) return;
        _loadedText = text;
        _loadedFrom = from;
        (_pyramids ?? Pyramids._instance)?.LoadPyramidsFromPersistantData();
    }
}

using System.Globalization;
using System.Reflection;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The version check. On its first frame it fetches "Versions.csv" (with no saved copy yet the
/// packaged copy is read); each time a copy has been read it checks the records against the running
/// desktop build, and a required record newer than the build blocks the app behind a popup that
/// cannot be closed.
/// </summary>
public class VersionManager : Behaviour
{
    public const string VersionText_Release = "Versions";
    public const string VersionText_Beta = "VersionsBeta";
    public const string DataFormat = ".csv";

    /// <summary>The columns of "Versions.csv", all read by the version check; a download must name them.</summary>
    public static readonly string[] RequiredColumns = { "iosVersion", "androidVersion", "desktopVersion", "Required" };

    /// <summary>The version records' published file: "Versions" or "VersionsBeta" + ".csv", each saved under its own name.</summary>
    public static readonly RemoteFile<VersionManager> PublishedFile = new()
    {
        startLog = (_, _) => "attempting to download and update version data",
        successLog = name => "Download Successful, Updating Messages " + name,
        load = (owner, name) => owner.UpdateVersionFromSavedData(name),
        check = RemoteFileChecks.Header(',', RequiredColumns),
    };

    public const string UpdateRequiredTitle = "Update Required";
    public const string UpdateRequiredBody = "Please update to the latest version of the Technology now.  This update contains critical fixes and is required to continue using this app.";

    static VersionManager? _instance { get => Single<VersionManager>.Value; set => Single<VersionManager>.Value = value; }
    public static VersionManager? instance => _instance;

    /// <summary>The records of the last copy read.</summary>
    public List<Version> _versionHistory = new();

    /// <summary>The running build's number per platform; this is the desktop build.</summary>
    public int _currentDesktopVersion = BuildNumber;
    public int _currentIOSVersion = BuildNumber;
    public int _currentAndroidVersion = BuildNumber;
    /// <summary>The number the check uses: the desktop one.</summary>
    public int _currentVersion;
    /// <summary>Shows the current build number (optional).</summary>
    public TextLabel? versionText;

    /// <summary>Raised after every read of a copy; the check is its first listener.</summary>
    public ButtonCallback _versionsLoadedCallback = new();

    /// <summary>The download running now or the last one.</summary>
    public RemoteFileFetch? _lastFetch;

    /// <summary>The text of the last copy read, and the file it came from.</summary>
    public string? _loadedText;
    public string? _loadedFrom;

    /// <summary>True once the check found that this build must be updated; the block stays for the run.</summary>
    public bool _updateRequired;

    /// <summary>The build number from the build properties.</summary>
    public static int BuildNumber
    {
        get
        {
            var text = typeof(VersionManager).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "SonaveraBuildNumber")?.Value;
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        _versionsLoadedCallback.AddListener(VersionsLoaded);
    }

    protected override void Start() => DownloadVersionData();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>While blocked, the block comes back if anything took the popup away.</summary>
    protected override void Update()
    {
        if (_updateRequired && PopupManager.instance is { } p && !(p.IsShown && p._title?.text == UpdateRequiredTitle))
            PopupManager.ShowPopupNoClose(UpdateRequiredTitle, UpdateRequiredBody);
    }

    public RemoteFileFetch DownloadVersionData() => Fetch(VersionText_Release);

    public RemoteFileFetch DownloadBetaMessagesData() => Fetch(VersionText_Beta);

    RemoteFileFetch Fetch(string fileName) => _lastFetch = PublishedFile.Fetch(this, fileName, DataFormat);

    public static int GetCurrentVersion() => _instance?._currentVersion ?? BuildNumber;

    /// <summary>Reads the copy of <paramref name="fileNameIn"/> + ".csv"; nothing happens when there is none.</summary>
    public void UpdateVersionFromSavedData(string fileNameIn)
    {
        var text = RemoteFile.ReadCopy(fileNameIn + DataFormat, out var from);
        if (text is null) return;
        _loadedText = text;
        _loadedFrom = from;
        // Each read replaces the records of the one before, so the list cannot grow from load to load.
        _versionHistory = Parse(text);
        _versionsLoadedCallback.Invoke();
    }

    /// <summary>
    /// The records of a versions file: the header names the columns (split at every comma, matched
    /// exactly), each further line is split at every comma as it stands; a line whose first cell is
    /// empty is skipped, a record that does not parse is dropped with a log line.
    /// </summary>
    public static List<Version> Parse(string text)
    {
        var list = new List<Version>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        if (lines.Length == 0) return list;
        var columns = lines[0].Split(',');
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = lines[i].Split(',');
            if (cells[0].Length == 0) continue;
            var v = new Version();
            for (int c = 0; c < columns.Length && c < cells.Length; c++)
            {
                switch (columns[c])
                {
                    case "iosVersion": v.iosVersion = cells[c]; break;
                    case "androidVersion": v.androidVersion = cells[c]; break;
                    case "desktopVersion": v.desktopVersion = cells[c]; break;
                    case "Required": v.Required = cells[c]; break;
                }
            }
            v.GenerateData(out var ok);
            if (ok) list.Add(v);
            else Log.Error("error generating the data for version history");
        }
        return list;
    }

    /// <summary>The check: a required record newer than this build blocks the app.</summary>
    public void VersionsLoaded()
    {
        _currentVersion = _currentDesktopVersion;
        if (versionText != null) versionText.text = _currentVersion.ToString(CultureInfo.InvariantCulture);
        bool required = _versionHistory.Any(v => v.UpdateRequired(_currentVersion));
        if (!required)
        {
            Log.Info("Update is not required");
            return;
        }
        Log.Info("Update is Required");
        _updateRequired = true;
        PopupManager.ShowPopupNoClose(UpdateRequiredTitle, UpdateRequiredBody);
    }
}

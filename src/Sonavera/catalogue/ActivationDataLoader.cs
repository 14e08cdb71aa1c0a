using System.Collections;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The activation catalogue: reads "Activations.csv" (<see cref="CatalogueFile"/>) into
/// <see cref="ActivationData"/> records, files them into the frequency, light packet and scanner
/// candidate lists, has the browser fill its groups with them, and owns the activation bundle from
/// which each activation's visual scene is loaded.
/// </summary>
public class ActivationDataLoader : Behaviour
{
    public enum BuildTarget
    {
        STANDALONE = 0,
        IOS = 1,
        ANDROID = 2,
    }

    public const string DataText_Release = "Activations";
    public const string DataText_Beta = "ActivationsBeta";
    public const string DataFormat = ".csv";
    public const string suffix = "android";
    public const BuildTarget buildTarget = BuildTarget.ANDROID;

    /// <summary>The catalogue file, directly in the app data folder.</summary>
    public const string SavedFileName = DataText_Release + DataFormat;
    /// <summary>The copy shipped with the program, read when no saved copy exists yet.</summary>
    public const string PackagedFilePath = "offline/" + SavedFileName;
    /// <summary>The bundle file in the packaged assets folder.</summary>
    public const string BundleFileName = "activations." + suffix;
    /// <summary>Built-in template of a browser group.</summary>
    public const string GroupTemplatePath = "Activations/Activation Group";

    static ActivationDataLoader? _instance { get => Single<ActivationDataLoader>.Value; set => Single<ActivationDataLoader>.Value = value; }
    public static ActivationDataLoader? instance => _instance;

    // ---- scene settings -------------------------------------------------------------------------
    /// <summary>Open the activation bundle on creation.</summary>
    public bool priotizeLocalAssetBundle = true;
    /// <summary>List entries marked for the zerazireva edition too.</summary>
    public bool zerazirevaVersion;
    /// <summary>Read the catalogue (saved copy, else the packaged one) and build the browser on creation.</summary>
    public bool loadCatalogueOnCreation = true;
    /// <summary>Container in the browser panel under which the groups are built.</summary>
    public Transform? _frequenciesContent;

    // ---- catalogue --------------------------------------------------------------------------------
    public List<ActivationData> _activationData = new();
    public List<ActivationData> _frequencyActivations = new();
    public List<ActivationData> _lightPacketActivations = new();
    public List<ActivationData> _quantumScannerActivations = new();
    public List<ActivationData> _earthScannerActivations = new();
    /// <summary>The sub-group names the browser was last filled with (<see cref="ActivationManager.FillGroups"/>).</summary>
    public List<string> _subGroupNames = new();
    public AssetBundle? activationAssetBundle;

    protected override void Awake()
    {
        _instance = this;
        if (priotizeLocalAssetBundle) LoadAssetBundleLocal();
        if (loadCatalogueOnCreation) LoadStartingCatalogue();
    }

    protected override void OnDestroy()
    {
        UnloadAssetBundles();
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// The catalogue the program starts with: the saved copy in the app data folder when there is
    /// one, otherwise the copy packaged with the program; then the browser groups.
    /// </summary>
    public void LoadStartingCatalogue()
    {
        var folders = AppFolders.Current;
        var saved = Path.Join(folders.DataDir, SavedFileName);
        var packaged = folders.ResolveAsset(PackagedFilePath);
        if (packaged != null && !File.Exists(packaged)) packaged = null;
        if (!File.Exists(saved) && packaged is null)
        {
            Log.Warning($"No saved or packaged {SavedFileName}; the catalogue is empty");
            PopulateUI();
            return;
        }
        var savedCopy = File.Exists(saved) ? saved : null;
        if (sceneObject.activeInHierarchy)
        {
            StartRoutine(cLoadStartingCatalogue(savedCopy, packaged));
            return;
        }
        // No routine can run on an inactive object: read at once.
        if (savedCopy is null || !ReadCatalogue(savedCopy))
            if (packaged != null) ReadCatalogue(packaged);
        PopulateUI();
    }

    /// <summary>The saved copy, else (missing or refused) the packaged one; then the browser groups.</summary>
    IEnumerator cLoadStartingCatalogue(string? saved, string? packaged)
    {
        bool read = false;
        if (saved != null) yield return cReadCatalogue(saved, ok => read = ok);
        if (!read && packaged != null)
        {
            if (saved != null) Log.Warning($"Reading the {SavedFileName} packaged with the program instead");
            yield return cReadCatalogue(packaged, null);
        }
        PopulateUI();
    }

    // ---- reading the catalogue ------------------------------------------------------------------

    /// <summary>Reads "Activations.csv" from the app data folder and rebuilds every catalogue list; nothing happens when it is missing.</summary>
    public void UpdateActivationsFromSavedData()
    {
        var path = Path.Join(AppFolders.Current.DataDir, SavedFileName);
        if (!File.Exists(path)) return;
        ReadCatalogue(path);
    }

    /// <summary>
    /// Files at most this large are read at once; a larger one is read and parsed on a worker
    /// thread while frames go on, and the lists are replaced in one step when it is done.
    /// </summary>
    public const long BackgroundReadBytes = 256 * 1024;

    /// <summary>True while a catalogue is being read on a worker thread.</summary>
    public bool isReading => _readsRunning > 0;
    int _readsRunning;

    /// <summary>Reads the catalogue at <paramref name="path"/> now, whatever its size. False when it was refused or unreadable (logged).</summary>
    bool ReadCatalogue(string path)
    {
        var result = ParseFile(path, zerazirevaVersion, Log.Current);
        return Apply(result, path);
    }

    /// <summary>
    /// Reads the catalogue at <paramref name="path"/>: a small file at once, a large one on a worker
    /// thread (the routine waits over frames). Ends with whether the lists were replaced in
    /// <paramref name="done"/>.
    /// </summary>
    IEnumerator cReadCatalogue(string path, Action<bool>? done)
    {
        long size;
        try { size = new FileInfo(path).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { size = 0; }
        if (size <= BackgroundReadBytes)
        {
            bool read = ReadCatalogue(path);
            done?.Invoke(read);
            yield break;
        }
        var logger = Log.Current;
        bool edition = zerazirevaVersion;
        _readsRunning++;
        var work = Task.Run(() => ParseFile(path, edition, logger));
        try
        {
            while (!work.IsCompleted) yield return null;
        }
        finally { _readsRunning--; }
        var result = work.IsCompletedSuccessfully ? work.Result : null;
        if (result is null) Log.Error($"{SavedFileName} could not be read: {work.Exception?.GetBaseException().Message}");
        bool applied = result != null && Apply(result, path);
        done?.Invoke(applied);
    }

    /// <summary>Parses a catalogue file within the size bound; null when it cannot be opened (logged).</summary>
    static CatalogueFile.Result? ParseFile(string path, bool edition, Logger logger)
    {
        try
        {
            var length = new FileInfo(path).Length;
            if (length > CatalogueFile.MaxFileBytes)
                return new CatalogueFile.Result { refusal = $"it is {length} bytes, more than the {CatalogueFile.MaxFileBytes} a catalogue may have" };
            using var reader = new StreamReader(path, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return CatalogueFile.Parse(reader, edition, line => logger.Write(LogType.Log, line));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            logger.Write(LogType.Error, $"{SavedFileName} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Replaces the catalogue lists with a parse result in one step; a refused file leaves them as they are (logged).</summary>
    bool Apply(CatalogueFile.Result? result, string path)
    {
        if (result is null) return false;
        foreach (var w in result.warnings) Log.Warning($"{SavedFileName}: {w}");
        if (result.refusal != null)
        {
            Log.Error($"{SavedFileName} at {path} was refused: {result.refusal}. The catalogue keeps its lists.");
            return false;
        }
        _activationData = result.all;
        _frequencyActivations = result.frequencies;
        _lightPacketActivations = result.lightPackets;
        CreateQuantumFrequencyList();
        CreateEarthScannerList();
        return true;
    }

    /// <summary>
    /// The routine form of <see cref="UpdateActivationsFromSavedData"/> that the download runs: a
    /// large file is parsed off the main thread. Nothing happens when the file is missing.
    /// </summary>
    public IEnumerator cUpdateActivationsFromSavedData()
    {
        var path = Path.Join(AppFolders.Current.DataDir, SavedFileName);
        if (!File.Exists(path)) yield break;
        yield return cReadCatalogue(path, null);
    }

    public void CreateQuantumFrequencyList()
        => _quantumScannerActivations = _activationData.Where(a => string.Equals(a.QuantumScanner, "x", StringComparison.OrdinalIgnoreCase)).ToList();

    public void CreateEarthScannerList()
        => _earthScannerActivations = _activationData.Where(a => string.Equals(a.LocationScanner, "x", StringComparison.OrdinalIgnoreCase)).ToList();

    // ---- lookups ------------------------------------------------------------------------------------

    /// <summary>The first entry named exactly <paramref name="activationName"/>, or null.</summary>
    public static ActivationData? GetActivationDataFromName(string? activationName)
    {
        var list = _instance?._activationData;
        if (list is null || activationName is null) return null;
        foreach (var a in list)
            if (string.Equals(a.Name, activationName, StringComparison.Ordinal)) return a;
        return null;
    }

    public static int QuantumAIFrequencyIndex()
    {
        int n = _instance?._quantumScannerActivations.Count ?? 0;
        return SharedRandom.Next(n);
    }

    public static ActivationData QuantumFrequencyByIndex(int index) => _instance!._quantumScannerActivations[index];

    public static int RandomLocationAIFrequencyIndex()
    {
        int n = _instance?._earthScannerActivations.Count ?? 0;
        return SharedRandom.Next(n);
    }

    public static ActivationData LocationFrequencyByIndex(int index) => _instance!._earthScannerActivations[index];

    // ---- the browser groups ------------------------------------------------------------------------

    /// <summary>Rebuilds the browser groups (<see cref="ActivationManager.FillGroups"/>) from the frequencies followed by the light packets.</summary>
    public void PopulateUI()
    {
        if (_frequenciesContent == null) return;
        var all = new List<ActivationData>(_frequencyActivations.Count + _lightPacketActivations.Count);
        all.AddRange(_frequencyActivations);
        all.AddRange(_lightPacketActivations);
        _subGroupNames = ActivationManager.FillGroups(_frequenciesContent, all, true);
    }


    // ---- the activation bundle ---------------------------------------------------------------------

    /// <summary>Opens "activations.android" from the packaged assets folder.</summary>
    public void LoadAssetBundleLocal()
    {
        activationAssetBundle?.Unload(true);
        activationAssetBundle = null;
        var path = AppFolders.Current.ResolveAsset(BundleFileName);
        if (path is null) return;
        activationAssetBundle = AssetBundle.LoadFromFile(path, ActivationBundleTypes.Allowed);
    }

    /// <summary>A new instance, at the scene root, of the bundle's template named <paramref name="activationName"/>; null when there is none.</summary>
    public SceneObject? LoadActivationFromAssetBundle(string? activationName)
    {
        Log.Info("loading " + activationName + " from bundle " + (activationAssetBundle?.name ?? BundleFileName));
        if (activationAssetBundle is null)
        {
            Log.Error($"The activation bundle is not open; \"{activationName}\" has no scene");
            return null;
        }
        var template = activationAssetBundle.LoadAsset(activationName);
        if (template is null) return null;
        var scene = Instantiate(template);
        return scene;
    }

    /// <summary>Closes the bundle and destroys every template loaded from it.</summary>
    public void UnloadAssetBundles()
    {
        activationAssetBundle?.Unload(true);
        activationAssetBundle = null;
    }

    // ---- downloads -------------------------------------------------------------------------------

    /// <summary>
    /// The catalogue's published file: "Activations" or "ActivationsBeta" + ".csv", always saved as
    /// "Activations.csv", so a beta download replaces the catalogue until a normal one replaces it
    /// again. Only a successful download rebuilds the browser and reports "Updated".
    /// </summary>
    public static readonly RemoteFile<ActivationDataLoader> PublishedFile = new()
    {
        startLog = (name, ext) => "attempting to download and update data " + name + ext,
        successLog = _ => "Download Successful, Updating Activations Data",
        savedFile = (_, ext) => DataText_Release + ext,
        load = (loader, _) => loader.UpdateActivationsFromSavedData(),
        loadRoutine = (loader, _) => loader.cUpdateActivationsFromSavedData(),
        check = CatalogueFile.Check,
        afterSuccess = (loader, _) =>
        {
            Log.Info("Populating Frequencies and Light Packets - UI");
            loader.PopulateUI();
            PopupManager.ShowPopup("Updated", "Frequencies and LightPackets Updated from Green Sheet", true);
        },
    };

    /// <summary>Fetches "Activations.csv" from the content server.</summary>
    public RemoteFileFetch DownloadUpdateData() => PublishedFile.Fetch(this, DataText_Release, DataFormat);

    /// <summary>Fetches "ActivationsBeta.csv"; it is saved as "Activations.csv".</summary>
    public RemoteFileFetch DownloadUpdateBetaData() => PublishedFile.Fetch(this, DataText_Beta, DataFormat);

    // ---- content tool ------------------------------------------------------------------------------

    /// <summary>Exports "Name_voiceText:Voice" lines for every entry with voice text.</summary>
    public void WriteVoiceFile()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < _activationData.Count; i++)
        {
            var a = _activationData[i];
            Log.Info(a.Voice + " " + i);
            if (!string.IsNullOrEmpty(a.Voice) && a.Voice != "Null")
                sb.Append(a.Name).Append("_voiceText:").Append(a.Voice).Append('\n');
        }
        var path = Application.persistentDataPath + "/../VRNAssetSync/Data/ActivationVoiceText.txt";
        AtomicFile.TryWriteText(Path.GetFullPath(path), sb.ToString(), Log.Current,
            ex => $"{Path.GetFileName(path)} could not be saved: {ex.Message}");
    }
}

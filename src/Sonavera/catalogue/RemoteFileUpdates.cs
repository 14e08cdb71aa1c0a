using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// What starts a catalogue download. The settings panel's "Update frequencies" control calls
/// <see cref="UpdateFrequencies"/> (and, in a beta build, its twin "Update beta frequencies" calls
/// <see cref="UpdateBetaFrequencies"/>). On its first frame this behaviour also starts one when the
/// user asked for updates at start (the stored setting <c>UpdateFrequenciesAtStart</c>), or, while
/// the user has not chosen, when the configuration's <c>UpdateFrequenciesAtStart</c> says so, which
/// by default is on in a beta build only: a successful download rebuilds the browser and reports
/// "Updated" in a popup, which testers want and others need not see at every start. A beta build
/// fetches the beta catalogue at start.
/// </summary>
public class RemoteFileUpdates : Behaviour
{
    /// <summary>Configuration: this build is for testers (beta files, the beta controls).</summary>
    public const string BetaBuildKey = "BetaBuild";
    /// <summary>Configuration and stored setting (integer 0 or 1): fetch the catalogue at every start.</summary>
    public const string UpdateFrequenciesAtStartKey = "UpdateFrequenciesAtStart";

    static RemoteFileUpdates? _instance { get => Single<RemoteFileUpdates>.Value; set => Single<RemoteFileUpdates>.Value = value; }
    public static RemoteFileUpdates? instance => _instance;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void Start()
    {
        if (!UpdateFrequenciesAtStart) return;
        if (IsBetaBuild) UpdateBetaFrequencies();
        else UpdateFrequencies();
    }

    /// <summary>The build is a beta build: its settings show the beta control too.</summary>
    public static bool IsBetaBuild => AppConfig.Current.GetBool(BetaBuildKey);

    /// <summary>Whether the catalogue is fetched at start: the user's choice, else the configuration, else <see cref="IsBetaBuild"/>.</summary>
    public static bool UpdateFrequenciesAtStart
    {
        get
        {
            var store = SettingsStore.Current;
            if (store.HasKey(UpdateFrequenciesAtStartKey)) return store.GetInt(UpdateFrequenciesAtStartKey) == 1;
            return AppConfig.Current.GetBool(UpdateFrequenciesAtStartKey, IsBetaBuild);
        }
    }

    /// <summary>The user's choice for <see cref="UpdateFrequenciesAtStart"/>, kept between runs.</summary>
    public static void SetUpdateFrequenciesAtStart(bool on)
    {
        StoredSettings.SetInt(UpdateFrequenciesAtStartKey, on ? 1 : 0);
        StoredSettings.Save();
    }

    /// <summary>"Update frequencies": fetches the release catalogue.</summary>
    public static RemoteFileFetch? UpdateFrequencies()
    {
        var loader = ActivationDataLoader.instance;
        if (loader == null) { Log.Warning("There is no catalogue to update"); return null; }
        return loader.DownloadUpdateData();
    }

    public const string NotUpdatedTitle = "Not Updated";
    public const string NotUpdatedBody = "The content server could not be reached, so the frequencies were not updated. The saved catalogue stays in use.";

    /// <summary>
    /// The settings panel's "Update frequencies" control: the download of <see cref="UpdateFrequencies"/>
    /// (with its log lines and its fall-back to the saved copy), and, when it fails, a message to
    /// the user who pressed it that the server could not be reached and the saved catalogue stays.
    /// </summary>
    public static void UpdateFrequenciesPressed() => ReportFailure(UpdateFrequencies());

    /// <summary>The same for the "Update beta frequencies" control.</summary>
    public static void UpdateBetaFrequenciesPressed() => ReportFailure(UpdateBetaFrequencies());

    static void ReportFailure(RemoteFileFetch? fetch)
    {
        if (fetch == null) return;
        if (_instance == null) { Log.Warning("There is no update behaviour to report the download's outcome"); return; }
        _instance.StartRoutine(cReportFailure(fetch));
    }

    static System.Collections.IEnumerator cReportFailure(RemoteFileFetch fetch)
    {
        while (!fetch.isDone) yield return null;
        if (!fetch.succeeded) PopupManager.ShowPopup(NotUpdatedTitle, NotUpdatedBody, true);
    }

    /// <summary>"Update beta frequencies": fetches the beta catalogue, which then replaces the release one.</summary>
    public static RemoteFileFetch? UpdateBetaFrequencies()
    {
        var loader = ActivationDataLoader.instance;
        if (loader == null) { Log.Warning("There is no catalogue to update"); return null; }
        return loader.DownloadUpdateBetaData();
    }
}

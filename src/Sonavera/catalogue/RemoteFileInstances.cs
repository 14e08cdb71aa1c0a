using Sonavera.Engine;

namespace Sonavera;

/// <summary>The five owners of published files and how each one's fetch logs, saves and loads.</summary>
public static partial class RemoteFile
{
    /// <summary>
    /// The activation catalogue: "Activations" or "ActivationsBeta" + ".csv", always saved as
    /// "Activations.csv", so a beta download replaces the catalogue until a normal one replaces it
    /// again. Only a successful download rebuilds the browser and reports "Updated".
    /// </summary>
    public static readonly RemoteFile<ActivationDataLoader> Activations = new()
    {
        startLog = (name, ext) => "attempting to download and update data " + name + ext,
        successLog = _ => "Download Successful, Updating Activations Data",
        savedFile = (_, ext) => ActivationDataLoader.DataText_Release + ext,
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

    /// <summary>The messages: "Messages" or "MessagesBeta" + ".tsv", each saved under its own name.</summary>
    public static readonly RemoteFile<NotificationManager> Messages = new()
    {
        startLog = (_, _) => "attempting to download and update data",
        successLog = name => "Download Successful, Updating Messages " + name,
        load = (owner, name) => owner.UpdateMessagesFromSavedData(name),
        check = RemoteFileChecks.Header('\t', RemoteFileChecks.MessageColumns),
    };

    /// <summary>The wisdom keeper posts: "Wisdom" or "WisdomBeta" + ".tsv", each saved under its own name.</summary>
    public static readonly RemoteFile<WisdomKeepersDatabase> Wisdom = new()
    {
        startLog = (_, _) => "attempting to download and update Wisdom Keeper data",
        successLog = name => "Download Successful, Updating Wisdom Keeper Messages " + name,
        load = (owner, name) => owner.UpdateMessagesFromSavedData(name),
        check = RemoteFileChecks.Header('\t', RemoteFileChecks.WisdomColumns),
    };

    /// <summary>The version records: "Versions" or "VersionsBeta" + ".csv", each saved under its own name.</summary>
    public static readonly RemoteFile<VersionManager> Versions = new()
    {
        startLog = (_, _) => "attempting to download and update version data",
        successLog = name => "Download Successful, Updating Messages " + name,
        load = (owner, name) => owner.UpdateVersionFromSavedData(name),
        check = RemoteFileChecks.Header(',', RemoteFileChecks.VersionColumns),
    };

    /// <summary>
    /// The pyramid sites: "VRN.kml", saved as the requested name + ".kml". It writes no log lines of
    /// its own, and its owner's <c>testOffline</c> setting makes every download count as failed.
    /// </summary>
    public static readonly RemoteFile<PyramidDataLoader> Pyramids = new()
    {
        logsFailure = false,
        savedFile = (name, _) => name + ".kml",
        load = (owner, _) => owner.UpdatePyramids(),
        forceOffline = owner => owner.testOffline,
        check = RemoteFileChecks.Kml,
    };
}

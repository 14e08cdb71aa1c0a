namespace Sonavera.Engine;

/// <summary>The app data folder and the packaged assets folder of one run.</summary>
public sealed class AppFolders
{
    public AppFolders(string dataDir, string assetsDir)
    {
        DataDir = Path.GetFullPath(dataDir);
        AssetsDir = Path.GetFullPath(assetsDir);
    }

    /// <summary>Where the app keeps its own files (saved copies, playlists, settings, log).</summary>
    public string DataDir { get; }

    /// <summary>The packaged assets folder, beside the executable.</summary>
    public string AssetsDir { get; }
}

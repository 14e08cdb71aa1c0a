using System.Globalization;
using halvek.Activations;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The playlist store: the included playlists, made from data assets at start-up and kept in
/// memory, and the user playlists, kept in "userPlaylistData.bin" in the app data folder.
/// <para>
/// The user file is replaced atomically (written to a temporary file in the same folder, flushed,
/// then renamed over the old one), so a crash during a save leaves the previous file. A file that
/// cannot be decoded is moved aside under a ".corrupt-" name with a time stamp, logged, and the store
/// starts with the playlists that were wholly stored before the damage (often none); the next save
/// then writes a new file and never the old one. A file that exists but cannot be read (an
/// input/output error) may well be good: it stays where it is, and no save overwrites it during
/// the run.
/// A save that fails is logged as an error and leaves the old file as it was.
/// </para>
/// </summary>
public sealed class Playlists : Behaviour
{
    public const string UserPlaylistFile = "userPlaylistData.bin";
    /// <summary>The developer save of the included playlists (key S), in the same format.</summary>
    public const string DeveloperPlaylistFile = "playlistData.bin";
    /// <summary>Seconds given to an activation added through <see cref="AddActivationToPlaylist(ActivationData, int)"/>.</summary>
    public const float AddedActivationSeconds = 300f;

    public List<Playlist> _includedPlaylists = new();
    /// <summary>The user playlists; absent until loaded.</summary>
    public List<Playlist>? _userPlaylists;
    /// <summary>Whether the user may create playlists (scene setting).</summary>
    public bool _createYourOwnPlaylists = true;
    /// <summary>The included playlists, in display order.</summary>
    public PlaylistSO[] _playlistSOs = Array.Empty<PlaylistSO>();
    /// <summary>
    /// The app data folder. Set by the scene that builds the store; when unset, the folder of the
    /// runtime's <see cref="AppFolders"/> service.
    /// </summary>
    public string? _dataFolder;

    // Files that could not be read nor moved aside: kept as they are, never overwritten.
    readonly HashSet<string> _keep = new(StringComparer.Ordinal);

    /// <summary>The store of the current runtime, or null when the scene has none.</summary>
    public static Playlists? Instance => Runtime.CurrentOrNull?.GetService<Playlists>();

    static Playlists I => Instance ?? throw new InvalidOperationException("There is no playlist store in the scene.");

    protected override void Awake() => Runtime.Current.SetService(this);

    protected override void OnDestroy()
    {
        if (Instance == this) Runtime.Current.SetService<Playlists>(null!);
    }

    protected override void Start()
    {
        Log.Info("loading user playlists");
        LoadUserPlaylists();
        foreach (var asset in _playlistSOs)
            if (asset is not null) _includedPlaylists.Add(asset.GetPlaylist());
        PlaylistsManager.sPopulatePlaylists();
    }

    protected override void Update()
    {
        // Only when the S is not being typed into a text field.
        if (AppKeys.GetKeyDown(KeyCode.S)) SerializeSimple(DeveloperPlaylistFile, _includedPlaylists);
    }

    // ---- class-level operations ------------------------------------------------------------

    public static List<Playlist> GetIncludedPlaylists() => I._includedPlaylists;

    /// <summary>The user playlists (an empty list, not kept, while they have not been loaded).</summary>
    public static List<Playlist> GetUserPlaylists() => I._userPlaylists ?? new List<Playlist>();

    public static bool CanCreatePlaylists() => I._createYourOwnPlaylists;

    /// <summary>
    /// Appends the playlist made from <paramref name="userPlaylist"/> to the user playlists and
    /// saves them at once. If the user playlists have not been loaded yet they are loaded first,
    /// so the file on disk keeps the playlists it had.
    /// </summary>
    public static void AddUserPlaylist(PlaylistSO userPlaylist)
    {
        ArgumentNullException.ThrowIfNull(userPlaylist);
        var store = I;
        if (store._userPlaylists is null) store.LoadUserPlaylists();
        store._userPlaylists!.Add(userPlaylist.GetPlaylist());
        store.SaveUserPlaylists();
    }

    /// <summary>Appends <paramref name="data"/> for 300 seconds to the included playlist at <paramref name="index"/>; nothing is saved.</summary>
    public static void AddActivationToPlaylist(ActivationData data, int index)
    {
        var included = I._includedPlaylists;
        if ((uint)index >= (uint)included.Count)
        {
            Log.Warning($"There is no included playlist {index} (there are {included.Count}); the activation was not added.");
            return;
        }
        included[index].AddActivation(data, AddedActivationSeconds);
    }

    /// <summary>Appends <paramref name="data"/> for 300 seconds to <paramref name="playlist"/>; nothing is saved.</summary>
    public static void AddActivationToPlaylist(ActivationData data, Playlist playlist)
    {
        ArgumentNullException.ThrowIfNull(playlist);
        playlist.AddActivation(data, AddedActivationSeconds);
    }

    // ---- instance operations ---------------------------------------------------------------

    /// <summary>Writes the user playlists to "userPlaylistData.bin" (nothing while they have not been loaded).</summary>
    public void SaveUserPlaylists()
    {
        if (_userPlaylists is null)
        {
            Log.Warning("The user playlists have not been loaded; nothing was saved.");
            return;
        }
        SerializeSimple(UserPlaylistFile, _userPlaylists);
    }

    /// <summary>Replaces the user playlists with the contents of "userPlaylistData.bin".</summary>
    public void LoadUserPlaylists() => _userPlaylists = DeserializeSimple(UserPlaylistFile);

    /// <summary>Writes <paramref name="playlistList"/> to <paramref name="dataName"/> in the app data folder, atomically.</summary>
    public void SerializeSimple(string dataName, List<Playlist> playlistList)
    {
        ArgumentNullException.ThrowIfNull(playlistList);
        string path = PathOf(dataName);
        if (_keep.Contains(path))
        {
            Log.Error($"Playlists not saved: {path} could not be read and is kept as it is.");
            return;
        }
        AtomicFile.TryWrite(path, file => PlaylistFileWriter.Write(file, playlistList), Log.Current,
            ex => $"Could not save playlists to {path}: {ex.Message}");
    }

    /// <summary>Reads the playlists in <paramref name="dataName"/> in the app data folder; an empty list when there are none.</summary>
    public List<Playlist> DeserializeSimple(string dataName)
    {
        string path = PathOf(dataName);
        Log.Info("Attempting to Desierialize Playlists:" + path);
        if (!File.Exists(path))
        {
            Log.Info(path + " doesn't exist");
            return new List<Playlist>();
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The file may be perfectly good: keep it where it is, and write nothing over it this run.
            _keep.Add(path);
            Log.Error($"Could not read the playlists in {path} ({ex.Message}); the file is kept as it is and not written during this run. Starting with no user playlists.");
            return new List<Playlist>();
        }
        List<Playlist> playlists;
        int skipped;
        try
        {
            playlists = PlaylistFileReader.Read(bytes, out skipped);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            SetAside(path, ex);
            var recovered = PlaylistFileReader.Salvage(bytes);
            if (recovered.Count > 0)
                Log.Warning($"{recovered.Count} playlists stored before the damage in {path} were recovered.");
            return recovered;
        }
        Log.Info("loading file at " + path);
        if (skipped > 0) Log.Warning($"{path}: {skipped} empty playlist or entry slots were left out.");
        Log.Info(" we have " + playlists.Count.ToString(CultureInfo.InvariantCulture) + " playlists");
        return playlists;
    }

    /// <summary>Moves an unreadable file out of the way, so that no later save overwrites it.</summary>
    void SetAside(string path, Exception why)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++)
            aside = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Error($"Could not read the playlists in {path} ({why.Message}); the file was moved to {aside}. Starting with no user playlists.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _keep.Add(path);
            Log.Error($"Could not read the playlists in {path} ({why.Message}) nor move the file aside ({ex.Message}); it will not be overwritten. Starting with no user playlists.");
        }
    }

    string PathOf(string dataName) => DataFolder.TrimEnd('/', '\\') + "/" + dataName;

    string DataFolder => _dataFolder
        ?? Runtime.Current.GetService<AppFolders>()?.DataDir
        ?? throw new InvalidOperationException("The playlist store has no app data folder.");
}

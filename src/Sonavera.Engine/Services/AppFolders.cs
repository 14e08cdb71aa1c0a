namespace Sonavera.Engine;

/// <summary>
/// The app data folder and the packaged assets folder of one run.
/// <para>
/// A file name that comes from content (a downloaded list, a bundle, a playlist) is resolved with
/// <see cref="ResolveData"/> or <see cref="ResolveAsset"/>: the name is combined with the folder,
/// made absolute, and refused unless the result still lies inside the folder. A refused name gives
/// <c>null</c> and one warning line in the log; it never throws.
/// </para>
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "Sonavera";

    readonly Logger? _logger;
    bool _dataDirMade;

    public AppFolders(string dataDir, string assetsDir, Logger? logger = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        ArgumentException.ThrowIfNullOrWhiteSpace(assetsDir);
        DataDirPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataDir));
        AssetsDir = Path.TrimEndingDirectorySeparator(Path.GetFullPath(assetsDir));
        _logger = logger;
    }

    /// <summary>The data folder's path, without creating it.</summary>
    public string DataDirPath { get; }

    /// <summary>
    /// Where the app keeps its own files (saved copies, playlists, stored settings, log). The folder
    /// is created the first time it is asked for; a failure to create it is logged, and the writes
    /// that follow fail (and log) on their own.
    /// </summary>
    public string DataDir
    {
        get
        {
            if (!_dataDirMade)
            {
                _dataDirMade = true;
                try { Directory.CreateDirectory(DataDirPath); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Logger.Write(LogType.Error, $"The app data folder {DataDirPath} could not be created: {ex.Message}");
                }
            }
            return DataDirPath;
        }
    }

    /// <summary>The packaged assets folder (read only for the app).</summary>
    public string AssetsDir { get; }

    Logger Logger => _logger ?? Log.Current;

    // ---- per runtime ---------------------------------------------------------------------

    /// <summary>The folders of the current runtime (the platform's defaults unless a host set others).</summary>
    public static AppFolders Current => For(Runtime.Current);

    /// <summary>The folders of <paramref name="rt"/>, made from the platform's defaults the first time.</summary>
    public static AppFolders For(Runtime rt) => rt.GetOrAddService(r => CreateDefault(logger: r.Logger));

    /// <summary>The platform's folders, each replaced by an override when one is given.</summary>
    public static AppFolders CreateDefault(string? dataDirOverride = null, string? assetsDirOverride = null, Logger? logger = null)
        => new(string.IsNullOrWhiteSpace(dataDirOverride) ? DefaultDataDir() : dataDirOverride,
               string.IsNullOrWhiteSpace(assetsDirOverride) ? DefaultAssetsDir : assetsDirOverride,
               logger);

    /// <summary>
    /// The folders as the command line asks: <c>--data-dir PATH</c> (or <c>--data-dir=PATH</c>) and
    /// <c>--assets-dir PATH</c>; the platform's defaults for what it does not name.
    /// </summary>
    public static AppFolders FromCommandLine(IReadOnlyList<string> args, Logger? logger = null)
        => CreateDefault(OptionValue(args, "--data-dir"), OptionValue(args, "--assets-dir"), logger);

    static string? OptionValue(IReadOnlyList<string> args, string option)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a.StartsWith(option + "=", StringComparison.Ordinal)) found = a[(option.Length + 1)..];
            else if (a == option && i + 1 < args.Count) found = args[++i];
        }
        return found;
    }

    // ---- platform defaults ---------------------------------------------------------------

    internal enum HostOs { Linux, MacOS, Windows }

    /// <summary>The app data folder of this platform.</summary>
    public static string DefaultDataDir()
    {
        var os = OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;
        return DefaultDataDir(os, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    /// <summary>
    /// Linux: <c>$XDG_DATA_HOME/Sonavera</c> when that is an absolute path (the base directory rules
    /// say a relative one is ignored), else <c>~/.local/share/Sonavera</c>. macOS:
    /// <c>~/Library/Application Support/Sonavera</c>. Windows: <c>%APPDATA%\Sonavera</c>.
    /// </summary>
    internal static string DefaultDataDir(HostOs os, Func<string, string?> env, string home)
    {
        switch (os)
        {
            case HostOs.Windows:
                var appData = env("APPDATA");
                return Path.Join(string.IsNullOrEmpty(appData) ? Path.Join(home, "AppData", "Roaming") : appData, AppName);
            case HostOs.MacOS:
                return Path.Join(home, "Library", "Application Support", AppName);
            default:
                var xdg = env("XDG_DATA_HOME");
                return Path.Join(!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Join(home, ".local", "share"), AppName);
        }
    }

    /// <summary><c>assets/</c> beside the executable.</summary>
    public static string DefaultAssetsDir => Path.Join(AppContext.BaseDirectory, "assets");

    // ---- resolving names -----------------------------------------------------------------

    /// <summary>
    /// The absolute path of <paramref name="name"/> in the data folder, or null (and a warning in
    /// the log) when the name would leave it. See <see cref="TryResolveInside"/> for the rules.
    /// </summary>
    public string? ResolveData(string? name) => Resolve(DataDir, name, "data");

    /// <summary>The absolute path of <paramref name="relative"/> in the assets folder, or null (logged).</summary>
    public string? ResolveAsset(string? relative) => Resolve(AssetsDir, relative, "assets");

    string? Resolve(string root, string? name, string which)
    {
        if (TryResolveInside(root, name, out var path, out var reason)) return path;
        Logger.Write(LogType.Warning, $"Refused file name \"{Printable(name)}\" for the {which} folder: {reason}.");
        return null;
    }

    /// <summary>
    /// Resolves a relative file name under <paramref name="root"/>. Refused: an empty name; a name
    /// with NUL or another control character; a name with ':' (drive letters, alternate streams,
    /// schemes); a rooted name ("/etc/x", "\\server\share"); and any name whose resolved path is
    /// the folder itself or lies outside it ("../x", "a/../../x"). Both '/' and '\' separate
    /// folders on every platform, so a name behaves the same everywhere. A name such as "a/../b"
    /// that stays inside is accepted.
    /// </summary>
    public static bool TryResolveInside(string root, string? name, out string path, out string reason)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(name)) { reason = "the name is empty"; return false; }
        foreach (var ch in name)
            if (char.IsControl(ch)) { reason = ch == '\0' ? "the name contains NUL" : "the name contains a control character"; return false; }
        if (name.Contains(':')) { reason = "the name contains ':' (a drive or stream)"; return false; }

        var normal = name.Replace('\\', '/');
        if (normal.StartsWith('/') || Path.IsPathRooted(normal)) { reason = "the name is an absolute path"; return false; }

        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var full = Path.GetFullPath(Path.Join(fullRoot, normal));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, comparison) || Path.TrimEndingDirectorySeparator(full).Length <= fullRoot.Length)
        {
            reason = "the name leads outside the folder";
            return false;
        }
        path = full;
        reason = "";
        return true;
    }

    static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var ch in s) sb.Append(char.IsControl(ch) ? $"\\u{(int)ch:x4}" : ch);
        return sb.ToString();
    }
}

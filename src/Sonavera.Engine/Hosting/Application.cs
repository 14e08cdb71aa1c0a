namespace Sonavera.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer, Headless }

/// <summary>Class-level facts about the running application.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run after this frame (behaviours get OnApplicationQuit).</summary>
    public static void Quit() => Runtime.Current.QuitRequested = true;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>The platform the app runs on; a host may set it (the headless host reports the desktop it runs on).</summary>
    public static RuntimePlatform platform
    {
        get => Runtime.CurrentOrNull?.GetService<PlatformBox>()?.Value ?? Native;
        set => Runtime.Current.SetService(new PlatformBox(value));
    }

    static RuntimePlatform Native =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    sealed record PlatformBox(RuntimePlatform Value);

    /// <summary>The app data folder of the current runtime (see <see cref="AppFolders"/>), created on first use.</summary>
    public static string persistentDataPath => AppFolders.Current.DataDir;

    /// <summary>The packaged assets folder of the current runtime.</summary>
    public static string streamingAssetsPath => AppFolders.Current.AssetsDir;

    /// <summary>Opens an http or https link in the system browser; anything else is refused and logged (see <see cref="LinkOpener"/>).</summary>
    public static void OpenURL(string url) => LinkOpener.Current.Open(url);

    public static string version { get; } = typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";
}

namespace Sonavera.Desktop;

/// <summary>The window could not be opened: there is no display to open it on, or it refused.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}

/// <summary>Whether a window can be opened at all, checked before any window call.</summary>
public static class Display
{
    /// <summary>
    /// Null when a display is there; otherwise the reason. On Linux and the BSDs a window needs an
    /// X11 server (DISPLAY) or a Wayland compositor (WAYLAND_DISPLAY); Windows and macOS always have one.
    /// </summary>
    public static string? MissingReason(Func<string, string?>? getEnv = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        getEnv ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(getEnv("DISPLAY")) || !string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))) return null;
        return "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session, or with --headless.";
    }

    /// <summary>Throws <see cref="DisplayUnavailableException"/> when no display is there.</summary>
    public static void EnsureAvailable()
    {
        var reason = MissingReason();
        if (reason != null) throw new DisplayUnavailableException(reason);
    }
}

using System.Runtime.InteropServices;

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
    /// Null when a display is there; otherwise the reason. On Linux and the BSDs the window library
    /// speaks X11 only: DISPLAY must name an X server that answers (a Wayland session offers one
    /// through XWayland). Windows and macOS always have a display. The X server is asked by
    /// opening and closing a connection to it.
    /// </summary>
    public static string? MissingReason(Func<string, string?>? getEnv = null) => MissingReason(getEnv, keep: false, out _);

    static string? MissingReason(Func<string, string?>? getEnv, bool keep, out nint held)
    {
        held = 0;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
        getEnv ??= Environment.GetEnvironmentVariable;
        var display = getEnv("DISPLAY");
        var wayland = getEnv("WAYLAND_DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            if (!string.IsNullOrWhiteSpace(wayland))
                return $"Only a Wayland display is set (WAYLAND_DISPLAY={wayland}), and the window needs an X11 display: set DISPLAY to the session's XWayland server, or run with --headless.";
            return "No display to open a window on: neither DISPLAY nor WAYLAND_DISPLAY is set. Run under a desktop session, or with --headless.";
        }
        return CannotOpen(display, keep, out held);
    }

    /// <summary>Why the X display <paramref name="name"/> cannot be opened, or null when it answers.</summary>
    public static string? CannotOpen(string name) => CannotOpen(name, keep: false, out _);

    static string? CannotOpen(string name, bool keep, out nint held)
    {
        held = 0;
        try
        {
            var d = XOpenDisplay(name);
            if (d == 0)
                return $"The X display \"{name}\" (DISPLAY) cannot be opened: no X server answers there, or it refuses this user. Check DISPLAY, or run with --headless.";
            if (keep) held = d;
            else XCloseDisplay(d);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"The X11 client library (libX11.so.6) is missing, so no window can be opened on \"{name}\": install libx11-6, or run with --headless.";
        }
    }

    /// <summary>
    /// The refresh rate of the monitor the open window is on, in Hz, or 60 when the display does not
    /// say. Asks the display (a few round trips to the X server): now and then, not every frame.
    /// </summary>
    public static int RefreshRate()
    {
        int hz = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        return hz > 0 ? hz : 60;
    }

    /// <summary>
    /// Throws <see cref="DisplayUnavailableException"/> when no display is there. Otherwise the
    /// connection that asked stays open until the returned hold is disposed (once the window is
    /// open): an X server whose last client leaves resets itself, and a window opened during that
    /// reset fails (the window library then crashed instead of reporting it).
    /// </summary>
    public static IDisposable EnsureAvailable()
    {
        var reason = MissingReason(null, keep: true, out var held);
        if (reason != null) throw new DisplayUnavailableException(reason);
        return new Hold(held);
    }

    sealed class Hold(nint display) : IDisposable
    {
        nint _display = display;

        public void Dispose()
        {
            if (_display != 0) XCloseDisplay(_display);
            _display = 0;
        }
    }

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi)]
    static extern nint XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(nint display);
}

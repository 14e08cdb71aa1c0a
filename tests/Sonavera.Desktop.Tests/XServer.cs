using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The X displays the window tests use. Windows opened in this process go to one shared display:
/// the session's own when DISPLAY is set, else an Xvfb started once for the test run on a free
/// display number (Xvfb picks it and tells us). An app started as a child process gets a display
/// of its own for its lifetime (<see cref="Lease"/>), so test classes that start apps can run side
/// by side without their windows overlapping or taking each other's focus. Every Xvfb started here
/// is stopped when the run ends.
/// </summary>
public static class XServer
{
    static readonly Lazy<string> Shared = new(StartShared, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly List<Process> Started = new();
    static readonly Stack<string> Free = new();
    static bool _stopHooked;

    /// <summary>The DISPLAY value for windows opened in this process, starting Xvfb if needed.</summary>
    public static string Display => Shared.Value;

    /// <summary>A value for an app's DISPLAY that <see cref="AppProcess"/> replaces with a display of the app's own.</summary>
    public const string OwnDisplay = "<a display of its own>";

    /// <summary>A display for one child app, given back when disposed (and then reused).</summary>
    public sealed class Leased : IDisposable
    {
        readonly bool _pooled;
        readonly Process? _own;
        bool _returned;
        internal Leased(string display, bool pooled, Process? own = null) { Display = display; _pooled = pooled; _own = own; }
        public string Display { get; }
        public void Dispose()
        {
            if (_returned) return;
            _returned = true;
            if (_own != null) Stop(_own);
            else if (_pooled) lock (Free) Free.Push(Display);
        }
    }

    /// <summary>A display no other app of this run uses until it is given back.</summary>
    public static Leased Lease()
    {
        lock (Free)
            if (Free.Count > 0) return new Leased(Free.Pop(), pooled: true);
        // Without Xvfb (a developer's own session), every app shares the session's display.
        if (FindOnPath("Xvfb") == null) return new Leased(Display, pooled: false);
        return new Leased(StartXvfb(), pooled: true);
    }

    /// <summary>
    /// A new Xvfb of its own that no client has used yet and that resets itself when its last client
    /// leaves (as a plain Xvfb or xvfb-run does), stopped when disposed. Null without Xvfb.
    /// </summary>
    public static Leased? Fresh()
    {
        if (FindOnPath("Xvfb") == null) return null;
        var display = StartXvfb(noReset: false, out var p);
        return new Leased(display, pooled: false, p);
    }

    static string StartShared()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        return !string.IsNullOrWhiteSpace(existing) ? existing : StartXvfb();
    }

    static string StartXvfb() => StartXvfb(noReset: true, out _);

    static string StartXvfb(bool noReset, out Process started)
    {
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need Xvfb: apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        if (noReset) psi.ArgumentList.Add("-noreset");
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report its display number within 15 s.");
        }
        lock (Started)
        {
            Started.Add(p);
            if (!_stopHooked) { AppDomain.CurrentDomain.ProcessExit += (_, _) => StopAll(); _stopHooked = true; }
        }
        started = p;
        return ":" + line.Result.Trim();
    }

    static void StopAll()
    {
        lock (Started) foreach (var p in Started) Stop(p);
    }

    static void Stop(Process p)
    {
        // A polite stop lets Xvfb remove its socket and lock file.
        try
        {
            if (p.HasExited) return;
            if (OperatingSystem.IsLinux()) kill(p.Id, 15);
            if (!p.WaitForExit(3000)) p.Kill();
        }
        catch (InvalidOperationException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin:/bin").Split(':'))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    /// <summary>Points this process (managed and native code) at the test display, for windows opened here.</summary>
    public static void UseInThisProcess()
    {
        var d = Display;
        Environment.SetEnvironmentVariable("DISPLAY", d);
        if (OperatingSystem.IsLinux()) setenv("DISPLAY", d, 1);
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, else an Xvfb
/// started once for the test run on a free display number (Xvfb picks it and tells us), stopped
/// when the run ends.
/// </summary>
public static class XServer
{
    static readonly Lazy<string> Shared = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    static Process? _xvfb;

    /// <summary>The DISPLAY value to use, starting Xvfb if needed.</summary>
    public static string Display => Shared.Value;

    static string Start()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(existing)) return existing;
        var exe = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
            "The window tests need Xvfb: apt-get install xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri");
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start.");
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not report its display number within 15 s.");
        }
        _xvfb = p;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
        return ":" + line.Result.Trim();
    }

    static void Stop()
    {
        // A polite stop lets Xvfb remove its socket and lock file.
        try
        {
            if (_xvfb is not { HasExited: false } p) return;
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

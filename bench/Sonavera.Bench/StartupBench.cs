using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// The X display the window benchmarks draw on: the session's own when DISPLAY is set, else an
/// Xvfb started here (Mesa's software renderer draws into it) and stopped at the end.
/// </summary>
static class BenchDisplay
{
    static Process? _xvfb;

    [DllImport("libc", SetLastError = true)]
    static extern int setenv(string name, string value, int overwrite);

    public static void Ensure()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start (apt-get install xvfb).");
        var number = _xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number.");
        var display = ":" + number.Trim();
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (OperatingSystem.IsLinux()) setenv("DISPLAY", display, 1);
    }

    public static void Stop()
    {
        if (_xvfb is { HasExited: false } p) { p.Kill(); p.WaitForExit(3000); }
        _xvfb = null;
    }
}

/// <summary>
/// Start-up, from the start of the process to the end of the first drawn frame of the Earth view
/// with the intro skipped (goal: under 1.5 s). Each invocation runs the built app in its
/// start-up measurement mode (<c>SONAVERA_StartupProbe=true</c>), which quits after that frame;
/// the figure is the whole process, so it also holds the shutdown. The app's own figure for each
/// run (process start to the drawn frame) is printed at the end.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8)]
public class StartupBench
{
    string _dataDir = "";
    readonly List<double> _reported = new();

    [GlobalSetup]
    public void Setup()
    {
        BenchDisplay.Ensure();
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-start-").FullName;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_reported.Count > 0)
        {
            var sorted = _reported.OrderBy(x => x).ToArray();
            Console.WriteLine(FormattableString.Invariant(
                $"// App's own start-up figure over {sorted.Length} runs: median {sorted[sorted.Length / 2]:0} ms, best {sorted[0]:0} ms, worst {sorted[^1]:0} ms"));
        }
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        BenchDisplay.Stop();
    }

    /// <summary>The app's own build (Release, as the benchmarks are run), found from here upwards.</summary>
    static string AppDll
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Sonavera", "bin", "Release", "net10.0", "Sonavera.dll");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("The app's Release build (src/Sonavera/bin/Release/net10.0/Sonavera.dll) was not found.");
        }
    }

    [Benchmark(Description = "process start to first Earth frame (skip intro)")]
    public void ProcessToFirstEarthFrame()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { AppDll, "--skip-intro", "--data-dir", _dataDir, "--size", "1600x900" }) psi.ArgumentList.Add(a);
        psi.Environment["SONAVERA_StartupProbe"] = "true";
        psi.Environment["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/";
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (!line.StartsWith(StartupProbe.Prefix, StringComparison.Ordinal)) continue;
            var number = line[StartupProbe.Prefix.Length..].Split(' ')[0];
            _reported.Add(double.Parse(number, CultureInfo.InvariantCulture));
        }
        if (!p.WaitForExit(30000)) { p.Kill(true); throw new TimeoutException("the app did not quit after its first Earth frame"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"the app ended with {p.ExitCode}: {err.Result}");
    }
}

/// <summary>
/// One frame of the Earth view as the window draws it (1600 × 900, no vertical sync, under Xvfb
/// with the software renderer): the whole app, the Earth with its figures, the compact menu and the
/// scanner widget; then the same with the activation browser open and its first group expanded
/// (goal: median under 10 ms).
/// </summary>
[MemoryDiagnoser]
public class StartupFrameBench
{
    Runtime _rt = null!;
    DesktopHost _host = null!;
    string _dataDir = "";

    [Params(false, true)]
    public bool BrowserOpen;

    [GlobalSetup]
    public void Setup()
    {
        BenchDisplay.Ensure();
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-frame-").FullName;
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _rt.Screen.Width = 1600;
        _rt.Screen.Height = 900;
        _host = new DesktopHost(_rt, new DesktopOptions { Width = 1600, Height = 900, VSync = false });
        App.Build(_rt, ["--skip-intro", "--data-dir", _dataDir, "--ContentBaseUrl=http://127.0.0.1:9/"]);
        for (int i = 0; i < 600 && MainLogic._instance is not { _atEarth: true }; i++) _host.RunFrames(1);
        if (MainLogic._instance is not { _atEarth: true }) throw new InvalidOperationException("the Earth view did not come");
        Settle();
        if (BrowserOpen)
        {
            MasterUI.instance!.OpenActivations();
            Settle();
            var ruby = SceneObject.Find("Frequencies Panel/Sheet/Body/List/Viewport/Content/Ruby")!.GetComponent<ActivationGroup>()!;
            ruby.ExpandCollapse();
            Settle();
        }
    }

    void Settle()
    {
        var until = _rt.Time.UnscaledTime + 1.0;
        while (_rt.Time.UnscaledTime < until) _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        BenchDisplay.Stop();
    }

    [Benchmark(Description = "Earth view frame")]
    public void Frame() => _host.RunFrames(1);
}

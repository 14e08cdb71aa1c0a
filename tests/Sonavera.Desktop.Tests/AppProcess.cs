using System.Diagnostics;

namespace Sonavera.Desktop.Tests;

/// <summary>Runs the built app as a child process and collects what it says.</summary>
public static class AppProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The app's own build output (same configuration as the tests).</summary>
    public static string AppDll
    {
        get
        {
            var baseDir = AppContext.BaseDirectory;   // …/tests/Sonavera.Desktop.Tests/bin/<config>/<tfm>/
            var tfm = new DirectoryInfo(baseDir).Name;
            var config = new DirectoryInfo(baseDir).Parent!.Name;
            for (var dir = new DirectoryInfo(baseDir); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Sonavera", "bin", config, tfm, "Sonavera.dll");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("The app's Sonavera.dll was not found beside the tests' build.");
        }
    }

    /// <summary>
    /// Runs the app with <paramref name="args"/>; the environment gets <paramref name="env"/> (null
    /// removes a variable; <see cref="XServer.OwnDisplay"/> as DISPLAY gives the app a display of its own).
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?> env, TimeSpan timeout)
    {
        using var display = env.GetValueOrDefault("DISPLAY") == XServer.OwnDisplay ? XServer.Lease() : null;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(AppDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tutorial question would stand over the scripted clicks; a test that wants it sets the variable.
        psi.Environment["SONAVERA_OfferTutorial"] = "false";
        SetEnvironment(psi, env, display);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The app did not finish within {timeout.TotalSeconds} s. Output: {stdout.Result} {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Sets <paramref name="env"/> on <paramref name="psi"/>: null removes a variable; the leased display stands for <see cref="XServer.OwnDisplay"/>.</summary>
    public static void SetEnvironment(ProcessStartInfo psi, IEnumerable<KeyValuePair<string, string?>> env, XServer.Leased? display)
    {
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else if (k == "DISPLAY" && v == XServer.OwnDisplay)
                psi.Environment[k] = (display ?? throw new InvalidOperationException("A display of its own needs a lease.")).Display;
            else psi.Environment[k] = v;
        }
    }

    /// <summary>An environment with a display: each app started with it gets one of its own.</summary>
    public static IReadOnlyDictionary<string, string?> WithDisplay() => new Dictionary<string, string?>
    {
        ["DISPLAY"] = XServer.OwnDisplay,
        ["WAYLAND_DISPLAY"] = null,
    };

    public static IReadOnlyDictionary<string, string?> WithoutDisplay() => new Dictionary<string, string?>
    {
        ["DISPLAY"] = null,
        ["WAYLAND_DISPLAY"] = null,
    };
}

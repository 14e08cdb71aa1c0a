/*
 * Opens the desktop host on the test X display and reads the window's icon back with outside
 * tools, so it checks what a window manager would get and not what the app meant to set. xdotool
 * finds the window by process and title, xprop prints its icon property, and the test parses that
 * text.
 */
using System.Diagnostics;
using Sonavera.Engine;

namespace Sonavera.Desktop.Tests;

/// <summary>The window as the desktop sees it: its icon, read back from the X server.</summary>
[Collection("window")]
public sealed class WindowIconTests
{
    [Fact]
    public void The_window_carries_the_app_logo_as_its_icon()
    {
        // Comes before the host, so that the window opens on the display that Tool also hands to
        // its programs.
        XServer.UseInThisProcess();
        using var rt = new Runtime();
        rt.Logger.SetHandlers(_ => { });
        using var host = new DesktopHost(rt, new DesktopOptions { Width = 320, Height = 200, VSync = false });
        host.RunFrames(2);
        // xdotool prints one window id per line; the last is used.
        var window = Tool("xdotool", "search", "--pid", Environment.ProcessId.ToString(), "--name", "^Sonavera$").Split('\n', StringSplitOptions.RemoveEmptyEntries).Last().Trim();
        // The property is width, height, then ARGB pixels: the 256 × 256 logo.
        var text = Tool("xprop", "-notype", "-len", "1048576", "-id", window, "-f", "_NET_WM_ICON", "32c", " $0+", "_NET_WM_ICON");
        Assert.StartsWith("_NET_WM_ICON 256, 256, ", text.TrimStart());
        // Skips the ten characters of "256, 256, " so that only pixel values are split and
        // counted.
        var pixels = text[(text.IndexOf("256, 256, ", StringComparison.Ordinal) + 10)..].Split(',', StringSplitOptions.TrimEntries);
        // 256 * 256 is 65,536 values, one for each pixel.
        Assert.True(pixels.Length >= 256 * 256, $"only {pixels.Length} pixels");
        Assert.True(pixels.Distinct().Count() > 50, "the icon is a flat colour, not the logo");
    }

    static string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = XServer.Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{name} did not start (apt-get install xdotool x11-utils).");
        p.StandardError.ReadToEndAsync();
        // Returns when the tool closes its output, so the exit code is checked after all text has
        // been read.
        var text = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10000), $"{name} hung");
        Assert.True(p.ExitCode == 0, $"{name} {string.Join(' ', args)} failed");
        return text;
    }
}

namespace Sonavera.Desktop.Tests;

public class DisplayTests
{
    /// <summary>A display number no X server listens on here.</summary>
    static string DeadDisplay
    {
        // Walks up from 987 to the first number without a socket under /tmp/.X11-unix; if X987
        // existed, the result would be ":988".
        get
        {
            for (int n = 987; ; n++)
                if (!File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        }
    }

    /// <summary>
    /// Attribute arguments must be constants, so rows carry placeholders that become real display
    /// names here; anything else, null and blanks included, passes through unchanged.
    /// </summary>
    static string? Resolve(string? value) => value switch
    {
        "<test display>" => XServer.Display,
        "<dead display>" => DeadDisplay,
        _ => value,
    };

    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData("", "  ", "neither DISPLAY nor WAYLAND_DISPLAY")]
    [InlineData(null, "wayland-0", "needs an X11 display")]
    [InlineData("<dead display>", null, "cannot be opened")]
    [InlineData("<dead display>", "wayland-0", "cannot be opened")]
    [InlineData("<test display>", null, null)]
    public void A_window_needs_an_X11_display_that_answers(string? display, string? wayland, string? reasonPart)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;   // always a display there
        var env = new Dictionary<string, string?> { ["DISPLAY"] = Resolve(display), ["WAYLAND_DISPLAY"] = wayland };
        // A name absent from the dictionary reads as null, like an unset variable.
        var reason = Display.MissingReason(name => env.GetValueOrDefault(name));
        if (reasonPart is null) Assert.Null(reason);
        else
        {
            Assert.NotNull(reason);
            Assert.Contains(reasonPart, reason);
            Assert.Contains("--headless", reason);
        }
    }

    [Theory]
    [InlineData("<dead display>", null, "cannot be opened")]
    [InlineData(null, "wayland-0", "needs an X11 display")]
    public void A_display_that_cannot_be_opened_ends_the_app_with_exit_2_and_the_reason(string? display, string? wayland, string reasonPart)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        var env = new Dictionary<string, string?> { ["DISPLAY"] = Resolve(display), ["WAYLAND_DISPLAY"] = wayland };
        var r = AppProcess.Run(new[] { "--frames", "5" }, env, TimeSpan.FromSeconds(30));
        // Asserting with a message puts both output streams into the failure text.
        Assert.True(r.ExitCode == 2, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains(reasonPart, r.Stderr);
        // The reason comes before any window call: the window library never gets to complain.
        Assert.DoesNotContain("GLFW", r.Stderr + r.Stdout);
    }

    [Fact]
    public void The_window_opens_as_the_first_client_of_an_X_server_that_resets_when_its_last_client_leaves()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        // The check for a display is such a client: the window must not come up during the reset
        // its leaving sets off. The race is narrow, so a few apps try it at once.
        var servers = Enumerable.Range(0, 4).Select(_ => XServer.Fresh()).ToList();
        try
        {
            if (servers.Any(s => s is null)) return;   // no Xvfb here: a developer's own session
            var runs = servers.Select(s => Task.Run(() => AppProcess.Run(new[] { "--skip-intro", "--frames", "10" },
                new Dictionary<string, string?> { ["DISPLAY"] = s!.Display, ["WAYLAND_DISPLAY"] = null }, TimeSpan.FromSeconds(60)))).ToArray();
            foreach (var r in runs.Select(t => t.Result))
                Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        }
        finally { foreach (var s in servers) s?.Dispose(); }
    }
}

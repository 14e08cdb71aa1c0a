namespace Sonavera.Desktop.Tests;

public class DisplayTests
{
    [Theory]
    [InlineData(null, null, false)]
    [InlineData("", "  ", false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    public void A_window_needs_an_X11_or_Wayland_display(string? display, string? wayland, bool available)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;   // always a display there
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var reason = Display.MissingReason(name => env.GetValueOrDefault(name));
        Assert.Equal(available, reason is null);
        if (!available) Assert.Contains("DISPLAY", reason);
    }
}

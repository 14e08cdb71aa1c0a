namespace Sonavera.Desktop;

/// <summary>How the desktop host opens and paces its window.</summary>
public sealed class DesktopOptions
{
    public const int DefaultWidth = 1600, DefaultHeight = 900;
    public const int MinimumWidth = 1024, MinimumHeight = 600;

    /// <summary>Window size in screen units at start (the window may be larger in pixels on a HiDPI screen).</summary>
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public string Title { get; set; } = "Sonavera";

    /// <summary>The window's icon (a square PNG); none when null or missing.</summary>
    public string? IconPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets", "logo.png");
    public bool FullScreen { get; set; }

    /// <summary>Wait for the display's refresh between frames. Off for measurements.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// Keep the full rate as if input arrived every frame (a measurement of the full rate's pacing:
    /// a window nobody touches would fall back to the ambient rate).
    /// </summary>
    public bool HoldFullRate { get; set; }

    /// <summary>Record every frame's duration (see <see cref="DesktopHost.FrameTimes"/>).</summary>
    public bool RecordFrameTimes { get; set; }
}

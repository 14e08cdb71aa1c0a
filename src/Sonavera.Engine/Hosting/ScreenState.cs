namespace Sonavera.Engine;

/// <summary>The window's size and display mode, as the host reports them and as the app asks for them.</summary>
public sealed class ScreenState
{
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;
    public float Dpi { get; set; } = 96f;
    public bool FullScreen { get; set; }

    /// <summary>A display-mode change the app asked for, applied by the host on its next frame.</summary>
    public bool? RequestedFullScreen { get; set; }
    public (int w, int h)? RequestedSize { get; set; }

    /// <summary>The app asks that the screen neither dims nor sleeps; a host that can keeps it awake while this is true.</summary>
    public bool KeepAwake { get; set; }
}

/// <summary>Class-level access to the screen of the current runtime.</summary>
public static class Screen
{
    static ScreenState S => Runtime.Current.Screen;
    public static int width => S.Width;
    public static int height => S.Height;
    public static float dpi => S.Dpi;

    public static bool fullScreen
    {
        get => S.FullScreen;
        set => S.RequestedFullScreen = value;
    }

    public static void SetResolution(int w, int h, bool fullScreen)
    {
        S.RequestedSize = (w, h);
        S.RequestedFullScreen = fullScreen;
    }
}

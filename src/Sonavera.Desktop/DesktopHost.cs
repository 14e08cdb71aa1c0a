namespace Sonavera.Desktop;

/// <summary>The windowed host (drawing, input and sound through Raylib).</summary>
public static class DesktopHost
{
}

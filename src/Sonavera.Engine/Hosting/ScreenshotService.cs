namespace Sonavera.Engine;

/// <summary>
/// How a runtime asks its host for a picture of the current frame. The windowed host sets
/// <see cref="Take"/> to save a PNG to the given path and return true; without a window it stays null.
/// </summary>
public sealed class ScreenshotService
{
    public Func<string, bool>? Take;
}

namespace Sonavera.Engine;

/// <summary>
/// How a runtime asks its host to draw one camera into a picture of its own size, apart from the
/// window (a development tool's high-resolution shots). The windowed host sets <see cref="Capture"/>
/// to render the camera into an off-screen target of the given width and height, read it back as
/// RGB and write it as a PNG to the path, returning true; without a window it stays null.
/// </summary>
public sealed class CameraCaptureService
{
    public Func<Camera, int, int, string, bool>? Capture;

    public static CameraCaptureService Current => Runtime.Current.GetOrAddService(static _ => new CameraCaptureService());
}

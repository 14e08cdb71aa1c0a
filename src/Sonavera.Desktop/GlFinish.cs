namespace Sonavera.Desktop;

/// <summary>
/// Waits until the window's picture is wholly drawn (glFinish). Drawing calls only queue the work;
/// without this the swap to the display would finish it, taking as long as the drawing left to
/// do, and a picture given its time on the display would go late by that much.
/// </summary>
static unsafe class GlFinish
{
    static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)GlLibrary.Export("glFinish");

    /// <summary>Whether the system's OpenGL library and its glFinish were found (a no-op without).</summary>
    public static bool Available => Finish != null;

    public static void Now()
    {
        if (Finish != null) Finish();
    }
}

using Sonavera.Engine;

namespace Sonavera;

/// <summary>Asks, on its first frame, that the screen never dims or sleeps while the application runs.</summary>
public class AppSettings : Behaviour
{
    /// <summary>Whether the run has asked to keep the screen awake (the host reads it).</summary>
    public static bool NeverSleep(Runtime rt) => rt.GetService<ScreenAwake>() is not null;

    protected override void Start() => Runtime.Current.SetService(new ScreenAwake());

    /// <summary>The request to keep the screen awake.</summary>
    public sealed class ScreenAwake { }
}

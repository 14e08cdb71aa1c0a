using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// Asks, on its first frame, that the screen never dims or sleeps while the application runs; from
/// then on the host is asked to keep it awake whenever a frequency or a pyramid's tone plays (a
/// listener with closed eyes touches nothing for a long time).
/// </summary>
public class AppSettings : Behaviour
{
    /// <summary>Whether the run has asked to keep the screen awake (the host reads it).</summary>
    public static bool NeverSleep(Runtime rt) => rt.GetService<ScreenAwake>() is not null;

    protected override void Start() => Runtime.Current.SetService(new ScreenAwake());

    protected override void Update() => Runtime.Current.Screen.KeepAwake = SoundPlays();

    protected override void OnDisable() => Runtime.Current.Screen.KeepAwake = false;

    static bool SoundPlays() =>
        MainMediaPlayer.IsPlaying()
        || PyramidAudioPlayer._instance is { } p && p._pyramids.Any(s => s.isPlaying);

    /// <summary>The request to keep the screen awake.</summary>
    public sealed class ScreenAwake { }
}

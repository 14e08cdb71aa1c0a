namespace Sonavera.Desktop;

/// <summary>
/// How often the window is drawn. While something is going on (input in the last moment, a
/// tween running that ends by itself, the window changing size) every frame is drawn at the display's rate. With
/// nothing going on, the slow ambient motion is drawn at <see cref="AmbientFps"/>; when the window
/// does not have the focus, at <see cref="UnfocusedFps"/>. Frames keep running at least
/// <see cref="TickFps"/> times a second whatever is drawn, so the sound stays fed. Unpaced
/// (measurements, tests without a display rate) every frame is drawn.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long input keeps the full rate after it stops (hover fades and clicks' answers run in it).</summary>
    public const double ActiveHoldSeconds = 1.0;
    public const double AmbientFps = 20, UnfocusedFps = 10, TickFps = 30;

    double _activeUntil = double.NegativeInfinity;
    double _lastDraw = double.NegativeInfinity;

    /// <summary>Marks the picture as busy now: the full rate for the next <see cref="ActiveHoldSeconds"/>.</summary>
    public void Wake(double now) => _activeUntil = Math.Max(_activeUntil, now + ActiveHoldSeconds);

    /// <summary>Whether the full rate holds at <paramref name="now"/>.</summary>
    public bool IsActive(double now) => now < _activeUntil;

    /// <summary>
    /// Whether the frame at <paramref name="now"/> is drawn (and then counted as drawn).
    /// <paramref name="forced"/> draws it whatever the rate (a screenshot waits for it).
    /// </summary>
    public bool ShouldDraw(double now, bool focused, bool paced, bool forced = false)
    {
        bool draw = forced || !paced || IsActive(now) || now - _lastDraw >= DrawInterval(focused) - Slack;
        if (draw) _lastDraw = now;
        return draw;
    }

    /// <summary>
    /// When the frame after one that began at <paramref name="frameStart"/> should begin: at once at
    /// the full rate (the display paces it); else at the next tick or the next drawing due, whichever
    /// comes first, so drawn frames keep an even spacing.
    /// </summary>
    public double NextFrameAt(double frameStart, bool focused, bool paced)
    {
        if (!paced || IsActive(frameStart)) return frameStart;
        return Math.Min(frameStart + 1.0 / TickFps, _lastDraw + DrawInterval(focused));
    }

    static double DrawInterval(bool focused) => 1.0 / (focused ? AmbientFps : UnfocusedFps);

    /// <summary>Frames are timed from their start; a frame a little early still counts as due.</summary>
    const double Slack = 0.004;
}

namespace Sonavera.Desktop;

/// <summary>
/// How often the window is drawn, and when each drawn frame goes to the display. While something
/// is going on (input in the last moment, a tween running that ends by itself, the window changing
/// size) every frame is drawn at the display's rate. With nothing going on, the slow ambient motion
/// is drawn at about <see cref="AmbientFps"/>; when the window does not have the focus, at about
/// <see cref="UnfocusedFps"/>: each a whole number of the display's refresh periods, so drawn frames
/// land evenly on any display. Between drawings frames keep running at least <see cref="TickFps"/>
/// times a second, in equal steps that end on the next drawing (input is read in them; the sound
/// has a feed of its own). Unpaced (measurements, tests without a display rate) every frame is
/// drawn and shown at once.
/// <para>
/// Times are frame times: when a frame is due by the schedule (<see cref="NextFrameAt"/>), not when
/// its work happened to start, so the schedule keeps its spacing whatever a frame's work took.
/// </para>
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long input keeps the full rate after it stops (hover fades and clicks' answers run in it).</summary>
    public const double ActiveHoldSeconds = 1.0;
    public const double AmbientFps = 20, UnfocusedFps = 10, TickFps = 40;

    double _activeUntil = double.NegativeInfinity;
    double _lastDraw = double.NegativeInfinity;
    double _lastShown = double.NegativeInfinity;

    /// <param name="displayHz">The display's refresh rate: the full rate, and the unit the slower rates are whole numbers of.</param>
    public FramePacer(double displayHz = 60) => DisplayHz = displayHz;

    /// <summary>The display's refresh rate (it changes when the window moves to another monitor); 60 when given none that can be.</summary>
    public double DisplayHz
    {
        get => _displayHz;
        set => _displayHz = double.IsFinite(value) && value >= 1 ? value : 60;
    }

    double _displayHz = 60;

    /// <summary>One refresh of the display, in seconds.</summary>
    public double RefreshSeconds => 1.0 / DisplayHz;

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
    /// The time of a frame that was due at <paramref name="due"/> (NaN: none was) and started at
    /// <paramref name="start"/>: when it was due, unless it started more than a little after that
    /// (its frame came late; the schedule goes on from when it ran, not hurrying to catch up).
    /// </summary>
    public static double FrameTime(double due, double start) => double.IsNaN(due) || start - due > LateSeconds ? start : due;

    /// <summary>How far after its time a frame may start and still keep it (waking from a sleep takes a little).</summary>
    const double LateSeconds = 0.004;

    /// <summary>
    /// When the frame after the one at <paramref name="frameTime"/> is due: at once at the full rate
    /// (its picture waits for the display, see <see cref="ShowAt"/>); else at the next tick. Ticks
    /// split the time from one drawing to the next into equal steps of about 1 / <see cref="TickFps"/>,
    /// the last of them ending on the next drawing, so drawn frames keep an even spacing.
    /// </summary>
    public double NextFrameAt(double frameTime, bool focused, bool paced)
    {
        if (!paced || IsActive(frameTime)) return frameTime;
        double interval = DrawInterval(focused);
        double step = interval / Math.Max(1, Math.Ceiling(interval * TickFps - Slack));
        if (double.IsInfinity(_lastDraw)) return frameTime + step;
        double steps = Math.Floor((frameTime - _lastDraw) / step + Slack) + 1;
        return _lastDraw + Math.Min(interval, steps * step);
    }

    /// <summary>
    /// When the picture of the frame at <paramref name="frameTime"/>, ready at <paramref name="ready"/>,
    /// goes to the display (and then counts as shown). At the full rate, one refresh after the picture
    /// before it, as the display's own refresh would take it: the full rate keeps to the display's
    /// rate even where the display does not hold the frame back (a virtual display). At the slower
    /// rates, one refresh after the frame was due, which leaves its work that long whatever it takes
    /// within it. A picture readied later than that goes at once, and the next keeps a refresh from it
    /// rather than hurrying to catch up. Forced and unpaced frames go at once.
    /// </summary>
    public double ShowAt(double frameTime, double ready, bool paced, bool forced = false)
    {
        double target = !paced || forced ? ready
            : IsActive(frameTime) ? _lastShown + RefreshSeconds
            : frameTime + RefreshSeconds;
        _lastShown = Math.Max(ready, target);
        return _lastShown;
    }

    /// <summary>The spacing of drawn frames at the slower rates: the whole number of refreshes nearest the rate asked for.</summary>
    double DrawInterval(bool focused)
    {
        double refreshes = Math.Max(1, Math.Round(DisplayHz / (focused ? AmbientFps : UnfocusedFps), MidpointRounding.AwayFromZero));
        return refreshes / DisplayHz;
    }

    /// <summary>
    /// A frame a little early still counts as due: times on the schedule are sums of steps, off by
    /// their rounding, and a frame timed from its start may begin a hair before its drawing was due.
    /// </summary>
    const double Slack = 1e-4;
}

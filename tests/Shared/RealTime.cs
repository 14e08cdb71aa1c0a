using System.Diagnostics;

namespace Sonavera.Testing;

/// <summary>
/// Waiting on the wall clock for work that runs outside the engine's exact clock (a download, a
/// process, a server writing its log): frames run with a short real pause between them until a
/// condition holds or a deadline passes.
/// </summary>
public static class RealTime
{
    /// <summary>
    /// Runs <paramref name="frame"/> until <paramref name="done"/> holds (checked before each frame),
    /// giving the other threads <paramref name="pauseMs"/> between frames; false when
    /// <paramref name="seconds"/> of real time passed first.
    /// </summary>
    public static bool RunFramesUntil(Action frame, Func<bool> done, double seconds = 15, int pauseMs = 1)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds >= seconds) return false;
            frame();
            Thread.Sleep(pauseMs);
        }
        return true;
    }

    /// <summary>Waits, without running frames, until <paramref name="done"/> holds; false when the deadline passed first.</summary>
    public static bool WaitUntil(Func<bool> done, double seconds = 5, int pauseMs = 1) =>
        RunFramesUntil(static () => { }, done, seconds, pauseMs);
}

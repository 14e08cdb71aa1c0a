using System.Runtime.InteropServices;

namespace Sonavera.Desktop;

/// <summary>
/// Waits a given time to a tenth of a millisecond or so where the system can sleep that finely,
/// and never spins. <see cref="Thread.Sleep(TimeSpan)"/> counts in whole milliseconds (12.7 ms
/// sleeps 12), which would shift frames by up to a millisecond each.
/// </summary>
static class PreciseSleep
{
    public static void For(double seconds)
    {
        if (!(seconds > 0)) return;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            long ns = (long)Math.Min(seconds * 1e9, 3600e9);
            var req = new TimeSpec { Seconds = (nint)(ns / 1_000_000_000), Nanoseconds = (nint)(ns % 1_000_000_000) };
            // Interrupted by a signal (the runtime uses them), it sleeps on for what is left.
            while (nanosleep(ref req, out var rest) != 0 && Marshal.GetLastPInvokeError() == EINTR) req = rest;
            return;
        }
        // Elsewhere (Windows) the system sleeps in steps of its timer period, a millisecond as the
        // window library sets it: to the nearest step, rather than spinning the rest on the processor
        // (the display's own refresh holds the picture there in any case).
        int ms = (int)Math.Round(seconds * 1000);
        if (ms > 0) Thread.Sleep(ms);
    }

    const int EINTR = 4;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", SetLastError = true)]
    static extern int nanosleep(ref TimeSpec request, out TimeSpec remaining);
}

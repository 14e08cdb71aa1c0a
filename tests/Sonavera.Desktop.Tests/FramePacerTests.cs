namespace Sonavera.Desktop.Tests;

public class FramePacerTests
{
    /// <summary>Sixty frames at 60 Hz from time 0; how many are drawn.</summary>
    static int DrawnOfSixty(FramePacer pacer, bool focused, bool paced)
    {
        int drawn = 0;
        for (int k = 0; k < 60; k++) if (pacer.ShouldDraw(k / 60.0, focused, paced)) drawn++;
        return drawn;
    }

    [Theory]
    // focused, paced, woken at the start, drawn frames of the 60 in one second
    [InlineData(true, true, true, 60)]      // input: the display's rate
    [InlineData(true, true, false, 20)]     // the ambient motion alone
    [InlineData(false, true, false, 10)]    // without the focus
    [InlineData(false, true, true, 60)]     // input still wins without the focus
    [InlineData(false, false, false, 60)]   // unpaced (measurements): every frame
    public void Draws_at_the_rate_the_state_calls_for(bool focused, bool paced, bool woken, int expected)
    {
        var pacer = new FramePacer();
        if (woken) pacer.Wake(0);
        Assert.Equal(expected, DrawnOfSixty(pacer, focused, paced));
    }

    [Fact]
    public void Input_keeps_the_full_rate_for_a_moment_then_it_falls_back_and_frames_keep_ticking()
    {
        var pacer = new FramePacer();
        pacer.Wake(10);
        Assert.True(pacer.IsActive(10 + FramePacer.ActiveHoldSeconds - 0.01));
        Assert.Equal(10.5, pacer.NextFrameAt(10.5, focused: true, paced: true));
        Assert.False(pacer.IsActive(10 + FramePacer.ActiveHoldSeconds + 0.01));
        Assert.Equal(12, pacer.NextFrameAt(12, focused: true, paced: false));
        // Idle, frames still run often enough to feed the sound stream, and the next drawing is met on time.
        Assert.True(pacer.ShouldDraw(12, focused: true, paced: true));
        Assert.Equal(12 + 1.0 / FramePacer.TickFps, pacer.NextFrameAt(12, focused: true, paced: true), 6);
        Assert.False(pacer.ShouldDraw(12 + 1.0 / FramePacer.TickFps, focused: true, paced: true));
        Assert.Equal(12 + 1.0 / FramePacer.AmbientFps, pacer.NextFrameAt(12 + 1.0 / FramePacer.TickFps, focused: true, paced: true), 6);
        // A later wake never shortens a hold already running.
        pacer.Wake(20);
        pacer.Wake(19.5);
        Assert.True(pacer.IsActive(20.9));
    }

    [Fact]
    public void A_forced_frame_is_drawn_at_once_and_counts_towards_the_rate()
    {
        var pacer = new FramePacer();
        Assert.True(pacer.ShouldDraw(0, focused: true, paced: true));
        Assert.False(pacer.ShouldDraw(0.01, focused: true, paced: true));
        Assert.True(pacer.ShouldDraw(0.012, focused: true, paced: true, forced: true));   // a screenshot waits for it
        Assert.False(pacer.ShouldDraw(0.03, focused: true, paced: true));
        Assert.True(pacer.ShouldDraw(0.012 + 1.0 / FramePacer.AmbientFps, focused: true, paced: true));
    }

    /// <summary>
    /// The window's loop in small: each frame starts when due (or when the one before has gone to
    /// the display, if later), draws as the pacer says, and its picture, ready after
    /// <paramref name="work"/> seconds, goes to the display when the pacer says. The times the
    /// drawn pictures went, after the first second.
    /// </summary>
    static List<double> Shown(FramePacer pacer, bool focused, bool input, Func<int, double> work, double seconds = 4)
    {
        const double Swap = 0.0005;
        var shown = new List<double>();
        double due = double.NaN, free = 0;
        for (int k = 0; ; k++)
        {
            double start = double.IsNaN(due) ? 0 : Math.Max(due, free);
            if (start > seconds) return shown;
            double t = FramePacer.FrameTime(due, start);
            if (input) pacer.Wake(start);
            free = start + 0.0003;
            if (pacer.ShouldDraw(t, focused, paced: true))
            {
                double at = pacer.ShowAt(t, start + work(k), paced: true);
                Assert.True(at >= start + work(k), "a picture went before it was ready");
                if (at >= 1) shown.Add(at);
                free = at + Swap;
            }
            due = pacer.NextFrameAt(t, focused, paced: true);
        }
    }

    [Theory]
    // display Hz, focused, input, refreshes between drawn pictures
    [InlineData(60, true, true, 1)]
    [InlineData(60, true, false, 3)]      // 20 a second
    [InlineData(60, false, false, 6)]     // 10 a second
    [InlineData(75, true, false, 4)]      // 18.75 a second: 3.75 refreshes rounds to 4
    [InlineData(90, true, false, 5)]      // 4.5 refreshes: the slower
    [InlineData(120, true, true, 1)]
    [InlineData(144, true, true, 1)]
    [InlineData(144, true, false, 7)]     // 20.6 a second
    [InlineData(144, false, false, 14)]
    [InlineData(165, true, false, 8)]
    [InlineData(59.94, true, false, 3)]
    [InlineData(30, true, false, 2)]
    public void Drawn_pictures_go_to_the_display_evenly_a_whole_number_of_refreshes_apart_whatever_each_frame_took(double hz, bool focused, bool input, int refreshes)
    {
        // Work that changes from frame to frame, all of it shorter than a refresh.
        double refresh = 1 / hz;
        foreach (var work in new Func<int, double>[] { _ => 0.2 * refresh, k => (0.1 + 0.8 * (k * 7 % 10) / 10.0) * refresh })
        {
            var shown = Shown(new FramePacer(hz), focused, input, work);
            Assert.True(shown.Count > hz / refreshes * 2, $"only {shown.Count} pictures in 3 s");
            for (int i = 1; i < shown.Count; i++)
                Assert.True(Math.Abs(shown[i] - shown[i - 1] - refreshes * refresh) < 1e-9,
                    $"pictures {i - 1} and {i} went {(shown[i] - shown[i - 1]) * 1000:0.000} ms apart, not {refreshes} refreshes ({refreshes * refresh * 1000:0.000} ms)");
        }
    }

    [Fact]
    public void A_picture_readied_late_goes_at_once_and_the_next_keeps_a_refresh_from_it()
    {
        var pacer = new FramePacer(60);
        const double T = 1.0 / 60;
        pacer.Wake(0);
        Assert.Equal(0.005, pacer.ShowAt(0, 0.005, paced: true));              // the first: at once
        Assert.Equal(0.005 + T, pacer.ShowAt(0.0055, 0.010, paced: true), 9);  // then a refresh after it
        Assert.Equal(0.060, pacer.ShowAt(0.022, 0.060, paced: true));          // a slow frame: late, at once
        Assert.Equal(0.060 + T, pacer.ShowAt(0.0605, 0.065, paced: true), 9);  // no hurry to catch up
        // Forced (a screenshot) and unpaced pictures go when ready, and the next keeps a refresh from them.
        Assert.Equal(0.080, pacer.ShowAt(0.077, 0.080, paced: true, forced: true));
        Assert.Equal(0.081, pacer.ShowAt(0.0805, 0.081, paced: false));
        Assert.Equal(0.081 + T, pacer.ShowAt(0.0815, 0.085, paced: true), 9);
        // At the ambient rate a picture goes a refresh after its frame was due, or at once when readied later.
        var ambient = new FramePacer(60);
        Assert.Equal(10 + T, ambient.ShowAt(10, 10.004, paced: true), 9);
        Assert.Equal(10.070, ambient.ShowAt(10.05, 10.070, paced: true), 9);
    }

    [Theory]
    // due, started, frame time
    [InlineData(double.NaN, 3.0, 3.0)]       // the first frame
    [InlineData(2.0, 2.0001, 2.0)]           // on time: the schedule's time, so the spacing stays exact
    [InlineData(2.0, 2.003, 2.0)]
    [InlineData(2.0, 2.2, 2.2)]              // late: from when it ran
    public void A_frame_is_timed_by_the_schedule_unless_it_came_late(double due, double start, double expected)
        => Assert.Equal(expected, FramePacer.FrameTime(due, start));
}

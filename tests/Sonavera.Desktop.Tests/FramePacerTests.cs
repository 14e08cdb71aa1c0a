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
}

namespace Sonavera.Desktop.Tests;

/// <summary>
/// The quantum scanner opened from the rail in the window: it pulses, completes and plays what it recommends.
/// </summary>
public sealed class ScannerFlowTests : AppFlowRig
{
    [Fact]
    public void The_quantum_scanner_from_the_rail_pulses_completes_and_plays_its_recommendation()
    {
        var r = RunScript($"""
            wait 1.5
            tap Main Menu/Rail/Entries/Quantum Scanner/Badge
            wait 2.6
            shot {Shot("grown")}
            wait 3.4
            expect-log starting scanner pulse
            shot {Shot("pulse")}
            wait 20
            expect-text SCANNING COMPLETE
            shot {Shot("complete")}
            dump {Path.Combine(_dir, "complete.txt")}
            click-text Proceed
            wait 3
            expect-log Scanner Out UI
            shot {Shot("playing")}
            dump {Path.Combine(_dir, "playing.txt")}
            quit
            """);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{Tail(r.Stdout)}");

        // The grown figure has nothing outside its rim yet; while pulsing, a ring is crossing the
        // dark space beyond the rim on both sides of the centre at the same radius.
        Assert.False(RingBeyondTheRim(Picture.Load(Shot("grown"))), "a ring outside the rim before the pulse started");
        Assert.True(RingBeyondTheRim(Picture.Load(Shot("pulse"))), "no pulse ring beyond the rim");

        // Complete: the title, three different names and the proceed control at the bottom centre.
        var complete = Picture.Load(Shot("complete"));
        var pulse = Picture.Load(Shot("pulse"));
        double proceed = complete.Mean(W / 2 - Px(120), H - Px(120) - Px(30), Px(240), Px(60));
        Assert.True(proceed > pulse.Mean(W / 2 - Px(120), H - Px(120) - Px(30), Px(240), Px(60)) + 4, "the proceed control is not drawn");
        var names = DumpText(Path.Combine(_dir, "complete.txt"), "UI/ScannerManager/Recommendations").Split("\\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, names.Length);
        Assert.Equal(3, names.Distinct().Count());

        // Proceeding plays the first of them in the player, with the playlist's controls.
        var playing = DumpText(Path.Combine(_dir, "playing.txt"), "UI/Player/Media Player/Controls/Now Playing/Name");
        Assert.Equal(names[0], playing.ToUpperInvariant());
        Assert.Equal("active", DumpField(Path.Combine(_dir, "playing.txt"), "UI/Player/Media Player/Controls/Next Track", 1));
        Assert.Equal("inactive", DumpField(Path.Combine(_dir, "playing.txt"), "UI/ScannerManager", 1));
    }

    /// <summary>Whether a thin ring crosses the horizontal line through the centre, beyond the figure's rim, at one radius on both sides.</summary>
}

/*
 * Checks MoonCalc from its small helpers up to the panel that shows it. CurrentPhase takes a
 * Julian date and gives the position in the cycle, near 0 or 1 at new moon and 0.5 at full, along
 * with the lit fraction and the age in days; PhaseText and ImageIndex turn such values into text
 * and a picture number. NextPhase finds the next instant with a given cycle position. The panel
 * test sets the app's clock before each opening, as the reading is taken then.
 */
using System.Globalization;
using Sonavera.Engine;
using Sonavera.Tests.App;

namespace Sonavera.Tests.Sky;

/// <summary>The moon reading: the theory's numbers, the text, the picture index and the panel in the app.</summary>
public sealed class MoonTests
{
    /// <summary>
    /// Julian days begin at noon, so this instant has no fraction.
    /// </summary>
    [Fact]
    public void The_julian_date_of_noon_on_the_first_day_of_2000_is_2451545()
        => Assert.Equal(2451545.0, MoonCalc.ToJulianDate(new DateTime(2000, 1, 1, 12, 0, 0, DateTimeKind.Utc)));

    [Theory]
    [InlineData(3.5, "3 days\n12 hours\n0 minutes")]
    [InlineData(10.02, "10 days\n0 hours\n28 minutes")]
    [InlineData(7.76, "7 days\n18 hours\n14 minutes")]
    public void The_age_reads_in_whole_days_hours_and_minutes(double age, string expected)
    {
        // Each unit is cut off, not rounded: 0.02 of a day is 0.48 hours, or 28.8 minutes, and
        // reads as 28.
        var text = MoonCalc.PhaseText(0.5, age);
        Assert.EndsWith("<b>Moon Age:</b>\n" + expected, text);
    }

    [Fact]
    public void The_text_holds_its_lines_in_order()
        => Assert.Equal("<b>Moon Phase:</b>\n12.35%\n(0% New & 100% Full)\n<b>Moon Age:</b>\n3 days\n12 hours\n0 minutes",
            MoonCalc.PhaseText(0.12345, 3.5));

    /// <summary>
    /// The fraction is spread over count − 1 steps, so the result stays a valid index: 0.9999 × 7 =
    /// 6.9993 gives 7, the last of eight, and 0.5 × 7 = 3.5 gives the even 4.
    /// </summary>
    [Theory]
    [InlineData(0.5, 8, 4)]
    [InlineData(0.0625, 8, 0)]
    [InlineData(0.9999, 8, 7)]
    [InlineData(0.0, 30, 0)]
    [InlineData(0.5, 30, 14)] // 14.5 rounds to the even 14
    public void The_picture_index_rounds_halves_to_even(double pct, int count, int index)
        => Assert.Equal(index, MoonCalc.ImageIndex(pct, count));

    [Theory]
    [InlineData(-30.0, 330.0)]
    [InlineData(720.0, 0.0)]
    [InlineData(359.5, 359.5)]
    public void Angles_are_reduced_to_a_full_turn(double a, double expected) => Assert.Equal(expected, MoonCalc.fixangle(a), 12);

    // Cycle position, illuminated fraction and age worked out by a separate implementation of the
    // same theory (in Python, from the written steps), at known new and full moons and two other days.
    [Theory]
    [InlineData("2024-01-11T11:57:56Z", 0.9996084931712989, "0.00", 29, 12, 27)]
    [InlineData("2024-01-25T17:54:00Z", 0.49990916179229117, "100.00", 14, 18, 18)]
    [InlineData("2023-06-15T08:30:00Z", 0.9075596979176004, "8.20", 26, 19, 13)]
    [InlineData("2026-12-24T17:00:00Z", 0.5250226416341129, "99.38", 15, 12, 6)]
    public void The_theory_matches_an_independent_reckoning(string instant, double cycle, string percent, int days, int hours, int minutes)
    {
        // The string states its own offset, so the result does not depend on the machine's zone.
        var utc = DateTimeOffset.Parse(instant, CultureInfo.InvariantCulture).UtcDateTime;
        double c = MoonCalc.CurrentPhase(MoonCalc.ToJulianDate(utc), out var pphase, out var mage, out _, out _, out _, out _);
        Assert.Equal(cycle, c, 9);
        // The text takes the lit fraction, not the cycle position: 0.9076 of the cycle goes with
        // (1 − cos(2π × 0.9076)) / 2 ≈ 0.082 lit.
        var text = MoonCalc.PhaseText(pphase, mage);
        Assert.Contains("\n" + percent + "%\n", text);
        Assert.EndsWith($"\n{days} days\n{hours} hours\n{minutes} minutes", text);
    }

    [Fact]
    public void The_next_new_and_full_moon_are_found_within_minutes_of_the_almanac()
    {
        // Almanac: new moon 2024-01-11 11:57 UTC, full moon 2024-01-25 17:54 UTC.
        var from = new DateTime(2024, 1, 5, 0, 0, 0, DateTimeKind.Utc);
        var newMoon = MoonCalc.NextPhase(from, 0);
        var fullMoon = MoonCalc.NextPhase(from, 0.5);
        Assert.InRange((newMoon - new DateTime(2024, 1, 11, 11, 57, 0, DateTimeKind.Utc)).TotalMinutes, -90, 90);
        Assert.InRange((fullMoon - new DateTime(2024, 1, 25, 17, 54, 0, DateTimeKind.Utc)).TotalMinutes, -90, 90);
        // From just after a full moon the next full moon is a month on, not the one just passed.
        var again = MoonCalc.NextPhase(fullMoon.AddMinutes(1), 0.5);
        // The time from one full moon to the next varies by some hours around 29.53 days, hence a
        // range.
        Assert.InRange((again - fullMoon).TotalDays, 29.2, 29.9);
    }

    [Fact]
    public void The_next_phases_read_in_the_local_zone_soonest_first()
    {
        // A fixed zone keeps the local times the same on every machine. The expected 1 o'clock on
        // February 10 is 23 hours UTC on the 9th, so the date has to shift too.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        var text = MoonCalc.NextPhasesText(new DateTime(2024, 1, 20, 0, 0, 0, DateTimeKind.Utc), zone);
        var lines = text.Split('\n');
        Assert.Equal("<b>Next Full Moon:</b>", lines[0]);
        Assert.StartsWith("Thursday, January 25, 2024, 7:", lines[1]);
        Assert.Equal("<b>Next New Moon:</b>", lines[2]);
        Assert.StartsWith("Saturday, February 10, 2024, 1:", lines[3]);
    }

    [Fact]
    public void New_moon_is_dark_and_full_moon_is_lit_in_the_pictures()
    {
        // Of 24 pictures, 0 is new, 6 is half lit while waxing and 12 is full.
        var series = new MoonPictures(24, 64);
        // Pixels are four bytes each; the first is weighted with the fourth, the alpha, so that
        // transparent parts count as dark.
        static double Mean(Texture2D t) { double s = 0; for (int i = 0; i < t.Pixels.Length; i += 4) s += t.Pixels[i] * t.Pixels[i + 3] / 255.0; return s / (t.Pixels.Length / 4); }
        double dark = Mean(series.Get(0).texture), waxing = Mean(series.Get(6).texture), full = Mean(series.Get(12).texture);
        Assert.True(dark < waxing && waxing < full, $"means {dark:F1} {waxing:F1} {full:F1}");
        // Waxing: the right half is lit, the left half dark.
        var t = series.Get(6).texture;
        double Side(int x0, int x1) { double s = 0; for (int y = 0; y < t.height; y++) for (int x = x0; x < x1; x++) s += t.Pixels[(y * t.width + x) * 4]; return s; }
        Assert.True(Side(t.width / 2, t.width) > 4 * Side(0, t.width / 2));
        // A picture is kept once made, so asking again gives the same object.
        Assert.Same(series.Get(6), series.Get(6));
    }

    [Fact]
    public void The_panel_opens_from_the_menu_and_keeps_its_reading_while_open()
    {
        using var f = new AppFixture();
        f.Rt.Clock.Set(new DateTimeOffset(2024, 1, 25, 17, 54, 0, TimeSpan.Zero));
        f.ClickEntry("Moon");
        f.Settle();
        var calc = f.Find("Moon Panel/Sheet/Body/Reading").GetComponent<MoonCalc>()!;
        var text = calc._textMesh!.text;
        Assert.Contains("\n100.00%\n", text);
        Assert.Equal(MoonPictures.DefaultCount / 2 - 1, calc._shownIndex); // 0.4999 × 29 = 14.497 → 14
        Assert.NotNull(calc._moonImage!.sprite);
        Assert.True(f.Logged("now time:"));
        Assert.True(f.Logged("Moon phase:0.4999"));
        Assert.True(f.IsOnTop("Moon Panel/Sheet/Body/Reading/Next Phases"));

        // The clock moves on; the open panel keeps its text, a reopened one reads anew.
        f.Rt.Clock.Set(new DateTimeOffset(2024, 1, 11, 11, 57, 56, TimeSpan.Zero));
        f.Host.RunSeconds(1);
        Assert.Equal(text, calc._textMesh.text);
        f.ClosePanel("Moon Panel");
        f.Settle();
        f.ClickEntry("Moon");
        f.Settle();
        Assert.Contains("\n0.00%\n", calc._textMesh.text);
        // 0.9996 × 29 = 28.99 rounds to the last picture: just before new moon the cycle is near
        // its end, not at 0.
        Assert.Equal(MoonPictures.DefaultCount - 1, calc._shownIndex);
    }
}

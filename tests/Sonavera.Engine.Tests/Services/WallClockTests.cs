using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Services;

public class WallClockTests
{
    [Theory]
    [InlineData("2024-01-11T11:57:00Z", "2024-01-11T11:57:00")]
    [InlineData("2024-01-11T11:57:00", "2024-01-11T11:57:00")]          // no zone: taken as UTC
    [InlineData("2024-01-11T13:57:00+02:00", "2024-01-11T11:57:00")]
    [InlineData("2024-01-11", "2024-01-11T00:00:00")]
    public void A_parsed_instant_fixes_utc_and_local_time_follows_the_zone(string text, string utc)
    {
        using var f = new EngineFixture();
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+05:30", TimeSpan.FromHours(5.5), "Test+05:30", "Test+05:30");
        Assert.True(WallClock.TryParseInstant(text, out var instant));

        f.Rt.Clock.Set(instant);
        f.Rt.Clock.LocalZone = zone;
        f.Host.RunFrames(5);

        var expectedUtc = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expectedUtc, Clock.UtcNow);
        Assert.Equal(DateTimeKind.Utc, Clock.UtcNow.Kind);
        Assert.Equal(expectedUtc.AddHours(5.5), Clock.Now);
        Assert.Equal(expectedUtc.AddHours(5.5).Date, Clock.Today);
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-45T00:00:00Z")]
    public void Unreadable_instants_are_refused(string text) => Assert.False(WallClock.TryParseInstant(text, out _));
}

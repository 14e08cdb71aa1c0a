namespace Sonavera.Desktop.Tests;

/// <summary>
/// The message feed in a real window, in a fixed time zone (TZ) at a fixed instant (--now): the
/// file's UTC−7 time shows as the device's local time, and opening the one unread message makes
/// the ruby badge on the rail disappear.
/// </summary>
public sealed class FeedWindowTests : IDisposable
{
    const int W = 1280, H = 720;
    readonly string _dir = Directory.CreateTempSubdirectory("sonavera-feedwindow-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    string Shot(string name) => Path.Combine(_dir, name + ".png");

    /// <summary>Pixels of the unread badge's ruby (#E8476A) around the rail's "Messages" entry.</summary>
    static int RubyInRail(Picture p)
    {
        int n = 0;
        for (int y = (int)(p.Height * 0.40); y < (int)(p.Height * 0.50); y++)
            for (int x = 0; x < 90; x++)
                if (Picture.Near(p[x, y], (0xE8, 0x47, 0x6A), 40)) n++;
        return n;
    }

    [Theory]
    [InlineData("UTC", "03:05 PM - July 04, 2021")]
    [InlineData("Asia/Tokyo", "12:05 AM - July 05, 2021")]
    public void The_message_time_is_shown_in_the_zone_and_opening_it_takes_the_badge_away(string zone, string dateLine)
    {
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "Messages.tsv"),
            "Title\tDate\tHour\tMinute\tampm\tShowHoursBefore\tHideHoursAfter\tMessage\tMessageType\tpinpost\n" +
            "Independence Day\t2021-7-4\t8\t05\tam\t0\t0\tA quiet <b>morning</b> meditation.\tNews\t\n");
        var script = Path.Combine(_dir, "feed.txt");
        File.WriteAllText(script, $"""
            wait 1.5
            shot {Shot("before")}
            tap Main Menu/Rail/Entries/Messages/Badge
            wait 1.5
            expect-text Lightworkers
            key Escape
            wait 1
            expect-text {dateLine}
            tap Messages Panel/Sheet/Body/Feed/Message 2/Open Button
            wait 1
            expect-text A quiet
            shot {Shot("popup")}
            key Escape
            wait 1
            shot {Shot("after")}
            quit
            """);
        var env = new Dictionary<string, string?>(AppProcess.WithDisplay()) { ["SONAVERA_ContentBaseUrl"] = "http://127.0.0.1:9/", ["TZ"] = zone };
        var r = AppProcess.Run(["--skip-intro", "--size", $"{W}x{H}", "--data-dir", data, "--now", "2027-01-01T12:00:00Z", "--script", script], env, TimeSpan.FromSeconds(120));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stderr}\n{string.Join('\n', r.Stdout.Split('\n').TakeLast(30))}");

        int before = RubyInRail(Picture.Load(Shot("before"))), after = RubyInRail(Picture.Load(Shot("after")));
        Assert.True(before > 150, $"the unread badge should show on the rail: {before} ruby pixels");
        Assert.True(after < 20, $"the badge should be gone once the message is read: {after} ruby pixels");
    }
}

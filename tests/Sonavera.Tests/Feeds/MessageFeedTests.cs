/*
 * Checks how NotificationManager turns a tab-separated saved copy into messages, without running
 * the whole interface. Load and LoadText write the copy through the rig, make the owner read it at
 * once and hand back the messages it holds. Clock, time zone and culture decide which messages are
 * kept and what their read keys look like, so tests set them before loading. Read flags live in
 * the stored settings and are found again through that key.
 */
using System.Globalization;
using Sonavera.Engine;
using Sonavera.Tests.Remote;

namespace Sonavera.Tests.Feeds;

/// <summary>
/// The message owner on its own: rows read from a saved copy into messages, with the wall clock
/// and the time zone fixed, the read flags in the stored settings, and the badge count.
/// </summary>
public sealed class MessageFeedTests : IDisposable
{
    /// <summary>
    /// Row writes its cells in this order, so the two must change together. FeedPanelTests uses
    /// both as well.
    /// </summary>
    public const string Header = "Title\tDate\tHour\tMinute\tampm\tShowHoursBefore\tHideHoursAfter\tMessage\tMessageType\tpinpost";
    /// <summary>Long after every dated row below.</summary>
    public static readonly DateTimeOffset Now = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The base address refuses connections, so messages can only come from the saved copy.
    /// </summary>
    readonly RemoteRig _rig = new(FaultServer.RefusingBaseUrl());
    readonly NotificationManager _owner;
    /// <summary>
    /// Taken before a test can change it; the read key is formatted with the current culture.
    /// </summary>
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Clock and zone are fixed before the owner is added, so that whatever it does on creation
    /// already sees them.
    /// </summary>
    public MessageFeedTests()
    {
        Clock.Set(Now);
        Zone = TimeZoneInfo.Utc;
        _owner = new SceneObject("Messages").AddComponent<NotificationManager>();
    }

    WallClock Clock => _rig.F.Rt.Clock;
    TimeZoneInfo Zone { set => Clock.LocalZone = value; }

    /// <summary>
    /// Cells are joined without escaping, so an argument must not contain a tab or a line break.
    /// The two hour limits are fixed at "0" and the type at "News".
    /// </summary>
    public static string Row(string title, string date, string hour, string minute, string ampm, string pin = "", string body = "Body")
        => string.Join('\t', title, date, hour, minute, ampm, "0", "0", body, "News", pin);

    List<MessageSO> Load(params string[] rows) => LoadText(string.Join("\n", [Header, .. rows]) + "\n");

    /// <summary>
    /// Reads synchronously: no frame has to run between writing the file and looking at the result.
    /// </summary>
    List<MessageSO> LoadText(string text)
    {
        _rig.Save("Messages.tsv", text);
        _owner.UpdateMessagesFromSavedData("Messages");
        return _owner._messageData;
    }

    /// <summary>
    /// A zone without daylight saving, so the offset is the same on any date. The offset must be
    /// whole minutes: 5.5 hours is 330.
    /// </summary>
    static TimeZoneInfo Fixed(double hours) => TimeZoneInfo.CreateCustomTimeZone($"fixed {hours}", TimeSpan.FromHours(hours), $"UTC{hours:+0;-0}", $"UTC{hours:+0;-0}");

    // ---- the file's time -------------------------------------------------------------------------------

    public static TheoryData<string, string, string, string, double, string, string> Times() => new()
    {
        // date, hour, minute, am/pm, device offset → date line, read key prefix
        { "2021-7-4", "8", "05", "am", 0, "03:05 PM - July 04, 2021", "44381.6284722222" },
        { "2021-7-4", "12", "10", "am", 0, "07:10 AM - July 04, 2021", "44381.2986111111" },    // 12 am is just after midnight
        { "2021-7-4", "12", "10", "pm", 0, "07:10 PM - July 04, 2021", "44381.7986111111" },    // 12 pm just after noon
        { "2021-7-4", "8", "05", "AM", 0, "03:05 PM - July 04, 2021", "44381.6284722222" },     // am in any case
        { "2021-7-4", "8", "05", "evening", 0, "03:05 AM - July 05, 2021", "44382.1284722222" }, // anything else is afternoon
        { " 2021-07-04-extra", " 8 ", "5", "am", 0, "03:05 PM - July 04, 2021", "44381.6284722222" },
        { "2021-7-4", "8", "05", "am", 5.5, "08:35 PM - July 04, 2021", "44381.8576388889" },
        { "2021-7-4", "8", "05", "am", -10, "05:05 AM - July 04, 2021", "44381.2118055556" },
    };

    /// <summary>
    /// Traced for the first row: 8:05 am at UTC-7 is 15:05 UTC, shown as 03:05 PM. The key is a day
    /// number with the time as its fraction, 905 of 1440 minutes or 0.6284722222, followed by the
    /// title. At +5:30 the same moment is 20:35, so both the line and the key change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Times))]
    public void The_file_time_is_UTC_minus_7_and_is_shown_in_the_device_zone(string date, string hour, string minute, string ampm, double offset, string dateLine, string keyPrefix)
    {
        Zone = offset == 0 ? TimeZoneInfo.Utc : Fixed(offset);
        // Fixes the decimal point in the key, which would otherwise follow the machine's culture.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        var m = Assert.Single(Load(Row("Moon", date, hour, minute, ampm)));

        Assert.Equal(dateLine, m.DateTime.ToString(MessageSO.DateLineFormat, CultureInfo.InvariantCulture));
        Assert.Equal(keyPrefix + "Moon", m.HasBeenReadTag());
        Assert.Equal("<b>Moon</b>\n" + dateLine + "\n<size=80%>Body</size>", m.FeedText());
        Assert.Equal(m.DateTime.ToString("MMMM dd, yyyy", CultureInfo.InvariantCulture), m.Date);
        // Both hold two characters cut from the shown 12-hour time: "03" and "05" for "03:05 PM".
        Assert.Equal(dateLine[..2], m.Hour);
        Assert.Equal(dateLine[3..5], m.Minute);
    }

    /// <summary>
    /// German writes a decimal comma, so the same message gets a different key than under a culture
    /// with a point.
    /// </summary>
    [Fact]
    public void The_read_key_uses_the_device_decimal_separator()
    {
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        var m = Assert.Single(Load(Row("Moon", "2021-7-4", "8", "05", "am")));
        Assert.Equal("44381,6284722222Moon", m.HasBeenReadTag());
    }

    /// <summary>
    /// The broken row is pinned, which shows that a pin does not rescue an unreadable time. The
    /// good row after it shows that loading goes on.
    /// </summary>
    [Theory]
    [InlineData("2021-7", "8", "05")]        // fewer than three date parts
    [InlineData("2021-July-4", "8", "05")]
    [InlineData("2021-7-4", "eight", "05")]
    [InlineData("2021-7-4", "8", "")]
    [InlineData("2021-13-4", "8", "05")]     // numbers that name no day
    [InlineData("2021-2-30", "8", "05")]
    [InlineData("21-7-4", "8", "05")]        // a year before the read key's calendar
    public void A_message_whose_time_does_not_parse_is_dropped(string date, string hour, string minute)
    {
        var kept = Load(Row("Broken", date, hour, minute, "am", pin: "yes"), Row("Good", "2021-7-4", "8", "05", "am"));
        Assert.Equal(["Good"], kept.Select(m => m.Title));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("no", false)]
    [InlineData("YES", true)]
    [InlineData("yes", true)]
    public void A_message_after_now_is_listed_only_when_pinned_and_then_as_the_newest(string pin, bool listed)
    {
        // The file's clock is UTC-7: 04:01 am there is one minute after 11:00 UTC.
        Clock.Set(new DateTimeOffset(2026, 12, 24, 11, 0, 0, TimeSpan.Zero));
        // "Soon" falls at 11:01 UTC, a minute ahead of the clock. The other two rows are past, so
        // one of them becomes the newest when "Soon" is left out.
        var kept = Load(Row("Soon", "2026-12-24", "4", "01", "am", pin), Row("Older", "2026-12-23", "9", "00", "am"), Row("Old", "2026-12-1", "9", "00", "am"));

        Assert.Equal(listed, kept.Any(m => m.Title == "Soon"));
        var newest = NotificationManager.GetMessage(0)!;
        Assert.Equal(listed ? "Soon" : "Older", newest.Title);
        // When "Soon" is dropped the newest message is a past one, so the combined condition is
        // false in that case.
        Assert.Equal(listed, newest._isInFuture && newest._pinPostBool);
        // The line is logged whether or not the message is pinned, and is matched exactly as
        // written, with no space after the title.
        Assert.Contains(_rig.Messages(), l => l == "Soonis indexer the future");
    }

    [Fact]
    public void Messages_are_held_oldest_first_and_counted_from_the_newest()
    {
        // The rows are deliberately out of date order, so the result shows sorting and not file
        // order.
        Load(Row("B", "2021-7-5", "8", "00", "am"), Row("A", "2021-7-4", "8", "00", "am"), Row("C", "2021-7-6", "8", "00", "am"), Row("D", "2021-7-7", "8", "00", "am"));

        Assert.Equal(["A", "B", "C", "D"], _owner._messageData.Select(m => m.Title));
        Assert.Equal(["D", "C", "B", "A"], Enumerable.Range(0, 4).Select(i => NotificationManager.GetMessage(i)!.Title));
        // An index past either end gives null rather than an exception.
        Assert.Null(NotificationManager.GetMessage(4));
        Assert.Null(NotificationManager.GetMessage(-1));
        // The comparison puts the later message after the earlier one, giving 1 when its first
        // argument is later.
        Assert.Equal(1, NotificationManager.CompareMessagesByTime(_owner._messageData[1], _owner._messageData[0]));
        Assert.Equal(0, NotificationManager.CompareMessagesByTime(_owner._messageData[1], _owner._messageData[1]));
        Assert.Equal(-1, NotificationManager.CompareMessagesByTime(_owner._messageData[0], _owner._messageData[1]));
    }

    [Fact]
    public void A_second_load_replaces_the_messages_instead_of_adding_them_again()
    {
        var rows = new[] { Row("A", "2021-7-4", "8", "00", "am"), Row("B", "2021-7-5", "8", "00", "am") };
        Load(rows);
        Load(rows);
        Assert.Equal(["A", "B"], _owner._messageData.Select(m => m.Title));
    }

    [Fact]
    public void Odd_rows_and_headers_are_handled_and_the_short_row_is_logged()
    {
        // Five lines: a header with a byte order mark, a lower-case "title" and an eleventh
        // column; a full row; a full-width row whose first cell is empty; a row of three cells;
        // and a blank line. Only the second line yields a message.
        var text = "\uFEFF" + Header.Replace("Title", "title") + "\textra\r\n"
                   + Row("lower-case header", "2021-7-4", "8", "05", "am") + "\tignored\r\n"
                   + "\t2021-7-5\t8\t05\tam\t0\t0\tEmpty first cell\tNews\t\t\r\n"
                   + "Short\t2021-7-6\t8\r\n"
                   + "\r\n";
        var kept = LoadText(text);

        var m = Assert.Single(kept);
        Assert.Null(m.Title);                     // "title" names no field
        Assert.Equal("Body", m.Message);
        Assert.Contains(_rig.Messages(), l => l.StartsWith("Messages.tsv line 4 has 3 cells where the header names 11", StringComparison.Ordinal));
    }

    [Fact]
    public void Thousands_of_short_rows_log_the_first_hundred_and_a_count_of_the_rest()
    {
        // The good row stands after 3000 short ones, so it is kept only if reading continues once
        // the warnings have stopped.
        var kept = LoadText(Header + "\n" + string.Concat(Enumerable.Repeat("Short\t2021-7-6\n", 3000)) + Row("Kept", "2021-7-4", "8", "05", "am") + "\n");

        Assert.Equal(["Kept"], kept.Select(m => m.Title));
        var warnings = _rig.F.Logs.Where(l => l.Type == LogType.Warning && l.Message.StartsWith("Messages.tsv", StringComparison.Ordinal)).Select(l => l.Message).ToArray();
        // One hundred warnings plus one summary; the summary's 2900 is the 3000 short rows less
        // the hundred already logged.
        Assert.Equal(TsvTable.MaxSkipWarnings + 1, warnings.Length);
        Assert.Equal("Messages.tsv: 2900 more lines were skipped the same way", warnings[^1]);
    }

    [Fact]
    public void Columns_may_stand_in_any_order()
    {
        // Only six columns are named, so the absent ones, such as the pin, are optional. 2:30 pm
        // at UTC-7 is 21:30 UTC.
        var kept = LoadText("Message\tampm\tMinute\tHour\tDate\tTitle\n" + "Hello\tpm\t30\t2\t2021-7-4\tReordered\n");
        var m = Assert.Single(kept);
        Assert.Equal(("Reordered", "Hello", "09:30 PM"), (m.Title, m.Message, m.DateTime.ToString("hh:mm tt", CultureInfo.InvariantCulture)));
    }

    // ---- read flags and the badge ---------------------------------------------------------------------

    [Fact]
    public void The_badge_counts_unread_among_the_three_newest_and_hides_at_zero()
    {
        // One object serves as both the counter and its label, so hiding the badge hides the
        // number too.
        var badge = new SceneObject("Badge");
        var count = badge.AddComponent<TextLabel>();
        _owner._notificationCounter = badge;
        _owner._notificationCount = count;
        Load(Row("A", "2021-7-4", "8", "00", "am"), Row("B", "2021-7-5", "8", "00", "am"), Row("C", "2021-7-6", "8", "00", "am"), Row("D", "2021-7-7", "8", "00", "am"));

        _owner.UpdateNotificationCounter();
        Assert.True(badge.activeSelf);
        Assert.Equal("3", count.text);

        // The list runs oldest first, so index 0 is A, while the badge looks at B, C and D.
        // Marking A must leave the count at 3.
        _owner._messageData[0].MarkAsRead();       // the oldest is not among the three
        _owner.UpdateNotificationCounter();
        Assert.Equal("3", count.text);
        Assert.Contains("NOTIFICATION MANAGER UPDATE COUNTER D False", _rig.Messages());

        // Marks B, C and D, which brings the count to zero. The log line ends with the newest
        // title and its read state, hence "D True" afterwards.
        foreach (var m in _owner._messageData.Skip(1)) m.MarkAsRead();
        _owner.UpdateNotificationCounter();
        Assert.False(badge.activeSelf);
        Assert.Contains("NOTIFICATION MANAGER UPDATE COUNTER D True", _rig.Messages());
    }

    /// <summary>
    /// The key contains the local time, so it moves with the zone: at UTC+2 the 15:05 message
    /// becomes 17:05 and its fraction 0.7118055556. The flag stored under the old key is then not
    /// found.
    /// </summary>
    [Fact]
    public void Read_flags_are_kept_under_the_read_key_and_a_new_time_zone_makes_them_unread()
    {
        var rows = new[] { Row("Moon", "2021-7-4", "8", "05", "am") };
        var m = Assert.Single(Load(rows));
        m.MarkAsRead();
        Assert.Equal(1, StoredSettings.GetInt("44381.6284722222Moon"));
        // Looks in the settings file itself, so marking a message must have written it to disk
        // without a further save call.
        Assert.True(File.ReadAllText(_rig.SavedPath(SettingsStore.FileName)).Contains("44381.6284722222Moon", StringComparison.Ordinal));

        // The second load builds the message again, so the flag can only have come from the
        // settings.
        Assert.True(Assert.Single(Load(rows))._hasBeenRead);
        Zone = Fixed(2);
        var moved = Assert.Single(Load(rows));
        Assert.False(moved._hasBeenRead);
        Assert.False(moved.IsRead());
    }

    /// <summary>
    /// The culture is put back because the thread may go on to run other tests.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        _rig.Dispose();
    }
}

/*
 * Checks the shipped message, wisdom and version files for exact columns, parseable values and the
 * special cases their readers must handle. Messages and Wisdom are read once, when the class is
 * first used, so a malformed row in either file fails all the tests here; the version file is read
 * inside its own test. MessageUtc turns a message's separate date and time cells into one instant,
 * and serves both as a validity check and for comparing dates.
 */
using System.Globalization;

namespace Sonavera.Tests.Content;

/// <summary>The shipped messages, wisdom posts and version records, read by tabs and commas.</summary>
public class FeedFileTests
{
    static readonly (string[] Header, List<Dictionary<string, string>> Rows) Messages =
        ContentFiles.ReadTsv(Path.Combine(ContentFiles.Uploads, "Messages.tsv"));

    static readonly (string[] Header, List<Dictionary<string, string>> Rows) Wisdom =
        ContentFiles.ReadTsv(Path.Combine(ContentFiles.Uploads, "Wisdom.tsv"));

    /// <summary>A message's instant: its wall-clock fields at UTC-7 on the 12-hour clock.</summary>
    static DateTime MessageUtc(Dictionary<string, string> m)
    {
        // Expected as year-month-day; further parts are ignored.
        var parts = m["Date"].Split('-');
        Assert.True(parts.Length >= 3, $"date {m["Date"]}");
        int P(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var hour = P(m["Hour"]);
        Assert.InRange(hour, 1, 12);
        var am = m["ampm"].Equals("am", StringComparison.OrdinalIgnoreCase);
        // The remainder turns hour 12 into 0 before the afternoon's 12 is added: 12 am gives 0, 12
        // pm gives 12, 1 pm gives 13.
        hour = am ? hour % 12 : hour % 12 + 12;
        // UTC-7 is seven hours behind, so 11 pm becomes 06:00 UTC on the next day. An impossible
        // date or minute throws here and fails the test.
        return new DateTime(P(parts[0]), P(parts[1]), P(parts[2]), hour, P(m["Minute"]), 0, DateTimeKind.Utc).AddHours(7);
    }

    [Fact]
    public void Messages_name_every_column_and_every_row_has_a_title_and_a_readable_time()
    {
        Assert.Equal(["Title", "Date", "Hour", "Minute", "ampm", "ShowHoursBefore", "HideHoursAfter", "Message", "MessageType", "pinpost"],
            Messages.Header);
        Assert.InRange(Messages.Rows.Count, 4, 20);
        Assert.All(Messages.Rows, m =>
        {
            Assert.NotEqual("", m["Title"]);
            Assert.NotEqual("", m["Message"]);
            Assert.Contains(m["ampm"].ToLowerInvariant(), new[] { "am", "pm" });
            // Called only for its assertions and parse errors; the result does not matter.
            _ = MessageUtc(m);
        });
    }

    [Fact]
    public void One_message_is_pinned_and_dated_after_all_others()
    {
        var pinned = Messages.Rows.Where(m => m["pinpost"].Equals("yes", StringComparison.OrdinalIgnoreCase)).ToList();
        var single = Assert.Single(pinned);
        // Except compares dictionaries by reference, so it removes just the pinned row, even if
        // another has the same text.
        var others = Messages.Rows.Except(pinned).Select(MessageUtc).ToList();
        // The pinned message must be more than a year later than each other one.
        Assert.All(others, t => Assert.True(t < MessageUtc(single).AddYears(-1)));
        // the two ends of the 12-hour clock, which are easy to get wrong when reading
        Assert.Contains(Messages.Rows, m => m["Hour"] == "12" && m["ampm"] == "am");
        Assert.Contains(Messages.Rows, m => m["Hour"] == "12" && m["ampm"] == "pm");
    }

    [Fact]
    public void Wisdom_posts_belong_to_three_keepers_and_links_are_https()
    {
        Assert.Equal(["WisdomKeeper", "Title", "ButtonText", "ButtonType", "ButtonAction", "Message"], Wisdom.Header);
        var keepers = Wisdom.Rows.GroupBy(p => p["WisdomKeeper"], StringComparer.OrdinalIgnoreCase).ToList();
        Assert.Equal(3, keepers.Count);
        Assert.All(keepers, k => Assert.True(k.Count() >= 2, k.Key));
        var links = Wisdom.Rows.Where(p => p["ButtonType"].Equals("URL", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(links.Count >= 3);
        Assert.All(links, p =>
        {
            Assert.NotEqual("", p["ButtonText"]);
            // Uri gives the scheme in lower case, so a plain comparison is enough.
            Assert.True(Uri.TryCreate(p["ButtonAction"], UriKind.Absolute, out var uri) && uri.Scheme == "https", p["ButtonAction"]);
            // Accepts example.org and its subdomains; the leading group rejects a host such as
            // notexample.org.
            Assert.Matches(@"(^|\.)example\.(org|com|net)$", uri!.Host);
        });
        Assert.Contains(Wisdom.Rows, p => !p["ButtonType"].Equals("URL", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Version_records_parse_and_none_blocks_the_shipped_build()
    {
        const int shippedBuild = 1; // release 1.0.0
        var lines = ContentFiles.ReadLines(Path.Combine(ContentFiles.Uploads, "Versions.csv"));
        var header = lines[0].Split(',');
        Assert.Equal(["iosVersion", "androidVersion", "desktopVersion", "Required"], header);
        Assert.NotEmpty(lines.Skip(1));
        foreach (var line in lines.Skip(1))
        {
            var cells = line.Split(',');
            // Needed before Zip, which would silently drop the surplus of the longer side.
            Assert.Equal(header.Length, cells.Length);
            var row = header.Zip(cells).ToDictionary(p => p.First, p => p.Second);
            var numbers = new[] { "iosVersion", "androidVersion", "desktopVersion" }
                .Select(c => int.Parse(row[c], NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
            var required = row["Required"].ToLowerInvariant();
            Assert.Contains(required, new[] { "yes", "no" });
            // A required record may name build 1 or lower on each platform; 2 would fail. Records
            // marked "no" may hold any whole number.
            if (required == "yes") Assert.All(numbers, n => Assert.True(n <= shippedBuild, $"required build {n} blocks build {shippedBuild}"));
        }
    }
}

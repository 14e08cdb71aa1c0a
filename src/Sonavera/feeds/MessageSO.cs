using System.Globalization;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// One published message. The text fields are filled from the file's columns of the same name;
/// <see cref="GenerateData"/> works out the instant and rewrites <see cref="Date"/>,
/// <see cref="Hour"/> and <see cref="Minute"/> in the device's local time.
/// <para>
/// The file's date and time are wall-clock time at UTC−7 all year (no daylight saving), the hour on
/// the 12-hour clock with "am" or anything else for the afternoon. Local times come from the app's
/// wall clock (<see cref="Clock"/>: its time zone and, with <c>--now</c>, its fixed instant), and
/// every format uses the invariant culture.
/// </para>
/// </summary>
public sealed class MessageSO
{
    /// <summary>The file's fixed offset from UTC, in hours.</summary>
    public const int FileUtcOffsetHours = -7;
    public const string LongDateFormat = "MMMM dd, yyyy";
    public const string DateLineFormat = "hh:mm tt - MMMM dd, yyyy";

    public string? Title;
    /// <summary>The message's instant in the device's local time; <see cref="DateTime.MinValue"/> when the file's time did not parse.</summary>
    public DateTime DateTime = DateTime.MinValue;
    public string? Date;
    public string? Hour;
    public string? Minute;
    public string? ampm;
    public string? ShowHoursBefore;
    public string? HideHoursAfter;
    public string? Message;
    public string? MessageType;
    public string? pinpost;
    public bool _pinPostBool;
    public bool _hasBeenRead;
    public bool _isInFuture;
    DateTime _utc = DateTime.MinValue;

    /// <summary>The text fields a header cell can name, spelled exactly.</summary>
    public static readonly IReadOnlyDictionary<string, Action<MessageSO, string>> Fields = new Dictionary<string, Action<MessageSO, string>>(StringComparer.Ordinal)
    {
        [nameof(Title)] = (m, v) => m.Title = v,
        [nameof(Date)] = (m, v) => m.Date = v,
        [nameof(Hour)] = (m, v) => m.Hour = v,
        [nameof(Minute)] = (m, v) => m.Minute = v,
        [nameof(ampm)] = (m, v) => m.ampm = v,
        [nameof(ShowHoursBefore)] = (m, v) => m.ShowHoursBefore = v,
        [nameof(HideHoursAfter)] = (m, v) => m.HideHoursAfter = v,
        [nameof(Message)] = (m, v) => m.Message = v,
        [nameof(MessageType)] = (m, v) => m.MessageType = v,
        [nameof(pinpost)] = (m, v) => m.pinpost = v,
    };

    /// <summary>
    /// Works out the instant, the local texts and the flags. Returns whether the message is
    /// listed: a past message when its date and time parsed, a message at or after now only when
    /// it is pinned. So an unparsable message is dropped and a pinned future one sorts newest.
    /// </summary>
    public bool GenerateData()
    {
        bool parsed = TryReadFileTime(out var fileUtc);
        var clock = Clock.Current;
        _utc = DateTime.MinValue;
        if (parsed)
        {
            _utc = fileUtc;
            DateTime = ToLocal(fileUtc, clock.LocalZone);
            Date = DateTime.ToString(LongDateFormat, CultureInfo.InvariantCulture);
            Hour = DateTime.ToString("hh", CultureInfo.InvariantCulture);
            Minute = DateTime.ToString("mm", CultureInfo.InvariantCulture);
        }

        double messageOa = _utc.ToOADate();
        double nowOa = clock.UtcNow.ToOADate();
        double difference = nowOa - messageOa;
        Log.Info("time compare OADate now " + messageOa.ToString(CultureInfo.CurrentCulture) + " to now -" + nowOa.ToString(CultureInfo.CurrentCulture)
                 + "   difference:" + difference.ToString(CultureInfo.CurrentCulture));
        if (difference <= 0)
        {
            _isInFuture = true;
            Log.Info(Title + "is indexer the future");
            _pinPostBool = string.Equals(pinpost, "yes", StringComparison.OrdinalIgnoreCase);
        }
        _hasBeenRead = IsRead();
        return _isInFuture ? _pinPostBool : parsed;
    }

    /// <summary>The file's date and time as a UTC instant (the UTC−7 wall clock plus 7 hours).</summary>
    bool TryReadFileTime(out DateTime utc)
    {
        utc = default;
        var parts = (Date ?? "").Split('-');
        if (parts.Length < 3) return false;
        if (!Int(parts[0], out int year) | !Int(parts[1], out int month) | !Int(parts[2], out int day)
            | !Int(Hour, out int hour) | !Int(Minute, out int minute)) return false;
        bool am = string.Equals(ampm, "am", StringComparison.OrdinalIgnoreCase);
        if (am) { if (hour == 12) hour = 0; }
        else if (hour != 12) hour += 12;
        try
        {
            utc = new DateTime(year, month, day, hour, minute, 0, DateTimeKind.Utc).AddHours(-FileUtcOffsetHours);
            // The read flag is keyed by the OLE Automation date, whose calendar starts in the year 100:
            // an earlier time (a slip such as "21-7-4") cannot be keyed and counts as unreadable.
            return utc.Year > 100;
        }
        catch (ArgumentOutOfRangeException)
        {
            // 2021-13-40 or hour 25: numbers that read but name no time
            return false;
        }
    }

    static bool Int(string? s, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    static DateTime ToLocal(DateTime utc, TimeZoneInfo zone)
    {
        var local = TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
        return DateTime.SpecifyKind(local, zone == TimeZoneInfo.Local ? DateTimeKind.Local : DateTimeKind.Unspecified);
    }

    /// <summary>The message's instant in UTC (the minimum value when the file's time did not parse).</summary>
    public DateTime UtcInstant => _utc;

    /// <summary>
    /// The stored-settings key of the read flag: the OLE Automation date of the local date-time in
    /// the general format (15 significant digits, the device's decimal separator), then the title.
    /// </summary>
    public string HasBeenReadTag()
        => DateTime.ToOADate().ToString("G15", CultureInfo.CurrentCulture) + Title;

    /// <summary>Stores the read flag (1) and saves the stored settings.</summary>
    public void MarkAsRead()
    {
        StoredSettings.SetInt(HasBeenReadTag(), 1);
        StoredSettings.Save();
        _hasBeenRead = true;
    }

    /// <summary>Whether the stored value under the read key is 1.</summary>
    public bool IsRead() => StoredSettings.GetInt(HasBeenReadTag(), 0) == 1;

    /// <summary>The feed entry's text: bold title, the date line, and the body a size smaller.</summary>
    public string FeedText()
        => "<b>" + Title + "</b>\n" + DateTime.ToString(DateLineFormat, CultureInfo.InvariantCulture) + "\n<size=80%>" + Message + "</size>";
}

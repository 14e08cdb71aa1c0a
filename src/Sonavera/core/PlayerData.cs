using System.Globalization;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The little the app remembers about its user between runs, in the stored settings: how many
/// times it was started, when it was last left, whether the sign-up form was sent, and how often
/// the guide's introduction has played. It also decides when three guide clips play: the
/// introduction "MeetNyla", the greeting "KaLEIALOHACLIP" and the reminder
/// "PleaseRunFrequenciesBeforePyramids".
/// <para>
/// The stored values are read once, on creation. The leave time is saved whenever the app is
/// paused or resumed and when it quits; the hours since the last leave are worked out only at
/// creation, so pausing within a run does not change them. The wall clock is read through
/// <see cref="Clock"/>, so a test or <c>--now</c> can fix it.
/// </para>
/// </summary>
public class PlayerData : Behaviour
{
    // ---- stored-settings keys -------------------------------------------------------------------
    public const string LoginCount = "LoginCount";
    public const string _lastLoginTime = "LastLoginTime";
    public const string SUBMITTED_INFO = "submittedInfo";
    public const string _nylaCountsString = "NylaCounts";

    public const string MeetNylaClip = "MeetNyla";
    public const string KaLeiAlohaClip = "KaLEIALOHACLIP";
    public const string PleaseRunFrequenciesClip = "PleaseRunFrequenciesBeforePyramids";

    /// <summary>Marks a packed date-time as local (bit 63).</summary>
    const ulong LocalMark = 0x8000_0000_0000_0000;
    /// <summary>Marks a plain packed date-time as UTC (bit 62).</summary>
    const ulong UtcMark = 0x4000_0000_0000_0000;
    const long TicksMask = 0x3FFF_FFFF_FFFF_FFFF;
    /// <summary>Where packed UTC ticks of a time just after 0001-01-01 local wrap to.</summary>
    const long TicksCeiling = 0x4000_0000_0000_0000;

    static PlayerData? _instance { get => Single<PlayerData>.Value; set => Single<PlayerData>.Value = value; }
    public static PlayerData? instance => _instance;

    // ---- state ------------------------------------------------------------------------------------
    /// <summary>This run's start number (the stored count + 1).</summary>
    public int _loginCount;
    /// <summary>Hours between this start and the stored leave time.</summary>
    public double _hoursDifferenceSinceLastLogin;
    /// <summary>How many times the guide's introduction has played (0 to 3).</summary>
    public int _nylaCountsInt;
    /// <summary>Whether the sign-up form had been sent when this run started.</summary>
    public static bool _submittedInfo { get => Sent.Value; set => Sent.Value = value; }

    sealed class SentFlag { public bool Value; }
    static SentFlag Sent => Single<SentFlag>.Get(static () => new SentFlag());
    /// <summary>Callbacks that run once, when the form is next submitted.</summary>
    public List<Action> _formSubmittedEvent = new();
    public bool _playedPleaseRunFrequencies;
    public bool _playedKaLeiAloha;

    /// <summary>Draws the chances of the guide's introduction.</summary>
    public Random _random = Random.Shared;

    protected override void Awake()
    {
        _instance = this;
        _submittedInfo = StoredSettings.GetInt(SUBMITTED_INFO, 0) == 1;
        _playedPleaseRunFrequencies = false;
        _playedKaLeiAloha = false;
        LoadStoredValues();
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnApplicationPause(bool paused) => SaveLogoutTime();

    protected override void OnApplicationQuit() => SaveLogoutTime();

    void LoadStoredValues()
    {
        var stored = StoredSettings.GetString(_lastLoginTime, "0");
        var now = Clock.Now;
        var difference = Since(stored, now);
        Log.Info("difference:" + difference.ToString("c", CultureInfo.InvariantCulture) + "   in totalHrs"
                 + difference.TotalHours.ToString(CultureInfo.InvariantCulture));
        _hoursDifferenceSinceLastLogin = difference.TotalHours;
        Log.Info("Login Time :" + now.ToString("HH:mm dd MMMM, yyyy", CultureInfo.InvariantCulture) + " "
                 + now.ToString("G", CultureInfo.InvariantCulture));

        _nylaCountsInt = StoredSettings.GetInt(_nylaCountsString, 0);
        int count = StoredSettings.GetInt(LoginCount, 0);
        _loginCount = count + 1;
        StoredSettings.SetInt(LoginCount, count + 1);
        StoredSettings.Save();
    }

    /// <summary>
    /// The time from the stored leave time to <paramref name="now"/>. A packed local time is an
    /// instant, so the span is the real time passed (daylight-saving changes included); a plain
    /// tick count is a wall-clock time. A text that is not a date-time reads as absent ("0").
    /// </summary>
    static TimeSpan Since(string stored, DateTime now)
    {
        if (!TryUnpack(stored, out var then, out bool isInstant))
        {
            Log.Warning($"Stored {_lastLoginTime} \"{stored}\" is not a date-time; it counts as never");
            TryUnpack("0", out then, out isInstant);
        }
        return isInstant ? Clock.UtcNow - then : now - then;
    }

    // ---- the packed date-time ----------------------------------------------------------------------

    /// <summary>
    /// The text stored for a local time: the decimal form of a 64-bit integer with bit 63 set, bit
    /// 62 clear and the instant in UTC ticks in bits 0 to 61 (a negative number).
    /// </summary>
    public static string PackLocalTime(DateTime utcInstant)
    {
        long ticks = DateTime.SpecifyKind(utcInstant, DateTimeKind.Utc).Ticks;
        return unchecked((long)((ulong)ticks | LocalMark)).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads a stored date-time. With bit 63 set: the UTC instant in bits 0 to 61
    /// (<paramref name="isInstant"/>, the result in UTC). Otherwise a plain tick count (bit 62 marks
    /// it UTC). False for a text that is no integer or ticks beyond the last representable day.
    /// </summary>
    public static bool TryUnpack(string? text, out DateTime value, out bool isInstant)
    {
        value = default;
        isInstant = false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed)) return false;
        long ticks = packed & TicksMask;
        if (((ulong)packed & LocalMark) != 0)
        {
            // Times within a day of 0001-01-01 may have wrapped below zero when packed.
            if (ticks > DateTime.MaxValue.Ticks) ticks -= TicksCeiling;
            if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) return false;
            value = new DateTime(ticks, DateTimeKind.Utc);
            isInstant = true;
            return true;
        }
        if (ticks > DateTime.MaxValue.Ticks) return false;
        value = new DateTime(ticks, ((ulong)packed & UtcMark) != 0 ? DateTimeKind.Utc : DateTimeKind.Unspecified);
        return true;
    }

    // ---- operations -------------------------------------------------------------------------------

    /// <summary>This run's start number.</summary>
    public static int GetLoginCount() => _instance?._loginCount ?? 0;

    /// <summary>Stores the current time as the leave time and saves the settings.</summary>
    public void SaveLogoutTime()
    {
        StoredSettings.SetString(_lastLoginTime, PackLocalTime(Clock.UtcNow));
        StoredSettings.Save();
    }

    /// <summary>
    /// The guide's introduction: always the first time, then when a draw in [0, 1] is above 0.7,
    /// then above 0.9, never after its third playing. True when the clip was started.
    /// </summary>
    public bool PlayMeetNyla()
    {
        int n = _nylaCountsInt;
        if (n is 1 or 2)
        {
            double threshold = n == 1 ? 0.7 : 0.9;
            if (!(_random.NextDouble() > threshold)) return false;
        }
        else if (n != 0) return false;
        _nylaCountsInt = n + 1;
        StoredSettings.SetInt(_nylaCountsString, _nylaCountsInt);
        StoredSettings.Save();
        VoiceAudioManager.PlayAudio(MeetNylaClip, 0);
        return true;
    }

    public static bool sPlayMeetNyla() => Require(nameof(sPlayMeetNyla))?.PlayMeetNyla() ?? false;

    /// <summary>The greeting, once a run. True when it was started now.</summary>
    public static bool PlayKaLeiAloha()
    {
        var p = Require(nameof(PlayKaLeiAloha));
        if (p == null || p._playedKaLeiAloha) return false;
        VoiceAudioManager.PlayAudio(KaLeiAlohaClip, 0);
        p._playedKaLeiAloha = true;
        return true;
    }

    /// <summary>The reminder to run frequencies first, once a run, when the app was last left more than 24 hours ago.</summary>
    public static void PlayPleaseRunFrequencies()
    {
        var p = Require(nameof(PlayPleaseRunFrequencies));
        if (p == null) return;
        Log.Info(p._hoursDifferenceSinceLastLogin.ToString(CultureInfo.InvariantCulture));
        if (p._playedPleaseRunFrequencies || !(p._hoursDifferenceSinceLastLogin > 24)) return;
        VoiceAudioManager.PlayAudio(PleaseRunFrequenciesClip, 0);
        p._playedPleaseRunFrequencies = true;
    }

    /// <summary>
    /// Stores <paramref name="val"/> as the form's state, then runs the callbacks waiting for the
    /// submission once each. Callbacks added while they run wait for the next submission.
    /// </summary>
    public static void SetSubmittedInfo(int val)
    {
        StoredSettings.SetInt(SUBMITTED_INFO, val);
        StoredSettings.Save();
        var p = _instance;
        if (p == null) return;
        var waiting = p._formSubmittedEvent;
        p._formSubmittedEvent = new List<Action>();
        foreach (var callback in waiting)
        {
            try { callback(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }

    /// <summary>Adds a callback to run once when the form is next submitted.</summary>
    public static void AddSubmittedCallback(Action formSubmittedAction)
    {
        ArgumentNullException.ThrowIfNull(formSubmittedAction);
        Require(nameof(AddSubmittedCallback))?._formSubmittedEvent.Add(formSubmittedAction);
    }

    static PlayerData? Require(string what)
    {
        if (_instance == null) Log.Warning($"PlayerData: no player data for {what}");
        return _instance;
    }
}

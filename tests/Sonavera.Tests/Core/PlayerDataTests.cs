/*
 * These tests check player data that outlives a run of the app: each test starts it one or more
 * times on one temporary data folder, with the clock set by hand. Start is the centre of it: it
 * quits and disposes the previous run, builds a new runtime, lets the test plant stored values,
 * and only then adds the PlayerData component that reads them. What was played is judged from log
 * messages gathered by Run, and what was saved from the settings store.
 */
using Sonavera.Engine;

namespace Sonavera.Tests.Core;

/// <summary>
/// Player data over several runs of the app sharing one app data folder, with the wall clock
/// fixed for each run: the start count, the leave time and the reminder it gates, the guide's
/// introduction, the greeting, and the sign-up form's callbacks.
/// </summary>
public sealed class PlayerDataTests : IDisposable
{
    static readonly DateTimeOffset T0 = new(2024, 1, 11, 11, 57, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, and each row of a
    /// theory, begins with an empty folder.
    /// </summary>
    readonly string _dataDir = Directory.CreateTempSubdirectory("sonavera-player-").FullName;
    Run? _run;

    public void Dispose()
    {
        // The run goes before the folder, because its settings store keeps its file there.
        _run?.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    /// <summary>One run of the app: a fresh runtime on the shared data folder, the clock at <paramref name="now"/>.</summary>
    sealed class Run : IDisposable
    {
        public readonly Runtime Rt = new();
        public readonly HeadlessHost Host;
        readonly List<string> _logs = new();

        public Run(string dataDir, DateTimeOffset now, TimeZoneInfo? zone)
        {
            // Folders, clock, zone and log handler are all in place before the host is built, so
            // whatever the host does while starting already sees them.
            Rt.SetService(new AppFolders(dataDir, FlowFixture.PackagedAssets, Rt.Logger));
            Rt.Clock.Set(now);
            Rt.Clock.LocalZone = zone ?? TimeZoneInfo.Utc;
            Rt.Logger.SetHandlers(e => { lock (_logs) _logs.Add(e.Message); });
            Host = new HeadlessHost(Rt);
        }

        /// <summary>
        /// Hands out a copy taken under the lock, so a test can walk through it while further
        /// messages are added.
        /// </summary>
        public string[] Logs { get { lock (_logs) return _logs.ToArray(); } }

        /// <summary>How many times the voice player was asked for <paramref name="clip"/>.</summary>
        public int Played(string clip) => Logs.Count(l => l.Contains($"\"{clip}\"", StringComparison.Ordinal));

        public void Dispose() => Rt.Dispose();
    }

    /// <summary>
    /// Pins only NextDouble, so the code under test must take its draw through that method for the
    /// fixed value to count.
    /// </summary>
    sealed class FixedRandom(double value) : Random
    {
        public override double NextDouble() => value;
    }

    /// <summary>Ends the run before (quitting) and starts the app at <paramref name="now"/>.</summary>
    PlayerData Start(DateTimeOffset now, TimeZoneInfo? zone = null, Action<SettingsStore>? stored = null)
    {
        if (_run != null)
        {
            // Quitting saves the leave time at the clock of the run that is ending. It has to come
            // before Dispose and before the new Run, or the next start would have no fresh leave
            // time to measure from.
            _run.Host.Quit();
            _run.Dispose();
        }
        _run = new Run(_dataDir, now, zone);
        // Planted values go in after the old run has saved its own and before the component
        // exists, so they are neither overwritten nor read too late.
        stored?.Invoke(SettingsStore.Current);
        // Callers read the results without running a frame, so loading has to be complete when
        // AddComponent returns.
        return new SceneObject("PlayerData").AddComponent<PlayerData>();
    }

    [Fact]
    public void On_the_first_start_ever_the_reminder_plays_once()
    {
        var p = Start(T0);

        Assert.Equal(1, PlayerData.GetLoginCount());
        Assert.Equal(1, StoredSettings.GetInt(PlayerData.LoginCount));
        // With nothing stored, the gap is measured from 0001-01-01. 2023 years of 8760 hours is a
        // lower bound, as it leaves out the leap days.
        Assert.True(p._hoursDifferenceSinceLastLogin > 2023 * 8760, $"{p._hoursDifferenceSinceLastLogin} hours");
        Assert.Contains(_run!.Logs, l => l == "Login Time :11:57 11 January, 2024 01/11/2024 11:57:00");

        PlayerData.PlayPleaseRunFrequencies();
        PlayerData.PlayPleaseRunFrequencies();
        Assert.Equal(1, _run.Played(PlayerData.PleaseRunFrequenciesClip));
    }

    [Theory]
    [InlineData(23, false)]
    [InlineData(25, true)]
    public void The_reminder_plays_only_after_more_than_a_day_away(int hoursAway, bool plays)
    {
        Start(T0);
        // The first run's clock still stands at T0 when Start quits it, so the gap is exactly
        // hoursAway. For 25 hours the log line begins "difference:1.01:00:00", for 23 hours
        // "difference:23:00:00".
        var p = Start(T0.AddHours(hoursAway));

        Assert.Equal(hoursAway, p._hoursDifferenceSinceLastLogin, 6);
        Assert.Equal(2, PlayerData.GetLoginCount());
        PlayerData.PlayPleaseRunFrequencies();
        Assert.Equal(plays ? 1 : 0, _run!.Played(PlayerData.PleaseRunFrequenciesClip));
        Assert.Contains(_run.Logs, l => l.StartsWith($"difference:{TimeSpan.FromHours(hoursAway):c}   in totalHrs{hoursAway}", StringComparison.Ordinal));
    }

    [Fact]
    public void Pausing_and_resuming_saves_the_leave_time_but_leaves_this_run_s_gap_alone()
    {
        Start(T0);
        var p = Start(T0.AddHours(2));
        _run!.Rt.Clock.Set(T0.AddHours(30));
        _run.Host.Pause(true);
        Assert.Equal(PlayerData.PackLocalTime(T0.AddHours(30).UtcDateTime), StoredSettings.GetString(PlayerData._lastLoginTime));
        _run.Rt.Clock.Set(T0.AddHours(31));
        _run.Host.Pause(false);

        // The gap is worked out at the start and stays at 2 hours, although the clock has moved on
        // to 31 and the stored leave time has been rewritten twice.
        Assert.Equal(2, p._hoursDifferenceSinceLastLogin, 6);
        Assert.Equal(PlayerData.PackLocalTime(T0.AddHours(31).UtcDateTime), StoredSettings.GetString(PlayerData._lastLoginTime));

        // The next start measures from the resume, the last time the app was seen.
        var next = Start(T0.AddHours(40));
        // Start quits the previous run while its clock reads T0 plus 31 hours, so quitting stores
        // the same moment as the resume did, and 40 - 31 gives 9.
        Assert.Equal(9, next._hoursDifferenceSinceLastLogin, 6);
    }

    [Fact]
    public void The_leave_time_is_a_local_time_packed_with_its_UTC_instant()
    {
        var plus2 = TimeZoneInfo.CreateCustomTimeZone("Test+2", TimeSpan.FromHours(2), "Test+2", "Test+2");
        Start(T0, plus2);
        _run!.Host.Quit();
        var text = SettingsStore.Current.GetString(PlayerData._lastLoginTime);

        long packed = long.Parse(text);
        Assert.True(packed < 0);                                       // bit 63: a local time
        Assert.Equal(0, packed & (1L << 62));                          // bit 62 clear
        Assert.Equal(T0.UtcTicks, packed & 0x3FFF_FFFF_FFFF_FFFF);     // the instant, in UTC ticks

        // The platform's own packing of a local time reads back as the same instant.
        var platform = T0.AddHours(-5).LocalDateTime.ToBinary().ToString(System.Globalization.CultureInfo.InvariantCulture);
        // ToBinary uses the time zone of the machine running the test, not the +2 zone given to
        // the app. The gap is still 5 hours because the low 62 bits hold UTC ticks in either case.
        var p = Start(T0, plus2, s => s.SetString(PlayerData._lastLoginTime, platform));
        Assert.Equal(5, p._hoursDifferenceSinceLastLogin, 6);
    }

    [Theory]
    [InlineData("yesterday", null)]
    [InlineData("", null)]
    [InlineData("9223372036854775807", null)]   // more ticks than any date has
    [InlineData("0", null)]                     // the default: 0001-01-01
    [InlineData("638404846200000000", 24.0)]    // a plain tick count: 2024-01-10 11:57, wall clock
    public void A_stored_leave_time_that_is_no_date_reads_as_never(string stored, double? hours)
    {
        var p = Start(T0, stored: s => s.SetString(PlayerData._lastLoginTime, stored));

        var never = (T0.UtcDateTime - DateTime.MinValue).TotalHours;
        Assert.Equal(hours ?? never, p._hoursDifferenceSinceLastLogin, 6);
        bool warned = _run!.Logs.Any(l => l.StartsWith("Stored LastLoginTime", StringComparison.Ordinal));
        // A warning is expected only for text that cannot be turned into a date. "0" is readable
        // as the earliest date, so it counts as never without a warning.
        Assert.Equal(hours is null && stored != "0", warned);
    }

    /// <summary>
    /// The columns are the stored count, the draw, whether it plays, and the count afterwards. The
    /// draw has to exceed a limit that rises with the count: between 0.70 and 0.71 after one play,
    /// between 0.90 and 0.91 after two. From three on even 0.99 fails.
    /// </summary>
    [Theory]
    [InlineData(0, 0.0, true, 1)]
    [InlineData(1, 0.70, false, 1)]
    [InlineData(1, 0.71, true, 2)]
    [InlineData(2, 0.90, false, 2)]
    [InlineData(2, 0.91, true, 3)]
    [InlineData(3, 0.99, false, 3)]
    [InlineData(7, 0.99, false, 7)]
    public void The_guide_introduction_plays_by_its_chances(int count, double draw, bool plays, int after)
    {
        var p = Start(T0, stored: s => s.SetInt(PlayerData._nylaCountsString, count));
        p._random = new FixedRandom(draw);

        Assert.Equal(plays, PlayerData.sPlayMeetNyla());

        Assert.Equal(after, p._nylaCountsInt);
        Assert.Equal(plays ? 1 : 0, _run!.Played(PlayerData.MeetNylaClip));
        Assert.False(SettingsStore.Current.IsDirty);
        // A second store opened on the same file shows what is really on disk. The fallback is the
        // old count, so a play whose new count was not written would fail here.
        Assert.Equal(after, new SettingsStore(SettingsStore.Current.FilePath).GetInt(PlayerData._nylaCountsString, count));
    }

    [Fact]
    public void The_guide_introduction_plays_three_times_then_never()
    {
        var p = Start(T0);
        int played = 0;
        // The real random source is used. The first call plays for certain and the later chances
        // are near 0.3 and 0.1 a call, so 10,000 calls practically always reach the third play.
        for (int i = 0; i < 10_000; i++)
            if (p.PlayMeetNyla()) played++;
        Assert.Equal(3, played);

        p = Start(T0.AddDays(1));
        for (int i = 0; i < 1000; i++) Assert.False(p.PlayMeetNyla());
    }

    [Fact]
    public void The_greeting_plays_once_a_run()
    {
        Start(T0);
        Assert.True(PlayerData.PlayKaLeiAloha());
        Assert.False(PlayerData.PlayKaLeiAloha());
        Assert.Equal(1, _run!.Played(PlayerData.KaLeiAlohaClip));

        // The greeting's mark belongs to the run, so a new start an hour later plays it again.
        Start(T0.AddHours(1));
        Assert.True(PlayerData.PlayKaLeiAloha());
    }

    [Fact]
    public void Submitting_the_form_runs_the_waiting_callbacks_once()
    {
        Start(T0);
        Assert.False(PlayerData._submittedInfo);
        var ran = new List<string>();
        PlayerData.AddSubmittedCallback(() => ran.Add("a"));
        PlayerData.AddSubmittedCallback(() =>
        {
            ran.Add("b");
            // A callback added during a submission is held for the next one; it must not join the
            // round already in progress.
            PlayerData.AddSubmittedCallback(() => ran.Add("added while running"));
        });

        PlayerData.SetSubmittedInfo(1);
        Assert.Equal(new[] { "a", "b" }, ran);
        // The flag keeps the value loaded at the start. The submission is stored, and only the
        // following start reads it as true.
        Assert.False(PlayerData._submittedInfo);   // as it was when this run started

        PlayerData.SetSubmittedInfo(1);
        Assert.Equal(new[] { "a", "b", "added while running" }, ran);
        PlayerData.SetSubmittedInfo(1);
        Assert.Equal(3, ran.Count);

        Start(T0.AddHours(1));
        Assert.True(PlayerData._submittedInfo);
    }
}

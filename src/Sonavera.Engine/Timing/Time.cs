namespace Sonavera.Engine;

/// <summary>The engine clock of one runtime, advanced once per frame by the frame runner.</summary>
public sealed class TimeState
{
    float _timeScale = 1f;
    float _fixedDeltaTime = 0.02f;
    double _fixedAccumulator;
    bool _inFixedStep;
    float _frameDelta;

    /// <summary>Scaled seconds since the runtime started.</summary>
    public double Time { get; private set; }
    /// <summary>Scaled seconds since the last scene was loaded.</summary>
    public double TimeSinceLevelLoad => Time - LevelLoadTime;
    public double UnscaledTime { get; private set; }
    /// <summary>The frame's scaled step; inside a fixed physics step, that step.</summary>
    public float DeltaTime { get => _inFixedStep ? _fixedDeltaTime : _frameDelta; private set => _frameDelta = value; }

    /// <summary>Scaled seconds of one physics step (50 steps a second unless set).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsFinite(value) && value >= 0.0001f ? value : _fixedDeltaTime;
    }

    /// <summary>Scaled seconds of all physics steps taken so far.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Whether a fixed physics step is running now.</summary>
    public bool InFixedStep => _inFixedStep;

    /// <summary>The whole steps this frame's time adds up to; what is left waits for the next frame.</summary>
    internal int TakeFixedSteps()
    {
        _fixedAccumulator += _frameDelta;
        // A hair of tolerance, so a frame rate that divides the step evenly does not lose a step to rounding.
        int steps = (int)Math.Floor(_fixedAccumulator / _fixedDeltaTime + 1e-6);
        if (steps <= 0) return 0;
        _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * (double)_fixedDeltaTime);
        return steps;
    }

    internal void BeginFixedStep() { _inFixedStep = true; FixedTime += _fixedDeltaTime; }
    internal void EndFixedStep() => _inFixedStep = false;
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>Upper bound on one frame's step, so a stall does not throw everything forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    internal double LevelLoadTime;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(double unscaledSeconds)
    {
        var dt = (float)Math.Clamp(unscaledSeconds, 0, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        DeltaTime = dt * _timeScale;
        Time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Class-level access to the current runtime's clock, as behaviours read it.</summary>
public static class Time
{
    static TimeState S => Runtime.Current.Time;
    /// <summary>Scaled seconds since the main scene was loaded.</summary>
    public static float time => (float)S.Time;
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }
    public static float fixedTime => (float)S.FixedTime;
    public static bool inFixedTimeStep => S.InFixedStep;
    public static double timeAsDouble => S.Time;
    public static float timeSinceLevelLoad => (float)S.TimeSinceLevelLoad;
    public static float deltaTime => S.DeltaTime;
    public static float unscaledTime => (float)S.UnscaledTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static int frameCount => S.FrameCount;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
}

/// <summary>
/// The wall clock. The moon, the messages and the player data read local and UTC date-times
/// through it, so a test (or <c>--now</c>) can fix the instant for a whole run.
/// </summary>
public sealed class WallClock
{
    DateTimeOffset? _fixed;
    TimeZoneInfo _zone = TimeZoneInfo.Local;

    /// <summary>Freezes the clock at an instant.</summary>
    public void Set(DateTimeOffset instant) => _fixed = instant;

    /// <summary>Lets the clock follow the system clock again.</summary>
    public void Reset() => _fixed = null;

    public bool IsFixed => _fixed.HasValue;

    /// <summary>The time zone that local times are given in.</summary>
    public TimeZoneInfo LocalZone { get => _zone; set => _zone = value ?? TimeZoneInfo.Local; }

    public DateTimeOffset Instant => _fixed ?? DateTimeOffset.UtcNow;

    /// <summary>The current UTC date-time (kind Utc).</summary>
    public DateTime UtcNow => Instant.UtcDateTime;

    /// <summary>The current local date-time (kind Local when the zone is the machine's own).</summary>
    public DateTime Now
    {
        get
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _zone);
            return _zone == TimeZoneInfo.Local ? DateTime.SpecifyKind(local, DateTimeKind.Local) : DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        }
    }

    public DateTime Today => Now.Date;

    /// <summary>Reads an instant as given to <c>--now</c>: ISO 8601, with a zone or taken as UTC.</summary>
    public static bool TryParseInstant(string text, out DateTimeOffset instant)
        => DateTimeOffset.TryParse(text, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AssumeUniversal | System.Globalization.DateTimeStyles.AdjustToUniversal, out instant);
}

/// <summary>Class-level access to the current runtime's wall clock (the system clock when none runs).</summary>
public static class Clock
{
    static readonly WallClock SystemClock = new();
    public static WallClock Current => Runtime.CurrentOrNull?.Clock ?? SystemClock;
    public static DateTime Now => Current.Now;
    public static DateTime UtcNow => Current.UtcNow;
    public static DateTime Today => Current.Today;
}

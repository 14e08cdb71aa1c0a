/*
 * Turns the arguments of a run into a CommandLine, or throws a UsageException whose message
 * explains the refusal. Parse goes through the arguments once, storing known options in fields and
 * other well-formed --Key=Value pairs in Settings. Only after that loop does it test combinations
 * of options and the settings listed in TypedSettings, so the order of arguments does not affect
 * those checks. Numbers and dates are read with the invariant culture, whatever the system's
 * language. Parse refuses a blank data folder but does not test the folder itself; that takes a
 * separate call to DataDirProblem, which touches the disk and may create the folder.
 */
using System.Globalization;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>A command line that cannot be run: the message says why.</summary>
public sealed class UsageException : Exception
{
    public UsageException(string message) : base(message) { }
}

/// <summary>
/// The options of one run. The app reads them as a runtime service
/// (<c>rt.GetService&lt;CommandLine&gt;()</c>), e.g. <see cref="SkipIntro"/>.
/// </summary>
public sealed class CommandLine
{
    public bool Headless;
    /// <summary>Stop after this many frames (null: run until the app quits or the window closes).</summary>
    public int? Frames;
    public bool SkipIntro;
    public string? DataDir;
    /// <summary>Save a PNG of the last frame here at the end of the run.</summary>
    public string? Screenshot;
    /// <summary>
    /// Null when --size was not given; otherwise each side is within 64 to 16384, as ParseSize
    /// enforces.
    /// </summary>
    public (int width, int height)? Size;
    public DateTimeOffset? Now;
    public string? Script;
    /// <summary>Run this many frames without waiting for the display and print the frame times.</summary>
    public int? BenchFrames;
    /// <summary>Run the window this many seconds at the display's pace and print the spacing of its drawn frames.</summary>
    public double? BenchPacingSeconds;
    /// <summary>What that measurement holds: the full rate, as while input arrives (true), or the window left alone.</summary>
    public bool BenchPacingActive = true;
    public bool Help;
    /// <summary>Show every log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose;
    /// <summary>Configuration values given as --Key=Value.</summary>
    public readonly Dictionary<string, string> Settings = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// This text is kept by hand beside the switch in Parse, so an option added or renamed there
    /// has to be changed here too.
    /// </summary>
    public const string Usage = """
        Usage: Sonavera [options]
          --headless            run without a window, on a fixed time step
          --frames N            stop after N frames
          --skip-intro          start at the Earth view
          --data-dir DIR        the app data folder
          --screenshot FILE     save a PNG of the last frame at the end (window only)
          --size WIDTHxHEIGHT   window size at start (default 1600x900)
          --now ISO8601         fix the wall clock, e.g. 2024-01-11T11:57:00Z
          --script FILE         run the input steps in FILE
          --bench-frames N      run N frames as fast as possible and print the frame times
          --bench-pacing SECONDS [active|ambient]
                                run paced by the display, held at the full rate or left alone,
                                and print the spacing of the drawn frames
          --verbose             show every log line on the terminal (the log file always has them)
          --Key=Value           set the configuration value Key (e.g. --ContentBaseUrl=http://host/)
          --help                this text
        """;

    /// <summary>
    /// A hyphen is not allowed in a setting name, so a mistyped option such as --skip-intr=1 is
    /// refused as unknown instead of being stored as a setting.
    /// </summary>
    static bool IsSettingName(string name)
        => name.Length > 0 && char.IsAsciiLetter(name[0]) && name.All(c => char.IsAsciiLetterOrDigit(c) || c is ':' or '_' or '.');

    /// <summary>
    /// Throws at the first problem found. An option given twice keeps its last value, and so does a
    /// setting, even when its name is repeated in another case.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            // The cut is at the first "=", so a value may itself contain one: --Key=a=b gives the
            // name --Key and the value a=b. Arguments without the leading "--" are left whole.
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = a[(eq + 1)..]; a = a[..eq]; }
            // Prefers the text after "=", else takes the next argument and moves i past it so the
            // loop does not read it as an option. A next argument starting with "--" counts as a
            // missing value; such a value can only be given as --option=--value. A single dash is
            // accepted here, so "--frames -5" gets as far as Count, which refuses it.
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new UsageException($"{a} needs a value.");
                return args[++i];
            }
            // Without this check --headless=false would turn headless mode on, as the text after
            // "=" would be ignored.
            void Flag()
            {
                if (inline != null) throw new UsageException($"{a} takes no value.");
            }
            switch (a)
            {
                case "--headless": Flag(); cl.Headless = true; break;
                case "--skip-intro": Flag(); cl.SkipIntro = true; break;
                case "--verbose": Flag(); cl.Verbose = true; break;
                // Help does not end the parsing: later arguments are still checked, so "--help
                // --frames 0" throws.
                case "--help": case "-h": Flag(); cl.Help = true; break;
                case "--frames": cl.Frames = Count(a, Value()); break;
                case "--bench-frames": cl.BenchFrames = Count(a, Value()); break;
                case "--bench-pacing":
                {
                    var v = Value();
                    // The IsFinite test is needed because NaN parses as a number and is not caught
                    // by "secs <= 0".
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var secs) || !double.IsFinite(secs) || secs <= 0)
                        throw new UsageException($"--bench-pacing needs a number of seconds above 0, not \"{v}\".");
                    cl.BenchPacingSeconds = secs;
                    // The mode word is optional and consumed only when it matches exactly. In
                    // "--bench-pacing 5 ambient", Value has moved i to the 5, so i + 1 is the mode
                    // and BenchPacingActive becomes false. Another word stays for the loop, which
                    // refuses it unless it is an option.
                    if (i + 1 < args.Count && args[i + 1] is "active" or "ambient") cl.BenchPacingActive = args[++i] == "active";
                    break;
                }
                case "--data-dir": cl.DataDir = NonEmpty(a, Value()); break;
                case "--screenshot": cl.Screenshot = NonEmpty(a, Value()); break;
                case "--script": cl.Script = NonEmpty(a, Value()); break;
                case "--size": cl.Size = ParseSize(Value()); break;
                case "--now":
                {
                    var v = Value();
                    // A time written without an offset is taken as UTC, not as local time; a
                    // written offset is respected.
                    if (!DateTimeOffset.TryParse(v, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var now))
                        throw new UsageException($"--now needs an ISO 8601 date and time such as 2024-01-11T11:57:00Z, not \"{v}\".");
                    cl.Now = now;
                    break;
                }
                default:
                    // --Key=Value sets the configuration value Key (e.g. --ContentBaseUrl=URL).
                    if (inline != null && IsSettingName(a[2..])) { cl.Settings[a[2..]] = inline; break; }
                    throw new UsageException($"Unknown option \"{args[i]}\".");
            }
        }
        if (cl.Headless && cl.BenchFrames != null) throw new UsageException("--bench-frames measures the window; it cannot be used with --headless.");
        if (cl.Headless && cl.BenchPacingSeconds != null) throw new UsageException("--bench-pacing measures the window; it cannot be used with --headless.");
        if (cl.BenchFrames != null && cl.BenchPacingSeconds != null) throw new UsageException("--bench-frames runs unpaced and --bench-pacing paced: give one of them.");
        // Rules see the trimmed value, while Settings keeps it as typed. Looping over the rules,
        // rather than looking the key up, gives the message the rule's own spelling of the name.
        // Settings without a rule pass unchecked.
        foreach (var (key, value) in cl.Settings)
            foreach (var (name, rule) in TypedSettings)
                if (string.Equals(name, key, StringComparison.OrdinalIgnoreCase) && !rule.ok(value.Trim()))
                    throw new UsageException($"--{name} needs {rule.what}, not \"{UrlText.Redact(value)}\".");
        return cl;
    }

    /// <summary>The configuration values the app reads with a type, and what each must be.</summary>
    static readonly Dictionary<string, (string what, Func<string, bool> ok)> TypedSettings = new(StringComparer.OrdinalIgnoreCase)
    {
        [AppConfig.ContentBaseUrlKey] = ("an http or https address", v => Uri.TryCreate(v, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)),
        [RemoteFile.TimeoutSecondsKey] = ("a number of seconds above 0", v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f > 0),
        [RemoteFile.MaxBytesKey] = ("a whole number of bytes above 0", v => int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0),
        [RemoteFileUpdates.BetaBuildKey] = ("true or false", IsBool),
        [RemoteFileUpdates.UpdateFrequenciesAtStartKey] = ("true or false", IsBool),
        [StartupProbe.ConfigKey] = ("true or false", IsBool),
        [TutorialManager.OfferKey] = ("true or false", IsBool),
        [Beta.PopupSecondsKey] = ("a number of seconds", v => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0),
    };

    /// <summary>
    /// Case is ignored but spaces are not; Parse trims the value before calling.
    /// </summary>
    static bool IsBool(string v) => v.ToLowerInvariant() is "true" or "false" or "1" or "0" or "yes" or "no" or "on" or "off";

    /// <summary>
    /// Why a folder given with --data-dir cannot hold the app's files, or null when it can: it must
    /// be a folder (or one that can be made in an existing parent) in which a file can be written.
    /// </summary>
    public static string? DataDirProblem(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException) { return ex.Message; }
        // Tested first because Directory.Exists is false for a file, and the code below would then
        // try to create a folder of the same name.
        if (File.Exists(full)) return "it is a file, not a folder";
        try
        {
            if (!Directory.Exists(full))
            {
                // The trailing separator must go first: the parent of "/data/new/" would otherwise
                // come out as "/data/new", the missing folder itself. Only the last level is
                // created, so "/data/new" needs an existing "/data".
                var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(full));
                if (parent is null || !Directory.Exists(parent)) return $"its parent folder {parent} does not exist";
                Directory.CreateDirectory(full);
            }
            // The process id keeps two runs checking the same folder from using the same probe
            // file. It is closed at once, which also deletes it; a folder created above stays.
            var probe = Path.Join(full, $".sonavera-write-check-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"nothing can be written there ({ex.Message})";
        }
    }

    static int Count(string option, string v)
    {
        // NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a
        // number too large for an int.
        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
            throw new UsageException($"{option} needs a whole number above 0, not \"{v}\".");
        return n;
    }

    /// <summary>
    /// Catches an empty value given as "--data-dir=", which Value passes on because the text after
    /// "=" is empty, not null.
    /// </summary>
    static string NonEmpty(string option, string v)
        => string.IsNullOrWhiteSpace(v) ? throw new UsageException($"{option} needs a value.") : v;

    public static (int, int) ParseSize(string v)
    {
        // "1280x720" splits into two parts and gives (1280, 720); "1280x720x2" gives three and is
        // refused. Both limits are inclusive, so 64x64 passes and 63x720 does not.
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new UsageException($"--size needs WIDTHxHEIGHT in pixels (64 to 16384 each), such as 1280x720, not \"{v}\".");
    }
}

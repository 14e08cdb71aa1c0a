using System.Globalization;
using System.Text;
using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// The moon panel's reading: each time the panel is enabled it works out the Moon's place in the
/// synodic cycle, its illuminated fraction and its age for the current instant (the app's wall
/// clock, UTC), shows the matching picture and writes the text. The theory is the classic
/// low-precision one referred to the epoch 1980 January 0.0: the Sun from Kepler's equation, the
/// Moon's mean longitude corrected by evection, the annual equation, the equation of the centre and
/// the variation. Everything is 64-bit; the coefficients held as 32-bit floats are used widened.
/// </summary>
public class MoonCalc : Behaviour
{
    // ---- constants of the theory ------------------------------------------------------------------
    public const double epoch = 2444238.5;
    public const double elonge = 278.83354;
    public const double elongp = 282.596403;
    public const double eccent = 0.016718;
    public const double sunsmax = 149598500.0;
    public const double sunangsiz = 0.533128;
    public const double mmlong = 64.975464;
    public const double mmlongp = 349.383063;
    public const double mecc = 0.0549;
    public const double mangsiz = 0.5181;
    public const double msmax = 384401.0;
    public const double synmonth = 29.53058868;

    // Coefficients stored as single precision and widened before use.
    const double MoonDailyMotion = (double)13.1763966f;
    const double PerigeeDailyMotion = (double)0.1114041f;
    const double Evection = (double)1.2739f;
    const double AnnualEquation = (double)0.1858f;
    const double CorrectionA3 = (double)0.37f;
    const double CentreEquation = (double)6.2886f;
    const double CorrectionA4 = (double)0.214f;
    const double Variation = (double)0.6583f;
    const double KeplerTolerance = (double)1e-6f;

    const double Pi = 3.141592653589793;
    static readonly DateTime OaEpoch = new(1899, 12, 30, 0, 0, 0, DateTimeKind.Unspecified);

    // ---- scene references ---------------------------------------------------------------------------
    public Image? _moonImage;
    /// <summary>The pictures in cycle order: 0 is new moon, the middle full moon, the last just before the next new moon.</summary>
    public Sprite[] _moonImages = [];
    /// <summary>Where the pictures come from when <see cref="_moonImages"/> is empty: a series drawn on demand.</summary>
    public MoonPictures? _pictureSeries;
    public TextLabel? _textMesh;
    /// <summary>The line under the reading with the next new and full moon, in local time (optional).</summary>
    public TextLabel? _nextPhasesText;

    /// <summary>The index shown by the last <see cref="SetImage"/>.</summary>
    public int _shownIndex = -1;

    protected override void OnEnable() => Refresh();

    /// <summary>Reads the instant from the wall clock and fills the picture and the texts.</summary>
    public void Refresh()
    {
        var now = Clock.UtcNow;
        Log.Info("now time:" + now);
        double cycle = CurrentPhase(ToJulianDate(now), out var pphase, out var mage, out var dist, out var angdia, out var sudist, out var suangdia);
        SetImage(cycle);
        if (_textMesh != null) _textMesh.text = PhaseText(pphase, mage);
        Log.Info("Moon phase:" + cycle + " " + pphase);
        Log.Info("Moon age:" + mage);
        Log.Info("Moon dist:" + dist);
        Log.Info("Moon angdia:" + angdia);
        Log.Info("Moon sudist:" + sudist);
        Log.Info("Moon suangdia:" + suangdia);
        if (_nextPhasesText != null) _nextPhasesText.text = NextPhasesText(now, Clock.Current.LocalZone);
    }

    /// <summary>The panel text for an illuminated fraction and an age in days.</summary>
    public static string PhaseText(double pphase, double mage)
    {
        var sb = new StringBuilder();
        sb.Append("<b>Moon Phase:</b>\n");
        sb.Append((pphase * 100).ToString("N2", CultureInfo.CurrentCulture));
        sb.Append("%\n(0% New & 100% Full)\n");
        sb.Append("<b>Moon Age:</b>\n");
        sb.Append(Math.Floor(mage).ToString("0", CultureInfo.CurrentCulture)).Append(" days\n");
        double f = mage - Math.Truncate(mage);
        double h = f * 24;
        sb.Append(Math.Floor(h).ToString("0", CultureInfo.CurrentCulture)).Append(" hours\n");
        sb.Append(Math.Floor((h - Math.Truncate(h)) * 60).ToString("0", CultureInfo.CurrentCulture)).Append(" minutes");
        return sb.ToString();
    }

    // ---- the theory ---------------------------------------------------------------------------------

    /// <summary>Julian date: days with fraction from 1899-12-30 00:00 to <paramref name="date"/>, to the millisecond, plus 2415018.5.</summary>
    public static double ToJulianDate(DateTime date)
    {
        long ms = (long)Math.Truncate((date - OaEpoch).TotalMilliseconds);
        double jd = ms / 86400000.0 + 2415018.5;
        Log.Info(jd.ToString("n6", CultureInfo.CurrentCulture));
        return jd;
    }

    public static double fixangle(double a) => a - 360 * Math.Floor(a / 360);

    public static double ToRad(double deg) => deg * Pi / 180;

    public static double ToDeg(double rad) => rad * 180 / Pi;

    /// <summary>The eccentric anomaly (radians) for the mean anomaly <paramref name="m"/> (degrees).</summary>
    public static double kepler(double m, double ecc)
    {
        m = ToRad(m);
        double e = m, delta;
        do
        {
            delta = e - ecc * Math.Sin(e) - m;
            e -= delta / (1 - ecc * Math.Cos(e));
        } while (Math.Abs(delta) > KeplerTolerance);
        return e;
    }

    /// <summary>
    /// The place in the synodic cycle, in [0, 1) (0 new moon, 0.5 full moon), for the Julian date
    /// <paramref name="pdate"/>, with the illuminated fraction, the age in days, the Moon's distance
    /// (km) and angular diameter (degrees), and the Sun's distance and angular diameter.
    /// </summary>
    public static double CurrentPhase(double pdate, out double pphase, out double mage, out double dist, out double angdia, out double sudist, out double suangdia)
    {
        double dayCount = pdate - epoch;
        double sunMeanLong = fixangle(dayCount * 0.9856473320990837);
        double sunMeanAnomaly = fixangle(sunMeanLong + elonge - elongp);
        double sunTrueAnomaly = 2 * ToDeg(Math.Atan(1.0168601118216303 * Math.Tan(kepler(sunMeanAnomaly, eccent) / 2)));
        double sunLong = fixangle(sunTrueAnomaly + elongp);
        double sunDistFactor = (1 + eccent * Math.Cos(ToRad(sunTrueAnomaly))) / 0.999720508476;
        sudist = sunsmax / sunDistFactor;
        suangdia = sunDistFactor * sunangsiz;

        double moonMeanLong = fixangle(MoonDailyMotion * dayCount + mmlong);
        double moonMeanAnomaly = fixangle(moonMeanLong - PerigeeDailyMotion * dayCount - mmlongp);
        double evection = Evection * Math.Sin(ToRad(2 * (moonMeanLong - sunLong) - moonMeanAnomaly));
        double annualEq = AnnualEquation * Math.Sin(ToRad(sunMeanAnomaly));
        double corrA3 = CorrectionA3 * Math.Sin(ToRad(sunMeanAnomaly));
        double moonCorrAnomaly = moonMeanAnomaly + evection - annualEq - corrA3;
        double centreEq = CentreEquation * Math.Sin(ToRad(moonCorrAnomaly));
        double corrA4 = CorrectionA4 * Math.Sin(ToRad(2 * moonCorrAnomaly));
        double moonCorrLong = moonMeanLong + evection + centreEq - annualEq + corrA4;
        double variation = Variation * Math.Sin(ToRad(2 * (moonCorrLong - sunLong)));
        double moonTrueLong = moonCorrLong + variation;
        double moonAgeAngle = moonTrueLong - sunLong;

        pphase = (1 - Math.Cos(ToRad(moonAgeAngle))) / 2;
        mage = synmonth * fixangle(moonAgeAngle) / 360;
        dist = 383242.41154199 / (1 + mecc * Math.Cos(ToRad(moonCorrAnomaly + centreEq)));
        angdia = mangsiz / (dist / msmax);
        return fixangle(moonAgeAngle) / 360;
    }

    /// <summary>The picture index for a cycle position and a number of pictures (halves round to even).</summary>
    public static int ImageIndex(double pct, int count)
        => count <= 0 ? -1 : Math.Clamp((int)Math.Round(pct * (count - 1), MidpointRounding.ToEven), 0, count - 1);

    /// <summary>Shows the picture for the cycle position <paramref name="pct"/>.</summary>
    public void SetImage(double pct)
    {
        int count = _moonImages.Length > 0 ? _moonImages.Length : _pictureSeries?.Count ?? 0;
        int index = ImageIndex(pct, count);
        Log.Info(index.ToString(CultureInfo.InvariantCulture));
        _shownIndex = index;
        if (index < 0 || _moonImage == null) return;
        _moonImage.sprite = _moonImages.Length > 0 ? _moonImages[index] : _pictureSeries!.Get(index);
    }

    // ---- the next new and full moon ---------------------------------------------------------------------

    /// <summary>
    /// The first instant after <paramref name="fromUtc"/> at which the cycle reaches
    /// <paramref name="target"/> (0 for new moon, 0.5 for full moon), found by stepping the same
    /// theory forward an hour at a time and halving the last step down to a few seconds.
    /// </summary>
    public static DateTime NextPhase(DateTime fromUtc, double target)
    {
        static double Cycle(DateTime t) => CurrentPhaseQuiet(t);
        // The distance still to go, in cycle units, in (0, 1].
        double ToGo(DateTime t)
        {
            double d = target - Cycle(t);
            d -= Math.Floor(d);
            return d == 0 ? 1 : d;
        }
        var step = TimeSpan.FromHours(1);
        var a = fromUtc;
        double prev = ToGo(a);
        // At most a little over one synodic month of steps.
        for (int i = 0; i < 800; i++)
        {
            var b = a + step;
            double now = ToGo(b);
            if (now > prev + 0.5)
            {
                // The target was passed between a and b: halve the step.
                var lo = a; var hi = b;
                while (hi - lo > TimeSpan.FromSeconds(5))
                {
                    var mid = lo + (hi - lo) / 2;
                    if (ToGo(mid) > prev + 0.5) hi = mid; else lo = mid;
                }
                return hi;
            }
            a = b;
            prev = now;
        }
        return a;
    }

    static double CurrentPhaseQuiet(DateTime utc)
    {
        long ms = (long)Math.Truncate((utc - OaEpoch).TotalMilliseconds);
        double jd = ms / 86400000.0 + 2415018.5;
        return CurrentPhase(jd, out _, out _, out _, out _, out _, out _);
    }

    /// <summary>"Next new moon" and "Next full moon" dates in <paramref name="zone"/>, soonest first.</summary>
    public static string NextPhasesText(DateTime nowUtc, TimeZoneInfo zone)
    {
        var newMoon = NextPhase(nowUtc, 0);
        var fullMoon = NextPhase(nowUtc, 0.5);
        string Line(string label, DateTime utc)
        {
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), zone);
            return "<b>" + label + ":</b>\n" + local.ToString("dddd, MMMM d, yyyy, h:mm tt", CultureInfo.InvariantCulture);
        }
        var lines = new[] { (newMoon, Line("Next New Moon", newMoon)), (fullMoon, Line("Next Full Moon", fullMoon)) };
        Array.Sort(lines, (x, y) => x.Item1.CompareTo(y.Item1));
        return lines[0].Item2 + "\n" + lines[1].Item2;
    }
}

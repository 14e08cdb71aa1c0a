namespace Sonavera.Desktop.Tests.Audio;

/// <summary>Measures on recorded sound: loudness and where the energy lies in frequency.</summary>
public static class Spectrum
{
    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.IsEmpty) return 0;
        double sum = 0;
        foreach (var v in x) sum += v * (double)v;
        return Math.Sqrt(sum / x.Length);
    }

    /// <summary>
    /// The RMS of the parts that sound: the 50 ms windows louder than -40 dBFS (the pauses between
    /// a speaker's phrases left out). 0 when nothing sounds.
    /// </summary>
    public static double SoundingRms(ReadOnlySpan<float> x, int rate)
    {
        int w = rate / 20;
        double sum = 0;
        long n = 0;
        for (int at = 0; at + w <= x.Length; at += w)
        {
            var piece = x.Slice(at, w);
            double r = Rms(piece);
            if (r < 0.01) continue;
            sum += r * r * w;
            n += w;
        }
        return n == 0 ? 0 : Math.Sqrt(sum / n);
    }

    /// <summary>
    /// The strongest frequency in <paramref name="x"/> (Hann-windowed FFT over the largest power of
    /// two that fits, refined between bins), in Hz, and its share of the whole spectrum's energy
    /// within ±<paramref name="spread"/> Hz of it.
    /// </summary>
    public static (double hz, double share) Peak(ReadOnlySpan<float> x, int rate, double spread = 3)
    {
        int n = 1;
        while (n * 2 <= x.Length) n *= 2;
        if (n < 1024) throw new ArgumentException("too few samples for a spectrum");
        var re = new double[n];
        var im = new double[n];
        for (int i = 0; i < n; i++) re[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(re, im);
        var power = new double[n / 2];
        for (int k = 1; k < n / 2; k++) power[k] = re[k] * re[k] + im[k] * im[k];
        int best = 1;
        for (int k = 2; k < n / 2; k++) if (power[k] > power[best]) best = k;
        double binHz = rate / (double)n;
        // A parabola through the peak and its neighbours on a log scale finds the true maximum.
        double hz = best * binHz;
        if (best > 1 && best < n / 2 - 1)
        {
            double a = Math.Log(power[best - 1] + 1e-30), b = Math.Log(power[best] + 1e-30), c = Math.Log(power[best + 1] + 1e-30);
            double d = a - 2 * b + c;
            if (d < 0) hz = (best + 0.5 * (a - c) / d) * binHz;
        }
        double total = 0, near = 0;
        for (int k = 1; k < n / 2; k++)
        {
            total += power[k];
            if (Math.Abs(k * binHz - hz) <= spread) near += power[k];
        }
        return (hz, total > 0 ? near / total : 0);
    }

    /// <summary>The power at one frequency (Goertzel), per sample, for comparing tones against each other.</summary>
    public static double PowerAt(ReadOnlySpan<float> x, int rate, double hz)
    {
        double w = 2 * Math.PI * hz / rate, coeff = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (var v in x)
        {
            double s0 = v + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return (s1 * s1 + s2 * s2 - coeff * s1 * s2) / ((double)x.Length * x.Length);
    }

    /// <summary>In-place iterative radix-2 FFT; the length must be a power of two.</summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr; im[b] = im[a] - ti;
                    re[a] += tr; im[a] += ti;
                    double nr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = nr;
                }
            }
        }
    }
}

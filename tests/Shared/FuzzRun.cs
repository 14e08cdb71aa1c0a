using System.Diagnostics;
using System.Globalization;
using System.Text;
using CsCheck;
using Xunit.Abstractions;

namespace Sonavera.Testing;

/// <summary>
/// Runs a property over generated inputs, timing each one. By default a run is short (its given
/// number of inputs, for every test run); with <see cref="SecondsVariable"/> set, each property runs
/// for that many seconds instead. Every input must end within <c>maxSeconds</c>: a parser that
/// blows up on long lines fails here. The figures of a run (inputs tried, the slowest input and
/// its time) go to the test output and, with <see cref="ReportVariable"/> naming a file, are added
/// to that file, one line per property.
/// </summary>
public static class FuzzRun
{
    public const string SecondsVariable = "SONAVERA_FUZZ_SECONDS";
    public const string ReportVariable = "SONAVERA_FUZZ_REPORT";

    /// <summary>Seconds per property of a long run, or null for the short one.</summary>
    public static int? LongRunSeconds
        => int.TryParse(Environment.GetEnvironmentVariable(SecondsVariable), NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : null;

    public static void Check<T>(string name, Gen<T> gen, Action<T> property, int inputs, Func<T, string> describe,
        ITestOutputHelper? output = null, double maxSeconds = 2, int threads = 1)
    {
        long tried = 0;
        double slowest = -1;
        string slowestInput = "";
        var gate = new object();
        var seconds = LongRunSeconds;
        gen.Sample(t =>
        {
            var watch = Stopwatch.StartNew();
            property(t);
            var took = watch.Elapsed.TotalSeconds;
            Interlocked.Increment(ref tried);
            lock (gate)
                if (took > slowest) { slowest = took; slowestInput = describe(t); }
            if (took > maxSeconds)
                throw new Exception($"{name}: one input took {took:F2} s, more than the {maxSeconds} s allowed");
        }, writeLine: _ => { }, iter: seconds is null ? inputs : -1, time: seconds ?? -1, threads: threads, print: describe);

        var line = $"{name}: {tried} inputs, slowest {slowest * 1000:F1} ms: {slowestInput}";
        output?.WriteLine(line);
        if (Environment.GetEnvironmentVariable(ReportVariable) is { Length: > 0 } report)
            lock (ReportGate) File.AppendAllText(report, line + Environment.NewLine);
    }

    static readonly object ReportGate = new();

    /// <summary>A short printable form of a text input: its length and its start, escaped.</summary>
    public static string Describe(string s)
    {
        var sb = new StringBuilder($"{s.Length} chars \"");
        foreach (var c in s.AsSpan(0, Math.Min(s.Length, 80)))
            sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", '"' => "\\\"", '\\' => "\\\\", < ' ' or > '~' => $"\\u{(int)c:X4}", _ => c.ToString() });
        return sb.Append(s.Length > 80 ? "\"…" : "\"").ToString();
    }

    /// <summary>A short printable form of a byte input: its length and its first bytes in hex.</summary>
    public static string Describe(byte[] b)
        => $"{b.Length} bytes {Convert.ToHexString(b, 0, Math.Min(b.Length, 48))}{(b.Length > 48 ? "…" : "")}";

    // ---- inputs ---------------------------------------------------------------------------------

    /// <summary>Pieces that parsers of these formats treat specially, spliced into texts by <see cref="Mutated"/>.</summary>
    static readonly string[] Tokens =
    {
        ",", "\"", "\"\"", "\n", "\r\n", "\r", "\t", " ", "", "<", ">", "</", "/>", "&", "&amp;", "&#0;", "&e;", "=", ":", "#",
        "\0", "\uFEFF", "\uFFFD", "é", "ü", "\U0001F600", "\uD800", "\uDC00", "x", "X", "0", "-1", "1e309", "NaN",
        "<b>", "</b>", "<i>", "<size=80%>", "<size=1e9>", "<color=#ff00ff>", "<color=red>", "</color>",
        "<Placemark>", "</Placemark>", "<![CDATA[", "]]>", "<!DOCTYPE kml [<!ENTITY e \"x\">]>", "<?xml version=\"1.0\"?>",
        "{", "}", "[", "]", "\"int\":", "\"float\":", "\"text\":", "\\u0000", "\\", "null", "true",
    };

    /// <summary>
    /// Texts made from <paramref name="seeds"/> by a few random edits: tokens spliced in, ranges
    /// deleted, repeated (up to long lines) or moved, characters replaced, the end cut off.
    /// </summary>
    public static Gen<string> Mutated(params string[] seeds)
        => Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int, Gen.Int[1, 12], (s, r, n) => Mutate(seeds[s], new Random(r), n));

    static string Mutate(string seed, Random rnd, int edits)
    {
        var sb = new StringBuilder(seed);
        for (int e = 0; e < edits; e++)
        {
            int at = rnd.Next(sb.Length + 1);
            int len = sb.Length - at == 0 ? 0 : rnd.Next(Math.Min(64, sb.Length - at) + 1);
            switch (rnd.Next(7))
            {
                case 0: case 1: sb.Insert(at, Tokens[rnd.Next(Tokens.Length)]); break;
                case 2: sb.Remove(at, len); break;
                case 3:
                {
                    var piece = sb.ToString(at, len);
                    int times = rnd.Next(4) == 0 ? rnd.Next(100, 3000) : rnd.Next(1, 4);
                    for (int t = 0; t < times && sb.Length < 400_000; t++) sb.Insert(at, piece);
                    break;
                }
                case 4:
                {
                    var piece = sb.ToString(at, len);
                    sb.Remove(at, len);
                    sb.Insert(rnd.Next(sb.Length + 1), piece);
                    break;
                }
                case 5: if (at < sb.Length) sb[at] = (char)rnd.Next(0, 0x3000); break;
                default: if (rnd.Next(3) == 0) sb.Length = at; break;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// One long line (up to about 200 000 characters) repeating a short piece of
    /// <paramref name="alphabet"/>: the shape that makes a careless parser rescan the line.
    /// </summary>
    public static Gen<string> LongLine(params string[] alphabet)
        => Gen.Select(Gen.Int[0, alphabet.Length - 1], Gen.Int[1_000, 200_000], (a, n) =>
        {
            var sb = new StringBuilder(n + 16);
            while (sb.Length < n) sb.Append(alphabet[a]);
            return sb.ToString();
        });

    /// <summary>Byte strings made from <paramref name="seeds"/> by a few random edits, and now and then wholly random ones.</summary>
    public static Gen<byte[]> MutatedBytes(params byte[][] seeds)
        => Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Int, Gen.Int[1, 8], (s, r, n) => MutateBytes(seeds[s], new Random(r), n));

    static byte[] MutateBytes(byte[] seed, Random rnd, int edits)
    {
        if (rnd.Next(20) == 0)
        {
            var random = new byte[rnd.Next(0, 2048)];
            rnd.NextBytes(random);
            return random;
        }
        var b = new List<byte>(seed);
        for (int e = 0; e < edits; e++)
        {
            int at = rnd.Next(b.Count + 1);
            int len = b.Count - at == 0 ? 0 : rnd.Next(Math.Min(32, b.Count - at) + 1);
            switch (rnd.Next(6))
            {
                case 0: if (at < b.Count) b[at] ^= (byte)(1 << rnd.Next(8)); break;
                case 1: if (at < b.Count) b[at] = (byte)rnd.Next(256); break;
                case 2: b.InsertRange(at, Enumerable.Range(0, rnd.Next(1, 9)).Select(_ => (byte)rnd.Next(256))); break;
                case 3: b.RemoveRange(at, len); break;
                case 4: b.InsertRange(at, b.GetRange(at, len)); break;
                default: if (rnd.Next(3) == 0) b.RemoveRange(at, b.Count - at); break;
            }
        }
        return b.ToArray();
    }
}

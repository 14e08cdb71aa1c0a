using System.Text;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;

namespace Sonavera.Bench;

/// <summary>
/// Splitting a crafted catalogue row of commas and quotes in turn. The one-pass split takes a
/// 1 MB row in milliseconds; the look-ahead expression the rule was first written as rescans the
/// rest of the line at every comma, so its time grows with the square of the length: it is shown
/// on rows of 16 and 32 KB only (a 1 MB row would take it many minutes).
/// </summary>
[MemoryDiagnoser]
public class CatalogueSplitBench
{
    static readonly Regex LookAhead = new(",(?=(?:[^\"]*\"[^\"]*\")*[^\"]*$)", RegexOptions.Compiled | RegexOptions.CultureInvariant);

    static string Adversarial(int chars) => new StringBuilder(chars + 2).Insert(0, ",\"", chars / 2).ToString();

    readonly string _oneMegabyte = Adversarial(1 << 20);
    readonly string _16k = Adversarial(16 << 10);
    readonly string _32k = Adversarial(32 << 10);

    [Benchmark(Description = "one pass, 1 MB adversarial row")]
    public int OnePass1M() => Sonavera.CatalogueFile.Split(_oneMegabyte).Length;

    [Benchmark(Description = "one pass, 16 KB adversarial row")]
    public int OnePass16K() => Sonavera.CatalogueFile.Split(_16k).Length;

    [Benchmark(Description = "look-ahead expression, 16 KB adversarial row")]
    public int LookAhead16K() => LookAhead.Split(_16k).Length;

    [Benchmark(Description = "look-ahead expression, 32 KB adversarial row")]
    public int LookAhead32K() => LookAhead.Split(_32k).Length;
}

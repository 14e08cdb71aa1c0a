/*
 * Times reading, splitting and grouping a generated catalogue of 10,000 rows. Setup writes the
 * rows to a temporary data folder, keeps the same text as separate lines, and builds one runtime
 * with one loader that the read and grouping benchmarks share. Those make that runtime current
 * before they touch the loader, while SplitOnly works on the kept lines alone. Setup also reads
 * the file once, so the grouping has entries to work on whichever benchmark runs.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// A catalogue of 10,000 rows (16 columns, quoted texts with commas): reading the file into the
/// lists (one log line per stored cell, 160,000 lines, into a handler that only counts them), and
/// building the browser groups for it. The smaller measurements show where the read's time goes:
/// the row splitting alone, and the read with nobody listening to the log.
/// </summary>
[MemoryDiagnoser]
public class CatalogueBench
{
    const int Rows = 10_000;
    static readonly string[] Mains = { "Ruby", "Turquoise", "Amethyst", "Luminescence", "Master", "Quantum Genesis", "Quantum AI", "Harmonic Generator", "Moonlight" };
    /// <summary>
    /// "None" stands twice, so a random pick gives it 2 times in 9 on average, against 1 in 9 for
    /// each other name.
    /// </summary>
    static readonly string[] Subs = { "None", "None", "Body Balancing", "Chakra Alignment", "Clearing", "Merkaba", "Light Body", "Deep Rest", "Quantum Coherence" };

    Runtime _rt = null!;
    ActivationDataLoader _loader = null!;
    string _dataDir = null!;
    string[] _lines = null!;
    int _logLines;
    Action<LogEntry> _counting = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-").FullName;
        var sb = new StringBuilder("Name,Subtext,MainGroup,SubGroup,Tags,Type,Audio,Voice,Scene,Text,Description,frequencyDone,zerazirevaBuildOnly,Volume,QuantumScanner,LocationScanner\n");
        // The fixed seed gives the same rows on every run, which keeps timings comparable.
        var rnd = new Random(5);
        for (int i = 0; i < Rows; i++)
        {
            // The remainders vary which cells are filled: row 0 is a LightPacket with a subtext
            // and an empty frequencyDone, row 1 a Frequency with no subtext and an x there.
            bool packet = i % 7 == 0;
            sb.Append(CultureInfo.InvariantCulture, $"Activation {i},{(i % 3 == 0 ? "A second line" : "")},{Mains[rnd.Next(Mains.Length)]},{Subs[rnd.Next(Subs.Length)]},,")
              .Append(packet ? "LightPacket" : "Frequency").Append(CultureInfo.InvariantCulture, $",Frequencies/Tone{i % 40},")
              .Append("\"Breathe in, and out, slowly.\",BasicFrequencyVisualization,")
              .Append("\"A long text about this activation, with commas, and a \"\"quoted\"\" word.\",Short description,")
              .Append(i % 10 == 0 ? "" : "x").Append(',').Append(i % 50 == 0 ? "x" : "").Append(',').Append(i % 4 == 0 ? "0.8" : "")
              .Append(',').Append(i % 9 == 0 ? "x" : "").Append(',').Append(i % 11 == 0 ? "X" : "").Append('\n');
        }
        File.WriteAllText(Path.Combine(_dataDir, ActivationDataLoader.SavedFileName), sb.ToString());
        // The text ends in a newline, so this gives 10,002 strings: the header, the rows and an
        // empty last one.
        _lines = sb.ToString().Split('\n');

        _rt = new Runtime();
        _counting = _ => _logLines++;
        _rt.Logger.SetHandlers(_counting);
        _rt.SetService(new AppFolders(_dataDir, _dataDir, _rt.Logger));
        CatalogueLayout.RegisterTemplates();
        var content = new SceneObject("Content");
        content.SetActive(false);
        _loader = new SceneObject("Loader").AddComponent<ActivationDataLoader>(l =>
        {
            l.loadCatalogueOnCreation = false;
            l.priotizeLocalAssetBundle = false;
            l._frequenciesContent = content.transform;
        });
        _loader.UpdateActivationsFromSavedData();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        Directory.Delete(_dataDir, true);
    }

    [Benchmark(Baseline = true, Description = "read 10,000 rows into the lists (log counted)")]
    public int Read()
    {
        _rt.MakeCurrent();
        _loader.UpdateActivationsFromSavedData();
        return _loader._activationData.Count;
    }

    [Benchmark(Description = "read 10,000 rows, no log handler")]
    public int ReadUnheard()
    {
        _rt.MakeCurrent();
        _rt.Logger.SetHandlers();
        // The finally block restores the counting handler even when the read throws, so a later
        // Read is still measured with a listener.
        try { _loader.UpdateActivationsFromSavedData(); }
        finally { _rt.Logger.SetHandlers(_counting); }
        return _loader._activationData.Count;
    }

    [Benchmark(Description = "split 10,000 rows only")]
    public int SplitOnly()
    {
        int cells = 0;
        // Starts at 1 to skip the header; the empty string after the final newline is split too.
        for (int i = 1; i < _lines.Length; i++) cells += CatalogueFile.Split(_lines[i]).Length;
        return cells;
    }

    [Benchmark(Description = "rebuild the browser groups for 10,000 entries")]
    public int Groups()
    {
        _rt.MakeCurrent();
        _loader.PopulateUI();
        return _loader._frequenciesContent!.childCount;
    }
}

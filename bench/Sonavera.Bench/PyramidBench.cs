using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>A pyramid file of <c>count</c> placemarks spread over the globe in ten groups.</summary>
static class GeneratedPyramidFile
{
    public static string Kml(int count)
    {
        var sb = new StringBuilder("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<kml xmlns=\"http://www.opengis.net/kml/2.2\">\n<Document>\n");
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            float lat = rng.NextSingle() * 170 - 85, lon = rng.NextSingle() * 360 - 180;
            sb.Append(CultureInfo.InvariantCulture, $"  <Placemark>\n    <name>Site {i:D4}</name>\n    <description>Group {i % 10}, {i % 6}</description>\n")
              .Append(CultureInfo.InvariantCulture, $"    <Point>\n      <coordinates>{lon:F4},{lat:F4},0</coordinates>\n    </Point>\n  </Placemark>\n");
        }
        return sb.Append("</Document>\n</kml>\n").ToString();
    }

    /// <summary>Starts the whole app on the headless host at 1600 × 900 with <paramref name="kml"/> as the saved pyramid file.</summary>
    public static (Runtime, HeadlessHost, string) StartApp(string kml)
    {
        var dir = Directory.CreateTempSubdirectory("sonavera-bench-pyramids-").FullName;
        File.WriteAllText(Path.Combine(dir, "VRN.kml"), kml);
        var rt = new Runtime();
        rt.Logger.SetHandlers(_ => { });
        rt.Screen.Width = 1600;
        rt.Screen.Height = 900;
        var host = new HeadlessHost(rt);
        App.Build(rt, ["--skip-intro", "--data-dir", dir, "--ContentBaseUrl=http://127.0.0.1:9/", "--OfferTutorial=false"]);
        if (!host.RunUntil(() => MainLogic._instance is { _atEarth: true } && Pyramids._instance is { _pyramids.Count: > 0 }, 10))
            throw new InvalidOperationException("the Earth view with its pyramids did not come");
        return (rt, host, dir);
    }

    public static void Stop(Runtime rt, string dir)
    {
        rt.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}

/// <summary>
/// Loading and placing a pyramid file of 500 placemarks: the text rewritten and parsed alone, and
/// the whole rebuild of the set in the running app (old set destroyed, 501 pyramids made, placed,
/// grouped and listed).
/// </summary>
[MemoryDiagnoser]
public class PyramidLoadBench
{
    Runtime _rt = null!;
    string _dir = "";
    string _kml = "";

    [GlobalSetup]
    public void Setup()
    {
        _kml = GeneratedPyramidFile.Kml(500);
        (_rt, _, _dir) = GeneratedPyramidFile.StartApp(_kml);
    }

    [GlobalCleanup]
    public void Cleanup() => GeneratedPyramidFile.Stop(_rt, _dir);

    [Benchmark(Description = "parse 500 placemarks")]
    public int Parse()
    {
        var doc = PyramidFile.ParseXml(PyramidFile.RewriteKml(_kml), 1 << 24, out _)!;
        return PyramidFile.ReadPlacemarks(doc, PyramidFile.PlacemarkQuery, out _)!.Count;
    }

    [Benchmark(Description = "load and place 500 placemarks")]
    public int LoadAndPlace()
    {
        var set = Pyramids._instance!;
        set.LoadPyramidsFromPersistantData();
        return set._pyramids.Count;
    }
}

/// <summary>
/// One frame of the Earth view on the headless host (1600 × 900) with the Master pyramid alone, with 500
/// pyramids standing idle, and with 20 of them switched on (spinning, beams, tones). The goal is
/// within 2 ms of the view with none, and no allocation for idle pyramids. The drawn frame is
/// measured in the window with <c>--bench-frames</c> (see the README).
/// </summary>
[MemoryDiagnoser]
public class PyramidFrameBench
{
    public enum Standing { None, Idle500, Active20Of500 }

    [Params(Standing.None, Standing.Idle500, Standing.Active20Of500)]
    public Standing Pyramids_ { get; set; }

    Runtime _rt = null!;
    HeadlessHost _host = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        // "None": a file without placemarks, so only the Master pyramid stands.
        (_rt, _host, _dir) = GeneratedPyramidFile.StartApp(GeneratedPyramidFile.Kml(Pyramids_ == Standing.None ? 0 : 500));
        if (Pyramids_ == Standing.Active20Of500)
        {
            IntentionManager.instance!._intentionSet = true;
            foreach (var p in Pyramids._instance!._pyramids.Take(20)) p.ActivateGo();
        }
        // Spin-up and beams done: the active ones are in their steady hold.
        _host.RunSeconds(2.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => GeneratedPyramidFile.Stop(_rt, _dir);

    [Benchmark(Description = "Earth view frame with pyramids, headless")]
    public void Frame() => _host.RunFrame();
}

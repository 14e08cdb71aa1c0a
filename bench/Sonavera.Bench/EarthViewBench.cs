using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// One frame of the Earth view on the headless host (1600 × 900, intro skipped, no content
/// server): the app's own per-frame work without drawing — the globe, its glowing figures, the
/// menu and the interface layout. The Allocated column is the managed memory a frame takes
/// (goal: nothing once the view has settled).
/// </summary>
[MemoryDiagnoser]
public class EarthViewBench
{
    Runtime _rt = null!;
    HeadlessHost _host = null!;
    string _dataDir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-earth-").FullName;
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _rt.Screen.Width = 1600;
        _rt.Screen.Height = 900;
        _host = new HeadlessHost(_rt);
        App.Build(_rt, ["--skip-intro", "--data-dir", _dataDir, "--ContentBaseUrl=http://127.0.0.1:9/"]);
        if (!_host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10)) throw new InvalidOperationException("the Earth view did not come");
        _host.RunSeconds(1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Description = "Earth view frame, headless")]
    public void Frame() => _host.RunFrame();
}

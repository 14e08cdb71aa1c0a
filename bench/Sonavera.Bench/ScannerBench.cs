using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// The quantum scanner on the headless host (1600 × 900, packaged catalogue): a whole app frame
/// while the scan pulses and shuffles, against the Earth view's frame in the same run; one shuffle
/// step with its names laid out; a ring pulser's frame with its train running; and a ping line's
/// frame with its segment sliding along a great-circle arc. The scan's end
/// is cancelled so that it pulses and shuffles for as long as the benchmark runs. Allocated per
/// frame is the goal figure: nothing.
/// </summary>
[MemoryDiagnoser]
public class ScannerBench
{
    Runtime _rt = null!;
    HeadlessHost _host = null!;
    string _dataDir = "";
    ScannerManager _scanner = null!;
    TextLabel _names = null!;
    RingPulser _pulser = null!;

    void BuildApp()
    {
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-scanner-").FullName;
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _rt.Screen.Width = 1600;
        _rt.Screen.Height = 900;
        _host = new HeadlessHost(_rt);
        App.Build(_rt, ["--skip-intro", "--data-dir", _dataDir, "--ContentBaseUrl=http://127.0.0.1:9/"]);
        if (!_host.RunUntil(() => MainLogic._instance is { _atEarth: true }, 10)) throw new InvalidOperationException("the Earth view did not come");
        _host.RunSeconds(1f);
        _scanner = ScannerManager.instance!;
        _names = _scanner._weRecommendFrequencies!;
    }

    void StartScan()
    {
        _scanner.ShowUIScanner();
        _scanner.CancelInvoke(nameof(ScannerManager.EndScannerPulse));
        _host.RunSeconds(4f);
        if (_scanner._currentState != ScannerManager.ScannerState.PULSING) throw new InvalidOperationException("the scan is not pulsing");
    }

    [GlobalSetup(Targets = new[] { nameof(EarthViewFrame) })]
    public void SetupEarth() => BuildApp();

    [GlobalSetup(Targets = new[] { nameof(ScanningFrame), nameof(ShuffleStep) })]
    public void SetupScan()
    {
        BuildApp();
        StartScan();
    }

    [GlobalSetup(Targets = new[] { nameof(RingPulserFrame) })]
    public void SetupPulser()
    {
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _host = new HeadlessHost(_rt);
        var o = new SceneObject("Pulser");
        var ring = ScannerFigure.PulseRing(o.transform);
        _pulser = o.AddComponent<RingPulser>(p => { p._baseRing = ring; p._pulseSpeed = 0.32f; p._endScale = 4f; p._createNewRingAtPct = 0.34f; });
        _pulser.StartPulse();
        _host.RunSeconds(5f);
    }

    [GlobalSetup(Targets = new[] { nameof(PingLineFrame) })]
    public void SetupPing()
    {
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _host = new HeadlessHost(_rt);
        _ping = PingLinesLayout.Build(null);
        _ping._pauseTime = 0f;
        _ping.radDistance = 0.0005f;
        _ping.SetPoints(new[] { new Vector3(40.8f, 0, 0), new Vector3(0, 40.8f, 0), new Vector3(0, 0, 40.8f) });
        _host.RunSeconds(1f);
    }

    LinePingSystem _ping = null!;

    [GlobalCleanup]
    public void Cleanup()
    {
        _rt.Dispose();
        if (_dataDir.Length > 0)
            try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "Earth view frame, headless")]
    public void EarthViewFrame() => _host.RunFrame();

    [Benchmark(Description = "Quantum scanner frame (pulsing, shuffling), headless")]
    public void ScanningFrame() => _host.RunFrame();

    [Benchmark(Description = "Shuffle step with the names laid out")]
    public float ShuffleStep()
    {
        _scanner.ShuffleStep();
        return _names.preferredHeight;
    }

    [Benchmark(Description = "Ping line frame, segment sliding along an arc")]
    public void PingLineFrame() => _host.RunFrame();

    [Benchmark(Description = "Ring pulser frame, train running")]
    public void RingPulserFrame() => _host.RunFrame();
}

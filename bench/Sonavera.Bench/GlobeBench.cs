using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Desktop;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// The two globe conversions everything on the Earth goes through, per call (goal: no allocation).
/// </summary>
[MemoryDiagnoser]
public class GeoLocatorBench
{
    readonly GeoLocator _geo = new();
    double _lat = 29.9792, _lon = 31.1342;

    [Benchmark(Description = "getVectorFromLatLong")]
    public Vector3 Point()
    {
        _lon += 0.001;
        return _geo.getVectorFromLatLong(40f, _lat, _lon);
    }

    [Benchmark(Description = "PolarToCartesianQuaternion")]
    public Quaternion Turn()
    {
        _lat += 0.001;
        return _geo.PolarToCartesianQuaternion(new Vector2((float)_lat, (float)_lon));
    }
}

/// <summary>
/// One frame of the Earth view as the window draws it (1600 × 900, no vertical sync, under Xvfb
/// with the software renderer), with the lines on the globe (graticule, planetary grid, icosahedron)
/// and the night side's city lights, and without either, side by side in one run (goal: together
/// they cost at most 1 ms a frame).
/// </summary>
[MemoryDiagnoser]
public class GlobeLinesFrameBench
{
    Runtime _rt = null!;
    DesktopHost _host = null!;
    string _dataDir = "";

    [Params(false, true)]
    public bool LinesAndNight;

    [GlobalSetup]
    public void Setup()
    {
        BenchDisplay.Ensure();
        _dataDir = Directory.CreateTempSubdirectory("sonavera-bench-globe-").FullName;
        _rt = new Runtime();
        _rt.Logger.SetHandlers(_ => { });
        _rt.Screen.Width = 1600;
        _rt.Screen.Height = 900;
        _host = new DesktopHost(_rt, new DesktopOptions { Width = 1600, Height = 900, VSync = false });
        App.Build(_rt, ["--skip-intro", "--data-dir", _dataDir, "--ContentBaseUrl=http://127.0.0.1:9/"]);
        for (int i = 0; i < 600 && MainLogic._instance is not { _atEarth: true }; i++) _host.RunFrames(1);
        if (MainLogic._instance is not { _atEarth: true }) throw new InvalidOperationException("the Earth view did not come");
        GlobeGrid.SetShown(LinesAndNight);
        if (!LinesAndNight)
            SceneObject.Find(MainLogic.EarthObjectName)?.GetComponent<MeshRenderer>()?.sharedMaterial?.SetTexture(Material.NightLightsProperty, null);
        // The same view in both: the idle spin stopped where the rig was built.
        CameraControl.LookAt(0f, 0f, 155f);
        var until = _rt.Time.UnscaledTime + 1.0;
        while (_rt.Time.UnscaledTime < until) _host.RunFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _rt.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
        BenchDisplay.Stop();
    }

    [Benchmark(Description = "Earth view frame, lines and night side")]
    public void Frame() => _host.RunFrames(1);
}

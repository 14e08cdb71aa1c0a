using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// One frame of the line web over a cloud of motes on the headless host: 2,000 motes drifting in a
/// ball, joined within the link distance (the intro's settings scaled to the cloud), with the
/// neighbour grid. The goal is under 1 ms and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class PlexusBench
{
    Runtime _rt = null!;
    HeadlessHost _host = null!;

    [Params(200, 2000)]
    public int Particles;

    /// <summary>Off: the same frame with the motes alone, to see what the web itself costs.</summary>
    [Params(true, false)]
    public bool Web;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime();
        _rt.Logger.RemoveConsole();
        _host = new HeadlessHost(_rt, 1f / 60f);
        var so = new SceneObject("Cloud");
        so.AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.randomSeed = 3;
            p.main.maxParticles = Particles;
            p.main.startLifetime = 1e6f;
            p.main.startSpeed = new FloatRange(0.5f, 1.5f);
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.emission.rateOverTime = 0;
            p.shape.shapeType = ParticleSystemShapeType.Sphere;
            p.shape.radius = 80f;
        }).Emit(Particles);
        var template = new SceneObject("Line", so.transform);
        template.SetActive(false);
        var line = template.AddComponent<LineRenderer>(l => l.positionCount = 2);
        if (Web) so.AddComponent<HalvekPlexus>(h =>
        {
            h.lineRendererTemplate = line;
            h.alwaysUpdate = true;
            h.maxDistance = 9f;
            h.alphaMaxDistance = 5f;
            h.maxConnections = 4;
            h.maxLineRenderers = 400;
        });
        _host.RunFrames(30);
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}

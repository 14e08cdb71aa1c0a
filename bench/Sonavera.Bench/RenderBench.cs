using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// Engine-side drawing data, per frame: a particle step of a full emitter (goal: no allocation),
/// projecting points through a camera, picking against many colliders, and building the meshes
/// the app makes at run time. The frame as drawn in the window is measured by the app itself:
/// <c>Sonavera --bench-frames 300 --size 1600x900</c>.
/// </summary>
[MemoryDiagnoser]
public class RenderBench
{
    Runtime _rt = null!;
    ParticleSystem _particles = null!;
    Particle[] _buffer = null!;
    Camera _camera = null!;
    Vector3[] _points = null!;
    Mesh[] _slices = null!;
    CombineInstance[] _combine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime();
        _particles = new SceneObject("dust").AddComponent<ParticleSystem>(p =>
        {
            p.useAutoRandomSeed = false;
            p.main.maxParticles = 1000;
            p.main.startLifetime = 1e9f;   // alive for every step the benchmark runs
            p.main.simulationSpace = ParticleSystemSimulationSpace.World;
            p.main.gravityModifier = 0.1f;
            p.colorOverLifetime.enabled = true;
            p.emission.rateOverTime = 0;
        });
        _particles.Emit(1000);
        _buffer = new Particle[1000];

        var cam = new SceneObject("cam") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 2, -10);
        cam.transform.LookAt(Vector3.Zero);
        _camera = cam.AddComponent<Camera>();
        var rng = new Random(3);
        _points = Enumerable.Range(0, 1000).Select(_ => new Vector3(rng.NextSingle() * 10 - 5, rng.NextSingle() * 10 - 5, rng.NextSingle() * 10 - 5)).ToArray();
        for (int i = 0; i < 200; i++)
        {
            var go = new SceneObject($"pick {i}");
            go.transform.position = _points[i];
            go.AddComponent<SphereCollider>(c => c.radius = 0.1f);
        }

        _slices = Enumerable.Range(0, 64).Select(_ => Mesh.CreateQuad()).ToArray();
        _combine = _slices.Select((m, i) => new CombineInstance { mesh = m, transform = Matrix4x4.CreateRotationZ(i * 0.1f) }).ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Baseline = true, Description = "read 1000 particles")]
    public int ReadParticles() => _particles.GetParticles(_buffer);

    [Benchmark(Description = "particle step, 1000 live")]
    public int StepParticles()
    {
        _particles.Simulate(1f / 60f);
        return _particles.particleCount;
    }

    [Benchmark(Description = "1000 points to screen")]
    public float ProjectPoints()
    {
        float sum = 0;
        foreach (var p in _points) sum += _camera.WorldToScreenPoint(p).X;
        return sum;
    }

    [Benchmark(Description = "ray cast, 200 spheres")]
    public bool Pick() => Physics.Raycast(_camera.ScreenPointToRay(new Vector2(800, 450)), out _);

    [Benchmark(Description = "globe sphere 32x64")]
    public int Sphere() => Mesh.CreateSphere(32, 64).vertexCount;

    [Benchmark(Description = "combine 64 slices")]
    public int Combine()
    {
        var m = new Mesh();
        m.CombineMeshes(_combine);
        return m.vertexCount;
    }
}

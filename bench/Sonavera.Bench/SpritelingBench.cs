using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// One frame of spritelings circling the scene's centre on the headless host at 60 frames a
/// second: their target routines, the fixed physics steps that fall in the frame (steering and
/// the bodies), the trails and the spark emitters. The scene's seven, and a swarm of a hundred.
/// </summary>
[MemoryDiagnoser]
public class SpritelingBench
{
    Runtime _rt = null!;
    HeadlessHost _host = null!;

    [Params(7, 100)]
    public int Spritelings;

    [GlobalSetup]
    public void Setup()
    {
        _rt = new Runtime();
        _rt.Logger.RemoveConsole();
        _host = new HeadlessHost(_rt, 1f / 60f);
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 10, -100);
        new SceneObject("Spritelings").AddComponent<SpritelingManager>(m => m._totalSpritelings = Spritelings);
        _host.RunFrames(300);   // trails full, emitters at their steady count
    }

    [Benchmark]
    public void Frame() => _host.RunFrame();

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();
}

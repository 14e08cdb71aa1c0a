/*
 * Compares a frame over 10,000 do-nothing components with a frame over none. Each benchmark has
 * its own setup, which calls Make to fill the shared runtime and host fields, so the measured
 * frame runs over the scene built for that benchmark.
 */
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>The frame runner's own cost: one frame with 10,000 behaviours whose Update does nothing, against an empty frame.</summary>
[MemoryDiagnoser]
public class FrameRunnerBench
{
    const int Behaviours = 10_000;

    public sealed class Idle : Behaviour
    {
        protected override void Update() { }
    }

    Runtime _rt = null!;
    HeadlessHost _host = null!;

    void Make(int behaviours)
    {
        _rt = new Runtime();
        _rt.Logger.SetHandlers();
        _host = new HeadlessHost(_rt, 1f / 60f);
        for (int i = 0; i < behaviours; i++) new SceneObject("idle" + i).AddComponent<Idle>();
        // Ten frames run here so that any first-frame work on the new components stays out of the
        // measurement.
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(EmptyFrame) })]
    public void SetupEmpty() => Make(0);

    [GlobalSetup(Targets = new[] { nameof(Frame_10000_idle_behaviours) })]
    public void SetupIdle() => Make(Behaviours);

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.RunFrame();

    [Benchmark]
    public void Frame_10000_idle_behaviours() => _host.RunFrame();
}

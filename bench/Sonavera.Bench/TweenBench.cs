using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sonavera.Engine;

namespace Sonavera.Bench;

/// <summary>
/// One frame with many running tweens (endless loops, so the count stays put), against the same
/// frame with none; and the cost of starting and cancelling a tween once the pool is warm.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int TweenCount = 64_000;
    const int TransformCount = 10_000;
    const int StartBatch = 1_000;

    sealed class Sink { public float Sum; public void Set(float v) => Sum += v; }

    Runtime _rt = null!;
    HeadlessHost _host = null!;
    readonly Sink _sink = new();
    Action<float> _set = null!;

    [GlobalSetup(Targets = new[] { nameof(EmptyFrame) })]
    public void SetupEmpty() => Make();

    /// <summary>Half on the strong ease-out curve (six keys), half linear.</summary>
    [GlobalSetup(Targets = new[] { nameof(Frame_64000_value_tweens) })]
    public void SetupValues() => MakeValues(i => i % 2 == 0 ? Easing.StrongEaseOut : null);

    [GlobalSetup(Targets = new[] { nameof(Frame_64000_linear_value_tweens) })]
    public void SetupLinearValues() => MakeValues(_ => null);

    void MakeValues(Func<int, AnimationCurve?> curve)
    {
        Make();
        TweenSystem.Of(_rt).Reserve(TweenCount);
        for (int i = 0; i < TweenCount; i++)
            Tween.Value(0f, 1f, 0.5f + (i % 100) * 0.01f, _set).SetLoops(LoopMode.Restart).SetEase(curve(i));
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(Frame_10000_scale_tweens) })]
    public void SetupTransforms()
    {
        Make();
        TweenSystem.Of(_rt).Reserve(TransformCount);
        var root = new SceneObject("root").transform;
        for (int i = 0; i < TransformCount; i++)
        {
            var t = new SceneObject("t" + i, root).transform;
            Tween.Scale(t, new Vector3(2, 2, 2), 1f).SetLoops(LoopMode.PingPong).SetEase(Easing.EaseInOut);
        }
        _host.RunFrames(10);
    }

    [GlobalSetup(Targets = new[] { nameof(Start_and_cancel_a_value_tween) })]
    public void SetupStarts()
    {
        Make();
        TweenSystem.Of(_rt).Reserve(StartBatch);
        Start_and_cancel_a_value_tween();
    }

    void Make()
    {
        _rt = new Runtime();
        _rt.Logger.SetHandlers();
        _host = new HeadlessHost(_rt, 1f / 60f);
        _set = _sink.Set;
        _host.RunFrames(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.RunFrame();

    [Benchmark]
    public void Frame_64000_value_tweens() => _host.RunFrame();

    [Benchmark]
    public void Frame_64000_linear_value_tweens() => _host.RunFrame();

    [Benchmark]
    public void Frame_10000_scale_tweens() => _host.RunFrame();

    /// <summary>Starts a batch, configures each tween, cancels it, and runs one frame so the records go back to the pool.</summary>
    [Benchmark(OperationsPerInvoke = StartBatch)]
    public void Start_and_cancel_a_value_tween()
    {
        _rt.MakeCurrent();
        for (int i = 0; i < StartBatch; i++)
            Tween.Value(0f, 1f, 0.3f, _set).SetEase(Easing.StrongEaseIn).SetDelay(0.1f).Cancel();
        _host.RunFrame();
    }
}

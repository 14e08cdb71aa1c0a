using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// A small handle on one tween: configure it in a chain right after starting it, ask whether it
/// still runs, cancel it. A handle outlives its tween safely: once the tween has ended (or its
/// record has been reused) every call is a no-op and <see cref="IsRunning"/> is false. The
/// default handle (<see cref="None"/>) is such a handle from the start.
/// </summary>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    readonly TweenRecord? _record;
    readonly int _generation;

    internal TweenHandle(TweenRecord record)
    {
        _record = record;
        _generation = record.Generation;
    }

    /// <summary>A handle on no tween.</summary>
    public static TweenHandle None => default;

    /// <summary>The record while this handle's tween has not ended, else null.</summary>
    TweenRecord? Live => _record is { } r && r.Generation == _generation && r.Live ? r : null;

    /// <summary>True until the tween completes, is cancelled, is replaced or loses its target.</summary>
    public bool IsRunning => Live is not null;

    /// <summary>True while the tween still waits for its delay to pass.</summary>
    public bool IsWaiting => Live is { State: TweenState.Waiting };

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end value and calls its completion first.</summary>
    public void Cancel(bool complete = false)
    {
        if (Live is { } r) r.Owner.Stop(r, complete);
    }

    /// <summary>The easing curve (null: linear, progress unchanged).</summary>
    public TweenHandle SetEase(AnimationCurve? curve)
    {
        if (Live is { } r) r.Curve = curve;
        return this;
    }

    public TweenHandle SetEase(EaseType type) => SetEase(Easing.Get(type));

    /// <summary>Seconds to wait before the tween begins (counted from when it was started).</summary>
    public TweenHandle SetDelay(float seconds)
    {
        if (Live is { } r) { r.Delay = seconds > 0f ? seconds : 0f; r.Retime(); }
        return this;
    }

    /// <summary>
    /// Loops the tween: <paramref name="cycles"/> passes in all (a ping-pong there and back is two),
    /// or without end when it is zero or negative. The completion callback runs after the last pass.
    /// </summary>
    public TweenHandle SetLoops(LoopMode mode, int cycles = -1)
    {
        if (Live is { } r)
        {
            r.Loop = mode;
            r.Cycles = mode == LoopMode.None ? 1 : cycles > 0 ? cycles : -1;
        }
        return this;
    }

    /// <summary>Runs on unscaled time (ignores <see cref="Time.timeScale"/>), or back on scaled time.</summary>
    public TweenHandle SetUnscaledTime(bool unscaled = true)
    {
        if (Live is { } r) { r.Unscaled = unscaled; r.Retime(); }
        return this;
    }

    /// <summary>Starts from this value instead of the target's value at the start.</summary>
    public TweenHandle SetFrom(float from) => SetFrom(new Vector4(from, 0f, 0f, 0f));
    public TweenHandle SetFrom(Vector2 from) => SetFrom(new Vector4(from, 0f, 0f));
    /// <summary>A position, scale or Euler angles to start from.</summary>
    public TweenHandle SetFrom(Vector3 from) => SetFrom(new Vector4(from, 0f));
    public TweenHandle SetFrom(Quaternion from) => SetFrom(new Vector4(from.X, from.Y, from.Z, from.W));
    public TweenHandle SetFrom(Color from) => SetFrom((Vector4)from);

    TweenHandle SetFrom(Vector4 v)
    {
        if (Live is { } r) { r.From = v; r.HasFrom = true; }
        return this;
    }

    /// <summary>
    /// The object this tween belongs to, for <see cref="Tween.Cancel"/> and
    /// <see cref="Tween.IsTweening"/>; an engine object also stops the tween silently when destroyed.
    /// </summary>
    public TweenHandle SetTarget(object? target)
    {
        if (Live is { } r && r.Transform is null)
        {
            r.Target = target;
            if (target is EngineObject e) r.Life = e;
        }
        return this;
    }

    /// <summary>Called once, when the delay has passed and the tween begins.</summary>
    public TweenHandle OnStart(Action? callback)
    {
        if (Live is { } r) r.StartCallback = callback;
        return this;
    }

    /// <summary>Called every frame the tween runs, after the value is set, with the eased progress (0..1 for the named curves).</summary>
    public TweenHandle OnUpdate(Action<float>? callback)
    {
        if (Live is { } r) r.UpdateCallback = callback;
        return this;
    }

    /// <summary>Called once when the tween reaches its end (not when it is cancelled, replaced or loses its target).</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        if (Live is { } r) r.CompleteCallback = callback;
        return this;
    }

    public bool Equals(TweenHandle other) => ReferenceEquals(_record, other._record) && _generation == other._generation;
    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_record, _generation);
    public static bool operator ==(TweenHandle a, TweenHandle b) => a.Equals(b);
    public static bool operator !=(TweenHandle a, TweenHandle b) => !a.Equals(b);
    public override string ToString() => Live is { } r ? $"tween {r.Kind} ({r.State})" : "tween (ended)";
}

using System.Numerics;

namespace Sonavera.Engine;

/// <summary>How a tween goes on at the end of its duration.</summary>
public enum LoopMode
{
    /// <summary>Ends after one pass.</summary>
    None,
    /// <summary>Jumps back to the start value and runs again.</summary>
    Restart,
    /// <summary>Runs back to the start value, then forward again.</summary>
    PingPong,
}

/// <summary>Something with a volume that a tween can fade (an audio source).</summary>
public interface IVolumeControl
{
    float volume { get; set; }
}

internal enum TweenKind : byte
{
    Value, Vector2Value, Vector3Value, ColorValue,
    ColorProperty, VolumeProperty, VolumeControl,
    Position, LocalPosition, AnchoredPosition, Scale,
    Rotation, LocalRotation, Euler, LocalEuler, RotateBy,
    Delay,
}

internal enum TweenState : byte
{
    /// <summary>In the pool.</summary>
    Free,
    /// <summary>Started, its delay not yet over.</summary>
    Waiting,
    /// <summary>Running.</summary>
    Playing,
    /// <summary>Finished or cancelled; back to the pool at the end of the next tween step.</summary>
    Ended,
}

/// <summary>
/// One tween. Records are pooled by their <see cref="TweenSystem"/>; a handle remembers the
/// generation it was given and goes stale when the record is reused.
/// </summary>
internal sealed class TweenRecord
{
    internal TweenSystem Owner = null!;
    internal int Generation;
    internal TweenState State;
    internal TweenKind Kind;
    internal bool HasFrom;
    internal bool Unscaled;
    internal bool InPositionMap;
    internal LoopMode Loop;
    internal int Cycles = 1;

    /// <summary>What <see cref="Tween.Cancel"/> matches: the transform, or the object given as target.</summary>
    internal object? Target;
    /// <summary>The engine object whose destruction stops the tween silently.</summary>
    internal EngineObject? Life;
    internal Transform? Transform;

    /// <summary>Start and end: a float in X, vectors in X..Z, colours as r,g,b,a, rotations as x,y,z,w.</summary>
    internal Vector4 From, To;

    internal float Duration, Delay;
    internal double CreatedScaled, CreatedUnscaled;
    /// <summary>When the delay ends, on the tween's own clock (scaled or unscaled).</summary>
    internal double StartTime;
    /// <summary>1 / duration, or 0 for a zero-length tween.</summary>
    internal double InvDuration;
    internal AnimationCurve? Curve;

    /// <summary>Setter and getter delegates of the value kinds (Action&lt;float&gt;, Func&lt;Color&gt;…).</summary>
    internal Delegate? Setter, Getter;

    internal Action? StartCallback, CompleteCallback;
    internal Action<float>? UpdateCallback;

    internal bool Live => State is TweenState.Waiting or TweenState.Playing;

    /// <summary>Recomputes the start time after the delay or the clock changed.</summary>
    internal void Retime() => StartTime = (Unscaled ? CreatedUnscaled : CreatedScaled) + Delay;

    internal void Clear()
    {
        State = TweenState.Free;
        Generation++;
        HasFrom = Unscaled = InPositionMap = false;
        Loop = LoopMode.None;
        Cycles = 1;
        Target = null; Life = null; Transform = null;
        From = To = default;
        Duration = Delay = 0f;
        StartTime = InvDuration = 0;
        Curve = null;
        Setter = Getter = null;
        StartCallback = CompleteCallback = null;
        UpdateCallback = null;
    }
}

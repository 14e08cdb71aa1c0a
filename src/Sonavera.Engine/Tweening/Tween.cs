using System.Numerics;

namespace Sonavera.Engine;

/// <summary>
/// Animation of values over time, on the current runtime's <see cref="TweenSystem"/>. Each method
/// starts a tween at once and returns its handle for chained settings:
/// <code>Tween.Scale(earth, Vector3.One, 5f).SetEase(Easing.EaseOut);</code>
/// <code>volumeTween = Tween.Volume(source, 0f, 0.3f).OnComplete(OnStop);</code>
/// Defaults: no delay, linear (no curve), no loop, scaled time. Transform tweens read their start
/// value when they begin (after the delay) unless <see cref="TweenHandle.SetFrom(Vector3)"/> gives one.
/// A new position tween (world, local or anchored) on an object stops the one running on it
/// without its completion. Tweens whose target is destroyed stop silently. A missing target is
/// logged and gives <see cref="TweenHandle.None"/>.
/// </summary>
public static class Tween
{
    static TweenSystem S => TweenSystem.Of(Runtime.Current);

    // ---- transforms ---------------------------------------------------------------------

    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static TweenHandle Move(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.Position, target, new Vector4(to, 0f), duration);

    /// <summary>Moves the local position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveLocal(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.LocalPosition, target, new Vector4(to, 0f), duration);

    /// <summary>Moves an interface element's anchored position to <paramref name="to"/>.</summary>
    public static TweenHandle MoveAnchored(RectTransform target, Vector2 to, float duration) => OnTransform(TweenKind.AnchoredPosition, target, new Vector4(to, 0f, 0f), duration);

    /// <summary>Scales (local scale) to <paramref name="to"/>.</summary>
    public static TweenHandle Scale(Transform target, Vector3 to, float duration) => OnTransform(TweenKind.Scale, target, new Vector4(to, 0f), duration);

    /// <summary>Turns the world rotation to <paramref name="to"/> along the shorter arc.</summary>
    public static TweenHandle Rotate(Transform target, Quaternion to, float duration) => OnTransform(TweenKind.Rotation, target, Q(to), duration);

    /// <summary>Turns the local rotation to <paramref name="to"/> along the shorter arc.</summary>
    public static TweenHandle RotateLocal(Transform target, Quaternion to, float duration) => OnTransform(TweenKind.LocalRotation, target, Q(to), duration);

    /// <summary>
    /// Blends the world Euler angles one by one, as numbers, to <paramref name="toEuler"/> (so
    /// 0 → 360 is a whole turn); the start is the current angles (0..360) or the ones given by SetFrom.
    /// </summary>
    public static TweenHandle RotateEuler(Transform target, Vector3 toEuler, float duration) => OnTransform(TweenKind.Euler, target, new Vector4(toEuler, 0f), duration);

    /// <summary>As <see cref="RotateEuler"/> for the local Euler angles.</summary>
    public static TweenHandle RotateLocalEuler(Transform target, Vector3 toEuler, float duration) => OnTransform(TweenKind.LocalEuler, target, new Vector4(toEuler, 0f), duration);

    /// <summary>
    /// Turns the object by Euler angles <paramref name="byEuler"/> about its own axes: the local
    /// rotation goes from its start value s to s · Euler(byEuler · eased progress). With a restart
    /// loop it turns from the same start orientation each pass.
    /// </summary>
    public static TweenHandle RotateBy(Transform target, Vector3 byEuler, float duration) => OnTransform(TweenKind.RotateBy, target, new Vector4(byEuler, 0f), duration);

    // ---- colours, volumes, values ----------------------------------------------------------

    /// <summary>Blends a colour from → to, handing each step to <paramref name="onUpdate"/> (an image's or material's colour).</summary>
    public static TweenHandle Color(Color from, Color to, float duration, Action<Color> onUpdate)
        => Value(TweenKind.ColorValue, from, to, duration, onUpdate);

    /// <summary>Blends a colour read with <paramref name="get"/> when the tween begins to <paramref name="to"/>, written with <paramref name="set"/>.</summary>
    public static TweenHandle Color(Func<Color> get, Action<Color> set, Color to, float duration)
        => Property(TweenKind.ColorProperty, get, set, to, duration);

    /// <summary>Fades a volume (an audio source) from its value when the tween begins to <paramref name="to"/>.</summary>
    public static TweenHandle Volume(IVolumeControl target, float to, float duration)
    {
        if (target is null) return Missing("volume");
        var r = S.Make(TweenKind.VolumeControl, duration, target, target as EngineObject);
        r.To = new Vector4(to, 0f, 0f, 0f);
        return new TweenHandle(r);
    }

    /// <summary>Fades a volume read with <paramref name="get"/> when the tween begins to <paramref name="to"/>, written with <paramref name="set"/>.</summary>
    public static TweenHandle Volume(Func<float> get, Action<float> set, float to, float duration)
        => Property(TweenKind.VolumeProperty, get, set, new Vector4(to, 0f, 0f, 0f), duration);

    /// <summary>Runs a number from → to, handing each step to <paramref name="onUpdate"/>.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> onUpdate)
        => Value(TweenKind.Value, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), duration, onUpdate);

    public static TweenHandle Value(Vector2 from, Vector2 to, float duration, Action<Vector2> onUpdate)
        => Value(TweenKind.Vector2Value, new Vector4(from, 0f, 0f), new Vector4(to, 0f, 0f), duration, onUpdate);

    public static TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> onUpdate)
        => Value(TweenKind.Vector3Value, new Vector4(from, 0f), new Vector4(to, 0f), duration, onUpdate);

    /// <summary>Calls <paramref name="onComplete"/> once after <paramref name="delay"/> seconds.</summary>
    public static TweenHandle DelayedCall(float delay, Action onComplete)
    {
        var r = S.Make(TweenKind.Delay, 0f, null, onComplete?.Target as EngineObject);
        r.Delay = delay > 0f ? delay : 0f;
        r.Retime();
        r.CompleteCallback = onComplete;
        return new TweenHandle(r);
    }

    // ---- queries --------------------------------------------------------------------------

    /// <summary>
    /// Stops every tween on <paramref name="target"/> (a transform, an object given by SetTarget, or
    /// a scene object with all tweens on its transform and components); their completion runs only
    /// with <paramref name="complete"/>. Returns how many were stopped.
    /// </summary>
    public static int Cancel(object target, bool complete = false) => S.Cancel(target, complete);

    public static bool IsTweening(object target) => S.IsTweening(target);

    public static void CancelAll(bool complete = false) => S.CancelAll(complete);

    /// <summary>Tweens of the current runtime that have not ended.</summary>
    public static int RunningCount => S.RunningCount;

    /// <summary>Tweens of the current runtime that will end by themselves (not looping for ever) and have not ended.</summary>
    public static int EndingCount => S.EndingCount;

    // ---- helpers ------------------------------------------------------------------------

    static TweenHandle OnTransform(TweenKind kind, Transform target, Vector4 to, float duration)
    {
        if (target is null) return Missing(kind.ToString());
        if (target.IsDestroyed) return TweenHandle.None;
        var r = S.MakeTransform(kind, target, duration);
        r.To = to;
        return new TweenHandle(r);
    }

    static TweenHandle Value(TweenKind kind, Vector4 from, Vector4 to, float duration, Delegate onUpdate)
    {
        if (onUpdate is null) return Missing("value update");
        // A method of an engine object (an image's setter) ties the tween to that object's life.
        var r = S.Make(kind, duration, null, onUpdate.Target as EngineObject);
        r.From = from;
        r.To = to;
        r.HasFrom = true;
        r.Setter = onUpdate;
        return new TweenHandle(r);
    }

    static TweenHandle Property(TweenKind kind, Delegate get, Delegate set, Vector4 to, float duration)
    {
        if (get is null || set is null) return Missing("getter or setter");
        var r = S.Make(kind, duration, null, set.Target as EngineObject);
        r.To = to;
        r.Getter = get;
        r.Setter = set;
        return new TweenHandle(r);
    }

    static TweenHandle Missing(string what)
    {
        Log.Warning($"Tween not started: no {what} target given.");
        return TweenHandle.None;
    }

    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
}

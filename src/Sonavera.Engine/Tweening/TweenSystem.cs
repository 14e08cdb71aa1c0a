using System.Numerics;
using System.Runtime.CompilerServices;

namespace Sonavera.Engine;

/// <summary>
/// The tween facility of one runtime: it owns the pooled tween records and advances them once a
/// frame at <see cref="FrameStage.Tweens"/> (after scheduled calls, before LateUpdate). Reach it
/// through the static <see cref="Tween"/> methods, or <see cref="Of"/> for a given runtime.
/// <para>
/// Timing: a tween's clock starts when it is made. In the tween step of that frame (when it is
/// made before the step) it has run 0 seconds; it begins once its delay has passed (capturing
/// its start value unless one was given, then calling its start callback), and ends when its
/// duration has passed, at the end value, calling its completion callback once. A zero-length
/// tween therefore completes on its first step.
/// </para>
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    // Slack for the sum of float frame steps, so a 0.3 s tween at 60 frames a second ends on its 18th frame.
    const double EndSlack = 1e-5;

    readonly Runtime _rt;
    TweenRecord[] _active = new TweenRecord[64];
    int _activeCount;
    readonly Stack<TweenRecord> _free = new();
    readonly Dictionary<Transform, TweenRecord> _positionTweens = new();
    int _made;

    TweenSystem(Runtime rt) { _rt = rt; }

    /// <summary>The tween facility of <paramref name="rt"/>, made and registered on first use.</summary>
    public static TweenSystem Of(Runtime rt) => rt.GetOrAddService(static r =>
    {
        var s = new TweenSystem(r);
        r.AddSystem(FrameSystemSlot.Tweens, s);
        return s;
    });

    /// <summary>Tweens that have not ended (waiting for their delay or running).</summary>
    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++) if (_active[i].Live) n++;
            return n;
        }
    }

    /// <summary>
    /// Tweens that will end by themselves and are waiting or running: a change on its way. Tweens
    /// that loop for ever (ambient motion) are left out.
    /// </summary>
    public int EndingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _activeCount; i++) if (_active[i] is { Live: true } r && (r.Loop == LoopMode.None || r.Cycles > 0)) n++;
            return n;
        }
    }

    /// <summary>Records made so far (running and pooled); it stops growing in steady state.</summary>
    public int RecordsMade => _made;

    /// <summary>Makes room for <paramref name="count"/> tweens at once, so starting them later allocates nothing.</summary>
    public void Reserve(int count)
    {
        if (_active.Length < count) Array.Resize(ref _active, count);
        while (_made < count)
        {
            _made++;
            _free.Push(new TweenRecord { Owner = this });
        }
    }

    // ---- making tweens -------------------------------------------------------------------

    internal TweenRecord Make(TweenKind kind, float duration, object? target, EngineObject? life)
    {
        var r = _free.Count > 0 ? _free.Pop() : NewRecord();
        r.Kind = kind;
        r.State = TweenState.Waiting;
        r.Duration = duration > 0f ? duration : 0f;   // also NaN → 0
        r.Target = target;
        r.Life = life;
        r.CreatedScaled = _rt.Time.Time;
        r.CreatedUnscaled = _rt.Time.UnscaledTime;
        r.StartTime = r.CreatedScaled;
        r.InvDuration = r.Duration > 0f ? 1.0 / r.Duration : 0.0;
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = r;
        return r;
    }

    TweenRecord NewRecord()
    {
        _made++;
        return new TweenRecord { Owner = this };
    }

    internal TweenRecord MakeTransform(TweenKind kind, Transform t, float duration)
    {
        if (kind is TweenKind.Position or TweenKind.LocalPosition or TweenKind.AnchoredPosition)
        {
            // One position tween per object: the new one stops the old without its completion.
            if (_positionTweens.TryGetValue(t, out var old)) Stop(old, complete: false);
            var r = Make(kind, duration, t, t);
            r.Transform = t;
            r.InPositionMap = true;
            _positionTweens[t] = r;
            return r;
        }
        var m = Make(kind, duration, t, t);
        m.Transform = t;
        return m;
    }

    // ---- stopping ------------------------------------------------------------------------

    /// <summary>
    /// Ends a live tween. With <paramref name="complete"/> it first jumps to its end value (starting
    /// it if its delay had not passed) and calls its completion callback.
    /// </summary>
    internal void Stop(TweenRecord r, bool complete)
    {
        if (!r.Live) return;
        if (complete)
        {
            if (r.State == TweenState.Waiting) Begin(r);
            if (!r.Live) return;   // its start callback stopped it
            float p = EndProgress(r);
            Apply(r, Ease(r, p));
        }
        End(r);
        if (complete) r.CompleteCallback?.Invoke();
    }

    void End(TweenRecord r)
    {
        r.State = TweenState.Ended;
        if (r.InPositionMap)
        {
            r.InPositionMap = false;
            if (_positionTweens.TryGetValue(r.Transform!, out var cur) && cur == r) _positionTweens.Remove(r.Transform!);
        }
    }

    /// <summary>Stops every tween on <paramref name="target"/>; for a scene object, also those on its transform and components.</summary>
    public int Cancel(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0, count = _activeCount;   // not the tweens that completion callbacks start
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Live && Matches(r, target)) { Stop(r, complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < _activeCount; i++)
            if (_active[i].Live && Matches(_active[i], target)) return true;
        return false;
    }

    /// <summary>Stops every tween of this runtime.</summary>
    public void CancelAll(bool complete = false)
    {
        int count = _activeCount;   // not the tweens that completion callbacks start
        for (int i = 0; i < count; i++) Stop(_active[i], complete);
    }

    static bool Matches(TweenRecord r, object target)
        => ReferenceEquals(r.Target, target)
           || (target is SceneObject so && r.Target is Component c && ReferenceEquals(c.OwnerOrNull, so));

    // ---- the frame step ------------------------------------------------------------------

    void IFrameSystem.Tick(Runtime rt) => Step();

    /// <summary>Advances every tween to the current time (the frame runner calls this once a frame).</summary>
    internal void Step()
    {
        double scaled = _rt.Time.Time, unscaled = _rt.Time.UnscaledTime;
        int n = _activeCount;   // tweens made by callbacks during the step wait for the next one
        int i = 0;
        while (i < n)
        {
            // One protected region for the whole run; a throwing tween is stopped and the run goes on after it.
            try
            {
                for (; i < n; i++)
                {
                    var r = _active[i];
                    if (r.Live) Advance(r, r.Unscaled ? unscaled : scaled);
                }
            }
            catch (Exception ex)
            {
                _rt.ReportException(ex, "a tween callback");
                End(_active[i]);
                i++;
            }
        }
        Compact();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Advance(TweenRecord r, double now)
    {
        if (r.Life is { IsDestroyed: true }) { End(r); return; }
        double elapsed = now - r.StartTime;
        if (elapsed < 0) return;
        if (r.State == TweenState.Waiting)
        {
            Begin(r);
            if (!r.Live) return;
        }

        bool finished;
        float p;
        if (r.InvDuration == 0)
        {
            finished = true;
            p = 1f;
        }
        else
        {
            double passes = elapsed * r.InvDuration;
            int cycles = r.Loop == LoopMode.None ? 1 : r.Cycles;
            if (cycles > 0 && passes + EndSlack * r.InvDuration >= cycles)
            {
                finished = true;
                p = EndProgress(r);
            }
            else
            {
                finished = false;
                if (passes < 1.0) p = (float)passes;
                else
                {
                    double whole = Math.Floor(passes);
                    p = (float)(passes - whole);
                    if (r.Loop == LoopMode.PingPong && ((long)whole & 1) == 1) p = 1f - p;
                }
            }
        }

        float e = r.Curve is null ? p : r.Curve.Evaluate(p);
        if (r.Kind == TweenKind.Value) Unsafe.As<Action<float>>(r.Setter!)(r.From.X + (r.To.X - r.From.X) * e);   // the common case, without the switch
        else Apply(r, e);
        r.UpdateCallback?.Invoke(e);
        if (finished && r.Live)
        {
            End(r);
            r.CompleteCallback?.Invoke();
        }
    }

    /// <summary>Progress at the end of the last pass: 1, or 0 after an even number of ping-pong passes.</summary>
    static float EndProgress(TweenRecord r)
        => r.Loop == LoopMode.PingPong && r.Cycles > 0 && (r.Cycles & 1) == 0 ? 0f : 1f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Ease(TweenRecord r, float p) => r.Curve is null ? p : r.Curve.Evaluate(p);

    /// <summary>The delay is over: read the start value (unless one was given), then the start callback.</summary>
    void Begin(TweenRecord r)
    {
        r.State = TweenState.Playing;
        if (!r.HasFrom) r.From = ReadCurrent(r);
        r.HasFrom = true;
        r.StartCallback?.Invoke();
    }

    static Vector4 ReadCurrent(TweenRecord r)
    {
        var t = r.Transform;
        switch (r.Kind)
        {
            case TweenKind.Position: return new Vector4(t!.position, 0f);
            case TweenKind.LocalPosition: return new Vector4(t!.localPosition, 0f);
            case TweenKind.AnchoredPosition: return new Vector4(((RectTransform)t!).anchoredPosition, 0f, 0f);
            case TweenKind.Scale: return new Vector4(t!.localScale, 0f);
            case TweenKind.Rotation: return Q(t!.rotation);
            case TweenKind.LocalRotation: return Q(t!.localRotation);
            case TweenKind.RotateBy: return Q(t!.localRotation);
            case TweenKind.Euler: return new Vector4(t!.eulerAngles, 0f);
            case TweenKind.LocalEuler: return new Vector4(t!.localEulerAngles, 0f);
            case TweenKind.ColorProperty: return Unsafe.As<Func<Color>>(r.Getter!)();
            case TweenKind.VolumeProperty: return new Vector4(Unsafe.As<Func<float>>(r.Getter!)(), 0f, 0f, 0f);
            case TweenKind.VolumeControl: return new Vector4(((IVolumeControl)r.Target!).volume, 0f, 0f, 0f);
            default: return r.From;
        }
    }

    static Vector4 Q(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    static Quaternion Q(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    static void Apply(TweenRecord r, float e)
    {
        var from = r.From;
        var to = r.To;
        switch (r.Kind)
        {
            case TweenKind.Value:
            case TweenKind.VolumeProperty:
                Unsafe.As<Action<float>>(r.Setter!)(from.X + (to.X - from.X) * e);
                break;
            case TweenKind.VolumeControl:
                ((IVolumeControl)r.Target!).volume = from.X + (to.X - from.X) * e;
                break;
            case TweenKind.Vector2Value:
                Unsafe.As<Action<Vector2>>(r.Setter!)(new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e));
                break;
            case TweenKind.Vector3Value:
                Unsafe.As<Action<Vector3>>(r.Setter!)(L3(from, to, e));
                break;
            case TweenKind.ColorValue:
            case TweenKind.ColorProperty:
                Unsafe.As<Action<Color>>(r.Setter!)(Vector4.Lerp(from, to, e));
                break;
            case TweenKind.Position: r.Transform!.position = L3(from, to, e); break;
            case TweenKind.LocalPosition: r.Transform!.localPosition = L3(from, to, e); break;
            case TweenKind.AnchoredPosition:
                ((RectTransform)r.Transform!).anchoredPosition = new Vector2(from.X + (to.X - from.X) * e, from.Y + (to.Y - from.Y) * e);
                break;
            case TweenKind.Scale: r.Transform!.localScale = L3(from, to, e); break;
            case TweenKind.Rotation: r.Transform!.rotation = Rotation.SlerpUnclamped(Q(from), Q(to), e); break;
            case TweenKind.LocalRotation: r.Transform!.localRotation = Rotation.SlerpUnclamped(Q(from), Q(to), e); break;
            case TweenKind.Euler: r.Transform!.eulerAngles = L3(from, to, e); break;
            case TweenKind.LocalEuler: r.Transform!.localEulerAngles = L3(from, to, e); break;
            case TweenKind.RotateBy:
                r.Transform!.localRotation = Q(from) * Rotation.Euler(to.X * e, to.Y * e, to.Z * e);
                break;
            case TweenKind.Delay: break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector3 L3(Vector4 a, Vector4 b, float t)
        => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>Drops ended tweens from the running list, keeping the order, and pools their records.</summary>
    void Compact()
    {
        int w = 0;
        int count = _activeCount;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.State == TweenState.Ended)
            {
                r.Clear();
                _free.Push(r);
            }
            else _active[w++] = r;
        }
        Array.Clear(_active, w, count - w);
        _activeCount = w;
    }
}

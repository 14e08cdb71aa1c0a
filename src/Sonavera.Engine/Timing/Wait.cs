namespace Sonavera.Engine;

/// <summary>Something a timed routine can yield to wait on. <c>yield return null</c> waits one frame.</summary>
public abstract class YieldInstruction
{
    /// <summary>True while the routine must go on waiting. Called once per frame at the routine step.</summary>
    protected internal abstract bool KeepWaiting(Runtime rt);

    /// <summary>Called when a routine starts waiting on this instruction.</summary>
    protected internal virtual void Begin(Runtime rt) { }
}

/// <summary>An operation that finishes over frames (a download, a scene load). Routines can yield it.</summary>
public abstract class AsyncOperation : YieldInstruction
{
    public abstract bool isDone { get; }
    public virtual float progress => isDone ? 1f : 0f;

    /// <summary>Callbacks run on the main thread the frame the operation is seen done.</summary>
    public event Action<AsyncOperation>? completed;

    bool _completedRaised;
    internal void RaiseCompletedOnce()
    {
        if (_completedRaised || !isDone) return;
        _completedRaised = true;
        completed?.Invoke(this);
    }

    protected internal override bool KeepWaiting(Runtime rt) => !isDone;
}

/// <summary>The waits of timed routines.</summary>
public static class Wait
{
    /// <summary>Resumes once <paramref name="seconds"/> of scaled time have passed.</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Resumes once <paramref name="seconds"/> of unscaled time have passed.</summary>
    public static YieldInstruction SecondsRealtime(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Resumes on the first frame the condition is true.</summary>
    public static YieldInstruction Until(Func<bool> condition) => new WaitUntil(condition, true);

    /// <summary>Resumes on the first frame the condition is false.</summary>
    public static YieldInstruction While(Func<bool> condition) => new WaitUntil(condition, false);

    /// <summary>Resumes after the frame has been drawn, before deferred destroys.</summary>
    public static readonly YieldInstruction EndOfFrame = new WaitEndOfFrame();

    /// <summary>Same as <c>yield return null</c>.</summary>
    public static readonly YieldInstruction? NextFrame = null;

    sealed class WaitSeconds(float seconds, bool realtime) : YieldInstruction
    {
        double _until;
        protected internal override void Begin(Runtime rt)
            => _until = (realtime ? rt.Time.UnscaledTime : rt.Time.Time) + seconds;
        protected internal override bool KeepWaiting(Runtime rt)
            => (realtime ? rt.Time.UnscaledTime : rt.Time.Time) < _until;
        public override string ToString() => $"Wait.Seconds({seconds})";
    }

    sealed class WaitUntil(Func<bool> condition, bool until) : YieldInstruction
    {
        protected internal override bool KeepWaiting(Runtime rt) => condition() != until;
    }

    internal sealed class WaitEndOfFrame : YieldInstruction
    {
        protected internal override bool KeepWaiting(Runtime rt) => false;
    }
}

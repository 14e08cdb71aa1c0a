using System.Collections;

namespace Sonavera.Engine;

/// <summary>
/// A running timed routine. It can be stopped; other routines can yield it to wait for its end;
/// its text form is the routine's method name.
/// </summary>
public sealed class RoutineHandle : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal YieldInstruction? Waiting;
    internal bool WaitingEndOfFrame;
    internal int NotBeforeFrame;
    readonly string _name;

    internal RoutineHandle(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _name = NameOf(body);
        Stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has ended, been stopped, or lost its owner.</summary>
    public bool IsFinished { get; internal set; }

    public string Name => _name;

    /// <summary>Stops the routine where it waits; it never resumes.</summary>
    public void Stop()
    {
        if (IsFinished) return;
        IsFinished = true;
        Waiting = null;
        // Run the routine's finally blocks (and so its using statements): a stopped download
        // gives its request back at once instead of at its timeout.
        while (Stack.Count > 0)
        {
            var e = Stack.Pop();
            try { (e as IDisposable)?.Dispose(); }
            catch (Exception ex) { Runtime.CurrentOrNull?.Logger.Write(LogType.Exception, $"Stopping routine {_name}: {ex.Message}"); }
        }
    }

    protected internal override bool KeepWaiting(Runtime rt) => !IsFinished;

    public override string ToString() => _name;

    /// <summary>The method name of an iterator ("cLoadEarth" for the compiler's "&lt;cLoadEarth&gt;d__4").</summary>
    internal static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        int g = n.IndexOf("g__", StringComparison.Ordinal);
        if (g >= 0)
        {
            // A local function: "<Outer>g__Inner|3_0>d".
            int bar = n.IndexOf('|', g);
            if (bar > g + 3) return n.Substring(g + 3, bar - g - 3);
        }
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a >= 0 && b > a + 1 ? n.Substring(a + 1, b - a - 1) : n;
    }
}

/// <summary>Runs the timed routines of one runtime.</summary>
internal sealed class RoutineScheduler(Runtime rt)
{
    readonly List<RoutineHandle> _running = new();
    readonly List<RoutineHandle> _endOfFrame = new();

    public int Count => _running.Count;

    public RoutineHandle Start(Behaviour owner, IEnumerator body)
    {
        var h = new RoutineHandle(owner, body);
        if (owner.IsDestroyed || !owner.sceneObject.activeInHierarchy)
        {
            rt.Logger.Write(LogType.Warning, $"Routine '{h.Name}' couldn't be started because the object '{owner.name}' is inactive.");
            h.IsFinished = true;
            return h;
        }
        _running.Add(h);
        Step(h);
        return h;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var h in _running) if (h.Owner == owner) h.Stop();
    }

    /// <summary>Stops the routines of every behaviour on an object.</summary>
    public void StopAllOn(SceneObject so)
    {
        foreach (var h in _running) if (!h.IsFinished && h.Owner.OwnerOrNull == so) h.Stop();
    }

    /// <summary>Resumes routines whose waits are over (frame step 5).</summary>
    public void ResumeDue()
    {
        int frame = rt.Time.FrameCount;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = _running[i];
            if (h.IsFinished || h.WaitingEndOfFrame || h.NotBeforeFrame > frame) continue;
            if (h.Waiting != null)
            {
                bool keep;
                try { keep = h.Waiting.KeepWaiting(rt); }
                catch (Exception ex) { Fail(h, ex); continue; }
                if (keep) continue;
                h.Waiting = null;
            }
            Step(h);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of the frame (frame step 10).</summary>
    public void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var batch = _endOfFrame.ToArray();
        _endOfFrame.Clear();
        foreach (var h in batch)
        {
            h.WaitingEndOfFrame = false;
            if (!h.IsFinished) Step(h);
        }
        Compact();
    }

    void Step(RoutineHandle h)
    {
        while (!h.IsFinished && h.Stack.Count > 0)
        {
            var top = h.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex) { Fail(h, ex); return; }
            if (h.IsFinished) return;             // stopped from inside its own body
            if (!more) { h.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    h.NotBeforeFrame = rt.Time.FrameCount + 1;
                    return;
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    continue;
                case Wait.WaitEndOfFrame:
                    h.WaitingEndOfFrame = true;
                    _endOfFrame.Add(h);
                    return;
                case YieldInstruction wait:
                    if (wait == h) { h.NotBeforeFrame = rt.Time.FrameCount + 1; return; }
                    wait.Begin(rt);
                    h.Waiting = wait;
                    h.NotBeforeFrame = rt.Time.FrameCount + 1;
                    return;
                default:
                    // Any other value waits one frame, as null does.
                    h.NotBeforeFrame = rt.Time.FrameCount + 1;
                    return;
            }
        }
        h.IsFinished = true;
    }

    void Fail(RoutineHandle h, Exception ex)
    {
        h.Stop();
        rt.ReportException(ex, $"routine {h.Name} of {h.Owner.GetType().Name} on '{h.Owner.name}'");
    }

    void Compact()
    {
        _running.RemoveAll(static h => h.IsFinished);
    }
}

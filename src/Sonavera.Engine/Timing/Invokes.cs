/*
 * Keeps a list of delayed and repeating calls, each resolved by reflection to a parameterless
 * method when scheduled. RunDue invokes those whose time on the scaled clock has come; cancelling
 * only flags an entry. Flagged entries leave the list at the end of RunDue, so invoked methods can
 * schedule or cancel without shifting the indices being walked.
 */
using System.Reflection;

namespace Sonavera.Engine;

/// <summary>Scheduled calls by method name (<c>Invoke</c>, <c>InvokeRepeating</c>, <c>CancelInvoke</c>).</summary>
internal sealed class InvokeScheduler(Runtime rt)
{
    sealed class Call
    {
        public required Behaviour Target;
        public required string Method;
        public required MethodInfo Info;
        public double Due;
        /// <summary>
        /// Scaled seconds between repeats; zero or less makes the call run once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    readonly List<Call> _calls = new();

    public void Schedule(Behaviour target, string method, float delay, float rate)
    {
        var info = Resolve(target.GetType(), method);
        if (info == null)
        {
            rt.Logger.Write(LogType.Error, $"Trying to Invoke method: {target.GetType().Name}.{method} couldn't be called.");
            return;
        }
        _calls.Add(new Call { Target = target, Method = method, Info = info, Due = rt.Time.Time + Math.Max(0, delay), Rate = rate });
    }

    static MethodInfo? Resolve(Type t, string method)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((t, method), out var m)) return m;
            // Climbs the base types one by one because GetMethod on a derived type does not return
            // its bases' private methods; the most derived match wins.
            for (var c = t; c != null && m == null; c = c.BaseType)
                m = c.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A failed lookup is cached too, as null.
            MethodCache[(t, method)] = m;
            return m;
        }
    }

    public void Cancel(Behaviour target, string? method)
    {
        foreach (var c in _calls)
            if (c.Target == target && (method == null || c.Method == method)) c.Cancelled = true;
    }

    public bool IsPending(Behaviour target, string? method)
    {
        foreach (var c in _calls)
            if (!c.Cancelled && c.Target == target && (method == null || c.Method == method)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due (frame step 6). Calls scheduled while running wait for the next pass.</summary>
    public void RunDue()
    {
        int n = _calls.Count;
        double now = rt.Time.Time;
        for (int i = 0; i < n; i++)
        {
            var c = _calls[i];
            if (c.Cancelled || c.Due > now) continue;
            if (c.Target.IsDestroyed) { c.Cancelled = true; continue; }
            // Settled before the invoke, so a method can cancel its own repeat and a throwing one
            // stays scheduled. Due moves one step per pass: at 1.0 with rate 0.1 and now 1.35, the
            // call runs once, moves to 1.1 and is due again next pass.
            if (c.Rate > 0) c.Due += c.Rate; else c.Cancelled = true;
            try { c.Info.Invoke(c.Target, null); }
            catch (TargetInvocationException ex) { rt.ReportException(ex.InnerException ?? ex, $"call {c.Method} of {c.Target.GetType().Name}"); }
        }
        _calls.RemoveAll(static c => c.Cancelled);
    }

    public void CancelAllOf(Behaviour b) => Cancel(b, null);
}

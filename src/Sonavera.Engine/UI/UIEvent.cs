namespace Sonavera.Engine;

/// <summary>
/// An event of the interface: an ordered list of parameterless callbacks, all run in the order added
/// when it is invoked. A copied object (Instantiate) gets its own list, with callbacks bound to
/// objects inside the copy rebound to their copies. A callback that throws is logged and the rest run.
/// </summary>
[Serializable]
public class UIEvent
{
    List<Action> _listeners = new();
    Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a callback (a null one is ignored).</summary>
    public void AddListener(Action? listener)
    {
        if (listener == null) return;
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action? listener)
    {
        if (listener == null) return;
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Runs every callback. Callbacks added or removed meanwhile take effect from the next invocation.</summary>
    public void Invoke()
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception ex) { UIEvents.Report(ex, list[i]); }
        }
    }
}

/// <summary>An interface event with one argument (an input field's text, a toggle's state…).</summary>
[Serializable]
public class UIEvent<T>
{
    List<Action<T>> _listeners = new();
    Action<T>[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T>? listener)
    {
        if (listener == null) return;
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action<T>? listener)
    {
        if (listener == null) return;
        if (_listeners.Remove(listener)) _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    public void Invoke(T value)
    {
        var list = _snapshot ??= _listeners.ToArray();
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception ex) { UIEvents.Report(ex, list[i]); }
        }
    }
}

internal static class UIEvents
{
    public static void Report(Exception ex, Delegate listener)
    {
        var where = $"interface event callback {listener.Method.DeclaringType?.Name}.{listener.Method.Name}";
        if (Runtime.CurrentOrNull is { } rt) rt.ReportException(ex, where);
        else Log.Exception(ex);
    }
}

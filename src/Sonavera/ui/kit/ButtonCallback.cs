using Sonavera.Engine;

namespace Sonavera;

/// <summary>
/// A parameterless event: listeners run in the order they were added. A listener that throws is
/// logged and the others still run.
/// </summary>
public sealed class ButtonCallback
{
    readonly List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    /// <summary>Adds a listener; null is ignored.</summary>
    public void AddListener(Action? listener)
    {
        if (listener != null) _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Runs the listeners present when the call began (a listener may change the list).</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
